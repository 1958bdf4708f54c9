/*
 * Checks how the hall treats connections that have not logged in: a flood from one address, the
 * limits on pending connections and sessions, and the deadline for silent ones. RawPeer links take
 * up the places, while a TestClient acts as the logged-in player who must still be served. Each
 * test starts its own hall with its own options, so the counters and sessions it asserts on are
 * its own. Raw peers have to stay open while a limit is checked, since closing one frees its
 * place.
 */
using System.Diagnostics;
using Lumora.GameServer;
using Lumora.GameServer.Wire;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.LocalHall;

/// <summary>Connections that do not log in are held to their limits and their deadline; the players beside them are served.</summary>
public sealed class HallAdmissionTests
{
    /// <summary>
    /// Loopback address the raw peers connect from, so the per-address limit is used up under this
    /// address and not under the player's.
    /// </summary>
    private const string Attacker = "127.0.0.2";

    [Fact]
    public async Task Two_thousand_idle_connections_from_one_address_leave_a_player_beside_them_logging_in_and_playing_a_round()
    {
        // With rounds this short, a stop_betting comes round well within the 20 s that each wait
        // below allows.
        var game = new SpinToWinHallGame(new SpinToWinOptions { RoundSeconds = 4, StopBettingSecondsLeft = 1, ResultSeconds = 1, PowerSpinChance = 0 },
            keepRecords: false);
        await using var hall = await TestHall.StartAsync(o => o.Games["STW1"] = game);
        var idle = new List<RawPeer>();
        try
        {
            var flood = Stopwatch.StartNew();
            // 20 batches of 100 make the 2,000 connections; a batch starts only when the one
            // before it has finished.
            for (int batch = 0; batch < 20; batch++)
            {
                // Each batch has its own 20 s, so a slow batch does not eat into the time of the
                // next.
                using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                var opened = await Task.WhenAll(Enumerable.Range(0, 100).Select(async _ =>
                {
                    // A connect that fails or runs out of time becomes null and is dropped below;
                    // any other exception fails the test through WhenAll.
                    try { return await RawPeer.ConnectAsync(hall.Port, Attacker, deadline.Token); }
                    catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or OperationCanceledException) { return null; }
                }));
                idle.AddRange(opened.OfType<RawPeer>());
            }
            // Up to 100 failed connects are tolerated, so the test does not hang on a loaded
            // machine's odd failure.
            Assert.True(idle.Count >= 1900, $"only {idle.Count} of 2,000 connections opened");
            int cap = hall.Server.Options.MaxPendingPerAddress;
            // A connect can succeed on the client's side before the hall has accepted it, so the
            // counters need time to catch up. The comparison is >= because the hall may also have
            // counted attempts the client gave up on.
            TestHall.WaitUntil(() => hall.Server.Counters.ConnectionsRefused + hall.Server.Counters.ConnectionsOpened >= idle.Count,
                "the hall to take or refuse every connection", 30);
            // The player has not connected yet, so the sessions counted here all come from the
            // flood.
            Assert.True(hall.Server.SessionCount <= cap, $"{hall.Server.SessionCount} sessions held for one address");
            // At most cap of the open peers can have been let in, so the rest must show up as
            // refusals.
            Assert.True(hall.Server.Counters.ConnectionsRefused >= idle.Count - cap);

            // The player arrives while the idle peers are still open, so the address's places are
            // still taken.
            using var player = new TestClient();
            player.EnterLobby(hall);
            player.Client.SendExtensionRequest("join_room", new KvObject().PutText("room_name", "STW1"));
            player.WaitFor(ServerEventType.RoomJoin);
            player.Client.SendExtensionRequest("spawnMe", new KvObject().PutUtfString("cmd", "spawnMe"));
            // Read before any bet, as the base for the balance check after the booked one.
            int balance = ((KvObject)player.Extension("init").Params["params"]!).GetInt("balance");
            // Like the real client, the player answers every "stop_betting" with one "bet". On a loaded machine an
            // answer can come after its round is over, which the hall rightly refuses; a later one is booked.
            KvObject? booked = null;
            for (int round = 0; round < 8 && booked is null; round++)
            {
                player.Extension("stop_betting", 20);
                var bets = new KvArray().AddKvObject(new KvObject().PutText("seat", "7").PutInt("bet", 10));
                player.Client.SendExtensionRequest("bet", new KvObject().PutKvArray("bets", bets).PutUtfString("cmd", "bet"));
                // Waiting for either answer lets a refused bet end the wait at once; booked then
                // stays null and the loop tries the next round.
                var answer = player.WaitFor(ServerEventType.ExtensionResponse,
                    e => (string)e.Params["cmd"]! is "bet" or "bet_not_saved", 20);
                if ((string)answer.Params["cmd"]! == "bet") booked = (KvObject)answer.Params["params"]!;
            }
            Assert.NotNull(booked);
            // The loop stops at the first booked bet, so exactly one stake of 10 has been taken.
            Assert.Equal(balance - 10, booked.GetInt("balance"));
            var lucky = (KvObject)player.Extension("lucky", 20).Params["params"]!;
            Assert.Equal(1, lucky.GetText("lm").Length);

            // The refusals are logged, at a bounded rate: a line a second, with the count of the rest.
            int refusalLines = hall.LogLines.Count(l => l.Contains("refused: ", StringComparison.Ordinal) && l.Contains("connection from", StringComparison.Ordinal));
            // The stopwatch started before the first connect. If 12.7 s have passed, at most 15
            // lines are allowed, however many connections were refused.
            Assert.InRange(refusalLines, 1, (int)flood.Elapsed.TotalSeconds + 3);
            Assert.Contains(hall.LogLines, l => l.Contains("more like it since the last line", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var p in idle) p.Dispose();
        }
    }

    [Fact]
    public async Task At_each_limit_the_next_connection_or_login_is_refused_and_the_ones_held_are_served()
    {
        var game = new EchoGame();
        await using var hall = await TestHall.StartAsync(o =>
        {
            o.Games["LM1"] = game;
            o.MaxPendingPerAddress = 2;
            o.MaxPendingConnections = 3;
            o.MaxSessions = 1;
        });
        // A real account with the right password, so that the login further down can fail only for
        // want of a session.
        hall.Server.Accounts.Create("second", "second-pass", 10);
        using var player = new TestClient();
        // The player logs in first and takes the one session that MaxSessions allows; the three
        // pending places stay free for the raw peers.
        player.EnterLobby(hall);
        player.Client.SendExtensionRequest("join_room", new KvObject().PutText("room_name", "LM1"));
        player.WaitFor(ServerEventType.RoomJoin);

        var held = new List<RawPeer>();
        try
        {
            async Task<RawPeer> Held(string from)
            {
                var p = await RawPeer.ConnectAsync(hall.Port, from);
                // Listed before the handshake, so the finally block closes the peer even if the
                // handshake fails.
                held.Add(p);
                await p.HelloAsync();
                // The hall's hello proves it has taken the connection, so the next step meets a
                // limit that already counts this one.
                await p.ReadUntilAsync(WireProtocol.Hello);
                return p;
            }
            async Task Refused(string from)
            {
                using var p = await RawPeer.ConnectAsync(hall.Port, from);
                // The refused peer sends nothing; it only reads until the hall closes the link and
                // compares the reason given.
                Assert.Equal(HallServer.RefusedConnectionReason, await p.ReadUntilClosedAsync());
            }

            var first = await Held(Attacker);
            await Held(Attacker);
            await Refused(Attacker);                 // the address's limit
            // Two from the first address and this one fill the three pending places, though this
            // address is below its own limit of two.
            var third = await Held("127.0.0.3");
            await Refused("127.0.0.4");              // the limit in all
            Assert.Equal(2, hall.Server.Counters.ConnectionsRefused);

            // A held connection that logs in is past the door, but the sessions are full.
            await first.SendAsync(WireProtocol.Message(WireProtocol.Login).PutUtfString(WireProtocol.KeyZone, HallOptions.DefaultZone)
                .PutUtfString(WireProtocol.KeyUser, "second").PutText(WireProtocol.KeyPass, "second-pass").PutKvObject(WireProtocol.KeyParams, new KvObject()));
            var full = await first.ReadUntilAsync(WireProtocol.LoginError);
            Assert.Equal(HallLoginCodes.Busy, full.GetInt(WireProtocol.KeyCode));
            Assert.Equal("The hall is full. Please try again later.", full.GetText(WireProtocol.KeyMessage));

            // One that goes makes room for the next.
            third.Dispose();
            // The player and three raw peers made four sessions; one leaving makes three. The hall
            // notices a closed link only after a while, and without this wait the next connection
            // could still be refused.
            TestHall.WaitUntil(() => hall.Server.SessionCount == 3, "the hall to let the third connection go");
            await Held("127.0.0.4");

            // An echo after all the refusals shows that the player's session and room still work.
            player.Client.SendExtensionRequest("echo", new KvObject().PutInt("n", 5));
            Assert.Equal(5, ((KvObject)player.Extension("echo").Params["params"]!).GetInt("n"));
        }
        finally
        {
            foreach (var p in held) p.Dispose();
        }
    }

    [Fact]
    public async Task A_connection_that_has_not_logged_in_lives_while_it_speaks_and_goes_when_it_falls_silent()
    {
        await using var hall = await TestHall.StartAsync(o => o.IdleLoginDeadline = TimeSpan.FromSeconds(2));
        // Sends nothing at all, not even a hello, so its deadline is never pushed back.
        using var silent = await RawPeer.ConnectAsync(hall.Port);
        using var chatty = await RawPeer.ConnectAsync(hall.Port);
        await chatty.HelloAsync();
        await chatty.ReadUntilAsync(WireProtocol.Hello);
        // Started but not awaited, so that the other peer can keep pinging while this one waits to
        // be closed.
        var silentClosed = silent.ReadUntilClosedAsync(30);
        long n = 0;
        while (!silentClosed.IsCompleted)
        {
            await chatty.SendAsync(WireProtocol.Message(WireProtocol.Ping).PutLong(WireProtocol.KeySequence, ++n));
            await chatty.ReadUntilAsync(WireProtocol.Pong);
            // Pauses about 100 ms between pings, far inside the 2 s deadline, but wakes at once
            // when the silent peer is closed.
            await Task.WhenAny(silentClosed, Task.Delay(100));
        }
        Assert.Equal("idle: no login within 2 s", await silentClosed);
        // Still open after the silent one went: one more ping is answered; then it falls silent and goes too.
        await chatty.SendAsync(WireProtocol.Message(WireProtocol.Ping).PutLong(WireProtocol.KeySequence, ++n));
        await chatty.ReadUntilAsync(WireProtocol.Pong);
        Assert.Equal("idle: no login within 2 s", await chatty.ReadUntilClosedAsync(30));
    }
}
