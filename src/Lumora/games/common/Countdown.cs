using System.Collections;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>
/// A game's round clock: the whole seconds left, derived from the seconds the hall gave and the engine's real
/// clock, never from summing one-second waits. A frame of any length neither slows nor speeds it: a 4 s stall
/// takes 4 s off in one go. Each whole second the count passes is handed to the game's tick callback once, in
/// order, so what a game does at a given second (a sound, a message, closing its betting) still happens when a
/// frame or a correction skips past it.
/// </summary>
/// <remarks>
/// <see cref="Begin"/> takes the hall's seconds ("init", "reconnect", "reset"); <see cref="Restart"/> starts the
/// one routine that follows the clock each frame. Writing <see cref="Seconds"/> (the session's lag correction)
/// moves the round's end by the difference and steps through the seconds it skips at once.
/// </remarks>
public sealed class Countdown
{
    // Clock readings within this of a whole second count as on it: frame times add up in floating point.
    private const double Slack = 1e-6;

    /// <summary>Taken while the count steps down.</summary>
    public readonly object Lock = new();

    private EngineTime? _clock;
    private double _end;
    private int _seconds;
    private Action<int>? _onTick;

    /// <summary>
    /// Seconds left in the round. Writing a lower value moves the end of the round that much earlier and runs
    /// the tick of every second passed on the way; a higher value moves it later.
    /// </summary>
    public int Seconds
    {
        get => _seconds;
        set
        {
            if (_clock is null)
            {
                _seconds = value;
                return;
            }
            _end += value - _seconds;
            if (value >= _seconds) _seconds = value;
            else StepTo(Math.Max(0, value));
        }
    }

    /// <summary>The routine now following the clock, or null.</summary>
    public Coroutine? Routine { get; private set; }

    /// <summary>Lowers the count by <paramref name="by"/> seconds as a correction (at least to 0). Returns the new value.</summary>
    public int Decrement(int by)
    {
        Seconds = Math.Max(0, _seconds - by);
        return _seconds;
    }

    /// <summary>The round has <paramref name="seconds"/> left now: its end is that far from the owner's clock.
    /// No second's tick runs.</summary>
    public void Begin(Component owner, int seconds)
    {
        _clock = owner.Time;
        _seconds = Math.Max(0, seconds);
        _end = _clock.UnscaledTime + _seconds;
    }

    /// <summary>Stops the running routine, if any, and starts a new one on <paramref name="owner"/>: at most one
    /// countdown of a game runs at a time. <paramref name="onTick"/> runs for each whole second passed.</summary>
    public void Restart(Component owner, Action<int> onTick)
    {
        if (Routine is not null) owner.StopCoroutine(Routine);
        if (_clock is null) Begin(owner, _seconds);
        _onTick = onTick;
        Routine = owner.StartCoroutine(Run());
    }

    /// <summary>Stops the running routine, if any.</summary>
    public void Stop(Component owner)
    {
        if (Routine is not null) owner.StopCoroutine(Routine);
        Routine = null;
    }

    /// <summary>Whole seconds left by the clock now: the count the next frame steps down to.</summary>
    public int SecondsByClock => _clock is null ? _seconds : Math.Max(0, (int)Math.Ceiling(_end - _clock.UnscaledTime - Slack));

    /// <summary>Steps the count down to what the clock says, one tick per second.</summary>
    public void Follow() => StepTo(Math.Min(_seconds, SecondsByClock));

    private IEnumerator Run()
    {
        Debug.Log("***StartCountdown***");
        while (_seconds > 0)
        {
            yield return null;
            Follow();
        }
    }

    private void StepTo(int target)
    {
        while (_seconds > target)
        {
            int now;
            lock (Lock) now = --_seconds;
            _onTick?.Invoke(now);
        }
    }
}
