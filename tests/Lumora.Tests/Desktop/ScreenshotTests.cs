using Lumora.Desktop.Rendering;
using Lumora.Engine.Rendering;
using Lumora.Engine.Text;
using S = Lumora.Desktop.Scenes.ShapesScene;

namespace Lumora.Tests.Desktop;

/// <summary>
/// Renders the shapes scene with the real program (offscreen: no X server, SDL's EGL fallback) and checks
/// the pixels where the panel, its anti-aliased corner, the text, the rotated bar and the clip must be.
/// </summary>
[Trait(TestCategory.Key, TestCategory.Window)]
public sealed class ScreenshotTests : IClassFixture<ScreenshotTests.Shot>
{
    /// <summary>One screenshot shared by the checks; the window is 800x600 to show the canvas is written 1:1 whatever the window.</summary>
    public sealed class Shot : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"lumora-shot-{Guid.NewGuid():N}.png");
        public int ExitCode { get; }
        public string Output { get; }
        public string Stderr { get; }
        internal PngImage? Image { get; }

        public Shot()
        {
            var (code, stdout, stderr) = DesktopProcess.Run(
                ["--screenshot", Path, "--frames", "3", "--test-scene", "shapes", "--window", "800x600"],
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });
            ExitCode = code;
            Output = stdout + "\n" + stderr;
            Stderr = stderr;
            if (File.Exists(Path)) Image = new PngImage(Path);
        }

        public void Dispose() { try { File.Delete(Path); } catch (IOException) { } }
    }

    private readonly Shot _shot;
    public ScreenshotTests(Shot shot) => _shot = shot;

    private PngImage Img
    {
        get
        {
            Assert.True(_shot.ExitCode == 0, $"exit {_shot.ExitCode}: {_shot.Output}");
            return _shot.Image ?? throw new Xunit.Sdk.XunitException("no screenshot written: " + _shot.Output);
        }
    }

    private void AssertColor(int x, int y, Color32 expected, string what)
        => Assert.True(PngImage.Near(Img[x, y], expected), $"{what} at ({x},{y}): expected {expected}, got {Img[x, y]}");

    [Fact]
    public void Canvas_is_written_at_reference_size_whatever_the_window()
    {
        Assert.Equal(1280, Img.Width);
        Assert.Equal(720, Img.Height);
        AssertColor(5, 5, S.Background, "background");
        AssertColor(1275, 715, S.Background, "background");
    }

    [Fact]
    public void Rounded_panel_has_solid_inside_clear_corner_and_blended_edge()
    {
        AssertColor(S.PanelX + S.PanelW / 2, S.PanelY + S.PanelH / 2, S.PanelColor, "panel inside");
        AssertColor(S.PanelX + 1, S.PanelY + 1, S.Background, "panel corner");
        AssertColor(S.PanelX + S.PanelW / 2, S.PanelY + 1, S.PanelColor, "panel top edge");

        // Along the corner's diagonal the colour goes from background to panel through true blends: every
        // channel at the same mix, so no dark fringe from filtering straight alpha.
        int blended = 0;
        for (int i = 0; i < S.PanelRadius; i++)
        {
            var c = Img[S.PanelX + i, S.PanelY + i];
            float f = (c.R - S.Background.R) / (float)(S.PanelColor.R - S.Background.R);
            if (f <= 0.05f || f >= 0.95f) continue;
            blended++;
            Assert.True(PngImage.Near(c, Lerp(S.Background, S.PanelColor, f), 4), $"edge pixel {i}: {c} is not a blend of background and panel at {f:F2}");
        }
        Assert.InRange(blended, 1, 4);
    }

    private static readonly TrueTypeMetrics Metrics = TrueTypeMetrics.Load(FontLibrary.DefaultDirectory);

    /// <summary>Bounding box of light (text) pixels inside the rectangle.</summary>
    private (int Left, int Top, int Right, int Bottom) Ink(int x0, int y0, int x1, int y1)
    {
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Img[x, y].R > 128 && Img[x, y].G > 128 && Img[x, y].B > 128)
                {
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y); left = Math.Min(left, x); right = Math.Max(right, x);
                }
        Assert.True(bottom >= 0, $"no text ink in ({x0},{y0})-({x1},{y1})");
        return (left, top, right + 1, bottom + 1); // right and bottom as edges, not pixel indices
    }

    /// <summary>The big 'H': its ink per pixel of font size (left bearing, cap height) as drawn.</summary>
    private (float Bearing, float Cap) BigH()
    {
        var ink = Ink(S.TextX - 20, S.TextY - 20, S.TextX + S.TextSize, S.TextY + S.TextSize + 20);
        float baseline = S.TextY + Metrics.Ascent(S.TextSize, FontStyle.Regular);
        return ((ink.Left - S.TextX) / (float)S.TextSize, (baseline - ink.Top) / S.TextSize);
    }

    [Fact]
    public void Text_sits_on_the_engine_baseline()
    {
        var ink = Ink(S.TextX - 20, S.TextY - 20, S.TextX + S.TextSize, S.TextY + S.TextSize + 20);
        float baseline = S.TextY + Metrics.Ascent(S.TextSize, FontStyle.Regular);
        // The 'H' stands on the baseline: its ink ends on the pixel row the baseline cuts.
        Assert.InRange(ink.Bottom - baseline, -0.5f, 1f);
        Assert.InRange(ink.Left, S.TextX, S.TextX + 15);
        Assert.InRange(BigH().Cap, 0.55f, 0.7f);
    }

    [Fact]
    public void Long_line_ends_where_the_engine_laid_it_out()
    {
        // Whole-pixel advances alone would put the final 'H' about 7 px right of the engine's layout.
        var ink = Ink(S.LongLineX - 5, S.LongLineY - 5, 700, S.LongLineY + S.LongLineSize + 5);
        float bearing = BigH().Bearing * S.LongLineSize;
        float expectedRight = S.LongLineX + Metrics.Measure(S.LongLine, S.LongLineSize, FontStyle.Regular) - bearing; // H is symmetric
        Assert.InRange(ink.Right - expectedRight, -1.5f, 1.5f);
    }

    [Fact]
    public void Turned_text_rotates_about_its_origin()
    {
        // A quarter turn clockwise about the line's top-left maps (dx, dy) to (-dy, dx): the H lies left of
        // the origin, its baseline now a vertical line at origin.x - ascent.
        var ink = Ink(S.TurnedX - S.TurnedSize - 10, S.TurnedY - 10, S.TurnedX + 10, S.TurnedY + S.TurnedSize + 10);
        var (bearing, cap) = BigH();
        float ascent = Metrics.Ascent(S.TurnedSize, FontStyle.Regular);
        Assert.InRange(ink.Left - (S.TurnedX - ascent), -1f, 1.5f);
        Assert.InRange(ink.Right - (S.TurnedX - ascent + cap * S.TurnedSize), -1.5f, 1.5f);
        Assert.InRange(ink.Top - (S.TurnedY + bearing * S.TurnedSize), -1.5f, 1.5f);
    }

    [Fact]
    public void Bar_is_turned_clockwise_about_its_origin()
    {
        float a = S.BarDegrees * MathF.PI / 180f;
        (int, int) Along(float d) => ((int)(S.BarCx + d * MathF.Cos(a)), (int)(S.BarCy + d * MathF.Sin(a)));
        AssertColor(S.BarCx, S.BarCy, S.BarColor, "bar centre");
        var (x1, y1) = Along(100);
        AssertColor(x1, y1, S.BarColor, "bar end, turned");
        var (x2, y2) = Along(-100);
        AssertColor(x2, y2, S.BarColor, "bar start, turned");
        AssertColor(S.BarCx + 100, S.BarCy, S.Background, "where the unturned bar would be");
    }

    [Fact]
    public void Clip_limits_drawing_to_its_rectangle()
    {
        AssertColor(S.ClipX + S.ClipW / 2, S.ClipY + S.ClipH / 2, S.ClipColor, "inside the clip");
        AssertColor(S.ClipX - 10, S.ClipY + 10, S.Background, "left of the clip, inside the square");
        AssertColor(S.ClipX + 10, S.ClipY - 10, S.Background, "above the clip, inside the square");
        AssertColor(S.ClipX, S.ClipY, S.ClipColor, "clip's first pixel");
        AssertColor(S.ClipX + S.ClipW, S.ClipY + S.ClipH, S.Background, "just past the clip");
    }

    [Fact]
    public void Faulty_commands_are_skipped_and_a_bad_sprite_logged_once()
    {
        AssertColor(22, 22, S.Background, "wrong-size sprite");
        AssertColor(22, 42, S.Background, "NaN-sized quad");
        // Three frames drawn, one line: the failed upload is remembered.
        var line = Assert.Single(_shot.Stderr.Split('\n'), l => l.Contains($"sprite '{S.BrokenSpriteName}'"));
        Assert.Contains("cannot be drawn", line);
        // The stray pop left the outer clip in place: later frames still drew the clipped square.
        AssertColor(S.ClipX + S.ClipW / 2, S.ClipY + S.ClipH / 2, S.ClipColor, "inside the clip");
    }

    private static Color32 Lerp(Color32 a, Color32 b, float f)
        => new((byte)MathF.Round(a.R + (b.R - a.R) * f), (byte)MathF.Round(a.G + (b.G - a.G) * f), (byte)MathF.Round(a.B + (b.B - a.B) * f));
}
