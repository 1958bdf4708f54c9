// The client's event queue: its bounds against a flooding server, and a pump that keeps to its time budget.
using System.Collections.Concurrent;
using Lumora.GameServer;
using Lumora.GameServer.Wire;
using Lumora.Tests.LocalHall;

namespace Lumora.Tests.GameServer;

public sealed class EventQueueTests
{
    /// <summary>A clock that moves only when told, so a budget is measured in steps rather than on a busy machine.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        private long _ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Interlocked.Read(ref _ticks);
        public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
    }

    private static KvObject Numbered(int n, int padding = 0)
    {
        var data = new KvObject().PutInt("n", n);
        if (padding > 0) data.PutText("pad", new string('x', padding));
        return ScriptedPeer.Reply("tick", WireProtocol.NoRoom, data);
    }

    private static int NumberOf(ServerEvent e) => ((KvObject)e.Params[ServerEventParams.Params]!).GetInt("n");

    [Fact]
    public async Task A_budgeted_pump_delivers_a_backlog_in_order_a_slice_at_a_time()
    {
        const int Replies = 120;
        await using var server = new ScriptedServer(async (peer, cancel) =>
        {
            using var all = new MemoryStream();
            for (int n = 0; n < Replies; n++) all.Write(peer.Encode(Numbered(n)));
            await peer.Stream.WriteAsync(all.ToArray(), cancel);
            await peer.ReadAsync(cancel);
        });
        var clock = new SteppedClock();
        using var client = new GameServerClient(clock: clock);
        var seen = new List<int>();
        // Each reply costs its listener a millisecond of the pump's clock.
        client.AddEventListener(ServerEventType.ExtensionResponse, e =>
        {
            seen.Add(NumberOf(e));
            clock.Advance(TimeSpan.FromMilliseconds(1));
        });
        client.Connect(new ClientConfig { Port = server.Port });
        TestHall.WaitUntil(() => client.QueuedEventCount == Replies + 1, "the connection and every reply are queued");

        // The connection costs nothing; then ten replies spend the 10 ms.
        Assert.Equal(11, client.ProcessEvents(TimeSpan.FromMilliseconds(10)));
        Assert.Equal(Enumerable.Range(0, 10), seen);
        Assert.True(client.IsConnected);
        // A spent budget still moves the backlog by one.
        Assert.Equal(1, client.ProcessEvents(TimeSpan.Zero));
        Assert.Equal(Replies - 11, client.ProcessEvents());
        Assert.Equal(Enumerable.Range(0, Replies), seen);
        Assert.Equal(0, client.QueuedEventBytes);
    }

    [Theory]
    [InlineData(200, 8L << 20, 0)]      // many small frames meet the bound on events
    [InlineData(4096, 64L << 10, 8000)] // a few large ones meet the bound on bytes
    public async Task A_server_that_overruns_the_queue_is_disconnected_and_its_loss_follows_what_it_sent(int maxEvents, long maxBytes, int padding)
    {
        await using var server = new ScriptedServer(async (peer, cancel) =>
        {
            await peer.ReadUntilAsync(WireProtocol.Login, cancel);
            await peer.FloodAsync(n => Numbered(n, padding), cancel);
        });
        var frameBytes = new KvEncoder().EncodeToArray(Numbered(0, padding)).Length;
        var log = new ConcurrentQueue<string>();
        using var client = new GameServerClient();
        client.Logger = log.Enqueue;
        var events = new List<ServerEvent>();
        foreach (var type in Enum.GetValues<ServerEventType>()) client.AddEventListener(type, events.Add);
        client.Connect(new ClientConfig { Port = server.Port, MaxQueuedEvents = maxEvents, MaxQueuedEventBytes = maxBytes });
        TestHall.WaitUntil(() => client.QueuedEventCount == 1, "the connection is queued");
        client.ProcessEvents();
        Assert.True(client.IsConnected);

        // The app stalls while the server floods: the queue stops at its bound and the link closes.
        client.Login("p", "secret", null, null);
        int mostEvents = 0;
        long mostBytes = 0;
        TestHall.WaitUntil(() =>
        {
            mostEvents = Math.Max(mostEvents, client.QueuedEventCount);
            mostBytes = Math.Max(mostBytes, client.QueuedEventBytes);
            return log.Any(l => l.Contains("connection lost: the server overran the event queue", StringComparison.Ordinal));
        }, "the flooding server is disconnected");
        Assert.InRange(mostEvents, 1, maxEvents + 1);
        Assert.InRange(mostBytes, 1, maxBytes);

        TestHall.WaitUntil(() =>
        {
            client.ProcessEvents();
            return events.Any(e => e.Type == ServerEventType.ConnectionLost);
        }, "the loss is delivered");
        var lost = events[^1];
        Assert.Equal(ServerEventType.ConnectionLost, lost.Type);
        var reason = (string)lost.Params[ServerEventParams.Reason]!;
        Assert.StartsWith("the server overran the event queue", reason);
        Assert.Contains(log, l => l == "[GameServer] connection lost: " + reason);

        // Everything the server sent before the bound arrives, in order, and nothing after it.
        var replies = events.Where(e => e.Type == ServerEventType.ExtensionResponse).Select(NumberOf).ToList();
        Assert.Equal(Enumerable.Range(0, replies.Count), replies);
        Assert.Equal(ServerEventType.Connection, events[0].Type);
        Assert.Equal(replies.Count + 2, events.Count);
        if (padding == 0) Assert.Equal(maxEvents, replies.Count);
        else Assert.Equal(maxBytes / frameBytes, replies.Count);
        Assert.Equal(0, client.QueuedEventCount);
        Assert.False(client.IsConnected);
    }
}
