using Corvex;
using Lumora.Engine.Input;
using Lumora.GameServer;
using static Lumora.Tests.HorseRace.HorseRig;

namespace Lumora.Tests.HorseRace;

/// <summary>Whole rounds of the horse-race game in the headless host against the local hall's "HR1" engine.</summary>
public sealed class RoundTests
{
    [Fact]
    public void A_full_round_books_validates_sends_the_bet_races_to_the_drawn_horse_settles_and_resets()
    {
        using var rig = Join(draws: [3]);
        var g = rig.G;
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        Assert.Equal("30", g.TimerShown());
        Assert.Equal(30f / 90f, g.timerBG.FillAmount, 3);
        Assert.Equal(Constants.PLACE_YOUR_CHIPS, g.statusMsgTxt.Value);
        Assert.Equal("1RK", g.roomIDTxt!.Value);
        Assert.Equal(2000, g.balance);
        Assert.Equal("0", g.inplayTxt.Value);
        Assert.Equal(10, g.curChipR);
        Assert.True(g.bettingSection.ActiveSelf);
        Assert.False(g.trackSection.Owner.ActiveSelf);
        Assert.False(g.buttonBlocker.ActiveSelf);

        // A chip of 10 on horse 3: booked, shown with one chip picture, CLEAR and DOUBLE on.
        rig.Click(Horses + "3");
        Assert.Equal(10, g.seatBetDict["3"]);
        Assert.Equal(1990, g.balance);
        Assert.Equal("10", g.inplayTxt.Value);
        Assert.Equal("10", g.AmountOn("3"));
        Assert.False(g.ShowsNoBet("3"));
        Assert.Equal(1, g.SeatButton("3")!.ChipContainer.ChildCount);
        Assert.True(g.clearBtn.Interactable && g.clearBtn.Owner.ActiveSelf && g.doubleBtn.Interactable);

        // Chips of 100 up to the limit of 500; the next is refused with the limit text and nothing changes.
        rig.Click(Chips + "Chip100");
        Assert.Equal(100, g.curChipR);
        for (int i = 0; i < 5; i++) rig.Click(Horses + "3");
        Assert.Equal(410, g.seatBetDict["3"]);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.statusMsgTxt.Value);
        Assert.Equal(1590, g.balance);
        Assert.False(rig.UI.alertDialog!.ActiveSelf);

        // A right click takes the last increment back.
        rig.Click(Horses + "3", PointerButton.Right);
        Assert.Equal(310, g.seatBetDict["3"]);
        Assert.Equal(1690, g.balance);

        // DOUBLE doubles horse 5 but skips horse 3, whose double would pass the limit; an undo takes the doubling back.
        rig.Click(Horses + "5");
        rig.Click(Actions + "DoubleBtn");
        Assert.Equal(310, g.seatBetDict["3"]);
        Assert.Equal(200, g.seatBetDict["5"]);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.statusMsgTxt.Value);
        Assert.Equal(1490, g.balance);
        rig.Click(Horses + "5", PointerButton.Right);
        Assert.Equal(100, g.seatBetDict["5"]);
        Assert.Equal(1590, g.balance);

        // CLEAR gives everything back; no previous round, so CLEAR stays in its place.
        rig.Click(Actions + "ClearBtn");
        Assert.Empty(g.seatBetDict);
        Assert.Equal(2000, g.balance);
        Assert.Equal("0", g.inplayTxt.Value);
        Assert.Equal("", g.AmountOn("3"));
        Assert.True(g.ShowsNoBet("3"));
        Assert.Equal(0, g.SeatButton("3")!.ChipContainer.ChildCount);
        Assert.True(g.clearBtn.Owner.ActiveSelf);
        Assert.False(g.repeatBtn.Owner.ActiveSelf);

        rig.Click(Horses + "3");
        rig.Click(Horses + "5");
        Assert.Equal(1800, g.balance);

        // The countdown closes betting at 5 s: the race view shows an empty track, chips take their closed look.
        rig.ClientAdvance(24.05);
        Assert.Equal("06", g.TimerShown());
        Assert.Equal(GameState.COUNTDOWN, g.gameState);
        rig.ClientAdvance(1);
        Assert.Equal("05", g.TimerShown());
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal(Constants.NO_MORE_PLAY, g.statusMsgTxt.Value);
        Assert.True(g.trackSection.Owner.ActiveSelf);
        Assert.False(g.bettingSection.ActiveSelf);
        Assert.True(g.buttonBlocker.ActiveSelf);
        Assert.Same(g.betChipsController.betChips[0].disableSprite, g.betChipsController.betChips[0].GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        rig.Do(() => g.SendBetRequest("7", null));
        Assert.False(g.seatBetDict.ContainsKey("7"));

        // "stop_betting" makes the game send the whole book in one "bet": keys and types in their order.
        rig.HallAdvance(27);
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1), "no bet command");
        var bet = rig.Recorder.Bets[0];
        Assert.Equal(["bets", "cmd"], bet.Keys);
        Assert.Equal(KvType.UtfString, bet.GetKvType("cmd"));
        Assert.Equal("bet", bet.GetUtfString("cmd"));
        var bets = bet.GetKvArray("bets");
        Assert.Equal(2, bets.Count);
        for (int i = 0; i < 2; i++)
        {
            var o = bets.GetKvObject(i);
            Assert.Equal(["seat", "bet"], o.Keys);
            Assert.Equal(KvType.Text, o.GetKvType("seat"));
            Assert.Equal(KvType.Int, o.GetKvType("bet"));
            Assert.Equal(i == 0 ? "3" : "5", o.GetText("seat"));
            Assert.Equal(100, o.GetInt("bet"));
        }
        Assert.True(rig.Until(() => rig.WalletBalance == 1800));

        // The draw: "lucky" comes while 5 s are left on the client; the race waits for the countdown's end.
        rig.HallAdvance(3);
        Assert.True(rig.Until(() => rig.Controller.balance == 2700), "no lucky");
        Assert.True(rig.ClientUntil(() => g.gameState == GameState.SPINNING, 6));
        Assert.Equal(0f, g.gameTime);
        Assert.Equal("00", g.TimerShown());
        Assert.Equal("900", g.winTxt.Value);
        Assert.False(g.winTxt.Enabled);
        var track = g.trackSection;
        Assert.True(track.countDownPanel.ActiveSelf);
        Assert.Equal(100, track.horses[3].totalBetAmount);
        Assert.Equal(0, track.horses[4].totalBetAmount);
        Assert.All(track.resultBoard.resultObjs, r => Assert.Equal(ResultBoardObj.GettingReady, r.horseNameTxt!.Value));

        // 2 s of start panel, then 14 s of running with the board following the ranking every frame.
        rig.ClientAdvance(2.1);
        Assert.False(track.countDownPanel.ActiveSelf);
        Assert.True(track.raceStarted);
        for (int step = 0; step < 6; step++)
        {
            rig.ClientAdvance(2);
            AssertBoardFollowsTheRace(g);
        }
        rig.ClientAdvance(1.0);
        Assert.True(track.raceStarted);
        var leader = track.horses.OrderBy(h => Corvex.Horse.FinishX - h.Transform.LocalPosition.X).First();
        Assert.Equal("3", leader.horseIndex);
        Assert.Equal("Duchess", track.resultBoard.resultObjs[0].horseNameTxt!.Value);
        Assert.Equal("4", track.resultBoard.resultObjs[0].horseIndex!.Value);
        Assert.Equal("100", track.resultBoard.resultObjs[0].horseBetTxt!.Value);
        Assert.Same(track.resultBoard.winnerSprite, track.resultBoard.resultObjs[0].GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        Assert.Same(leader.winnerSprite, leader.indicatorImg!.Sprite);

        // The track stops at 16 s: the result shows, the drawn horse crosses first, the win is settled.
        Assert.True(rig.ClientUntil(() => g.gameState == GameState.SHOWING_RESULT, 1.5));
        Assert.False(track.raceStarted);
        Assert.True(track.resultObj.Owner.ActiveSelf);
        Assert.Equal("4", track.resultObj.Owner.GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        Assert.Equal(Constants.YOU_WIN, g.statusMsgTxt.Value);
        Assert.True(g.winTxt.Enabled);
        Assert.Contains("rk_win", rig.Sounds);
        Assert.Contains(rig.Host.Log.Lines, l => l.Contains(TrackController.RaceCompleteLog));
        Assert.True(g.winDialog.Owner.ActiveSelf);
        Assert.Equal("Duchess", g.winDialog.horseTxt.Value);
        Assert.Equal("900", g.winDialog.winTxt.Value);
        Assert.Equal("Duchess", g.scoreCard.gamehistoryObjs[0].GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        Assert.Equal("4", g.scoreCard.gamehistoryObjs[0].GetChild(1).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        Assert.True(rig.ClientUntil(() => track.horses[3].Transform.LocalPosition.X >= Corvex.Horse.RunOffX - 0.5f, 2.5));
        Assert.All(track.horses.Where(h => h.horseIndex != "3"), h => Assert.True(h.Transform.LocalPosition.X < Corvex.Horse.RunOffX - 1));

        // The win dialog is in place after 1.95 s, closes at 6.95 s and is gone half a second later.
        rig.ClientAdvance(1.0);
        Assert.Equal(1f, g.winDialog.Transform.LocalScale.X);
        Assert.True(g.winDialog.leftPanel.ActiveSelf);
        Assert.True(rig.ClientUntil(() => !g.winDialog.Owner.ActiveSelf, 6));

        // "reset" opens the next round: REPEAT stands in CLEAR's place and books the last round again.
        rig.HallAdvance(20);
        Assert.True(rig.Until(() => g.gameState == GameState.COUNTDOWN), "no reset");
        Assert.Equal("30", g.TimerShown());
        Assert.Equal("2RK", g.roomIDTxt.Value);
        Assert.Empty(g.seatBetDict);
        Assert.True(g.repeatBtn.Owner.ActiveSelf && g.repeatBtn.Interactable);
        Assert.False(g.clearBtn.Owner.ActiveSelf);
        Assert.False(track.Owner.ActiveSelf);
        rig.Click(Actions + "RepeatBtn");
        Assert.Equal(100, g.seatBetDict["3"]);
        Assert.Equal(100, g.seatBetDict["5"]);
        Assert.Equal(2500, g.balance);
        Assert.True(g.clearBtn.Owner.ActiveSelf);
    }

    /// <summary>
    /// The board lists every horse once, nearest to the finish first. It ranks the positions of the frame before
    /// the last tween step, so neighbours may be apart by one frame's run.
    /// </summary>
    private static void AssertBoardFollowsTheRace(GameRokan g)
    {
        var track = g.trackSection;
        var board = track.resultBoard.resultObjs;
        var shown = board.Select(row => track.horses.Single(h => Corvex.Horse.ShownNumber(h.horseIndex) == row.horseIndex!.Value)).ToList();
        Assert.Equal(track.horses.Length, shown.Distinct().Count());
        for (int rank = 0; rank < shown.Count; rank++)
        {
            Assert.Equal(shown[rank].horseData!.name, board[rank].horseNameTxt!.Value);
            Assert.Equal(rank, shown[rank].position);
            if (rank > 0)
                Assert.True(Distance(shown[rank - 1]) <= Distance(shown[rank]) + 8, "the board is out of order at rank " + rank);
        }
    }

    private static float Distance(Corvex.Horse h) => Corvex.Horse.FinishX - h.Transform.LocalPosition.X;
}
