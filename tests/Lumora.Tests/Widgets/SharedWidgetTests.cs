// The win dialog, the chip-selector base and the bet-grid labellers.
using System.Numerics;
using Corvex;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.UI;

namespace Lumora.Tests.Widgets;

/// <summary>
/// Covers small shared widgets on a headless host: the win dialog, pointer events on a chip button,
/// the numbering of bet-grid cells, a label that copies its parent's name, and a growing object.
/// Each test creates its own host, hangs objects under a canvas from the Canvas helper and steps
/// time by hand, so nothing carries over between tests. Texts come mostly from TextOn, often with a
/// marker value that shows whether the widget wrote to them. Components get their fields before the
/// host advances or the grid is activated, because that is when they act on them.
/// </summary>
public sealed class SharedWidgetTests
{
    /// <summary>
    /// The root must keep the name "Canvas", since the tests look objects up by paths such as
    /// "Canvas/Chip".
    /// </summary>
    private static SceneObject Canvas(HeadlessHost host)
    {
        var canvas = new SceneObject(host.Runtime, "Canvas");
        canvas.Transform.Stretch();
        return canvas;
    }

    /// <summary>
    /// The text sits on a child object of its own, so renaming or toggling the parent leaves the
    /// label object's name alone.
    /// </summary>
    private static Text TextOn(SceneObject parent, string name, string value = "")
    {
        var text = new SceneObject(name, parent).AddComponent<Text>();
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Four values go to a dialog that was given only three texts, so the value without a text has
    /// to be skipped without an error. The triple text starts as "old" to show that an empty string
    /// overwrites it rather than being ignored.
    /// </summary>
    [Fact]
    public void The_win_dialog_fills_the_texts_it_has_and_closes_back_to_its_natural_size()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("WinDialog", Canvas(host));
        var dialog = root.AddComponent<WinDialog>();
        dialog.winTxt = TextOn(root, "Total");
        dialog.winSingleTxt = TextOn(root, "Single");
        dialog.winTripleTxt = TextOn(root, "Triple", "old");
        host.AdvanceFrames(1);

        // The card wheel game passes zero part wins and an empty triple text.
        dialog.SetWinData("500", "0", "0", "");
        Assert.Equal(["500", "0", ""], new[] { dialog.winTxt.Value, dialog.winSingleTxt.Value, dialog.winTripleTxt.Value });

        dialog.EnableDialog(true);
        // The dialog is shrunk by hand, so a scale of one after DisableDia can only come from the
        // closing call.
        root.Transform.LocalScale = new Vector2(0.2f, 0.2f);
        Assert.True(root.ActiveSelf);
        dialog.DisableDia();
        Assert.False(root.ActiveSelf);
        Assert.Equal(Vector2.One, root.Transform.LocalScale);
        dialog.EnableDialog(true);
        Assert.True(root.ActiveSelf);
    }

    /// <summary>
    /// Records the order of the events after passing each on to the base, so the base behaviour
    /// stays in play.
    /// </summary>
    private sealed class RecordingChip : HandCursorButton
    {
        public readonly List<string> Calls = [];
        public override void OnPointerEnter(PointerEventData eventData) { base.OnPointerEnter(eventData); Calls.Add("enter"); }
        public override void OnPointerExit(PointerEventData eventData) { base.OnPointerExit(eventData); Calls.Add("exit"); }
    }

    [Fact]
    public void A_chip_selector_hears_pointer_enter_and_exit_through_the_base()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(host);
        var chipObject = new SceneObject("Chip", canvas);
        chipObject.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        chipObject.AddComponent<Image>();
        var chip = chipObject.AddComponent<RecordingChip>();
        host.AdvanceFrames(1);

        host.Hover("Canvas/Chip");
        host.AdvanceFrames(1);
        // This point lies outside the 100 by 100 chip in the middle of the canvas, so the move
        // ends the hover and must raise exit.
        host.MovePointer(new Vector2(5, 5));
        host.AdvanceFrames(1);
        Assert.Equal(["enter", "exit"], chip.Calls);
    }

    /// <summary>
    /// Numbers below ten take the first prefix and those from ten up the second: with "00" and "0",
    /// 9 becomes "009" and 10 becomes "010". StartNumber counts on with each cell, so it ends at
    /// start plus cells, as in 8 + 4 = 12.
    /// </summary>
    [Theory]
    [InlineData(8, "0", "", 4, new[] { "08", "09", "10", "11" }, 12)]
    [InlineData(0, "0", "", 100, new[] { "00", "09", "10", "99" }, 100)]
    [InlineData(0, "00", "0", 100, new[] { "000", "009", "010", "099" }, 100)]
    [InlineData(100, "", "", 100, new[] { "100", "109", "110", "199" }, 200)]
    [InlineData(0, "", "", 10, new[] { "0", "1", "8", "9" }, 10)]
    public void NumberUpdate_names_and_labels_the_cells_in_child_order(int start, string prefix, string prefix2, int cells, string[] someNames, int after)
    {
        using var host = new HeadlessHost();
        var grid = new SceneObject("Container", Canvas(host));
        // The grid stays inactive while it is filled, so the labeller does its numbering only once
        // all cells and all three fields are in place.
        grid.SetActive(false);
        for (var i = 0; i < cells; i++) TextOn(new SceneObject("Cell", grid), "Label", "?");
        var labeller = grid.AddComponent<NumberUpdate>();
        labeller.StartNumber = start;
        labeller.attachNumber = prefix;
        labeller.attachNumber2 = prefix2;
        grid.SetActive(true);

        var names = grid.Children.Select(c => c.Name).ToList();
        // All cells start out as "Cell", so this many distinct names means that each one was
        // renamed and none twice alike.
        Assert.Equal(cells, names.Distinct().Count());
        Assert.All(someNames, n => Assert.Contains(n, names));
        Assert.Equal(after, labeller.StartNumber);
        var first = grid.GetChild(0).GetComponentInChildren<Text>(includeInactive: true)!;
        Assert.Equal(names[0], first.Value);
        Assert.Equal((TextAnchor.MiddleCenter, 18f, Color32.Black), (first.Alignment, first.FontSize, first.Color));
        // A path lookup by the new name must work too, not just reading it from the child list.
        Assert.NotNull(host.Runtime.Find("Canvas/Container/" + someNames[^1]));

        // Switching the grid off and on must not number it again; a second pass would push
        // StartNumber further by the number of cells.
        grid.SetActive(false);
        grid.SetActive(true);
        Assert.Equal(after, labeller.StartNumber);
    }

    /// <summary>
    /// Starting at 9 puts one cell below ten and two above. With a null second prefix the last two
    /// are still renamed, to "10" and "11", but their labels keep the "?" they began with.
    /// </summary>
    [Fact]
    public void NumberUpdate_without_a_second_prefix_names_big_numbers_bare_and_leaves_their_labels()
    {
        using var host = new HeadlessHost();
        var grid = new SceneObject("Container", Canvas(host));
        grid.SetActive(false);
        var labels = Enumerable.Range(0, 3).Select(_ => TextOn(new SceneObject("Cell", grid), "Label", "?")).ToList();
        var labeller = grid.AddComponent<NumberUpdate>();
        labeller.StartNumber = 9;
        labeller.attachNumber = "A";
        labeller.attachNumber2 = null;
        grid.SetActive(true);
        Assert.Equal(["A9", "10", "11"], grid.Children.Select(c => c.Name));
        Assert.Equal(["A9", "?", "?"], labels.Select(l => l.Value));
    }

    [Fact]
    public void A_cell_label_shows_its_parents_name_after_half_a_second_and_Result_grows_towards_ten()
    {
        using var host = new HeadlessHost();
        var cell = new SceneObject("407", Canvas(host));
        var labelObject = new SceneObject("Label", cell);
        var text = labelObject.AddComponent<Text>();
        labelObject.AddComponent<valueTxtUpdate>();
        var grow = new SceneObject("Grow", cell).AddComponent(new Result { startScale = true, scaleStep = 0.5f });

        // The checks at 0.4 s and 0.6 s bracket the half-second delay.
        host.AdvanceSeconds(0.4);
        Assert.Equal("", text.Value);
        host.AdvanceSeconds(0.2);
        Assert.Equal("407", text.Value);

        Assert.InRange(grow.Transform.LocalScale.X, 9.9f, 10f);
        // With startScale off, a scale set from outside has to survive further frames; otherwise
        // Result would pull it back towards ten.
        grow.startScale = false;
        grow.Transform.LocalScale = Vector2.One;
        host.AdvanceFrames(5);
        Assert.Equal(Vector2.One, grow.Transform.LocalScale);
    }
}
