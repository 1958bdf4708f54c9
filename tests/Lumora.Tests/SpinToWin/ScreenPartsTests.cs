/*
 * Builds the game screen without a hall and plays the hall's part by calling the screen's response
 * methods directly. The nested helper creates the session, instantiates the screen from its
 * template and feeds it an init reply; tests then click, advance the virtual clock and read
 * labels, pictures and the bet book. Some tests write the balance or the book straight into the
 * game to reach a state quickly, which bypasses the charging a click would do. Checks on
 * animations depend on the elapsed time, so their waits add up across a test.
 */
using Corvex;
using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.UI;

namespace Lumora.Tests.SpinToWin;

/// <summary>The screen's parts on the virtual clock, with the screen built alone from its template.</summary>
public sealed class ScreenPartsTests
{
    /// <summary>
    /// Owns the headless host, and disposing it ends the scene. The field initialiser creates the
    /// host before the constructor body runs, so it exists when the first scene object is made.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { Fps = 50 });
        public readonly GameSpin Game;
        public readonly GameController Session;

        /// <summary>
        /// The defaults leave betting open: 40 seconds is well above the 5-second mark where the
        /// board closes. Tests that need a closed board pass 2 or 0.
        /// </summary>
        public Screen(int seconds = 40, int balance = 1000, int limit = 500)
        {
            Session = new SceneObject("Main Camera").AddComponent<GameController>();
            Session.singleBetLimit = Session.doubleBetLimit = Session.tripleBetLimit = limit;
            // The template has to be registered before it can be instantiated by name.
            SpinToWinScreen.Register(Host.Runtime);
            var root = SceneObject.Instantiate(SpinToWinScreen.TemplateName);
            Game = root.GetComponent<GameSpin>()!;
            Game.Init("STW1");
            // Stands in for the hall's answer to a join, with one past draw of "4" in the history
            // and no power spin.
            Game.UpdateInitResponse(balance, 0, "77", seconds, "", limit, limit, limit, false, 1, [new SpinHistory("4", 1)], true);
            Host.AdvanceFrames(2);
        }

        public void Click(string path, PointerButton button = PointerButton.Left) => Host.Click(Game.Owner.Find(path)!.Path, button);

        public Button_STW Seat(string s) => Game.SeatButton(s)!;

        /// <summary>
        /// Reads the label inside the seat's second child. A seat without chips shows an empty
        /// text, not "0".
        /// </summary>
        public string Amount(string s) => Seat(s).Owner.GetChild(1).GetChild(0).GetComponent<Text>()!.Value;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The bar is the remaining time divided by 90 and stops at full, while the text has no such
    /// cap: 200 seconds show "03:20" with a fill of 1.
    /// </summary>
    [Theory]
    [InlineData(90, "01:30", 1f)]
    [InlineData(75, "01:15", 75 / 90f)]
    [InlineData(45, "00:45", 0.5f)]
    [InlineData(5, "00:05", 5 / 90f)]
    [InlineData(0, "00:00", 0f)]
    [InlineData(200, "03:20", 1f)]
    public void The_timer_shows_minutes_and_seconds_and_the_bar_the_share_of_90_seconds(int t, string text, float fill)
    {
        using var s = new Screen();
        s.Game.UpdateTimer(t);
        Assert.Equal(text, s.Game.txtTimer.Value);
        Assert.Equal(fill, s.Game.LoadingBatrBg!.FillAmount, 3);
    }

    /// <summary>
    /// The mark goes in after half the length, rounded down but at least one character: five
    /// characters split 2 and 3, three split 1 and 2, and a single one keeps the mark behind it.
    /// </summary>
    [Theory]
    [InlineData("1234", "12SW34")]
    [InlineData("123", "1SW23")]
    [InlineData("12345", "12SW345")]
    [InlineData("7", "7SW")]
    public void The_room_id_carries_the_games_mark_in_its_middle(string id, string shown)
    {
        using var s = new Screen();
        s.Game.UpdateRoomID(id);
        Assert.Equal(shown, s.Game.txtRoomID!.Value);
    }

    [Fact]
    public void The_history_strip_colours_each_draw_and_badges_a_power_spin()
    {
        using var s = new Screen();
        var g = s.Game;
        var cells = g.gamePlayHis;
        // Taken before the strip is redrawn, as the third cell is expected to keep whatever colour
        // it had.
        var before = cells[2].GetComponent<Image>()!.Color;
        // The join put its own draw in the dictionary. Keys are cell positions, with 0 the first
        // cell.
        g.spinHistoryDict.Clear();
        SpinHistory[] draws = [new("7", 3), new("4", 1), new("12", 1), new("x", 1), new("2", 9)];
        for (int i = 0; i < draws.Length; i++) g.spinHistoryDict[i] = draws[i];
        g.ShowSpinHistory();
        Text TextOf(int k) => cells[k].GetChild(0).GetComponent<Text>()!;
        Assert.Equal("7", TextOf(0).Value);
        Assert.Equal(SpinToWinTables.DigitColours[7], cells[0].GetComponent<Image>()!.Color);
        // The badged cell's text rises clear of the badge in the cell's lower part.
        var (_, textY, _, textH) = cells[0].GetChild(0).Transform.WorldBounds;
        var (_, cellY, _, cellH) = cells[0].Transform.WorldBounds;
        var (_, badgeY, _, _) = cells[0].GetChild(1).Transform.WorldBounds;
        Assert.Equal(cellY, textY, 1);
        // The text keeps its top edge and loses height from the bottom, which is what lifts it
        // above the badge.
        Assert.Equal(cellH - GameSpin.HistoryBadgeRaise, textH, 1);
        Assert.True(textY + textH <= badgeY + 1, $"the text (to {textY + textH}) runs into the badge (from {badgeY})");
        Assert.True(cells[0].GetChild(1).ActiveSelf);
        Assert.Same(g.WheelCS!.powerValSprite[2], cells[0].GetChild(1).GetComponent<Image>()!.Sprite);
        Assert.False(cells[1].GetChild(1).ActiveSelf);
        Assert.Equal(cells[1].Transform.WorldBounds, cells[1].GetChild(0).Transform.WorldBounds);
        // A value beyond the colours keeps the cell's colour; one that does not read takes the colour of 0.
        Assert.Equal(before, cells[2].GetComponent<Image>()!.Color);
        Assert.Equal(SpinToWinTables.DigitColours[0], cells[3].GetComponent<Image>()!.Color);
        // A power value with no badge picture shows none.
        Assert.False(cells[4].GetChild(1).ActiveSelf);

        // The next draw moves the strip on: the first cell without a badge has its text over the whole cell again.
        g.spinHistoryDict[0] = new SpinHistory("3", 1);
        // The first cell showed a badge a moment ago, so the redraw has to undo the shortened text
        // area as well as hide the picture.
        g.ShowSpinHistory();
        Assert.False(cells[0].GetChild(1).ActiveSelf);
        Assert.Equal(cells[0].Transform.WorldBounds, cells[0].GetChild(0).Transform.WorldBounds);
    }

    [Fact]
    public void The_chip_stack_draws_the_total_greedily_smallest_first_all_on_one_point()
    {
        using var s = new Screen(balance: 100_000, limit: 5000);
        var g = s.Game;
        // Written straight to the book, so no balance is charged and no click history is made;
        // only the drawing of the stack is under test.
        g.bets.Put("3", 1660);
        g.SeatButton("3")!.valueUpdates(1660, false);
        s.Host.AdvanceFrames(1);
        var stack = s.Seat("3").ChipContainer!;
        // 1660 splits into 1000, 500, 100, 50 and 10, one picture each, listed from the smallest
        // up.
        Assert.Equal(g.chipImage[..5], stack.Children.Select(c => c.GetComponent<Image>()!.Sprite));
        Assert.All(stack.Children, c => Assert.Equal(Button_STW.ChipStackPosition, c.Transform.LocalPosition));

        // With four selectors only: three of 500, then 100, 50 and 10, drawn smallest first.
        g.selectedChip = g.selectedChip[..4];
        // Without the 1000 chip the largest is 500, which now goes in three times: 3 x 500 + 100 +
        // 50 + 10.
        s.Seat("3").valueUpdates(1660, true);
        // The children are read after a frame has passed, so that the stack of the previous amount
        // no longer counts.
        s.Host.AdvanceFrames(1);
        Assert.Equal([g.chipImage[0], g.chipImage[1], g.chipImage[2], g.chipImage[3], g.chipImage[3], g.chipImage[3]],
            stack.Children.Select(c => c.GetComponent<Image>()!.Sprite));

        // A remainder below the smallest chip draws nothing; fewer than four selectors draw no stack.
        s.Seat("3").valueUpdates(5, true);
        // 5 is less than the smallest chip of 10, so the old stack goes and no new one takes its
        // place.
        s.Host.AdvanceFrames(1);
        Assert.Empty(stack.Children);
        g.selectedChip = g.selectedChip[..3];
        s.Seat("3").valueUpdates(1660, true);
        s.Host.AdvanceFrames(1);
        Assert.Empty(stack.Children);
    }

    [Fact]
    public void Right_clicks_take_back_the_increments_last_first_and_a_button_without_bets_ignores_them()
    {
        using var s = new Screen();
        var g = s.Game;
        // The first click uses the chip of 10 that is selected from the start.
        s.Click("BetContainer/7");
        s.Click("ChipRackBox/Chips/Chip50");
        s.Click("BetContainer/7");
        s.Click("ChipRackBox/Chips/Chip10");
        s.Click("BetContainer/7");
        // Each click is kept as its own increment, so undoing gives back what that click staked
        // whatever chip is selected now: 70, then 60, then 10, then nothing.
        Assert.Equal([10, 50, 10], s.Seat("7").betHistory);
        s.Click("BetContainer/7", PointerButton.Right);
        Assert.Equal(60, g.seatBetDict["7"]);
        Assert.Equal("60", s.Amount("7"));
        s.Click("BetContainer/7", PointerButton.Right);
        Assert.Equal(10, g.seatBetDict["7"]);
        s.Click("BetContainer/7", PointerButton.Right);
        // Taking back the last increment removes the seat from the book instead of leaving it at
        // 0, which also switches off the buttons that need a bet.
        Assert.False(g.seatBetDict.ContainsKey("7"));
        Assert.Equal("", s.Amount("7"));
        Assert.Equal("1000", g.balanceTxt.Value);
        Assert.False(g.clearBtn.Interactable || g.removeBtn.Interactable || g.doubleUpBtn.Interactable);
        // No chips were ever put on "2", so there is nothing to give back and the balance must not
        // grow.
        s.Click("BetContainer/2", PointerButton.Right);
        Assert.Equal("1000", g.balanceTxt.Value);
    }

    [Fact]
    public void Checks_refuse_what_the_balance_or_limit_cannot_take()
    {
        using var s = new Screen(balance: 40);
        var g = s.Game;
        s.Click("ChipRackBox/Chips/Chip50");
        s.Click("BetContainer/3");
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);
        Assert.Empty(g.seatBetDict);

        // ODDS needs five chips: 50 with a balance of 45 and chips of 10.
        g.balance = 45;
        s.Click("ChipRackBox/Chips/Chip10");
        // Five chips of 10 cost 50. Four would fit into 45, but the group is checked as a whole
        // and nothing is booked.
        g.OddsPressed();
        Assert.Empty(g.seatBetDict);
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);

        // DOUBLE walks the book with a running sum: "2" 100 then "5" 200 with 250 left doubles "2" only.
        g.balance = 250;
        g.bets.Put("2", 100);
        g.bets.Put("5", 200);
        // Doubling "2" costs 100 and leaves 150, too little for the 200 that "5" needs. Only the
        // 100 is charged, so the balance ends at 150.
        g.DoubleBtnPressed();
        Assert.Equal(200, g.seatBetDict["2"]);
        Assert.Equal(200, g.seatBetDict["5"]);
        Assert.Equal(150, g.balance);
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);
    }

    /// <summary>
    /// The dialog opens for any single win above 0, while the coins need at least 900, hence the
    /// pair 899 and 900. The second row is a reply that claims a win with an amount of 0: it must
    /// look like a loss in the end.
    /// </summary>
    public static TheoryData<int, bool, int, bool, bool, string> WinCases => new()
    {
        // single win, reply had a win, ..., dialog, coins, win label at 13 s
        { 0, false, 0, false, false, "0" },
        { 0, true, 0, false, false, "0" },
        { 899, true, 899, true, false, "899" },
        { 900, true, 900, true, true, "900" },
    };

    [Theory]
    [MemberData(nameof(WinCases))]
    public void The_result_sequence_shows_the_win_the_dialog_and_the_coins_on_the_virtual_clock(int single, bool hasWin, int win, bool dialog, bool coins, string label)
    {
        using var s = new Screen(seconds: 3);
        var g = s.Game;
        g.UpdateLuckyResponse("7", hasWin, win, new TotalWinAmount { singleWin = single }, [new("7", 1)], 1000 + win, "1", false, 1);
        // The draw has arrived, but the client still counts down from 3; the result must not be
        // given away before the countdown ends.
        s.Host.AdvanceSeconds(1);
        Assert.NotEqual("7", g.Result.Value);
        Assert.True(s.Host.RunUntil(() => g.Result.Value == "7", 3), "the spin did not start when the countdown ended");
        // With a win reported, the label stays blank during the spin so that it does not show 0
        // before the amount; without one it can read "0" at once.
        Assert.Equal(hasWin ? "" : "0", g.winTxt.Value);
        // From the start of the spin the checks fall at about 8.1, 10.7, 13.2, 15.2 and 16.7
        // seconds. Changing one wait shifts all those after it.
        s.Host.AdvanceSeconds(8.1);
        Assert.True(g.Result.Owner.ActiveSelf);
        // Compares two conditions, so it also fails if the winning line appears in a round without
        // a win.
        Assert.Equal(single > 0, g.txtMsg.Value == Constants.YOU_WIN);
        Assert.Equal(coins, g.WheelCS!.coinPS!.Owner.ActiveSelf);
        s.Host.AdvanceSeconds(2.6);
        Assert.Equal(dialog, g.winDialog!.ActiveSelf);
        if (dialog) Assert.Equal(single.ToString(), g.winDialog.GetComponent<WindialogSTW>()!.winTxt!.Value);
        s.Host.AdvanceSeconds(2.5);
        Assert.Equal(label, g.winTxt.Value);
        s.Host.AdvanceSeconds(2.0);
        Assert.False(g.winDialog.ActiveSelf);
        // The dialog closes first, and the highlight outlasts it by up to a second and a half.
        Assert.True(g.highlight.GetComponent<HighlightSTW>()!.HighLightBG.ActiveSelf);
        s.Host.AdvanceSeconds(1.5);
        Assert.False(g.highlight.GetComponent<HighlightSTW>()!.HighLightBG.ActiveSelf);
    }

    [Fact]
    public void A_reset_shows_REPEAT_after_a_draw_and_DOUBLE_after_a_join_and_restarts_the_countdown_once()
    {
        using var s = new Screen();
        var g = s.Game;
        s.Host.AdvanceSeconds(2.1);
        Assert.Equal(38, g.gameTimeR);

        // No draw since the join: DOUBLE keeps the shared place; the old countdown stops, the new one counts alone.
        g.UpdateResetResponse("5", 30);
        Assert.True(g.doubleUpBtn.Owner.ActiveSelf);
        Assert.False(g.rebetBtn.Owner.ActiveSelf);
        s.Host.AdvanceSeconds(3.05);
        // One countdown gives 30 - 3 = 27. Had the one from the join kept running beside it, more
        // seconds would have been taken off.
        Assert.Equal(27, g.gameTimeR);
        Assert.Equal("00:27", g.txtTimer.Value);
        Assert.Equal("5SW", g.txtRoomID!.Value);

        // After a draw with no bets: REPEAT takes the place, switched off; nothing is kept for it.
        g.UpdateLuckyResponse("4", false, 0, new TotalWinAmount(), [new("4", 1)], 1000, "5", false, 1);
        // The reset follows the draw at once, before any spin: receiving the draw is enough to
        // swap DOUBLE for REPEAT.
        g.UpdateResetResponse("6", 30);
        Assert.Empty(g.previousBet);
        Assert.True(g.rebetBtn.Owner.ActiveSelf);
        Assert.False(g.rebetBtn.Interactable);
        Assert.False(g.doubleUpBtn.Owner.ActiveSelf);

        // A round with bets on 3 and 7: kept for REPEAT, which is on; the board and the book are empty.
        s.Click("BetContainer/3");
        s.Click("BetContainer/7");
        // The reset moves the book to previousBet and empties the board, so both have to be
        // checked: kept there, gone here.
        g.UpdateResetResponse("7", 30);
        Assert.Equal(["3", "7"], g.previousBet.Keys);
        Assert.True(g.rebetBtn.Owner.ActiveSelf && g.rebetBtn.Interactable);
        Assert.Empty(g.seatBetDict);
        Assert.Equal("", s.Amount("3"));
        Assert.Equal("0", g.txtInPlay.Value);
        // The round's chips were staked: the reset gives nothing back.
        Assert.Equal("980", g.balanceTxt.Value);
        Assert.Equal(Constants.PLACE_YOUR_CHIPS, g.txtMsg.Value);
    }

    [Fact]
    public void A_reset_that_comes_before_the_result_step_ends_the_draw_and_the_new_rounds_chips_stay()
    {
        // Two seconds is below the closing mark, so the board is closed from the start and the
        // spin follows soon.
        using var s = new Screen(seconds: 2);
        var g = s.Game;
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        g.UpdateLuckyResponse("7", false, 0, new TotalWinAmount(), [new("7", 1)], 1000, "1", false, 1);
        Assert.True(s.Host.RunUntil(() => g.Result.Value == "7", 3), "the spin did not start");
        // Two seconds in, the wheel is still turning and the result step lies ahead; the reset has
        // to cancel that step.
        s.Host.AdvanceSeconds(2);
        g.UpdateResetResponse("2", 30);
        s.Click("BetContainer/5");
        s.Click("BetContainer/5");
        Assert.Equal(20, g.seatBetDict["5"]);
        Assert.Equal("980", g.balanceTxt.Value);
        // Long enough for the cancelled sequence to have run to its end. If a part of it survived,
        // it could clear the new chips, overwrite the balance with 1000 or light the highlight.
        s.Host.AdvanceSeconds(12);
        Assert.Equal(20, g.seatBetDict["5"]);
        Assert.Equal("20", s.Amount("5"));
        Assert.Equal("980", g.balanceTxt.Value);
        Assert.False(g.highlight.ActiveSelf);
        Assert.NotEqual(Constants.YOU_WIN, g.txtMsg.Value);
    }

    [Fact]
    public void A_join_with_no_time_left_closes_betting_and_the_countdown_ends_at_once()
    {
        using var s = new Screen(seconds: 0);
        var g = s.Game;
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        Assert.True(g.ButtonBlocker.Owner.ActiveSelf);
        // Time passes, yet the timer must not drop below 0 and the board must not open again.
        s.Host.AdvanceSeconds(2);
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal("00:00", g.txtTimer.Value);
    }

    [Fact]
    public void The_badge_pulse_shows_the_multipliers_picture_and_hides_a_multiplier_without_one()
    {
        using var s = new Screen();
        var wheel = s.Game.WheelCS!;
        var badge = wheel.powerSpinImg;
        wheel.ScalePowerModeOnSpin(4, true);
        Assert.True(badge.Owner.ActiveSelf);
        Assert.Same(wheel.powerValSprite[3], badge.Sprite);
        // The pulse lasts about two seconds and then hides the badge by itself.
        s.Host.AdvanceSeconds(2.1);
        Assert.False(badge.Owner.ActiveSelf);

        // Power mode off still pulses the first picture; a multiplier past the pictures shows no stale badge.
        wheel.ScalePowerModeOnSpin(1, false);
        Assert.True(badge.Owner.ActiveSelf);
        Assert.Same(wheel.powerValSprite[0], badge.Sprite);
        // One more than there are pictures gives an index just past the end. The badge from the
        // previous call is still showing, so it has to be hidden and not left with the old
        // picture.
        wheel.ScalePowerModeOnSpin(wheel.powerValSprite.Length + 1, true);
        Assert.False(badge.Owner.ActiveSelf);
    }

    [Fact]
    public void A_draw_that_is_not_a_digit_neither_spins_nor_fails()
    {
        using var s = new Screen(seconds: 0);
        var g = s.Game;
        // The session stores a win's balance before the game hears of the draw.
        g.balance = 1234;
        // The reply even claims a win of 50, so a sequence started by mistake would show in the
        // highlight, the dialog or the balance.
        g.UpdateLuckyResponse("?", true, 50, new TotalWinAmount { singleWin = 50 }, [], 1234, "1", false, 1);
        // Well beyond the time a normal spin takes to reach its dialog.
        s.Host.AdvanceSeconds(12);
        Assert.Equal("1234", g.balanceTxt.Value);
        Assert.False(g.highlight.ActiveSelf);
        Assert.False(g.winDialog!.ActiveSelf);
    }

    [Fact]
    public void Points_moved_by_the_hall_change_the_balance_with_their_status_lines()
    {
        using var s = new Screen(balance: 130);
        var g = s.Game;
        g.curChip = 10;
        // Eight chips of 10 take the balance from 130 to 50. Null is passed for the second
        // argument, so the book is filled without a seat's button.
        for (int i = 0; i < 8; i++) g.SendBetRequest("1", null);
        Assert.Equal(50, g.balance);
        // 50 cannot cover a deduction of 100, so the open bets are given back first: 50 + 80 - 100
        // = 30, and the book is empty.
        g.UpdateAdjustPointResponse(100);
        Assert.Equal("30", g.balanceTxt.Value);
        Assert.Empty(g.seatBetDict);
        Assert.Equal("Rs.100 has been deducted from your balance.", g.txtMsg.Value);

        g.balance = 90;
        for (int i = 0; i < 4; i++) g.SendBetRequest("1", null);
        Assert.Equal(50, g.balance);
        // Here even the returned chips would not do, as 50 + 40 is less than 100. Balance and book
        // both stay as they are.
        g.UpdateAdjustPointResponse(100);
        Assert.Equal("50", g.balanceTxt.Value);
        Assert.Equal(40, g.seatBetDict["1"]);

        g.UpdateTransferPointResponse(500);
        Assert.Equal("550", g.balanceTxt.Value);
        Assert.Equal("Rs.500 has been added to your balance.", g.txtMsg.Value);

        // With betting closed the staked chips cannot come back: nothing comes off the balance shown (it never goes
        // below 0), no line says it did, and the book stays as it was sent.
        g.balance = 130;
        // Empties the book and the in-play amount by hand, so that the balance of 130 just set is
        // not changed by a refund.
        g.seatBetDict.Clear();
        g.inPlay = 0;
        for (int i = 0; i < 8; i++) g.SendBetRequest("2", null);
        // Closing the board is the only difference from the first case: the same 50 in hand and 80
        // staked, but now the chips may not be taken back.
        g.UpdateStopBettingResponse();
        g.UpdateAdjustPointResponse(100);
        Assert.Equal(50, g.balance);
        Assert.Equal("50", g.balanceTxt.Value);
        Assert.Equal(80, g.seatBetDict["2"]);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
    }

    [Fact]
    public void The_status_panel_hides_three_seconds_after_the_first_of_two_messages()
    {
        using var s = new Screen();
        var g = s.Game;
        // Lets the panel's timer for the join's own message run out; otherwise it could hide the
        // panel early and upset the measurement.
        s.Host.AdvanceSeconds(3.5);
        g.UpdateStatusMsg("one");
        s.Host.AdvanceSeconds(1);
        g.UpdateStatusMsg("two");
        Assert.True(g.InstructionPanel!.Owner.ActiveSelf);
        // This is 3.1 seconds after "one" but only 2.1 after "two": a second message changes the
        // text without extending the time the panel stays open.
        s.Host.AdvanceSeconds(2.1);
        Assert.False(g.InstructionPanel.Owner.ActiveSelf);
        Assert.Equal("two", g.txtMsg.Value);
    }
}
