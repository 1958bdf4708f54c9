using Lumora.Desktop.Scenes;
using Lumora.Engine.Rendering;

namespace Lumora.Tests.Desktop;

/// <summary>
/// The real renderer, offscreen, draws every frame of the login fields being typed into and edited with hostile
/// text (emoji, flags, accents, a pasted lone surrogate, Japanese, 500 characters, a password), and a raw command
/// with broken surrogates: the program runs to the end without an exception, every field shows its text, and each
/// character no font has is logged once.
/// </summary>
[Trait(TestCategory.Key, TestCategory.Window)]
public sealed class TextInputRenderTests
{
    [Fact]
    public void Hostile_text_typed_edited_and_drawn_by_the_renderer_never_fails_and_never_goes_blank()
    {
        var path = Path.Combine(Path.GetTempPath(), $"lumora-text-input-{Guid.NewGuid():N}.png");
        try
        {
            var (code, stdout, stderr) = DesktopProcess.Run(
                ["--screenshot", path, "--frames", (TextInputScene.FramesNeeded + 5).ToString(System.Globalization.CultureInfo.InvariantCulture), "--test-scene", TextInputScene.SceneName],
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null },
                timeoutMs: 180_000);
            Assert.True(code == 0, $"exit {code}\nstdout:\n{stdout}\nstderr:\n{stderr}");
            Assert.Contains(TextInputScene.DoneLine, stdout, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", stdout + stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("cannot be drawn", stdout + stderr, StringComparison.Ordinal);
            foreach (var output in new[] { stdout, stderr })
                Assert.True(output.Split('\n').Count(l => l.Contains("lone surrogate U+D83D", StringComparison.Ordinal)) <= 1, output);
            Assert.Contains("lone surrogate U+D83D", stdout + stderr, StringComparison.Ordinal);

            // Every field ends holding its text; none of it may have gone blank (Japanese included).
            var shot = new PngImage(path);
            for (int row = 0; row < TextInputScene.Rows.Length; row++)
            {
                int y0 = TextInputScene.FirstRowY + row * TextInputScene.RowHeight;
                int ink = 0;
                for (int y = y0 + 12; y < y0 + TextInputScene.FieldHeight - 12; y++)
                for (int x = TextInputScene.FieldX + 12; x < TextInputScene.FieldX + TextInputScene.FieldWidth - 12; x++)
                    if (Dark(shot[x, y])) ink++;
                Assert.True(ink > 40, $"row '{TextInputScene.Rows[row].What}' shows {ink} dark pixels: its text went blank");
            }
        }
        finally { File.Delete(path); }
    }

    private static bool Dark(Color32 c) => c.R + c.G + c.B < 3 * 100;
}
