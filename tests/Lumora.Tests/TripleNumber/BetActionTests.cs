/*
 * Plays the betting screen through a TripleRig: a test joins with a balance, clicks screen objects
 * by path and reads the outcome from rig.G. There seatBetDict holds the stakes keyed by the number
 * as text, and balanceTxt shows what is left. A pair or triple tray has to be opened before its
 * buttons are clicked. The last test also moves the hall's clock through a round, since a repeat
 * needs an earlier bet.
 */
using Corvex;
using Lumora.Engine.Input;

namespace Lumora.Tests.TripleNumber;

/// <summary>The bet actions on the real screen: columns, triple panels, random bets, group undo, CLEAR and the buttons they switch.</summary>
public sealed class BetActionTests
{
    /// <summary>
    /// The constants are path prefixes that end in a slash, so a test only appends the name of the
    /// button.
    /// </summary>
    private const string Double = "BetArea/DoubleTray/Container/";
    private const string Columns = "BetArea/DoubleTray/Headers/Columns/";
    private const string Triple = "BetArea/Triple/";
    private const string Chips = "BetArea/ChipRackBox/Chips/";
    private const string Actions = "BetArea/Actions/";

    [Fact]
    public void A_column_books_ten_pairs_and_a_right_click_on_its_header_undoes_them_then_the_empty_book_shows_repeat()
    {
        using var rig = TripleRig.Join();
        var g = rig.G;
        rig.OpenTray(1);
        rig.Click(Columns + "3");
        // Column 3 holds the pairs whose last digit is 3. The keys are text, so the leading zero
        // of "03" counts.
        Assert.Equal(["03", "13", "23", "33", "43", "53", "63", "73", "83", "93"], g.seatBetDict.Keys);
        // Ten pairs at 10 each take 100 from the 2,000 the player joined with.
        Assert.Equal("1900", g.balanceTxt.Value);
        Assert.True(g.clearBtn.Interactable && g.doubleUpBtn.Interactable && g.RemoveBtn.Interactable);

        rig.Click(Columns + "3", PointerButton.Right);
        Assert.Empty(g.seatBetDict);
        Assert.Equal("2000", g.balanceTxt.Value);
        Assert.Equal("0", g.txtInPlay.Value);
        Assert.False(g.clearBtn.Interactable);
        Assert.False(g.doubleUpBtn.Interactable);
        Assert.False(g.RemoveBtn.Interactable);
        // With nothing left to double, the repeat button takes the place of the double button: one
        // is active, the other is not.
        Assert.True(g.rebetBtn.Owner.ActiveSelf);
        Assert.False(g.doubleUpBtn.Owner.ActiveSelf);
    }

    [Fact]
    public void Triple_panels_book_their_own_numbers_and_mark_their_tab_and_clear_gives_everything_back()
    {
        using var rig = TripleRig.Join(TripleRig.ShortRound(limit: 20));
        var g = rig.G;
        rig.OpenTray(2);
        rig.Click(Triple + "Tabs/Tab5");
        Assert.Equal(5, g.tripleBetTabIndex);
        rig.Click(Triple + "500Pan/InnerFrame/512");
        Assert.Equal(10, g.seatBetDict["512"]);
        rig.Click(Triple + "500Pan/Headers/Rows/3");
        // Row 3 of the 500 panel covers 530 to 539, so 512, which lies in row 1, keeps its own
        // stake.
        Assert.All(Enumerable.Range(530, 10), n => Assert.Equal(10, g.seatBetDict[n.ToString()]));
        rig.Click(Triple + "Tabs/Tab0");
        var tab5 = g.PanelSwitch!.tripleBetTabHeader[5].GetComponent<Tab>()!;
        // The tab header keeps its mark after its panel is hidden, so a bet on another tab stays
        // noticeable.
        Assert.True(tab5.isBet);
        Assert.False(g.PanelSwitch.tripleNumberPan[5].ActiveSelf);

        // The triple limit of 20: the second chip on 512 passes, the third is refused.
        rig.Click(Triple + "Tabs/Tab5");
        rig.Click(Triple + "500Pan/InnerFrame/512");
        rig.Click(Triple + "500Pan/InnerFrame/512");
        Assert.Equal(20, g.seatBetDict["512"]);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.txtMsg.Value);
        rig.DismissAlert();

        rig.Click(Actions + "ClearBtn");
        Assert.Empty(g.seatBetDict);
        // The stakes returned are 20 on 512 and 100 on the row, 120 in all.
        Assert.Equal("2000", g.balanceTxt.Value);
        // CLEAR also leads from tab 5 back to the first tab and wipes the amount shown on the
        // number.
        Assert.Equal(0, g.tripleBetTabIndex);
        Assert.Equal("", g.SeatButton("512")!.Owner.GetChild(1).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        Assert.True(g.chipHighLight.ActiveSelf);
    }

    [Fact]
    public void A_random_bet_the_balance_covers_in_part_books_what_fits_and_warns()
    {
        using var rig = TripleRig.Join(balance: 35);
        var g = rig.G;
        rig.OpenTray(1);
        // Takes 10 of the 35. If it were not given back, the remaining 25 would cover only two
        // random pairs.
        rig.Click(Double + "07");
        rig.Click("BetArea/DoubleTray/Random/Rand1");
        // The bet on 07 is given back and replaced: 35 covers three random pairs of 10.
        Assert.Equal(3, g.seatBetDict.Count);
        Assert.All(g.seatBetDict.Values, v => Assert.Equal(10, v));
        // Two-character keys show that only pairs were drawn, no triples.
        Assert.All(g.seatBetDict.Keys, k => Assert.Equal(2, k.Length));
        Assert.Equal("5", g.balanceTxt.Value);
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);
        Assert.Equal(Game.NotEnoughPointsAlert, rig.AlertText);
        Assert.Same(g.randSpritesEnabled, g.secLeftRandom[1].GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        Assert.Same(g.randSpritesDisabled, g.secLeftRandom[0].GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
    }

    [Fact]
    public void Repeat_without_enough_points_books_nothing_and_is_switched_off()
    {
        using var rig = TripleRig.Join(balance: 100);
        var g = rig.G;
        // Two bets with the 50 chip use up the whole balance of 100.
        rig.Click(Chips + "Chip50");
        rig.OpenTray(1);
        rig.Click(Double + "12");
        rig.Click(Double + "34");
        Assert.Equal("0", g.balanceTxt.Value);
        rig.HallAdvance(27);
        // The stake must have reached the hall's room before its clock moves on, or the round
        // would end without the bet.
        Assert.True(rig.Until(() => rig.Room.InPlayOf(rig.Player) == 100), "bet not booked");
        rig.HallAdvance(3);
        rig.HallAdvance(20);
        // Waits for the next countdown with both bets remembered. Repeat is then offered, although
        // the 100 points it needs are spent.
        Assert.True(rig.Until(() => g.gameState == GameState.COUNTDOWN && g.previousBet.Count == 2), "no reset");
        Assert.True(g.rebetBtn.Interactable);
        rig.Click(Actions + "RebetBtn");
        // The repeat is all or nothing: neither of the two bets is booked.
        Assert.Empty(g.seatBetDict);
        Assert.False(g.rebetBtn.Interactable);
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);
        Assert.Equal(Game.NotEnoughPointsAlert, rig.AlertText);
    }
}
