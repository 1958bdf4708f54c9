// The client's HTTP layer against the hall over loopback: certificate trust, limits, broken bodies.
using System.Net;
using System.Net.Sockets;
using Corvex;
using Lumora.LocalHall.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Lumora.Tests.Startup;

/// <summary>
/// Runs the client's HTTP classes against real halls on loopback and checks which requests succeed
/// and how the others end. Usually an HttpService is built with an authority file, returns an
/// HttpGet, and FinishedAsync waits for it before the result is read. The host name test works one
/// level lower: it takes the handler from HttpTrust and starts HttpGet itself, so that it can
/// redirect the connection. Two tests run through tables of cases, where each row states the input
/// and the expected outcome.
/// </summary>
public sealed class HttpLayerTests
{
    private static async Task<HttpGet> FinishedAsync(HttpGet get)
    {
        await Wait.UntilAsync(() => get.IsDone, "the request ends");
        return get;
    }

    /// <summary>
    /// Swaps only the host and keeps the hall's port and path, so the same server is reached under
    /// another name that its certificate has to cover.
    /// </summary>
    private static string VersionUrl(RunningHall hall, string host = "127.0.0.1") =>
        new UriBuilder(hall.Https(VersionEndpoints.VersionPath)) { Host = host }.Uri.AbsoluteUri;

    [Fact]
    public async Task The_hall_is_trusted_only_through_its_own_authority_file()
    {
        await using var hall = await RunningHall.StartAsync();
        // A second hall with its own data folder and so its own authority: a well-formed authority
        // file that did not issue the first hall's certificate.
        await using var stranger = await RunningHall.StartAsync();
        using var folder = new TempFolder();
        var garbage = Path.Combine(folder.Path, "garbage.crt");
        // Has the outer form of a PEM certificate, but its body cannot be decoded.
        File.WriteAllText(garbage, "-----BEGIN CERTIFICATE-----\nnot base64\n-----END CERTIFICATE-----\n");

        var cases = new (string? authority, string host, bool trusted)[]
        {
            (hall.Server.AuthorityCertificatePath, "127.0.0.1", true),
            (hall.Server.AuthorityCertificatePath, "localhost", true),
            (null, "127.0.0.1", false),
            (stranger.Server.AuthorityCertificatePath, "127.0.0.1", false),
            (garbage, "127.0.0.1", false),
            (Path.Combine(folder.Path, "missing.crt"), "127.0.0.1", false),
            // The leaf itself is no authority: naming it must not make it trusted.
            (Path.Combine(hall.DataFolder, "web", "tls", HallCertificates.ServerCertificateFileName), "127.0.0.1", false),
        };
        foreach (var (authority, host, trusted) in cases)
        {
            // Each row needs its own client, because the authority file is part of the settings a
            // client is built with.
            using var http = new HttpService(new HttpSettings { TrustedAuthorityFile = authority });
            var get = await FinishedAsync(http.GetText(VersionUrl(hall, host)));
            Assert.True(get.Succeeded == trusted, $"{authority} via {host}: {get.Error}");
            // Status 0 shows that the request ended before any HTTP answer was received, and not
            // with an error page from the hall.
            if (!trusted) Assert.Equal(0, get.StatusCode);
        }
    }

    [Fact]
    public async Task With_the_authority_added_the_host_name_is_still_checked()
    {
        await using var hall = await RunningHall.StartAsync();
        var handler = HttpTrust.CreateHandler(new HttpSettings { TrustedAuthorityFile = hall.Server.AuthorityCertificatePath });
        var port = hall.Server.HttpsBaseAddress.Port;
        // Every name resolves to the hall, so only the certificate's names decide.
        handler.ConnectCallback = async (_, token) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), token);
            return new NetworkStream(socket, ownsSocket: true);
        };
        using var client = new HttpClient(handler);
        var get = await FinishedAsync(HttpGet.Start(client, new Uri($"https://hall.example:{port}{VersionEndpoints.VersionPath}"), 4096, TimeSpan.FromSeconds(10)));
        Assert.False(get.Succeeded);
        Assert.Contains("SSL", get.Error);
        // Same client, handler and port as the refused request; only the host name differs, so the
        // name alone explains the different result.
        var right = await FinishedAsync(HttpGet.Start(client, new Uri($"https://localhost:{port}{VersionEndpoints.VersionPath}"), 4096, TimeSpan.FromSeconds(10)));
        Assert.True(right.Succeeded, right.Error);
    }

    [Fact]
    public async Task Broken_or_oversized_bodies_slow_servers_error_statuses_and_closed_ports_end_as_errors()
    {
        // Holds the /t/slow handler open until the test releases it, so its answer cannot arrive
        // early on any machine.
        var slowGate = new TaskCompletionSource();
        await using var hall = await RunningHall.StartAsync(endpoints: app =>
        {
            app.MapGet("/t/truncated", async (HttpContext context) =>
            {
                // Announces 10,000 bytes but sends 5,000. The flush pushes them out before the
                // abort, so the body breaks off after it has begun.
                context.Response.ContentLength = 10_000;
                await context.Response.Body.WriteAsync(new byte[5_000]);
                await context.Response.Body.FlushAsync();
                context.Abort();
            });
            app.MapGet("/t/big", () => Results.Bytes(new byte[3_000]));
            app.MapGet("/t/chunked", async (HttpContext context) =>
            {
                // No length is set, so the client can notice the excess only by counting: two
                // writes reach the limit of 2,000 exactly and the third passes it.
                for (var i = 0; i < 3; i++) await context.Response.Body.WriteAsync(new byte[1_000]);
            });
            app.MapGet("/t/slow", async () => { await slowGate.Task; return Results.Text("late"); });
            app.MapGet("/t/fail", () => Results.StatusCode(500));
        });
        using var http = new HttpService(new HttpSettings { TrustedAuthorityFile = hall.Server.AuthorityCertificatePath });
        try
        {
            var cases = new (string url, long max, double timeout, string error)[]
            {
                (hall.Https("/t/truncated").AbsoluteUri, 1 << 20, 10, ""),
                (hall.Https("/t/big").AbsoluteUri, 2_000, 10, "larger than the limit"),
                (hall.Https("/t/chunked").AbsoluteUri, 2_000, 10, "larger than the limit"),
                (hall.Https("/t/slow").AbsoluteUri, 2_000, 0.3, "timed out"),
                (hall.Https("/t/fail").AbsoluteUri, 2_000, 10, "HTTP 500"),
                ($"https://127.0.0.1:{RefusingPort.Shared.Port}/", 2_000, 10, ""),
                ("ftp://127.0.0.1/x", 2_000, 10, "not an http(s) address"),
            };
            foreach (var (url, max, timeout, error) in cases)
            {
                var get = await FinishedAsync(http.Get(url, max, TimeSpan.FromSeconds(timeout)));
                Assert.False(get.Succeeded, url);
                Assert.NotNull(get.Error);
                Assert.Contains(error, get.Error);
                // A failed request hands out no partial body, even when some bytes arrived before
                // the failure.
                Assert.Null(get.Bytes);
                Assert.Equal("", get.Text);
            }

            // The limit is inclusive: 3,000 bytes pass under a limit of 3,000.
            var chunked = await FinishedAsync(http.Get(hall.Https("/t/chunked").AbsoluteUri, 3_000, TimeSpan.FromSeconds(10)));
            Assert.True(chunked.Succeeded, chunked.Error);
            Assert.Equal(3_000, chunked.Bytes!.Length);

            // The gate is still closed, so no answer can come before the abort. The timeout of 30
            // seconds exceeds the 15 that FinishedAsync waits, so a timeout cannot pass for an
            // abort.
            var aborted = http.Get(hall.Https("/t/slow").AbsoluteUri, 2_000, TimeSpan.FromSeconds(30));
            aborted.Abort();
            await FinishedAsync(aborted);
            Assert.Equal("aborted", aborted.Error);
        }
        finally { slowGate.TrySetResult(); }
    }
}
