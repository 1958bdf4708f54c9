using Lumora.GameServer;
using Lumora.GameServer.Wire;

namespace Lumora.Tests.LocalHall;

/// <summary>One misbehaving client is closed with a logged reason while a well-behaved one keeps being served.</summary>
public sealed class HallRobustnessTests
{
    private static async Task<(TestHall Hall, TestClient Good)> HallWithGoodClient(Action<Lumora.LocalHall.HallOptions>? configure = null)
    {
        var game = new EchoGame();
        var hall = await TestHall.StartAsync(o =>
        {
            o.Games["LM1"] = game;
            configure?.Invoke(o);
        });
        var good = new TestClient();
        good.EnterLobby(hall);
        good.Client.SendExtensionRequest("join_room", new KvObject().PutText("room_name", "LM1"));
        good.WaitFor(ServerEventType.RoomJoin);
        return (hall, good);
    }

    private static void StillServed(TestClient good, int n)
    {
        good.Client.SendExtensionRequest("echo", new KvObject().PutInt("n", n));
        Assert.Equal(n, ((KvObject)good.Extension("echo").Params["params"]!).GetInt("n"));
    }

    [Fact]
    public async Task Garbage_closes_that_connection_only()
    {
        var (hall, good) = await HallWithGoodClient();
        await using var _ = hall;
        using var __ = good;
        var rnd = new Random(7);
        for (int i = 0; i < 5; i++)
        {
            using var bad = await RawPeer.ConnectAsync(hall.Port);
            var junk = new byte[256];
            rnd.NextBytes(junk);
            // A header that announces exactly the bytes that follow, so the hall reads the payload and rejects its content.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(junk, junk.Length - 4);
            await bad.Stream.WriteAsync(junk);
            Assert.StartsWith("protocol error: ", await bad.ReadUntilClosedAsync());
            StillServed(good, i);
        }
        // A valid frame of the wrong message before the hello, and a frame too large to accept.
        using (var bad = await RawPeer.ConnectAsync(hall.Port))
        {
            await bad.SendAsync(WireProtocol.Message(WireProtocol.Login));
            Assert.Equal("protocol error: expected a hello, got 'login'", await bad.ReadUntilClosedAsync());
        }
        using (var bad = await RawPeer.ConnectAsync(hall.Port))
        {
            await bad.Stream.WriteAsync(new byte[] { 0x7F, 0xFF, 0xFF, 0xFF });
            Assert.StartsWith("protocol error: frame of 2147483647 bytes exceeds the limit", await bad.ReadUntilClosedAsync());
        }
        Assert.True(hall.Server.Counters.Closes("protocol error") >= 7);
        Assert.Contains(hall.LogLines, l => l.Contains("closed: protocol error"));
        StillServed(good, 99);
    }

    [Fact]
    public async Task A_flood_is_cut_off_and_the_others_go_on()
    {
        var (hall, good) = await HallWithGoodClient(o =>
        {
            o.MaxFramesPerSecond = 100;
            o.FrameBurst = 200;
        });
        await using var _ = hall;
        using var __ = good;
        using var flood = await RawPeer.ConnectAsync(hall.Port);
        await flood.HelloAsync();
        var ping = new KvEncoder().EncodeToArray(WireProtocol.Message(WireProtocol.Ping).PutLong(WireProtocol.KeySequence, 1));
        var burst = Enumerable.Repeat(ping, 2000).SelectMany(b => b).ToArray();
        try { await flood.Stream.WriteAsync(burst); }
        catch (IOException) { /* the hall may close before the whole burst is out */ }
        // Closing a socket with unread bytes resets it, so the bye may be lost on the way; the hall's count is what tells.
        string? reason = await flood.ReadUntilClosedAsync();
        if (reason is not null) Assert.StartsWith("flood: ", reason);
        TestHall.WaitUntil(() => hall.Server.Counters.Closes("flood") == 1, "the hall to close the flood");
        Assert.Contains(hall.LogLines, l => l.Contains("closed: flood: more than 100 frames a second"));
        StillServed(good, 1);
    }

    [Fact]
    public async Task A_connection_that_says_nothing_is_closed_at_the_login_deadline()
    {
        var (hall, good) = await HallWithGoodClient(o => o.IdleLoginDeadline = TimeSpan.FromMilliseconds(300));
        await using var _ = hall;
        using var __ = good;
        using var silent = await RawPeer.ConnectAsync(hall.Port);
        using var greeted = await RawPeer.ConnectAsync(hall.Port);
        await greeted.HelloAsync();
        Assert.Equal("idle: no login within 0.3 s", await silent.ReadUntilClosedAsync());
        Assert.Equal("idle: no login within 0.3 s", await greeted.ReadUntilClosedAsync());
        // The logged-in client is past its deadline and stays.
        StillServed(good, 2);
        Assert.Equal(2, hall.Server.Counters.Closes("idle"));
    }

    [Fact]
    public async Task A_reader_that_stops_reading_is_closed_without_holding_up_the_others()
    {
        var (hall, good) = await HallWithGoodClient(o => o.MaxOutboundQueue = 16);
        await using var _ = hall;
        using var __ = good;
        hall.Server.Accounts.Create("slowpoke", "slow-pass", 10);
        // A raw peer stands in for a client whose app never reads: it asks for a flood of large replies and reads nothing.
        using var stuck = await RawPeer.ConnectAsync(hall.Port);
        await stuck.HelloAsync();
        await stuck.SendAsync(WireProtocol.Message(WireProtocol.Login).PutUtfString("zone", "DravoVeskaGamezPHP")
            .PutUtfString("user", "slowpoke").PutText("pass", "slow-pass").PutKvObject("params", new KvObject()));
        TestHall.WaitUntil(() => hall.Server.OnlineUsers.Contains("slowpoke"), "the slow client to log in");
        await stuck.SendAsync(Extension("join_room", 1, new KvObject().PutText("room_name", "LM1")));
        TestHall.WaitUntil(() => hall.Server.RoomOf("slowpoke") == "LM1", "the slow client to join");
        int lm1 = good.Client.LastJoinedRoom!.Id;
        await stuck.SendAsync(Extension("spam", lm1, new KvObject().PutInt("n", 2000).PutInt("size", 60_000)));

        TestHall.WaitUntil(() => hall.Server.Counters.Closes("slow reader") == 1, "the slow reader to be closed", 20);
        StillServed(good, 3);
        Assert.DoesNotContain("slowpoke", hall.Server.OnlineUsers);
    }

    private static KvObject Extension(string cmd, int room, KvObject p) =>
        WireProtocol.Message(WireProtocol.Extension).PutUtfString(WireProtocol.KeyCmd, cmd).PutInt(WireProtocol.KeyRoom, room).PutKvObject(WireProtocol.KeyParams, p);
}
