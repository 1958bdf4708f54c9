using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Lumora.Engine.Input;

namespace Lumora.Desktop.Input;

/// <summary>
/// Reports every mouse-button press and release, key press and release and piece of typed text of the window to
/// an <see cref="InputMapper"/> as it happens, in the order it happened. The window library offers button levels
/// only at the time a frame asks, so a click that is over before the frame samples it would be lost, and it
/// hands out keys and text apart from clicks, so their order within a frame is lost; this watches the window
/// system's own event queue (the SDL library the window runs on) instead. Where that library cannot be reached,
/// clicks fall back to levels and keys and text come from the window's own events.
/// </summary>
internal static unsafe class SdlInputWatch
{
    private const string Library = "SDL2";
    private const uint KeyDown = 0x300, KeyUp = 0x301, TextInput = 0x303, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), the button byte, state, clicks and a
    // padding byte, then x and y (4 bytes each) in window pixels.
    private const int ButtonOffset = 16, XOffset = 20, YOffset = 24;
    // SDL_KeyboardEvent: type, timestamp, windowID (4 bytes each), state and repeat bytes, two padding bytes, then
    // the key: its scancode and its key code (4 bytes each).
    private const int RepeatOffset = 13, KeyCodeOffset = 20;
    // SDL_TextInputEvent: type, timestamp, windowID (4 bytes each), then up to 32 bytes of UTF-8, zero-terminated.
    private const int TextOffset = 12, TextBytes = 32;

    private static InputMapper? s_target;
    private static bool s_installed;

    [DllImport(Library, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    private static extern void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    /// <summary>Starts reporting input to <paramref name="target"/>; false (and a log line) when the library is not there.</summary>
    public static bool Install(InputMapper target, Action<string> log)
    {
        s_target = target;
        if (s_installed) return true;
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(SdlInputWatch).Assembly, Resolve);
            AddEventWatch(&OnEvent, IntPtr.Zero);
            s_installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log("Mouse presses are read once a frame only, keys and text apart from them (" + e.Message + ")");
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
            var target = s_target;
            if (target is null) return 1;
            byte* e = (byte*)sdlEvent;
            switch (type)
            {
                case MouseButtonDown or MouseButtonUp:
                    PointerButton? button = e[ButtonOffset] switch
                    {
                        1 => PointerButton.Left,
                        2 => PointerButton.Middle,
                        3 => PointerButton.Right,
                        _ => null,
                    };
                    if (button is { } b) target.OnButton(b, type == MouseButtonDown, *(int*)(e + XOffset), *(int*)(e + YOffset));
                    break;
                case KeyDown or KeyUp:
                    if (e[RepeatOffset] == 0) target.OnKey(KeyMap.FromSdl(*(int*)(e + KeyCodeOffset)), type == KeyDown);
                    break;
                case TextInput:
                    int length = 0;
                    while (length < TextBytes && e[TextOffset + length] != 0) length++;
                    target.OnTextInput(Encoding.UTF8.GetString(e + TextOffset, length));
                    break;
            }
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; a change missed here is still seen as a level.
        }
        return 1;
    }
}
