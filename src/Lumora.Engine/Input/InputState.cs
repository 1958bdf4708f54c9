namespace Lumora.Engine.Input;

/// <summary>
/// The raw input a host feeds the engine before each frame: where the pointer is (in reference-canvas
/// pixels, already mapped from the window by the host), which pointer buttons and keys are down, and the
/// characters typed since the last frame. The engine derives presses, releases and clicks by comparing
/// with the previous frame, so a host only reports levels, never edges.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = new();
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly List<char> _typed = new();

    /// <summary>Pointer position in canvas pixels; null when the pointer is outside the window.</summary>
    public (float X, float Y)? Pointer { get; set; }

    public bool IsButtonDown(PointerButton button) => _buttonsDown[(int)button];
    public void SetButton(PointerButton button, bool down) => _buttonsDown[(int)button] = down;

    public bool IsKeyDown(Key key) => _keysDown.Contains(key);
    public void SetKey(Key key, bool down) { if (down) _keysDown.Add(key); else _keysDown.Remove(key); }
    public IReadOnlyCollection<Key> KeysDown => _keysDown;

    /// <summary>Text characters typed since the last frame (control characters excluded by the host).</summary>
    public IReadOnlyList<char> Typed => _typed;
    public void AddTyped(char c) => _typed.Add(c);
    /// <summary>Called by the engine once a frame has consumed the typed text.</summary>
    public void ClearTyped() => _typed.Clear();

    private float _scroll;

    /// <summary>Mouse-wheel notches since the last frame; positive scrolls content up (wheel turned away).</summary>
    public float ScrollDelta => _scroll;
    /// <summary>Adds wheel movement (host side).</summary>
    public void AddScroll(float notches) { if (float.IsFinite(notches)) _scroll += notches; }
    /// <summary>Called by the engine once a frame has consumed the wheel movement.</summary>
    public void ClearScroll() => _scroll = 0;
}
