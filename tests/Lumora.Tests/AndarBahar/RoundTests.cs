using Corvex;
using Lumora.Engine.Input;
using Lumora.GameServer;

namespace Lumora.Tests.AndarBahar;

/// <summary>A whole Andar Bahar round in the headless host against the local hall's "AB1" engine.</summary>
public sealed class RoundTests
{
    [Fact]
    public void A_full_round_books_validates_closes_sends_the_bet_shows_the_draw_settles_and_keeps_the_bets_for_repeat()
    {
        using var rig = AndarRig.Join(draws: [37]);
        var g = rig.G;
        Assert.Equal("30", g.txtTimer!.Value);
        Assert.Same(g.greenTimerBg, g.timerBg!.Sprite);
        Assert.Equal(Constants.PLACE_YOUR_CHIPS, g.txtMsg.Value);
        Assert.Equal("2000", g.gameBalTxt.Value);
        Assert.Equal("1AB", g.txtRoomID!.Value);
        Assert.Equal(120, GameAB.betButtons.Count(b => b.gameS == g));

        // A chip of 10 on Andar 3: the digit moves to the top in white, the amount below, the lit background.
        rig.ClickSeat("A3");
        Assert.Equal(10, g.seatBetDict["A3"]);
        Assert.Equal("1990", g.gameBalTxt.Value);
        Assert.Equal("10", g.txtInPlay.Value);
        var a3 = rig.Slot("A3");
        Assert.Equal(("3", "10"), (a3.Label!.Value, a3.Amount!.Value));
        Assert.Equal((16f, 15f), (a3.Label.FontSize, a3.Amount.FontSize));
        Assert.Equal(Lumora.Engine.Rendering.Color32.White, a3.Label.Color);
        Assert.Same(g.andarSelectedImg, a3.GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        Assert.True(g.clearBtn.Interactable && g.doubleUpBtn.Interactable && g.removeBtn.Interactable);

        // Chips of 100 on 37 up to the limit of 500; the sixth is refused with the limit texts.
        rig.Click(AndarRig.Chips + "Chip100");
        Assert.Equal(100, g.curChip);
        for (int i = 0; i < 6; i++) rig.ClickSeat("37");
        Assert.Equal(500, g.seatBetDict["37"]);
        Assert.Equal(GameAB.MaxLimitAlert, rig.AlertText);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.txtMsg.Value);
        Assert.Equal("1490", g.gameBalTxt.Value);
        rig.DismissAlert();

        // A right click takes the last chip off.
        rig.ClickSeat("37", PointerButton.Right);
        Assert.Equal(400, g.seatBetDict["37"]);
        Assert.Equal([100, 100, 100, 100], rig.Slot("37").betHistory);
        Assert.Equal("1590", g.gameBalTxt.Value);

        // Row 1 books 10 to 19; column 3 then needs 1000 and the balance has 590.
        rig.Click(AndarRig.Rows + "1");
        Assert.All(Enumerable.Range(10, 10), n => Assert.Equal(100, g.seatBetDict[n.ToString("D2")]));
        Assert.Equal("590", g.gameBalTxt.Value);
        rig.Click(AndarRig.Columns + "3");
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.txtMsg.Value);
        Assert.Equal(GameAB.NotEnoughPointsAlert, rig.AlertText);
        Assert.False(g.seatBetDict.ContainsKey("03"));
        rig.DismissAlert();

        // Remove mode: a left click undoes; choosing a chip ends it.
        rig.Click(AndarRig.Actions + "RemoveBtn");
        Assert.True(g.RemoveMode);
        Assert.False(g.removeBtn.Interactable);
        rig.ClickSeat("12");
        Assert.False(g.seatBetDict.ContainsKey("12"));
        Assert.Equal("690", g.gameBalTxt.Value);
        Assert.Equal(("12", ""), (rig.Slot("12").Label!.Value, rig.Slot("12").Amount!.Value));
        rig.Click(AndarRig.Chips + "Chip100");
        Assert.False(g.RemoveMode);

        // DOUBLE: seats in book order while the running sum fits 690 (A3, 37, 10, 11); 37 would pass its limit.
        rig.Click(AndarRig.Actions + "DoubleBtn");
        Assert.Equal(20, g.seatBetDict["A3"]);
        Assert.Equal(400, g.seatBetDict["37"]);
        Assert.Equal(200, g.seatBetDict["10"]);
        Assert.Equal(200, g.seatBetDict["11"]);
        Assert.Equal(100, g.seatBetDict["13"]);
        Assert.Equal(GameAB.MaxLimitAlert, rig.AlertText);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.txtMsg.Value);
        Assert.Equal("480", g.gameBalTxt.Value);
        rig.DismissAlert();
        var book = g.seatBetDict.ToList();
        int booked = book.Sum(kv => kv.Value);
        Assert.Equal(2000 - 480, booked);

        // The lag correction lowers the timer once a round.
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 20, 11));
        using (rig.Host.Runtime.Enter()) rig.Controller.OnPingPong(2500);
        Assert.Equal(18, g.gameTimeR);
        using (rig.Host.Runtime.Enter()) rig.Controller.OnPingPong(2500);
        Assert.Equal(18, g.gameTimeR);

        // The countdown: green to 6, red from 5, where betting closes on the client.
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 6, 13));
        Assert.Equal("06", g.txtTimer.Value);
        Assert.Same(g.greenTimerBg, g.timerBg.Sprite);
        Assert.False(g.ButtonBlocker.Owner.ActiveSelf);
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 5, 2));
        Assert.Equal("05", g.txtTimer.Value);
        Assert.Same(g.redTimerBg, g.timerBg.Sprite);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.True(g.ButtonBlocker.Owner.ActiveSelf && g.ButtonBlocker2.Owner.ActiveSelf);
        Assert.Contains("no_more_bet", rig.Sounds);
        using (rig.Host.Runtime.Enter()) g.SendBetRequest("55", null);
        Assert.False(g.seatBetDict.ContainsKey("55"));
        Assert.Empty(rig.Recorder.Bets);

        // The hall closes betting: the one "bet" command carries the book in its order.
        rig.HallAdvance(27);
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1 && rig.Room.InPlayOf(rig.Player) > 0), "no bet booked");
        var bet = rig.Recorder.Bets[0];
        Assert.Equal(["bets", "cmd"], bet.Keys);
        Assert.Equal(KvType.UtfString, bet.GetKvType("cmd"));
        Assert.Equal("bet", bet.GetUtfString("cmd"));
        var sent = bet.GetKvArray("bets");
        Assert.Equal(book.Count, sent.Count);
        for (int i = 0; i < book.Count; i++)
        {
            var o = sent.GetKvObject(i);
            Assert.Equal(["seat", "bet"], o.Keys);
            Assert.Equal((KvType.Text, KvType.Int), (o.GetKvType("seat"), o.GetKvType("bet")));
            Assert.Equal((book[i].Key, book[i].Value), (o.GetText("seat"), o.GetInt("bet")));
        }
        Assert.Equal(480, rig.WalletBalance);
        Assert.True(rig.Until(() => rig.Host.Log.Contains("inplay: " + booked)), "no bet reply");

        // The wheel panel slides in at 2 s; the countdown stops at 0.
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 2, 4));
        rig.ClientAdvance(1.1);
        Assert.Equal(0f, g.wheelPanel.Transform.LocalPosition.Y, 1);
        Assert.Equal(1f, g.wheelPanel.GetComponent<Lumora.Engine.UI.CanvasGroup>()!.Alpha);
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 0, 3));
        Assert.Equal("00", g.txtTimer.Value);
        Assert.Equal(GameState.STOP_COUNTDOWN, g.gameState);

        // The draw 37: Andar 3 wins 20 x 9, the number 37 wins 400 x 90; Bahar 7 had nothing.
        rig.HallAdvance(3);
        Assert.True(rig.Until(() => g.Result.Value == "37"), "the spin did not start");
        double s = rig.Host.Runtime.Time.Time;
        const int andarWin = 180, numberWin = 36000, total = andarWin + numberWin;
        Assert.Equal(480 + total, rig.WalletBalance);
        Assert.False(g.highlight.ActiveSelf);
        Assert.False(g.Result.Owner.ActiveSelf);
        Assert.Equal("", g.winTxt.Value);

        var hl = g.highlight.GetComponent<HighLightAB>()!;
        var badge = g.wheel.GetComponent<WheelAB>()!.powerSpinImg.Owner;
        rig.ClientAdvance(s + 5.1 - rig.Host.Runtime.Time.Time);
        Assert.True(g.highlight.ActiveSelf);
        Assert.False(hl.frame.ActiveSelf);
        Assert.False(badge.ActiveSelf, "the badge waits for the inner ring to come to rest");
        // The event with another game's type does nothing here (the spin-to-win wheel it would look for is not there).
        var innerWheel = g.spinWheelCtrl3!.GetComponent<InnerWheel>()!;
        using (rig.Host.Runtime.Enter())
            foreach (var other in new[] { UIManager.GameType.LUMORA, UIManager.GameType.GameKX, UIManager.GameType.GameS2W })
                innerWheel.OnXAnimComplete(other);
        Assert.False(badge.ActiveSelf);
        Assert.True(rig.Host.Log.Contains("InnerWheel: no WheelSTW"), "the missing wheel is logged");
        rig.ClientAdvance(1);
        Assert.True(hl.midHighlight.ActiveSelf);
        Assert.Equal("3", hl.midHighlight.GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        rig.ClientAdvance(1.6);
        // The inner ring came to rest at 5.5 s: its animation's event showed the badge (even with power spin off).
        Assert.True(badge.ActiveSelf);
        Assert.True(hl.frame.ActiveSelf);
        Assert.Equal("7", hl.innerHighlight.GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        // The rings stand on the draw: the middle ring's 3 and the inner ring's 7 under the pointer.
        Assert.Equal(RingAngle(AndarBaharTables.MiddleRingFaces, 3), Turn(g.spinWheelCtrl2!), 1);
        Assert.Equal(RingAngle(AndarBaharTables.InnerRingFaces, 7), Turn(g.spinWheelCtrl3!), 1);
        Assert.True(hl.midHighlight.ActiveSelf && hl.innerHighlight.ActiveSelf, "the sparkle shows both digits");
        Assert.Equal(("", "", "180"), rig.SlotTexts("A3"));
        Assert.Equal(("", "", "36000"), rig.SlotTexts("37"));
        Assert.Equal(("7", "", ""), rig.SlotTexts("B7"));
        Assert.Equal(Constants.YOU_WIN, g.txtMsg.Value);
        Assert.Equal((total, andarWin, 0, numberWin), (g.totalBetWinChips, g.andarBetWinChips, g.baharBetWinChips, g.doubleBetWinChips));
        Assert.True(g.winTxt.Owner.ActiveSelf);
        Assert.True(g.wheel.GetComponent<WheelAB>()!.coinPS!.Owner.ActiveSelf);
        Assert.True(g.wheel.GetComponent<WheelAB>()!.winConfed!.ActiveSelf);
        Assert.Equal("480", g.gameBalTxt.Value);
        Assert.Equal("37", g.gamePlayHis[0].GetChild(2).GetComponent<Lumora.Engine.UI.Text>()!.Value);

        rig.ClientAdvance(3);
        Assert.True(g.winDialog!.ActiveSelf);
        var wd = g.winDialog.GetComponent<WinDialog>()!;
        Assert.Equal((total.ToString(), "180", "0", "36000"), (wd.winTxt!.Value, wd.winSingleTxt!.Value, wd.winDoubleTxt!.Value, wd.winTripleTxt!.Value));
        Assert.DoesNotContain("win", rig.Sounds);
        Assert.Contains("coin", rig.Sounds);
        rig.ClientAdvance(s + 13.1 - rig.Host.Runtime.Time.Time);
        Assert.Equal(total.ToString(), g.winTxt.Value);
        rig.ClientAdvance(s + 16.1 - rig.Host.Runtime.Time.Time);
        Assert.True(g.Result.Owner.ActiveSelf);
        Assert.False(g.rebetBtn.Interactable);
        Assert.Equal((480 + total).ToString(), g.gameBalTxt.Value);
        rig.ClientAdvance(s + 18.2 - rig.Host.Runtime.Time.Time);
        Assert.False(g.winDialog.ActiveSelf);
        // The slots keep their bets until "reset": betting is closed, so the 16-s clearing books nothing back.
        Assert.Equal(book, g.seatBetDict.ToList());

        // "reset" opens the next round and keeps this round's bets for REPEAT.
        rig.HallAdvance(20);
        Assert.True(rig.Until(() => g.gameState == GameState.COUNTDOWN), "no reset");
        Assert.Equal("30", g.txtTimer.Value);
        Assert.Equal("2AB", g.txtRoomID.Value);
        Assert.Empty(g.seatBetDict);
        Assert.Equal(book, g.previousBet.ToList());
        Assert.True(g.rebetBtn.Interactable);
        Assert.Equal(("3", "", "180"), rig.SlotTexts("A3"));
        Assert.False(GameController.Instance!.lagProcessed);
        rig.ClientAdvance(1.1);
        Assert.Equal(GameAB.PanelOutY, g.wheelPanel.Transform.LocalPosition.Y, 1);

        rig.Click(AndarRig.Actions + "RebetBtn");
        Assert.Equal(book, g.seatBetDict.ToList());
        Assert.Equal((480 + total - booked).ToString(), g.gameBalTxt.Value);
        Assert.False(g.rebetBtn.Interactable);
    }

    private static float RingAngle(int[] faces, int digit) => 36f * AndarBaharTables.SectionOfDigit(faces)[digit];

    private static float Turn(Lumora.Engine.Scene.SceneObject ring) => ((ring.Transform.WorldRotation % 360) + 360) % 360;
}
