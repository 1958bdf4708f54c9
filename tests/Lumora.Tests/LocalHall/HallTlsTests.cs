/*
 * Logs real clients in to a running hall to show which certificates the client's TLS link accepts
 * and which it refuses. Attempts go through LogIn, which gives null for a completed login or the
 * connection event's error text, so a case is just a change to the client's config and one
 * assertion. The first test starts a whole host with an authority of its own, while the second
 * makes its certificates by hand and gives the hall one that must fail. The client gets the
 * authority as a file path, so the temporary folders have to stay until the logins are over.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Web;

namespace Lumora.Tests.LocalHall;

/// <summary>The game port's TLS with the hall's own authority, as the client's link validates it.</summary>
public sealed class HallTlsTests
{
    /// <summary>
    /// Only composes a path that no other run shares; whoever uses it must create the folder.
    /// </summary>
    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "lumora-tls-" + Guid.NewGuid().ToString("N"));

    /// <summary>Connects as <paramref name="setup"/> says and logs in when connected; the connection event's error, or null when logged in.</summary>
    private static string? LogIn(int port, string password, Action<ClientConfig> setup)
    {
        // A client per attempt, disposed on both return paths, so no attempt inherits a connection
        // or settings from the one before.
        using var c = new TestClient();
        var config = new ClientConfig { Host = "127.0.0.1", Port = port, Zone = HallOptions.DefaultZone, ConnectTimeout = TimeSpan.FromSeconds(20) };
        // Runs after the defaults are set, so a case can replace any of them, as the "localhost"
        // case does with Host.
        setup(config);
        c.Client.Connect(config);
        // Waits longer than the 20 s ConnectTimeout, so a connect that times out can still report
        // its own error before this wait gives up.
        var e = c.WaitFor(ServerEventType.Connection, seconds: 30);
        if (!(bool)e.Params["success"]!) return (string)e.Params["errorMessage"]!;
        c.Client.Login("demo", password, null, new KvObject().PutText("game_version", "1.0"));
        c.WaitFor(ServerEventType.Login);
        return null;
    }

    [Fact]
    public async Task A_login_over_the_game_ports_TLS_trusts_the_halls_authority_and_refuses_a_certificate_it_does_not_vouch_for()
    {
        string dir = TempFolder();
        string other = TempFolder();
        try
        {
            // Port 0 lets the system pick a free port, which is read back from host.Game.Port
            // below. The host is declared inside the try, so it is disposed before the finally
            // block deletes its data folder.
            await using var host = await HallHost.StartAsync(new HallHostOptions
            {
                Game = new HallOptions { Port = 0, DataDirectory = dir, DemoPassword = TestHall.DemoPassword },
            });
            // A well-formed authority from a different folder, which did not sign this hall's
            // certificate.
            using var strangers = HallCertificates.LoadOrCreate(other, _ => { });
            string authority = host.AuthorityCertificatePath;
            int port = host.Game.Port;

            Assert.Null(LogIn(port, TestHall.DemoPassword, c => { c.UseTls = true; c.TlsExtraRootCertificatePath = authority; }));
            Assert.Null(LogIn(port, TestHall.DemoPassword, c => { c.UseTls = true; c.TlsExtraRootCertificatePath = authority; c.Host = "localhost"; }));
            // Plain TCP from this machine on the same port.
            Assert.Null(LogIn(port, TestHall.DemoPassword, _ => { }));

            var refused = new (string Case, Action<ClientConfig> Setup)[]
            {
                ("another hall's authority", c => { c.UseTls = true; c.TlsExtraRootCertificatePath = strangers.AuthorityCertificatePath; }),
                ("the system's roots alone", c => c.UseTls = true),
                ("a name the certificate does not carry", c => { c.UseTls = true; c.TlsExtraRootCertificatePath = authority; c.TlsTargetHost = "hall.example"; }),
            };
            foreach (var (name, setup) in refused)
            {
                string? error = LogIn(port, TestHall.DemoPassword, setup);
                // A login that succeeds gives null, and null == true is false, so the assertion
                // fails then too and reports "logged in".
                Assert.True(error?.StartsWith("TLS handshake failed", StringComparison.Ordinal) == true, $"{name}: {error ?? "logged in"}");
            }
        }
        finally
        {
            // The catch sits inside the loop so that trouble with one folder does not keep the
            // other from being deleted.
            foreach (var d in new[] { dir, other })
                try { Directory.Delete(d, recursive: true); }
                catch (IOException) { }
        }
    }

    public static TheoryData<string, string?> WrongCertificates => new()
    {
        // what the hall presents, and the usage its certificate is made for (null: none named)
        { "self-signed, no authority", null },
        { "from the authority, for TLS clients only", "1.3.6.1.5.5.7.3.2" },
    };

    [Theory]
    [MemberData(nameof(WrongCertificates))]
    public async Task A_hall_presenting_a_certificate_the_authority_does_not_vouch_for_TLS_servers_is_refused(string what, string? usage)
    {
        string dir = TempFolder();
        Directory.CreateDirectory(dir);
        try
        {
            using var authorityKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var authorityRequest = new CertificateRequest("CN=Test Hall CA", authorityKey, HashAlgorithmName.SHA256);
            // Marked as a CA that may sign certificates, so that a refusal comes from the hall's
            // certificate and not from a malformed authority.
            authorityRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
            authorityRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign, true));
            using var authority = authorityRequest.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
            string authorityFile = Path.Combine(dir, "ca.crt");
            await File.WriteAllTextAsync(authorityFile, authority.ExportCertificatePem());

            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
            var names = new SubjectAlternativeNameBuilder();
            // Carries the address LogIn connects to, so the name matches and only the missing
            // signature or the wrong usage is left to refuse.
            names.AddIpAddress(IPAddress.Loopback);
            request.CertificateExtensions.Add(names.Build());
            if (usage is not null) request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid(usage)], false));
            // The signed certificate ends a day before its authority because Create rejects one
            // that outlives its issuer. Create also returns it without a private key, which
            // CopyWithPrivateKey adds; CreateSelfSigned includes the key already.
            using var leaf = usage is null
                ? request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(29))
                : request.Create(authority, DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(29), RandomNumberGenerator.GetBytes(8)).CopyWithPrivateKey(key);
            using var server = X509CertificateLoader.LoadPkcs12(leaf.Export(X509ContentType.Pfx), null);

            await using var hall = await TestHall.StartAsync(o =>
            {
                o.TlsCertificate = server;
                o.PlainTcp = PlainTcp.Nobody;
            });
            string? error = LogIn(hall.Port, TestHall.DemoPassword, c => { c.UseTls = true; c.TlsExtraRootCertificatePath = authorityFile; });
            Assert.True(error?.StartsWith("TLS handshake failed", StringComparison.Ordinal) == true, $"{what}: {error ?? "logged in"}");
            // With TLS required, a plain client hears why it is turned away.
            using var plain = await RawPeer.ConnectAsync(hall.Port);
            // The hello goes out first; the reason is then read as the last thing the hall says
            // before closing.
            await plain.HelloAsync();
            Assert.Equal("plain TCP is not accepted here: connect with TLS", await plain.ReadUntilClosedAsync());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
