using Corvex;
using Lumora.Engine.Input;
using Lumora.GameServer;
using static Lumora.Tests.SpinToWin.SpinRig;

namespace Lumora.Tests.SpinToWin;

/// <summary>Whole rounds of the spin-to-win game in the headless host against the local hall's "STW1" engine.</summary>
public sealed class RoundTests
{
    [Fact]
    public void A_full_round_books_validates_closes_sends_the_bet_spins_to_the_draw_pays_and_resets()
    {
        using var rig = Join(draws: [7]);
        var g = rig.G;
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        Assert.Equal("00:30", g.txtTimer.Value);
        Assert.Equal(30 / 90f, g.LoadingBatrBg!.FillAmount, 3);
        Assert.Equal(Constants.PLACE_YOUR_CHIPS, g.txtMsg.Value);
        Assert.Equal("2000", g.balanceTxt.Value);
        Assert.Equal("1SW", g.txtRoomID!.Value);
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "0"], g.singleBetContainer.Children.Select(c => c.Name));
        Assert.True(g.doubleUpBtn.Owner.ActiveSelf);
        Assert.False(g.doubleUpBtn.Interactable);

        // A chip of 10 on 7: booked, charged, shown with one chip in its stack.
        rig.Click(Board + "7");
        Assert.Equal(10, g.seatBetDict["7"]);
        Assert.Equal("1990", g.balanceTxt.Value);
        Assert.Equal("10", g.txtInPlay.Value);
        var seven = g.SeatButton("7")!;
        Assert.Equal("10", seven.Owner.GetChild(1).GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        Assert.True(g.clearBtn.Interactable && g.doubleUpBtn.Interactable && g.removeBtn.Interactable);

        // Chips of 100 on 3 up to the limit of 500; the sixth is refused with the status line only.
        rig.Click(Chips + "Chip100");
        Assert.Equal(100, g.curChip);
        for (int i = 0; i < 6; i++) rig.Click(Board + "3");
        Assert.Equal(500, g.seatBetDict["3"]);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.txtMsg.Value);
        Assert.False(rig.UI.alertDialog!.ActiveSelf);
        Assert.Equal("1490", g.balanceTxt.Value);

        // A right click gives the last 100 back.
        rig.Click(Board + "3", PointerButton.Right);
        Assert.Equal(400, g.seatBetDict["3"]);
        Assert.Equal([100, 100, 100, 100], g.SeatButton("3")!.betHistory);
        Assert.Equal("1590", g.balanceTxt.Value);

        // ODDS: one chip of 100 on each odd digit; 3 reaches its limit exactly.
        rig.Click("OddsBtn");
        Assert.Equal(500, g.seatBetDict["3"]);
        Assert.Equal(110, g.seatBetDict["7"]);
        Assert.All(new[] { "1", "5", "9" }, s => Assert.Equal(100, g.seatBetDict[s]));
        Assert.Equal("1090", g.balanceTxt.Value);
        Assert.Equal("910", g.txtInPlay.Value);

        // EVENS with chips of 500 needs 2500: refused with the status line and the alert, nothing booked.
        rig.Click(Chips + "Chip500");
        rig.Click("EvensBtn");
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);
        Assert.Equal(GameSpin.NotEnoughPointsAlert, rig.AlertText);
        Assert.DoesNotContain("0", g.seatBetDict.Keys);
        rig.DismissAlert();

        // Remove mode: a left click undoes the last increment; choosing a chip ends it.
        rig.Click(Actions + "RemoveBtn");
        Assert.True(g.RemoveMode);
        Assert.False(g.chipHighLight.ActiveSelf);
        rig.Click(Board + "7");
        Assert.Equal(10, g.seatBetDict["7"]);
        Assert.Equal("1190", g.balanceTxt.Value);
        rig.Click(Chips + "Chip100");
        Assert.False(g.RemoveMode);
        Assert.True(g.chipHighLight.ActiveSelf);

        // DOUBLE: every seat fits the balance; 3 would pass its limit and stays, with the limit alert.
        Assert.Equal(["7", "3", "1", "5", "9"], g.seatBetDict.Keys);
        rig.Click(Actions + "DoubleBtn");
        Assert.Equal(20, g.seatBetDict["7"]);
        Assert.Equal(500, g.seatBetDict["3"]);
        Assert.All(new[] { "1", "5", "9" }, s => Assert.Equal(200, g.seatBetDict[s]));
        Assert.Equal(GameSpin.MaxLimitAlert, rig.AlertText);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.txtMsg.Value);
        Assert.Equal("880", g.balanceTxt.Value);
        Assert.Equal("1120", g.txtInPlay.Value);
        rig.DismissAlert();

        // The countdown: "Last chance" at 10, betting closed at 5 with the blocker, and no "bet" sent yet.
        rig.ClientAdvance(20.1);
        Assert.Equal("00:10", g.txtTimer.Value);
        Assert.Equal(Constants.LAST_CHANCE, g.txtMsg.Value);
        Assert.Contains("final_chance", rig.Sounds);
        rig.ClientAdvance(5);
        Assert.Equal("00:05", g.txtTimer.Value);
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        Assert.True(g.ButtonBlocker.Owner.ActiveSelf);
        Assert.Contains("no_more_bet", rig.Sounds);
        rig.Click(Board + "2");
        Assert.False(g.seatBetDict.ContainsKey("2"));
        Assert.Empty(rig.Recorder.Bets);

        // "stop_betting" sends the book as one "bet": seat text and int amount, in booking order, then "cmd".
        rig.HallAdvance(27);
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1), "no bet reached the hall");
        var bet = rig.Recorder.Bets[0];
        Assert.Equal(["bets", "cmd"], bet.Keys);
        Assert.Equal(KvType.UtfString, bet.GetKvType("cmd"));
        var arr = bet.GetKvArray("bets");
        var sent = Enumerable.Range(0, arr.Count).Select(i => arr.GetKvObject(i)).ToList();
        Assert.All(sent, o => Assert.Equal(["seat", "bet"], o.Keys));
        Assert.All(sent, o => Assert.Equal((KvType.Text, KvType.Int), (o.GetKvType("seat"), o.GetKvType("bet"))));
        Assert.Equal([("7", 20), ("3", 500), ("1", 200), ("5", 200), ("9", 200)], sent.Select(o => (o.GetText("seat"), o.GetInt("bet"))));
        Assert.False(g.clearBtn.Interactable || g.oddsBtn.Interactable || g.evensBtn.Interactable);
        Assert.True(rig.Until(() => rig.WalletBalance == 880), "the hall did not book the bet");

        // The draw of 7 pays 20 x 9; the spin starts once the client's countdown reaches 0.
        rig.HallAdvance(3);
        Assert.True(rig.Until(() => g.Result.Value == "7"), "the spin did not start");
        Assert.Equal(0, g.gameTimeR);
        Assert.False(g.Result.Owner.ActiveSelf);
        Assert.Equal("", g.winTxt.Value);
        Assert.True(rig.Until(() => g.highlight.ActiveSelf), "no highlight");
        rig.ClientAdvance(3.2);
        Assert.True(g.Result.Owner.ActiveSelf);
        Assert.Equal(Constants.YOU_WIN, g.txtMsg.Value);
        Assert.True(g.winTxt.Owner.ActiveSelf);
        Assert.Equal("1060", g.balanceTxt.Value);
        Assert.Equal("7", g.gamePlayHis[0].GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        Assert.Equal(Corvex.SpinToWinTables.DigitColours[7], g.gamePlayHis[0].GetComponent<Lumora.Engine.UI.Image>()!.Color);
        rig.ClientAdvance(2.6);
        Assert.True(g.winDialog!.ActiveSelf);
        Assert.Equal("180", g.winDialog.GetComponent<WindialogSTW>()!.winTxt!.Value);
        Assert.Contains("win", rig.Sounds);
        Assert.DoesNotContain("coin", rig.Sounds);
        rig.ClientAdvance(2.6);
        Assert.Equal("180", g.winTxt.Value);
        rig.ClientAdvance(2);
        Assert.False(g.winDialog.ActiveSelf);
        Assert.Equal(1060, rig.WalletBalance);

        // "reset" opens the next round: the bets kept for REPEAT, the board empty, the countdown running.
        rig.HallAdvance(20);
        Assert.True(rig.Until(() => g.gameState == GameState.COUNTDOWN), "no reset");
        Assert.Equal("2SW", g.txtRoomID.Value);
        Assert.Equal(Constants.PLACE_YOUR_CHIPS, g.txtMsg.Value);
        Assert.False(g.ButtonBlocker.Owner.ActiveSelf);
        Assert.Empty(g.seatBetDict);
        Assert.Equal(["7", "3", "1", "5", "9"], g.previousBet.Keys);
        Assert.True(g.rebetBtn.Owner.ActiveSelf && g.rebetBtn.Interactable);
        Assert.False(g.doubleUpBtn.Owner.ActiveSelf);
        Assert.Equal("0", g.txtInPlay.Value);
        Assert.True(g.oddsBtn.Interactable && g.evensBtn.Interactable);

        // REPEAT needs the whole last round (1120) within the balance (1060): refused, switched off, nothing booked.
        rig.Click(Actions + "RebetBtn");
        Assert.Empty(g.seatBetDict);
        Assert.False(g.rebetBtn.Interactable);
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);
        Assert.Equal(GameSpin.NotEnoughPointsAlert, rig.AlertText);
        Assert.Equal("1060", g.balanceTxt.Value);
    }
}
