// Art made ahead of its first draw, and the rasteriser's shortcuts giving the same pixels as full sampling.
namespace Lumora.Tests.Engine;

using System.Numerics;
using Lumora.Engine.Art;
using Lumora.Engine.Rendering;

public class SpritePrewarmTests
{
    /// <summary>
    /// The art function counts its run and then blocks on the gate, so the second request comes
    /// while the first may still be drawing. Its five-second wait keeps a failed test from hanging.
    /// </summary>
    [Fact]
    public async Task Prewarm_draws_each_sprite_once_even_when_a_draw_races_it()
    {
        int runs = 0;
        var gate = new ManualResetEventSlim();
        var slow = new Sprite("slow", 4, 4, () =>
        {
            Interlocked.Increment(ref runs);
            gate.Wait(TimeSpan.FromSeconds(5));
            return new RgbaImage(4, 4);
        });
        var others = Enumerable.Range(0, 20).Select(i => ArtCanvas.Sprite("s" + i, 16, 16, c => c.FillCircle(8, 8, 6, Color32.White))).ToArray();

        // The trailing null checks that the background pass steps over empty entries.
        var warming = Sprite.PrewarmInBackground([slow, .. others, null]);
        // The count reaching 1 proves the background is already inside the slow art. Starting the
        // competing draw earlier could let that draw run the art first.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref runs) == 1, TimeSpan.FromSeconds(5)), "the background did not start");
        // The frame that needs the sprite now waits for the background's result instead of drawing it again.
        var drawing = Task.Run(slow.Rasterize);
        gate.Set();
        await Task.WhenAll(warming, drawing).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, runs);
        // This Rasterize call comes after both tasks have ended, so the count checked next also
        // shows that a later draw reuses the result.
        Assert.Equal((await drawing).Pixels, slow.Rasterize().Pixels);
        Assert.Equal(1, runs);
        Assert.All(others, s => Assert.True(s.IsRasterized));
        Assert.Equal(255, others[0].Rasterize().GetPixel(8, 8).A);
    }

    [Fact]
    public void Prewarm_leaves_a_broken_sprite_for_its_draw_to_report()
    {
        // The art returns 4x4 pixels for a sprite declared 8x8, which Rasterize rejects.
        var broken = new Sprite("broken", 8, 8, () => new RgbaImage(4, 4));
        var fine = ArtCanvas.Sprite("fine", 8, 8, c => c.Clear(Color32.White));
        // The broken sprite stands on both sides of the good one and appears twice, so neither a
        // failure nor a repeat may stop the pass or escape from it.
        Sprite.Prewarm([broken, fine, broken]);
        Assert.True(fine.IsRasterized);
        Assert.False(broken.IsRasterized);
        var e = Assert.Throws<InvalidOperationException>(() => broken.Rasterize());
        Assert.Contains("'broken' rasterised to 4x4, declared 8x8", e.Message);
    }

    [Fact]
    public void Pixels_let_go_after_upload_or_made_ahead_come_back_packed_without_running_the_art_again()
    {
        int runs = 0;
        var drawn = ArtCanvas.Sprite("drawn", 64, 64, c => { runs++; c.FillCircle(32, 32, 28, new Color32(200, 60, 120)); });
        var first = drawn.Rasterize();
        // Release only starts the packing, which finishes later, hence the wait on IsPacked.
        // IsRasterized stays true because the packed copy still counts as made.
        Assert.True(drawn.ReleasePixels());
        Assert.True(SpinWait.SpinUntil(() => drawn.IsPacked, TimeSpan.FromSeconds(5)), "the pixels were not packed");
        Assert.True(drawn.IsRasterized);
        var again = drawn.Rasterize();
        // A different image with equal pixels and an unchanged run count shows the picture was
        // unpacked, not kept or redrawn.
        Assert.NotSame(first, again);
        Assert.Equal(first.Pixels, again.Pixels);
        Assert.Equal(1, runs);

        // What a prewarm makes is kept packed until a draw asks for it.
        int warmRuns = 0;
        var warm = ArtCanvas.Sprite("warm", 64, 64, c => { warmRuns++; c.FillRoundedRect(4, 4, 56, 56, 12, Color32.White); });
        Sprite.Prewarm([warm]);
        Assert.True(warm.IsPacked);
        Assert.Equal(255, warm.Rasterize().GetPixel(32, 32).A);
        Assert.Equal(1, warmRuns);

        // A sprite wrapping an image, and one other pictures are made from, keep theirs as they are.
        var canvas = new ArtCanvas(8, 8);
        canvas.Clear(Color32.White);
        var wrapped = canvas.ToSprite("wrapped");
        // The sprite shares the canvas's own image, so release is refused and Rasterize must hand
        // back that same object.
        Assert.False(wrapped.ReleasePixels());
        Assert.Same(canvas.Image, wrapped.Rasterize());
    }

    // Each shape drawn by its own call and by plain sampling of the same outline: the settled-pixel shortcuts and
    // the tight box round ring sectors must not change one byte.
    public static TheoryData<string, Action<ArtCanvas>, Func<float, float, bool>> Shapes()
    {
        // The outline crosses itself, so its middle is wound twice. At (40, 38) Inside counts w =
        // 2, which is filled under the nonzero rule but would be a hole under even-odd.
        Vector2[] star = [new(10, 4), new(70, 60), new(4, 30), new(76, 24), new(16, 74)];
        var data = new TheoryData<string, Action<ArtCanvas>, Func<float, float, bool>>
        {
            { "rect", c => c.FillRect(7.3f, 5.6f, 50.2f, 33.9f, Paint), (x, y) => x >= 7.3f && x < 57.5f && y >= 5.6f && y < 39.5f },
            { "circle", c => c.FillCircle(40.2f, 38.7f, 29.3f, Paint), (x, y) => (x - 40.2f) * (x - 40.2f) + (y - 38.7f) * (y - 38.7f) <= 29.3f * 29.3f },
            { "rounded", c => c.FillRoundedRect(3, 6, 70, 60, 17, Paint), (x, y) => ArtCanvas.RoundedRectDistance(x, y, 3, 6, 70, 60, 17) <= 0 },
            { "stroke", c => c.StrokeRoundedRect(3, 6, 70, 60, 17, 2.5f, Paint), (x, y) => ArtCanvas.RoundedRectDistance(x, y, 3, 6, 70, 60, 17) is <= 0 and > -2.5f },
            { "ring", c => c.FillRing(40, 40, 36, 21.5f, Paint), (x, y) => (x - 40) * (x - 40) + (y - 40) * (y - 40) is <= 36 * 36 and >= 21.5f * 21.5f },
            { "polygon", c => c.FillPolygon(star, Paint), (x, y) => Inside(star, x, y) },
        };
        // The sweeps cover a thin slice, one crossing zero degrees (350 + 20 ends at 10), a
        // negative one, one over a half turn and a full circle, with and without a hole in the
        // middle.
        foreach (var (start, sweep, inner) in new[] { (-90f, 36f, 20f), (0f, 9f, 0f), (350f, 20f, 10f), (30f, -100f, 5f), (10f, 270f, 0f), (0f, 360f, 12f), (-45f, 180f, 0f) })
            data.Add($"sector {start}+{sweep}", c => c.FillAnnularSector(40, 40, inner, 37, start, sweep, Paint), (x, y) =>
            {
                // Distances are compared squared. Atan2 gives -180 to 180 degrees, so for the
                // sector starting at 350 a point at 5 degrees arrives as 5, and InSweep has to
                // handle the wrap.
                float dx = x - 40, dy = y - 40, d2 = dx * dx + dy * dy;
                return d2 <= 37 * 37 && d2 >= inner * inner && ArtCanvas.InSweep(MathF.Atan2(dy, dx) * (180f / MathF.PI), start, sweep);
            });
        return data;
    }

    /// <summary>
    /// Both gradient ends are translucent, so a pixel blended twice or with the wrong coverage
    /// changes its bytes instead of vanishing under opaque paint.
    /// </summary>
    private static readonly Paint Paint = new RadialGradient(30, 30, 50, new Color32(200, 40, 60, 230), new Color32(20, 200, 90, 180));

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shortcuts_give_the_pixels_of_full_sampling(string shape, Action<ArtCanvas> draw, Func<float, float, bool> inside)
    {
        foreach (int samples in new[] { 3, 4 })
        {
            // Both canvases begin with the same translucent background, so blending at the edges
            // is compared along with coverage.
            var fast = new ArtCanvas(80, 80) { Samples = samples };
            fast.Clear(new Color32(10, 20, 30, 128));
            draw(fast);
            var full = new ArtCanvas(80, 80) { Samples = samples };
            full.Clear(new Color32(10, 20, 30, 128));
            // The box reaches one pixel past the canvas on each side, so the reference tests the
            // predicate everywhere and cannot lose pixels to bounds that are too tight.
            full.FillShape(inside, -1, -1, 81, 81, Paint);
            Assert.True(fast.Image.Pixels.AsSpan().SequenceEqual(full.Image.Pixels), $"{shape} at {samples}x{samples} differs");
        }
    }

    /// <summary>
    /// Nonzero winding test: each edge a to b, including the closing one, adds 1 when it crosses
    /// the point's row with rising Y and cross &gt; 0, and subtracts 1 when falling with cross &lt;
    /// 0. Taking one end as &lt;= y and the other as &gt; y counts a shared vertex once. For the
    /// square (0,0), (10,0), (10,10), (0,10) and the point (5,5), only the edge at x = 10 counts,
    /// with cross = 50, so w = 1.
    /// </summary>
    private static bool Inside(Vector2[] pts, float x, float y)
    {
        int w = 0;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var (a, b) = (pts[j], pts[i]);
            float cross = (b.X - a.X) * (y - a.Y) - (x - a.X) * (b.Y - a.Y);
            if (a.Y <= y) { if (b.Y > y && cross > 0) w++; }
            else if (b.Y <= y && cross < 0) w--;
        }
        return w != 0;
    }
}
