using Lumora.Desktop.Input;
using Lumora.Desktop.Rendering;
using Lumora.Engine.Input;
using Microsoft.Xna.Framework.Input;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Lumora.Tests.Desktop;

public sealed class InputMappingTests
{
    [Theory]
    [InlineData(XKeys.Enter, Key.Return)]
    [InlineData(XKeys.Back, Key.Backspace)]
    [InlineData(XKeys.A, Key.A)]
    [InlineData(XKeys.Z, Key.Z)]
    [InlineData(XKeys.D7, Key.D7)]
    [InlineData(XKeys.NumPad7, Key.D7)]
    [InlineData(XKeys.F12, Key.F12)]
    [InlineData(XKeys.RightAlt, Key.RightAlt)]
    [InlineData(XKeys.CapsLock, Key.None)]
    [InlineData((XKeys)9999, Key.None)]
    public void Keys_map_to_engine_keys(XKeys from, Key to) => Assert.Equal(to, KeyMap.ToEngine(from));

    private static MouseState Mouse(int x, int y, bool left = false, int wheel = 0)
        => new(x, y, wheel, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    [Fact]
    public void Frame_levels_are_copied_and_released_keys_cleared()
    {
        var mapper = new InputMapper();
        var input = new InputState();
        var t = CanvasTransform.Letterbox(960, 720);

        mapper.Apply(input, Mouse(765, 457, left: true), new KeyboardState(XKeys.LeftShift, XKeys.A), t, 960, 720);
        Assert.Equal((1020.6667f, 490f), input.Pointer!.Value, new PointComparer()); // pixel centres
        Assert.True(input.IsButtonDown(PointerButton.Left));
        Assert.True(input.IsKeyDown(Key.LeftShift) && input.IsKeyDown(Key.A));

        mapper.Apply(input, Mouse(500, 30), new KeyboardState(XKeys.A), t, 960, 720);
        Assert.Null(input.Pointer);                      // over the bar
        Assert.False(input.IsButtonDown(PointerButton.Left));
        Assert.False(input.IsKeyDown(Key.LeftShift));
        Assert.True(input.IsKeyDown(Key.A));

        mapper.Apply(input, Mouse(2000, 300), new KeyboardState(), t, 960, 720);
        Assert.Null(input.Pointer);                      // outside the window
        Assert.Empty(input.KeysDown);
    }

    /// <summary>A click or key stroke that is over before the frame samples it still reaches the engine for one frame.</summary>
    [Fact]
    public void Presses_released_before_the_frame_are_down_for_one_frame()
    {
        var mapper = new InputMapper();
        var input = new InputState();
        var t = CanvasTransform.Identity();
        mapper.OnButtonDown(PointerButton.Left);
        mapper.OnButtonDown(PointerButton.Right);
        mapper.OnKeyDown(XKeys.Enter);
        mapper.OnKeyDown(XKeys.CapsLock); // not an engine key: ignored
        mapper.Apply(input, Mouse(10, 10), new KeyboardState(), t, 1280, 720);
        Assert.True(input.IsButtonDown(PointerButton.Left) && input.IsButtonDown(PointerButton.Right));
        Assert.False(input.IsButtonDown(PointerButton.Middle));
        Assert.Equal([Key.Return], input.KeysDown.ToArray());

        mapper.Apply(input, Mouse(10, 10), new KeyboardState(), t, 1280, 720);
        Assert.False(input.IsButtonDown(PointerButton.Left) || input.IsButtonDown(PointerButton.Right));
        Assert.Empty(input.KeysDown);

        // A press that is still held stays down as its level says.
        mapper.OnButtonDown(PointerButton.Left);
        mapper.Apply(input, Mouse(10, 10, left: true), new KeyboardState(XKeys.Enter), t, 1280, 720);
        mapper.Apply(input, Mouse(10, 10, left: true), new KeyboardState(XKeys.Enter), t, 1280, 720);
        Assert.True(input.IsButtonDown(PointerButton.Left) && input.IsKeyDown(Key.Return));
    }

    [Fact]
    public void Typed_text_keeps_printable_characters_only()
    {
        var mapper = new InputMapper();
        var input = new InputState();
        foreach (var c in "a\b\r\t\u001b\u007fé 1\uFEFF") mapper.OnTextInput(c);
        mapper.Apply(input, Mouse(0, 0), new KeyboardState(), CanvasTransform.Identity(), 1280, 720);
        Assert.Equal("aé 1", new string(input.Typed.ToArray()));
    }

    [Fact]
    public void Wheel_turns_become_notches_since_the_last_frame()
    {
        var mapper = new InputMapper();
        var input = new InputState();
        var t = CanvasTransform.Identity();
        mapper.Apply(input, Mouse(10, 10, wheel: 480), new KeyboardState(), t, 1280, 720); // first frame: no history
        Assert.Equal(0f, input.ScrollDelta);
        mapper.Apply(input, Mouse(10, 10, wheel: 720), new KeyboardState(), t, 1280, 720);
        Assert.Equal(2f, input.ScrollDelta);
    }

    private sealed class PointComparer : IEqualityComparer<(float X, float Y)>
    {
        public bool Equals((float X, float Y) a, (float X, float Y) b) => MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f;
        public int GetHashCode((float X, float Y) p) => 0;
    }
}
