/*
 * Checks the game client and the hall against each other over a live connection, with both in the
 * test process. Each test but the connect-failure one starts its own hall, attaches a TestClient
 * and often uses EnterLobby to get past the login. Client events are pumped on the test's thread
 * and awaited with WaitFor or Extension. Effects that no client event announces, such as game
 * calls or log lines, are polled with WaitUntil or read from hall.Server directly. JoinRoom and
 * PasswordChange build the request objects that several tests send.
 */
using System.Diagnostics;
using Lumora.GameServer;
using Lumora.LocalHall;

namespace Lumora.Tests.LocalHall;

public sealed class ClientAgainstHallTests
{
    [Fact]
    public async Task Login_joins_the_lobby_and_sends_name_balance_and_rooms()
    {
        await using var hall = await TestHall.StartAsync();
        using var c = new TestClient();
        c.Connect(hall);
        Assert.True(c.Client.IsConnected);
        c.Client.Login("demo", TestHall.DemoPassword, null, new KvObject().PutText("game_version", "1.0"));

        var login = c.WaitFor(ServerEventType.Login);
        var me = (User)login.Params["user"]!;
        Assert.True(me.IsItMe);
        Assert.Equal("demo", me.Name);
        Assert.Equal(HallOptions.DefaultZone, login.Params["zone"]);
        Assert.Equal(HallOptions.DefaultZone, c.Client.CurrentZone);
        // The client keeps a single User object for the player. The later variable update
        // therefore shows up on the same reference, which is why the test can go on reading from
        // it.
        Assert.Same(me, c.Client.MySelf);
        Assert.Same(me, c.Client.GetUserById(me.Id));

        var join = c.WaitFor(ServerEventType.RoomJoin);
        var lobby = (Room)join.Params["room"]!;
        Assert.False(lobby.IsGame);
        Assert.Equal("Lobby", lobby.Name);
        Assert.Same(lobby, c.Client.LastJoinedRoom);

        var vars = c.WaitFor(ServerEventType.UserVariablesUpdate);
        Assert.Same(me, vars.Params["user"]);
        // Compared as a sequence, so the order of the names matters as well as their presence.
        Assert.Equal(["name", "balance", "rooms"], (IReadOnlyList<string>)vars.Params["changedVars"]!);
        Assert.Equal("demo", me.GetVariable("name")!.AsText());
        // The type is checked on its own because the text comparison below would also pass for a
        // balance sent as a string.
        Assert.Equal(KvType.Int, me.GetVariable("balance")!.Type);
        Assert.Equal(hall.Server.Options.DemoBalance.ToString(), me.GetVariable("balance")!.AsText());
        Assert.Equal("LM1,STW1,KX2,AB1,HR1", me.GetVariable("rooms")!.AsText());
        Assert.Contains(hall.LogLines, l => l.Contains("logged in as 'demo'"));
        Assert.DoesNotContain(hall.LogLines, l => l.Contains(TestHall.DemoPassword));
    }

    [Fact]
    public async Task Events_wait_for_the_pump_and_arrive_on_its_thread_in_order()
    {
        await using var hall = await TestHall.StartAsync();
        using var c = new TestClient();
        // The test's own thread acts as the pump here, so listeners are expected to run on it and
        // not on a network thread.
        int pumpThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        c.Client.AddEventListener(ServerEventType.Connection, _ => threads.Add(Environment.CurrentManagedThreadId));
        c.Client.Connect(hall.ClientConfig());
        // Polls the queue length only and pumps nothing. That is why the client still reports
        // connecting, not connected, although the answer has already arrived.
        TestHall.WaitUntil(() => c.Client.QueuedEventCount > 0, "the connection event to be queued");
        Assert.Empty(c.Events);
        Assert.False(c.Client.IsConnected);
        Assert.True(c.Client.IsConnecting);
        c.Client.ProcessEvents();
        Assert.Equal([ServerEventType.Connection], c.Events.Select(e => e.Type));
        Assert.Equal([pumpThread], threads);
        Assert.True(c.Client.IsConnected);

        c.Client.Login("demo", TestHall.DemoPassword, null, new KvObject());
        // Three events are queued by one login, and a single ProcessEvents call then delivers all
        // of them in order. Until that call MySelf stays null and the history holds just the
        // connection event.
        TestHall.WaitUntil(() => c.Client.QueuedEventCount >= 3, "login, join and variables to be queued");
        Assert.Single(c.Events);
        Assert.Null(c.Client.MySelf);
        c.Client.ProcessEvents();
        Assert.Equal([ServerEventType.Connection, ServerEventType.Login, ServerEventType.RoomJoin, ServerEventType.UserVariablesUpdate],
            c.Events.Select(e => e.Type));
    }

    /// <summary>
    /// The first column only labels the case in the test output. The account cases use version 2.0,
    /// equal to the minimum set in the test, so the version check lets them through to the code
    /// they are after. "1.9.9" is below that minimum, and "beta" has no number to compare.
    /// </summary>
    public static TheoryData<string, string, string, string, int> Refusals => new()
    {
        { "empty user name", "", "pw", "2.0", 200 },
        { "empty password", "demo", "", "2.0", 200 },
        { "wrong password", "demo", "nope", "2.0", 201 },
        { "unknown user", "ghost", "pw", "2.0", 202 },
        { "old game version", "demo", TestHall.DemoPassword, "1.9.9", 204 },
        { "no version number", "demo", TestHall.DemoPassword, "beta", 204 },
        { "blocked account", "blocky", "blocky-pass", "2.0", 206 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Logins_are_refused_with_their_codes(string _, string user, string password, string version, int code)
    {
        await using var hall = await TestHall.StartAsync(o => o.MinimumGameVersion = "2.0");
        // The password given in the blocked case is the right one, so 206 can only come from the
        // flag and not from a wrong password.
        hall.Server.Accounts.Create("blocky", "blocky-pass", 10, blocked: true);
        using var c = new TestClient();
        c.Client.LoginErrorTexts[201] = "Incorrect pasword";
        c.Connect(hall);
        c.Client.Login(user, password, null, new KvObject().PutText("game_version", version));
        var e = c.WaitFor(ServerEventType.LoginError);
        // The code arrives as a short, so the expected int is cast to the same type before the
        // comparison.
        Assert.Equal((short)code, e.Params["errorCode"]);
        // The app's text for a code wins; a code the app has no text for keeps the hall's own.
        if (code == 201) Assert.Equal("Incorrect pasword", e.Params["errorMessage"]);
        else Assert.False(string.IsNullOrEmpty((string?)e.Params["errorMessage"]));
        Assert.Null(c.Client.MySelf);
        // Very short passwords such as "pw" are left out because they could turn up inside an
        // ordinary log line by chance.
        Assert.DoesNotContain(hall.LogLines, l => password.Length > 2 && l.Contains(password));
    }

    [Fact]
    public async Task A_second_login_of_the_same_account_is_refused_with_203()
    {
        await using var hall = await TestHall.StartAsync();
        using var first = new TestClient();
        // The first client stays logged in until the test ends, so the account is in use when the
        // second one tries.
        first.EnterLobby(hall);
        using var second = new TestClient();
        second.Connect(hall);
        // Upper case on purpose: the check for an account in use must match names without regard
        // to case, or "DEMO" would slip past "demo".
        second.Client.Login("DEMO", TestHall.DemoPassword, null, new KvObject());
        Assert.Equal((short)203, second.WaitFor(ServerEventType.LoginError).Params["errorCode"]);
    }

    [Theory]
    [InlineData("LM1")]
    [InlineData("STW1")]
    [InlineData("KX2")]
    [InlineData("AB1")]
    [InlineData("HR1")]
    public async Task Join_room_moves_the_player_into_each_game_room_and_close_game_brings_it_back(string roomName)
    {
        var game = new EchoGame();
        // Only the room under test gets a game, so calls recorded by it can come from no other
        // room.
        await using var hall = await TestHall.StartAsync(o => o.Games[roomName] = game);
        using var c = new TestClient();
        c.EnterLobby(hall);
        var lobby = c.Client.LastJoinedRoom!;

        c.Client.SendExtensionRequest("join_room", JoinRoom(roomName));
        var room = (Room)c.WaitFor(ServerEventType.RoomJoin).Params["room"]!;
        Assert.Equal(roomName, room.Name);
        Assert.True(room.IsGame);
        Assert.Same(room, c.Client.LastJoinedRoom);
        Assert.Equal(roomName, hall.Server.RoomOf("demo"));
        // Polled because the client's join event and the game's own notice travel separately, and
        // either may be seen first.
        TestHall.WaitUntil(() => game.Calls.Contains("joined demo"), "the game to hear the join");

        c.Client.SendExtensionRequest("close_game", new KvObject().PutUtfString("cmd", "close_game"));
        var exit = c.WaitFor(ServerEventType.UserExitRoom);
        Assert.Equal(roomName, ((Room)exit.Params["room"]!).Name);
        Assert.True(((User)exit.Params["user"]!).IsItMe);
        // Leaving the game gives back the very same lobby object, not a new Room with the same
        // name.
        Assert.Same(lobby, c.Client.LastJoinedRoom);
        Assert.Equal("Lobby", hall.Server.RoomOf("demo"));
        TestHall.WaitUntil(() => game.Calls.Contains("left demo"), "the game to hear the exit");
        // The hall handles close_game itself. Checking after "left demo" means the command has
        // already been dealt with and would be in the list if it had been passed on.
        Assert.DoesNotContain(game.Calls, x => x == "command close_game");

        // The lobby is the last joined room again, so the next join goes there and works.
        c.Client.SendExtensionRequest("join_room", JoinRoom(roomName));
        Assert.Equal(roomName, ((Room)c.WaitFor(ServerEventType.RoomJoin).Params["room"]!).Name);
    }

    /// <summary>
    /// Three ways to miss: a name no room has, a real room that is not a game, and a request with
    /// no room_name at all.
    /// </summary>
    [Theory]
    [InlineData("NOPE")]
    [InlineData("Lobby")]
    [InlineData(null)]
    public async Task Join_room_to_no_game_room_is_answered_with_the_join_room_reply(string? roomName)
    {
        await using var hall = await TestHall.StartAsync();
        using var c = new TestClient();
        c.EnterLobby(hall);
        var p = roomName is null ? new KvObject().PutText("game_type", "M") : JoinRoom(roomName);
        c.Client.SendExtensionRequest("join_room", p);
        var reply = c.Extension("join_room");
        Assert.Equal(0, ((KvObject)reply.Params["params"]!).Count);
        Assert.False(c.Client.LastJoinedRoom!.IsGame);
        // Searches the whole event history, so a game join that came and went before the reply
        // would also be caught.
        Assert.DoesNotContain(c.Events, e => e.Type == ServerEventType.RoomJoin && ((Room)e.Params["room"]!).IsGame);
    }

    [Fact]
    public async Task Game_room_commands_reach_the_game_in_order_and_replies_come_back_in_order()
    {
        var game = new EchoGame();
        await using var hall = await TestHall.StartAsync(o => o.Games["LM1"] = game);
        using var c = new TestClient();
        c.EnterLobby(hall);
        c.Client.SendExtensionRequest("join_room", JoinRoom("LM1"));
        c.WaitFor(ServerEventType.RoomJoin);

        // Sent without waiting for answers, so the replies can only come back as 0 to 49 if
        // neither side reorders them.
        for (int i = 0; i < 50; i++) c.Client.SendExtensionRequest("echo", new KvObject().PutInt("i", i).PutUtfString("cmd", "echo"));
        c.Client.SendExtensionRequest("dummy", new KvObject());
        c.Client.SendExtensionRequest("dummy", new KvObject());
        // The game throws on this one. The reply to "last" then shows that the fault did not stop
        // the room from handling later commands.
        c.Client.SendExtensionRequest("throw", new KvObject());
        c.Client.SendExtensionRequest("last", new KvObject());
        for (int i = 0; i < 50; i++)
        {
            var e = c.Extension("echo");
            Assert.Equal(i, ((KvObject)e.Params["params"]!).GetInt("i"));
            Assert.Equal("LM1", ((Room)e.Params["room"]!).Name);
        }
        // Commands are handled in order, so once this reply is here the earlier ones are done. The
        // counters, calls and log can then be checked without polling.
        c.Extension("last");
        Assert.Equal(2, hall.Server.Counters.Commands("demo", "dummy"));
        Assert.Equal(50, hall.Server.Counters.Commands("demo", "echo"));
        // The hall counts "dummy" but keeps it from the game.
        Assert.DoesNotContain("command dummy", game.Calls);
        Assert.Contains(hall.LogLines, l => l.Contains("failed on command 'throw'") && l.Contains("game fault"));
    }

    [Fact]
    public async Task Commands_of_a_room_without_a_game_are_logged_and_ignored()
    {
        await using var hall = await TestHall.StartAsync();
        using var c = new TestClient();
        c.EnterLobby(hall);
        c.Client.SendExtensionRequest("join_room", JoinRoom("KX2"));
        c.WaitFor(ServerEventType.RoomJoin);
        c.Client.SendExtensionRequest("spawnMe", new KvObject().PutUtfString("cmd", "spawnMe"));
        // No reply comes back for an ignored command, so the log line is the only sign that the
        // hall has handled it. The counter still includes it.
        TestHall.WaitUntil(() => hall.LogLines.Any(l => l.Contains("KX2 has no game: 'spawnMe'")), "the ignored command to be logged");
        Assert.Equal(1, hall.Server.Counters.Commands("demo", "spawnMe"));
    }

    [Fact]
    public async Task Password_change_checks_the_current_password_and_stores_the_new_hash()
    {
        await using var hall = await TestHall.StartAsync();
        using var c = new TestClient();
        c.EnterLobby(hall);
        // Two refusals come first: a wrong current password, then an empty new one. The third
        // request still succeeds with the old password, which shows that neither refusal changed
        // the stored hash.
        c.Client.SendExtensionRequest("password_change", PasswordChange("fresh-pass", "wrong"));
        c.Extension("password_change_invalid");
        c.Client.SendExtensionRequest("password_change", PasswordChange("", TestHall.DemoPassword));
        c.Extension("password_change_invalid");
        c.Client.SendExtensionRequest("password_change", PasswordChange("fresh-pass", TestHall.DemoPassword));
        c.Extension("password_change_success");

        Assert.Equal(PasswordCheck.Ok, hall.Server.Accounts.CheckPassword("demo", "fresh-pass", out _));
        Assert.Equal(PasswordCheck.WrongPassword, hall.Server.Accounts.CheckPassword("demo", TestHall.DemoPassword, out _));
        // Reads the raw files, the database among them, while the hall is still running. A
        // password stored in plain text would show up in them.
        foreach (var file in Directory.GetFiles(hall.DataDirectory))
            Assert.DoesNotContain("fresh-pass", await File.ReadAllTextAsync(file));
        Assert.DoesNotContain(hall.LogLines, l => l.Contains("fresh-pass"));
    }

    [Fact]
    public async Task Logout_keeps_the_link_and_a_new_login_works()
    {
        await using var hall = await TestHall.StartAsync();
        using var c = new TestClient();
        c.EnterLobby(hall);
        c.Client.Logout();
        c.WaitFor(ServerEventType.Logout);
        Assert.Null(c.Client.MySelf);
        Assert.Null(c.Client.LastJoinedRoom);
        Assert.True(c.Client.IsConnected);
        // Checked without polling, so the hall must take the user off its list before the client
        // hears of the logout.
        Assert.Empty(hall.Server.OnlineUsers);
        // Only a login is needed here, not a new connection, because logging out left the link
        // open.
        c.Client.Login("demo", TestHall.DemoPassword, null, new KvObject());
        c.WaitFor(ServerEventType.Login);
        c.WaitFor(ServerEventType.RoomJoin);
    }

    [Fact]
    public async Task The_lag_monitor_raises_ping_pong_with_a_plausible_average()
    {
        await using var hall = await TestHall.StartAsync();
        using var c = new TestClient();
        c.EnterLobby(hall);
        // A round trip can never take longer than the test has waited for it: that bound catches a wrong unit
        // (ticks, microseconds) without failing when a loaded machine makes loopback slow.
        var waited = Stopwatch.StartNew();
        c.Client.EnableLagMonitor(true, TimeSpan.FromMilliseconds(30), 3);
        for (int i = 0; i < 4; i++)
        {
            int lag = (int)c.WaitFor(ServerEventType.PingPong).Params["lagValue"]!;
            // Casting to long cuts off the fraction, so one millisecond is added: 45.9 ms waited
            // gives a bound of 46, not 45.
            Assert.InRange(lag, 0, (long)waited.Elapsed.TotalMilliseconds + 1);
        }
        c.Client.EnableLagMonitor(false);
        // Zero is refused for either number, and by an exception at the call instead of an event.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Client.EnableLagMonitor(true, 0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Client.EnableLagMonitor(true, 10, 0));
    }

    [Fact]
    public async Task Stopping_the_hall_loses_the_connection_with_its_reason()
    {
        var game = new EchoGame();
        // Held without "await using" because the test stops the hall halfway. The finally block
        // disposes it even when an assertion fails, so disposal has to work after a stop too.
        var hall = await TestHall.StartAsync(o => o.Games["LM1"] = game);
        try
        {
            using var c = new TestClient();
            c.EnterLobby(hall);
            c.Client.SendExtensionRequest("join_room", JoinRoom("LM1"));
            c.WaitFor(ServerEventType.RoomJoin);
            await hall.StopAsync();
            var lost = c.WaitFor(ServerEventType.ConnectionLost);
            Assert.Equal("the hall is shutting down", lost.Params["reason"]);
            Assert.False(c.Client.IsConnected);
            Assert.Null(c.Client.MySelf);
            // Read without polling: when StopAsync returns, the game must already have been told
            // that the player left and that it is stopped.
            Assert.Contains("left demo", game.Calls);
            Assert.True(game.Stopped);
            Assert.Single(c.Events, e => e.Type == ServerEventType.ConnectionLost);
        }
        finally
        {
            await hall.DisposeAsync();
        }
    }

    [Fact]
    public async Task Disconnect_raises_connection_lost_manual_once()
    {
        await using var hall = await TestHall.StartAsync();
        using var c = new TestClient();
        c.EnterLobby(hall);
        c.Client.Disconnect();
        // This state changes at once, while the ConnectionLost event is only seen by the wait
        // below.
        Assert.False(c.Client.IsConnected);
        Assert.Equal("manual", c.WaitFor(ServerEventType.ConnectionLost).Params["reason"]);
        TestHall.WaitUntil(() => hall.Server.OnlineUsers.Count == 0, "the hall to see the client go");
        // Pumps once more after the hall has noticed the departure, so that a second
        // ConnectionLost caused by the closing link would be in the history.
        c.Client.ProcessEvents();
        Assert.Single(c.Events, e => e.Type == ServerEventType.ConnectionLost);
        // Sending while disconnected is a logged no-op, not a crash.
        c.Client.SendExtensionRequest("dummy", new KvObject());
    }

    [Fact]
    public async Task Connect_fails_cleanly_for_tunnelling_and_for_a_closed_port()
    {
        using var c = new TestClient();
        // An unsupported setting is reported as a failed Connection event, like a network failure,
        // so callers need only one path for both.
        c.Client.Connect(new ClientConfig { UseHttpTunnel = true });
        var e = c.WaitFor(ServerEventType.Connection);
        Assert.Equal(false, e.Params["success"]);
        Assert.Equal("HTTP tunnelling is not supported", e.Params["errorMessage"]);
        Assert.False(c.Client.IsConnecting);

        // The same client is used again: a failed attempt must leave it ready for the next
        // Connect, which is why IsConnecting has to be false first.
        c.Client.Connect(new ClientConfig { Port = RefusingPort.Shared.Port });
        var refused = c.WaitFor(ServerEventType.Connection);
        Assert.Equal(false, refused.Params["success"]);
        Assert.Contains("cannot reach", (string)refused.Params["errorMessage"]!);
        Assert.False(c.Client.IsConnected);
        Assert.False(c.Client.IsConnecting);
        await Task.CompletedTask;
    }

    private static KvObject JoinRoom(string name) =>
        new KvObject().PutText("room_name", name).PutText("game_version", "1.0").PutText("game_type", "M");

    /// <summary>
    /// The new password comes first and the current one second; both are strings, so a swapped call
    /// would still compile.
    /// </summary>
    private static KvObject PasswordChange(string replacement, string current) =>
        new KvObject().PutText("new_password", replacement).PutText("cur_password", current).PutUtfString("cmd", "password_change");
}
