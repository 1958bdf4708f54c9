/*
 * Drives the horse-race game through the moments a plain round does not reach. Each test joins its
 * own rig, where client time and hall time are advanced separately, so a test decides which side
 * is ahead. Server replies are mostly handed straight to the game's Update methods inside rig.Do,
 * which lets them arrive at a chosen instant or with values picked for the case; the refused bet
 * and the reconnect go through the hall itself. The checks then read the state, the balance, the
 * book of bets and the texts on screen.
 */
using Corvex;
using Lumora.Engine.Input;
using Lumora.Engine.UI;
using static Lumora.Tests.HorseRace.HorseRig;

namespace Lumora.Tests.HorseRace;

/// <summary>The round controller's edge cases: joins late, replies out of turn, reconnect, points and lag.</summary>
public sealed class RoundEdgeTests
{
    /// <summary>
    /// The lead is how far the hall's round has run when the client joins: 30 s less 24 leaves 6.
    /// Betting closes when the display reaches 5, so a join at 6 still gets one open second.
    /// </summary>
    [Fact]
    public void Init_with_6_s_closes_betting_one_second_later()
    {
        using var rig = Join(hallLead: 24);
        var g = rig.G;
        Assert.Equal("06", g.TimerShown());
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        // The extra 0.02 s carries the clock just past the tick, so the check does not sit on the
        // boundary itself.
        rig.ClientAdvance(1.02);
        Assert.Equal("05", g.TimerShown());
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal(Constants.NO_MORE_PLAY, g.statusMsgTxt.Value);
    }

    /// <summary>
    /// With 30 - 25 = 5 s left, the join lands exactly on the closing threshold, so the track view
    /// must be up without waiting for a tick.
    /// </summary>
    [Fact]
    public void Init_with_5_s_stops_betting_at_once_and_counts_down_without_closing_again()
    {
        using var rig = Join(hallLead: 25);
        var g = rig.G;
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.True(g.trackSection.Owner.ActiveSelf);
        Assert.False(g.prevSpinPanel.Owner.ActiveSelf);
        var shown = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            rig.ClientAdvance(1);
            shown.Add(g.TimerShown());
            // The fifth step reaches 00 and moves the state on to STOP_COUNTDOWN, so only the
            // first four steps can still expect STOP_BETTING.
            if (i < 4) Assert.Equal(GameState.STOP_BETTING, g.gameState);
            rig.Do(() => g.statusMsgTxt.Value = "");
        }
        Assert.Equal(["04", "03", "02", "01", "00"], shown);
        Assert.Equal(GameState.STOP_COUNTDOWN, g.gameState);
        Assert.Equal("", g.statusMsgTxt.Value);
    }

    /// <summary>
    /// A lead of 31 is past the 30 s of countdown, so the client has no round to join and waits on
    /// the betting view. The draw counts from 0 and the screen from 1: the first draw, 7, is
    /// Hurricane and reads as number 8.
    /// </summary>
    [Fact]
    public void Init_with_no_time_left_names_the_previous_winner_and_a_later_lucky_runs_its_race()
    {
        using var rig = Join(hallLead: 31, draws: [7, 2]);
        var g = rig.G;
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.True(g.bettingSection.ActiveSelf);
        Assert.False(g.trackSection.Owner.ActiveSelf);
        Assert.True(g.prevSpinPanel.Owner.ActiveInHierarchy);
        Assert.Equal("Previous Game Winner : Hurricane Horse NO: 8\nPlease wait, Next round will start in few seconds...\t", g.prevSpinPanel.msgTxt.Value);
        Assert.Equal("Hurricane", g.scoreCard.gamehistoryObjs[0].GetChild(0).GetComponent<Text>()!.Value);
        // A short history leaves the other slots empty.
        Assert.Equal("", g.scoreCard.gamehistoryObjs[1].GetChild(0).GetComponent<Text>()!.Value);

        // No time is left on the client, so this reply starts the race within the call instead of
        // waiting for a countdown to end. The win amount of 0 leaves the win text empty rather
        // than showing "0".
        rig.Do(() => g.UpdateLuckyResponse("2", false, 0, new TotalWinAmount(), [new SpinHistory("2", 1), new SpinHistory("7", 1)], 2000, "2", false, 1));
        Assert.Equal(GameState.SPINNING, g.gameState);
        Assert.Equal("", g.winTxt.Value);
        Assert.True(g.trackSection.countDownPanel.ActiveSelf);
        // The "please wait" message goes with the betting view: it does not stand over the race.
        Assert.False(g.prevSpinPanel.Owner.ActiveInHierarchy);
        // The start panel takes 2 s and the run 14 s, so the result is due at 16 s and 17 leaves a
        // margin.
        Assert.True(rig.ClientUntil(() => g.gameState == GameState.SHOWING_RESULT, 17));
        // No win: the dialog opens with the horse and an empty win text, and the status line is left alone.
        Assert.Equal(Constants.NO_MORE_PLAY, g.statusMsgTxt.Value);
        Assert.Equal("Comet", g.winDialog.horseTxt.Value);
        Assert.Equal("", g.winDialog.winTxt.Value);
        Assert.Equal("3", g.trackSection.resultObj.Owner.GetChild(0).GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// A lucky reply that comes during the countdown is held until time runs out, and a later one
    /// takes its place. Both are given here with 5 s left, so the race must be set up for 9 and not
    /// for 1.
    /// </summary>
    [Fact]
    public void Of_two_lucky_replies_before_the_race_only_the_second_races_and_a_reset_cuts_a_race_off()
    {
        using var rig = Join(hallLead: 25);
        var g = rig.G;
        rig.Do(() =>
        {
            g.UpdateLuckyResponse("1", false, 0, new TotalWinAmount(), [], 0, "1", false, 1);
            g.UpdateLuckyResponse("9", false, 0, new TotalWinAmount(), [], 0, "1", false, 1);
        });
        // The race waits for the countdown: it starts on the first frame with no time left.
        bool early = false;
        // The condition also records any polled moment at which the race is on while time is left;
        // looking only at the end would miss a start that came too soon.
        Assert.True(rig.ClientUntil(() =>
        {
            early |= g.gameState == GameState.SPINNING && g.gameTime > 0;
            return g.gameState == GameState.SPINNING;
        }, 6));
        Assert.False(early);
        Assert.Equal(0f, g.gameTime);
        Assert.Equal("9", g.winNumer);
        // Four seconds is past the 2 s start panel, so the reset below hits a race whose horses
        // are already running.
        rig.ClientAdvance(4);
        // A reach time of 15 belongs to the drawn runner, so it shows which reply the race was
        // built from. Index 9 wears the number 10.
        Assert.Equal(15f, g.trackSection.horses[9].reachTime);
        Assert.Equal("10", g.trackSection.horses[9].numberTxt!.Value);
        Assert.NotEqual(15f, g.trackSection.horses[1].reachTime);
        Lumora.Engine.Audio.AudioSource loop = null!;
        rig.Do(() => loop = AudioManager.Instance!.wheelSpinSound!);
        Assert.True(loop.IsPlaying, "the race plays the shell's loop");

        rig.Do(() => g.UpdateResetResponse("2", 30));
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        Assert.False(g.trackSection.raceStarted);
        // The race cut off takes its loop with it, instead of leaving it running through the next round.
        Assert.False(loop.IsPlaying);
        Assert.All(g.trackSection.horses, h => Assert.False(h.Owner.ActiveSelf));
        Assert.All(g.trackSection.resultBoard.resultObjs, r =>
        {
            Assert.Equal("-", r.horseIndex!.Value);
            Assert.Equal(ResultBoardObj.GettingReady, r.horseNameTxt!.Value);
            Assert.Equal("0", r.horseBetTxt!.Value);
        });
        // The cut race had 12 of its 16 s to go, so 16 more seconds would bring out its result if
        // anything of it were still running. The new countdown has 30 - 16 = 14 s left by then,
        // well above the 5 s at which betting closes.
        rig.ClientAdvance(16);
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
    }

    /// <summary>
    /// The reply carries a win of 90, so a race that went on after the exit would give itself away
    /// with the win sound and the dialog.
    /// </summary>
    [Fact]
    public void Leaving_the_room_mid_race_calls_the_race_off_with_its_loop_and_its_result()
    {
        using var rig = Join(hallLead: 25);
        var g = rig.G;
        rig.Do(() => g.UpdateLuckyResponse("4", true, 90, new TotalWinAmount(), [new SpinHistory("4", 1)], 2090, "1", false, 1));
        // The race needs the 5 s left of the countdown and the 2 s start panel before it runs, 7 s
        // in all, hence the limit of 9.
        Assert.True(rig.ClientUntil(() => g.trackSection.raceStarted, 9));
        Lumora.Engine.Audio.AudioSource loop = null!;
        rig.Do(() => loop = AudioManager.Instance!.wheelSpinSound!);
        Assert.True(loop.IsPlaying);

        // The own-exit teardown (stop, then clear): the screen stays under the lobby, so nothing of the race may go on there.
        rig.Do(rig.Controller.StopAndClearGame);
        Assert.Equal(GameState.STOP_COUNTDOWN, g.gameState);
        Assert.False(loop.IsPlaying);
        Assert.False(g.trackSection.raceStarted);
        // The count is taken after the teardown and compared again after 20 s, longer than a whole
        // race of 16 s, so a late result cannot slip past the check.
        int wins = rig.Sounds.Count(s => s == "rk_win");
        rig.ClientAdvance(20);
        Assert.Equal(GameState.STOP_COUNTDOWN, g.gameState);
        Assert.False(loop.IsPlaying);
        Assert.Equal(wins, rig.Sounds.Count(s => s == "rk_win"));
        Assert.False(g.winDialog.Owner.ActiveSelf);
    }

    /// <summary>
    /// The runners are numbered 0 to 9, so 12 names none of them. The history entry "x" is no
    /// number either, and the reply must get through that as well.
    /// </summary>
    [Fact]
    public void A_drawn_value_that_is_no_horse_is_logged_and_runs_no_race()
    {
        using var rig = Join(hallLead: 26);
        var g = rig.G;
        rig.Do(() => g.UpdateLuckyResponse("12", false, 0, new TotalWinAmount(), [new SpinHistory("x", 1)], 0, "1", false, 1));
        // "03" reads as 3, but no runner is named so: its race would have no winner in front.
        rig.Do(() => g.UpdateLuckyResponse("03", false, 0, new TotalWinAmount(), [], 0, "1", false, 1));
        // The join left 4 s, so 5 s takes the countdown past its end, where a held draw would have
        // started a race. STOP_COUNTDOWN shows that neither reply was kept.
        rig.ClientAdvance(5);
        Assert.Equal(GameState.STOP_COUNTDOWN, g.gameState);
        Assert.True(rig.Host.Log.Contains("lucky: drawn value '12' is not a horse index"));
        Assert.True(rig.Host.Log.Contains("lucky: drawn value '03' is not a horse index"));
    }

    /// <summary>
    /// The client's own reckoning is 2000 - 500 = 1500. After the refusal it must show the
    /// account's 100, neither 1500 nor 100 with the refused 500 added back.
    /// </summary>
    [Fact]
    public void Bet_not_saved_reports_and_keeps_the_servers_balance()
    {
        using var rig = Join();
        var g = rig.G;
        rig.Click(Chips + "Chip500");
        rig.Click(Horses + "4");
        Assert.Equal(1500, g.balance);
        // The account is drained elsewhere before betting closes: the hall refuses the round's bet.
        rig.Hall.Accounts.SetBalance(rig.Player, 100);
        // The client closes betting first and the hall follows at 27 s, when its stop makes the
        // game send the book. Only then can the hall check the bet against the drained account.
        rig.ClientAdvance(25.1);
        rig.HallAdvance(27);
        Assert.True(rig.Until(() => g.statusMsgTxt.Value == Constants.BET_NOT_ACCEPTED), "no bet_not_saved");
        Assert.Equal(100, g.balance);
        Assert.Equal(100, rig.WalletBalance);
    }

    /// <summary>
    /// The first reply goes through the controller, as one from the hall would, because the balance
    /// is worked out there before the game empties its book. Paying the chip back in both places
    /// would show 2010 instead of 2000.
    /// </summary>
    [Fact]
    public void A_bet_reply_with_nothing_in_play_while_betting_is_open_empties_the_book_without_paying_it_twice()
    {
        using var rig = Join();
        var g = rig.G;
        rig.Click(Horses + "4");
        Assert.Equal(1990, g.balance);
        // The session keeps the server's balance (2000) less the chip this board has not sent; the book empties
        // and that chip comes back, once.
        rig.Do(() => rig.Controller.OnExtensionResponse("bet",
            new Lumora.GameServer.KvObject().PutInt("balance", 2000).PutInt("inplay", 0)));
        Assert.Empty(g.seatBetDict);
        Assert.Equal(2000, g.balance);
        Assert.Equal("0", g.inplayTxt.Value);

        // Once betting has closed it changes nothing.
        rig.Click(Horses + "4");
        // Closing betting first is the point of this half: the same reply that emptied the book
        // above must now leave the 10 on horse 4.
        rig.ClientAdvance(25.1);
        rig.Do(() => g.UpdateBetResponse(2000, 0));
        Assert.Equal(10, g.seatBetDict["4"]);
    }

    /// <summary>
    /// The chip of 10 had not been sent, so the server still holds 2000 and the reconnect drops the
    /// local bet.
    /// </summary>
    [Fact]
    public void Reconnect_during_the_countdown_keeps_one_countdown_and_the_servers_balance()
    {
        using var rig = Join();
        var g = rig.G;
        rig.Click(Horses + "2");
        rig.ClientAdvance(3.02);
        Assert.Equal("27", g.TimerShown());
        // The hall is brought up to the client's 3 s, so that both sides are at the same point of
        // the round when the reconnect is answered.
        rig.HallAdvance(3);
        rig.Do(() => rig.Controller.SendReconnectRequest("reconnect"));
        Assert.True(rig.Until(() => g.seatBetDict.Count == 0), "no reconnect");
        Assert.Equal(2000, g.balance);
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        string before = g.TimerShown();
        rig.ClientAdvance(2);
        // A second countdown left running beside the first would take off more than 2 in these 2
        // s. The starting value is read after the wait for the reconnect, so time spent waiting
        // does not count.
        Assert.Equal(int.Parse(before) - 2, int.Parse(g.TimerShown()));
    }

    /// <summary>
    /// No client time passes here, so the countdown must still be exactly 30 after the first call.
    /// The larger value must not close the game either.
    /// </summary>
    [Fact]
    public void The_lag_correction_leaves_this_games_countdown_alone()
    {
        using var rig = Join();
        var g = rig.G;
        rig.Do(() => rig.Controller.OnPingPong(4000));
        Assert.Equal(30f, g.gameTime);
        Assert.Equal(0, g.gameTimeR);
        rig.Do(() => rig.Controller.OnPingPong(7000));
        Assert.True(rig.UI.GameActive);
    }

    [Fact]
    public void Points_added_and_taken_by_the_hall_show_in_the_balance_and_the_status_line()
    {
        // The limit is raised to 5000 because two chips of 1000 go on one horse further down.
        using var rig = Join(ShortRound(limit: 5000));
        var g = rig.G;
        rig.Do(() => g.UpdateTransferPointResponse(500));
        Assert.Equal(2500, g.balance);
        Assert.Equal("Rs.500 has been added to your balance.", g.statusMsgTxt.Value);

        rig.Do(() => g.UpdateAdjustPointResponse(300));
        Assert.Equal(2200, g.balance);
        Assert.Equal("Rs.300 has been deducted from your balance.", g.statusMsgTxt.Value);

        // More than the balance but within balance plus in-play: the alert, the chips come back, then the deduction.
        rig.Click(Chips + "Chip1000");
        rig.Click(Horses + "1");
        rig.Click(Horses + "1", PointerButton.Left);
        Assert.Equal(200, g.balance);
        // The balance is 200 with 2000 in play, so 1000 can be met only by taking the chips back:
        // 200 + 2000 - 1000 = 1200.
        rig.Do(() => g.UpdateAdjustPointResponse(1000));
        Assert.Equal(GameRokan.InsufficientBalanceAlert, rig.AlertText);
        Assert.Empty(g.seatBetDict);
        Assert.Equal(1200, g.balance);
        // The first alert is put away so that the text read after the next deduction comes from a
        // new one.
        rig.DismissAlert();

        // More than balance and in-play together: nothing comes off and no line says it did; the alert tells.
        rig.Do(() => g.UpdateAdjustPointResponse(5000));
        Assert.Equal(1200, g.balance);
        Assert.Equal(GameRokan.InsufficientBalanceAlert, rig.AlertText);
        Assert.NotEqual("Rs.5000 has been deducted from your balance.", g.statusMsgTxt.Value);
    }

    /// <summary>
    /// Of 600 points, 500 are on horse 6 and 100 are free. Taking 300 would be covered with the
    /// chips returned, but with betting closed it would leave 100 - 300 = -200, so the whole
    /// deduction is turned down.
    /// </summary>
    [Fact]
    public void Points_taken_while_the_chips_in_play_are_booked_never_leave_a_negative_balance()
    {
        using var rig = Join(ShortRound(limit: 5000), balance: 600);
        var g = rig.G;
        rig.Click(Chips + "Chip500");
        rig.Click(Horses + "6");
        rig.ClientAdvance(25.1);
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        // Betting is closed, so the booked chips cannot come back: nothing comes off, nothing says so.
        rig.Do(() => g.UpdateAdjustPointResponse(300));
        Assert.Equal(GameRokan.InsufficientBalanceAlert, rig.AlertText);
        Assert.Equal(500, g.seatBetDict["6"]);
        Assert.Equal(100, g.balance);
        Assert.NotEqual("Rs.300 has been deducted from your balance.", g.statusMsgTxt.Value);
    }

    [Fact]
    public void Timer_texts_and_ring_and_room_ids()
    {
        using var rig = Join();
        var g = rig.G;
        // The ring is full at 90 s and is capped there: 45 s fills half, and 120 s fills 1 rather
        // than 1.33. The text is padded to two digits but not cut to two.
        var cases = new (float Seconds, string Shown, float Fill)[] { (7, "07", 7 / 90f), (45, "45", 0.5f), (120, "120", 1f), (0, "00", 0f) };
        foreach (var (seconds, shown, fill) in cases)
        {
            rig.Do(() => g.UpdateTimer(seconds, TimeFormat.SEC));
            Assert.Equal(shown, g.TimerShown());
            Assert.Equal(fill, g.timerBG.FillAmount, 3);
        }
        // RK goes in at the middle of the id, with the longer half behind it when the length is
        // odd. A single digit stays in front.
        foreach (var (id, text) in new[] { ("1234", "12RK34"), ("123", "1RK23"), ("7", "7RK") })
        {
            rig.Do(() => g.UpdateRoomID(id));
            Assert.Equal(text, g.roomIDTxt!.Value);
        }
    }
}
