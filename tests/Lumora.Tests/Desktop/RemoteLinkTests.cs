/*
 * Follows the TLS choice and the authority file on their way to a server link. The first two tests
 * start at DesktopSettings.Parse and check the parsed settings or the client that ClientLaunch
 * builds from them. The last one starts at the static ServerLinkSettings.Current and checks the
 * Config of a BrixoConnect component, which covers the other end of the same path.
 */
using Corvex;
using Lumora.Desktop;
using Lumora.Desktop.Hosting;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;

namespace Lumora.Tests.Desktop;

/// <summary>How the desktop reaches a named game server: TLS to another machine unless plain TCP is asked for by name.</summary>
public sealed class RemoteLinkTests
{
    public static TheoryData<string[], bool> Links => new()
    {
        // command line, TLS expected
        { ["--server", "hall.example:9945"], true },
        { ["--server", "10.0.0.5:9945"], true },
        { ["--server", "[2001:db8::1]:9945"], true },
        { ["--server", "hall.example:9945", "--plain-tcp"], false },
        { ["--server", "127.0.0.1:9945"], false },
        { ["--server", "127.0.0.2:9945"], false },
        { ["--server", "LocalHost:9945"], false },
        { ["--server", "[::1]:9945"], false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public async Task A_server_on_another_machine_is_reached_over_TLS_trusting_the_settings_authority(string[] args, bool tls)
    {
        string data = Path.Combine(Path.GetTempPath(), "lumora-link-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = DesktopSettings.Parse([.. args, "--data", data]);
            // Set after parsing and asserted for every row, so the path must be carried over even
            // when TLS is off.
            settings.AuthorityFile = "/halls/ca.crt";
            await using var launch = await ClientLaunch.StartAsync(settings, TextWriter.Null);
            // Naming a server means no local hall is started.
            Assert.Null(launch.Hall);
            Assert.Equal(tls, launch.Client.Server.UseTls);
            Assert.Equal("/halls/ca.crt", launch.Client.Server.TlsAuthorityFile);
        }
        finally
        {
            // The launch is disposed on leaving the try block, before its data directory is
            // deleted here.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Plain_tcp_is_a_setting_of_its_own_in_the_settings_file_too()
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, """{ "server": "hall.example:9945", "plainTcp": true }""");
            Assert.True(DesktopSettings.Parse(["--settings", file]).PlainTcp);
            // A string is refused, not read as true.
            File.WriteAllText(file, """{ "plainTcp": "yes" }""");
            var e = Assert.Throws<SettingsException>(() => DesktopSettings.Parse(["--settings", file]));
            Assert.Contains("\"plainTcp\" must be true or false", e.Message);
            Assert.False(DesktopSettings.Parse(["--server", "hall.example:9945"]).PlainTcp);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_server_link_connects_with_the_tls_settings_and_the_authority_it_was_given()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        using (host.Runtime.Enter())
        {
            // Must come before AddComponent: Config is read straight after it, with no frame run
            // in between.
            ServerLinkSettings.Current = new ServerLinkSettings { Host = "hall.example", Port = 9945, UseTls = true, TlsAuthorityFile = "/halls/ca.crt" };
            var link = new SceneObject(host.Runtime, "BrixoConnect").AddComponent<BrixoConnect>();
            Assert.True(link.Config.UseTls);
            Assert.Equal("/halls/ca.crt", link.Config.TlsExtraRootCertificatePath);
            Assert.Equal("hall.example", link.Config.Host);
        }
    }
}
