using Corvex;
using Lumora.Engine.UI;
using static Lumora.Tests.HorseRace.HorseRig;

namespace Lumora.Tests.HorseRace;

/// <summary>DOUBLE, REPEAT, the chip stacks and closed betting, on the real screen against the hall.</summary>
public sealed class BetActionTests
{
    [Fact]
    public void Double_doubles_the_leading_run_the_balance_covers_and_says_when_the_book_is_larger()
    {
        using var rig = Join(balance: 210);
        var g = rig.G;
        rig.Click(Chips + "Chip50");
        rig.Click(Horses + "2");
        rig.Click(Horses + "5");
        rig.Click(Chips + "Chip10");
        rig.Click(Horses + "2");
        Assert.Equal(100, g.balance);
        rig.Click(Actions + "DoubleBtn");
        Assert.Equal(120, g.seatBetDict["2"]);
        Assert.Equal(50, g.seatBetDict["5"]);
        Assert.Equal(40, g.balance);
        Assert.Equal("170", g.inplayTxt.Value);
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.statusMsgTxt.Value);
        Assert.False(rig.UI.alertDialog!.ActiveSelf);
        Assert.True(rig.Host.Log.Contains("chipsRequired after: 110"));
        Assert.True(rig.Host.Log.Contains("chipsRequired: 110, balance: 100"));

        // With nothing the balance covers, DOUBLE books nothing and says so in the status line and the alert.
        rig.Click(Chips + "Chip50");
        rig.Click(Horses + "7");
        Assert.Equal(40, g.balance);
        // A tap the balance does not cover books nothing and says so in the status line only.
        Assert.False(g.seatBetDict.ContainsKey("7"));
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.statusMsgTxt.Value);
        Assert.False(rig.UI.alertDialog!.ActiveSelf);
        rig.Do(() => g.balance = 0);
        rig.Click(Actions + "DoubleBtn");
        Assert.Equal(120, g.seatBetDict["2"]);
        Assert.Equal(Constants.NOT_ENOUGH_POINTS, g.statusMsgTxt.Value);
        Assert.Equal(GameRokan.NotEnoughPointsAlert, rig.AlertText);
    }

    [Fact]
    public void Double_follows_the_order_of_booking_after_a_horse_was_emptied_and_another_booked()
    {
        using var rig = Join(balance: 160);
        var g = rig.G;
        rig.Click(Chips + "Chip50");
        rig.Click(Horses + "2");
        rig.Click(Horses + "5");
        rig.Click(Horses + "2", Lumora.Engine.Input.PointerButton.Right);
        rig.Click(Horses + "8");
        Assert.Equal(["5", "8"], g.seatBetDict.Keys);
        Assert.Equal(60, g.balance);
        // The balance covers one more 50: the horse booked first is the one doubled.
        rig.Click(Actions + "DoubleBtn");
        Assert.Equal(100, g.seatBetDict["5"]);
        Assert.Equal(50, g.seatBetDict["8"]);
        Assert.Equal(10, g.balance);
    }

    [Fact]
    public void Repeat_needs_the_balance_and_today_s_limit_for_the_last_rounds_bets()
    {
        using var rig = Join(balance: 1000);
        var g = rig.G;
        rig.Do(() =>
        {
            g.previousBetDict["3"] = 400;
            g.previousBetDict["6"] = 300;
            g.EnablePlayButton(ButtonType.REPEAT, true);
        });
        rig.Click(Horses + "1");
        rig.Click(Actions + "ClearBtn");
        Assert.True(g.repeatBtn.Owner.ActiveSelf);

        // Over the limit now in force: the hall would refuse the whole round, so nothing is booked.
        rig.Do(() => g.singleBetLimit = 350);
        rig.Click(Actions + "RepeatBtn");
        Assert.Empty(g.seatBetDict);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, g.statusMsgTxt.Value);
        Assert.Equal(Constants.MAX_LIMIT_REACHED, rig.AlertText);
        rig.DismissAlert();

        // More than the balance: the not-enough texts.
        rig.Do(() => { g.singleBetLimit = 500; g.balance = 600; });
        rig.Click(Actions + "RepeatBtn");
        Assert.Empty(g.seatBetDict);
        Assert.Equal(GameRokan.NotEnoughPointsAlert, rig.AlertText);
        rig.DismissAlert();

        // Enough of both: the last round's book comes back and replaces what was booked.
        rig.Do(() => g.balance = 1000);
        rig.Click(Horses + "9");
        // A tap puts CLEAR back in REPEAT's place; the action itself still replaces the book.
        Assert.False(g.repeatBtn.Owner.ActiveSelf);
        rig.Do(g.OnRepeatBtnClick);
        Assert.Equal([("3", 400), ("6", 300)], g.seatBetDict.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(300, g.balance);
        Assert.Equal("700", g.inplayTxt.Value);
        Assert.Equal("", g.AmountOn("9"));
        Assert.Equal("400", g.AmountOn("3"));

        // Undo after REPEAT: the chip on horse 9 went back with the replaced book and cannot be handed back a
        // second time; horse 3's undo takes back what REPEAT booked on it, in one step.
        rig.Click(Horses + "9", Lumora.Engine.Input.PointerButton.Right);
        Assert.Equal(300, g.balance);
        Assert.Equal("700", g.inplayTxt.Value);
        rig.Click(Horses + "3", Lumora.Engine.Input.PointerButton.Right);
        Assert.Equal(700, g.balance);
        Assert.Equal("300", g.inplayTxt.Value);
        Assert.Equal([("6", 300)], g.seatBetDict.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal("", g.AmountOn("3"));
        rig.Click(Horses + "3", Lumora.Engine.Input.PointerButton.Right);
        Assert.Equal(700, g.balance);
    }

    [Fact]
    public void Undo_after_repeat_of_a_smaller_book_takes_back_only_what_repeat_booked()
    {
        using var rig = Join(balance: 1000);
        var g = rig.G;
        rig.Do(() =>
        {
            g.previousBetDict["4"] = 20;
            g.EnablePlayButton(ButtonType.REPEAT, true);
        });
        rig.Click(Chips + "Chip100");
        rig.Click(Horses + "4");
        Assert.Equal(900, g.balance);
        rig.Do(g.OnRepeatBtnClick);
        Assert.Equal(20, g.seatBetDict["4"]);
        Assert.Equal(980, g.balance);
        // Each undo gives back a positive amount and ends with the horse empty; repeated clicks change nothing more.
        for (int i = 0; i < 3; i++) rig.Click(Horses + "4", Lumora.Engine.Input.PointerButton.Right);
        Assert.Equal(1000, g.balance);
        Assert.Equal("0", g.inplayTxt.Value);
        Assert.Empty(g.seatBetDict);
    }

    [Fact]
    public void A_horses_chip_stack_shows_one_picture_per_chip_value_its_total_holds()
    {
        using var rig = Join();
        var g = rig.G;
        var chips = g.betChipsController.betChips;
        rig.Do(() => g.UpdateChipsOnSeat("4", 300));
        var pictures = g.SeatButton("4")!.ChipContainer.Children.Select(c => c.GetComponent<Image>()!.Sprite).ToList();
        Assert.Equal([chips[0].enableSprite, chips[1].enableSprite, chips[2].enableSprite], pictures);
        Assert.All(g.SeatButton("4")!.ChipContainer.Children, c => Assert.Equal(Button_RK.ChipPicturePosition, c.Transform.LocalPosition));
        rig.Do(() => g.UpdateChipsOnSeat("4", 5));
        Assert.Equal(0, g.SeatButton("4")!.ChipContainer.ChildCount);
    }

    [Fact]
    public void With_betting_closed_a_tap_only_sounds_and_an_empty_book_still_sends_an_empty_bet()
    {
        using var rig = Join(hallLead: 31);
        var g = rig.G;
        Assert.True(g.bettingSection.ActiveSelf);
        int buttons = rig.Sounds.Count(s => s == "button");
        rig.Do(() => g.SeatButton("2")!.ButtonClick());
        Assert.Equal(buttons + 1, rig.Sounds.Count(s => s == "button"));
        Assert.Empty(g.seatBetDict);
        Assert.Equal(2000, g.balance);

        rig.HallAdvance(20);
        Assert.True(rig.Until(() => g.gameState == GameState.COUNTDOWN), "no reset");
        rig.HallAdvance(27);
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1), "no bet command");
        Assert.Equal(0, rig.Recorder.Bets[0].GetKvArray("bets").Count);
    }
}
