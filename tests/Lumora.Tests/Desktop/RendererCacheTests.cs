using Lumora.Desktop.Hosting;
using Lumora.Desktop.Scenes;

namespace Lumora.Tests.Desktop;

/// <summary>
/// What the renderer keeps stays bounded however long a screen animates: text that pulses through a new size every
/// frame and a dial that steps through its fill draw from the same few glyph atlases and textures.
/// </summary>
public sealed class RendererCacheTests
{
    [Fact]
    public void Pulsing_text_and_a_stepping_dial_keep_the_glyph_atlases_and_textures_bounded()
    {
        var path = Path.Combine(Path.GetTempPath(), $"lumora-caches-{Guid.NewGuid():N}.png");
        try
        {
            // 600 frames: the pulse passes through some 600 sizes between 33 and 55 pixels, the dial its 40 steps many times over.
            var (code, stdout, stderr) = DesktopProcess.Run(["--test-scene", MotionScene.SceneName, "--screenshot", path, "--frames", "600"],
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null }, timeoutMs: 120_000);
            Assert.True(code == 0, $"exit {code}: {stdout}\n{stderr}");
            var line = stdout.Split('\n').Single(l => l.StartsWith(DesktopHost.ScreenshotLinePrefix, StringComparison.Ordinal));
            var parts = line[DesktopHost.ScreenshotLinePrefix.Length..].Split(", ");
            int textures = int.Parse(parts[2].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            int resets = int.Parse(parts[4].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            // The glyphs of every size the scene draws at fit the faces' atlases: they never fill up and start afresh.
            Assert.True(resets == 0, line);
            // The scene's pictures and the dial's steps: a few dozen, not one per frame.
            Assert.True(textures <= 60, line);
        }
        finally { File.Delete(path); }
    }
}
