/*
 * Drives a real client session against a scripted room and compares what the recording game, the
 * session controller and the header hold after a reply. Each test starts with InGame, which logs
 * in, joins the game and waits for its first init, so the assertions begin from known values such
 * as a balance of 5000. Send then pushes one reply and returns the game calls made since. Tests
 * that call the controller directly do so inside the host runtime's Enter scope, while replies
 * need frames to run before they show. An absence is proved either by a later reply that does
 * arrive or by a fixed wait.
 */
using Corvex;
using Lumora.GameServer;

namespace Lumora.Tests.Shell;

/// <summary>
/// Replies sent by a scripted room of the local hall reach the session state and the current game with the values
/// the dispatcher hands on; failing replies are logged and the session goes on; the lag correction and the two
/// teardowns of the session controller.
/// </summary>
[Collection("Shell")]
public sealed class DispatchTests
{
    /// <summary>
    /// The spawn answer is set before the login, because joining the game is what asks for it.
    /// Without an init of its own, a test gets prizes of 900 for section 3 and 90 for section 2,
    /// which later assertions on the price map rely on.
    /// </summary>
    private static ShellRig InGame(Func<int, KvObject>? init = null)
    {
        var rig = ShellRig.Start();
        rig.RoomGame.AnswerSpawn = p => (init ?? (id => Replies.Init(id, prizeChips: Replies.Prizes((900, 3), (90, 2)))))(p.UserId);
        rig.ConnectAndLogin();
        // Lag reports of the real monitor would race the lag cases below.
        using (rig.Host.Runtime.Enter()) BrixoConnect.Client!.EnableLagMonitor(false, 10, 10);
        var game = rig.JoinGame();
        // Waiting here keeps the first init out of the counts that tests take later; otherwise it
        // could be mistaken for the effect of their own reply.
        Assert.True(rig.Until(() => game.Calls.Contains("UpdateInitResponse")), "no init reached the game");
        return rig;
    }

    /// <summary>Sends a reply from the room and waits until the game has had <paramref name="calls"/> more calls.</summary>
    private static List<string> Send(ShellRig rig, string cmd, KvObject data, int calls)
    {
        var game = rig.Game!;
        // The count is taken before sending, so the returned list starts with the first call after
        // it. The wait asks for at least the given number, and the whole tail is returned, so a
        // caller comparing the full list also notices surplus calls that came with it.
        int before = game.Calls.Count;
        Assert.True(rig.RoomGame.Send(cmd, data), "the room had nobody to send to");
        Assert.True(rig.Until(() => game.Calls.Count >= before + calls), $"\"{cmd}\" did not reach the game");
        return game.Calls.Skip(before).ToList();
    }

    /// <summary>
    /// Checks the init already received by InGame at three stations: the arguments recorded by the
    /// game, the controller's fields and the header's texts.
    /// </summary>
    [Fact]
    public void Init_fills_the_session_and_reaches_the_game_after_Init_with_the_header_updated()
    {
        using var rig = InGame();
        var game = rig.Game!;
        Assert.Equal(new[] { "Awake", "Init:LM1", "UpdateInitResponse" }, game.Calls.Take(3));
        // LastArgs holds the arguments of the latest call only, so this cast also shows that
        // nothing with other arguments followed the init.
        var s = Assert.IsType<RecordingGame.RoundState>(game.LastArgs);
        Assert.Equal((5000, 0, "1234", 40, "Pick a number", 100, 200, 300), (s.Balance, s.InPlay, s.RoomId, s.Seconds, s.Rules, s.Single, s.Double, s.Triple));
        Assert.False(s.PowerSpinMode);
        Assert.Equal(1, s.PowerSpinValue); // the mode is off, so the value sent (3) is not used
        Assert.Equal(new[] { ("123", 1), ("456", 2) }, s.History.Select(h => (h.luckyNo, h.bonusSpin)));
        Assert.True(s.Started);

        var c = rig.Controller;
        Assert.Equal("demo", c.userName);
        Assert.Equal(5000, c.balance);
        Assert.Equal((100, 200, 300), (c.singleBetLimit, c.doubleBetLimit, c.tripleBetLimit));
        // The pairs arrive as prize then section and are stored the other way round: (900, 3)
        // becomes key 3 with value 900.
        Assert.Equal(new Dictionary<int, int> { [3] = 900, [2] = 90 }, c.betPriceMap);
        var header = rig.UI.header!.GetComponent<Header>()!;
        Assert.Equal("5000", header.balChipTxt!.Value);
        // The controller keeps the name as "demo"; only the header shows it in capitals.
        Assert.Equal("DEMO", header.usernameTxt!.Value);
        Assert.Equal(1, rig.RoomGame.CountOf(Protocol.CmdSpawnMe));
    }

    /// <summary>
    /// Runs the replies through one session in a fixed order, since later rows expect balances left
    /// by earlier ones: 5900 after the win, 5800 after the bet, and still 5800 after the losing
    /// round.
    /// </summary>
    [Fact]
    public void Each_reply_reaches_state_and_game_with_its_values()
    {
        using var rig = InGame();
        var c = rig.Controller;
        int id = rig.RoomGame.Players[0].UserId;

        // reconnect: the game is cleared first; a prize for a section already known keeps the first value.
        var calls = Send(rig, "reconnect", Replies.Init(id, balance: 4000, powerSpinMode: true, powerSpinValue: 3,
            prizeChips: Replies.Prizes((100, 3), (80, 1))), 2);
        // Reconnect makes two calls, hence the count of 2 given to Send; with 1 the wait could end
        // before the update was recorded.
        Assert.Equal(new[] { "ClearGame", "UpdateReconnectResponse" }, calls);
        var r = Assert.IsType<RecordingGame.RoundState>(rig.Game!.LastArgs);
        Assert.Equal((4000, true, 3), (r.Balance, r.PowerSpinMode, r.PowerSpinValue));
        Assert.Equal(new Dictionary<int, int> { [3] = 900, [2] = 90, [1] = 80 }, c.betPriceMap);

        // Each row names the reply, its data, the one game call expected and a check. The checks
        // are delegates because they read LastArgs and the controller, which hold the row's values
        // only once its reply has been handled.
        var table = new (string Cmd, KvObject Data, string Call, Action Check)[]
        {
            ("lucky", Replies.Lucky(withWin: true, psv: 2), "UpdateLuckyResponse", () =>
            {
                var l = Assert.IsType<RecordingGame.Lucky>(rig.Game!.LastArgs);
                // A spin value of 2 turns the power spin mode on, while the losing row below sends
                // 1 and expects it off. The total win of 900 is the sum of the parts checked next:
                // 10 + 90 + 800.
                Assert.Equal(("789", true, 900, 5900, "1235", true, 2), (l.LuckyNo, l.HasWin, l.Win, l.Balance, l.RoundId, l.PowerSpinMode, l.Psv));
                Assert.Equal((10, 90, 800, 0, 0), (l.Wins.singleWin, l.Wins.doubleWin, l.Wins.tripleWin, l.Wins.andarWin, l.Wins.baharWin));
                Assert.Equal(new[] { ("789", 2) }, l.History.Select(h => (h.luckyNo, h.bonusSpin)));
                Assert.Equal(5900, c.balance);
            }),
            ("bet", new KvObject().PutInt("balance", 5800).PutInt("inplay", 100), "UpdateBetResponse", () =>
            {
                Assert.Equal((5800, 100), rig.Game!.LastArgs);
                Assert.Equal(5800, c.balance);
            }),
            ("lucky", Replies.Lucky(withWin: false, psv: 1), "UpdateLuckyResponse", () =>
            {
                var l = Assert.IsType<RecordingGame.Lucky>(rig.Game!.LastArgs);
                // Without a win the amount is 0 and the balance stays at the 5800 stored by the
                // bet row before.
                Assert.Equal((false, 0, 5800, false), (l.HasWin, l.Win, l.Balance, l.PowerSpinMode));
                Assert.Equal(5800, c.balance);
            }),
            ("lucky", Replies.Lucky(withWin: true, withAndarBahar: true), "UpdateLuckyResponse", () =>
            {
                // The first winning row has no such parts and expects 0 for both; here they are
                // sent and must come through as 7 and 8.
                var l = Assert.IsType<RecordingGame.Lucky>(rig.Game!.LastArgs);
                Assert.Equal((7, 8), (l.Wins.andarWin, l.Wins.baharWin));
            }),
            ("reset", Replies.Reset(), "UpdateResetResponse", () =>
            {
                Assert.Equal(("1236", 60), rig.Game!.LastArgs);
                Assert.Equal(("New rules", 11, 22, 33), (c.rules, c.singleBetLimit, c.doubleBetLimit, c.tripleBetLimit));
            }),
            ("bet_not_saved", new KvObject().PutInt("balance", 4321), "UpdateBetNotSavedResponse", () =>
            {
                Assert.Equal(4321, rig.Game!.LastArgs);
                Assert.Equal(4321, c.balance);
                Assert.Equal("4321", rig.UI.header!.GetComponent<Header>()!.balChipTxt!.Value);
            }),
            ("stop_betting", new KvObject(), "UpdateStopBettingResponse", () => { }),
            ("transfer_points", new KvObject().PutInt("transfer_points", 50), "UpdateTransferPointResponse", () => Assert.Equal(50, rig.Game!.LastArgs)),
            ("adjust_points", new KvObject().PutInt("adjust_points", -20), "UpdateAdjustPointResponse", () => Assert.Equal(-20, rig.Game!.LastArgs)),
        };
        foreach (var (cmd, data, call, check) in table)
        {
            // Comparing with a one-element list demands exactly this call, so a reply that also
            // triggered another update would fail.
            Assert.Equal(new[] { call }, Send(rig, cmd, data, 1));
            check();
        }

        // Replies with no effect: nothing reaches the game before the next stop_betting.
        foreach (var quiet in new[] { "history", "clrsb", "double", "paySlip", "max", "something_new" })
            rig.RoomGame.Send(quiet, new KvObject());
        rig.RoomGame.Send("timer", new KvObject().PutInt("sec", 5));
        // This reply acts as a fence: it is sent last, so a call caused by one of the quiet
        // replies would stand ahead of it in the returned list.
        Assert.Equal(new[] { "UpdateStopBettingResponse" }, Send(rig, "stop_betting", new KvObject(), 1));
        // The unknown command "something_new" must be passed over without an exception being
        // logged, just like the known quiet ones.
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.StartsWith(GameController.LogExceptionPrefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Shows that a failing reply is not rolled back: fields read before the failure stay stored,
    /// the game is not called, and the dispatcher goes on to the next reply.
    /// </summary>
    [Fact]
    public void A_reply_missing_a_key_or_of_another_type_is_logged_keeps_what_was_stored_and_the_next_is_handled()
    {
        using var rig = InGame();
        var c = rig.Controller;
        int id = rig.RoomGame.Players[0].UserId;

        // "init" without "rules": balance and the round values before it are stored, the limits after it are not.
        var broken = Replies.Init(id, balance: 777);
        broken.Remove("rules");
        // Sent directly instead of through Send, which would wait for a game call that a broken
        // reply never makes.
        rig.RoomGame.Send("init", broken);
        // "bet" whose balance is a text: nothing is stored.
        rig.RoomGame.Send("bet", new KvObject().PutText("balance", "5800").PutInt("inplay", 1));
        Assert.Equal(new[] { "UpdateStopBettingResponse" }, Send(rig, "stop_betting", new KvObject(), 1));

        var failures = rig.Host.Log.Lines.Where(l => l.StartsWith(GameController.LogExceptionPrefix, StringComparison.Ordinal)).ToList();
        // The fence above has been handled, so both failures are in the log by now, in the order
        // sent: the missing "rules" first, then the mistyped "balance".
        Assert.Equal(2, failures.Count);
        Assert.All(failures, f =>
        {
            Assert.Contains(GameController.LogExceptionSeparator, f);
            Assert.Contains("GameController", f.Split(GameController.LogExceptionSeparator)[1]); // the stack trace
        });
        Assert.Contains("rules", failures[0]);
        Assert.Contains("balance", failures[1]);
        // 777 comes from the broken init, which stores the balance before it fails at "rules"; the
        // later bet with its text of 5800 must not replace it.
        Assert.Equal(777, c.balance);
        Assert.Equal("Pick a number", c.rules);
        // The one counted call is from the init in InGame; the broken one failed before reaching
        // the game.
        Assert.Equal(1, rig.Game!.Calls.Count(x => x == "UpdateInitResponse"));
    }

    /// <summary>
    /// The lag counts in whole seconds, rounded down: 5999 ms takes 5 from 20 and leaves 15, and
    /// 999 ms takes 0. With 3 s left, 3000 ms would leave 0, so the time is untouched and the flag
    /// stays unset.
    /// </summary>
    [Fact]
    public void The_lag_correction_applies_once_a_round_and_only_while_time_is_left()
    {
        using var rig = InGame();
        var c = rig.Controller;
        var game = rig.Game!;
        using var _ = rig.Host.Runtime.Enter();

        var cases = new (int Left, int Lag, int After, bool Flag)[]
        {
            (20, 999, 20, true),   // under a second: no change, but the round is done
            (20, 5999, 15, true),
            (3, 3000, 3, false),   // would leave nothing: skipped, a later report may still apply
            (0, 2000, 0, false),
        };
        foreach (var (left, lag, after, flag) in cases)
        {
            // Reset for each case, since a flag left by the previous one would make the controller
            // ignore the report.
            c.lagProcessed = false;
            game.TimeLeft = left;
            c.OnPingPong(lag);
            Assert.True(game.TimeLeft == after && c.lagProcessed == flag, $"{lag} ms with {left} s left gave {game.TimeLeft} s, flag {c.lagProcessed}");
        }

        // Once applied, later reports of the round change nothing.
        c.lagProcessed = false;
        game.TimeLeft = 20;
        // This report changes no time but uses up the round's correction, so the 4000 ms that
        // follow do not bring 20 down to 16.
        c.OnPingPong(999);
        c.OnPingPong(4000);
        Assert.Equal(20, game.TimeLeft);
        Assert.False(rig.UI.alertDialog!.ActiveSelf);
    }

    /// <summary>
    /// 6000 ms is the first lag that ends the game; the 5999 ms of the test above are still only
    /// subtracted.
    /// </summary>
    [Fact]
    public void A_lag_of_6000_ms_tears_the_game_down_clear_then_stop_and_leaves_quit_unset()
    {
        using var rig = InGame();
        var game = rig.Game!;
        var ui = rig.UI;
        using (rig.Host.Runtime.Enter())
        {
            rig.Controller.lagProcessed = false;
            game.TimeLeft = 20;
            // Confirms that the keep-alive is running beforehand; otherwise finding it stopped
            // after the teardown would prove nothing.
            Assert.True(rig.Link.IsInvoking(nameof(BrixoConnect.SendNeverExpireSessionRequest)));
            int before = game.Calls.Count;
            rig.Controller.OnPingPong(6000);
            // The left screen goes with the teardown: nothing of it runs or draws behind the login screen.
            Assert.Equal(new[] { "ClearGame", "StopGame", "OnDestroy" }, game.Calls.Skip(before));
            Assert.True(rig.Host.Log.Contains(GameController.LogLagTooHigh));
            AssertTeardownScreens(rig);
            Assert.False(ui.alertDialog!.GetComponent<AlertDialog>()!.quitB);
            Assert.False(rig.Link.IsInvoking());
        }
        rig.Host.AdvanceFrames(2);
        rig.Host.Click("Canvas/AlertDialog/OkButton");
        Assert.False(rig.Host.Quit.QuitRequested);
        Assert.False(ui.alertDialog!.ActiveSelf);

        // The controller no longer listens: a reply does not reach the game.
        int calls = game.Calls.Count;
        rig.RoomGame.Send("stop_betting", new KvObject());
        // The condition never holds, so this runs for the full 300 ms of real time and gives a
        // reply the chance to arrive before its absence is checked.
        rig.Host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(300));
        Assert.Equal(calls, game.Calls.Count);
    }

    /// <summary>
    /// Same order of game calls as the lag teardown, but here the alert's quit flag is set, so OK
    /// asks the app to quit and clears the flag again.
    /// </summary>
    [Fact]
    public void Stop_clears_then_stops_the_game_and_the_alert_ends_the_app_on_ok()
    {
        using var rig = InGame();
        var game = rig.Game!;
        var calls = Send(rig, "stop", new KvObject(), 3);
        Assert.Equal(new[] { "ClearGame", "StopGame", "OnDestroy" }, calls);
        using (rig.Host.Runtime.Enter())
        {
            AssertTeardownScreens(rig);
            Assert.True(rig.UI.alertDialog!.GetComponent<AlertDialog>()!.quitB);
            Assert.False(rig.Link.IsInvoking());
        }
        rig.Host.AdvanceFrames(2);
        rig.Host.Click("Canvas/AlertDialog/OkButton");
        Assert.True(rig.Host.Quit.QuitRequested);
        Assert.False(rig.UI.alertDialog!.GetComponent<AlertDialog>()!.quitB);
    }

    /// <summary>
    /// Calls the shared step directly. Its order is the reverse of the lag and "stop" teardowns:
    /// the game is stopped first and cleared second, with the screen destroyed last in both.
    /// </summary>
    [Fact]
    public void The_shared_start_of_the_other_teardowns_stops_then_clears_and_ends_listening_and_the_keep_alive()
    {
        using var rig = InGame();
        var game = rig.Game!;
        using (rig.Host.Runtime.Enter())
        {
            int before = game.Calls.Count;
            rig.Controller.StopAndClearGame();
            Assert.Equal(new[] { "StopGame", "ClearGame", "OnDestroy" }, game.Calls.Skip(before));
            Assert.False(rig.Link.IsInvoking());
        }
        int calls = game.Calls.Count;
        rig.RoomGame.Send("stop_betting", new KvObject());
        rig.Host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(300));
        Assert.Equal(calls, game.Calls.Count);
    }

    /// <summary>
    /// The state common to the lag and "stop" teardowns. The quit flag is left to the callers,
    /// because that is where the two differ. Both callers hold the runtime's Enter scope around it.
    /// </summary>
    private static void AssertTeardownScreens(ShellRig rig)
    {
        var ui = rig.UI;
        Assert.False(ui.header!.ActiveSelf);
        Assert.True(ui.login!.ActiveSelf);
        Assert.False(ui.lobby!.ActiveSelf);
        Assert.True(ui.frontPanel!.ActiveSelf);
        Assert.True(ui.retryConPanel!.ActiveSelf);
        Assert.True(ui.alertDialog!.ActiveSelf);
        Assert.Equal(GameController.UnableToConnectServer, ui.alertDialog.GetComponent<AlertDialog>()!.text!.Value);
        Assert.True(ui.alertDialog.GetComponent<AlertDialog>()!.OkButton!.ActiveSelf);
    }
}
