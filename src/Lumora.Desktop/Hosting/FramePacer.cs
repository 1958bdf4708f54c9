using System.Diagnostics;

namespace Lumora.Desktop.Hosting;

/// <summary>The time a pacer reads and the sleep it takes; the window uses the real ones, tests a clock they move.</summary>
public interface IPacingClock
{
    /// <summary>A monotonic reading.</summary>
    TimeSpan Now { get; }

    /// <summary>Blocks the calling thread for about <paramref name="duration"/> (it may wake a little late).</summary>
    void Sleep(TimeSpan duration);
}

/// <summary>The process's monotonic clock and the thread's sleep.</summary>
public sealed class SystemPacingClock : IPacingClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public TimeSpan Now => _watch.Elapsed;

    // Sleeps are asked in whole milliseconds; rounding up means waking just after the frame is due, never before
    // it and never spinning on the remainder.
    public void Sleep(TimeSpan duration)
    {
        int ms = (int)Math.Ceiling(duration.TotalMilliseconds);
        if (ms > 0) Thread.Sleep(ms);
    }
}

/// <summary>
/// Holds the window's loop to a frame rate: frames are due on a grid of 1/rate seconds, and after a frame the
/// loop sleeps until the next one is due, in one sleep, whether or not the display's vsync paces the presents.
/// A frame that starts a little late (a sleep that overslept, a frame that took a little longer) keeps its
/// place on the grid, so the rate holds on average; one that is more than a frame late starts a new grid
/// instead of being followed by a burst of catch-up frames. Each frame is told the real time since the last
/// one began, so animation and clocks move by what really passed at any rate.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The rate when the display's is not known.</summary>
    public const double DefaultRate = 60;

    private readonly IPacingClock _clock;
    private TimeSpan _interval;
    private TimeSpan _lastStart, _due;
    private bool _started;

    public FramePacer(IPacingClock clock, double framesPerSecond)
    {
        _clock = clock;
        Rate = framesPerSecond;
    }

    /// <summary>Frames a second at most (finite, positive).</summary>
    public double Rate
    {
        get => 1.0 / _interval.TotalSeconds;
        set
        {
            if (!(value > 0) || !double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A frame rate must be finite and positive");
            _interval = TimeSpan.FromTicks(Math.Max(1, (long)Math.Round(TimeSpan.TicksPerSecond / value)));
        }
    }

    /// <summary>Time between two frames at <see cref="Rate"/>.</summary>
    public TimeSpan Interval => _interval;

    /// <summary>
    /// Marks the start of a frame and returns the real seconds since the previous one started (0 for the first).
    /// </summary>
    public double BeginFrame()
    {
        var now = _clock.Now;
        if (!_started)
        {
            _started = true;
            _lastStart = now;
            _due = now + _interval;
            return 0;
        }
        double elapsed = (now - _lastStart).TotalSeconds;
        _lastStart = now;
        // More than a frame behind: begin a new grid here rather than run frames back to back to catch up.
        _due = now - _due > _interval ? now + _interval : _due + _interval;
        return elapsed;
    }

    /// <summary>Sleeps until the next frame is due; returns at once when it already is.</summary>
    public void WaitForNextFrame()
    {
        if (!_started) return;
        var left = _due - _clock.Now;
        if (left > TimeSpan.Zero) _clock.Sleep(left);
    }

    /// <summary>
    /// Headroom over the display's rate when vsync paces the presents: the display's true rate may be a little
    /// above the whole number reported for it, and a pacer a hair slower than the display would now and then
    /// sleep past a vertical blank and show a frame twice.
    /// </summary>
    public const double VsyncHeadroom = 1.01;

    /// <summary>
    /// The rate a window draws at: the one asked for, but never above the display's own rate when that is known;
    /// with neither, <see cref="DefaultRate"/>. When the display's rate is the limit and vsync is on, the pacer
    /// allows <see cref="VsyncHeadroom"/> more, so vsync sets the exact beat and the pacer only stops a loop that
    /// vsync does not hold.
    /// </summary>
    /// <param name="asked">The cap from the command line or settings file, if any.</param>
    /// <param name="displayRate">The display's refresh rate in Hz, or 0 or less when it is not known.</param>
    /// <param name="vsync">Whether presents are asked to wait for the display's vertical blank.</param>
    public static double ChooseRate(int? asked, double displayRate, bool vsync)
    {
        bool known = displayRate > 0 && double.IsFinite(displayRate);
        if (!known) return asked is int a && a > 0 ? a : DefaultRate;
        if (asked is int n && n > 0 && n < displayRate) return n;
        return vsync ? displayRate * VsyncHeadroom : displayRate;
    }
}
