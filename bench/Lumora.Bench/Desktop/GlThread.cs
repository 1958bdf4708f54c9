using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Lumora.Bench.Desktop;

/// <summary>
/// A thread that owns a GL context and runs work handed to it, one item at a time. MonoGame binds its device
/// to the thread that created the first game, while BenchmarkDotNet runs each benchmark case on a thread of
/// its own; routing every call here lets all cases share the one game a process may have.
/// </summary>
internal sealed class GlThread
{
    private readonly BlockingCollection<(Action Work, ManualResetEventSlim Done, ExceptionDispatchInfo?[] Error)> _queue = new();

    public GlThread(string name)
    {
        var thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Runs <paramref name="work"/> on the GL thread and waits for it; its exception is rethrown here.</summary>
    public void Invoke(Action work)
    {
        using var done = new ManualResetEventSlim();
        var error = new ExceptionDispatchInfo?[1];
        _queue.Add((work, done, error));
        done.Wait();
        error[0]?.Throw();
    }

    private void Loop()
    {
        foreach (var (work, done, error) in _queue.GetConsumingEnumerable())
        {
            try { work(); }
            catch (Exception e) { error[0] = ExceptionDispatchInfo.Capture(e); }
            done.Set();
        }
    }
}
