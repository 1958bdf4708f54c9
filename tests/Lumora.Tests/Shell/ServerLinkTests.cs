/*
 * Checks how the link connects, retries, reports losses and keeps a room alive, using the events
 * the rig collects in its lists. An attempt is always InitBrixo followed by Connect, made inside
 * the runtime. AdvanceSeconds moves game time for the timers, while Until waits for answers that
 * come over a socket. A new attempt is recognised by BrixoConnect.Client becoming a different
 * object. Client and Instance are static, so these tests share the "Shell" collection with the
 * router's and do not run alongside them.
 */
using Corvex;

namespace Lumora.Tests.Shell;

/// <summary>The server link against the local hall: connect, the retry machine, losses, the slow flag, the keep-alive.</summary>
[Collection("Shell")]
public sealed class ServerLinkTests
{
    [Fact]
    public void Connects_logs_in_and_the_lobby_room_raises_udp_init_never_room_joined()
    {
        using var rig = ShellRig.Start();
        rig.ConnectAndLogin();

        Assert.Equal(new[] { true }, rig.Connections);
        Assert.True(BrixoConnect.IsConnected);
        Assert.Equal(0, rig.Link.noOfRetryAttempts);
        Assert.False(rig.Link.IsSlowInternetConnectivity);
        // The lobby is announced through onUDPInitSuccess only. If it also raised onRoomJoined,
        // the shell would take it for a game room.
        Assert.Empty(rig.RoomsJoined);
        Assert.Equal(1, rig.LobbyJoins);
        Assert.True(rig.Host.Log.Contains(BrixoConnect.LogLoginSuccess));
        Assert.True(rig.Host.Log.Contains(BrixoConnect.LogRoomJoinSuccess));
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Contains(rig.DemoPassword, StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_hall_down_one_retry_follows_after_about_three_seconds_then_the_link_gives_up()
    {
        // Nothing accepts connections on this port, so each attempt fails.
        using var rig = ShellRig.Start(withHall: false, port: RefusingPort.Shared.Port);
        var retryPanel = rig.UI.retryConPanel!;
        using (rig.Host.Runtime.Enter())
        {
            rig.Link.InitBrixo();
            rig.Link.Connect();
        }
        // Kept to detect the retry, which replaces the client object.
        var first = BrixoConnect.Client;

        Assert.True(rig.Until(() => retryPanel.ActiveSelf), "the retry panel did not show after the first failure");
        // The first failure shows only the retry panel; onConnection stays silent until the retry
        // has failed too.
        Assert.Empty(rig.Connections);
        Assert.True(rig.Link.canAttempt);
        double failedAt = rig.Time.Time;

        // No retry may come in the first 2.7 s. The next step allows one more second, and the
        // range check then narrows the moment to 2.9 to 3.3 s.
        rig.Host.AdvanceSeconds(2.7);
        Assert.Same(first, BrixoConnect.Client);
        Assert.True(rig.Host.RunUntil(() => !ReferenceEquals(first, BrixoConnect.Client), 1.0), "no new client about 3 s after the failure");
        Assert.InRange(rig.Time.Time - failedAt, 2.9, 3.3);

        Assert.True(rig.Until(() => rig.Connections.Count > 0), "the second attempt gave no result");
        Assert.Equal(new[] { false }, rig.Connections);
        var second = BrixoConnect.Client;
        // Over three times the retry delay, so a third attempt would have replaced the client by
        // now.
        rig.Host.AdvanceSeconds(10);
        Assert.Same(second, BrixoConnect.Client);
        Assert.False(rig.Link.canAttempt);
        Assert.Equal(new[] { false }, rig.Connections);
    }

    [Fact]
    public void A_lost_connection_is_reported_once_and_a_new_attempt_connects_about_three_seconds_later()
    {
        // The hall closes a connection that does not log in within its deadline: a loss the link did not ask for.
        using var rig = ShellRig.Start(configure: o => o.IdleLoginDeadline = TimeSpan.FromMilliseconds(400));
        // Connects without logging in, which is what lets the hall's 400 ms deadline expire.
        rig.Connect();
        var first = BrixoConnect.Client;

        Assert.True(rig.Until(() => rig.Losses.Count > 0), "no connection loss");
        double lostAt = rig.Time.Time;
        Assert.Single(rig.Losses);
        Assert.StartsWith(BrixoConnect.ConnectionLostPrefix, rig.Losses[0]);
        // The prefix check alone would pass on a message with no reason after it.
        Assert.True(rig.Losses[0].Length > BrixoConnect.ConnectionLostPrefix.Length, "the reason text is missing");
        // The loss counts as one attempt, and the successful reconnect below sets it back to 0.
        Assert.Equal(1, rig.Link.noOfRetryAttempts);

        rig.Host.AdvanceSeconds(2.7);
        Assert.Same(first, BrixoConnect.Client);
        Assert.True(rig.Host.RunUntil(() => !ReferenceEquals(first, BrixoConnect.Client), 1.0), "no new attempt after the loss");
        Assert.InRange(rig.Time.Time - lostAt, 2.9, 3.3);
        Assert.True(rig.Until(() => rig.Connections.Count == 2), "the new attempt gave no result");
        Assert.Equal(new[] { true, true }, rig.Connections);
        Assert.Equal(0, rig.Link.noOfRetryAttempts);
        Assert.Single(rig.Losses);
    }

    [Fact]
    public void An_attempt_of_eight_seconds_or_more_sets_the_slow_flag_for_the_rest_of_the_run()
    {
        using var rig = ShellRig.Start();
        using var proxy = new HeldProxy(rig.Hall!.Port);
        using (rig.Host.Runtime.Enter())
        {
            // The port must point at the proxy before InitBrixo and Connect, so that the attempt
            // goes through it.
            rig.Link.Config.Port = proxy.Port;
            rig.Link.InitBrixo();
            rig.Link.Connect();
        }
        // The hall's hello is held back while 8.5 s of game time pass.
        rig.Host.AdvanceSeconds(8.5);
        // Still neither success nor failure after 8.5 s, so the attempt is slow but alive when the
        // proxy lets go.
        Assert.Empty(rig.Connections);
        proxy.Release();
        Assert.True(rig.Until(() => rig.Connections.Count > 0), "no connection through the proxy");
        Assert.Equal(new[] { true }, rig.Connections);
        Assert.True(rig.Link.IsSlowInternetConnectivity);

        // A later fast connection leaves it set.
        using (rig.Host.Runtime.Enter())
        {
            // The old connection is closed first, then the port is set to the hall itself so that
            // the second attempt has no delay.
            rig.Link.CloseConnection();
            rig.Link.Config.Port = rig.Hall.Port;
            rig.Link.InitBrixo();
            rig.Link.Connect();
        }
        Assert.True(rig.Until(() => rig.Connections.Count > 1));
        Assert.True(rig.Connections[^1]);
        Assert.True(rig.Link.IsSlowInternetConnectivity);
    }

    [Fact]
    public void The_keep_alive_goes_every_120_s_only_in_a_game_room_and_a_room_join_restarts_it()
    {
        using var rig = ShellRig.Start(fps: 50);
        rig.ConnectAndLogin();
        var user = rig.Hall!.Options.DemoUserName;
        // Asks the hall afresh on each call, so it can be used inside a wait condition.
        long Dummies() => rig.Hall.Counters.Commands(user, Protocol.CmdDummy);

        // In the lobby the scheduled keep-alive sends nothing.
        rig.Host.AdvanceSeconds(125);
        // The condition is never true, so this runs for the full 200 ms of real time. A keep-alive
        // sent by mistake would then have reached the hall before the count is read.
        rig.Host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(200));
        Assert.Equal(0, Dummies());

        rig.JoinGame();
        double joinedAt = rig.Time.Time;
        rig.Host.AdvanceSeconds(60);
        // Leave and join again: the wait starts over from this join.
        using (rig.Host.Runtime.Enter()) rig.Link.SendExtensionRequest(Protocol.CmdCloseGame, Protocol.CloseGame());
        Assert.True(rig.Until(() => rig.RoomLeaves == 1), "close_game did not leave the room");
        Assert.NotEqual(ShellRig.Room, rig.Hall.RoomOf(user));
        // Taken before the join, so the wait below sees the new entry and not the one from the
        // first join.
        int joins = rig.RoomsJoined.Count;
        using (rig.Host.Runtime.Enter()) rig.Link.JoinRoom(ShellRig.Room);
        Assert.True(rig.Until(() => rig.RoomsJoined.Count > joins), rig.Logs());
        double rejoinedAt = rig.Time.Time;

        // With a first join at 0 s and the second near 60 s, this stops at 125 s. A timer not
        // restarted would have fired at 120 s; the restarted one is due near 180 s.
        rig.Host.AdvanceSeconds(joinedAt + 125 - rig.Time.Time);
        // Guards the zero check below: it proves the restarted timer is not due yet.
        Assert.True(rig.Time.Time < rejoinedAt + 119.5);
        rig.Host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(200));
        Assert.Equal(0, Dummies());

        rig.Host.AdvanceSeconds(rejoinedAt + 120.5 - rig.Time.Time);
        Assert.True(rig.Until(() => Dummies() == 1), "no keep-alive 120 s after the join");
        rig.Host.AdvanceSeconds(120);
        Assert.True(rig.Until(() => Dummies() == 2), "no second keep-alive 120 s later");
    }

    [Fact]
    public void A_second_link_in_a_reloaded_scene_destroys_itself_and_the_first_stays_registered()
    {
        using var rig = ShellRig.Start();
        rig.Connect();
        var first = rig.Link;
        var client = BrixoConnect.Client;

        // Loads the scene again while the first link is connected, which brings in a second
        // BrixoConnect.
        rig.Host.LoadScene(Corvex.WheelScene.Name);
        rig.Host.AdvanceFrames(3);

        Assert.Same(first, BrixoConnect.Instance);
        Assert.False(first.IsDestroyed);
        // Inactive objects are included, so a duplicate that was merely switched off would still
        // be found.
        Assert.Single(rig.Host.Runtime.FindObjectsOfType<BrixoConnect>(includeInactive: true));
        Assert.Same(client, BrixoConnect.Client);
        Assert.True(BrixoConnect.IsConnected);
    }
}
