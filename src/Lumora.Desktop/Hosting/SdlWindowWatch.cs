using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumora.Desktop.Hosting;

/// <summary>
/// What the window library (SDL, under the MonoGame window) knows about the window that MonoGame does not pass on:
/// the refresh rate of the display it is on, and that something happened to it (shown, exposed, resized, moved,
/// restored), after which its picture must be drawn again even if nothing in it changed. The library is reached
/// by its exported functions; where it cannot be, the rate is unknown and no window event is seen.
/// </summary>
internal static unsafe class SdlWindowWatch
{
    private const uint WindowEvent = 0x200;

    private static readonly object s_gate = new();
    private static bool s_tried;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> s_displayIndex;
    private static delegate* unmanaged[Cdecl]<int, DisplayMode*, int> s_currentMode;
    private static int s_windowEvents;

    // SDL_DisplayMode: pixel format, width, height, refresh rate (4 bytes each), then a driver pointer.
    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public IntPtr DriverData;
    }

    /// <summary>Window events seen so far; a change means the window's picture should be drawn anew.</summary>
    public static int WindowEvents => Volatile.Read(ref s_windowEvents);

    /// <summary>Finds the library's functions and starts counting window events; false when it is not there.</summary>
    public static bool Install()
    {
        lock (s_gate)
        {
            if (s_tried) return s_currentMode != null;
            s_tried = true;
            if (!TryOpen(out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "SDL_GetWindowDisplayIndex", out var index)
                || !NativeLibrary.TryGetExport(lib, "SDL_GetCurrentDisplayMode", out var mode)
                || !NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var watch))
                return false;
            s_displayIndex = (delegate* unmanaged[Cdecl]<IntPtr, int>)index;
            s_currentMode = (delegate* unmanaged[Cdecl]<int, DisplayMode*, int>)mode;
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)watch)(&OnEvent, IntPtr.Zero);
            return true;
        }
    }

    /// <summary>The refresh rate in Hz of the display showing <paramref name="window"/> (SDL's window handle), or 0 when not known.</summary>
    public static int RefreshRate(IntPtr window)
    {
        if (s_currentMode == null || window == IntPtr.Zero) return 0;
        int display = s_displayIndex(window);
        if (display < 0) return 0;
        DisplayMode m;
        return s_currentMode(display, &m) == 0 && m.RefreshRate > 0 ? m.RefreshRate : 0;
    }

    private static bool TryOpen(out IntPtr lib)
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, typeof(SdlWindowWatch).Assembly, null, out lib)) return true;
        lib = IntPtr.Zero;
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        if (sdlEvent != IntPtr.Zero && *(uint*)sdlEvent == WindowEvent) Interlocked.Increment(ref s_windowEvents);
        return 1;
    }
}
