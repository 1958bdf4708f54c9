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
/// during a slow frame), and merge a release and a new press that fall in one frame. The window's own press,
/// release and text events are therefore kept too, in one queue in the order they happened, and each frame
/// takes what it can of it in that order: at most one change per button or key (so every press and every
/// release is seen for at least a frame), and nothing that would be seen before something that happened
/// earlier. Within a frame the engine reads key and button changes before the typed text, so text waits for
/// the changes made before it (a click that moves the focus, a Backspace), and a change made after text waits
/// for the next frame. A click into a field and the name typed right after it thus land in that field however
/// slow the frame. A button or key with nothing kept follows its level. A button change carries the pointer
/// position it happened at, so a press is seen where it was made even when the pointer has moved on.
/// </remarks>
public sealed class InputMapper
{
    /// <summary>Most changes kept per button or key; older ones are dropped so input never lags far behind.</summary>
    public const int MaxPendingChanges = 8;

    /// <summary>Most typed characters kept; older ones are dropped.</summary>
    public const int MaxPendingText = 256;

    private enum EventKind : byte { Button, Key, Text }

    private readonly record struct InputEvent(EventKind Kind, int Code, bool Down, int X, int Y, char Char);

    /// <summary>Kept events, oldest first. Guarded by itself: the window system's watch may report from another thread.</summary>
    private readonly List<InputEvent> _events = new();
    private readonly List<InputEvent> _taken = new();
    private readonly HashSet<(EventKind, int)> _changedThisFrame = new();
    private readonly HashSet<(EventKind, int)> _heldBack = new();

    private readonly List<Key> _released = new();
    private readonly HashSet<Key> _down = new();
    private Keys[] _pressed = new Keys[16];
    private int? _lastWheel;

    /// <summary>MonoGame's wheel value per notch (the Windows convention SDL follows).</summary>
    public const float WheelUnitsPerNotch = 120f;

    /// <summary>Queues a typed character; control characters (Backspace, Return, Tab...) arrive as keys instead. Safe from any thread.</summary>
    public void OnTextInput(char c)
    {
        if (!IsTypedText(c)) return;
        lock (_events)
        {
            int count = 0, oldest = -1;
            for (int i = 0; i < _events.Count; i++)
                if (_events[i].Kind == EventKind.Text && count++ == 0) oldest = i;
            if (count >= MaxPendingText) _events.RemoveAt(oldest);
            _events.Add(new InputEvent(EventKind.Text, 0, false, 0, 0, c));
        }
    }

    /// <summary>Queues every character of <paramref name="text"/> (one text event of the window system).</summary>
    public void OnTextInput(string text)
    {
        foreach (char c in text) OnTextInput(c);
    }

    /// <summary>A key went down or up (the window's key events).</summary>
    public void OnKey(Keys key, bool down) => OnKey(KeyMap.ToEngine(key), down);

    /// <summary>An engine key went down or up. Safe from any thread.</summary>
    public void OnKey(Key key, bool down)
    {
        if (key == Key.None) return;
        Keep(new InputEvent(EventKind.Key, (int)key, down, 0, 0, '\0'));
    }

    /// <summary>
    /// A pointer button went down or up (the window system's events) with the pointer at window pixel
    /// (<paramref name="x"/>, <paramref name="y"/>). Safe from any thread.
    /// </summary>
    public void OnButton(PointerButton button, bool down, int x, int y) =>
        Keep(new InputEvent(EventKind.Button, (int)button, down, x, y, '\0'));

    /// <summary>True for characters that belong in a text field.</summary>
    public static bool IsTypedText(char c) => !char.IsControl(c) && c != '\uFEFF';

    /// <summary>Writes this frame's state into <paramref name="input"/>.</summary>
    public void Apply(InputState input, in MouseState mouse, in KeyboardState keyboard, CanvasTransform transform, int windowWidth, int windowHeight)
    {
        TakeThisFramesEvents();

        int px = mouse.X, py = mouse.Y;
        bool left = ButtonThisFrame(input, PointerButton.Left, mouse.LeftButton == ButtonState.Pressed, ref px, ref py);
        bool right = ButtonThisFrame(input, PointerButton.Right, mouse.RightButton == ButtonState.Pressed, ref px, ref py);
        bool middle = ButtonThisFrame(input, PointerButton.Middle, mouse.MiddleButton == ButtonState.Pressed, ref px, ref py);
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

        // Levels first, for keys with nothing kept; a key with kept changes keeps its state until they come.
        _down.Clear();
        int count = keyboard.GetPressedKeyCount();
        if (_pressed.Length < count) _pressed = new Keys[Math.Max(count, _pressed.Length * 2)];
        keyboard.GetPressedKeys(_pressed);
        for (int i = 0; i < count; i++)
        {
            var key = KeyMap.ToEngine(_pressed[i]);
            if (key != Key.None && !_heldBack.Contains((EventKind.Key, (int)key))) _down.Add(key);
        }
        foreach (var k in input.KeysDown)
            if (_heldBack.Contains((EventKind.Key, (int)k))) _down.Add(k);
        foreach (var e in _taken)
        {
            if (e.Kind != EventKind.Key) continue;
            if (e.Down) _down.Add((Key)e.Code);
            else _down.Remove((Key)e.Code);
        }
        _released.Clear();
        foreach (var k in input.KeysDown) if (!_down.Contains(k)) _released.Add(k);
        foreach (var k in _released) input.SetKey(k, false);
        foreach (var k in _down) input.SetKey(k, true);

        foreach (var e in _taken)
            if (e.Kind == EventKind.Text) input.AddTyped(e.Char);
    }

    /// <summary>
    /// Moves the events this frame may see, oldest first, from the queue into <see cref="_taken"/>, and notes in
    /// <see cref="_heldBack"/> the buttons and keys that still have changes waiting.
    /// </summary>
    private void TakeThisFramesEvents()
    {
        _taken.Clear();
        _changedThisFrame.Clear();
        _heldBack.Clear();
        lock (_events)
        {
            bool textTaken = false, textWaits = false;
            int kept = 0;
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                bool take;
                if (e.Kind == EventKind.Text)
                {
                    // Text waits behind any change made before it that this frame cannot show yet.
                    take = !textWaits && _heldBack.Count == 0;
                    if (take) textTaken = true;
                    else textWaits = true;
                }
                else
                {
                    var device = (e.Kind, e.Code);
                    // A change made after text this frame shows, or after text that waits, would be read before that text.
                    take = !textTaken && !textWaits && !_heldBack.Contains(device) && _changedThisFrame.Add(device);
                    if (!take) _heldBack.Add(device);
                }
                if (take) _taken.Add(e);
                else _events[kept++] = e;
            }
            _events.RemoveRange(kept, _events.Count - kept);
        }
    }

    /// <summary>The button's state this frame: its change taken (its position replacing the pointer's), its state while changes wait, else its level.</summary>
    private bool ButtonThisFrame(InputState input, PointerButton button, bool level, ref int x, ref int y)
    {
        foreach (var e in _taken)
        {
            if (e.Kind != EventKind.Button || e.Code != (int)button) continue;
            (x, y) = (e.X, e.Y);
            return e.Down;
        }
        return _heldBack.Contains((EventKind.Button, (int)button)) ? input.IsButtonDown(button) : level;
    }

    private void Keep(InputEvent change)
    {
        lock (_events)
        {
            int count = 0, oldest = -1, last = -1;
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Kind != change.Kind || e.Code != change.Code) continue;
                if (count++ == 0) oldest = i;
                last = i;
            }
            // A change that repeats the last kept one (a key's auto-repeat) adds nothing.
            if (last >= 0 && _events[last].Down == change.Down) return;
            if (count >= MaxPendingChanges) _events.RemoveAt(oldest);
            _events.Add(change);
        }
    }
}
