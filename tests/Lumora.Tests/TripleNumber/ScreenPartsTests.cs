/*
 * Tests the parts of the game screen without a hall: trays, tabs, chips, timer, seats, badge and
 * the result display. The private Screen class starts a headless host, adds a controller with bet
 * limits, builds the screen from its template and feeds it a first reply, so a test begins in an
 * open round. Tests then act by clicks on object paths or by direct calls to the game and its
 * components. Time moves only through the host, and because slides, waits and the spin are timed,
 * the seconds between two clicks are part of what is tested.
 */
using System.Numerics;
using Corvex;
using Lumora.Engine.Input;
using Lumora.Engine.Testing;

namespace Lumora.Tests.TripleNumber;

/// <summary>The screen's trays, tabs and chip rack on the virtual clock, with the screen built alone from its template.</summary>
public sealed class ScreenPartsTests
{
    /// <summary>
    /// Owns the host for one test; disposing it ends the runtime in which the controller and the
    /// screen live.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        /// <summary>
        /// Created in the field initializer, so the host exists before the constructor body makes
        /// its first scene object.
        /// </summary>
        public readonly HeadlessHost Host = new(new HeadlessOptions { Fps = 100 });
        public readonly Game Game;

        public readonly GameController Session;

        public Screen()
        {
            // The controller is added before the screen is built and takes limits of 100, equal to
            // those in the first reply below. It stands in for a connected session.
            Session = new Lumora.Engine.Scene.SceneObject("Main Camera").AddComponent<GameController>();
            Session.singleBetLimit = Session.doubleBetLimit = Session.tripleBetLimit = 100;
            TripleNumberScreen.Register(Host.Runtime);
            var root = Lumora.Engine.Scene.SceneObject.Instantiate(TripleNumberScreen.TemplateName);
            Game = root.GetComponent<Game>()!;
            Game.Init("LM1");
            // Plays the part of the hall's first reply: 1000 points, nothing in play, one past
            // draw and a started round.
            Game.UpdateInitResponse(1000, 0, "77", 40, "", 100, 100, 100, false, 1, [new SpinHistory("123", 1)], true);
            // Two frames at 100 per second are only 0.02 seconds, so the screen gets its first
            // updates while the countdown has hardly begun.
            Host.AdvanceFrames(2);
        }

        public ButtonControl Trays => Game.buttonControl.GetComponent<ButtonControl>()!;

        /// <summary>
        /// Finds the object below the game first and clicks its full path, so tests can write paths
        /// that start at the screen. A wrong path fails here at once.
        /// </summary>
        public void Click(string path, PointerButton button = PointerButton.Left) => Host.Click(Game.Owner.Find(path)!.Path, button);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Switching_trays_slides_the_open_one_back_then_opens_the_other_a_second_later()
    {
        using var s = new Screen();
        var trays = s.Trays;
        s.Click("BetArea/TrayButtons/BetButton0");
        s.Host.AdvanceSeconds(0.6);
        Assert.True(trays.isTrayOpen);
        // While tray 0 is out, the button of tray 1 is hidden and a close button takes its place.
        // That button does two things: it closes the open tray and asks for the other one.
        Assert.False(trays.BetButtons[1].ActiveSelf);
        Assert.True(trays.singleBetClose[0].ActiveSelf);
        var single = trays.Tray(0)!;
        var dbl = trays.Tray(1)!;
        Assert.Equal(trays.endPos[0].Transform.Position, single.Transform.Position);

        s.Click("BetArea/TrayButtons/SingleClose0");
        // The slide back is still running after 0.3 seconds, and the normal buttons return only
        // when it is done, before 0.6.
        s.Host.AdvanceSeconds(0.3);
        Assert.False(trays.BetButtons[1].ActiveSelf);
        s.Host.AdvanceSeconds(0.3);
        Assert.True(trays.BetButtons[1].ActiveSelf);
        Assert.Equal(trays.defaultLeftPos.Transform.Position, single.Transform.Position);
        // The closed tray is home, but the next one has not arrived: it starts after a wait of a
        // second, which the following advance covers together with its slide.
        Assert.NotEqual(trays.endPos[1].Transform.Position, dbl.Transform.Position);
        s.Host.AdvanceSeconds(1.0);
        Assert.Equal(trays.endPos[1].Transform.Position, dbl.Transform.Position);
        Assert.Equal(1, trays.lastButtonID);

        // The open tray's own button closes it; a second click opens it again.
        s.Click("BetArea/TrayButtons/BetButton1");
        Assert.False(trays.isTrayOpen);
        s.Host.AdvanceSeconds(0.7);
        s.Click("BetArea/TrayButtons/BetButton1");
        Assert.True(trays.isTrayOpen);
        s.Game.CloseActiveTrays();
        // The second call shows that closing is not a toggle; with no tray open it must leave
        // things as they are.
        s.Game.CloseActiveTrays();
        Assert.False(trays.isTrayOpen);
    }

    [Fact]
    public void A_tray_clicked_again_during_the_switch_wait_stays_in_and_closing_betting_leaves_no_tray_out()
    {
        using var s = new Screen();
        var trays = s.Trays;
        // A tray counts as out when it is anywhere but at its resting place on the left, so one
        // stuck halfway is found too.
        bool Out(int b) => trays.Tray(b)!.Transform.Position != trays.defaultLeftPos.Transform.Position;

        // Tray 0 open, the switch to tray 1 asked for, then tray 1's own button within the second's wait.
        s.Click("BetArea/TrayButtons/BetButton0");
        s.Host.AdvanceSeconds(0.6);
        s.Click("BetArea/TrayButtons/SingleClose0");
        // 0.7 seconds is late enough for the first tray to be home and its neighbour's button to
        // be back, yet early enough for the pending switch not to have run.
        s.Host.AdvanceSeconds(0.7);
        s.Click("BetArea/TrayButtons/BetButton1");
        // Two seconds are longer than the rest of the wait plus a slide, so a switch that was not
        // cancelled would have brought a tray out by now.
        s.Host.AdvanceSeconds(2);
        Assert.False(trays.isTrayOpen);
        Assert.False(Out(0) || Out(1) || Out(2));

        // The next click opens the tray it names, and the open tray is the one the state names.
        s.Click("BetArea/TrayButtons/BetButton1");
        s.Host.AdvanceSeconds(0.6);
        Assert.True(Out(1));
        Assert.Equal(1, trays.lastButtonID);

        // A switch still waiting when betting closes at 5 s opens nothing; every tray is in.
        Assert.True(s.Host.RunUntil(() => s.Game.gameTimeR == 7, 40));
        s.Click("BetArea/TrayButtons/DoubleClose");
        s.Host.AdvanceSeconds(0.7);
        s.Click("BetArea/TrayButtons/BetButton0");
        Assert.True(s.Host.RunUntil(() => s.Game.gameTimeR == 5, 2));
        // Waits beyond the close for the same reason: a late opening would leave a tray out over
        // closed betting.
        s.Host.AdvanceSeconds(2);
        Assert.False(trays.isTrayOpen);
        Assert.False(Out(0) || Out(1) || Out(2));
    }

    [Fact]
    public void Tabs_light_on_hover_unless_selected_or_marked_and_switching_styles_every_tab()
    {
        using var s = new Screen();
        var panels = s.Game.PanelSwitch!;
        // Written straight into the book without restyling anything, so it is the Switch call that
        // has to find the bets. A triple's first digit names its tab: 305 belongs to tab 3 and 712
        // to tab 7.
        s.Game.seatBetDict["305"] = 10;
        s.Game.seatBetDict["712"] = 10;
        panels.Switch(3);
        Assert.Equal(3, s.Game.tripleBetTabIndex);
        Assert.True(panels.tripleBetTabHeader[3].GetComponent<Tab>()!.isSelected);
        Assert.True(panels.tripleBetTabHeader[7].GetComponent<Tab>()!.isBet);
        var plain = panels.tripleBetTabHeader[1];
        Assert.Same(panels.disableSprite, plain.GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        // Tabs are numbered 0 to 9; an id just outside either end gives null and does not throw.
        Assert.Null(panels.GetTabById(10));
        Assert.Null(panels.GetTabById(-1));

        s.Click("BetArea/TrayButtons/BetButton2");
        s.Host.AdvanceSeconds(0.7);
        s.Host.Hover(plain.Path);
        Assert.Same(panels.highlightedSprite, plain.GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        // Moving the pointer to tab 7 checks two rules in one step: the tab left behind loses its
        // light, and a tab marked with a bet keeps its own sprite under the pointer.
        s.Host.Hover(panels.tripleBetTabHeader[7].Path);
        Assert.Same(panels.disableSprite, plain.GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        Assert.Same(panels.betSprite, panels.tripleBetTabHeader[7].GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
    }

    [Fact]
    public void Choosing_a_chip_ends_remove_mode_and_moves_the_marker()
    {
        using var s = new Screen();
        var g = s.Game;
        var chip = g.selectedChip[3].GetComponent<BetChipLM>()!;
        g.RemoveMode = true;
        s.Click("BetArea/ChipRackBox/Chips/" + g.selectedChip[3].Name);
        Assert.Equal(chip.chips, g.curChip);
        Assert.False(g.RemoveMode);
        // Nothing is bet on this screen, so there is nothing to remove and the button is not
        // clickable once the mode has ended.
        Assert.False(g.RemoveBtn.Interactable);
        Assert.True(chip.selected);
        Assert.False(g.selectedChip[0].GetComponent<BetChipLM>()!.selected);
        Assert.Equal(chip.Transform.Position, g.chipHighLight.Transform.Position);

        chip.Down();
        // Leaving a pressed chip returns it to its resting size, which is 0.95 for the selected
        // chip and 1 for the others. The handler gets null here, so it must work without the
        // event's data.
        chip.OnPointerExit(null!);
        Assert.Equal(new Vector2(0.95f, 0.95f), chip.Transform.LocalScale);
        var other = g.selectedChip[1].GetComponent<BetChipLM>()!;
        other.Down();
        other.OnPointerExit(null!);
        Assert.Equal(Vector2.One, other.Transform.LocalScale);
    }

    [Fact]
    public void The_power_spin_badge_shows_its_multiplier_after_the_spin_and_lifts_the_number()
    {
        using var s = new Screen();
        var wheel = s.Game.wheel.GetComponent<Wheel>()!;
        wheel.ShowPowerModeAfterSpin(3, true);
        Assert.True(wheel.powerSpinImg.Owner.ActiveSelf);
        // The sprites are indexed from the multiplier less one: 3x is at index 2.
        Assert.Same(wheel.powerValSprite[2], wheel.powerSpinImg.Sprite);
        Assert.Equal(Wheel.PowerBadgeSize, wheel.powerSpinImg.Transform.SizeDelta);
        Assert.Equal(Wheel.ResultLifted, s.Game.Result.Transform.LocalPosition);
        // Switching the badge off must also bring the number back to its normal place, or the next
        // plain result would stay lifted.
        wheel.ShowPowerModeAfterSpin(1, false);
        Assert.False(wheel.powerSpinImg.Owner.ActiveSelf);
        Assert.Equal(Vector2.Zero, s.Game.Result.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(120, "120", false)]
    [InlineData(90, "90", true)]
    [InlineData(5, "05", true)]
    public void The_timer_keeps_its_colour_above_90_seconds(int seconds, string shown, bool changes)
    {
        using var s = new Screen();
        var t = s.Game.txtTimer;
        // White is neither of the timer's own colours tested here, so both a change and the lack
        // of one can be seen.
        t.Color = Lumora.Engine.Rendering.Color32.White;
        s.Game.UpdateTimer(seconds);
        Assert.Equal(shown, t.Value);
        var expected = !changes ? Lumora.Engine.Rendering.Color32.White : seconds <= 5 ? Game.TimerRed : Game.TimerYellow;
        Assert.Equal(expected, t.Color);
    }

    [Fact]
    public void A_lag_jump_runs_the_seconds_it_skips_so_last_chance_shows_and_betting_closes_behind_its_cover()
    {
        using var s = new Screen();
        var g = s.Game;
        s.Host.RunUntil(() => g.gameTimeR == 16, 30);
        // Assigning the timer does more than store a number: it runs the seconds in between. From
        // 16 to 14 it passes 15, where "Last chance" is shown, and the tick a second later goes on
        // to 13.
        g.gameTimeR = 14;
        Assert.Equal(Constants.LAST_CHANCE, g.txtMsg.Value);
        s.Host.AdvanceSeconds(1.05);
        Assert.Equal(13, g.gameTimeR);
        s.Host.RunUntil(() => g.gameTimeR == 6, 10);
        // The jump from 6 to 4 skips over 5, the second that closes betting. Were it only stored,
        // the seats would stay open to the end of the round.
        g.gameTimeR = 4;
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.True(g.ButtonBlocker.Owner.ActiveSelf);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        s.Host.AdvanceSeconds(1.05);
        Assert.Equal(3, g.gameTimeR);
    }

    [Fact]
    public void A_seat_shows_its_amount_in_the_sizes_of_its_kind_and_clears_back_to_its_plain_label()
    {
        using var s = new Screen();
        var g = s.Game;
        // 30 is set directly as the chip value, so one request per seat is enough to give an
        // amount.
        g.curChip = 30;
        g.SendBetRequest("7", null);
        g.SendBetRequest("07", null);
        var single = g.SeatButton("7")!.Owner;
        var label = single.GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!;
        var amount = single.GetChild(1).GetComponent<Lumora.Engine.UI.Text>()!;
        // With an amount on it a single seat shrinks its label to 18, moves it to the top and
        // turns it white, which makes room for the amount below. Pairs use smaller sizes, 15 and
        // 16.
        Assert.Equal(("7", 18f, Lumora.Engine.Rendering.Color32.White, Lumora.Engine.UI.TextAnchor.UpperCenter), (label.Value, label.FontSize, label.Color, label.Alignment));
        Assert.Equal(("30", 20f, Lumora.Engine.Rendering.Color32.Black), (amount.Value, amount.FontSize, amount.Color));
        var pair = g.SeatButton("07")!.Owner;
        Assert.Equal(15f, pair.GetChild(0).GetComponent<Lumora.Engine.UI.Text>()!.FontSize);
        Assert.Equal(16f, pair.GetChild(1).GetComponent<Lumora.Engine.UI.Text>()!.FontSize);

        g.SendClearSingleBetRequest(30, "7", false);
        // Taking all 30 chips off has to undo each of those changes, and the amount becomes empty
        // text rather than "0".
        Assert.Equal(("7", 25f, Lumora.Engine.Rendering.Color32.Black, Lumora.Engine.UI.TextAnchor.MiddleCenter), (label.Value, label.FontSize, label.Color, label.Alignment));
        Assert.Equal("", amount.Value);
        Assert.Same(g.greenImg, single.GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        Assert.Same(g.redImg, g.SeatButton("9")!.Owner.GetComponent<Lumora.Engine.UI.Image>()!.Sprite);
        // Only the single kind's label goes back to 0; the pair's stays.
        var trays = s.Trays;
        Assert.Equal("PLAY: 0", trays.single.PlayTxt!.Value);
        Assert.Equal("PLAY: 30", trays.doubles[0].PlayTxt!.Value);
    }

    [Fact]
    public void A_draw_without_a_win_shows_no_win_texts_dialog_or_tray_win()
    {
        using var s = new Screen();
        var g = s.Game;
        // A draw that arrives during the countdown waits for 0, so the timer is put there first
        // and the spin starts with the reply.
        g.gameTimeR = 0;
        g.UpdateLuckyResponse("908", false, 0, new TotalWinAmount(), [new SpinHistory("908", 1)], 1000, "78", false, 1);
        // Just past the 8 seconds at which a win would be shown. The win text is active here as
        // well, but empty, so checking only its visibility would not tell the two cases apart.
        s.Host.AdvanceSeconds(8.2);
        Assert.True(g.winTxt.Owner.ActiveSelf);
        Assert.Equal("", g.winTxt.Value);
        Assert.NotEqual(Constants.YOU_WIN, g.txtMsg.Value);
        Assert.Equal("9", g.gamePlayHis[0].Value);
        // 12.2 seconds in, a winning round would have its dialog open; here it stays closed while
        // the number itself remains shown.
        s.Host.AdvanceSeconds(4);
        Assert.False(g.winDialog!.ActiveSelf);
        Assert.Equal("WIN: 0", s.Trays.single.winTxt!.Value);
        Assert.False(s.Trays.single.winHightlight!.ActiveSelf);
        Assert.Equal("908", g.Result.Value);
    }
}
