using System.Runtime.InteropServices;

namespace Lumora.Desktop.Hosting;

/// <summary>
/// Hands memory the C heap has freed back to the system. The software GL driver and the window library allocate
/// and free on it every frame; the C library keeps freed pages for reuse, and over minutes a window's resident
/// set gathers tens of megabytes of them. Trimming returns the wholly free pages. Where the C library offers no
/// trim (not glibc), nothing happens.
/// </summary>
internal static class NativeHeap
{
    /// <summary>How often the window trims the heap.</summary>
    public static readonly TimeSpan TrimInterval = TimeSpan.FromSeconds(20);

    private static int s_unavailable;
    private static int s_running;

    /// <summary>Allocations from this size up get pages of their own, given back to the system when freed.</summary>
    public const int OwnPagesFrom = 64 * 1024;

    private const int MmapThreshold = -3; // mallopt's M_MMAP_THRESHOLD

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    /// <summary>
    /// Gives every allocation of <see cref="OwnPagesFrom"/> or more pages of its own: textures, glyph bitmaps and
    /// the driver's buffers come and go all through a session, and in the shared heap each one freed leaves a hole
    /// that smaller allocations keep from being returned. Call once, early.
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThreshold, OwnPagesFrom); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Volatile.Write(ref s_unavailable, 1); }
    }

    /// <summary>Trims on a pool thread, so the frame does not wait for it; one trim at a time.</summary>
    public static void TrimInBackground()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref s_unavailable) != 0) return;
        if (Interlocked.Exchange(ref s_running, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Volatile.Write(ref s_unavailable, 1); }
            finally { Volatile.Write(ref s_running, 0); }
        }, null);
    }
}
