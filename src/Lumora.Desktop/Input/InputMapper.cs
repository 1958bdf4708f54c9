using Lumora.Desktop.Rendering;
using Lumora.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Lumora.Desktop.Input;

/// <summary>
/// Copies the window's input into the engine's <see cref="InputState"/> once a frame: pointer position mapped
/// through the letterbox, button and key levels, wheel notches, and the text typed since the last frame.
/// </summary>
/// <remarks>
/// Levels alone lose a press that is released before the next frame samples it (a quick click or key stroke
/// during a slow frame), and merge a release and a new press that fall in one frame. The window's own press and
/// release events are therefore kept too, in order: each frame a button or key takes its next kept change, so
/// every press and every release is seen by the engine for at least one frame. One with no kept change follows
/// its level. A button change carries the pointer position it happened at, so a press is seen where it was made
/// even when the pointer has moved on by the frame that applies it.
/// </remarks>
public sealed class InputMapper
{
    /// <summary>Most changes kept per button or key; older ones are dropped so input never lags far behind.</summary>
    public const int MaxPendingChanges = 8;

    private readonly List<char> _pendingText = new();
    private readonly Dictionary<Key, Queue<bool>> _keyChanges = new();
    private readonly Queue<ButtonChange>[] _buttonChanges = [new(), new(), new()];

    private readonly record struct ButtonChange(bool Down, int X, int Y);
    private readonly List<Key> _released = new();
    private readonly HashSet<Key> _down = new();
    private Keys[] _pressed = new Keys[16];
    private int? _lastWheel;

    /// <summary>MonoGame's wheel value per notch (the Windows convention SDL follows).</summary>
    public const float WheelUnitsPerNotch = 120f;

    /// <summary>Queues a character from the window's text-input event; control characters (Backspace, Return, Tab...) arrive as keys instead.</summary>
    public void OnTextInput(char c)
    {
        if (!IsTypedText(c)) return;
        _pendingText.Add(c);
    }

    /// <summary>A key went down or up (the window's key events).</summary>
    public void OnKey(Keys key, bool down)
    {
        var k = KeyMap.ToEngine(key);
        if (k == Key.None) return;
        lock (_keyChanges)
        {
            if (!_keyChanges.TryGetValue(k, out var q)) _keyChanges[k] = q = new Queue<bool>();
            Keep(q, down, d => d);
        }
    }

    /// <summary>
    /// A pointer button went down or up (the window system's events) with the pointer at window pixel
    /// (<paramref name="x"/>, <paramref name="y"/>). Safe from any thread.
    /// </summary>
    public void OnButton(PointerButton button, bool down, int x, int y)
    {
        var q = _buttonChanges[(int)button];
        lock (q) Keep(q, new ButtonChange(down, x, y), c => c.Down);
    }

    /// <summary>True for characters that belong in a text field.</summary>
    public static bool IsTypedText(char c) => !char.IsControl(c) && c != '\uFEFF';

    /// <summary>Writes this frame's state into <paramref name="input"/>.</summary>
    public void Apply(InputState input, in MouseState mouse, in KeyboardState keyboard, CanvasTransform transform, int windowWidth, int windowHeight)
    {
        int px = mouse.X, py = mouse.Y;
        bool left = Next(PointerButton.Left, mouse.LeftButton == ButtonState.Pressed, ref px, ref py);
        bool right = Next(PointerButton.Right, mouse.RightButton == ButtonState.Pressed, ref px, ref py);
        bool middle = Next(PointerButton.Middle, mouse.MiddleButton == ButtonState.Pressed, ref px, ref py);
        bool inWindow = px >= 0 && py >= 0 && px < windowWidth && py < windowHeight;
        input.Pointer = inWindow ? transform.ToCanvas(px + 0.5f, py + 0.5f) : null;
        input.SetButton(PointerButton.Left, left);
        input.SetButton(PointerButton.Right, right);
        input.SetButton(PointerButton.Middle, middle);
        // The wheel is a running total; the engine wants the notches turned since the last frame.
        bool mouseInWindow = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < windowWidth && mouse.Y < windowHeight;
        if (_lastWheel is { } last && mouse.ScrollWheelValue != last && mouseInWindow)
            input.AddScroll((mouse.ScrollWheelValue - last) / WheelUnitsPerNotch);
        _lastWheel = mouse.ScrollWheelValue;

        _down.Clear();
        int count = keyboard.GetPressedKeyCount();
        if (_pressed.Length < count) _pressed = new Keys[Math.Max(count, _pressed.Length * 2)];
        keyboard.GetPressedKeys(_pressed);
        for (int i = 0; i < count; i++)
        {
            var key = KeyMap.ToEngine(_pressed[i]);
            if (key != Key.None) _down.Add(key);
        }
        lock (_keyChanges)
        {
            foreach (var (key, q) in _keyChanges)
            {
                if (q.Count == 0) continue;
                if (q.Dequeue()) _down.Add(key);
                else _down.Remove(key);
            }
        }
        _released.Clear();
        foreach (var k in input.KeysDown) if (!_down.Contains(k)) _released.Add(k);
        foreach (var k in _released) input.SetKey(k, false);
        foreach (var k in _down) input.SetKey(k, true);

        foreach (var c in _pendingText) input.AddTyped(c);
        _pendingText.Clear();
    }

    /// <summary>The button's next kept change (its position replacing the pointer's), or its level.</summary>
    private bool Next(PointerButton button, bool level, ref int x, ref int y)
    {
        var q = _buttonChanges[(int)button];
        lock (q)
        {
            if (q.Count == 0) return level;
            var change = q.Dequeue();
            (x, y) = (change.X, change.Y);
            return change.Down;
        }
    }

    private static void Keep<T>(Queue<T> q, T change, Func<T, bool> isDown)
    {
        // A change that repeats the last kept one (a key's auto-repeat) adds nothing.
        if (q.Count > 0 && isDown(q.Last()) == isDown(change)) return;
        while (q.Count >= MaxPendingChanges) q.Dequeue();
        q.Enqueue(change);
    }
}
