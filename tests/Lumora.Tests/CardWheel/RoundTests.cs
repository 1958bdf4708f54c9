using Corvex;
using Lumora.GameServer;

namespace Lumora.Tests.CardWheel;

/// <summary>A whole card wheel round in the real screen against the real "KX2" room: booking, the group form of
/// "bet", the result timeline on the virtual clock, "reset" and the next round.</summary>
public class RoundTests
{
    [Fact]
    public void Init_opens_the_board_with_the_first_chip_and_the_panel_out_of_sight()
    {
        using var rig = CardWheelRig.Join();
        var g = rig.G;
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        Assert.Equal(10, g.curChip);
        Assert.Equal(30, g.gameTimeR);
        Assert.Equal("30", g.txtTimer.Value);
        Assert.Equal("1KX", g.txtRoomID!.Value);
        Assert.Equal(Constants.PLACE_YOUR_CHIPS, g.txtMsg.Value);
        Assert.False(g.ButtonBlocker.Owner.ActiveSelf);
        Assert.Equal(-3000f, g.WheelPanel.Transform.LocalPosition.X, 3);
        Assert.Equal("2000", g.Balance0.Value);
        Assert.Equal("2000", g.Balance1.Value);
        Assert.Equal(12, GameJoker.betButtons.Count(b => b.Game == g));
        Assert.Equal(7, GameJoker.grpBetButtons.Count(b => b.Game == g));
        // Every caption reads "Play" with its chip image off, the cells' as their child 3.
        Assert.All(CardBoard.Codes, code =>
        {
            var cell = rig.Cell(code);
            Assert.Same(cell.valueChipG, cell.Owner.GetChild(3));
            Assert.Equal("Play", CardWheelRig.CaptionText(cell.valueChipG));
            Assert.False(CardWheelRig.CaptionImageOn(cell.valueChipG));
            Assert.Same(rig.Named(code + "W"), cell.wheelButton);
        });
        // The actions find cells, group buttons and wheel-panel copies by name in the whole screen.
        var names = new List<string>();
        void Walk(Lumora.Engine.Scene.SceneObject o) { names.Add(o.Name); foreach (var c in o.Children) Walk(c); }
        Walk(g.Owner);
        foreach (var key in CardBoard.Codes.Concat(CardBoard.RowKeys).Concat(CardBoard.ColumnKeys))
        {
            Assert.Equal(1, names.Count(n => n == key));
            Assert.Equal(1, names.Count(n => n == key + CardBoard.WheelPanelSuffix));
        }
        Assert.All(CardBoard.RowKeys.Concat(CardBoard.ColumnKeys), key =>
            Assert.Same(rig.Group(key).valueChipG, rig.Named(key).GetChild(3)));
    }

    [Fact]
    public void A_full_round_books_cells_and_a_row_sends_the_group_form_shows_the_card_and_settles()
    {
        // The hall draws cell index 6: value 1 (Queen), suit 2 (diamonds), "12".
        using var rig = CardWheelRig.Join(draws: 6);
        var g = rig.G;

        rig.Tap("12");
        rig.Tap("12");
        rig.SelectChip(50);
        rig.Tap("AS");
        Assert.Equal(20, g.seatBetDict["12"]);
        Assert.Equal([("12", 20), ("01", 50), ("11", 50), ("21", 50)], g.seatBetDict.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(170, g.inPlay);
        Assert.Equal("1830", g.Balance0.Value);
        Assert.Equal("170", g.txtInPlay0.Value);
        Assert.Equal("20", CardWheelRig.CaptionText(rig.Cell("12").valueChipG));
        Assert.Equal("20", CardWheelRig.CaptionText(rig.Cell("12").wheelButton!.GetChild(3)));
        Assert.Equal("50", CardWheelRig.CaptionText(rig.Group("AS").valueChipG));
        Assert.Equal("50", CardWheelRig.CaptionText(rig.Named("ASW").GetChild(3)));
        Assert.Same(g.betSprite, rig.Named("12W").GetChild(1).GetComponent<SpriteChangeKX>()!.currentSprite);

        // The countdown closes betting at 5 s on the client; the hall's "stop_betting" sends the bets.
        rig.HallAdvance(26.9);
        rig.ClientAdvance(25);
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        Assert.True(g.ButtonBlocker.Owner.ActiveSelf);
        rig.HallAdvance(0.2);
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1), "no bet reached the hall");

        var bet = rig.Recorder.Bets[0];
        Assert.Equal(["bets", "cmd"], bet.Keys);
        Assert.Equal("bet", bet.GetUtfString("cmd"));
        var entries = bet.GetKvArray("bets");
        Assert.Equal(4, entries.Count);
        var first = entries.GetKvObject(0);
        Assert.Equal(["group_id", "seats", "bet"], first.Keys);
        Assert.Equal("GRP1", first.GetText("group_id"));
        Assert.Equal(KvType.Int, first.GetKvType("bet"));
        Assert.Equal(20, first.GetInt("bet"));
        var seats = first.GetKvArray("seats");
        Assert.Equal(1, seats.Count);
        Assert.Equal(["seat"], seats.GetKvObject(0).Keys);
        Assert.Equal("12", seats.GetKvObject(0).GetText("seat"));
        Assert.True(rig.Until(() => rig.WalletBalance == 1830), "the hall did not book the bets");

        // Captions that read "Play" went blank when betting closed.
        Assert.Equal("", CardWheelRig.CaptionText(rig.Cell("00").valueChipG));
        Assert.Equal("", CardWheelRig.CaptionText(rig.Named("00W").GetChild(3)));
        Assert.Equal("", CardWheelRig.CaptionText(rig.Group("AH").valueChipG));

        // Draw: "lucky" arrives before the client's countdown has run out; the rings wait for it.
        rig.HallAdvance(3);
        Assert.True(rig.Until(() => rig.Controller.balance == 1830 + 220), "no lucky");
        // Frame by frame to the spin's start, so the steps below are timed from it (the waits on the network
        // above run the client's clock by the real time they took).
        Assert.True(rig.Host.RunUntil(() => rig.G.spinScriptCS0!.maxAngle != 0, 6), "the rings did not start");
        Assert.Equal(0, g.gameTimeR);
        Assert.Equal(1, g.spinScriptCS0!.temp);
        Assert.Equal(2, g.spinScriptCS1!.temp);
        Assert.Equal("220", g.winTxt0.Value);
        Assert.Equal("220", g.winTxt1.Value);

        rig.ClientAdvance(5.3);
        Assert.True(g.highlight.ActiveSelf);
        rig.ClientAdvance(1);
        Assert.Equal(GameJoker.WinGreen, g.winTxt0.Color);
        rig.ClientAdvance(2);
        Assert.True(g.Result.ActiveSelf);
        var valueImage = g.Result.GetChild(0).GetComponent<Lumora.Engine.UI.Image>()!;
        Assert.True(valueImage.Enabled);
        Assert.Same(g.CardValueI[1], valueImage.Sprite);
        Assert.Same(g.CardSuiteI[2], g.Result.GetChild(1).GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        Assert.Equal(Constants.YOU_WIN, g.txtMsg.Value);
        Assert.Same(g.winSprite, rig.Named("12W").GetChild(1).GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        Assert.True(rig.Named("12W").GetChild(1).GetComponent<Lumora.Engine.Animation.Animator>()!.Enabled);
        Assert.Same(g.CardValueI[1], g.gamePlayHis[0].GetChild(0).GetComponent<Lumora.Engine.UI.Image>()!.Sprite);

        rig.ClientAdvance(3);
        Assert.True(g.winDialog!.ActiveSelf);
        var dialog = g.winDialog.GetComponent<WinDialog>()!;
        Assert.Equal(("220", "0", "0", ""), (dialog.winTxt!.Value, dialog.winSingleTxt!.Value, dialog.winDoubleTxt!.Value, dialog.winTripleTxt!.Value));
        rig.ClientAdvance(2);
        Assert.False(g.winDialog.ActiveSelf);
        Assert.False(rig.Named("12W").GetChild(1).GetComponent<Lumora.Engine.Animation.Animator>()!.Enabled);
        Assert.Same(g.winSprite, rig.Named("12W").GetChild(1).GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        Assert.Equal(2050, g.balance);

        // "reset" opens the next round: book kept for REPEAT, board cleared, panel slides out.
        rig.HallAdvance(20);
        Assert.True(rig.Until(() => rig.G.gameState == GameState.COUNTDOWN), "no reset");
        Assert.Equal(30, g.gameTimeR);
        Assert.Empty(g.seatBetDict);
        Assert.Equal(4, g.previousBet.Count);
        Assert.Equal("2050", g.Balance0.Value);
        Assert.True(g.rebetBtn.Owner.ActiveSelf);
        Assert.True(g.rebetBtn.Interactable);
        Assert.Equal("Play", CardWheelRig.CaptionText(rig.Cell("12").valueChipG));
        Assert.Same(g.normalSprite, rig.Named("12W").GetChild(1).GetComponent<SpriteChangeKX>()!.currentSprite);
        rig.ClientAdvance(1.2);
        Assert.Equal(-3000f, g.WheelPanel.Transform.LocalPosition.X, 3);

        // REPEAT books the last round again.
        rig.Tap("RebetBtn");
        Assert.Equal(170, g.inPlay);
        Assert.Equal("1880", g.Balance0.Value);
        Assert.False(g.rebetBtn.Interactable);
    }
}
