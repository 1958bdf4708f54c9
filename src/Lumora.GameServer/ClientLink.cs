/*
 * Runs a client link through three stages: connect and hello, a read loop that hands frames to the
 * owner, and a write loop that drains a bounded queue of encoded frames. The owner calls Start
 * once, then Send from its own threads, while RunAsync connects and then turns into the read loop.
 * Both loops and Send can discover a failure, and the app can call Close at the same moment, so
 * they compete through an atomic swap of _state to 2. The winner of that swap tears the link down
 * and does any reporting; the losers return silently. Results, messages and losses go back to the
 * owner tagged with Generation.
 */
using System.Net.Security;
using System.Security.Authentication;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Threading.Channels;
using Lumora.GameServer.Wire;

namespace Lumora.GameServer;

/// <summary>
/// One TCP (optionally TLS) link of a <see cref="GameServerClient"/>: connect and hello, then a reader loop and a writer
/// loop. It reports its end exactly once: a failed attempt as a Connection result, a broken link as ConnectionLost.
/// </summary>
internal sealed class ClientLink
{
    private readonly GameServerClient _owner;
    private readonly CancellationTokenSource _cts = new();
    private readonly Channel<byte[]> _outbox;
    private readonly KvEncoder _encoder;
    /// <summary>
    /// The encoder is shared by Send callers and by the hello in RunAsync, so encoding is done
    /// under this lock.
    /// </summary>
    private readonly object _encodeLock = new();
    private readonly KvLimits _limits;
    private TcpClient? _tcp;
    private Stream? _stream;
    /// <summary>
    /// Moves only upward: 0 to 1 when the hello is accepted, and 0 or 1 to 2 on close. Access it
    /// through Interlocked or Volatile, since several threads decide on it.
    /// </summary>
    private int _state; // 0 connecting, 1 open, 2 closed
    private string? _closeReason;

    public ClientLink(GameServerClient owner, ClientConfig config, int generation)
    {
        _owner = owner;
        Config = config;
        Generation = generation;
        _limits = new KvLimits(config.MaxFrameBytes, config.MaxDepth).Checked();
        _encoder = new KvEncoder(_limits);
        // A setting of zero or less becomes a queue of one frame. Wait mode matters because
        // TryWrite then returns false on a full queue, which is how Send notices; the drop modes
        // would lose a frame silently.
        _outbox = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(Math.Max(1, config.MaxQueuedSends))
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    public ClientConfig Config { get; }
    /// <summary>
    /// Passed back with results, messages and losses, so the owner can tell which link they belong
    /// to.
    /// </summary>
    public int Generation { get; }
    public bool IsOpen => Volatile.Read(ref _state) == 1;

    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>Queues one message. A message that cannot be encoded is the caller's fault and throws; a full queue closes the link.</summary>
    public void Send(KvObject message)
    {
        byte[] frame;
        // Encoding comes before the state check, so a bad message throws even when the link is
        // already closed.
        lock (_encodeLock) frame = _encoder.EncodeToArray(message);
        // State 0 is let through: frames sent while connecting wait in the queue, and the write
        // loop starts only after the hello, so the hello is still first on the wire.
        if (Volatile.Read(ref _state) == 2) return;
        // TryWrite also fails once Teardown has completed the queue, but _state is 2 by then and
        // Fail does nothing.
        if (!_outbox.Writer.TryWrite(frame))
            Fail("the send queue is full (more than " + Config.MaxQueuedSends + " frames waiting)");
    }

    /// <summary>Closes the link; <paramref name="byApp"/> non-null means the app asked, so no event is raised here.</summary>
    public void Close(string? byApp)
    {
        int was = Interlocked.Exchange(ref _state, 2);
        if (was == 2) return;
        _closeReason = byApp ?? "closed";
        Teardown();
    }

    private async Task RunAsync()
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token);
        // One deadline covers connect, TLS and hello together: with 10 s, a connect that takes 7 s
        // leaves 3 s for the rest. The read loop uses _cts directly, so the deadline does not
        // apply to an open link.
        timeout.CancelAfter(Config.ConnectTimeout);
        FrameReader? reader = null;
        try
        {
            var tcp = new TcpClient { NoDelay = true };
            _tcp = tcp;
            await tcp.ConnectAsync(Config.Host, Config.Port, timeout.Token).ConfigureAwait(false);
            Stream stream = tcp.GetStream();
            if (Config.UseTls) stream = await AuthenticateAsync(stream, timeout.Token).ConfigureAwait(false);
            _stream = stream;

            reader = new FrameReader(stream, _limits);
            byte[] hello;
            lock (_encodeLock) hello = _encoder.EncodeToArray(WireProtocol.Message(WireProtocol.Hello).PutInt(WireProtocol.KeyVersion, WireProtocol.Version));
            await stream.WriteAsync(hello, timeout.Token).ConfigureAwait(false);
            var first = await reader.ReadAsync(timeout.Token).ConfigureAwait(false);
            string? refused = CheckHello(first);
            if (refused is not null) throw new LinkFailure(refused);

            // Compare-and-swap rather than a plain write: if Close ran during the hello, _state is
            // 2, and writing 1 would reopen a link whose socket is already disposed.
            if (Interlocked.CompareExchange(ref _state, 1, 0) != 0) return; // closed by the app meanwhile
            // Posted before the read loop starts, so the owner gets the connection result ahead of
            // any message from this link.
            _owner.PostConnectionResult(Generation, true, null);
            if (Config.Debug) _owner.Log($"connected to {Config.Host}:{Config.Port}" + (Config.UseTls ? " over TLS" : ""));
        }
        catch (Exception ex)
        {
            reader?.Dispose();
            // If Close or Fail got here first, this exception is only the result of their
            // teardown, and they have already settled the outcome.
            if (Interlocked.Exchange(ref _state, 2) == 2) return;
            // A cancellation that reaches this point means the deadline passed, because Close and
            // Fail set _state to 2 before they cancel.
            string message = ex switch
            {
                LinkFailure f => f.Message,
                OperationCanceledException => $"no answer from {Config.Host}:{Config.Port} within {Config.ConnectTimeout.TotalSeconds:0.#} s",
                AuthenticationException a => "TLS handshake failed: " + a.Message,
                SocketException s => $"cannot reach {Config.Host}:{Config.Port}: {s.Message}",
                _ => ex.Message,
            };
            _owner.Log("connection failed: " + message);
            Teardown();
            _owner.PostConnectionResult(Generation, false, message);
            return;
        }

        _ = Task.Run(WriteLoopAsync);
        await ReadLoopAsync(reader).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns null when the hello is acceptable, otherwise the text to report. A field that raises
    /// KvException is turned into such a text as well.
    /// </summary>
    private string? CheckHello(FrameReadResult first)
    {
        switch (first.Status)
        {
            case FrameReadStatus.End: return "the server closed the connection during the hello";
            case FrameReadStatus.Error: return "the server's hello is not valid: " + first.Error;
        }
        var msg = first.Frame!;
        try
        {
            string type = msg.GetUtfString(WireProtocol.Type);
            if (type == WireProtocol.Bye) return "the server refused the connection: " + msg.GetText(WireProtocol.KeyReason);
            if (type != WireProtocol.Hello) return $"the server sent '{type}' instead of a hello";
            int v = msg.GetInt(WireProtocol.KeyVersion);
            if (v != WireProtocol.Version) return $"the server speaks protocol version {v}, this client {WireProtocol.Version}";
            return null;
        }
        catch (KvException e)
        {
            return "the server's hello is not valid: " + e.Message;
        }
    }

    private async Task<Stream> AuthenticateAsync(Stream inner, CancellationToken cancel)
    {
        X509Certificate2? extraRoot = null;
        if (!string.IsNullOrEmpty(Config.TlsExtraRootCertificatePath))
        {
            try { extraRoot = LoadCertificate(Config.TlsExtraRootCertificatePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
            {
                throw new LinkFailure($"cannot read the extra root certificate '{Config.TlsExtraRootCertificatePath}': {e.Message}");
            }
        }
        // Disposing the TLS stream also closes the inner one, so Teardown needs to know only the
        // outer stream. During the handshake _stream is still null and Teardown closes the socket
        // through _tcp.
        var ssl = new SslStream(inner, leaveInnerStreamOpen: false, (_, cert, chain, errors) => Validate(cert, chain, errors, extraRoot));
        string target = string.IsNullOrEmpty(Config.TlsTargetHost) ? Config.Host : Config.TlsTargetHost;
        await ssl.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = target }, cancel).ConfigureAwait(false);
        return ssl;
    }

    /// <summary>
    /// The standard validation decides; the extra authority only widens the set of trusted roots. A name mismatch or a
    /// missing certificate is never accepted.
    /// </summary>
    private static bool Validate(X509Certificate? cert, X509Chain? chain, SslPolicyErrors errors, X509Certificate2? extraRoot)
    {
        if (errors == SslPolicyErrors.None) return true;
        // The errors are flags, so this demands that the chain be the sole problem: chain errors
        // (4) plus a name mismatch (2) gives 6, which differs from 4 and is refused.
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || extraRoot is null || cert is null) return false;
        using var custom = new X509Chain();
        // In this mode the chain must end in the custom store, which holds just the extra root;
        // the system's roots do not count here.
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.Add(extraRoot);
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        // The system's validation asks for a certificate made for TLS servers; the rebuilt chain asks the same.
        custom.ChainPolicy.ApplicationPolicy.Add(new System.Security.Cryptography.Oid(ServerAuthentication));
        // Offers the certificates of the first chain as building material, so intermediates can be
        // found. ExtraStore helps to link a chain but gives no trust.
        if (chain is not null)
            foreach (var element in chain.ChainElements) custom.ChainPolicy.ExtraStore.Add(element.Certificate);
        using var leaf = new X509Certificate2(cert);
        return custom.Build(leaf);
    }

    private const string ServerAuthentication = "1.3.6.1.5.5.7.3.1";

    private static X509Certificate2 LoadCertificate(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // The first 64 bytes, or fewer in a short file, decide the format: a PEM marker there
        // selects the text path, and anything else goes to the binary loader.
        string head = System.Text.Encoding.ASCII.GetString(bytes, 0, Math.Min(bytes.Length, 64));
        if (head.Contains("-----BEGIN", StringComparison.Ordinal))
            return X509Certificate2.CreateFromPem(System.Text.Encoding.ASCII.GetString(bytes));
        return X509CertificateLoader.LoadCertificate(bytes);
    }

    private async Task ReadLoopAsync(FrameReader reader)
    {
        try
        {
            while (true)
            {
                var r = await reader.ReadAsync(_cts.Token).ConfigureAwait(false);
                if (r.Status == FrameReadStatus.End)
                {
                    Fail("the server closed the connection");
                    return;
                }
                if (r.Status == FrameReadStatus.Error)
                {
                    Fail("protocol error: " + r.Error);
                    return;
                }
                var msg = r.Frame!;
                // The type is checked before it is read, so a message with a missing or non-string
                // type does not throw here and goes on to the owner.
                if (msg.ContainsKey(WireProtocol.Type) && msg.GetKvType(WireProtocol.Type) == KvType.UtfString
                    && msg.GetUtfString(WireProtocol.Type) == WireProtocol.Bye)
                {
                    string reason = msg.ContainsKey(WireProtocol.KeyReason) && msg.GetKvType(WireProtocol.KeyReason) == KvType.Text
                        ? msg.GetText(WireProtocol.KeyReason) : "the server closed the connection";
                    Fail(reason);
                    return;
                }
                string? overrun;
                // Null means the message was taken; a text means the owner's event limits were
                // exceeded and becomes the reason for closing.
                try { overrun = _owner.HandleServerMessage(Generation, msg, r.FrameBytes, Config); }
                catch (KvException e)
                {
                    Fail("protocol error: " + e.Message);
                    return;
                }
                if (overrun is not null)
                {
                    Fail(overrun);
                    return;
                }
                if (Config.Debug) _owner.Log("received " + msg.GetUtfString(WireProtocol.Type));
            }
        }
        catch (OperationCanceledException) { Fail("closed"); }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            Fail("network error: " + (e.InnerException?.Message ?? e.Message));
        }
        finally
        {
            // RunAsync hands the reader over to this loop, which releases it on every way out.
            reader.Dispose();
        }
    }

    private async Task WriteLoopAsync()
    {
        // RunAsync sets _stream before it starts this task, so it is not null here.
        string? error = await FrameWriter.PumpAsync(_outbox.Reader, _stream!, _cts.Token).ConfigureAwait(false);
        if (error is not null) Fail(error);
    }

    /// <summary>The link broke: close it and tell the owner once.</summary>
    private void Fail(string reason)
    {
        int was = Interlocked.Exchange(ref _state, 2);
        if (was == 2) return;
        _closeReason = reason;
        _owner.Log("connection lost: " + reason);
        Teardown();
        // The earlier state picks the report. A queue that fills while still connecting (state 0)
        // gives a failed connection result; the same on an open link gives a lost connection.
        if (was == 1) _owner.PostConnectionLost(Generation, reason);
        else _owner.PostConnectionResult(Generation, false, reason);
    }

    /// <summary>
    /// Call only after winning the swap of _state to 2. Each dispose has its own try, so a stream
    /// that throws does not keep the socket from being released.
    /// </summary>
    private void Teardown()
    {
        _outbox.Writer.TryComplete();
        try { _cts.Cancel(); } catch (ObjectDisposedException) { }
        try { _stream?.Dispose(); } catch (Exception) { /* closing a broken stream may throw; it is gone either way */ }
        try { _tcp?.Dispose(); } catch (Exception) { }
    }

    public override string ToString() => $"link {Generation} to {Config.Host}:{Config.Port} ({_closeReason ?? "open"})";

    private sealed class LinkFailure(string message) : Exception(message);
}
