using System.Runtime.InteropServices;

namespace Lumora.Desktop.Hosting;

/// <summary>
/// Keeps a long session's resident memory where its live data puts it. Three things made it creep: objects that
/// live a round (a round's replies, its result sequence, records) end in the collector's oldest generation, which
/// on its own was left uncollected for many rounds while the native memory those objects hold waited with them;
/// the C heap, on which the software GL driver and the window library allocate and free every frame, keeps freed
/// pages for reuse; and every texture or buffer freed in it left a hole smaller allocations pinned. So large
/// allocations get pages of their own, and now and then the window has the collector sweep in the background and
/// hands the C heap's free pages back. Where the C library is not glibc, only the collection happens.
/// </summary>
internal static class MemoryUpkeep
{
    /// <summary>How often the window sweeps.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(20);

    /// <summary>Allocations from this size up get pages of their own, given back to the system when freed.</summary>
    public const int OwnPagesFrom = 64 * 1024;

    private const int MmapThreshold = -3; // mallopt's M_MMAP_THRESHOLD

    private static int s_noTrim;
    private static int s_trimming;

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    /// <summary>Gives allocations of <see cref="OwnPagesFrom"/> or more pages of their own. Call once, early.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThreshold, OwnPagesFrom); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Volatile.Write(ref s_noTrim, 1); }
    }

    /// <summary>
    /// Starts a full collection that runs beside the frames (a background collection) and trims the C heap on a
    /// pool thread; neither keeps the frame waiting.
    /// </summary>
    public static void Sweep()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref s_noTrim) != 0) return;
        if (Interlocked.Exchange(ref s_trimming, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Volatile.Write(ref s_noTrim, 1); }
            finally { Volatile.Write(ref s_trimming, 0); }
        }, null);
    }
}
