using System.Collections.Concurrent;

namespace Lumora.LocalHall;

/// <summary>
/// A few threads of their own that run the password work (PBKDF2 takes tens of milliseconds a check), fed by a
/// bounded queue. Sessions wait for their answer without holding a thread, and the rooms and the thread pool never
/// share their cores with a burst of logins; when the queue is full a check is refused at once instead of waiting.
/// </summary>
internal sealed class PasswordWorker : IDisposable
{
    private readonly BlockingCollection<Job> _queue;
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread[] _threads;

    public PasswordWorker(int threads, int queue)
    {
        _queue = new BlockingCollection<Job>(new ConcurrentQueue<Job>(), Math.Max(1, queue));
        _threads = new Thread[Math.Max(1, threads)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Run) { IsBackground = true, Name = "hall password " + (i + 1) };
            _threads[i].Start();
        }
    }

    /// <summary>Queues <paramref name="work"/>; false when the queue is full or the worker stopped. Its result (or exception) comes back on the thread pool.</summary>
    public bool TryRun<T>(Func<T> work, out Task<T> result)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        result = done.Task;
        var job = new Job(() =>
        {
            try { done.TrySetResult(work()); }
            catch (Exception e) { done.TrySetException(e); }
        }, () => done.TrySetCanceled());
        try { return !_stop.IsCancellationRequested && _queue.TryAdd(job); }
        catch (InvalidOperationException) { return false; } // added to after the stop
    }

    private void Run()
    {
        try
        {
            foreach (var job in _queue.GetConsumingEnumerable(_stop.Token)) job.Work();
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Stops the threads after the checks under way; the queued ones are cancelled.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _queue.CompleteAdding();
        foreach (var t in _threads) t.Join(TimeSpan.FromSeconds(5));
        while (_queue.TryTake(out var job)) job.Cancel();
    }

    private sealed record Job(Action Work, Action Cancel);
}
