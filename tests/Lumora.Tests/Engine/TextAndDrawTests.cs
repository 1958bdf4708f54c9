// Font metrics of the shipped faces, text layout, and the draw commands widgets emit.
namespace Lumora.Tests.Engine;

using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.Text;
using Lumora.Engine.UI;

/// <summary>
/// Checks the way from font files to draw commands: widths and line metrics of the shipped faces,
/// how the font parser refuses bad bytes, and what texts, images, groups and masks put into the
/// draw list. The scene tests create a HeadlessHost before their SceneObjects, which are never
/// handed the host, then set components up and read the result of BuildDrawList. Most expected
/// positions and sizes are worked out from the box and sprite numbers in the same test, so changing
/// one of those means working them out again.
/// </summary>
public class TextAndDrawTests
{
    // DejaVu Sans hhea: ascender 1901, descender -483; advances of "Place your chips" sum to 16712 units
    // regular and 18883 bold (read from hmtx with a separate script).
    [Theory]
    [InlineData(FontStyle.Regular, 24f, 16712 * 24.0 / 2384)]
    [InlineData(FontStyle.Bold, 24f, 18883 * 24.0 / 2384)]
    [InlineData(FontStyle.Regular, 10f, 16712 * 10.0 / 2384)]
    public void Known_string_has_its_font_width(FontStyle style, float size, double expected)
    {
        // A font size spans ascender plus descender, 1901 + 483 = 2384 units, rather than one em.
        // At 24 px the regular string is therefore 16712 * 24 / 2384, about 168.24 px wide, and
        // the line height equals the size.
        var m = TrueTypeMetrics.Shared;
        Assert.Equal(expected, m.Measure("Place your chips", size, style), 3);
        Assert.Equal(size * 1901f / 2384f, m.Ascent(size, style), 4);
        Assert.Equal(size, m.LineHeight(size, style), 4); // line gap 0
        // The 1208 units are checked against the regular face only, so the bold row swaps its
        // style back to regular here.
        Assert.Equal(1208 * size / 2384f, m.Advance(InputField.PasswordChar, size, style == FontStyle.Bold ? FontStyle.Regular : style), 4);
    }

    [Fact]
    public void A_missing_or_broken_font_gives_a_clear_error()
    {
        // The new folder is empty, so loading from it must fail with the name of the face it
        // looked for.
        var dir = Directory.CreateTempSubdirectory("lumora-font");
        try
        {
            var ex = Assert.Throws<FileNotFoundException>(() => TrueTypeMetrics.Load(dir.FullName));
            Assert.Contains("DejaVuSans.ttf", ex.Message);
            var bad = Assert.Throws<InvalidDataException>(() => new TrueTypeFont("junk.ttf", new byte[40]));
            Assert.Contains("junk.ttf", bad.Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Corrupted_font_bytes_parse_or_fail_with_invalid_data_never_otherwise()
    {
        var good = File.ReadAllBytes(Path.Combine(TrueTypeMetrics.DefaultFontFolder, TrueTypeMetrics.RegularFile));
        // The fixed seed gives the same 300 inputs on each run, so a failure can be repeated.
        var rnd = new Random(7);
        for (int round = 0; round < 300; round++)
        {
            byte[] bytes;
            // Rounds 0, 3, 6 and so on, 100 in all, keep only the first 0 to 4095 bytes, so an
            // empty file can come up too.
            if (round % 3 == 0) bytes = good[..rnd.Next(0, 4096)];                    // truncated
            else
            {
                bytes = (byte[])good.Clone();
                // The same place may be hit twice or get its old value back, so a damaged font can
                // still parse.
                for (int k = 0; k < 8; k++) bytes[rnd.Next(0, 1024)] = (byte)rnd.Next(256); // directory and headers hit
            }
            // Parsing successfully is fine as well; an exception of another type, such as an index
            // out of range, gets past the catch and fails the test.
            try { _ = new TrueTypeFont("fuzz.ttf", bytes); }
            catch (InvalidDataException) { }
        }
    }

    [Fact]
    public void Text_wraps_aligns_and_emits_shadow_and_outline_behind_itself()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Status");
        // The box starts at (100, 50) and is 120 wide and 100 high; the expected positions below
        // are worked from these numbers.
        o.Transform.Place(Vector2.Zero, new Vector2(100, 50), new Vector2(120, 100));
        var t = o.AddComponent<Text>();
        t.Value = "Place your chips";
        t.FontSize = 24;
        t.Alignment = TextAnchor.MiddleCenter;
        Assert.Equal(2, t.LineCount);                    // 168 px does not fit 120
        Assert.Equal("Place your", t.GetLine(0));
        Assert.Equal("chips", t.GetLine(1));
        t.ShadowOffset = new Vector2(2, 2);
        t.OutlineWidth = 1;
        t.Color = Color32.White;
        var cmds = host.BuildDrawList().AsSpan().ToArray();
        Assert.Equal(12, cmds.Length);                  // per line: shadow, 4 outline copies, text
        Assert.All(cmds, c => Assert.Equal(DrawKind.Text, c.Kind));
        // Commands 0 to 5 belong to the first line. Its own text comes last, at index 5, so that
        // it covers its shadow at 0 and the outline copies between them.
        Assert.Equal(Color32.White, cmds[5].Color);
        Assert.Equal("Place your", cmds[5].Text);
        var w0 = TrueTypeMetrics.Shared.Measure("Place your", 24, FontStyle.Regular);
        Assert.Equal(100 + (120 - w0) / 2, cmds[5].X, 3);  // centred
        // Two lines take 48 of the 100 px, which leaves 26 above them and puts the first line at Y
        // = 76.
        Assert.Equal(50 + (100 - 48) / 2f, cmds[5].Y, 3);  // two 24 px lines, middle
        Assert.Equal(cmds[5].X + 2, cmds[0].X, 3);

        // Without wrapping the whole string has to fit 120 px on one line, which needs a size of
        // at most 120 * 2384 / 16712, about 17.1 px; MinSize 8 leaves room for that.
        t.BestFit = true;
        t.WordWrap = false;
        t.MinSize = 8;
        Assert.Equal(1, t.LineCount);
        Assert.True(t.UsedFontSize < 24 && TrueTypeMetrics.Shared.Measure(t.Value, t.UsedFontSize, FontStyle.Regular) <= 120);
    }

    /// <summary>Panels parked off the canvas cost no draw commands; anything that may still show keeps them.</summary>
    [Theory]
    [InlineData(1400f, 0f, 0f, false)]    // right of the canvas
    [InlineData(-120f, 300f, 0f, false)]  // left of it (the box is 100 wide)
    [InlineData(200f, 730f, 0f, false)]   // below it
    [InlineData(1250f, 700f, 0f, true)]   // overlaps the bottom-right corner
    [InlineData(1400f, 0f, 30f, true)]    // rotated: kept, its corners are not worked out
    public void Quads_and_texts_wholly_off_the_canvas_are_left_out(float x, float y, float rotation, bool drawn)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Panel");
        root.Transform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(100, 40));
        root.Transform.Rotation = rotation;
        root.AddComponent<Image>().Color = Color32.White;
        var quads = host.BuildDrawList().Count;
        Assert.Equal(drawn ? 1 : 0, quads);

        // A text's line may run past its box: one just left of the canvas still shows its end.
        root.GetComponent<Image>()!.Enabled = false;
        var label = new SceneObject("Label", root);
        label.Transform.Stretch();
        var text = label.AddComponent<Text>();
        text.Value = "A line much longer than its box";
        text.WordWrap = false;
        text.Alignment = TextAnchor.MiddleLeft;
        // At x = -120 the box ends at -20, but the unwrapped line starts at the box's left edge
        // and runs on past 0. The text is therefore drawn although the panel's quad was not.
        Assert.Equal(drawn || x < 0, host.BuildDrawList().Count > 0);
    }

    [Fact]
    public void Sliced_filled_and_grouped_images_resolve_to_quads()
    {
        using var host = new HeadlessHost();
        // Borders of 10 on each side of a 30x30 sprite leave a 10x10 centre, the source rectangle
        // expected for the middle piece.
        var sprite = new Sprite("panel", new RgbaImage(30, 30)) { Border = (10, 10, 10, 10) };
        var root = new SceneObject("Root");
        root.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 100));
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var img = root.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        var cmds = host.BuildDrawList().AsSpan().ToArray();
        Assert.Equal(9, cmds.Length);
        Assert.Equal((10f, 10f), (cmds[0].Width, cmds[0].Height));     // corner kept
        // The borders keep their size, so the centre gets 300 - 20 by 100 - 20.
        Assert.Equal((280f, 80f), (cmds[4].Width, cmds[4].Height));    // centre stretched
        Assert.Equal((10, 10, 10, 10), (cmds[4].SourceX, cmds[4].SourceY, cmds[4].SourceWidth, cmds[4].SourceHeight));
        // A group alpha of 0.5 takes 255 to 127.5, which is stored as 128.
        Assert.All(cmds, c => Assert.Equal(128, c.Color.A));

        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.25f;
        var fill = host.BuildDrawList()[0];
        // A quarter of the 300 px box is 75, while a quarter of the 30 px source is 7.5 and
        // becomes 8 whole pixels.
        Assert.Equal((75f, 8), (fill.Width, fill.SourceWidth));
        img.FillMethod = FillMethod.Radial360;
        var radial = host.BuildDrawList()[0];
        // A radial fill draws from a sprite other than the source, with the source's width of 30
        // kept.
        Assert.NotSame(sprite, radial.Sprite);
        var px = radial.Sprite!.Rasterize();
        Assert.Equal(30, px.Width);
        group.Alpha = 0;
        // A fully transparent group must emit no commands at all, rather than invisible ones.
        Assert.Equal(0, host.BuildDrawList().Count);
    }

    [Fact]
    public void Draw_order_follows_siblings_and_masks_clip_children()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.Transform.Stretch();
        // Red values 1, 2 and 3 mark the object each quad came from, so the order can be read from
        // the colours.
        var back = new SceneObject("Back", canvas); back.AddComponent<Image>().Color = new Color32(1, 0, 0);
        var front = new SceneObject("Front", canvas); front.AddComponent<Image>().Color = new Color32(2, 0, 0);
        front.AddComponent<RectMask>();
        var inner = new SceneObject("Inner", front); inner.AddComponent<Image>().Color = new Color32(3, 0, 0);
        var kinds = host.BuildDrawList().AsSpan().ToArray().Select(c => c.Kind == DrawKind.Quad ? c.Color.R.ToString() : c.Kind.ToString()).ToArray();
        // The mask does not clip the object it sits on: the quad of Front comes before PushClip,
        // and only its child lies between push and pop.
        Assert.Equal(["1", "2", "PushClip", "3", "PopClip"], kinds);
        front.SetAsFirstSibling();
        var first = host.BuildDrawList()[0];
        Assert.Equal(2, first.Color.R);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_frame_allocates_nothing(bool moving)
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.Transform.Stretch();
        for (int i = 0; i < 50; i++)
        {
            var b = new SceneObject("B" + i, canvas);
            b.Transform.Place(Vector2.Zero, new Vector2(i * 20, i * 10), new Vector2(60, 30));
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            var label = new SceneObject("Label", b);
            label.Transform.Stretch();
            var t = label.AddComponent<Text>();
            t.Value = "Seat " + i;
            t.OutlineWidth = 1;
        }
        host.Runtime.Input.Pointer = (30, 15);
        // One list is reused for all frames, because a new one per frame would itself count as an
        // allocation.
        var list = new DrawList();
        void Step(int i)
        {
            if (moving)
            {
                // Everything moves and the pointer crosses buttons: layout, hover and tint work every frame.
                canvas.Transform.AnchoredPosition = new Vector2(i % 2, 0);
                // Button k sits at (20k, 10k) and is 60 by 30, so the pointer steps through the
                // centres of buttons 0 to 9 and then starts over; k = 3 gives (90, 45).
                host.Runtime.Input.Pointer = (30 + (i % 10) * 20, 15 + (i % 10) * 10);
            }
            host.Frame();
            host.Runtime.BuildDrawList(list);
        }
        // These 30 frames are not measured. They take the pointer round its ten stops three times,
        // so buffers and caches filled on first use are paid for before the count starts.
        for (int i = 0; i < 30; i++) Step(i);
        // The counter covers the current thread only, so both readings and the frames between them
        // have to stay on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) Step(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
