/*
 * Checks what a player is told about the version check when the hall is named on the command line.
 * The first test starts the client inside the test process and reads the text it wrote; the second
 * runs the whole program against a port that refuses connections and reads its output streams.
 * Each test works in its own temporary data directory and deletes it at the end.
 */
using Lumora.Desktop;
using Lumora.Desktop.Hosting;

namespace Lumora.Tests.Desktop;

/// <summary>A hall named by --server alone: the start says where the version check goes and, when it fails, which address failed and why.</summary>
[Trait(TestCategory.Key, TestCategory.Window)]
public sealed class NamedHallStartTests
{
    [Fact]
    public async Task A_server_named_without_its_admin_address_says_where_the_version_check_goes()
    {
        var data = Path.Combine(Path.GetTempPath(), "lumora-named-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var output = new StringWriter();
            // The client is disposed as soon as it has started, so only what the start itself
            // writes is checked.
            await using (await ClientLaunch.StartAsync(DesktopSettings.Parse(["--server", "hall.example:9945", "--data", data]), output)) { }
            var text = output.ToString();
            // Without --admin the check goes to this machine, not to the host given by --server.
            Assert.Contains("version check at https://127.0.0.1:8443/admin/api/getVersion.php", text, StringComparison.Ordinal);
            Assert.Contains("no admin address is set for the hall at hall.example:9945", text, StringComparison.Ordinal);
            Assert.Contains("--admin", text, StringComparison.Ordinal);

            // A fresh writer, since the first start's notice would otherwise make the
            // DoesNotContain below fail.
            output = new StringWriter();
            await using (await ClientLaunch.StartAsync(DesktopSettings.Parse(["--server", "hall.example:9945", "--admin", "https://hall.example:8443/", "--data", data]), output)) { }
            Assert.DoesNotContain("no admin address", output.ToString(), StringComparison.Ordinal);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void A_failed_version_check_logs_the_address_it_asked_and_why()
    {
        var data = Path.Combine(Path.GetTempPath(), "lumora-named-" + Guid.NewGuid().ToString("N")[..8]);
        var shot = Path.Combine(data, "shot.png");
        try
        {
            int port = RefusingPort.Shared.Port;
            // The refusal arrives in real time while the screenshot's frames run as fast as they can (a frame that
            // changes little costs a millisecond): enough frames that a loaded machine's answer still comes first.
            var (code, stdout, stderr) = DesktopProcess.Run(
                ["--server", $"127.0.0.1:{port}", "--admin", $"https://127.0.0.1:{port}/", "--data", data, "--screenshot", shot, "--frames", "3000"],
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null },
                timeoutMs: 120_000);
            // A failed version check must not end the program with an error: it still takes its
            // screenshot and exits with 0.
            Assert.True(code == 0, $"exit {code}\nstdout:\n{stdout}\nstderr:\n{stderr}");
            Assert.Contains("Error Connecting to server", stdout, StringComparison.Ordinal);
            // Either stream may carry the line, so both are searched; SingleOrDefault gives null
            // when there is none and throws if the failure was logged twice.
            var failure = (stdout + "\n" + stderr).Split('\n').SingleOrDefault(l => l.StartsWith("Version request failed: ", StringComparison.Ordinal));
            Assert.True(failure is not null, $"no failure line.\nstdout:\n{stdout}\nstderr:\n{stderr}");
            Assert.Contains($"https://127.0.0.1:{port}/admin/api/getVersion.php", failure, StringComparison.Ordinal);
            Assert.Contains("refused", failure, StringComparison.OrdinalIgnoreCase);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
