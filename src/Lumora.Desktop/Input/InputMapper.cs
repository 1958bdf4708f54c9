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
/// during a slow frame). The window's press events are therefore kept too: a button or key pressed since the
/// last frame is down in this one even when it is already up again, and up in the next.
/// </remarks>
public sealed class InputMapper
{
    private readonly List<char> _pendingText = new();
    private readonly HashSet<Key> _keyPresses = new();
    private int _buttonPresses;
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

    /// <summary>A key went down (the window's key event); kept until the next <see cref="Apply"/>.</summary>
    public void OnKeyDown(Keys key)
    {
        var k = KeyMap.ToEngine(key);
        if (k == Key.None) return;
        lock (_keyPresses) _keyPresses.Add(k);
    }

    /// <summary>A pointer button went down; kept until the next <see cref="Apply"/>. Safe from any thread.</summary>
    public void OnButtonDown(PointerButton button) => Interlocked.Or(ref _buttonPresses, 1 << (int)button);

    /// <summary>True for characters that belong in a text field.</summary>
    public static bool IsTypedText(char c) => !char.IsControl(c) && c != '\uFEFF';

    /// <summary>Writes this frame's levels into <paramref name="input"/>.</summary>
    public void Apply(InputState input, in MouseState mouse, in KeyboardState keyboard, CanvasTransform transform, int windowWidth, int windowHeight)
    {
        bool inWindow = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < windowWidth && mouse.Y < windowHeight;
        input.Pointer = inWindow ? transform.ToCanvas(mouse.X + 0.5f, mouse.Y + 0.5f) : null;
        int presses = Interlocked.Exchange(ref _buttonPresses, 0);
        input.SetButton(PointerButton.Left, mouse.LeftButton == ButtonState.Pressed || Pressed(presses, PointerButton.Left));
        input.SetButton(PointerButton.Right, mouse.RightButton == ButtonState.Pressed || Pressed(presses, PointerButton.Right));
        input.SetButton(PointerButton.Middle, mouse.MiddleButton == ButtonState.Pressed || Pressed(presses, PointerButton.Middle));
        // The wheel is a running total; the engine wants the notches turned since the last frame.
        if (_lastWheel is { } last && mouse.ScrollWheelValue != last && inWindow)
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
        lock (_keyPresses)
        {
            _down.UnionWith(_keyPresses);
            _keyPresses.Clear();
        }
        _released.Clear();
        foreach (var k in input.KeysDown) if (!_down.Contains(k)) _released.Add(k);
        foreach (var k in _released) input.SetKey(k, false);
        foreach (var k in _down) input.SetKey(k, true);

        foreach (var c in _pendingText) input.AddTyped(c);
        _pendingText.Clear();
    }

    private static bool Pressed(int presses, PointerButton button) => (presses & (1 << (int)button)) != 0;
}
