/*
 * Tests partial repainting at three levels. Small draw lists go through FrameCache.Changed, which
 * fills a RepaintRegions with the places that differ, and the tests ask which bounds those regions
 * cover or touch. CommandBounds and RepaintRegions are then checked on their own, for turned
 * shapes and for random rectangles. The last test runs the program twice on the same scene, once
 * with --whole-frames, and compares the two pictures.
 */
using Lumora.Desktop.Hosting;
using Lumora.Desktop.Rendering;
using Lumora.Desktop.Scenes;
using Lumora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Lumora.Tests.Desktop;

/// <summary>
/// Drawing a frame again only where its draw list changed: where the changes are found, and that the picture so
/// made is the picture of a whole frame, pixel for pixel, through the real program.
/// </summary>
public sealed class RepaintTests
{
    private static readonly CanvasTransform OneToOne = CanvasTransform.Identity();
    private static readonly Rectangle Whole = new(0, 0, CanvasTransform.ReferenceWidth, CanvasTransform.ReferenceHeight);

    /// <summary>
    /// The origin is the quad's own top-left corner, so a rotation turns it about that corner and
    /// not its centre.
    /// </summary>
    private static DrawCommand Quad(float x, float y, float w = 50, float h = 50, float rotation = 0) =>
        new() { Kind = DrawKind.Quad, X = x, Y = y, Width = w, Height = h, Rotation = rotation, OriginX = x, OriginY = y, Color = Color32.White };

    /// <summary>
    /// Width depends only on the text's length, so "12" and "11" have the same 20 by 20 bounds and
    /// differ in content alone.
    /// </summary>
    private static DrawCommand Label(float x, float y, string text) =>
        new() { Kind = DrawKind.Text, X = x, Y = y, Width = 10 * text.Length, Height = 20, Color = Color32.White, Text = text, FontSize = 20 };

    private static DrawCommand Clip(float x, float y, DrawKind kind = DrawKind.PushClip) => new() { Kind = kind, X = x, Y = y, Width = 200, Height = 100 };

    private static DrawList List(params DrawCommand[] commands)
    {
        var list = new DrawList();
        foreach (var c in commands) list.Add(in c);
        return list;
    }

    /// <summary>
    /// Uses the reference-size canvas at scale one, so command coordinates and region pixels can be
    /// compared directly.
    /// </summary>
    private static RepaintRegions Changes(DrawList before, DrawList after)
    {
        var regions = new RepaintRegions();
        FrameCache.Changed(before, after, OneToOne, Whole, regions);
        return regions;
    }

    /// <summary>
    /// One held rectangle must contain all of r; an r covered only by two neighbours together
    /// counts as not covered.
    /// </summary>
    private static bool Covered(RepaintRegions regions, Rectangle r)
    {
        foreach (var held in regions.Rects) if (held.Contains(r)) return true;
        return false;
    }

    /// <summary>
    /// A single shared pixel is enough, which makes a negated Touched stricter than a negated
    /// Covered.
    /// </summary>
    private static bool Touched(RepaintRegions regions, Rectangle r)
    {
        foreach (var held in regions.Rects) if (held.Intersects(r)) return true;
        return false;
    }

    private static Rectangle Bound(DrawCommand c) => CommandBounds.Of(in c, OneToOne);

    [Fact]
    public void Changes_are_found_where_they_are_and_nowhere_else()
    {
        var still = Quad(600, 300);
        var before = List(Quad(0, 0, 1280, 720), still, Quad(100, 100), Label(900, 600, "12"), Quad(1100, 50));
        // The second list is built afresh from equal values, so commands must be compared by
        // content for the count to be zero.
        Assert.Equal(0, Changes(before, List(Quad(0, 0, 1280, 720), still, Quad(100, 100), Label(900, 600, "12"), Quad(1100, 50))).Count);

        // A quad moved and a label's text changed: both old and new places, not the still quad between them.
        var after = List(Quad(0, 0, 1280, 720), still, Quad(130, 100), Label(900, 600, "11"), Quad(1100, 50));
        var moved = Changes(before, after);
        Assert.False(moved.Whole);
        Assert.True(Covered(moved, Bound(Quad(100, 100))) && Covered(moved, Bound(Quad(130, 100))), "the moved quad");
        // The old label's bounds serve for the new one too, as both texts have two characters.
        Assert.True(Covered(moved, Bound(Label(900, 600, "12"))), "the changed label");
        Assert.False(Touched(moved, Bound(still)), "the still quad is drawn again");

        // Something shown in the middle, and a later command changed too: the shown one and the changed one only.
        var shown = List(Quad(0, 0, 1280, 720), still, Quad(400, 500), Quad(100, 100), Label(900, 600, "11"), Quad(1100, 50));
        // The extra quad moves each later command one place down the list. A comparison by index
        // alone would report the quads at (100,100) and (1100,50) as changed, though they only
        // shifted.
        var added = Changes(before, shown);
        Assert.False(added.Whole);
        Assert.True(Covered(added, Bound(Quad(400, 500))) && Covered(added, Bound(Label(900, 600, "12"))));
        Assert.False(Touched(added, Bound(Quad(100, 100))) || Touched(added, Bound(Quad(1100, 50))), "unchanged commands after the shown one");
        // ... and hidden again.
        Assert.True(Covered(Changes(shown, after), Bound(Quad(400, 500))));
    }

    [Fact]
    public void A_clip_change_or_a_change_over_most_of_the_window_draws_it_whole()
    {
        var inClip = List(Clip(10, 10), Quad(20, 20), Clip(0, 0, DrawKind.PopClip));
        // The quad is the same in both lists, but moving the clip by 2 pixels can change what
        // shows of anything inside it, so the whole window is drawn.
        Assert.True(Changes(inClip, List(Clip(12, 10), Quad(20, 20), Clip(0, 0, DrawKind.PopClip))).Whole);
        Assert.True(Changes(List(Quad(20, 20)), inClip).Whole, "a clip shown");
        Assert.False(Changes(inClip, List(Clip(10, 10), Quad(25, 20), Clip(0, 0, DrawKind.PopClip))).Whole, "a move inside a clip");
        // Old and new place together span 1005 by 600, or 603,000 of the window's 921,600 pixels:
        // about 65 percent, which is enough for a whole redraw.
        Assert.True(Changes(List(Quad(0, 0, 1000, 600)), List(Quad(5, 0, 1000, 600))).Whole);
    }

    [Fact]
    public void A_turned_command_is_bounded_by_the_circle_its_corners_sweep()
    {
        var turned = Quad(600, 300, 200, 40, rotation: 1.2f);
        var b = Bound(turned);
        // Every corner of the rectangle, turned either way about its origin, lies inside.
        foreach (var sign in new[] { 1f, -1f })
        foreach (var (dx, dy) in new[] { (0f, 0f), (200f, 0f), (0f, 40f), (200f, 40f) })
        {
            // Both signs are tried so that the bound holds whichever way the angle is taken. For
            // corner (200,0) the cosine is about 0.36 and the sine about 0.93, which gives
            // (672,486) one way and (672,113) the other.
            float c = MathF.Cos(sign * 1.2f), s = MathF.Sin(sign * 1.2f);
            var p = new Point((int)(600 + dx * c - dy * s), (int)(300 + dx * s + dy * c));
            Assert.True(b.Contains(p), $"corner ({dx},{dy}) turned {sign * 1.2f} at {p} is outside {b}");
        }
        // A NaN position cannot be bounded, so it must count as everything; a quad without width
        // covers nothing and gets the empty rectangle.
        Assert.Equal(CommandBounds.Everything, Bound(Quad(float.NaN, 0)));
        Assert.Equal(Rectangle.Empty, Bound(Quad(10, 10, 0, 10)));
    }

    [Fact]
    public void Regions_hold_every_bound_added_and_never_overlap()
    {
        // The fixed seed makes a failing round repeatable.
        var random = new Random(11);
        for (int round = 0; round < 300; round++)
        {
            var regions = new RepaintRegions();
            regions.Clear(Whole);
            var added = new List<Rectangle>();
            for (int i = random.Next(1, 14); i > 0; i--)
            {
                // Positions may lie partly or fully outside the window, to exercise clipping to
                // it.
                var r = new Rectangle(random.Next(-100, 1300), random.Next(-100, 740), random.Next(1, 300), random.Next(1, 200));
                regions.Add(r);
                // Only the part inside the window has to be held, so that is what is remembered
                // for the check.
                added.Add(Rectangle.Intersect(r, Whole));
            }
            // Between 1 and 13 rectangles were added. The count may be zero when all of them fell
            // outside the window, and must stay within the cap however many were added.
            Assert.InRange(regions.Count, 0, RepaintRegions.MaxRegions);
            // Rectangles that missed the window are empty after the intersection and are left out.
            foreach (var r in added.Where(r => r.Width > 0 && r.Height > 0)) Assert.True(Covered(regions, r), $"round {round}: {r} is not held");
            var rects = regions.Rects.ToArray();
            // Each pair is compared once; an overlap would mean the same pixels belong to two
            // regions.
            for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].Intersects(rects[j]), $"round {round}: {rects[i]} overlaps {rects[j]}");
        }
    }

    [Fact]
    public void Drawing_only_the_changes_gives_the_picture_of_whole_frames()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"lumora-repaint-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null };
            (string Stdout, PngImage Image) Shoot(string name, params string[] extra)
            {
                var path = Path.Combine(dir, name + ".png");
                // Both runs use the same scene and stop after 45 frames, so their last frames show
                // the same moment and can be compared.
                var (code, stdout, stderr) = DesktopProcess.Run(["--test-scene", MotionScene.SceneName, "--screenshot", path, "--frames", "45", .. extra], noDisplay);
                Assert.True(code == 0, $"exit {code}: {stdout}\n{stderr}");
                return (stdout, new PngImage(path));
            }
            var changes = Shoot("changes");
            var whole = Shoot("whole", "--whole-frames");
            // Shows that the reference run really drew each frame whole; otherwise two partial
            // runs might be compared with each other.
            Assert.Contains(DesktopHost.ScreenshotLinePrefix + "45 frames, 45 drawn whole,", whole.Stdout);
            // Most frames of the changes-only run drew only their changes, so the comparison covers that drawing.
            var line = changes.Stdout.Split('\n').Single(l => l.StartsWith(DesktopHost.ScreenshotLinePrefix, StringComparison.Ordinal));
            // The second comma-separated part reads like "3 drawn whole", and its first word is
            // the number.
            int drawnWhole = int.Parse(line.Split(", ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            // At most 5 of 45 whole frames leaves at least 40 that drew less than the window.
            Assert.True(drawnWhole <= 5, line);

            // Counts exact mismatches with no tolerance, and goes on after the first so that the
            // failure tells how many there are.
            int differing = 0;
            for (int y = 0; y < whole.Image.Height; y++)
            for (int x = 0; x < whole.Image.Width; x++)
                if (whole.Image[x, y] != changes.Image[x, y]) differing++;
            Assert.True(differing == 0, $"{differing} pixels differ between drawing the changes and drawing whole frames");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
