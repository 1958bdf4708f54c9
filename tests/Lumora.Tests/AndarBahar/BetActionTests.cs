/*
 * Drives the Andar Bahar game through real screen clicks and checks the bet book, the balance, the
 * slot texts and the status messages against each other. Each test joins a fresh rig, with 2000
 * points unless it passes a balance, and disposes of it at the end, so no bets carry over. Within
 * a test the steps build on one another: a later expected balance or chip history counts the
 * clicks before it. Where no button leads to a method, the test calls it directly inside the host
 * runtime's Enter scope.
 */
using Corvex;
using Lumora.Engine.Input;
using Lumora.Engine.UI;

namespace Lumora.Tests.AndarBahar;

/// <summary>The Andar Bahar bet actions on the real screen: random bets, DOUBLE, header undo, remove mode, messages.</summary>
public sealed class BetActionTests
{
    /// <summary>
    /// Bets cost 10 each. A balance of 80 pays for all five and leaves 30; 30 pays for three and
    /// ends at 0; 5 pays for none and stays 5. The alert appears whenever fewer than five are
    /// booked, but the logged warning is expected only when some bets were placed before the points
    /// ran out.
    /// </summary>
    [Theory]
    [InlineData(80, 5, 30, false)]
    [InlineData(30, 3, 0, true)]
    [InlineData(5, 0, 5, false)]
    public void A_random_bet_of_five_books_what_the_balance_covers_and_marks_its_button(int balance, int booked, int left, bool warned)
    {
        using var rig = AndarRig.Join(balance: balance);
        var g = rig.G;
        rig.Click(AndarRig.Random + "Rand0");
        Assert.Equal(booked, g.seatBetDict.Count);
        // Two-character keys starting with a digit are number-grid cells, so this also shows that
        // no Andar or Bahar slot was drawn. A value of 10 means no cell was drawn twice.
        Assert.All(g.seatBetDict, kv => Assert.True(kv.Key.Length == 2 && char.IsAsciiDigit(kv.Key[0]) && kv.Value == 10));
        Assert.Equal(left.ToString(), g.gameBalTxt.Value);
        Assert.Same(g.randSpritesEnabled, g.secLeftRandom[0].GetComponent<Image>()!.Sprite);
        Assert.Same(g.randSpritesDisabled, g.secLeftRandom[1].GetComponent<Image>()!.Sprite);
        bool alerted = rig.UI.alertDialog!.ActiveSelf;
        Assert.Equal(booked < 5, alerted);
        if (alerted) Assert.Equal(GameAB.NotEnoughPointsAlert, rig.AlertText);
        Assert.Equal(warned, rig.Host.Log.Contains("show warning"));
    }

    /// <summary>
    /// Rand1 books ten grid cells. With the kept "A1" bet that makes 11 entries of 10, so 110 is in
    /// play and 1890 is left; the earlier chip on "07" must have been refunded for these sums to
    /// hold.
    /// </summary>
    [Fact]
    public void A_random_bet_replaces_the_grids_bets_and_leaves_the_Andar_and_Bahar_slots()
    {
        using var rig = AndarRig.Join();
        var g = rig.G;
        rig.ClickSeat("07");
        rig.ClickSeat("A1");
        rig.Click(AndarRig.Random + "Rand1");
        Assert.Equal(10, g.seatBetDict["A1"]);
        Assert.Equal(11, g.seatBetDict.Count);
        Assert.Equal(10 * 11, g.inPlay);
        Assert.Equal((2000 - 110).ToString(), g.gameBalTxt.Value);
        // The draw is random and may pick "07" again, so its cleared label can be checked only
        // when it is not in the new book.
        if (!g.seatBetDict.ContainsKey("07")) Assert.Equal(("07", ""), (rig.Slot("07").Label!.Value, rig.Slot("07").Amount!.Value));
    }

    /// <summary>
    /// The clicks book 50 on "A1", 30 on "B2" and 40 on "12", leaving 90 of 210. Doubling "A1"
    /// takes 50 and leaves 40, "B2" takes 30 and leaves 10, and "12" would need 40, so it keeps its
    /// old bet.
    /// </summary>
    [Fact]
    public void DOUBLE_on_a_short_balance_doubles_in_book_order_as_far_as_the_running_total_reaches()
    {
        using var rig = AndarRig.Join(balance: 210);
        var g = rig.G;
        rig.Click(AndarRig.Chips + "Chip50");
        rig.ClickSeat("A1");
        rig.Click(AndarRig.Chips + "Chip10");
        for (int i = 0; i < 3; i++) rig.ClickSeat("B2");
        for (int i = 0; i < 4; i++) rig.ClickSeat("12");
        Assert.Equal("90", g.gameBalTxt.Value);
        rig.Click(AndarRig.Actions + "DoubleBtn");
        Assert.Equal((100, 60, 40), (g.seatBetDict["A1"], g.seatBetDict["B2"], g.seatBetDict["12"]));
        Assert.Equal("10", g.gameBalTxt.Value);
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);
        Assert.Equal(GameAB.NotEnoughPointsAlert, rig.AlertText);
        // Doubling adds the extra stake to the slot's history as a separate entry, not as a merged
        // 100.
        Assert.Equal([50, 50], rig.Slot("A1").betHistory);
    }

    [Fact]
    public void A_header_right_click_undoes_each_cells_last_chip_and_emptying_the_book_ends_remove_mode()
    {
        using var rig = AndarRig.Join();
        var g = rig.G;
        rig.Click(AndarRig.Rows + "4");
        // Row 4 has put 10 on each of "40" to "49", so this click gives "45" a second chip and
        // brings the total to 110. The header's right click then takes one chip from each cell,
        // and only "45" still holds a bet.
        rig.ClickSeat("45");
        Assert.Equal([10, 10], rig.Slot("45").betHistory);
        Assert.Equal(110, g.inPlay);
        rig.Click(AndarRig.Rows + "4", PointerButton.Right);
        Assert.Equal(new Dictionary<string, int> { ["45"] = 10 }, g.seatBetDict);
        Assert.Equal("1990", g.gameBalTxt.Value);
        Assert.Equal("10", rig.Slot("45").Amount!.Value);
        Assert.Equal(("40", ""), (rig.Slot("40").Label!.Value, rig.Slot("40").Amount!.Value));

        // Column 3 books "03" to "93".
        rig.Click(AndarRig.Columns + "3");
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal(10, g.seatBetDict[(i * 10 + 3).ToString("D2")]));
        // Takes the column's chips off again. "45" is not in column 3, so the book is back to that
        // single bet of 10, which the remove-mode steps below rely on to empty it with one click.
        rig.Click(AndarRig.Columns + "3", PointerButton.Right);

        // Remove mode: a click on an empty slot books nothing; undoing the last chip switches the actions off.
        rig.Click(AndarRig.Actions + "RemoveBtn");
        rig.ClickSeat("B9");
        Assert.False(g.seatBetDict.ContainsKey("B9"));
        Assert.False(g.chipHighLight.ActiveSelf);
        rig.ClickSeat("45");
        Assert.Empty(g.seatBetDict);
        Assert.False(g.RemoveMode);
        Assert.True(g.chipHighLight.ActiveSelf, "the selected chip shows again once remove mode ends");
        Assert.False(g.clearBtn.Interactable || g.doubleUpBtn.Interactable || g.removeBtn.Interactable);
        Assert.Equal("2000", g.gameBalTxt.Value);

        // A right click on an empty slot only sounds.
        int undo = rig.Sounds.Count(c => c == "undo");
        rig.ClickSeat("A0", PointerButton.Right);
        Assert.Equal(undo + 1, rig.Sounds.Count(c => c == "undo"));
        Assert.Equal("2000", g.gameBalTxt.Value);
    }

    /// <summary>
    /// The cell colours follow the sum of the two digits: even, as in "00" and "11", is green, and
    /// odd, as in "01" and "10", is red.
    /// </summary>
    [Fact]
    public void The_grid_checker_labels_status_line_and_point_messages_read_as_the_game_writes_them()
    {
        using var rig = AndarRig.Join();
        var g = rig.G;
        Assert.Same(g.greenImg, rig.Slot("00").GetComponent<Image>()!.Sprite);
        Assert.Same(g.redImg, rig.Slot("01").GetComponent<Image>()!.Sprite);
        Assert.Same(g.redImg, rig.Slot("10").GetComponent<Image>()!.Sprite);
        Assert.Same(g.greenImg, rig.Slot("11").GetComponent<Image>()!.Sprite);
        // An untouched cell below 10 shows one digit although its key has two; after a bet is
        // placed and undone the label reads "05" instead.
        Assert.Equal("5", rig.Slot("05").Label!.Value);
        Assert.Equal(0f, rig.Slot("05").Label!.OutlineWidth);
        Assert.Equal("7", rig.Slot("A7").Label!.Value);
        Assert.Equal(ButtonAB.SideLabelColour, rig.Slot("B7").Label!.Color);

        // A chip on a red cell lights the red selection picture; clearing brings the two-digit name back in black.
        rig.ClickSeat("05");
        Assert.Same(g.redSelectedImg, rig.Slot("05").GetComponent<Image>()!.Sprite);
        rig.ClickSeat("05", PointerButton.Right);
        Assert.Equal(("05", Lumora.Engine.Rendering.Color32.Black), (rig.Slot("05").Label!.Value, rig.Slot("05").Label!.Color));

        // Each message schedules its own 5-s hide: one shown 3 s after another goes 2 s after it appeared.
        rig.ClientAdvance(5.1);
        using (rig.Host.Runtime.Enter()) g.UpdateStatusMsg("first");
        rig.ClientAdvance(3);
        using (rig.Host.Runtime.Enter()) g.UpdateStatusMsg("second");
        // This is 4.9 s after "first", just before its hide runs; the next 0.2 s passes that point
        // and clears "second" as well.
        rig.ClientAdvance(1.9);
        Assert.Equal("second", g.txtMsg.Value);
        rig.ClientAdvance(0.2);
        Assert.Equal("", g.txtMsg.Value);

        using (rig.Host.Runtime.Enter())
        {
            // The chip on "05" was undone, so the balance starts at 2000: adding 100 gives 2100,
            // and deducting 600 gives 1500. The refused 99999 leaves both the balance and the
            // previous message as they were.
            g.UpdateTransferPointResponse(100);
            Assert.Equal("Rs.100 has been added to your balance.", g.txtMsg.Value);
            Assert.Equal("2100", g.gameBalTxt.Value);
            g.UpdateAdjustPointResponse(600);
            Assert.Equal("1500", g.gameBalTxt.Value);
            // Beyond the balance and the chips in play nothing comes off, and no line says it did.
            g.UpdateAdjustPointResponse(99999);
            Assert.Equal("Rs.600 has been deducted from your balance.", g.txtMsg.Value);
            Assert.Equal("1500", g.gameBalTxt.Value);
        }
        Assert.Equal(GameAB.InsufficientBalanceAlert, rig.AlertText);
        Assert.Equal("1AB", g.txtRoomID!.Value);
        using (rig.Host.Runtime.Enter())
        {
            // The letters follow a one-digit id, while a four-digit id is split after its second
            // digit.
            g.UpdateRoomID("7");
            Assert.Equal("7AB", g.txtRoomID.Value);
            g.UpdateRoomID("1234");
            Assert.Equal("12AB34", g.txtRoomID.Value);
        }
    }

    /// <summary>
    /// Badge pictures are indexed by multiplier minus one, with 0 sharing the first: 3 uses index
    /// 2, and 4 uses index 3.
    /// </summary>
    [Fact]
    public void The_wheel_shows_badge_0_for_multipliers_0_and_1_and_the_inner_wheel_sits_under_it()
    {
        using var rig = AndarRig.Join();
        var g = rig.G;
        var wheel = g.wheel.GetComponent<WheelAB>()!;
        Assert.Same(wheel.powerValSprite[0], wheel.BadgeSprite(0));
        Assert.Same(wheel.powerValSprite[0], wheel.BadgeSprite(1));
        Assert.Same(wheel.powerValSprite[2], wheel.BadgeSprite(3));
        Assert.Same(g.wheel, g.spinWheelCtrl3!.Parent);
        Assert.Same(g.wheel, g.spinWheelCtrl2!.Parent);

        using (rig.Host.Runtime.Enter()) wheel.ShowPowerModeOnSpin(false, 4);
        Assert.True(wheel.powerSpinImg.Owner.ActiveSelf);
        Assert.Same(wheel.powerValSprite[3], wheel.powerSpinImg.Sprite);
        Assert.Equal(WheelAB.BadgeOnSpinPosition, wheel.powerSpinImg.Transform.LocalPosition);
        Assert.False(wheel.centerWheel.GetChild(0).ActiveSelf);
        Assert.True(rig.Host.Log.Contains("show on spin"));
        Assert.False(g.FirstGame);

        // Down shrinks the chip to 0.95 and Up restores it. Neither selects the chip, so the first
        // one is still the selected chip at the end.
        var chip = g.selectedChip[2].GetComponent<BetChipAB>()!;
        using (rig.Host.Runtime.Enter()) chip.Down();
        Assert.Equal(0.95f, chip.Transform.LocalScale.X);
        using (rig.Host.Runtime.Enter()) chip.Up();
        Assert.Equal(1f, chip.Transform.LocalScale.X);
        Assert.True(g.selectedChip[0].GetComponent<BetChipAB>()!.selected);
    }
}
