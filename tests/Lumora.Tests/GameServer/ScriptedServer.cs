// A game server that does only what a test scripts, for peers that misbehave on purpose.
using System.Net;
using System.Net.Sockets;
using Lumora.GameServer;
using Lumora.GameServer.Wire;

namespace Lumora.Tests.GameServer;

/// <summary>
/// Listens on an ephemeral loopback port, takes one client, answers its hello and hands the link to the script.
/// The script ends when it returns, when the client hangs up, or at dispose.
/// </summary>
internal sealed class ScriptedServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _served;

    public ScriptedServer(Func<ScriptedPeer, CancellationToken, Task> script)
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _served = Task.Run(() => ServeAsync(script));
    }

    public int Port { get; }

    /// <summary>Set when the script failed with something other than the client hanging up.</summary>
    public Exception? Failure { get; private set; }

    private async Task ServeAsync(Func<ScriptedPeer, CancellationToken, Task> script)
    {
        try
        {
            using var tcp = await _listener.AcceptTcpClientAsync(_stop.Token);
            tcp.NoDelay = true;
            using var peer = new ScriptedPeer(tcp.GetStream());
            await peer.ReadAsync(_stop.Token); // the client's hello
            await peer.SendAsync(WireProtocol.Message(WireProtocol.Hello).PutInt(WireProtocol.KeyVersion, WireProtocol.Version), _stop.Token);
            await script(peer, _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
        catch (Exception e) { Failure = e; }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        await _served.WaitAsync(TimeSpan.FromSeconds(10));
        _stop.Dispose();
    }
}

/// <summary>The server's end of one scripted link, with the messages the scripts send.</summary>
internal sealed class ScriptedPeer : IDisposable
{
    private readonly KvEncoder _encoder = new();
    private readonly FrameReader _reader;

    public ScriptedPeer(NetworkStream stream)
    {
        Stream = stream;
        _reader = new FrameReader(stream, KvLimits.Default);
    }

    public NetworkStream Stream { get; }

    public byte[] Encode(KvObject message) => _encoder.EncodeToArray(message);

    public async Task SendAsync(KvObject message, CancellationToken cancel) => await Stream.WriteAsync(Encode(message), cancel);

    /// <summary>The client's next frame, or null when it closed the link.</summary>
    public async Task<KvObject?> ReadAsync(CancellationToken cancel)
    {
        var r = await _reader.ReadAsync(cancel);
        return r.Status == FrameReadStatus.Frame ? r.Frame : null;
    }

    /// <summary>Reads until a frame of type <paramref name="type"/> (and extension command <paramref name="cmd"/>) arrives.</summary>
    public async Task<KvObject> ReadUntilAsync(string type, CancellationToken cancel, string? cmd = null)
    {
        while (true)
        {
            var frame = await ReadAsync(cancel) ?? throw new IOException("the client closed the link");
            if (frame.GetUtfString(WireProtocol.Type) != type) continue;
            if (cmd is null || frame.GetUtfString(WireProtocol.KeyCmd) == cmd) return frame;
        }
    }

    /// <summary>
    /// Sends <paramref name="message"/>(0), (1), ... as fast as the link takes them, many frames to a write, until
    /// the client stops reading.
    /// </summary>
    public async Task FloodAsync(Func<int, KvObject> message, CancellationToken cancel)
    {
        int n = 0;
        using var batch = new MemoryStream();
        while (true)
        {
            batch.SetLength(0);
            while (batch.Length < 64 * 1024) batch.Write(Encode(message(n++)));
            await Stream.WriteAsync(batch.GetBuffer().AsMemory(0, (int)batch.Length), cancel);
        }
    }

    private static KvObject User(int id, string name) =>
        new KvObject().PutInt(WireProtocol.KeyId, id).PutUtfString(WireProtocol.KeyName, name).PutKvArray(WireProtocol.KeyVars, new KvArray());

    public static KvObject LoginOk(int userId, string name, string zone = "DravoVeskaGamezPHP") =>
        WireProtocol.Message(WireProtocol.LoginOk).PutUtfString(WireProtocol.KeyZone, zone).PutKvObject(WireProtocol.KeyMe, User(userId, name));

    public static KvObject Join(int roomId, string roomName, bool game, int userId, string userName, int? left = null)
    {
        var room = new KvObject().PutInt(WireProtocol.KeyId, roomId).PutUtfString(WireProtocol.KeyName, roomName).PutBool(WireProtocol.KeyGame, game);
        var msg = WireProtocol.Message(WireProtocol.Join).PutKvObject(WireProtocol.KeyRoom, room)
            .PutKvArray(WireProtocol.KeyUsers, new KvArray().AddKvObject(User(userId, userName)));
        return left is int l ? msg.PutInt(WireProtocol.KeyLeft, l) : msg;
    }

    public static KvObject Reply(string cmd, int roomId, KvObject data) =>
        WireProtocol.Message(WireProtocol.Extension).PutUtfString(WireProtocol.KeyCmd, cmd).PutInt(WireProtocol.KeyRoom, roomId).PutKvObject(WireProtocol.KeyParams, data);

    public void Dispose() => _reader.Dispose();
}
