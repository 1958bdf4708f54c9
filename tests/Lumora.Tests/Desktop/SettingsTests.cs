/*
 * Pins down how DesktopSettings.Parse turns arguments and an optional JSON file into settings.
 * Good values are compared with the resulting properties, and bad ones must raise
 * SettingsException, whether they come from the command line or from the file. Where both sources
 * give a value, the command line wins. Only the file test touches the disk, rewriting one
 * temporary file for each case.
 */
using Lumora.Desktop;

namespace Lumora.Tests.Desktop;

public sealed class SettingsTests
{
    [Fact]
    public void Command_line_is_read_into_the_settings()
    {
        // One call combines many options, so it also shows that they can be given together without
        // disturbing each other.
        var s = DesktopSettings.Parse(["--server", "hall.example:9945", "--admin", "https://hall.example/", "--screenshot", "a.png", "--frames", "5", "--test-scene", "shapes", "--window", "800x600",
            "--notice", "http://hall.example:8080/admin/api/notice.json", "--verbose"]);
        Assert.Equal(("hall.example", 9945), (s.ServerHost, s.ServerPort!.Value));
        Assert.Equal(new Uri("http://hall.example:8080/admin/api/notice.json"), s.NoticeUrl);
        Assert.Equal(Lumora.LocalHall.HallLogLevel.Verbose, s.HallLogLevel);
        Assert.Equal(new Uri("https://hall.example/"), s.AdminUrl);
        Assert.Equal(("a.png", 5, "shapes"), (s.ScreenshotPath, s.Frames, s.TestScene));
        Assert.Equal((800, 600), (s.WindowWidth, s.WindowHeight));
        Assert.Null(DesktopSettings.Parse([]).ServerHost); // no server: the local hall
        Assert.Equal(Lumora.LocalHall.HallLogLevel.Info, DesktopSettings.Parse([]).HallLogLevel); // rounds are quiet unless asked for
    }

    /// <summary>
    /// The brackets around an IPv6 address are removed from the host, and 1 is the lowest port
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("[::1]:9945", "::1", 9945)]
    [InlineData("127.0.0.1:1", "127.0.0.1", 1)]
    public void Server_accepts_host_and_port(string text, string host, int port)
        => Assert.Equal((host, port), DesktopSettings.ParseServer(text));

    /// <summary>
    /// Each row is a single option and value, so nothing else can cause the refusal. The port rows
    /// sit just outside 1 to 65535, and "+99" shows that a sign is refused although the number
    /// itself is in range. The address rows refuse other schemes and text without one.
    /// </summary>
    [Theory]
    [InlineData("--server", "hall")]             // no port
    [InlineData("--server", "hall:0")]
    [InlineData("--server", "hall:65536")]
    [InlineData("--server", "hall:+99")]
    [InlineData("--server", ":9945")]
    [InlineData("--server", "a b:9945")]
    [InlineData("--server", "::1:9945")]         // IPv6 needs brackets
    [InlineData("--admin", "ftp://hall/")]
    [InlineData("--admin", "file:///etc/passwd")]
    [InlineData("--admin", "hall/admin")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--window", "10x10")]
    [InlineData("--nonsense", "1")]
    [InlineData("--notice", "file:///etc/passwd")]
    [InlineData("--fps", "0")]
    [InlineData("--fps", "1001")]
    [InlineData("--fps", "60.5")]
    [InlineData("--bench-rounds", "STW1")]
    public void Bad_values_are_refused_with_a_reason(string option, string value)
    {
        var e = Assert.Throws<SettingsException>(() => DesktopSettings.Parse([option, value]));
        // The reason has to fit on one line.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The word after --server is another option, so the server has no value of its own.
    /// </summary>
    [Fact]
    public void Option_without_its_value_is_refused()
        => Assert.Throws<SettingsException>(() => DesktopSettings.Parse(["--server", "--frames", "2"]));

    [Fact]
    public void Settings_file_fills_what_the_command_line_leaves_open()
    {
        var path = Path.Combine(Path.GetTempPath(), $"lumora-settings-{Guid.NewGuid():N}.json");
        try
        {
            // The file contains a // comment, which must be accepted although strict JSON has
            // none.
            File.WriteAllText(path, """
                { "server": "file.example:1000", "admin": "http://file.example/", // comment
                  "fonts": "/opt/fonts", "logLevel": "Verbose" }
                """);
            // The server is named in both places and must come from the command line, while the
            // other three values are given only in the file and must come through.
            var s = DesktopSettings.Parse(["--settings", path, "--server", "cli.example:2000"]);
            Assert.Equal(("cli.example", 2000), (s.ServerHost, s.ServerPort!.Value));
            Assert.Equal(new Uri("http://file.example/"), s.AdminUrl);
            Assert.Equal("/opt/fonts", s.FontDirectory);
            Assert.Equal(Lumora.LocalHall.HallLogLevel.Verbose, s.HallLogLevel);

            // The frame-rate cap: the file's, unless the command line names one.
            File.WriteAllText(path, """{ "fps": 30 }""");
            Assert.Equal(30, DesktopSettings.Parse(["--settings", path]).FrameRateCap);
            // --fps stands before --settings here, so a file read later must not overwrite it: 144
            // wins over 30.
            Assert.Equal(144, DesktopSettings.Parse(["--fps", "144", "--settings", path]).FrameRateCap);
            Assert.Null(DesktopSettings.Parse([]).FrameRateCap);

            // Covers broken JSON, a root that is not an object, wrong value types, an unknown key,
            // a refused address scheme and bad log levels. "1" is refused as a level, so numbers
            // in text do not pass for names, and the frame rate must be a whole JSON number above
            // zero.
            foreach (var bad in new[] { "{ not json", "[1]", """{ "server": 5 }""", """{ "colour": "red" }""", """{ "admin": "javascript:x" }""", """{ "logLevel": "loud" }""", """{ "logLevel": "1" }""",
                         """{ "fps": "30" }""", """{ "fps": 0 }""", """{ "fps": 30.5 }""" })
            {
                File.WriteAllText(path, bad);
                var e = Assert.Throws<SettingsException>(() => DesktopSettings.Parse(["--settings", path]));
                // The message must name the file, so that the user knows where to look.
                Assert.Contains(path, e.Message);
            }
            // A settings file asked for by name must exist; a missing one is an error, not a fall
            // back to defaults.
            Assert.Throws<SettingsException>(() => DesktopSettings.Parse(["--settings", path + ".missing"]));
        }
        finally { File.Delete(path); }
    }
}
