/*
 * Plays the client's round against a hall in the same process, at the moments where the two can
 * disagree. AndarRig.Join opens both sides, and their clocks move separately: ClientAdvance and
 * RunUntil drive the client, HallAdvance the hall, and Until waits for a message to take effect. A
 * test therefore chooses which side is ahead, then compares the client's texts, slots and state
 * with the hall's answer. Result steps are timed from the moment ToDraw returns.
 */
using Corvex;

namespace Lumora.Tests.AndarBahar;

/// <summary>The edges of the Andar Bahar round against the hall: late joins, refused bets, reconnect, reset and results.</summary>
public sealed class RoundEdgeTests
{
    /// <summary>
    /// The hall's round lasts 30 s, so a lead of 25 leaves 5 s and the timer "05". With 2 s or none
    /// left the panel comes in at once, while at 5 s it has to stay out.
    /// </summary>
    [Theory]
    [InlineData(25, "05", false)]
    [InlineData(28, "02", true)]
    [InlineData(30, "00", true)]
    public void A_late_init_closes_betting_at_once_sends_an_empty_bet_and_shows_the_panel_below_3_s(double lead, string timer, bool panelIn)
    {
        using var rig = AndarRig.Join(hallLead: lead);
        var g = rig.G;
        Assert.Equal(timer, g.txtTimer!.Value);
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        Assert.True(g.ButtonBlocker.Owner.ActiveSelf && g.ButtonBlocker2.Owner.ActiveSelf);
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1), "no bet sent");
        // A message is sent even though nothing was staked, and it carries an empty array rather
        // than none.
        Assert.Equal(0, rig.Recorder.Bets[0].GetKvArray("bets").Count);
        // Just over a second lets one countdown step pass, from 05 to 04, and gives a panel slide
        // time to finish.
        rig.ClientAdvance(1.05);
        Assert.Equal(panelIn ? 0f : GameAB.PanelOutY, g.wheelPanel.Transform.LocalPosition.Y, 1);
        if (timer == "05")
        {
            // The countdown goes on from 4 and slides the panel in at 2.
            Assert.Equal("04", g.txtTimer.Value);
            Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 3, 2));
            Assert.Equal(GameAB.PanelOutY, g.wheelPanel.Transform.LocalPosition.Y, 1);
            Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 2, 2));
            rig.ClientAdvance(1.05);
            Assert.Equal(0f, g.wheelPanel.Transform.LocalPosition.Y, 1);
        }
        else
        {
            // Nothing moves the panel again, and a countdown of 0 ends at once in the closed state.
            rig.ClientAdvance(2);
            Assert.Equal(0f, g.wheelPanel.Transform.LocalPosition.Y, 1);
            // The expected text depends on the state reached: "00" if the countdown has run out,
            // otherwise the text the timer started with.
            Assert.Equal(GameState.STOP_COUNTDOWN == g.gameState ? "00" : timer, g.txtTimer.Value);
            if (timer == "00") Assert.Equal(GameState.STOP_BETTING, g.gameState);
        }
    }

    [Fact]
    public void A_bet_the_hall_refuses_after_betting_closed_replaces_the_balance_and_the_slots_keep_their_chips()
    {
        using var rig = AndarRig.Join(draws: [11]);
        var g = rig.G;
        rig.ClickSeat("A1");
        rig.ClickSeat("11");
        // Two chips of 10 are taken from the client's own balance of 2000 at once, before the hall
        // has heard of them.
        Assert.Equal("1980", g.gameBalTxt.Value);
        // The account runs dry elsewhere before the round's bet arrives: the hall cannot take it.
        rig.Hall.Accounts.SetBalance(rig.Player, 5);
        // Counting from 30 down to 4 takes the client 26 s. The hall is moved only afterwards, so
        // it receives the bet with its own betting time over.
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 4, 27));
        rig.HallAdvance(27);
        Assert.True(rig.Until(() => g.txtMsg.Value == Constants.BET_NOT_SAVED), "no bet_not_saved");
        Assert.Equal("5", g.gameBalTxt.Value);
        // The hall's 5 replaces the balance outright; the 20 staked chips are not added back,
        // although the slots still show them.
        Assert.Equal(5, g.balance);
        Assert.Equal(10, g.seatBetDict["A1"]);
        Assert.Equal("10", rig.Slot("11").Amount!.Value);
        Assert.Equal(0, rig.Room.InPlayOf(rig.Player));
    }

    [Fact]
    public void Reconnect_clears_every_slot_and_takes_the_balance_and_time_from_the_reply()
    {
        using var rig = AndarRig.Join();
        var g = rig.G;
        rig.ClickSeat("B4");
        rig.Click(AndarRig.Rows + "2");
        // B4 is one seat and the row button books ten more, which makes 11.
        Assert.Equal(11, g.seatBetDict.Count);
        rig.HallAdvance(4);
        rig.Reconnect();
        Assert.True(rig.Until(() => g.seatBetDict.Count == 0 && g.gameBalTxt.Value == "2000"), "no reconnect");
        // The list is shared through the type, so it is filtered down to the buttons of this game.
        Assert.All(GameAB.betButtons.Where(b => b.gameS == g), b => Assert.Equal(0, b.chipValue));
        Assert.Equal(("4", ""), (rig.Slot("B4").Label!.Value, rig.Slot("B4").Amount!.Value));
        // The hall has used 4 of its 30 s, and the client takes the remaining 26 from the reply
        // instead of its own countdown.
        Assert.Equal(26, g.gameTimeR);
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        Assert.False(g.clearBtn.Interactable);
    }

    [Fact]
    public void A_round_without_bets_and_a_small_win_play_out_as_the_result_sequence_says()
    {
        // Round 1: a chip on A3 wins 90 on the draw 37 (the win sound plays, the dialog opens).
        using var rig = AndarRig.Join(draws: [37, 52]);
        var g = rig.G;
        rig.ClickSeat("A3");
        rig.ToDraw();
        // Later steps are reached as s plus an offset minus the current time, so frames spent in
        // between do not add up to a drift.
        double s = rig.Host.Runtime.Time.Time;
        rig.ClientAdvance(7.7);
        // While the win shows, the slot's digit and stake are blank: 10 chips on A3 pay 90 on the
        // draw 37.
        Assert.Equal(("", "", "90"), rig.SlotTexts("A3"));
        Assert.Equal(Constants.YOU_WIN, g.txtMsg.Value);
        Assert.False(g.wheel.GetComponent<WheelAB>()!.coinPS!.Owner.ActiveSelf);
        rig.ClientAdvance(s + 10.7 - rig.Host.Runtime.Time.Time);
        Assert.True(g.winDialog!.ActiveSelf);
        Assert.Contains("win", rig.Sounds);

        // "reset": the round's bets are kept for REPEAT; round 2 has none, so its "reset" forgets them.
        rig.HallAdvance(20);
        Assert.True(rig.Until(() => g.gameState == GameState.COUNTDOWN), "no reset");
        Assert.True(g.rebetBtn.Interactable);
        Assert.Single(g.previousBet);
        // No seat is clicked in this round, so the draw 52 has nothing to pay.
        rig.ToDraw();
        s = rig.Host.Runtime.Time.Time;
        rig.ClientAdvance(7.7);
        Assert.Equal(0, g.totalBetWinChips);
        Assert.NotEqual(Constants.YOU_WIN, g.txtMsg.Value);
        Assert.True(g.wheel.GetComponent<WheelAB>()!.winConfed!.ActiveSelf);
        Assert.True(g.winTxt.Owner.ActiveSelf);
        Assert.Equal("", g.winTxt.Value);
        rig.ClientAdvance(s + 11.8 - rig.Host.Runtime.Time.Time);
        Assert.False(g.winDialog.ActiveSelf);
        Assert.False(g.wheel.GetComponent<WheelAB>()!.winConfed!.ActiveSelf);
        // The slot's win text keeps its value until it wins again, faded out so the digit reads clearly.
        Assert.Equal("90", rig.SlotTexts("A3").Win);
        Assert.Equal(0f, rig.Slot("A3").WinAmount!.Alpha);
        rig.HallAdvance(20);
        // Waiting for the id "3AB" as well makes sure that the third round has begun.
        Assert.True(rig.Until(() => g.gameState == GameState.COUNTDOWN && g.txtRoomID!.Value == "3AB"), "no reset");
        Assert.Empty(g.previousBet);
        Assert.False(g.rebetBtn.Interactable);
    }

    [Fact]
    public void A_reset_before_the_16_s_clearing_ends_the_result_and_the_new_rounds_first_chips_stay()
    {
        // The hall resets 10 s after the draw, before the client's result sequence would reach its
        // clearing step at 16 s.
        var options = AndarRig.ShortRound() with { ResultSeconds = 10 };
        using var rig = AndarRig.Join(options, draws: [37]);
        var g = rig.G;
        rig.ToDraw();
        double s = rig.Host.Runtime.Time.Time;
        rig.HallAdvance(10);
        Assert.True(rig.Until(() => g.gameState == GameState.COUNTDOWN), "no reset");
        Assert.False(g.resultSequence.Running(g));
        Assert.True(g.Result.Owner.ActiveSelf);
        rig.ClientAdvance(1.1);
        rig.ClickSeat("B5");
        Assert.Equal("1990", g.gameBalTxt.Value);
        // Moves past the 16 s mark. Had the reset left the sequence running, its clearing would
        // now wipe the B5 chip booked in the new round.
        rig.ClientAdvance(s + 16.2 - rig.Host.Runtime.Time.Time);
        Assert.Equal(10, g.seatBetDict["B5"]);
        Assert.Equal("1990", g.gameBalTxt.Value);
        Assert.Equal("10", rig.Slot("B5").Amount!.Value);
        Assert.False(rig.SpinSoundPlaying);
    }

    [Fact]
    public void REPEAT_past_the_balance_is_refused_instead_of_booking_a_round_the_hall_would_refuse()
    {
        // The draw 99 makes A1 lose, so the whole balance of 500 is gone while the kept bet still
        // asks for 500.
        using var rig = AndarRig.Join(balance: 500, draws: [99]);
        var g = rig.G;
        rig.Click(AndarRig.Chips + "Chip500");
        rig.ClickSeat("A1");
        Assert.Equal("0", g.gameBalTxt.Value);
        rig.ToDraw();
        rig.HallAdvance(20);
        Assert.True(rig.Until(() => g.gameState == GameState.COUNTDOWN), "no reset");
        Assert.Equal(500, g.previousBet["A1"]);
        Assert.Equal(0, g.balance);

        rig.Click(AndarRig.Actions + "RebetBtn");
        // The refusal is complete: no seat is booked and the balance stays at 0.
        Assert.Empty(g.seatBetDict);
        Assert.Equal("0", g.gameBalTxt.Value);
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);
        Assert.Equal(GameAB.NotEnoughPointsAlert, rig.AlertText);
        Assert.True(g.doubleUpBtn.Interactable, "REPEAT switches DOUBLE on whatever it books");
    }
}
