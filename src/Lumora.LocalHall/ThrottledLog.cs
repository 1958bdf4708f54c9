namespace Lumora.LocalHall;

/// <summary>
/// Log lines that can come by the thousand (refused connections, failed accepts): at most one line per kind and
/// interval goes out; the ones held back are counted, and the last of them goes out with the count when the
/// interval is over. A flood costs the log a line a second, never its memory.
/// </summary>
internal sealed class ThrottledLog
{
    private readonly object _lock = new();
    private readonly Action<string> _log;
    private readonly TimeSpan _interval;
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, Kind> _kinds = new(StringComparer.Ordinal);

    public ThrottledLog(Action<string> log, TimeSpan interval, TimeProvider? clock = null)
    {
        _log = log;
        _interval = interval;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>Writes <paramref name="line"/> now, or holds it back when a line of <paramref name="kind"/> went out within the interval.</summary>
    public void Write(string kind, string line)
    {
        string? output;
        lock (_lock)
        {
            long now = _clock.GetTimestamp();
            if (!_kinds.TryGetValue(kind, out var k)) _kinds[kind] = k = new Kind { LastWritten = long.MinValue };
            if (k.LastWritten != long.MinValue && _clock.GetElapsedTime(k.LastWritten, now) < _interval)
            {
                k.Held++;
                k.LastHeld = line;
                return;
            }
            output = Take(k, line, now);
        }
        _log(output);
    }

    /// <summary>Writes what each kind held back once its interval is over; the hall calls it from its sweeper.</summary>
    public void Flush()
    {
        List<string>? due = null;
        lock (_lock)
        {
            long now = _clock.GetTimestamp();
            foreach (var k in _kinds.Values)
            {
                if (k.Held == 0 || _clock.GetElapsedTime(k.LastWritten, now) < _interval) continue;
                k.Held--; // the line itself is one of them
                (due ??= []).Add(Take(k, k.LastHeld!, now));
            }
        }
        if (due is null) return;
        foreach (var line in due) _log(line);
    }

    private string Take(Kind k, string line, long now)
    {
        string output = k.Held == 0 ? line : $"{line} (and {k.Held} more like it since the last line)";
        k.Held = 0;
        k.LastHeld = null;
        k.LastWritten = now;
        return output;
    }

    private sealed class Kind
    {
        public long LastWritten;
        public long Held;
        public string? LastHeld;
    }
}
