/*
 * Plays the real game client against the real local hall and checks moments where the two can
 * disagree. The rig joins a player and keeps two clocks: one call advances the client's countdown
 * and animations, another the hall's round. A scenario therefore has to move both, and then wait
 * until a message has crossed before it asserts. Calls made directly on client objects are wrapped
 * in the host runtime's scope. In the short round used here the hall asks for bets at 27 seconds,
 * draws at 30 and resets 20 seconds later.
 */
using Corvex;
using Lumora.GameServer;
using static Lumora.Tests.SpinToWin.SpinRig;

namespace Lumora.Tests.SpinToWin;

/// <summary>The round's edges against the real hall: a late join, the lag correction, a refused bet, reconnect,
/// EVENS and REPEAT, and a power-spin round.</summary>
public sealed class RoundEdgeTests
{
    /// <summary>
    /// The hall is 25 seconds into its 30-second betting time when the player joins, so the client
    /// starts at the 5-second mark and must close betting without a countdown tick leading up to
    /// it.
    /// </summary>
    [Fact]
    public void A_join_with_5_seconds_left_closes_betting_at_once_and_sends_an_empty_bet()
    {
        using var rig = Join(hallLead: 25);
        var g = rig.G;
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        Assert.True(g.ButtonBlocker.Owner.ActiveSelf);
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1), "no bet reached the hall");
        // The hall's request for bets is answered even with nothing on the board: the message
        // arrives with an empty array.
        Assert.Equal(0, rig.Recorder.Bets[0].GetKvArray("bets").Count);
        // Counted here so that the check after the countdown shows the closing sound is not played
        // a second time on the way to 0.
        int noMoreBet = rig.Sounds.Count(c => c == "no_more_bet");
        rig.ClientAdvance(5.1);
        Assert.Equal("00:00", g.txtTimer.Value);
        Assert.Equal(0f, g.LoadingBatrBg!.FillAmount);
        Assert.Equal(GameState.STOP_COUNTDOWN, g.gameState);
        Assert.Equal(noMoreBet, rig.Sounds.Count(c => c == "no_more_bet"));
    }

    [Fact]
    public void The_lag_correction_lowers_the_timer_once_and_a_jump_past_5_closes_betting_as_the_5_s_mark_does()
    {
        using var rig = Join();
        var g = rig.G;
        // Stops at 6, one second before betting would close by itself, so that the correction of 2
        // jumps over the 5.
        rig.ClientAdvance(24.1);
        Assert.Equal(6, g.gameTimeR);
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        int noMoreBet = rig.Sounds.Count(c => c == "no_more_bet");
        // The argument is in milliseconds: 2000 takes 2 seconds off, from 6 to 4. The same call
        // again changes nothing, because the correction is applied once.
        using (rig.Host.Runtime.Enter()) rig.Controller.OnPingPong(2000);
        Assert.Equal(4, g.gameTimeR);
        using (rig.Host.Runtime.Enter()) rig.Controller.OnPingPong(2000);
        Assert.Equal(4, g.gameTimeR);
        // The next tick goes from 4 to 3 and never shows 5, so closing cannot hang on the timer
        // being exactly 5. Status, blocker and a single closing sound must still come.
        rig.ClientAdvance(1);
        Assert.Equal(3, g.gameTimeR);
        Assert.Equal("00:03", g.txtTimer.Value);
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal(noMoreBet + 1, rig.Sounds.Count(c => c == "no_more_bet"));
        Assert.True(g.ButtonBlocker.Owner.ActiveSelf);
        Assert.Empty(g.seatBetDict);
    }

    [Fact]
    public void A_bet_the_hall_refuses_is_answered_bet_not_saved_with_the_halls_balance_and_the_chips_stay_shown()
    {
        using var rig = Join();
        var g = rig.G;
        rig.Click(Board + "4");
        rig.Click(Board + "4");
        Assert.Equal(20, g.seatBetDict["4"]);
        // The account drops below the booked chips before betting closes (an administrator's deduction).
        rig.Hall.Accounts.SetBalance(rig.Player, 15);
        // The client closes its board at 25 seconds, while the book is sent only when the hall
        // reaches 27. By then the account holds 15 against 20 staked, so the hall refuses the bet.
        rig.ClientAdvance(25.1);
        rig.HallAdvance(27);
        Assert.True(rig.Until(() => g.balanceTxt.Value == "15"), "no bet_not_saved reached the game");
        Assert.Equal(Constants.BET_NOT_SAVED, g.txtMsg.Value);
        // The refusal replaces the balance but leaves the board and the in-play amount alone, so
        // 20 stays shown beside a balance of 15.
        Assert.Equal(20, g.seatBetDict["4"]);
        Assert.Equal("20", g.txtInPlay.Value);
        // Nothing was charged for the refused bet.
        Assert.Equal(15, rig.WalletBalance);
    }

    [Fact]
    public void Reconnect_clears_the_screen_and_takes_the_halls_round_state()
    {
        // The first round draws 3; the 8 is left for the second round.
        using var rig = Join(draws: [3, 8]);
        var g = rig.G;
        // One whole round first, so the hall has a draw in its history.
        rig.HallAdvance(30);
        // The round's "bet" is answered within its round: an answer that came after the next reset would be a
        // refusal of a stale bet, which empties the new round's board.
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1), "the first round's bet did not reach the hall");
        rig.HallAdvance(20);
        Assert.True(rig.Until(() => g.txtRoomID!.Value == "2SW"), "no reset");
        // This chip exists only on the client. The hall has not been sent it, so the hall's state
        // after the reconnect knows nothing of it.
        rig.Click(Board + "6");
        Assert.True(g.seatBetDict.ContainsKey("6"), "the chip was not placed: " + g.gameState + " " + g.gameTimeR);
        // Puts the hall 10 seconds into the second round, which leaves the 20 seconds expected on
        // the timer below.
        rig.HallAdvance(10);
        using (rig.Host.Runtime.Enter()) rig.Link.SendExtensionRequest("reconnect", new KvObject());
        Assert.True(rig.Until(() => g.seatBetDict.Count == 0), "no reconnect reached the game: " + string.Join(",", g.seatBetDict.Keys) + " " + g.gameTimeR + " " + g.gameState);
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        Assert.Equal("", g.SeatButton("6")!.Owner.GetChild(1).GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        Assert.Equal("00:20", g.txtTimer.Value);
        // The chip on "6" was taken off the client's balance only, so the hall's figure is still
        // the full 2000.
        Assert.Equal("2000", g.balanceTxt.Value);
        Assert.Equal("3", g.gamePlayHis[0].GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        // The wheel stands on the last draw at once.
        Assert.Equal(SpinToWinTables.SectionOfDigit(SpinToWinTables.WheelFaces)[3], g.spinScriptCS3!.itemNumber);
        Assert.True(g.FirstGame);
    }

    [Fact]
    public void EVENS_books_each_even_digit_and_REPEAT_books_the_last_round_again()
    {
        // The draw of 1 makes all the even digits lose, so the balance stays at 4750 into the next
        // round.
        using var rig = Join(balance: 5000, draws: [1]);
        var g = rig.G;
        rig.Click(Chips + "Chip50");
        rig.Click("EvensBtn");
        Assert.Equal(["0", "2", "4", "6", "8"], g.seatBetDict.Keys.Order());
        Assert.All(g.seatBetDict.Values, v => Assert.Equal(50, v));
        Assert.Equal("4750", g.balanceTxt.Value);
        Assert.Equal("250", g.txtInPlay.Value);
        // No round has been played yet, so there is nothing to repeat.
        Assert.False(g.rebetBtn.Interactable);

        rig.ClientAdvance(25.1);
        rig.HallAdvance(27);
        Assert.True(rig.Until(() => rig.WalletBalance == 4750), "the hall did not book the bet");
        rig.HallAdvance(3);
        // Runs the client through the rest of its countdown and the spin before the hall's reset
        // arrives.
        rig.ClientAdvance(17);
        rig.HallAdvance(20);
        Assert.True(rig.Until(() => g.txtRoomID!.Value == "2SW"), "no reset");
        Assert.Equal("4750", g.balanceTxt.Value);
        // REPEAT charges the earlier book anew: five seats at 50 take 250 from 4750. It then
        // switches itself off, so the same book cannot be added twice.
        rig.Click(Actions + "RebetBtn");
        Assert.Equal(250, g.seatBetDict.Values.Sum());
        Assert.Equal("4500", g.balanceTxt.Value);
        Assert.Equal("250", g.txtInPlay.Value);
        Assert.False(g.rebetBtn.Interactable);

        // CLEAR gives it all back.
        rig.Click(Actions + "ClearBtn");
        Assert.Empty(g.seatBetDict);
        Assert.Equal("4750", g.balanceTxt.Value);
        Assert.Equal("0", g.txtInPlay.Value);
        // Clearing the repeated chips makes REPEAT available again, since the kept book was not
        // used up.
        Assert.True(g.rebetBtn.Owner.ActiveSelf && g.rebetBtn.Interactable);
    }

    [Fact]
    public void ODDS_checks_only_its_own_digits_against_the_limit_and_DOUBLE_leaves_a_seat_it_would_take_over()
    {
        using var rig = Join(balance: 5000);
        var g = rig.G;
        // 4 stands at the limit: ODDS books the odd digits all the same.
        rig.Click(Chips + "Chip500");
        rig.Click(Board + "4");
        rig.Click(Chips + "Chip10");
        rig.Click("OddsBtn");
        // "4" is not among the digits ODDS books, so its full 500 does not stand in the way. The
        // balance is 5000 - 500 - 5 x 10 = 4450.
        Assert.Equal([500, 10, 10, 10, 10, 10], new[] { "4", "1", "3", "5", "7", "9" }.Select(d => g.seatBetDict[d]));
        Assert.Equal("4450", g.balanceTxt.Value);

        // 3 at 500 would pass it: nothing of the five is booked; the limit's alert and status line show.
        rig.Click(Board + "3", Lumora.Engine.Input.PointerButton.Right);
        // The right click first took the 10 off "3"; otherwise 10 + 500 would pass the limit and
        // the chip would be refused.
        rig.Click(Chips + "Chip500");
        rig.Click(Board + "3");
        Assert.Equal(500, g.seatBetDict["3"]);
        rig.Click(Chips + "Chip10");
        rig.Click("OddsBtn");
        // ODDS is all or nothing: "1" comes before "3" and has room, yet it stays at 10. The
        // balance is 4450 + 10 - 500 = 3960, with nothing charged for the refused press.
        Assert.Equal([10, 500, 10, 10, 10], new[] { "1", "3", "5", "7", "9" }.Select(d => g.seatBetDict[d]));
        Assert.Equal(GameSpin.MaxLimitAlert, rig.AlertText);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.txtMsg.Value);
        Assert.Equal("3960", g.balanceTxt.Value);
        // Closed here so that the alert checked after DOUBLE has to be a new one.
        rig.DismissAlert();

        // DOUBLE: the seats at 500 stay, the others double and only they are charged, then the limit is reported.
        rig.Click(Actions + "DoubleBtn");
        // Unlike ODDS, DOUBLE works seat by seat. Four seats go from 10 to 20 and cost 40, so 3960
        // becomes 3920 and 1080 is in play.
        Assert.Equal([500, 20, 500, 20, 20, 20], new[] { "4", "1", "3", "5", "7", "9" }.Select(d => g.seatBetDict[d]));
        Assert.Equal("3920", g.balanceTxt.Value);
        Assert.Equal("1080", g.txtInPlay.Value);
        Assert.Equal(GameSpin.MaxLimitAlert, rig.AlertText);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.txtMsg.Value);
    }

    [Fact]
    public void A_power_spin_round_pays_times_its_value_and_shows_the_badge_and_the_history_badge()
    {
        var options = ShortRound() with { PowerSpinChance = 1, PowerSpinValues = [3] };
        // The round takes the numbers in turn: 0 passes the chance, 0 picks the first power value,
        // and 5 is the digit.
        using var rig = Join(options, draws: [0, 0, 5]);
        var g = rig.G;
        Assert.True(g.bonusSpin);
        Assert.Equal(3, g.bonusValue);
        rig.Click(Board + "5");
        rig.ClientAdvance(25.1);
        rig.HallAdvance(27);
        Assert.True(rig.Until(() => rig.WalletBalance == 1990), "the hall did not book the bet");
        rig.HallAdvance(3);
        Assert.True(rig.Until(() => g.Result.Value == "5"), "the spin did not start");
        var wheel = g.WheelCS!;
        var badge = wheel.powerSpinImg;
        // The badge appears late in the spin and is gone about two seconds later, so both waits
        // are tied to the animation's timing.
        rig.ClientAdvance(6.1);
        Assert.True(badge.Owner.ActiveSelf);
        // Pictures are indexed by value minus one: a power spin of 3 uses index 2.
        Assert.Same(wheel.powerValSprite[2], badge.Sprite);
        rig.ClientAdvance(2.1);
        Assert.False(badge.Owner.ActiveSelf);
        // 1990 left after the stake, plus 10 x 9 x 3 = 270.
        Assert.Equal("2260", g.balanceTxt.Value);
        // The badge step's endless pulse of the centre digit ends with the result step: it pops in and stays whole.
        rig.ClientAdvance(0.5);
        // Sampled twice, 0.7 seconds apart, because one reading could catch a pulse that still
        // runs at full size by chance.
        Assert.Equal(System.Numerics.Vector2.One, g.Result.Transform.LocalScale);
        rig.ClientAdvance(0.7);
        Assert.Equal(System.Numerics.Vector2.One, g.Result.Transform.LocalScale);
        Assert.Equal(2000 - 10 + 10 * 9 * 3, rig.WalletBalance);
        var cell = g.gamePlayHis[0];
        Assert.Equal("5", cell.GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        Assert.True(cell.GetChild(1).ActiveSelf);
        Assert.Same(wheel.powerValSprite[2], cell.GetChild(1).GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        Assert.True(cell.GetChild(0).Transform.WorldBounds.Height < cell.Transform.WorldBounds.Height, "the badged cell's text did not rise");

        // The inner wheel's event: the badge of the multiplier, in the centre picture's colour.
        using (rig.Host.Runtime.Enter()) wheel.ShowPowerModeOnSpin(true, 4);
        Assert.True(badge.Owner.ActiveSelf);
        Assert.Same(wheel.powerValSprite[3], badge.Sprite);
        Assert.Equal(255, badge.Color.A);
        Assert.False(wheel.centerWheel.GetChild(0).ActiveSelf);
        // With power mode off the badge must change to the first picture and not keep the one for
        // 4.
        using (rig.Host.Runtime.Enter()) wheel.ShowPowerModeOnSpin(false, 1);
        Assert.Same(wheel.powerValSprite[0], badge.Sprite);

        // The same through the inner wheel's own animation event, with the round's power spin.
        using (rig.Host.Runtime.Enter()) g.spinWheelCtrl3!.GetComponent<Lumora.Engine.Animation.Animator>()!.Play(SpinToWinScreen.InnerWheelState);
        // Waits out the full length of the inner wheel's animation and a little more, so that its
        // event has fired.
        rig.ClientAdvance(SpinToWinTables.SpinTurns * SpinToWinTables.SecondsPerTurn + 0.2);
        Assert.True(badge.Owner.ActiveSelf);
        Assert.Same(wheel.powerValSprite[g.bonusValue - 1], badge.Sprite);
    }
}
