using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lumora.Engine.Input;

namespace Lumora.Desktop.Input;

/// <summary>
/// Reports every mouse-button press and release of the window to an <see cref="InputMapper"/> as it happens.
/// The window library offers only the button levels at the time a frame asks, so a click that is over before
/// the frame samples it would be lost; this watches the window system's own event queue (the SDL library the
/// window runs on) for button events instead. Where that library cannot be reached, clicks fall back to levels.
/// </summary>
internal static unsafe class SdlButtonWatch
{
    private const string Library = "SDL2";
    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), the button byte, state, clicks and a
    // padding byte, then x and y (4 bytes each) in window pixels.
    private const int ButtonOffset = 16, XOffset = 20, YOffset = 24;

    private static InputMapper? s_target;
    private static bool s_installed;

    [DllImport(Library, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    private static extern void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    /// <summary>Starts reporting button changes to <paramref name="target"/>; false (and a log line) when the library is not there.</summary>
    public static bool Install(InputMapper target, Action<string> log)
    {
        s_target = target;
        if (s_installed) return true;
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(SdlButtonWatch).Assembly, Resolve);
            AddEventWatch(&OnEvent, IntPtr.Zero);
            s_installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log("Mouse presses are read once a frame only (" + e.Message + ")");
            return false;
        }
    }

    // The window library is already loaded by the time the window exists; these are the names it goes by.
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        try
        {
            uint type = sdlEvent == IntPtr.Zero ? 0 : *(uint*)sdlEvent;
            if (type is MouseButtonDown or MouseButtonUp)
            {
                PointerButton? button = *((byte*)sdlEvent + ButtonOffset) switch
                {
                    1 => PointerButton.Left,
                    2 => PointerButton.Middle,
                    3 => PointerButton.Right,
                    _ => null,
                };
                if (button is { } b)
                    s_target?.OnButton(b, type == MouseButtonDown, *(int*)((byte*)sdlEvent + XOffset), *(int*)((byte*)sdlEvent + YOffset));
            }
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; a change missed here is still seen as a level.
        }
        return 1;
    }
}
