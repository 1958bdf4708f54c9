/*
 * Drives the real card wheel screen to the edges of a round, where a second or a chip more changes
 * what happens. CardWheelRig holds two clocks: HallAdvance moves the room and ClientAdvance moves
 * the screen, so a test can put one ahead of the other. Replies cross a connection that takes real
 * time, so tests wait for them with Until before they check the screen. Other tests skip the hall
 * and call the screen's Update methods or coroutines directly, inside Runtime.Enter.
 */
using Corvex;
using Lumora.Engine.UI;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.CardWheel;

/// <summary>The card wheel round's thresholds and replies on the real screen against the real "KX2" room: the
/// countdown's texts and states, a late join, the lag correction, "bet_not_saved", reconnect, the operator's
/// points, the power-spin badge and a losing draw.</summary>
public class RoundEdgeTests
{
    [Fact]
    public void The_countdown_warns_at_15_closes_at_5_slides_the_panel_in_at_2_and_stops_at_0()
    {
        // The hall is 14 seconds into its 30 second round when the player joins, which leaves 16
        // and puts the warning one tick away.
        using var rig = CardWheelRig.Join(hallLead: 14);
        var g = rig.G;
        Assert.Equal(16, g.gameTimeR);
        Assert.Equal(GameState.COUNTDOWN, g.gameState);

        // The extra 0.05 makes sure the tick of that second has run before the checks.
        rig.ClientAdvance(1.05);
        Assert.Equal("15", g.txtTimer.Value);
        // The ring fills up as time runs out: 165/180 with 15 seconds left, and full at 0.
        Assert.Equal(165f / 180f, g.timerBg.FillAmount, 4);
        Assert.Equal(Constants.LAST_CHANCE, g.txtMsg.Value);
        Assert.Contains(ShellSounds.FinalChance.Name, rig.Sounds);
        // The warning changes the text and plays a sound, but betting stays open until 5.
        Assert.Equal(GameState.COUNTDOWN, g.gameState);

        rig.ClientAdvance(10);
        Assert.Equal("05", g.txtTimer.Value);
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        Assert.True(g.ButtonBlocker.Owner.ActiveSelf);
        Assert.Contains(ShellSounds.NoMoreBet.Name, rig.Sounds);
        Assert.False(g.Result.GetChild(0).GetComponent<Image>()!.Enabled);
        // Betting is closed on the client: a click books nothing (the blocker covers the board anyway).
        using (rig.Host.Runtime.Enter()) rig.Cell("00").numberSelection();
        Assert.Empty(g.seatBetDict);
        Assert.Equal("S", rig.Cell("00").parentName[^1]);

        rig.ClientAdvance(3);
        Assert.Equal("02", g.txtTimer.Value);
        // The slide starts at 2 and needs time to finish, so the panel's place is checked 1.1
        // seconds later. It comes from -3000 and rests at 0.
        rig.ClientAdvance(1.1);
        Assert.Equal(0f, g.WheelPanel.Transform.LocalPosition.X, 3);

        // The steps add up to 16.15 seconds, just enough for the sixteenth tick, from 16 down to
        // 0.
        rig.ClientAdvance(1);
        Assert.Equal("00", g.txtTimer.Value);
        Assert.Equal(1f, g.timerBg.FillAmount, 4);
        Assert.Equal(GameState.STOP_COUNTDOWN, g.gameState);
        // A cleared handle and a finished routine both count as stopped.
        Assert.True(g.countdown.Routine is null || g.countdown.Routine.IsDone);
    }

    [Theory]
    [InlineData(25, GameState.STOP_BETTING, true)]   // 5 s left: closed at once, an empty "bet" goes out
    [InlineData(24, GameState.COUNTDOWN, false)]     // 6 s left: open, the first tick closes it
    public void A_late_join_closes_betting_below_six_seconds(double lead, GameState state, bool betSent)
    {
        using var rig = CardWheelRig.Join(hallLead: lead);
        var g = rig.G;
        Assert.Equal(state, g.gameState);
        if (betSent)
        {
            // The bet travels to the hall in real time, so it is waited for and not expected on
            // the next line.
            Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1), "no bet at once");
            Assert.Equal(0, rig.Recorder.Bets[0].GetKvArray("bets").Count);
            Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
            Assert.True(g.ButtonBlocker.Owner.ActiveSelf);
        }
        else
        {
            // Joining with 6 seconds left sends nothing, and neither does the tick to 5 that
            // closes betting. In a running round the hall's "stop_betting" asks for the bets.
            Assert.Empty(rig.Recorder.Bets);
            rig.ClientAdvance(1.05);
            Assert.Equal(GameState.STOP_BETTING, g.gameState);
            Assert.Empty(rig.Recorder.Bets);
        }
    }

    [Theory]
    [InlineData(3, 0f)]       // 2 s left with a history: each entry slides the panel in
    [InlineData(0, -3000f)]   // no history: the countdown never passes 2 s again, so the panel stays out
    public void Joining_at_two_seconds_slides_the_panel_in_only_with_a_history(int entries, float panelX)
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        var history = Enumerable.Range(0, entries).Select(k => new SpinHistory(CardBoard.Codes[k], 1)).ToList();
        // Calls the init handler directly with 2 seconds left, so the history's length is the only
        // difference between the two cases.
        using (rig.Host.Runtime.Enter())
            g.UpdateInitResponse(2000, 0, "9", 2, "", 0, 0, 0, false, 1, history, true);
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        // Long enough for a slide to end. The later check, after the countdown has stopped, shows
        // that the panel stays where it was.
        rig.ClientAdvance(1.2);
        Assert.Equal(panelX, g.WheelPanel.Transform.LocalPosition.X, 3);
        rig.ClientAdvance(1);
        Assert.Equal(GameState.STOP_COUNTDOWN, g.gameState);
        Assert.Equal(panelX, g.WheelPanel.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void The_lag_correction_lowers_the_timer_once_a_round()
    {
        using var rig = CardWheelRig.Join();
        // A lag of 3400 takes 3 seconds off the timer, 30 to 27. The same report again in this
        // round changes nothing; a second correction would give 24.
        using (rig.Host.Runtime.Enter()) rig.Controller.OnPingPong(3400);
        Assert.Equal(27, rig.G.gameTimeR);
        using (rig.Host.Runtime.Enter()) rig.Controller.OnPingPong(3400);
        Assert.Equal(27, rig.G.gameTimeR);
    }

    [Fact]
    public void Bets_the_hall_refuses_come_back_as_bet_not_saved_and_leave_the_closed_board_as_it_is()
    {
        // The hall caps a cell at 100; the client's own cap is 10,000.
        using var rig = CardWheelRig.Join(new CardWheelOptions { RoundSeconds = 30, StopBettingSecondsLeft = 3, ResultSeconds = 20, PowerSpinChance = 0, CellLimit = 100 });
        var g = rig.G;
        rig.SelectChip(500);
        rig.Tap("21");
        // The screen takes the 500 off at the tap, before the hall has seen the bet.
        Assert.Equal("1500", g.Balance0.Value);
        // The client closes at 5 seconds left, and the hall asks for the bets at 3 left, 27
        // seconds into the round. The 500 then breaks the hall's limit of 100.
        rig.ClientAdvance(25);
        rig.HallAdvance(27.1);
        Assert.True(rig.Until(() => g.txtMsg.Value == Constants.BET_NOT_SAVED), "no bet_not_saved");
        // The refusal brings the balance back to 2000, but the chips stay on the board and in the
        // book, so the two no longer add up until the board is cleared.
        Assert.Equal(2000, g.balance);
        Assert.Equal("2000", g.Balance0.Value);
        Assert.Equal(500, g.seatBetDict["21"]);
        Assert.Equal("500", CardWheelRig.CaptionText(rig.Cell("21").valueChipG));
        Assert.Equal(2000, rig.WalletBalance);
    }

    [Fact]
    public void Reconnect_clears_the_screen_and_takes_the_halls_state()
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        rig.Tap("AJ");
        // Only the hall moves on, so the client still shows about 30. Seeing 20 after the
        // reconnect proves that the time came from the hall.
        rig.HallAdvance(10);
        using (rig.Host.Runtime.Enter()) rig.Controller.GoToMaximize("test");
        Assert.True(rig.Until(() => g.seatBetDict.Count == 0 && g.gameTimeR == 20), "no reconnect");
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        Assert.Equal("2000", g.Balance0.Value);
        // The tap on the row "AJ" had put chips on all four of its cells, so the captions of the
        // cells and of the row must all be back to "Play".
        Assert.All(new[] { "00", "01", "02", "03", "AJ" }, n => Assert.Equal("Play", CardWheelRig.CaptionText(rig.Named(n).GetChild(3))));
    }

    [Fact]
    public void Operator_points_move_the_balance_and_an_adjustment_beyond_it_takes_the_chips_in_play_back_first()
    {
        using var rig = CardWheelRig.Join(balance: 70);
        var g = rig.G;
        // Four chips of 10 leave 70 - 40 = 30.
        for (int i = 0; i < 4; i++) rig.Tap("10");
        Assert.Equal(30, g.balance);
        // 50 is more than the 30 left but not more than the 70 held with the chips in play. The 40
        // goes back first, then 50 comes off, leaving 20.
        using (rig.Host.Runtime.Enter()) g.UpdateAdjustPointResponse(50);
        Assert.Equal(GameJoker.InsufficientBalanceAlert, rig.AlertText);
        Assert.Equal(20, g.balance);
        Assert.Empty(g.seatBetDict);
        Assert.Equal("Rs.50 has been deducted from your balance.", g.txtMsg.Value);

        using (rig.Host.Runtime.Enter()) g.UpdateTransferPointResponse(100);
        Assert.Equal("120", g.Balance0.Value);
        Assert.Equal("Rs.100 has been added to your balance.", g.txtMsg.Value);

        // More than the balance and the chips in play: the player is told, nothing comes off the balance shown and
        // no line says it did; the hall's next balance sets the figure.
        rig.UI.alertDialog!.SetActive(false);
        // The board is empty by now, so there are no chips to take back and 500 can't be covered
        // by 120. The dialog was hidden just before, so finding it active shows a new alert.
        using (rig.Host.Runtime.Enter()) g.UpdateAdjustPointResponse(500);
        Assert.True(rig.UI.alertDialog.ActiveSelf);
        Assert.Equal(GameJoker.InsufficientBalanceAlert, rig.AlertText);
        Assert.Equal("120", g.Balance0.Value);
        Assert.Equal("Rs.100 has been added to your balance.", g.txtMsg.Value);
    }

    [Fact]
    public void Draws_that_are_no_card_code_are_logged_and_the_round_goes_on()
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        // The newest history entry is bad and the next one good, to show that one bad code doesn't
        // stop the rest of the reply from being applied.
        using (rig.Host.Runtime.Enter())
            g.UpdateReconnectResponse(1500, 0, "77", 20, "", 0, 0, 0, false, 1, [new("Q9", 1), new("12", 1)], true);
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        Assert.Equal("20", g.txtTimer.Value);
        Assert.Equal("1500", g.Balance0.Value);
        // The room text puts "KX" after the first character of the round's id, so "77" reads
        // "7KX7".
        Assert.Equal("7KX7", g.txtRoomID!.Value);
        Assert.Contains(rig.Host.Log.Lines, l => l.Contains("latest draw is not a card code") && l.Contains("Q9"));
        // The bad entry keeps its place in the row: "12" is still drawn second, with the picture
        // for value 1.
        Assert.Same(g.CardValueI[1], g.gamePlayHis[1].GetChild(0).GetComponent<Image>()!.Sprite);
        float before = g.spinScriptCS0!.Transform.Rotation;

        // The rings wait for the countdown to run out, so the timer is set to 0; otherwise an
        // unmoved ring would prove nothing about the bad code.
        using (rig.Host.Runtime.Enter()) g.gameTimeR = 0;
        using (rig.Host.Runtime.Enter()) g.UpdateLuckyResponse("3Z", false, 0, new TotalWinAmount(), [], 1500, "77", false, 1);
        rig.ClientAdvance(0.5);
        Assert.Contains(rig.Host.Log.Lines, l => l.Contains("lucky draw is not a card code") && l.Contains("3Z"));
        Assert.Equal(before, g.spinScriptCS0.Transform.Rotation);
    }

    [Fact]
    public void A_status_message_clears_three_seconds_after_the_first_one_was_written()
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        using (rig.Host.Runtime.Enter()) g.UpdateStatusMsg("one");
        rig.ClientAdvance(1);
        using (rig.Host.Runtime.Enter()) g.UpdateStatusMsg("two");
        // This is 2.9 seconds after "one" and 1.9 after "two". The next step passes 3 seconds from
        // "one" and clears the text, so a second message doesn't restart the wait and shows for
        // only about 2 seconds.
        rig.ClientAdvance(1.9);
        Assert.Equal("two", g.txtMsg.Value);
        rig.ClientAdvance(0.2);
        Assert.Equal("", g.txtMsg.Value);
    }

    [Fact]
    public void A_power_spin_round_lifts_the_card_over_its_badge_and_a_losing_draw_still_marks_the_cell()
    {
        // Power spin in every round with the multiplier 3; the draw is "00" and the player bets on "23".
        var options = new CardWheelOptions { RoundSeconds = 30, StopBettingSecondsLeft = 3, ResultSeconds = 20, PowerSpinChance = 1, PowerSpinValues = [3] };
        using var rig = CardWheelRig.Join(options, draws: [0, 0, 0]);
        var g = rig.G;
        Assert.True(g.bonusSpin);
        rig.Tap("23");
        // At 27.1 the hall asks for the bets, and 3 seconds later it passes 30 and draws. The
        // client is brought to 5 seconds left in between.
        rig.HallAdvance(27.1);
        rig.ClientAdvance(25);
        rig.HallAdvance(3);
        Assert.True(rig.Until(() => g.spinHistoryDict.Count == 1), "no lucky");
        // The first 5.1 seconds run out the client's countdown, and 6.2 go into the result
        // sequence.
        rig.ClientAdvance(5.1 + 6.2);
        var wheel = g.wheel.GetComponent<WheelKX>()!;
        Assert.True(wheel.powerSpinImg.Owner.ActiveSelf);
        // The badge pictures start at multiplier 1, so multiplier 3 is at index 2.
        Assert.Same(wheel.powerValSprite[2], wheel.powerSpinImg.Sprite);
        Assert.Equal(WheelKX.ResultWithBadge, g.Result.Transform.LocalPosition);
        Assert.Equal("0", g.winTxt0.Value);
        Assert.Equal(GameJoker.WinBlack, g.winTxt0.Color);

        rig.ClientAdvance(2);
        Assert.Same(g.winSprite, rig.Named("00W").GetChild(1).GetComponent<Image>()!.Sprite);
        Assert.NotEqual(Constants.YOU_WIN, g.txtMsg.Value);
        Assert.True(g.gamePlayHis[0].GetChild(2).ActiveSelf);
        // About 11.7 seconds into the sequence, a time at which a won round has its dialog open.
        // Checking earlier would pass for a win too.
        rig.ClientAdvance(3.5);
        Assert.False(g.winDialog!.ActiveSelf);
    }

    [Fact]
    public void Info_opens_the_rules_the_mute_button_flips_its_face_and_the_chip_marker_follows_the_rack()
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        Assert.False(g.infoPanel!.ActiveSelf);
        rig.Tap("InfoBtn");
        Assert.True(g.infoPanel.ActiveSelf);
        Assert.True(g.infoPanel.FindDescendant("RulesTab")!.ActiveSelf);
        using (rig.Host.Runtime.Enter()) g.DisableUI();
        Assert.False(g.infoPanel.ActiveSelf);

        var mute = g.muteBtn.GetComponent<Image>()!;
        Assert.Same(g.muteOff, mute.Sprite);
        rig.Tap("MuteBtn");
        Assert.Same(g.muteOn, mute.Sprite);

        rig.SelectChip(500);
        var chip = g.selectedChip[3];
        Assert.Equal(500, g.curChip);
        // Moves the chip by hand without selecting it again. The marker has to match after one
        // frame, so it takes its place from the chip as frames run and not only when a chip is
        // picked.
        using (rig.Host.Runtime.Enter()) chip.Transform.LocalPosition += new System.Numerics.Vector2(7, -3);
        rig.Host.Frame();
        Assert.Equal(chip.Transform.LocalPosition, g.chipHighlight.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(900, true)]
    [InlineData(899, false)]
    public void A_win_of_900_or_more_throws_coins_at_eight_seconds(int win, bool coins)
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        var burst = g.wheel.GetComponent<WheelKX>()!.coinPS!;
        // Runs the result sequence alone with the win passed in, so no bets or draw are needed to
        // reach exactly 899 or 900.
        using (rig.Host.Runtime.Enter()) g.StartCoroutine(g.Highlight("21", "", "", win, 0, 0, 0));
        // Checks on both sides of the 8 second mark, at 7.9 and 8.1. The win text appears for both
        // amounts; only the coins depend on the 900.
        rig.ClientAdvance(7.9);
        Assert.False(burst.Owner.ActiveSelf);
        rig.ClientAdvance(0.2);
        Assert.Equal(coins, burst.Owner.ActiveSelf);
        Assert.Equal(Constants.YOU_WIN, g.txtMsg.Value);
    }

    [Fact]
    public void A_reset_after_a_round_without_bets_leaves_nothing_to_repeat()
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        using (rig.Host.Runtime.Enter())
        {
            // Puts in a bet from an earlier round while the board is empty. The reset must replace
            // it with the empty book of the round just ended, which also turns REPEAT off.
            g.previousBet["00"] = 50;
            g.UpdateResetResponse("41", 30);
        }
        Assert.Empty(g.previousBet);
        Assert.False(g.rebetBtn.Interactable);
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        Assert.Equal("4KX1", g.txtRoomID!.Value);

        // A second reset while the countdown runs restarts it: one countdown, one second a tick.
        rig.ClientAdvance(3.05);
        Assert.Equal(27, g.gameTimeR);
        using (rig.Host.Runtime.Enter()) g.UpdateResetResponse("42", 30);
        // Two ticks from 30 give 28. Had the first countdown gone on beside the new one, two would
        // come off each second and the timer would read 26.
        rig.ClientAdvance(2.05);
        Assert.Equal(28, g.gameTimeR);
    }
}
