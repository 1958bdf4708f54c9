using Corvex;
using Lumora.Desktop.Bench;
using Lumora.Engine.Testing;

namespace Lumora.Tests.Desktop;

/// <summary>
/// The timing scene of the flagship game through the real program, offscreen: it reaches the countdown with
/// its chips booked, and the picture shows the open triple tray with lit (booked) seats where the layout puts them.
/// </summary>
[Trait(TestCategory.Key, TestCategory.Window)]
public sealed class GameBoardSceneTests
{
    [Fact]
    public void Game_board_scene_shows_the_open_triple_tray_with_booked_seats()
    {
        var path = Path.Combine(Path.GetTempPath(), $"lumora-board-{Guid.NewGuid():N}.png");
        try
        {
            var (code, stdout, stderr) = DesktopProcess.Run(["--test-scene", GameBoardScene.SceneName, "--screenshot", path, "--frames", "3"],
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });
            Assert.True(code == 0, $"exit {code}: {stdout}\n{stderr}");
            Assert.Contains($"game-board: {GameBoardScene.ChipSeatCount} seats with chips, state COUNTDOWN", stdout);
            var img = new PngImage(path);
            Assert.Equal((1280, 720), (img.Width, img.Height));

            // Where seats 000 and 001 of triple panel 0 sit when the tray is open: the tray is built in its open place.
            var (x, y, cellW, cellH, step) = FirstTripleSeats();
            foreach (var (seat, left, green) in new[] { ("000", x, true), ("001", x + step, false) })
            {
                int cx = (int)(left + cellW / 2), bottom = (int)(y + cellH);
                var rim = img[cx, bottom - 4];
                Assert.True(PngImage.Near(rim, TripleNumberArt.Gold, 12), $"seat {seat}: no lit rim at ({cx},{bottom - 4}), got {rim}");
                var face = img[(int)left + 6, bottom - 8];
                bool dominant = green ? face.G > face.R + 40 && face.G > face.B + 20 : face.R > face.G + 40 && face.R > face.B + 40;
                Assert.True(dominant, $"seat {seat}: face at ({(int)left + 6},{bottom - 8}) is {face}, expected {(green ? "green" : "red")}");
            }
        }
        finally { File.Delete(path); }
    }

    private static (float X, float Y, float CellW, float CellH, float Step) FirstTripleSeats()
    {
        using var host = new HeadlessHost();
        var screen = TripleNumberScreen.Build();
        var frame = screen.Find("BetArea/Triple/" + Game.TriplePanelPath(0)) ?? throw new Xunit.Sdk.XunitException("no triple panel 0");
        var grid = frame.GetComponent<SeatGridLayout>()!;
        var (fx, fy, _, _) = frame.Transform.WorldBounds;
        return (fx, fy, grid.CellSize.X, grid.CellSize.Y, grid.CellSize.X + grid.Spacing.X);
    }
}
