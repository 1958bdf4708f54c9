/*
 * Checks how the game client opens and loses its link over real loopback sockets. Two tests put a
 * bare TCP listener in the server's place, once to follow the handshake with malformed bytes and
 * once to stay silent. The TLS test runs a real test hall with a certificate issued by an
 * authority made on the spot, and varies one client setting per attempt. Outcomes are read from
 * the client's Connection and ConnectionLost events, so each test connects first and then waits
 * for the event.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Lumora.GameServer;
using Lumora.GameServer.Wire;
using Lumora.LocalHall;
using Lumora.Tests.LocalHall;

namespace Lumora.Tests.GameServer;

public sealed class ClientLinkTests
{
    /// <summary>
    /// The hall never sends a bad frame, so a scripted peer does: it answers the hello, then sends
    /// <paramref name="bad"/>; the client must close the link with the reason and log it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 6, 7, 0, 1, 1, (byte)'t', 42 }, "protocol error: unknown type code 42 at byte 5")]
    [InlineData(new byte[] { 0, 0, 0, 9, 7, 0, 1, 1, (byte)'t', 5, 0, 1, (byte)'z' }, "protocol error: unknown message 'z'")]
    [InlineData(new byte[] { 0, 0, 0, 10, 7, 0, 1, 1, (byte)'t', 5, 0, 2, (byte)'x', (byte)'t' }, "protocol error: Key 'cmd' is missing.")]
    [InlineData(new byte[] { 0, 0x20, 0, 0 }, "protocol error: frame of 2097152 bytes exceeds the limit of 1048576")]
    [InlineData(new byte[] { 0, 0, 0, 40, 7, 0 }, "protocol error: the stream ended inside a frame (truncated after 6 bytes)")]
    public async Task A_bad_frame_from_the_server_closes_the_link_with_a_logged_reason(byte[] bad, string reason)
    {
        using var listener = new TcpListenerScope();
        // The peer's order matters: it must read the hello and answer it before the bad bytes, or
        // the client would report a failed connection instead of a lost one.
        var serve = Task.Run(async () =>
        {
            using var tcp = await listener.Listener.AcceptTcpClientAsync();
            var stream = tcp.GetStream();
            using var reader = new FrameReader(stream, KvLimits.Default);
            await reader.ReadAsync(default); // the client's hello
            await stream.WriteAsync(new KvEncoder().EncodeToArray(WireProtocol.Message(WireProtocol.Hello).PutInt(WireProtocol.KeyVersion, WireProtocol.Version)));
            // A frame starts with a four-byte big-endian body length. The bytes 0, 0x20, 0, 0
            // therefore announce 2097152 bytes, over the limit, while 0, 0, 0, 40 followed by two
            // bytes leaves a frame cut off after 6.
            await stream.WriteAsync(bad);
            // Closing only the sending side gives the client an end of stream. Without it, the
            // truncated frame would leave the client waiting for the remaining 38 bytes.
            tcp.Client.Shutdown(SocketShutdown.Send);
            // Reading on keeps the socket open, so the client is the one that ends the link.
            await reader.ReadAsync(default); // until the client hangs up
        });
        var log = new ConcurrentQueue<string>();
        using var c = new TestClient();
        // The queue is concurrent because the client can log from a thread other than the test's.
        c.Client.Logger = log.Enqueue;
        c.Client.Connect(new ClientConfig { Port = listener.Port });
        Assert.Equal(true, c.WaitFor(ServerEventType.Connection).Params["success"]);
        var lost = c.WaitFor(ServerEventType.ConnectionLost);
        Assert.Equal(reason, lost.Params["reason"]);
        Assert.Contains(log, l => l.Contains(reason));
        Assert.False(c.Client.IsConnected);
        // Awaiting the peer brings out any exception from its script and confirms that it saw the
        // client hang up.
        await serve.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_server_that_never_answers_the_hello_times_out()
    {
        // Nothing accepts the connection, yet the system completes it from the listener's backlog.
        // The client thus gets past the TCP connect and runs out of time waiting for the hello.
        using var listener = new TcpListenerScope();
        using var c = new TestClient();
        c.Client.Connect(new ClientConfig { Port = listener.Port, ConnectTimeout = TimeSpan.FromMilliseconds(300) });
        var e = c.WaitFor(ServerEventType.Connection);
        Assert.Equal(false, e.Params["success"]);
        // Only the start is compared, because the port after the colon differs from run to run.
        Assert.StartsWith("no answer from 127.0.0.1:", (string)e.Params["errorMessage"]!);
        await Task.CompletedTask;
    }

    [Fact]
    public async Task Tls_trusts_an_extra_authority_and_still_refuses_what_standard_validation_refuses()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lumora-tls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (caPem, server) = MakeAuthorityAndServerCertificate();
            string caPath = Path.Combine(dir, "ca.pem");
            await File.WriteAllTextAsync(caPath, caPem);
            await using var hall = await TestHall.StartAsync(o =>
            {
                o.TlsCertificate = server;
                // Unencrypted connections are refused from everyone, which the last attempt below
                // relies on.
                o.PlainTcp = PlainTcp.Nobody;
            });

            // Makes one connection with a fresh client, disposed on return, so no attempt inherits
            // state from another. A successful link must also carry a login, which proves it works
            // beyond the handshake.
            ServerEvent Attempt(Action<ClientConfig> setup)
            {
                using var c = new TestClient();
                var cfg = hall.ClientConfig();
                cfg.UseTls = true;
                // Generous: other tests load the machine, and a refusal comes long before it anyway.
                cfg.ConnectTimeout = TimeSpan.FromSeconds(20);
                // The changes come after the defaults, so an attempt can override any of them,
                // even UseTls.
                setup(cfg);
                c.Client.Connect(cfg);
                // The wait outlasts the 20-second connect timeout, so a timeout arrives as a
                // failed Connection event with its message rather than ending the wait.
                var e = c.WaitFor(ServerEventType.Connection, seconds: 30);
                if ((bool)e.Params["success"]!)
                {
                    c.Client.Login("demo", TestHall.DemoPassword, null, new KvObject());
                    c.WaitFor(ServerEventType.Login);
                }
                return e;
            }

            void Succeeds(ServerEvent e) => Assert.True((bool)e.Params["success"]!, e.Params.GetValueOrDefault("errorMessage") as string);
            Succeeds(Attempt(c => c.TlsExtraRootCertificatePath = caPath));
            Succeeds(Attempt(c => { c.Host = "localhost"; c.TlsExtraRootCertificatePath = caPath; }));
            // Without the extra root, the new authority is unknown to the machine and the chain is
            // rejected.
            var untrusted = Attempt(_ => { });
            Assert.Equal(false, untrusted.Params["success"]);
            Assert.StartsWith("TLS handshake failed", (string)untrusted.Params["errorMessage"]!);
            // Here the authority is accepted but the name is not in the certificate, so adding a
            // root must not switch off the name check.
            var wrongName = Attempt(c => { c.TlsExtraRootCertificatePath = caPath; c.TlsTargetHost = "other.example"; });
            Assert.Equal(false, wrongName.Params["success"]);
            var missingCa = Attempt(c => c.TlsExtraRootCertificatePath = Path.Combine(dir, "missing.pem"));
            Assert.StartsWith("cannot read the extra root certificate", (string)missingCa.Params["errorMessage"]!);
            var plain = Attempt(c => c.UseTls = false);
            Assert.Equal(false, plain.Params["success"]);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Builds a throwaway authority and a server certificate signed by it, returning the
    /// authority's public certificate as PEM and the server's with its private key.
    /// </summary>
    private static (string CaPem, X509Certificate2 Server) MakeAuthorityAndServerCertificate()
    {
        using var caKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var caReq = new CertificateRequest("CN=Lumora Test CA", caKey, HashAlgorithmName.SHA256);
        // Signing below requires an issuer marked as an authority. The 0 is a path length that
        // goes unused, since the flag before it is false.
        caReq.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caReq.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        using var ca = caReq.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));

        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var req = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        // Clients connecting by address are matched against this entry, and those using localhost
        // against the DNS name above.
        san.AddIpAddress(IPAddress.Loopback);
        req.CertificateExtensions.Add(san.Build());
        req.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        byte[] serial = RandomNumberGenerator.GetBytes(8);
        // The validity must lie within the issuer's or Create throws, so it ends a day sooner, at
        // 29 days against 30.
        using var signed = req.Create(ca, DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(29), serial);
        using var withKey = signed.CopyWithPrivateKey(key);
        // Create returns a certificate without its key, so the key is attached and the pair goes
        // through PFX. The reloaded copy stays usable after the objects above are disposed.
        var server = X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);
        return (ca.ExportCertificatePem(), server);
    }

    private sealed class TcpListenerScope : IDisposable
    {
        public TcpListenerScope()
        {
            // Port 0 lets the system pick a free port, so parallel tests do not collide. Port can
            // report the real number only once Start has bound the socket.
            Listener = new TcpListener(IPAddress.Loopback, 0);
            Listener.Start();
        }

        public TcpListener Listener { get; }
        public int Port => ((IPEndPoint)Listener.LocalEndpoint).Port;
        public void Dispose() => Listener.Stop();
    }
}
