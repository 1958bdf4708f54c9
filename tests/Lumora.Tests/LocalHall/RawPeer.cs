using System.Net;
using System.Net.Sockets;
using Lumora.GameServer;
using Lumora.GameServer.Wire;
using Lumora.LocalHall;

namespace Lumora.Tests.LocalHall;

/// <summary>A bare socket to the hall, for clients that misbehave on purpose.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly TcpClient _tcp;
    private readonly KvEncoder _encoder = new();
    private FrameReader? _reader;

    private RawPeer(string? from) =>
        _tcp = from is null ? new TcpClient { NoDelay = true } : new TcpClient(new IPEndPoint(IPAddress.Parse(from), 0)) { NoDelay = true };

    public NetworkStream Stream => _tcp.GetStream();

    /// <param name="from">A loopback address to connect from (127.0.0.2 and on), so the hall sees another peer; 127.0.0.1 when null.</param>
    public static async Task<RawPeer> ConnectAsync(int port, string? from = null, CancellationToken cancel = default)
    {
        var p = new RawPeer(from);
        try { await p._tcp.ConnectAsync(IPAddress.Loopback, port, cancel); }
        catch
        {
            p.Dispose();
            throw;
        }
        p._reader = new FrameReader(p.Stream, KvLimits.Default);
        return p;
    }

    /// <summary>Logs in (saying hello first unless told not to); the hall's answer is left to read.</summary>
    public async Task LoginAsync(string user, string password, bool hello = true)
    {
        if (hello) await HelloAsync();
        await SendAsync(WireProtocol.Message(WireProtocol.Login).PutUtfString(WireProtocol.KeyZone, HallOptions.DefaultZone)
            .PutUtfString(WireProtocol.KeyUser, user).PutText(WireProtocol.KeyPass, password).PutKvObject(WireProtocol.KeyParams, new KvObject()));
    }

    /// <summary>Reads frames until one of type <paramref name="type"/> (or one of <paramref name="orType"/>) arrives.</summary>
    public async Task<KvObject> ReadUntilAsync(string type, string? orType = null, double seconds = 10)
    {
        while (true)
        {
            var r = await ReadAsync(seconds);
            if (r.Status != FrameReadStatus.Frame) throw new IOException($"the hall closed the link before a '{type}': {r.Status} {r.Error}");
            string t = r.Frame!.GetUtfString(WireProtocol.Type);
            if (t == type || t == orType) return r.Frame;
        }
    }

    public async Task SendAsync(KvObject msg) => await Stream.WriteAsync(_encoder.EncodeToArray(msg));

    public Task HelloAsync() => SendAsync(WireProtocol.Message(WireProtocol.Hello).PutInt(WireProtocol.KeyVersion, WireProtocol.Version));

    public async Task<FrameReadResult> ReadAsync(double seconds = 10)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        return await _reader!.ReadAsync(cts.Token);
    }

    /// <summary>Reads until the hall's bye (returning its reason) or the end of the stream (null).</summary>
    public async Task<string?> ReadUntilClosedAsync(double seconds = 10)
    {
        while (true)
        {
            FrameReadResult r;
            try { r = await ReadAsync(seconds); }
            catch (IOException) { return null; }
            if (r.Status != FrameReadStatus.Frame) return null;
            if (r.Frame!.GetUtfString(WireProtocol.Type) == WireProtocol.Bye) return r.Frame.GetText(WireProtocol.KeyReason);
        }
    }

    public void Dispose()
    {
        _reader?.Dispose();
        _tcp.Dispose();
    }
}
