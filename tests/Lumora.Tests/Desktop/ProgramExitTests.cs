using Lumora.Desktop;

namespace Lumora.Tests.Desktop;

/// <summary>How the program ends when it cannot run: one line on stderr and a distinct exit code.</summary>
[Trait(TestCategory.Key, TestCategory.Window)]
public sealed class ProgramExitTests
{
    [Theory]
    [InlineData(null)]        // no display named at all: refused before any window is tried
    [InlineData(":7391")]     // a display nobody serves: SDL's x11 driver fails and the device error is reported
    public void No_display_exits_2_with_one_line(string? display)
    {
        var (code, stdout, stderr) = DesktopProcess.Run(["--test-scene", "shapes"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = "x11" }, 30_000);
        Assert.True(code == Program.ExitNoDisplay, $"exit {code}\nstdout: {stdout}\nstderr: {stderr}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(Program.NoDisplayPrefix + " (", line);
        Assert.EndsWith(")", line);
    }

    [Fact]
    public void Missing_font_exits_1_naming_the_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lumora-nofonts-" + Guid.NewGuid().ToString("N"));
        var (code, _, stderr) = DesktopProcess.Run(["--fonts", dir, "--screenshot", Path.Combine(dir, "x.png")], timeoutMs: 30_000);
        Assert.Equal(Program.ExitError, code);
        Assert.Contains(Path.Combine(dir, "DejaVuSans.ttf"), stderr);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Bad_option_exits_1_with_the_reason()
    {
        var (code, _, stderr) = DesktopProcess.Run(["--server", "hall:99999"], timeoutMs: 30_000);
        Assert.Equal(Program.ExitError, code);
        Assert.Equal("Lumora: server 'hall:99999' needs a port from 1 to 65535", stderr.Trim());
    }
}
