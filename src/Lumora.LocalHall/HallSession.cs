using System.Diagnostics;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Threading.Channels;
using Lumora.GameServer;
using Lumora.GameServer.Wire;

namespace Lumora.LocalHall;

/// <summary>
/// One client connection of the hall: a reader that checks each frame against the rate limit and queues it, a
/// handler that works through the queue in order, and a writer with its own bounded queue. A client that floods,
/// breaks the wire form or stops reading is closed; it never slows the other sessions.
/// </summary>
internal sealed class HallSession
{
    private readonly HallServer _hall;
    private readonly TcpClient _tcp;
    private readonly CancellationTokenSource _cts = new();
    private readonly Channel<KvObject> _inbox;
    private readonly Channel<byte[]> _outbox;
    private readonly KvLimits _limits;
    private readonly TaskCompletionSource _writerDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Stream? _stream;
    private int _closed;
    private double _tokens;
    private long _lastRefill;

    // t_: each thread has its own.
#pragma warning disable IDE1006
    [ThreadStatic] private static KvEncoder? t_encoder;
    [ThreadStatic] private static KvLimits t_encoderLimits;
#pragma warning restore IDE1006

    public HallSession(HallServer hall, TcpClient tcp, int id, IPEndPoint remote)
    {
        _hall = hall;
        _tcp = tcp;
        Id = id;
        _limits = hall.Options.Limits;
        Remote = remote.ToString();
        RemoteAddress = remote.Address.IsIPv4MappedToIPv6 ? remote.Address.MapToIPv4() : remote.Address;
        AddressKey = ConnectionGate.KeyOf(remote.Address);
        _inbox = Channel.CreateBounded<KvObject>(new BoundedChannelOptions(Math.Max(1, hall.Options.MaxInboundQueue)) { SingleReader = true, SingleWriter = true });
        _outbox = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(Math.Max(1, hall.Options.MaxOutboundQueue)) { SingleReader = true });
        _tokens = Math.Max(1, hall.Options.FrameBurst);
        _lastRefill = Stopwatch.GetTimestamp();
        ExtendLoginDeadline();
    }

    public int Id { get; }
    public string Remote { get; }
    public IPAddress RemoteAddress { get; }
    /// <summary>The address the gate and the login guard count this connection under.</summary>
    public IPAddress AddressKey { get; }
    /// <summary>Counted by the gate as not logged in; guarded by the gate's lock.</summary>
    public bool Pending;
    /// <summary>The connection speaks TLS.</summary>
    public bool IsTls { get; private set; }
    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    // Session state: written by the handler task, read by the hall under its lock and by games through the host.
    public bool Greeted;
    public string? Account;
    public int UserId;
    public volatile HallRoom? Room;

    /// <summary>Stopwatch ticks after which a session that is not logged in is closed; long.MaxValue once logged in.</summary>
    public long LoginDeadline;

    /// <summary>Password checks of this connection now queued or running; the idle deadline waits for them.</summary>
    public int ChecksUnderWay;

    /// <summary>A connection that is not logged in gets the idle time again from now; a logged-in one keeps no deadline.</summary>
    public void ExtendLoginDeadline()
    {
        long next = Stopwatch.GetTimestamp() + (long)(_hall.Options.IdleLoginDeadline.TotalSeconds * Stopwatch.Frequency);
        long current = Volatile.Read(ref LoginDeadline);
        // A login that lands meanwhile (long.MaxValue) wins: the exchange fails and the deadline stays off.
        if (current != long.MaxValue) Interlocked.CompareExchange(ref LoginDeadline, next, current);
    }

    /// <summary>After a logout the connection is one that has not logged in again.</summary>
    public void RestartLoginDeadline() =>
        Volatile.Write(ref LoginDeadline, Stopwatch.GetTimestamp() + (long)(_hall.Options.IdleLoginDeadline.TotalSeconds * Stopwatch.Frequency));

    public Task WriterDone => _writerDone.Task;

    public async Task RunAsync()
    {
        FrameReader? reader = null;
        try
        {
            Stream stream = _tcp.GetStream();
            var cert = _hall.Options.TlsCertificate;
            // A TLS client opens with a handshake record (0x16); a frame of ours opens with the high byte of its length,
            // which the frame limit keeps far below that. So one port serves both, told apart by the first byte.
            if (cert is not null)
            {
                var first = new byte[1];
                if (await _tcp.Client.ReceiveAsync(first, SocketFlags.Peek, _cts.Token).ConfigureAwait(false) == 0)
                {
                    Close("the client closed the connection", bye: false);
                    return;
                }
                IsTls = first[0] == TlsHandshakeRecord;
            }

            if (IsTls)
            {
                var ssl = new SslStream(stream, leaveInnerStreamOpen: false);
                try
                {
                    // The sweeper closes a connection that stalls here at its login deadline, like any other.
                    await ssl.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = cert }, _cts.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    await ssl.DisposeAsync().ConfigureAwait(false);
                    Close("TLS handshake failed: " + (e is OperationCanceledException ? "timed out" : e.Message), bye: false);
                    return;
                }
                stream = ssl;
            }
            _stream = stream;
            _ = Task.Run(WriteLoopAsync);
            if (!IsTls && !PlainAllowed())
            {
                Close(cert is null
                    ? "this hall speaks plain TCP to its own machine only"
                    : "plain TCP is not accepted here: connect with TLS", bye: true);
                return;
            }
            _ = Task.Run(HandleLoopAsync);

            reader = new FrameReader(stream, _limits);
            while (!IsClosed)
            {
                var r = await reader.ReadAsync(_cts.Token).ConfigureAwait(false);
                if (r.Status == FrameReadStatus.End)
                {
                    Close("the client closed the connection", bye: false);
                    return;
                }
                if (r.Status == FrameReadStatus.Error)
                {
                    Close("protocol error: " + r.Error, bye: true);
                    return;
                }
                if (Account is null) ExtendLoginDeadline();
                if (!TakeToken())
                {
                    Close($"flood: more than {_hall.Options.MaxFramesPerSecond} frames a second", bye: true);
                    return;
                }
                if (!_inbox.Writer.TryWrite(r.Frame!))
                {
                    Close($"flood: more than {_hall.Options.MaxInboundQueue} frames waiting", bye: true);
                    return;
                }
            }
        }
        catch (OperationCanceledException) { Close("closed", bye: false); }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            Close("network error: " + (e.InnerException?.Message ?? e.Message), bye: false);
        }
        finally
        {
            reader?.Dispose();
        }
    }

    /// <summary>Queues one message for the client; never blocks. A client that lets the queue fill is closed.</summary>
    public bool Send(KvObject message)
    {
        if (IsClosed) return false;
        byte[] frame;
        try { frame = Encoder(_limits).EncodeToArray(message); }
        catch (KvException e)
        {
            _hall.Log($"session {Id}: a reply could not be encoded and was dropped: {e.Message}");
            return false;
        }
        if (_outbox.Writer.TryWrite(frame)) return true;
        // Closing runs game callbacks; the caller may be a game holding its own lock, so do it elsewhere.
        _ = Task.Run(() => Close($"slow reader: more than {_hall.Options.MaxOutboundQueue} frames waiting to be sent", bye: false));
        return false;
    }

    /// <summary>Closes once: the hall forgets the session (its game hears the player left), then the socket goes.</summary>
    public void Close(string reason, bool bye)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _hall.OnSessionClosed(this, reason);
        _inbox.Writer.TryComplete();
        if (bye && _stream is not null)
        {
            // The bye goes after what is queued; the writer then closes the socket. A reader that never drains gets a short grace.
            try
            {
                var frame = Encoder(_limits).EncodeToArray(WireProtocol.Message(WireProtocol.Bye).PutText(WireProtocol.KeyReason, reason));
                _outbox.Writer.TryWrite(frame);
            }
            catch (KvException) { }
            _outbox.Writer.TryComplete();
            _ = Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(_ => Teardown(), TaskScheduler.Default);
        }
        else
        {
            _outbox.Writer.TryComplete();
            Teardown();
        }
    }

    private async Task HandleLoopAsync()
    {
        try
        {
            await foreach (var msg in _inbox.Reader.ReadAllAsync(_cts.Token).ConfigureAwait(false))
            {
                if (IsClosed) break;
                try { await _hall.HandleAsync(this, msg).ConfigureAwait(false); }
                catch (KvException e)
                {
                    Close("protocol error: " + e.Message, bye: true);
                    break;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A fault of the hall's own (a store that fails, say): this session ends with the reason, the others go on.
                    _hall.Log($"session {Id}: handling a message failed: {e}");
                    Close("the hall failed to handle a message", bye: true);
                    break;
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            string? error = await FrameWriter.PumpAsync(_outbox.Reader, _stream!, _cts.Token).ConfigureAwait(false);
            if (error is not null) Close(error, bye: false);
        }
        finally
        {
            if (IsClosed) Teardown();
            _writerDone.TrySetResult();
        }
    }

    private const byte TlsHandshakeRecord = 0x16;

    private bool PlainAllowed() => _hall.Options.PlainTcp switch
    {
        PlainTcp.Anyone => true,
        PlainTcp.LoopbackOnly => IPAddress.IsLoopback(RemoteAddress),
        _ => false,
    };

    private bool TakeToken()
    {
        long now = Stopwatch.GetTimestamp();
        double rate = Math.Max(1, _hall.Options.MaxFramesPerSecond);
        _tokens = Math.Min(Math.Max(1, _hall.Options.FrameBurst), _tokens + (now - _lastRefill) * rate / Stopwatch.Frequency);
        _lastRefill = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }

    private int _tornDown;

    private void Teardown()
    {
        if (Interlocked.Exchange(ref _tornDown, 1) != 0) return;
        try { _cts.Cancel(); } catch (ObjectDisposedException) { }
        try { _stream?.Dispose(); } catch (Exception) { /* the socket is gone either way */ }
        try { _tcp.Dispose(); } catch (Exception) { }
        _writerDone.TrySetResult();
    }

    private static KvEncoder Encoder(KvLimits limits)
    {
        if (t_encoder is null || t_encoderLimits != limits)
        {
            t_encoder = new KvEncoder(limits);
            t_encoderLimits = limits;
        }
        return t_encoder;
    }

    public override string ToString() => $"session {Id} ({Account ?? Remote})";
}
