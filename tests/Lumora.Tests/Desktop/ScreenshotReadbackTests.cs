using Lumora.Desktop.Scenes;

namespace Lumora.Tests.Desktop;

/// <summary>
/// A screenshot must hold the whole last frame. Mesa's llvmpipe (the renderer on machines without a GPU)
/// rasterises on worker threads; a read-back that does not wait for them catches tiles half drawn: black
/// blocks, torn streaks and garbled glyphs that differ from run to run. Two rasteriser threads and a few runs
/// at once make that race show in most shots; a run with rasterising on the calling thread
/// (LP_NUM_THREADS=0) cannot race and is the reference every shot must equal pixel for pixel.
/// </summary>
[Trait(TestCategory.Key, TestCategory.Window)]
public sealed class ScreenshotReadbackTests
{
    private const int ThreadedRuns = 4;

    [Fact]
    public async Task Screenshots_hold_the_finished_frame_whatever_the_rasteriser_threads()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"lumora-readback-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var reference = Task.Run(() => Shoot(Path.Combine(dir, "reference.png"), "0"));
            var threaded = Enumerable.Range(0, ThreadedRuns)
                .Select(i => Task.Run(() => Shoot(Path.Combine(dir, $"threaded-{i}.png"), "2")))
                .ToArray();
            var expected = await reference;
            foreach (var shot in await Task.WhenAll(threaded))
                AssertSame(expected, shot);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static (string Path, PngImage Image) Shoot(string path, string rasteriserThreads)
    {
        var (code, stdout, stderr) = DesktopProcess.Run(["--screenshot", path, "--frames", "3", "--test-scene", DemoScene.SceneName],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null,
                ["LP_NUM_THREADS"] = rasteriserThreads,
            });
        Assert.True(code == 0, $"exit {code}: {stdout}\n{stderr}");
        return (path, new PngImage(path));
    }

    private static void AssertSame((string Path, PngImage Image) expected, (string Path, PngImage Image) actual)
    {
        var (e, a) = (expected.Image, actual.Image);
        Assert.Equal((e.Width, e.Height), (a.Width, a.Height));
        int differing = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < e.Height; y++)
        for (int x = 0; x < e.Width; x++)
        {
            if (e[x, y] == a[x, y]) continue;
            differing++;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        Assert.True(differing == 0,
            $"{Path.GetFileName(actual.Path)}: {differing} pixels differ from the single-threaded frame, within x {x0}-{x1}, y {y0}-{y1}");
    }
}
