using System.Collections.Concurrent;
using Lumora.Engine.Hosting;

namespace Corvex;

/// <summary>
/// A log sink that may be called on any thread, for libraries that write from their own threads (the game-server
/// client's network threads). The engine's log is only called on the main thread: a line written there goes to
/// it at once, a line from another thread waits until the main thread calls <see cref="Flush"/>. At most
/// <see cref="MaxPending"/> lines wait; beyond that lines are counted and the count is written instead.
/// </summary>
public sealed class CrossThreadLog
{
    public const int MaxPending = 256;

    private readonly EngineRuntime _runtime;
    private readonly ConcurrentQueue<string> _pending = new();
    private int _pendingCount;
    private int _dropped;

    public CrossThreadLog(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Writes <paramref name="line"/> now when called on the main thread, otherwise at the next <see cref="Flush"/>.</summary>
    public void Write(string line)
    {
        if (EngineRuntime.Current == _runtime)
        {
            Flush();
            _runtime.Services.Log.Info(line);
            return;
        }
        if (Interlocked.Increment(ref _pendingCount) > MaxPending)
        {
            Interlocked.Decrement(ref _pendingCount);
            Interlocked.Increment(ref _dropped);
            return;
        }
        _pending.Enqueue(line);
    }

    /// <summary>Writes the waiting lines, in order. Call on the main thread.</summary>
    public void Flush()
    {
        while (_pending.TryDequeue(out var line))
        {
            Interlocked.Decrement(ref _pendingCount);
            _runtime.Services.Log.Info(line);
        }
        int dropped = Interlocked.Exchange(ref _dropped, 0);
        if (dropped > 0) _runtime.Services.Log.Info(dropped + " log lines written on other threads were dropped (more than " + MaxPending + " waited)");
    }
}
