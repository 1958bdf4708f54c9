/*
 * Plays one complete round from the first chip to the repeat of the bets in the next round, with
 * the client screen and the hall room on separate clocks. The steps build on each other: the
 * balance and the book left by one part are the starting values of the next, so a changed click
 * shifts the numbers after it. The client's clock runs the countdown and the spin, and the hall's
 * clock triggers the close, the draw and the reset. The book is copied once betting is finished
 * and then compared with the command sent, the remembered bets and the repeated ones.
 */
using Corvex;
using Lumora.Engine.Input;
using Lumora.GameServer;

namespace Lumora.Tests.TripleNumber;

/// <summary>A whole round of the triple-number game in the headless host against the local hall's "LM1" engine.</summary>
public sealed class RoundTests
{
    /// <summary>
    /// These are object paths below the screen; a seat, row, column, chip or button name is
    /// appended to click it.
    /// </summary>
    private const string Single = "BetArea/SingleTray/Container/";
    private const string Double = "BetArea/DoubleTray/Container/";
    private const string Rows = "BetArea/DoubleTray/Headers/Rows/";
    private const string Columns = "BetArea/DoubleTray/Headers/Columns/";
    private const string Chips = "BetArea/ChipRackBox/Chips/";
    private const string Actions = "BetArea/Actions/";

    [Fact]
    public void A_full_round_books_validates_closes_sends_the_bet_shows_the_draw_and_keeps_the_bets_for_repeat()
    {
        // The scripted 745 is chosen to end in 45, the pair the test bets on, and not in 7, the
        // single it also bets on.
        using var rig = TripleRig.Join(draws: [745]);
        var g = rig.G;
        Assert.Equal("30", g.txtTimer.Value);
        Assert.Equal(Game.TimerOpen, g.txtTimer.Color);
        Assert.Equal(Constants.PLACE_YOUR_CHIPS, g.txtMsg.Value);
        Assert.Equal("2000", g.balanceTxt.Value);
        Assert.Equal("1LM", g.txtRoomID!.Value);

        // A chip of 10 on single 7.
        rig.OpenTray(0);
        rig.Click(Single + "7");
        Assert.Equal(10, g.seatBetDict["7"]);
        Assert.Equal("1990", g.balanceTxt.Value);
        Assert.Equal("10", g.txtInPlay.Value);
        Assert.Equal("PLAY: 10", g.buttonControl.GetComponent<ButtonControl>()!.single.PlayTxt!.Value);

        // Chips of 100 on pair 45 up to its limit of 500; the sixth is refused with the limit texts.
        rig.Click(Chips + "Chip100");
        Assert.Equal(100, g.curChip);
        rig.OpenTray(1);
        // Five clicks reach 500 and take 1990 down to 1490. The sixth would make 600, so it costs
        // nothing and only raises the alert, which has to be dismissed before the next click.
        for (int i = 0; i < 6; i++) rig.Click(Double + "45");
        Assert.Equal(500, g.seatBetDict["45"]);
        Assert.Equal(Game.MaxLimitAlert, rig.AlertText);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.txtMsg.Value);
        Assert.Equal("1490", g.balanceTxt.Value);
        rig.DismissAlert();

        // A right click takes the last chip off.
        rig.Click(Double + "45", PointerButton.Right);
        Assert.Equal(400, g.seatBetDict["45"]);
        // The seat keeps its chips one by one, which is how an undo knows to give back 100 and not
        // the amount of the chip chosen now.
        Assert.Equal([100, 100, 100, 100], g.SeatButton("45")!.betHistory);
        Assert.Equal("1590", g.balanceTxt.Value);

        // Row 3 books 30 to 39; a column then needs 1000 and the balance has 590.
        rig.Click(Rows + "3");
        Assert.All(Enumerable.Range(30, 10), n => Assert.Equal(100, g.seatBetDict[n.ToString()]));
        Assert.Equal("590", g.balanceTxt.Value);
        // A column is booked whole or not at all: 03 to 93 are ten seats of 100 and 590 would
        // cover five, yet seat 03 stays empty.
        rig.Click(Columns + "3");
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);
        Assert.Equal(Game.NotEnoughPointsAlert, rig.AlertText);
        Assert.False(g.seatBetDict.ContainsKey("03"));
        rig.DismissAlert();

        // Remove mode: a left click undoes; choosing a chip ends it.
        rig.Click(Actions + "RemoveBtn");
        Assert.True(g.RemoveMode);
        // Pair 33 holds one chip of 100, so the undo removes the seat from the book and brings the
        // balance from 590 to 690.
        rig.Click(Double + "33");
        Assert.False(g.seatBetDict.ContainsKey("33"));
        Assert.Equal("690", g.balanceTxt.Value);
        rig.Click(Chips + "Chip100");
        Assert.False(g.RemoveMode);

        // DOUBLE doubles the seats whose running sum fits the balance (7, 45, 30, 31), skipping 45 over its limit.
        Assert.True(g.doubleUpBtn.Owner.ActiveSelf);
        // With 690 points the needs add up to 10, 410, 510 and 610; seat 32 would make 710, so it
        // and the rest stay as they are. Pair 45 uses up 400 of that sum although its 800 would
        // break the limit. Only 10 + 100 + 100 is paid, which leaves 480.
        rig.Click(Actions + "DoubleBtn");
        Assert.Equal(20, g.seatBetDict["7"]);
        Assert.Equal(400, g.seatBetDict["45"]);
        Assert.Equal(200, g.seatBetDict["30"]);
        Assert.Equal(200, g.seatBetDict["31"]);
        Assert.Equal(100, g.seatBetDict["32"]);
        Assert.Equal(Game.MaxLimitAlert, rig.AlertText);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.txtMsg.Value);
        Assert.Equal("480", g.balanceTxt.Value);
        rig.DismissAlert();
        // Copied as a list because the screen empties its dictionary at the reset, and because the
        // order of the seats is checked later too.
        var book = g.seatBetDict.ToList();
        int booked = book.Sum(kv => kv.Value);
        Assert.Equal(2000 - 480, booked);

        // The countdown: "Last chance" at 15, betting closed at 5, stopped at 0.
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 15, 30));
        Assert.Equal("15", g.txtTimer.Value);
        Assert.Equal(Game.TimerYellow, g.txtTimer.Color);
        Assert.Equal(Constants.LAST_CHANCE, g.txtMsg.Value);
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 5, 11));
        Assert.Equal("05", g.txtTimer.Value);
        Assert.Equal(Game.TimerRed, g.txtTimer.Color);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.True(g.ButtonBlocker.Owner.ActiveSelf);
        Assert.False(g.buttonControl.GetComponent<ButtonControl>()!.isTrayOpen);
        // A click after the close must not book. The command is not sent yet either, since the
        // hall's clock has not moved and it has announced nothing.
        rig.Click(Double + "77");
        Assert.False(g.seatBetDict.ContainsKey("77"));
        Assert.Empty(rig.Recorder.Bets);

        // The hall closes betting: the one "bet" command carries the book in its order.
        rig.HallAdvance(27);
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1 && rig.Room.InPlayOf(rig.Player) > 0), "no bet booked");
        var bet = rig.Recorder.Bets[0];
        Assert.Equal(["bets", "cmd"], bet.Keys);
        Assert.Equal("bet", bet.GetUtfString("cmd"));
        var sent = bet.GetKvArray("bets");
        Assert.Equal(book.Count, sent.Count);
        for (int i = 0; i < book.Count; i++)
        {
            var o = sent.GetKvObject(i);
            // Key order and value types are part of the agreement with the hall, which refuses
            // chips that come as text.
            Assert.Equal(["seat", "bet"], o.Keys);
            Assert.Equal(KvType.Text, o.GetKvType("seat"));
            Assert.Equal(KvType.Int, o.GetKvType("bet"));
            Assert.Equal(book[i].Key, o.GetText("seat"));
            Assert.Equal(book[i].Value, o.GetInt("bet"));
        }
        Assert.Equal(480, rig.WalletBalance);
        Assert.True(rig.Until(() => rig.Host.Log.Contains("inplay: " + booked)), "no bet reply");

        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 0, 6));
        Assert.Equal("00", g.txtTimer.Value);
        Assert.Equal(GameState.STOP_COUNTDOWN, g.gameState);

        // The draw 745: pair 45 wins (400 x 90); single 7 and the other pairs lose.
        rig.HallAdvance(3);
        Assert.True(rig.Until(() => g.Result.Value == "745"), "the spin did not start");
        // Remembers the start of the spin, to which the later steps are relative. The number is
        // set now but its object stays hidden, so a test must look at both to know what the player
        // sees.
        double s = rig.Host.Runtime.Time.Time;
        int total = 400 * 90;
        // The hall pays at the draw, so the wallet holds 36480 while the screen still has to
        // reveal the win.
        Assert.Equal(480 + total, rig.WalletBalance);
        Assert.False(g.highlight.ActiveSelf);
        Assert.False(g.Result.Owner.ActiveSelf);

        // About 5 seconds into the spin the highlight appears; at 8 the number, the win text and
        // the new balance follow. The tenths put the checks just behind those moments.
        rig.ClientAdvance(5.1);
        Assert.True(g.highlight.ActiveSelf);
        rig.ClientAdvance(3);
        var hl = g.highlight.GetComponent<Highlight>()!;
        Assert.True(hl.HighlightG.ActiveSelf);
        // The first digit of 745, shown in the highlight's own text.
        Assert.Equal("7", hl.HighlightG.GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        Assert.Equal(Constants.YOU_WIN, g.txtMsg.Value);
        Assert.Equal(total, g.totalBetWinChips);
        Assert.Equal(0, g.singleBetWinChips);
        Assert.Equal(36000, g.doubleBetWinChips);
        Assert.True(g.winTxt.Owner.ActiveSelf);
        Assert.True(g.Result.Owner.ActiveSelf);
        Assert.Equal((480 + total).ToString(), g.balanceTxt.Value);
        // The header shows the board's balance, the win included, once the board does.
        Assert.Equal(g.balanceTxt.Value, rig.UI.header!.GetComponent<Header>()!.balChipTxt!.Value);
        Assert.True(g.wheel.GetComponent<Wheel>()!.coinPS is not null, string.Join("\n", rig.Host.Log.Errors));
        Assert.True(g.wheel.GetComponent<Wheel>()!.coinPS!.Owner.ActiveSelf);

        // Now 11.1 seconds after the start: the trays show their wins by kind and the dialog shows
        // the total.
        rig.ClientAdvance(3);
        var control = g.buttonControl.GetComponent<ButtonControl>()!;
        Assert.Equal("WIN: 0", control.single.winTxt!.Value);
        Assert.Equal("WIN: 36000", control.doubles[0].winTxt!.Value);
        Assert.True(g.winDialog!.ActiveSelf);
        Assert.Equal(total.ToString(), g.winDialog.GetComponent<WinDialog>()!.winTxt!.Value);
        // At S + 12 each kind below 900 plays the win sound: the single and triple wins of 0, not the pair's 36000.
        int winsBefore = rig.Sounds.Count(c => c == "win");
        rig.ClientAdvance(1);
        Assert.Equal(winsBefore + 2, rig.Sounds.Count(c => c == "win"));
        Assert.Contains("coin", rig.Sounds);
        rig.ClientAdvance(1);
        Assert.Equal(total.ToString(), g.winTxt.Value);
        // Computes the step from the remembered start, so the small extra times of the earlier
        // advances do not add up and the check lands at 18.5 seconds.
        rig.ClientAdvance(s + 18.5 - rig.Host.Runtime.Time.Time);
        Assert.False(g.winDialog.ActiveSelf);

        // "reset" opens the next round and keeps this round's bets for REPEAT.
        rig.HallAdvance(20);
        Assert.True(rig.Until(() => g.gameState == GameState.COUNTDOWN), "no reset");
        Assert.Equal("30", g.txtTimer.Value);
        Assert.Equal("2LM", g.txtRoomID!.Value);
        Assert.Empty(g.seatBetDict);
        // Compares lists, so the remembered bets must have the same seats, amounts and order as
        // the book that was sent.
        Assert.Equal(book, g.previousBet.ToList());
        Assert.True(g.rebetBtn.Owner.ActiveSelf);
        Assert.True(g.rebetBtn.Interactable);
        // The reset makes the lag correction available again; it works once per round.
        Assert.False(g.SessionLagProcessed());

        rig.Click(Actions + "RebetBtn");
        Assert.Equal(book, g.seatBetDict.ToList());
        // Repeating books all 1520 chips at once: 36480 - 1520 = 34960. Seats that DOUBLE had
        // raised come back at their raised amounts.
        Assert.Equal((480 + total - booked).ToString(), g.balanceTxt.Value);
        Assert.False(g.rebetBtn.Owner.ActiveSelf);
    }
}

/// <summary>
/// Lets the round test ask the game for a flag that the controller holds.
/// </summary>
internal static class GameTestExtensions
{
    /// <summary>
    /// Without a controller the answer is true, so a check for false fails instead of passing on a
    /// missing session.
    /// </summary>
    public static bool SessionLagProcessed(this Game g) => GameController.Instance?.lagProcessed ?? true;
}
