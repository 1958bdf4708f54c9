/*
 * Checks how window pixels map to the 1280x720 canvas and back. Each test builds its own transform
 * with CanvasTransform.Letterbox and compares scale, bar offsets, mapped points or clip rectangles
 * with fixed numbers. Empty windows and unusable sizes must give null or all-zero results instead
 * of exceptions.
 */
using Lumora.Desktop.Rendering;

namespace Lumora.Tests.Desktop;

public sealed class CanvasTransformTests
{
    /// <summary>
    /// The expected scale is the smaller of w/1280 and h/720. For 960x720 that is min(0.75, 1) =
    /// 0.75, so the canvas is 540 pixels tall and (720 - 540) / 2 = 90 go to each bar.
    /// </summary>
    [Theory]
    // window         scale   bars
    [InlineData(1280, 720, 1.0f, 0, 0)]
    [InlineData(1920, 1080, 1.5f, 0, 0)]
    [InlineData(960, 720, 0.75f, 0, 90)]    // taller: bars above and below
    [InlineData(1600, 720, 1.0f, 160, 0)]   // wider: bars left and right
    [InlineData(1281, 720, 1.0f, 0, 0)]     // odd pixel left over: offsets stay whole
    public void Letterbox_fits_the_canvas_uniformly_and_centred(int w, int h, float scale, int offX, int offY)
    {
        var t = CanvasTransform.Letterbox(w, h);
        Assert.Equal(scale, t.Scale, 4);
        Assert.Equal(offX, t.OffsetX);
        Assert.Equal(offY, t.OffsetY);
        var area = t.CanvasArea;
        Assert.True(area.X >= 0 && area.Y >= 0 && area.X + area.Width <= w && area.Y + area.Height <= h, $"canvas area {area} outside {w}x{h}");
    }

    [Fact]
    public void Window_points_map_back_to_the_canvas_and_bars_map_to_nothing()
    {
        var t = CanvasTransform.Letterbox(960, 720);
        // Subtract the bar, then divide by the scale: 765 / 0.75 = 1020 and (457.5 - 90) / 0.75 =
        // 490.
        Assert.Equal((1020f, 490f), t.ToCanvas(765, 457.5f)!.Value);
        Assert.Null(t.ToCanvas(500, 50));    // top bar
        Assert.Null(t.ToCanvas(500, 700));   // bottom bar
        Assert.Null(t.ToCanvas(-1, 300));    // left of the window
        var (x, y) = t.ToTarget(1020, 490);
        Assert.Equal(t.ToCanvas(x, y)!.Value, (1020f, 490f));
    }

    [Fact]
    public void Minimised_window_draws_and_maps_nothing()
    {
        var t = CanvasTransform.Letterbox(0, 0);
        Assert.Equal(0f, t.Scale);
        Assert.Null(t.ToCanvas(0, 0));
        Assert.Equal((0, 0, 0, 0), t.CanvasArea);
    }

    [Fact]
    public void Clip_rectangles_snap_to_shared_pixel_edges()
    {
        var t = CanvasTransform.Letterbox(960, 720);
        // The shared edge at canvas x 101 lands on 75.75 target pixels, so both calls must round
        // it alike.
        var left = t.ToTargetPixels(0, 0, 101, 50);
        var right = t.ToTargetPixels(101, 0, 99, 50);
        Assert.Equal(left.X + left.Width, right.X);          // no gap, no overlap at a fractional edge
        Assert.Equal((0, 0, 0, 0), t.ToTargetPixels(10, 10, -5, 20));
        Assert.Equal((0, 0, 0, 0), t.ToTargetPixels(10, 10, float.NaN, 20));
    }
}
