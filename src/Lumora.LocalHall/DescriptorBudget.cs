using System.Diagnostics;
using System.Globalization;

namespace Lumora.LocalHall;

/// <summary>
/// Keeps the hall's connections clear of the process's open-file limit. At that limit the runtime cannot even
/// start a thread (it fails with an out-of-memory error that ends the process), so the hall refuses a connection
/// while fewer than <see cref="Reserve"/> descriptors are left, whatever its own limits allow. The count of open
/// descriptors is taken afresh at most every 100 ms; in between each connection taken counts one (<see cref="Took"/>). Where the system
/// does not tell the limit (not Linux), there is no check. Used by the accept loop alone.
/// </summary>
internal sealed class DescriptorBudget
{
    /// <summary>Descriptors kept for the rest of the process: threads, the web server, records, files.</summary>
    public const int Reserve = 128;

    private const string LimitsFile = "/proc/self/limits";
    private const string DescriptorFolder = "/proc/self/fd";
    private static readonly long SampleTicks = Stopwatch.Frequency / 10;

    private int _open;
    private long _sampledAt = long.MinValue;

    private DescriptorBudget(long? limit) => Limit = limit;

    /// <summary>The soft limit on open files; null when unknown.</summary>
    public long? Limit { get; }

    public static DescriptorBudget ForThisProcess() => new(OperatingSystem.IsLinux() ? ReadLimit() : null);

    /// <summary>True while a new connection leaves the reserve untouched.</summary>
    public bool HasRoom()
    {
        if (Limit is not long limit) return true;
        long now = Stopwatch.GetTimestamp();
        if (_sampledAt == long.MinValue || now - _sampledAt >= SampleTicks)
        {
            _open = CountOpen();
            _sampledAt = now;
        }
        return _open + Reserve < limit;
    }

    /// <summary>A connection was taken: it holds a descriptor until the next count sees it.</summary>
    public void Took() => _open++;

    private static int CountOpen()
    {
        try { return Directory.EnumerateFileSystemEntries(DescriptorFolder).Count(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    private static long? ReadLimit()
    {
        try
        {
            foreach (var line in File.ReadLines(LimitsFile))
            {
                const string name = "Max open files";
                if (!line.StartsWith(name, StringComparison.Ordinal)) continue;
                var parts = line[name.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long soft) ? soft : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
