// Pointer events through real hit testing, blocking, canvas groups, focus, tab order and typing.
namespace Lumora.Tests.Engine;

using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.UI;

/// <summary>
/// Drives the UI as a user would: each test builds a small tree of scene objects, sends pointer or
/// key input through a HeadlessHost, and reads back component state and listener calls. The host
/// has to exist before any SceneObject is made, since objects are created without naming a runtime
/// and join the current one. Pointer input goes through hit testing on a 1280 by 720 screen, so
/// positions, sizes and sibling order in the setup decide what is hit. Keys go to whatever holds
/// focus.
/// </summary>
public class InputTests
{
    /// <summary>
    /// Places the object at pos, measured from the parent's corner because the anchor is zero, and
    /// gives it an Image along with the Button. Both the object and the button are returned, as
    /// some tests attach probes to the first and others listen on the second.
    /// </summary>
    private static (SceneObject Obj, Button Button) MakeButton(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Place(Vector2.Zero, pos, size);
        o.AddComponent<Image>();
        return (o, o.AddComponent<Button>());
    }

    [Fact]
    public void Click_reaches_the_topmost_target_and_a_blocker_stops_it()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.Transform.Stretch();
        // The tile covers x 100 to 300 and y 100 to 200, so its centre is (200, 150), the point
        // probed further down.
        var (_, tile) = MakeButton(canvas, "Tile18", new(100, 100), new(200, 100));
        int left = 0, right = 0;
        tile.OnClick.AddListener(() => left++);
        tile.OnRightClick.AddListener(() => right++);
        host.Click("Canvas/Tile18");
        host.Click("Canvas/Tile18", PointerButton.Right);
        Assert.Equal((1, 1), (left, right));

        // Being added after the tile and stretched over the canvas, the blocker lies on top of it.
        // Naming the tile by path does not get round hit testing, so the next click leaves the
        // count at 1.
        var blocker = new SceneObject("Blocker", canvas);
        blocker.Transform.Stretch();
        blocker.AddComponent<InputBlocker>();
        host.Click("Canvas/Tile18");
        Assert.Equal(1, left);
        Assert.Equal(blocker, host.ObjectAt(new Vector2(200, 150)));

        // A canvas group that does not block lets the pointer through; a non-interactable one mutes buttons.
        var group = blocker.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        host.Click("Canvas/Tile18");
        Assert.Equal(2, left);
        // The group sits on the canvas, an ancestor of the tile, so the setting reaches the button
        // from above. The click count stays at 2 and the button reports itself disabled.
        canvas.AddComponent<CanvasGroup>().Interactable = false;
        host.Click("Canvas/Tile18");
        Assert.Equal(2, left);
        Assert.Equal(SelectionState.Disabled, tile.State);
    }

    [Fact]
    public void Enter_exit_and_press_release_over_different_objects()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        var (a, _) = MakeButton(canvas, "A", new(0, 0), new(100, 100));
        var (b, bButton) = MakeButton(canvas, "B", new(200, 0), new(100, 100));
        var pa = a.AddComponent<PointerProbe>();
        var pb = b.AddComponent<PointerProbe>();
        int clicks = 0;
        bButton.OnClick.AddListener(() => clicks++);
        host.Hover("Canvas/A");
        Assert.Equal((1, 0), (pa.Enters, pa.Exits));
        Assert.Equal(SelectionState.Highlighted, a.GetComponent<Button>()!.State);
        host.Hover("Canvas/B");
        // Moving straight from A to B gives A its exit and B its enter, with no second enter on A.
        Assert.Equal((1, 1, 1), (pa.Enters, pa.Exits, pb.Enters));
        // Press on B, release over A: no click anywhere.
        host.Runtime.Input.SetButton(PointerButton.Left, true);
        // A frame runs after each button change so that press and release are handled separately,
        // the press while the pointer is still over B.
        host.Frame();
        // (50, 50) is the middle of A, which spans 0 to 100 on both axes.
        host.MovePointer(new Vector2(50, 50));
        host.Runtime.Input.SetButton(PointerButton.Left, false);
        host.Frame();
        Assert.Equal(0, clicks);
        Assert.Equal(0, pa.LeftClicks + pb.LeftClicks);
    }

    [Fact]
    public void Rotated_and_scaled_objects_are_hit_by_their_true_shape()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Bar");
        o.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20)); // centred on the canvas
        // Turned by 90 degrees, the 200 by 20 bar stands upright around (640, 360): x 630 to 650,
        // y 260 to 460.
        o.Transform.Rotation = 90;
        o.AddComponent<Image>();
        host.AdvanceFrames(1);
        // 90 px along the vertical is inside the half length of 100; the same distance sideways is
        // far beyond the half width of 10. An unrotated rectangle would give the opposite answers.
        Assert.Equal(o, host.ObjectAt(new Vector2(640, 360 + 90)));
        Assert.Null(host.ObjectAt(new Vector2(640 + 90, 360)));
        // Scale acts on the bar's own x axis, which now runs vertically, so its half length drops
        // from 100 to 50. The offset of 90 then misses and 40 still hits.
        o.Transform.LocalScale = new Vector2(0.5f, 1);
        host.AdvanceFrames(1);
        Assert.Null(host.ObjectAt(new Vector2(640, 360 + 90)));
        Assert.Equal(o, host.ObjectAt(new Vector2(640, 360 + 40)));
    }

    [Fact]
    public void Tab_moves_focus_in_the_order_set_and_typing_goes_to_the_focused_field()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        // Builds a field from an Image, an InputField and a child Text that displays its content;
        // the caller chooses the tab index and the height on screen.
        InputField Field(string name, int tab, float y)
        {
            var o = new SceneObject(name, canvas);
            o.Transform.Place(Vector2.Zero, new Vector2(10, y), new Vector2(300, 40));
            o.AddComponent<Image>();
            var textObj = new SceneObject("Text", o);
            textObj.Transform.Stretch();
            var f = o.AddComponent<InputField>();
            f.TextComponent = textObj.AddComponent<Text>();
            f.TabIndex = tab;
            return f;
        }
        // Password is created before User but has the higher index, so creation order and tab
        // order disagree and the test can tell which one is followed.
        var pass = Field("Password", 2, 100);
        var user = Field("User", 1, 50);
        var submit = MakeButton(canvas, "Login", new(10, 200), new(100, 40)).Button;
        submit.TabIndex = 3;
        pass.ContentType = ContentType.Password;
        pass.CharacterLimit = 6;
        string? submitted = null, ended = null;
        pass.OnSubmit.AddListener(v => submitted = v);
        user.OnEndEdit.AddListener(v => ended = v);

        host.Type("Canvas/User", "demo");
        Assert.Equal("demo", user.Value);
        host.Press(Key.Tab);
        Assert.True(pass.IsFocused);
        Assert.Equal("demo", ended);              // leaving the field ends its edit
        // Without a path, typing goes to the field holding focus, which the Tab press has just
        // moved to Password.
        host.Type("secret!!");
        Assert.Equal("secret", pass.Value);       // limit 6
        // Value keeps the real characters while the Text component shows one bullet for each.
        Assert.Equal("••••••", pass.TextComponent!.Value);
        host.Press(Key.Backspace);
        Assert.Equal("secre", pass.Value);
        host.Press(Key.Tab);
        Assert.True(submit.IsFocused);
        host.Press(Key.Tab);                       // wraps around
        Assert.True(user.IsFocused);
        // Login is the last of the three indexes, so stepping back from User, the first, wraps the
        // other way.
        host.Press(Key.Tab, Key.LeftShift);        // backwards
        Assert.True(submit.IsFocused);
        host.Press(Key.Tab, Key.LeftShift);
        Assert.True(pass.IsFocused);
        // Return hands the current value, shortened by the Backspace, to OnSubmit and leaves
        // nothing focused.
        host.Press(Key.Return);
        Assert.Equal("secre", submitted);
        Assert.Null(host.Runtime.Events.Focused);
    }

    [Fact]
    public void Input_field_edits_at_the_caret_and_filters_by_content_type()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("F");
        o.Transform.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(300, 40));
        o.AddComponent<Image>();
        var f = o.AddComponent<InputField>();
        f.TextComponent = new SceneObject("T", o).AddComponent<Text>();
        f.ContentType = ContentType.IntegerNumber;
        var changes = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        // The letter is refused by the integer filter and raises no change, so the change list
        // goes from "12" straight to "123".
        host.Type("F", "12a3");
        Assert.Equal("123", f.Value);
        // The caret stands after the 3; two steps left put it between 1 and 2, where the 9 goes
        // in.
        host.Press(Key.Left);
        host.Press(Key.Left);
        host.Type("9");
        Assert.Equal("1923", f.Value);
        host.Press(Key.End);
        // From the end of "1923", two shifted steps select the last two characters, and Delete
        // then removes both as one change.
        host.Press(Key.Left, Key.LeftShift);
        host.Press(Key.Left, Key.LeftShift);
        Assert.Equal("23", f.SelectedText);
        host.Press(Key.Delete);
        Assert.Equal("19", f.Value);
        // With everything selected, the minus sign replaces "19" in a single change, with no empty
        // value reported in between. A lone "-" is accepted as the start of a negative number.
        host.Press(Key.A, Key.LeftControl);
        host.Type("-5");
        Assert.Equal("-5", f.Value);
        Assert.Equal(["1", "12", "123", "1923", "19", "-", "-5"], changes);
        f.Value = "x7";  // code sets are filtered too
        Assert.Equal("7", f.Value);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_sliders_follow_the_pointer()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.Transform.Stretch();
        var group = canvas.AddComponent<ToggleGroup>();
        Toggle MakeToggle(string name, float x)
        {
            var o = new SceneObject(name, canvas);
            o.Transform.Place(Vector2.Zero, new Vector2(x, 0), new Vector2(50, 50));
            o.AddComponent<Image>();
            var t = o.AddComponent<Toggle>();
            // Both toggles share one group, and that link is what turns T1 off when T2 is clicked.
            t.Group = group;
            return t;
        }
        var t1 = MakeToggle("T1", 0);
        var t2 = MakeToggle("T2", 100);
        t1.IsOn = true;
        host.Click("Canvas/T2");
        Assert.True(t2.IsOn);
        Assert.False(t1.IsOn);
        host.Click("Canvas/T2");                   // switching the only one off is not allowed
        Assert.True(t2.IsOn);

        var so = new SceneObject("Slider", canvas);
        so.Transform.Place(Vector2.Zero, new Vector2(0, 200), new Vector2(200, 20));
        so.AddComponent<Image>();
        var slider = so.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        host.ClickAt(new Vector2(150, 210));
        Assert.Equal(8, slider.Value);             // 0.75 of 10, rounded
        // The slider is 200 px wide from x 0, so releasing at 20 gives a tenth of the range: 0.1
        // of 10 is 1.
        host.Drag(new Vector2(150, 210), new Vector2(20, 210));
        Assert.Equal(1, slider.Value);
    }

    [Fact]
    public void Scroll_view_moves_its_content_with_the_wheel_within_bounds_and_clips_hits()
    {
        using var host = new HeadlessHost();
        var view = new SceneObject("View");
        view.Transform.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(200, 100));
        view.AddComponent<Image>();
        var content = new SceneObject("Content", view);
        // The anchors stretch the content across the view's width and fix its height at 400. With
        // a view 100 high, that leaves 300 px to scroll.
        content.Transform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(0, 400));
        var row = new SceneObject("Row9", content);
        row.Transform.Place(Vector2.Zero, new Vector2(0, 300), new Vector2(200, 50));
        row.AddComponent<Image>();
        var sr = view.AddComponent<ScrollRect>();
        sr.Content = content.Transform;
        host.AdvanceFrames(1);
        // The content has no Image of its own and the row starts at y 300, so the view's image
        // takes the hit here.
        Assert.Equal(view, host.ObjectAt(new Vector2(100, 50)));
        Assert.Null(host.ObjectAt(new Vector2(100, 310)));       // row is outside the clip
        host.Scroll("View", -5);                                   // 150 px down
        Assert.Equal(-150, content.Transform.AnchoredPosition.Y);
        // Five notches moved 150 px, so fifty would ask for 1500 more; the offset stops at 300,
        // content height less view height.
        host.Scroll("View", -50);
        Assert.Equal(-300, content.Transform.AnchoredPosition.Y);  // clamped at the end
        // The row's top at 300 has moved to 0, so it now fills y 0 to 50 inside the view.
        Assert.Equal(row, host.ObjectAt(new Vector2(100, 10)));
        Assert.Equal(1f, sr.NormalizedPosition.Y, 3);
    }
}
