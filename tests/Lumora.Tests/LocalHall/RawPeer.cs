using System.Net.Sockets;
using Lumora.GameServer;
using Lumora.GameServer.Wire;

namespace Lumora.Tests.LocalHall;

/// <summary>A bare socket to the hall, for clients that misbehave on purpose.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly TcpClient _tcp = new() { NoDelay = true };
    private readonly KvEncoder _encoder = new();
    private FrameReader? _reader;

    public NetworkStream Stream => _tcp.GetStream();

    public static async Task<RawPeer> ConnectAsync(int port)
    {
        var p = new RawPeer();
        await p._tcp.ConnectAsync("127.0.0.1", port);
        p._reader = new FrameReader(p.Stream, KvLimits.Default);
        return p;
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
