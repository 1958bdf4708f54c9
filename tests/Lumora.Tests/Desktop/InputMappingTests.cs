using Lumora.Desktop.Input;
using Lumora.Desktop.Rendering;
using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.UI;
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

    private const int SdlScancode = 1 << 30;

    [Theory]
    [InlineData('\r', Key.Return)]
    [InlineData(SdlScancode | 88, Key.Return)]   // keypad Enter
    [InlineData('\b', Key.Backspace)]
    [InlineData(127, Key.Delete)]
    [InlineData('q', Key.Q)]
    [InlineData('7', Key.D7)]
    [InlineData(SdlScancode | 96, Key.D8)]       // keypad 8
    [InlineData(SdlScancode | 98, Key.D0)]       // keypad 0
    [InlineData(SdlScancode | 80, Key.Left)]
    [InlineData(SdlScancode | 77, Key.End)]
    [InlineData(SdlScancode | 69, Key.F12)]
    [InlineData(SdlScancode | 229, Key.RightShift)]
    [InlineData(SdlScancode | 57, Key.None)]     // caps lock
    [InlineData('Q', Key.None)]                  // SDL codes letters in lower case only
    public void Window_system_key_codes_map_to_engine_keys(int code, Key to) => Assert.Equal(to, KeyMap.FromSdl(code));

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

    /// <summary>
    /// Every press and release reaches the engine for at least a frame, in order, however many fall between two
    /// frames: a click over before the frame samples it, and a release and a new press in one slow frame.
    /// </summary>
    [Fact]
    public void Each_press_and_release_between_frames_is_seen_for_a_frame_in_order()
    {
        var mapper = new InputMapper();
        var input = new InputState();
        var t = CanvasTransform.Identity();
        var up = Mouse(10, 10);
        var none = new KeyboardState();
        // One slow frame held a whole click, then the next click's press; the key was struck twice.
        mapper.OnButton(PointerButton.Left, true, 700, 30);
        mapper.OnButton(PointerButton.Left, false, 700, 30);
        mapper.OnButton(PointerButton.Left, true, 10, 10);
        mapper.OnKey(XKeys.Enter, true);
        mapper.OnKey(XKeys.Enter, true);    // auto-repeat adds nothing
        mapper.OnKey(XKeys.Enter, false);
        mapper.OnKey(XKeys.Enter, true);
        mapper.OnKey(XKeys.Enter, false);
        mapper.OnKey(XKeys.CapsLock, true); // not an engine key: ignored
        var seen = new List<(bool Button, bool Key, float X)>();
        for (int frame = 0; frame < 5; frame++)
        {
            mapper.Apply(input, Mouse(10, 10, left: true), none, t, 1280, 720);
            seen.Add((input.IsButtonDown(PointerButton.Left), input.IsKeyDown(Key.Return), input.Pointer!.Value.X));
        }
        // The button's level is down all along (the second press is held); the key's level is up. The first click
        // is seen where it was made, though the pointer had moved on by then.
        Assert.Equal([(true, true, 700.5f), (false, false, 700.5f), (true, true, 10.5f), (true, false, 10.5f), (true, false, 10.5f)], seen);
        Assert.False(input.IsButtonDown(PointerButton.Right));

        // With nothing kept, levels rule.
        mapper.Apply(input, up, new KeyboardState(XKeys.Enter), t, 1280, 720);
        Assert.False(input.IsButtonDown(PointerButton.Left));
        Assert.True(input.IsKeyDown(Key.Return));

        // A flood of changes keeps only the latest few, so input never lags far behind.
        for (int i = 0; i < 50; i++) mapper.OnButton(PointerButton.Right, i % 2 == 0, 10, 10);
        for (int frame = 0; frame < InputMapper.MaxPendingChanges; frame++) mapper.Apply(input, up, none, t, 1280, 720);
        mapper.OnButton(PointerButton.Right, true, 10, 10);
        mapper.Apply(input, up, none, t, 1280, 720);
        Assert.True(input.IsButtonDown(PointerButton.Right), "the newest change comes right after the kept ones");
    }

    /// <summary>
    /// A player clicks the name field, types (mending a slip with Backspace), clicks the password field, types and
    /// presses Return, all within one slow frame: the engine sees it all in that order, so each text lands in the
    /// field clicked before it and the form is sent with both.
    /// </summary>
    [Fact]
    public void Clicks_keys_and_text_of_one_slow_frame_reach_the_fields_in_the_order_they_happened()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        InputField Field(string name, float y)
        {
            var o = new SceneObject(name, canvas);
            o.Transform.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, y), new System.Numerics.Vector2(300, 40));
            o.AddComponent<Image>();
            var f = o.AddComponent<InputField>();
            f.TextComponent = new SceneObject("Text", o).AddComponent<Text>();
            return f;
        }
        var user = Field("User", 100);
        var pass = Field("Password", 200);
        string? sent = null;
        pass.OnSubmit.AddListener(v => sent = user.Value + "/" + v);
        host.AdvanceFrames(1);

        var mapper = new InputMapper();
        void ClickOn(InputField f)
        {
            System.Numerics.Vector2 c;
            using (host.Runtime.Enter()) c = f.Transform.WorldCenter;
            mapper.OnButton(PointerButton.Left, true, (int)c.X, (int)c.Y);
            mapper.OnButton(PointerButton.Left, false, (int)c.X, (int)c.Y);
        }
        void Strike(Key k) { mapper.OnKey(k, true); mapper.OnKey(k, false); }
        ClickOn(user);
        mapper.OnTextInput("demx");
        Strike(Key.Backspace);
        mapper.OnTextInput("o");
        ClickOn(pass);
        mapper.OnTextInput("pw");
        Strike(Key.Return);

        // The pointer's level has moved away and the button is up by the time the frames run.
        for (int frame = 0; frame < 12; frame++)
        {
            mapper.Apply(host.Runtime.Input, Mouse(900, 600), new KeyboardState(), CanvasTransform.Identity(), 1280, 720);
            host.Frame();
        }
        Assert.Equal("demo", user.Value);
        Assert.Equal("demo/pw", sent);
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
