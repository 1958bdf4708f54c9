/*
 * Runs the desktop program once on its demo scene, has it save a screenshot, and checks pixels of
 * that picture against the layout constants the scene itself is built from. Flat areas are probed
 * at single points, while text is only searched for as white ink within a region. The picture is
 * read after the child process has exited, and deleted whatever the outcome.
 */
using Lumora.Desktop.Scenes;
using Lumora.Engine.Rendering;
using D = Lumora.Desktop.Scenes.DemoScene;

namespace Lumora.Tests.Desktop;

/// <summary>The engine-built demo scene through the real program: engine layout, art and text land where the renderer must put them.</summary>
[Trait(TestCategory.Key, TestCategory.Window)]
public sealed class DemoScreenshotTests
{
    [Fact]
    public void Demo_scene_draws_panel_title_turned_badge_and_button()
    {
        var path = Path.Combine(Path.GetTempPath(), $"lumora-demo-{Guid.NewGuid():N}.png");
        try
        {
            // A null value removes the variable, so the child starts with no display server or
            // video driver named in its environment.
            var (code, stdout, stderr) = DesktopProcess.Run(["--screenshot", path, "--frames", "3", "--test-scene", DemoScene.SceneName],
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });
            Assert.True(code == 0, $"exit {code}: {stdout}\n{stderr}");
            var img = new PngImage(path);
            void Expect(int x, int y, Color32 c, string what) => Assert.True(PngImage.Near(img[x, y], c), $"{what} at ({x},{y}): expected {c}, got {img[x, y]}");

            Expect(20, 20, D.Background, "background");
            Expect(D.PanelX + 40, D.PanelY + D.PanelH - 40, D.PanelColor, "panel");
            // Two pixels inside the panel's rectangle must still be background, so a panel drawn
            // with square corners fails here.
            Expect(D.PanelX + 2, D.PanelY + 2, D.Background, "panel corner");
            Expect(D.BadgeCx, D.BadgeCy, D.BadgeColor, "badge centre");
            // Turned 30 degrees clockwise: a point near the turned corner is inside, the unturned corner is not.
            float a = D.BadgeDegrees * MathF.PI / 180f, h = D.BadgeSize / 2f - 10;
            // The upper right corner's offset (h, -h) turned clockwise with y down: at 30 degrees
            // it becomes about (1.37h, -0.37h).
            Expect((int)(D.BadgeCx + h * MathF.Cos(a) + h * MathF.Sin(a)), (int)(D.BadgeCy + h * MathF.Sin(a) - h * MathF.Cos(a)), D.BadgeColor, "turned corner");
            Expect(D.BadgeCx + D.BadgeSize / 2 - 5, D.BadgeCy - D.BadgeSize / 2 + 5, D.Background, "unturned corner");
            Expect(D.ButtonX + 10, D.ButtonY + D.ButtonH / 2, D.ButtonColor, "button");

            // One near-white pixel is enough; the right and bottom edges are excluded.
            bool White(int x0, int y0, int x1, int y1)
            {
                for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (PngImage.Near(img[x, y], Color32.White, 10)) return true;
                return false;
            }
            Assert.True(White(D.PanelX, D.PanelY + 40, D.PanelX + D.PanelW, D.PanelY + 120), "no title ink in the panel");
            Assert.True(White(D.ButtonX, D.ButtonY, D.ButtonX + D.ButtonW, D.ButtonY + D.ButtonH), "no label ink on the button");
        }
        finally { File.Delete(path); }
    }
}
