/*
 * Checks the game client's round at its awkward moments, with the screen running against a real
 * hall room. The hall and the client have separate clocks: HallAdvance moves the room, while
 * ClientAdvance and Host.RunUntil move the screen, so a test can let a message arrive early, late
 * or in the middle of a countdown. Until waits for the effect of a message that has to travel
 * between the two. Calls made straight on the controller are wrapped in Runtime.Enter. The second
 * class feeds the controller hand-built replies to see how it copes with unusual data.
 */
using Corvex;
using Lumora.GameServer;

namespace Lumora.Tests.TripleNumber;

/// <summary>Edges of the round against the hall: late joins, reconnects, lag, refused and empty bets, early draws.</summary>
public sealed class RoundEdgeTests
{
    /// <summary>
    /// A seat's key is appended to reach its button, so "BetArea/SingleTray/Container/7" is single
    /// 7. Pairs keep their leading zero in the same way.
    /// </summary>
    private const string Single = "BetArea/SingleTray/Container/";
    private const string Double = "BetArea/DoubleTray/Container/";

    [Fact]
    public void Joining_with_5_s_left_closes_betting_and_sends_an_empty_bet_at_once()
    {
        // The hall is 25 seconds into a 30-second round when the client joins, which leaves
        // exactly the 5 at which the client closes betting.
        using var rig = TripleRig.Join(hallLead: 25);
        var g = rig.G;
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal("05", g.txtTimer.Value);
        Assert.Equal(Game.TimerRed, g.txtTimer.Color);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        Assert.True(g.ButtonBlocker.Owner.ActiveSelf);
        // The hall's clock has not reached its own close at 27 seconds, so this bet is sent on the
        // client's initiative. A player joining this late has nothing booked, hence the empty
        // array.
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1));
        Assert.Equal(0, rig.Recorder.Bets[0].GetKvArray("bets").Count);

        // Counts the sound before running down to 0, to show that passing through the last seconds
        // neither announces the close again nor sends a second bet.
        int before = rig.Sounds.Count(c => c == "no_more_bet");
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 0, 6));
        Assert.Equal("00", g.txtTimer.Value);
        Assert.Equal(before, rig.Sounds.Count(c => c == "no_more_bet"));
        Assert.Single(rig.Recorder.Bets);
    }

    [Fact]
    public void Joining_with_6_s_left_keeps_betting_open_until_the_first_tick()
    {
        // One second more than the case above: 30 - 24 = 6 still counts as open, and the tick to 5
        // does the closing.
        using var rig = TripleRig.Join(hallLead: 24);
        var g = rig.G;
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        Assert.Equal("06", g.txtTimer.Value);
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 5, 2));
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        rig.ClientAdvance(0.1);
        Assert.Contains("no_more_bet", rig.Sounds);
        // Here the client closes its screen but sends nothing, as it was in the round before the
        // close and waits for the hall's "stop_betting". The hall's clock still stands at 24.
        Assert.Empty(rig.Recorder.Bets);
    }

    [Fact]
    public void The_lag_correction_lowers_the_timer_once_a_round()
    {
        using var rig = TripleRig.Join();
        var g = rig.G;
        int left = g.gameTimeR;
        // The argument is in milliseconds, so 3000 takes 3 seconds off the timer. The second,
        // equal call changes nothing because the correction is spent for this round.
        using (rig.Host.Runtime.Enter()) rig.Controller.OnPingPong(3000);
        Assert.Equal(left - 3, g.gameTimeR);
        using (rig.Host.Runtime.Enter()) rig.Controller.OnPingPong(3000);
        Assert.Equal(left - 3, g.gameTimeR);
        // The extra 0.05 lets the one-second tick fall within the advance. The result, 3 + 1
        // seconds below the start, shows that the countdown goes on from the corrected value.
        rig.ClientAdvance(1.05);
        Assert.Equal(RoundTexts.Timer(left - 4), g.txtTimer.Value);
    }

    [Fact]
    public void A_bet_the_hall_refuses_shows_not_accepted_and_takes_the_halls_balance()
    {
        using var rig = TripleRig.Join();
        var g = rig.G;
        rig.OpenTray(0);
        rig.Click(Single + "7");
        Assert.Equal("1990", g.balanceTxt.Value);
        // Lowers the account behind the client's back. The screen still believes in 1990 points,
        // so it sends a bet of 10 that the hall, now holding 5, has to refuse.
        rig.Hall.Accounts.SetBalance(rig.Player, 5);

        rig.HallAdvance(27);
        Assert.True(rig.Until(() => g.txtMsg.Value == Constants.BET_NOT_SAVED), "no bet_not_saved");
        Assert.Equal("5", g.balanceTxt.Value);
        Assert.Equal(5, rig.Controller.balance);
        // After the refusal the balance follows the hall, but the chips stay on the seat and in
        // the in-play text. The hall has booked none of them, so its own in-play is 0 and the
        // wallet keeps its 5.
        Assert.Equal(10, g.seatBetDict["7"]);
        Assert.Equal("10", g.txtInPlay.Value);
        Assert.Equal(0, rig.Room.InPlayOf(rig.Player));
        Assert.Equal(5, rig.WalletBalance);
    }

    [Fact]
    public void A_round_without_bets_sends_an_empty_array_and_the_hall_answers_bet()
    {
        using var rig = TripleRig.Join();
        // 27 seconds is the hall's close, 3 before the draw. Its "stop_betting" makes the client
        // send the command even with an empty book.
        rig.HallAdvance(27);
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1));
        var bet = rig.Recorder.Bets[0];
        Assert.Equal(["bets", "cmd"], bet.Keys);
        Assert.Equal(0, bet.GetKvArray("bets").Count);
        // The reply changes nothing visible on the screen, so its arrival is read from the log
        // line the client writes for it.
        Assert.True(rig.Until(() => rig.Host.Log.Contains("inplay: 0")), "no bet reply");
        Assert.Equal(2000, rig.WalletBalance);
    }

    [Fact]
    public void Reconnecting_with_less_than_6_s_left_clears_the_screen_closes_betting_and_sends_at_once()
    {
        using var rig = TripleRig.Join();
        var g = rig.G;
        rig.OpenTray(1);
        rig.Click(Double + "45");
        Assert.Equal(10, g.seatBetDict["45"]);

        // The hall now has 4 seconds left while the client's own timer has hardly moved, so the
        // "04" below can only come from the reconnect reply.
        rig.HallAdvance(26);
        using (rig.Host.Runtime.Enter()) rig.Controller.SendReconnectRequest("reconnect");
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1), "no bet after the reconnect");
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal("04", g.txtTimer.Value);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        // The 10 chips on 45 were never sent, so the hall does not know them. The screen drops
        // them and returns to the hall's 2000; keeping them would show a bet that cannot win.
        Assert.Empty(g.seatBetDict);
        Assert.Equal("", g.SeatButton("45")!.Owner.GetChild(1).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        Assert.Equal(0, rig.Recorder.Bets[0].GetKvArray("bets").Count);
        Assert.Equal("2000", g.balanceTxt.Value);
        Assert.Equal(2000, rig.WalletBalance);
    }

    [Fact]
    public void A_draw_that_arrives_while_the_countdown_runs_spins_when_it_reaches_0()
    {
        using var rig = TripleRig.Join(draws: [123]);
        var g = rig.G;
        // Runs the hall to its draw while the client still shows more than 20 seconds. The draw
        // enters the history at once, but the large result number has to wait for the client's own
        // 0.
        rig.HallAdvance(30);
        Assert.True(rig.Until(() => g.spinHistoryDict.Count > 0 && g.spinHistoryDict[0].luckyNo == "123"), "no lucky");
        Assert.True(g.gameTimeR > 20);
        Assert.NotEqual("123", g.Result.Value);
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 1, 40));
        Assert.NotEqual("123", g.Result.Value);
        // The last second may take up to 1.5 seconds of client time here, enough for the tick to 0
        // and the start of the spin that follows it.
        Assert.True(rig.Host.RunUntil(() => g.Result.Value == "123", 1.5));
        Assert.Equal(0, g.gameTimeR);
    }

    [Fact]
    public void A_reset_soon_after_the_spin_keeps_the_chips_booked_in_the_new_round_when_the_result_clears()
    {
        // Shortens the hall's result phase to 4 seconds, less than the 8 the client needs until
        // its result is shown, so that the reset overtakes the spin.
        var options = TripleRig.ShortRound() with { ResultSeconds = 4 };
        using var rig = TripleRig.Join(options, draws: [123]);
        var g = rig.G;
        rig.HallAdvance(30);
        Assert.True(rig.Until(() => g.spinHistoryDict.Count > 0), "no lucky");
        Assert.True(rig.Host.RunUntil(() => g.Result.Value == "123", 40), "the spin did not start");

        // The next round opens 4 s into the spin; a chip goes on single 3 before the result clears at 8 s.
        rig.HallAdvance(4);
        Assert.True(rig.Until(() => g.gameState == GameState.COUNTDOWN), "no reset");
        Assert.True(g.rebetBtn.Owner.ActiveSelf || g.doubleUpBtn.Owner.ActiveSelf);
        rig.OpenTray(0);
        rig.Click(Single + "3");
        Assert.Equal(10, g.seatBetDict["3"]);

        // Carries the client past the moment at which the spin's end clears the finished round.
        // The chip on 3 belongs to the new round, so seat, in-play text and balance of 1990 must
        // survive it.
        rig.ClientAdvance(8);
        Assert.True(g.Result.Owner.ActiveSelf);
        Assert.Equal(10, g.seatBetDict["3"]);
        Assert.Equal("10", g.txtInPlay.Value);
        Assert.Equal("1990", g.balanceTxt.Value);
        Assert.True(g.clearBtn.Interactable);
    }

    [Fact]
    public void Points_moved_by_the_office_change_the_balance_with_their_status_line()
    {
        using var rig = TripleRig.Join();
        var g = rig.G;
        using (rig.Host.Runtime.Enter())
        {
            // The two commands move the balance in opposite directions: 2000 + 500 = 2500, then
            // 2500 - 300 = 2200. The amount is positive in both, and the command name decides the
            // sign.
            rig.Controller.OnExtensionResponse("transfer_points", new KvObject().PutInt("transfer_points", 500));
            Assert.Equal("2500", g.balanceTxt.Value);
            Assert.Equal("Rs.500 has been added to your balance.", g.txtMsg.Value);
            rig.Controller.OnExtensionResponse("adjust_points", new KvObject().PutInt("adjust_points", 300));
            Assert.Equal("2200", g.balanceTxt.Value);
            Assert.Equal("Rs.300 has been deducted from your balance.", g.txtMsg.Value);
        }
    }

    [Fact]
    public void Adjusting_more_than_the_balance_gives_the_chips_in_play_back_first()
    {
        using var rig = TripleRig.Join(balance: 50);
        var g = rig.G;
        rig.OpenTray(0);
        // Three chips of 10 leave 20 in hand and 30 in play. Taking off 40 is more than the hand
        // holds but less than the 50 in total, so the chips come back first and 50 - 40 = 10
        // remains.
        for (int i = 0; i < 3; i++) rig.Click(Single + "7");
        Assert.Equal("20", g.balanceTxt.Value);
        using (rig.Host.Runtime.Enter()) rig.Controller.OnExtensionResponse("adjust_points", new KvObject().PutInt("adjust_points", 40));
        Assert.Equal(InsufficientAlert, rig.AlertText);
        Assert.Empty(g.seatBetDict);
        Assert.Equal("10", g.balanceTxt.Value);

        // More than balance and chips in play together: nothing comes off and no line says it did.
        using (rig.Host.Runtime.Enter()) rig.Controller.OnExtensionResponse("adjust_points", new KvObject().PutInt("adjust_points", 100));
        Assert.Equal("10", g.balanceTxt.Value);
        Assert.NotEqual("Rs.100 has been deducted from your balance.", g.txtMsg.Value);
    }

    private const string InsufficientAlert = "Insufficient Balance..\nContact admin.";
}

/// <summary>Replies the screen cannot show as they are: long histories and draws that are not three digits.</summary>
public sealed class BadReplyTests
{
    [Fact]
    public void A_long_history_and_malformed_draws_show_what_they_can_and_the_round_goes_on()
    {
        using var rig = TripleRig.Join();
        var g = rig.G;
        // Twelve draws, more than the ten columns of the history. "12" is too short and "x89" has
        // a letter; both stand among good ones to show that they do not stop the rest.
        var draws = new KvArray();
        foreach (var n in new[] { "12", "456", "x89", "111", "222", "333", "444", "555", "666", "777", "888", "999" })
            draws.AddKvObject(new KvObject().PutText("lucky_no", n).PutInt("bonus", 1));
        // Built by hand without "prize_chips", a key the hall's own reply has. The client must
        // still start the round from the values it gets.
        var init = new KvObject().PutInt("id", 1).PutInt("balance", 700).PutInt("inPlay", 0).PutInt("spin_no", 9).PutInt("sec", 20)
            .PutKvArray("result", draws).PutText("rules", "").PutInt("single_bet_limit", 10).PutInt("double_bet_limit", 10)
            .PutInt("triple_bet_limit", 10).PutBool("power_spin_mode", false).PutInt("power_spin_value", 1).PutBool("started", true);
        using (rig.Host.Runtime.Enter()) rig.Controller.OnExtensionResponse("init", init);
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.StartsWith(GameController.LogExceptionPrefix, StringComparison.Ordinal));
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        Assert.Equal("20", g.txtTimer.Value);
        Assert.Equal("700", g.balanceTxt.Value);
        // The cells run in three rows of ten, one row per digit. Draw 1, "456", puts its 4 in cell
        // 1; draw 9, "777", fills cells 9 and 29. The malformed draw 0 keeps its column, so later
        // draws do not shift.
        Assert.Equal("4", g.gamePlayHis[1].Value);
        Assert.Equal("7", g.gamePlayHis[9].Value);
        Assert.Equal("7", g.gamePlayHis[29].Value);

        // The bad draw "7a" arrives during the countdown and is held until 0, so the error can
        // only be looked for after the timer has run out.
        using (rig.Host.Runtime.Enter())
            rig.Controller.OnExtensionResponse("lucky", new KvObject().PutInt("psv", 1).PutText("lm", "7a").PutInt("gid", 9).PutKvArray("lucky_nos", draws));
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 0, 25));
        rig.ClientAdvance(0.5);
        Assert.Contains(rig.Host.Log.Errors, l => l.Contains("not three digits"));
        // The bad draw is reported as an error of its own and must not surface as an exception
        // caught around the message handler.
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.StartsWith(GameController.LogExceptionPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_seat_is_labelled_with_its_own_key()
    {
        using var rig = TripleRig.Join();
        var g = rig.G;
        // Child 0 of a seat button is its label; child 1 holds the amount. Seats are text keys, so
        // "7" and "07" are different buttons and the zero must show.
        string Label(string seat) => g.SeatButton(seat)!.Owner.GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!.Value;
        Assert.Equal("7", Label("7"));
        Assert.Equal("07", Label("07"));
        Assert.Equal("305", Label("305"));
    }
}
