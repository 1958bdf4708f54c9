using Lumora.Desktop.Scenes;
using S = Lumora.Desktop.Scenes.ShapesScene;

namespace Lumora.Tests.Desktop;

/// <summary>The real window under Xvfb: clicks and typing arrive through xdotool, mapped through the letterbox.</summary>
[Trait(TestCategory.Key, TestCategory.Window)]
public sealed class WindowTests : IClassFixture<WindowTests.Server>
{
    /// <summary>One X server for the class; its tests run one after another, so they never share the pointer.</summary>
    public sealed class Server : IDisposable
    {
        private readonly Lazy<XvfbServer> _x = new(() => XvfbServer.Start());
        internal XvfbServer X => _x.Value;
        public void Dispose() { if (_x.IsValueCreated) _x.Value.Dispose(); }
    }

    private readonly Server _server;
    public WindowTests(Server server) => _server = server;

    [XvfbFact]
    public void Click_and_typing_reach_the_scene_through_a_letterboxed_window()
    {
        var x = _server.X;
        ParkPointer(x);
        // 960 x 720 shows the canvas at 0.75 with 90-pixel bars above and below.
        using var app = DesktopProcess.Start(["--test-scene", "shapes", "--window", "960x720"],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["SDL_VIDEODRIVER"] = "x11", ["WAYLAND_DISPLAY"] = null });
        app.WaitForLine(l => l == S.ReadyLine);
        string window = WaitForWindow(x, app);

        var (wx, wy) = WindowOrigin(x, window);
        // A press in the bar under the button hits nothing; one on the button, mapped through the 0.75 scale, clicks it.
        int bx = wx + (int)((S.ButtonX + S.ButtonW / 2) * 0.75f), by = wy + 90 + (int)((S.ButtonY + S.ButtonH / 2) * 0.75f);
        x.Run("xdotool", "mousemove", bx.ToString(), (wy + 700).ToString(), "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        x.Run("xdotool", "mousemove", bx.ToString(), by.ToString(), "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        app.WaitForLine(l => l == S.ClickedLine);

        // With no window manager the keyboard follows the pointer, which rests on the window.
        x.Run("xdotool", "type", "--delay", "60", "ab1");
        x.Run("xdotool", "keydown", "Return", "sleep", "0.05", "keyup", "Return");
        Assert.Equal(S.TypedPrefix + "ab1", app.WaitForLine(l => l.StartsWith(S.TypedPrefix, StringComparison.Ordinal)));
        Assert.Single(app.Stdout.Split('\n'), l => l == S.ClickedLine);
    }

    [XvfbFact]
    public void Engine_button_click_arrives_from_the_real_window()
    {
        var x = _server.X;
        ParkPointer(x);
        using var app = DesktopProcess.Start(["--test-scene", DemoScene.SceneName],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["SDL_VIDEODRIVER"] = "x11", ["WAYLAND_DISPLAY"] = null });
        app.WaitForLine(l => l == DemoScene.ReadyLine);
        var (wx, wy) = WindowOrigin(x, WaitForWindow(x, app));
        int bx = wx + DemoScene.ButtonX + DemoScene.ButtonW / 2, by = wy + DemoScene.ButtonY + DemoScene.ButtonH / 2;
        x.Run("xdotool", "mousemove", bx.ToString(), by.ToString(), "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        app.WaitForLine(l => l == DemoScene.ClickedLine);
    }

    /// <summary>
    /// Moves the pointer off where the window will open: a window that appears under a resting pointer gets
    /// no pointer-enter, and SDL then ignores its buttons until the pointer moves in.
    /// </summary>
    private static void ParkPointer(XvfbServer x) => x.Run("xdotool", "mousemove", "0", "0");

    private static (int X, int Y) WindowOrigin(XvfbServer x, string window)
    {
        int wx = 0, wy = 0;
        foreach (var line in x.Run("xdotool", "getwindowgeometry", "--shell", window).Split('\n'))
        {
            if (line.StartsWith("X=", StringComparison.Ordinal)) wx = int.Parse(line[2..]);
            if (line.StartsWith("Y=", StringComparison.Ordinal)) wy = int.Parse(line[2..]);
        }
        return (wx, wy);
    }

    private static string WaitForWindow(XvfbServer x, DesktopProcess app)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            var found = x.TryRun("xdotool", "search", "--onlyvisible", "--name", "^Lumora$")?.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found is { Length: > 0 }) return found[0].Trim();
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException("no window titled Lumora appeared.\n" + app.Stdout + "\n" + app.Stderr);
    }
}

/// <summary>A test that needs Xvfb and xdotool: skipped, with the reason, on a machine without them.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbServer.BinaryPath is null) Skip = "Xvfb is not installed (apt-get install xvfb)";
        else if (XvfbServer.FindOnPath("xdotool") is null) Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}
