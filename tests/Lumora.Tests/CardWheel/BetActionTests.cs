/*
 * Drives the bet buttons through real clicks on a headless screen and checks the book after them.
 * Each test joins its own CardWheelRig, taps cells, groups and action buttons by name, then
 * compares seatBetDict, inPlay, the balance and the captions. The chip in hand is 10 until
 * SelectChip changes it, so the order of taps decides the amounts. No test plays on to a draw, so
 * chips only move between balance and book.
 */
using Corvex;
using Lumora.Engine.Input;

namespace Lumora.Tests.CardWheel;

/// <summary>The bet actions on the real screen during a round of the real "KX2" room: cells, rows and columns,
/// their undo by right click, the cell cap and the balance, DOUBLE, REPEAT, CLEAR and remove mode.</summary>
public class BetActionTests
{
    /// <summary>
    /// Child 3 of a bet button is its caption and the text sits one level deeper; a caption without
    /// text reads as "".
    /// </summary>
    private static string Caption(CardWheelRig rig, string name) => CardWheelRig.CaptionText(rig.Named(name).GetChild(3));

    /// <summary>
    /// The row "AS" stands for three cells, so one chip of 10 costs 30 and 2000 becomes 1970. Undo
    /// must remove the emptied cells from the dictionary, not leave them at 0.
    /// </summary>
    [Fact]
    public void A_row_bet_and_its_right_click_go_back_and_forth_on_every_cell()
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        rig.Tap("AS");
        Assert.Equal([10, 10, 10], new[] { "01", "11", "21" }.Select(c => g.seatBetDict[c]));
        Assert.Equal("10", Caption(rig, "AS"));
        Assert.Equal("1970", g.Balance0.Value);

        rig.Tap("AS", PointerButton.Right);
        Assert.Empty(g.seatBetDict);
        Assert.All(new[] { "01", "11", "21", "AS" }, n => Assert.Equal("Play", Caption(rig, n)));
        Assert.Equal("2000", g.Balance0.Value);
        Assert.Equal(0, g.inPlay);
        Assert.False(g.clearBtn.Interactable);
    }

    /// <summary>
    /// With no chip in the column's own history, the right click falls through to its cells: "10"
    /// gives back 10 and "12" one of its two 50s. Of 110 booked, 50 stays in play; the column's
    /// empty cells add nothing.
    /// </summary>
    [Fact]
    public void A_group_right_click_with_no_group_bet_takes_each_cells_own_last_chip()
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        rig.Tap("10");
        rig.SelectChip(50);
        rig.Tap("12");
        rig.Tap("12");
        rig.Tap("AQ", PointerButton.Right);
        Assert.False(g.seatBetDict.ContainsKey("10"));
        Assert.Equal(50, g.seatBetDict["12"]);
        Assert.Equal(50, g.inPlay);
        Assert.Equal("1950", g.Balance0.Value);
    }

    [Fact]
    public void A_group_total_shows_while_its_chips_stand_and_cell_undo_takes_them_back_in_order()
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        rig.Tap("AH");
        // childBetValue keeps one count per cell of the row, and parentName records on the cell
        // which group its chip came from.
        Assert.Equal([1, 1, 1], rig.Group("AH").childBetValue);
        Assert.Equal(["AH"], rig.Cell("10").parentName);
        rig.Tap("00");
        // "00" now holds 20, but the row's caption counts only the chip placed through the row.
        Assert.Equal("10", Caption(rig, "AH"));
        Assert.Equal(20, g.seatBetDict["00"]);

        // The single chip on "00" goes first, the row keeps its total; then the group chip goes, and the row reads "Play".
        rig.Tap("00", PointerButton.Right);
        Assert.Equal(10, g.seatBetDict["00"]);
        Assert.Equal("10", Caption(rig, "AH"));
        rig.Tap("00", PointerButton.Right);
        Assert.False(g.seatBetDict.ContainsKey("00"));
        Assert.Equal("Play", Caption(rig, "AH"));
        // Only "00" lost its share of the row chip, so the other two cells still hold 10 each, 20
        // in play. The row is no longer whole, which is why its history is empty and its caption
        // reads "Play" despite those chips.
        Assert.Equal([0, 1, 1], rig.Group("AH").childBetValue);
        Assert.Empty(rig.Group("AH").chipValueHistory);
        Assert.Equal(20, g.inPlay);
        Assert.Equal(g.inPlay, g.seatBetDict.Values.Sum());
        Assert.Equal(2000, g.balance + g.inPlay);
    }

    [Fact]
    public void Undo_never_loses_chips_the_book_still_holds()
    {
        // A row chip, then a bigger single chip on one of its cells, then the row's right click: the row's chip comes
        // off each cell. The cell's history must still add up to what it holds, so its last chip can come back too.
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        rig.Tap("AH");
        rig.SelectChip(50);
        rig.Tap("00");
        // "00" holds 10 + 50 here. The row's undo must take its own 10 and not the newer 50,
        // leaving 50.
        rig.Tap("AH", PointerButton.Right);
        Assert.Equal(50, g.seatBetDict["00"]);
        Assert.Equal(50, g.inPlay);
        rig.Tap("00", PointerButton.Right);
        Assert.Empty(g.seatBetDict);
        Assert.Equal(0, g.inPlay);
        Assert.Equal("2000", g.Balance0.Value);
        Assert.Equal("Play", Caption(rig, "00"));
    }

    [Fact]
    public void A_cell_takes_chips_up_to_ten_thousand_and_a_group_is_refused_whole()
    {
        using var rig = CardWheelRig.Join(balance: 30000);
        var g = rig.G;
        rig.SelectChip(1000);
        // 9 x 1000 + 500 + 9 x 50 + 4 x 10 = 9990, so the next 10 lands exactly on the cap, which
        // is still allowed. The opening balance of 30000 keeps money from being the reason for a
        // refusal.
        for (int i = 0; i < 9; i++) rig.Tap("13");
        rig.SelectChip(500);
        rig.Tap("13");
        rig.SelectChip(50);
        for (int i = 0; i < 9; i++) rig.Tap("13");
        rig.SelectChip(10);
        for (int i = 0; i < 4; i++) rig.Tap("13");
        Assert.Equal(9990, g.seatBetDict["13"]);
        rig.Tap("13");
        Assert.Equal(10000, g.seatBetDict["13"]);
        rig.Tap("13");
        Assert.Equal(10000, g.seatBetDict["13"]);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.txtMsg.Value);

        // The Queen column holds "13" at the cap: nothing of the column is booked.
        rig.Tap("AQ");
        Assert.False(g.seatBetDict.ContainsKey("10"));
        Assert.Equal(10000, g.inPlay);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.txtMsg.Value);
        // The cell's click still counted it as a single-chip origin.
        Assert.Equal("S", rig.Cell("13").parentName[^1]);
    }

    [Fact]
    public void The_balance_decides_single_row_and_column_bets()
    {
        using var rig = CardWheelRig.Join(balance: 55);
        var g = rig.G;
        rig.Tap("AC");            // 30 of 55
        Assert.Equal(30, g.inPlay);
        // The 25 left would pay for two cells, yet a group is booked whole or not at all.
        rig.Tap("AK");            // 40 of 25: refused
        Assert.Equal(30, g.inPlay);
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);
        rig.Tap("AH");            // 30 of 25: refused
        Assert.Equal(30, g.inPlay);
        rig.Tap("00");            // 10 of 25
        Assert.Equal(40, g.inPlay);
        Assert.Equal("15", g.Balance0.Value);
    }

    /// <summary>
    /// The bets are 40, 50 and 30, leaving 100 of 220. Doubling "00" leaves 60 and "11" leaves 10,
    /// which cannot cover the 30 of "22"; the doublings already made stand.
    /// </summary>
    [Fact]
    public void Double_doubles_the_affordable_prefix_and_says_when_the_rest_is_not_covered()
    {
        using var rig = CardWheelRig.Join(balance: 220);
        var g = rig.G;
        for (int i = 0; i < 4; i++) rig.Tap("00");
        rig.SelectChip(50);
        rig.Tap("11");
        rig.SelectChip(10);
        for (int i = 0; i < 3; i++) rig.Tap("22");
        Assert.Equal(100, g.balance);

        rig.Tap("DoubleBtn");
        Assert.Equal([("00", 80), ("11", 100), ("22", 30)], g.seatBetDict.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(10, g.balance);
        Assert.Equal(210, g.inPlay);
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);
        Assert.Equal(GameJoker.NotEnoughPointsAlert, rig.AlertText);
    }

    [Theory]
    [InlineData(false, 6000, 0, 10000)]   // {"00": 6000}: stops at once, nothing charged
    [InlineData(true, 6000, 200, 9900)]   // {"00": 100, "01": 6000}: "00" doubled and charged, then the cap
    public void Double_stops_at_the_first_cell_over_the_cap(bool smallFirst, int big, int doubledSmall, int balanceAfter)
    {
        // The opening balance adds the coming bets to 10000, so DOUBLE could pay for 6000 more and
        // only the cap, 12000 against 10000, stops it. doubledSmall is checked only when
        // smallFirst is true.
        using var rig = CardWheelRig.Join(balance: 10000 + big + (smallFirst ? 100 : 0));
        var g = rig.G;
        if (smallFirst)
        {
            rig.SelectChip(100);
            rig.Tap("00");
        }
        rig.SelectChip(1000);
        for (int i = 0; i < big / 1000; i++) rig.Tap("01");
        Assert.Equal(10000, g.balance);

        rig.Tap("DoubleBtn");
        Assert.Equal(big, g.seatBetDict["01"]);
        if (smallFirst) Assert.Equal(doubledSmall, g.seatBetDict["00"]);
        Assert.Equal(balanceAfter, g.balance);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.txtMsg.Value);
        Assert.Equal(GameJoker.MaxLimitAlert, rig.AlertText);
    }

    [Fact]
    public void Repeat_short_of_the_previous_total_is_refused_and_stays_off()
    {
        using var rig = CardWheelRig.Join(balance: 99);
        var g = rig.G;
        // Last round's bets are written in directly and the button switched on by hand, which
        // spares playing a round. They total 100 against a balance of 99: the 60 alone would fit,
        // but REPEAT books all or nothing.
        using (rig.Host.Runtime.Enter())
        {
            g.previousBet["00"] = 60;
            g.previousBet["12"] = 40;
            g.EnablePlayButton(ButtonType.REPEAT, true);
        }
        rig.Tap("RebetBtn");
        Assert.Empty(g.seatBetDict);
        Assert.False(g.rebetBtn.Interactable);
        Assert.Equal(GameJoker.NotEnoughPointsAlert, rig.AlertText);
    }

    [Fact]
    public void Clear_gives_everything_back_and_remove_mode_only_marks_itself()
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        rig.Tap("AD");
        rig.Tap("20");
        rig.SelectChip(50);
        Assert.True(g.RemoveBtn.Interactable);
        rig.Tap("RemoveBtn");
        Assert.True(g.RemoveMode);
        Assert.False(g.RemoveBtn.Interactable);
        Assert.False(g.chipHighlight.ActiveSelf);
        // The 50 chip stays in hand although its highlight is hidden, so the cell goes from 10 to
        // 60.
        rig.Tap("20");            // books as usual
        Assert.Equal(60, g.seatBetDict["20"]);

        rig.Tap("ClearBtn");
        Assert.Empty(g.seatBetDict);
        Assert.Equal(0, g.inPlay);
        Assert.Equal("2000", g.Balance0.Value);
        Assert.Equal("0", g.txtInPlay0.Value);
        // Groups keep their own chip history beside the book, so CLEAR has to empty both; a
        // leftover entry would stand for chips no longer booked.
        Assert.All(g.OwnGroupButtons(), b => Assert.Empty(b.chipValueHistory));
        Assert.False(g.clearBtn.Interactable);
    }
}

internal static class GameJokerTestExtensions
{
    /// <summary>
    /// grpBetButtons is static and not tied to one screen, so the filter keeps only the buttons
    /// belonging to this game.
    /// </summary>
    public static IEnumerable<GroupButtonKX> OwnGroupButtons(this GameJoker g) => GameJoker.grpBetButtons.Where(b => b.Game == g);
}
