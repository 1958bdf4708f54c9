// The hall's web server: its certificates and keys on disk, the version file, the update package routes.
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Corvex;
using Lumora.LocalHall.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Lumora.Tests.Startup;

/// <summary>
/// Most tests start a real hall through RunningHall and check the files it leaves, its log and its
/// answers to real requests; the certificate renewal test calls HallCertificates directly. Restarts
/// are played out by starting halls one after another on a shared TempFolder, each disposed before
/// the next, so only what is on disk carries over.
/// </summary>
public sealed class HallWebServerTests
{
    /// <summary>
    /// The server certificate chains to an authority the hall makes itself, which no system store
    /// knows, so the client is given that authority's file. It must be called after the hall has
    /// started, because the path comes from the running server.
    /// </summary>
    private static HttpService TrustingClient(RunningHall hall) =>
        new(new HttpSettings { TrustedAuthorityFile = hall.Server.AuthorityCertificatePath });

    /// <summary>
    /// Polls until the request ends, for at most the 15 seconds Wait allows by default. It returns
    /// a failed request just like a successful one, so callers must check Succeeded, StatusCode or
    /// the content themselves.
    /// </summary>
    private static async Task<HttpGet> FinishedAsync(HttpGet get)
    {
        await Wait.UntilAsync(() => get.IsDone, "the request ends");
        return get;
    }

    [Fact]
    public async Task First_start_makes_an_authority_and_a_loopback_certificate_with_owner_only_keys()
    {
        await using var hall = await RunningHall.StartAsync();
        var tls = Path.Combine(hall.DataFolder, HallWebServer.WebFolderName, HallWebServer.TlsFolderName);

        // Both TLS keys and the private key that signs update packages live in the same folder and
        // must meet the same rule.
        foreach (var key in new[] { HallCertificates.AuthorityKeyFileName, HallCertificates.ServerKeyFileName, UpdateSigningKey.PrivateKeyFileName })
        {
            var path = Path.Combine(tls, key);
            Assert.True(File.Exists(path), key);
            Assert.False(PrivateFiles.IsOpenToOthers(path), key + " is readable by others");
            // Reading a Unix file mode throws on Windows, so the exact check, read and write for
            // the owner and nothing else, runs only elsewhere.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        // The folder also needs the execute bit, because without it the owner could not open the
        // files inside.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(tls));

        var server = hall.Server.Certificates.Server;
        var names = server.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single();
        Assert.Contains("localhost", names.EnumerateDnsNames());
        Assert.Contains(IPAddress.Loopback, names.EnumerateIPAddresses());
        // The authority's key exists on disk, as checked above, but the certificate object the
        // server exposes is the public part alone.
        Assert.False(hall.Server.Certificates.Authority.HasPrivateKey, "the authority handed out must carry no key");

        using var chain = new X509Chain();
        // With custom root trust only the certificates in CustomTrustStore count as roots, so the
        // machine's own store cannot decide the result.
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(X509CertificateLoader.LoadCertificateFromFile(hall.Server.AuthorityCertificatePath));
        // The default policy looks up revocation, and a status that cannot be found out may fail
        // the chain for reasons unrelated to this test.
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        Assert.True(chain.Build(server), "the server certificate chains to the authority file");
    }

    [Fact]
    public async Task A_restart_keeps_the_authority_the_server_certificate_and_the_signing_key()
    {
        using var folder = new TempFolder();
        string ca, leaf, key;
        // The block ends before the second start, so the first hall has let go of the folder by
        // then. The values are kept as strings because the certificates belong to the disposed
        // hall.
        await using (var first = await RunningHall.StartAsync(folder.Path))
        {
            ca = first.Server.Certificates.Authority.Thumbprint;
            leaf = first.Server.Certificates.Server.Thumbprint;
            key = first.Server.VerificationKey;
        }
        await using var second = await RunningHall.StartAsync(folder.Path);
        Assert.Equal(ca, second.Server.Certificates.Authority.Thumbprint);
        Assert.Equal(leaf, second.Server.Certificates.Server.Thumbprint);
        Assert.Equal(key, second.Server.VerificationKey);
        // Each RunningHall keeps its own log, so this covers the second start alone: no line may
        // report that something was created.
        Assert.DoesNotContain(second.Log, l => l.Contains("created", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_unreadable_authority_key_is_set_aside_and_a_new_authority_and_certificate_are_made()
    {
        using var folder = new TempFolder();
        string ca;
        await using (var first = await RunningHall.StartAsync(folder.Path)) ca = first.Server.Certificates.Authority.Thumbprint;
        var keyPath = Path.Combine(folder.Path, HallWebServer.WebFolderName, HallWebServer.TlsFolderName, HallCertificates.AuthorityKeyFileName);
        // Only the key is spoiled. The authority's certificate stays on disk, yet without its key
        // it can sign nothing, so the hall has to replace the pair.
        File.WriteAllText(keyPath, "not a key");

        await using var second = await RunningHall.StartAsync(folder.Path);
        Assert.NotEqual(ca, second.Server.Certificates.Authority.Thumbprint);
        // The spoiled file is kept beside the new one under an added suffix, not deleted.
        Assert.True(File.Exists(keyPath + ".unreadable"));
        Assert.Contains(second.Log, l => l.StartsWith("Hall certificate authority unreadable", StringComparison.Ordinal));
        // This client trusts the new authority file, so a successful request shows that the server
        // certificate was reissued under the new authority too, not left over from the old one.
        using var http = TrustingClient(second);
        Assert.True((await FinishedAsync(http.GetText(second.Https(VersionEndpoints.VersionPath).AbsoluteUri))).Succeeded);
    }

    /// <summary>
    /// A clock that stands at one instant, which lets the test open the same folder as if days or
    /// years had passed.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Certificates_near_their_end_are_renewed_at_start_and_a_renewed_authority_reissues_the_server()
    {
        using var folder = new TempFolder();
        var log = new List<string>();
        var now = DateTimeOffset.UtcNow;
        string ca, leaf;
        using (var first = HallCertificates.LoadOrCreate(folder.Path, log.Add, new FixedClock(now)))
            (ca, leaf) = (first.Authority.Thumbprint, first.Server.Thumbprint);

        // At day 300 both certificates are kept, at day 380 the server's alone is replaced, and
        // after ten years both are. The renewal point of the server certificate therefore lies
        // between day 300 and day 380.
        using (var same = HallCertificates.LoadOrCreate(folder.Path, log.Add, new FixedClock(now.AddDays(300))))
            Assert.Equal((ca, leaf), (same.Authority.Thumbprint, same.Server.Thumbprint));

        using (var renewed = HallCertificates.LoadOrCreate(folder.Path, log.Add, new FixedClock(now.AddDays(380))))
        {
            Assert.Equal(ca, renewed.Authority.Thumbprint);
            Assert.NotEqual(leaf, renewed.Server.Thumbprint);
            // The renewed thumbprint becomes the one to compare with, so the last step is checked
            // against the certificate then on disk and not against the first.
            leaf = renewed.Server.Thumbprint;
        }

        using var replaced = HallCertificates.LoadOrCreate(folder.Path, log.Add, new FixedClock(now.AddYears(10)));
        Assert.NotEqual(ca, replaced.Authority.Thumbprint);
        Assert.NotEqual(leaf, replaced.Server.Thumbprint);
        // A server certificate that outlived its authority would stop chaining while its own dates
        // still looked valid, so its end is bounded by the authority's.
        Assert.True(replaced.Server.NotAfter <= replaced.Authority.NotAfter);
    }

    [Fact]
    public async Task The_version_file_names_the_default_version_then_the_setting_and_follows_a_change()
    {
        using var folder = new TempFolder();
        await using (var fresh = await RunningHall.StartAsync(folder.Path, defaultVersion: "3.1"))
        {
            using var http = TrustingClient(fresh);
            var get = await FinishedAsync(http.GetText(fresh.Https(VersionEndpoints.VersionPath).AbsoluteUri));
            Assert.True(get.Succeeded, get.Error);
            using var json = JsonDocument.Parse(get.Text);
            Assert.Equal("3.1", json.RootElement.GetProperty("M").GetString());
            // P and D are held only to being present as strings: GetProperty throws if one is
            // missing, and a null or a number fails the comparison.
            Assert.Equal(JsonValueKind.String, json.RootElement.GetProperty("P").ValueKind);
            Assert.Equal(JsonValueKind.String, json.RootElement.GetProperty("D").ValueKind);

            // The setting changes on the running server and the next request already shows it, so
            // the answer must not be fixed at start.
            fresh.Server.Settings.Version = "3.2";
            get = await FinishedAsync(http.GetText(fresh.Https(VersionEndpoints.VersionPath).AbsoluteUri));
            Assert.Contains("\"M\":\"3.2\"", get.Text);
        }

        // Written while no hall runs on the folder. The next start must prefer this 2.0 to the
        // default of 3.1 it is given.
        File.WriteAllText(Path.Combine(folder.Path, HallWebServer.WebFolderName, HallWebSettings.FileName), """{ "Version": "2.0" }""");
        await using var configured = await RunningHall.StartAsync(folder.Path, defaultVersion: "3.1");
        Assert.Equal("2.0", configured.Server.Settings.Version);

        File.WriteAllText(Path.Combine(folder.Path, HallWebServer.WebFolderName, HallWebSettings.FileName), "{ broken");
        // The hall is stopped here so that the next start reads the broken file. The end of the
        // scope disposes it once more, so disposal has to bear a second call.
        await configured.DisposeAsync();
        await using var broken = await RunningHall.StartAsync(folder.Path, defaultVersion: "3.1");
        // Broken settings do not stop the start: the hall falls back to the default version and
        // logs that the file was set aside.
        Assert.Equal("3.1", broken.Server.Settings.Version);
        Assert.Contains(broken.Log, l => l.Contains("unreadable and was set aside", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Past_its_connection_cap_the_web_server_turns_a_connection_away_and_serves_again_once_one_goes()
    {
        await using var hall = await RunningHall.StartAsync(http: true, maxConnections: 3);
        var plain = hall.Server.HttpBaseAddress!;
        var idle = new List<System.Net.Sockets.TcpClient>();
        try
        {
            // One connection past the cap. Which of the four the listener turns away depends on the order it
            // accepts them in, so all four are read: one sees the end of the stream at once, long before the
            // keep-alive timeout (30 s) would close any of them.
            for (int i = 0; i < 4; i++)
            {
                var c = new System.Net.Sockets.TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, plain.Port);
                idle.Add(c);
            }
            using var read = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            var ends = idle.Select(async c =>
            {
                // Zero means the server ended the connection, and a reset, which arrives as an
                // IOException, counts the same. Minus one means the test's own token ended the
                // read.
                try { return await c.GetStream().ReadAsync(new byte[16], read.Token); }
                catch (IOException) { return 0; }
                catch (OperationCanceledException) { return -1; }
            }).ToList();
            // WhenAny yields the task that finished first and the second await takes its number.
            // If the server turned nobody away, the first to finish would be a cancelled read,
            // giving -1 after 20 seconds.
            var first = await await Task.WhenAny(ends);
            Assert.True(first == 0, "no connection past the cap was turned away within 20 s");
            // The reads still pending end with -1 instead of throwing, so WhenAll completes and no
            // read is in flight when the sockets are disposed.
            read.Cancel();
            await Task.WhenAll(ends);
            foreach (var c in idle) c.Dispose();
            // Emptied so that the finally block has nothing left to dispose; that block matters
            // when an assertion above fails.
            idle.Clear();
            using var http = TrustingClient(hall);
            // The server may notice the closed connections only after a moment, so the request is
            // repeated. A 404 is the wanted answer: the plain listener does not serve the version
            // file, but the status proves that it accepted the connection and replied.
            await Wait.UntilAsync(() =>
            {
                var get = FinishedAsync(http.GetText(new Uri(plain, VersionEndpoints.VersionPath).AbsoluteUri)).GetAwaiter().GetResult();
                return get.StatusCode == 404;
            }, "the web server to answer again once the idle connections went", 20);
        }
        finally
        {
            foreach (var c in idle) c.Dispose();
        }
    }

    [Fact]
    public async Task Feature_endpoints_are_served_over_both_listeners_and_what_decides_an_install_over_https_only()
    {
        // The port is chosen at start, so the address is filled in afterwards. The redirect
        // handler reads the variable when a request arrives, by which time it is set.
        Uri? plainBase = null;
        await using var hall = await RunningHall.StartAsync(http: true, endpoints: app =>
        {
            app.MapGet("/notice/test.json", () => Results.Text("{\"n\":1}", "application/json"));
            app.MapGet("/moved", () => Results.Redirect(new Uri(plainBase!, VersionEndpoints.VersionPath).AbsoluteUri));
        });
        plainBase = hall.Server.HttpBaseAddress!;
        // Without a published package its two routes would answer 404 on both listeners, and the
        // comparison below would prove nothing.
        hall.Server.Packages.Publish([1, 2, 3], "1.0");
        using var http = TrustingClient(hall);
        async Task<HttpGet> Get(Uri address) => await FinishedAsync(http.GetText(address.AbsoluteUri));

        Assert.Equal("{\"n\":1}", (await Get(hall.Https("/notice/test.json"))).Text);
        Assert.Equal("{\"n\":1}", (await Get(new Uri(plainBase, "/notice/test.json"))).Text);
        var signature = UpdatePackageEndpoints.SignaturePath(hall.Server.Packages);
        foreach (var path in new[] { VersionEndpoints.VersionPath, UpdatePackageEndpoints.PackagePath(hall.Server.Packages), signature })
        {
            Assert.Equal(200, (await Get(hall.Https(path))).StatusCode);
            Assert.Equal(404, (await Get(new Uri(plainBase, path))).StatusCode);
        }
        // A redirect from the TLS listener to the plain one is not followed.
        var moved = await FinishedAsync(http.GetHttpsText(hall.Https("/moved").AbsoluteUri));
        Assert.False(moved.Succeeded);
        // The redirect's target answers 404 over plain HTTP, as the loop above shows, so a client
        // that followed it would report 404 and not 302.
        Assert.Equal(302, moved.StatusCode);
    }

    [Fact]
    public async Task The_package_routes_answer_404_until_published_then_serve_a_package_its_signature_verifies()
    {
        await using var hall = await RunningHall.StartAsync();
        using var http = TrustingClient(hall);
        var package = hall.Server.PackageAddress.AbsoluteUri;
        var missing = await FinishedAsync(http.GetText(package));
        Assert.Equal(404, missing.StatusCode);

        var content = new byte[10_000];
        Random.Shared.NextBytes(content);
        hall.Server.Packages.Publish(content, "1.0");
        var body = await FinishedAsync(http.Get(package, 1 << 20, TimeSpan.FromSeconds(10)));
        var signature = await FinishedAsync(http.Get(package + ".sig", 4096, TimeSpan.FromSeconds(10)));
        Assert.Equal(content, body.Bytes);

        using var folder = new TempFolder();
        var written = Path.Combine(folder.Path, "p.apk");
        File.WriteAllBytes(written, body.Bytes!);
        // The downloaded bytes go through a file because the verifier reads the package from a
        // path. The version must equal the one given to Publish.
        Assert.True(new PackageVerifier(hall.Server.VerificationKey).Verify(written, signature.Bytes, "1.0").Valid);

        // The slash is escaped because Uri would otherwise fold the dots away before sending. This
        // way the climbing name reaches the server, which must not serve it.
        var other = await FinishedAsync(http.GetText(new Uri(hall.Server.HttpsBaseAddress, "/update/..%2Fweb-settings.json").AbsoluteUri));
        Assert.Equal(404, other.StatusCode);
    }

    [Fact]
    public async Task A_package_put_in_by_hand_is_signed_at_start_for_the_version_named_then_and_never_restated_for_another()
    {
        using var folder = new TempFolder();
        string key;
        // This start makes the signing key and the update folder; the writes below would throw if
        // the folder did not exist.
        await using (var first = await RunningHall.StartAsync(folder.Path)) key = first.Server.VerificationKey;
        var update = Path.Combine(folder.Path, HallWebServer.WebFolderName, HallWebServer.UpdateFolderName);
        var package = Path.Combine(update, "Veska.apk");
        var statement = Path.Combine(update, "Veska.apk.sig");
        // Both files are read again on each call, so it judges what is on disk at that moment. The
        // key is the first hall's, so later passes also show that restarts kept it.
        bool StatedFor(string version) => new PackageVerifier(key).Verify(package, File.ReadAllBytes(statement), version).Valid;

        File.WriteAllBytes(package, [1, 2, 3]);
        await using (var second = await RunningHall.StartAsync(folder.Path))
            Assert.Contains(second.Log, l => l.Contains("found unsigned; signed with the hall's key for version 1.0", StringComparison.Ordinal));
        Assert.True(StatedFor("1.0"));

        // The hall now names 2.0 but the package is still the one published for 1.0: it keeps its statement.
        await using (var third = await RunningHall.StartAsync(folder.Path, defaultVersion: "2.0"))
            Assert.Contains(third.Log, l => l.Contains("is signed for version 1.0 but the hall names 2.0", StringComparison.Ordinal));
        Assert.True(StatedFor("1.0"));
        // Verifying for 1.0 and failing for 2.0 together show that the third start left the old
        // statement alone.
        Assert.False(StatedFor("2.0"));

        // A new package, and a bare signature left by an earlier hall, are signed for the version named now.
        File.WriteAllBytes(package, [4, 5, 6, 7]);
        // The new bytes no longer match the old statement, so the start signs them for 2.0. The
        // block is empty because starting the hall is enough to do it.
        await using (var fourth = await RunningHall.StartAsync(folder.Path, defaultVersion: "2.0")) { }
        Assert.True(StatedFor("2.0"));
        // A bare P-256 signature in fixed-field form is 64 bytes long, 32 for each of its two
        // numbers, and carries no version or length.
        File.WriteAllBytes(statement, new byte[64]);
        await using (var fifth = await RunningHall.StartAsync(folder.Path, defaultVersion: "2.0")) { }
        Assert.True(StatedFor("2.0"));
    }
}
