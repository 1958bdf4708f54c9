using System.Text.RegularExpressions;
using Corvex;
using Lumora.Engine.Input;
using Lumora.Engine.UI;

namespace Lumora.Tests.AndarBahar;

/// <summary>The screen's own controls and displays through real clicks: top bar, chip rack, INFO, and the slots' win texts.</summary>
public sealed partial class ScreenPartsTests
{
    [GeneratedRegex(@"^\d\d-\d\d-\d{4}$")]
    private static partial Regex DateText();

    [Fact]
    public void Top_bar_chips_and_INFO_do_what_the_player_presses_and_closing_bets_closes_the_panel()
    {
        using var rig = AndarRig.Join();
        var g = rig.G;
        Assert.False(g.gameVersion!.Owner.ActiveSelf);
        Assert.StartsWith("V ", g.gameVersion.Value);
        Assert.Matches(DateText(), g.currentDate!.Value);
        Assert.Matches(@"^\d\d:\d\d:\d\d", g.currentTime!.Value);

        // A press shrinks the chip, the release restores it and selects it.
        var chipObject = rig.At(AndarRig.Chips + "Chip100");
        var chip = chipObject.GetComponent<BetChipAB>()!;
        rig.Host.Hover(chipObject.Path);
        rig.Host.Runtime.Input.SetButton(PointerButton.Left, true);
        rig.Host.Frame();
        Assert.Equal(BetChipAB.PressedScale, chip.Transform.LocalScale.X);
        rig.Host.Runtime.Input.SetButton(PointerButton.Left, false);
        rig.Host.Frame();
        Assert.Equal(1f, chip.Transform.LocalScale.X);
        Assert.True(chip.selected);
        Assert.Equal(100, g.curChip);

        // SOUND flips the global mute and the button's picture, both ways.
        var muteImage = g.muteButton!.GetComponent<Image>()!;
        rig.Click("TopBar/MuteBtn");
        Assert.True(rig.UI.muteB);
        Assert.Same(g.muteOn, muteImage.Sprite);
        rig.Click("TopBar/MuteBtn");
        Assert.False(rig.UI.muteB);
        Assert.Same(g.muteOff, muteImage.Sprite);

        // INFO opens the panel on the history tab; the round's "stop_betting" closes it with the chips sound.
        int buttons = rig.Sounds.Count(s => s == "button");
        rig.Click(AndarRig.Actions + "InfoBtn");
        Assert.True(g.infoPanel!.ActiveSelf);
        Assert.Equal(buttons + 1, rig.Sounds.Count(s => s == "button"));
        var panel = g.infoPanel.GetComponent<InfoPanelAB>()!;
        Assert.True(panel.historyTab.ActiveSelf);
        Assert.False(panel.rulesTab.ActiveSelf);
        int chips = rig.Sounds.Count(s => s == "chip");
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 3, 30));
        rig.HallAdvance(rig.Room.SecondsLeft - rig.Options.StopBettingSecondsLeft);
        Assert.True(rig.Until(() => rig.Recorder.Bets.Count == 1), "no bet sent");
        Assert.False(g.infoPanel.ActiveSelf);
        Assert.True(rig.Sounds.Count(s => s == "chip") > chips);
        Assert.False(g.infoBtn.Interactable);

        // EXIT asks the shell's exit pop-up.
        rig.Click("TopBar/ExitBtn");
        Assert.True(rig.UI.exitPopup!.ActiveSelf);
    }

    [Fact]
    public void A_slots_win_shows_in_place_of_its_digit_once_the_wheel_panel_uncovers_the_table_then_the_digit_returns()
    {
        using var rig = AndarRig.Join(draws: [37, 37]);
        var g = rig.G;
        rig.ClickSeat("A3");
        rig.ClickSeat("37");
        rig.ToDraw();
        rig.ClientAdvance(7.7);
        var a3 = rig.Slot("A3");
        Assert.Equal(("", "", "90"), rig.SlotTexts("A3"));
        Assert.Equal(("", "", "900"), rig.SlotTexts("37"));

        // A win of seven digits (the number's prize at the seat limit, multiplied by a power spin) keeps to its cell.
        var n37 = rig.Slot("37");
        using (rig.Host.Runtime.Enter())
        {
            n37.WinAmount!.Value = "4500000";
            Assert.Equal(1, n37.WinAmount.LineCount);
            Assert.True(n37.WinAmount.UsedFontSize < n37.WinAmount.FontSize);
            Assert.True(n37.WinAmount.LineOrigin(0).X >= 0, "the win runs past its cell");
            n37.WinAmount.Value = "900";
        }

        // Under the wheel panel the win waits at full strength, however long the result plays.
        rig.ClientAdvance(9);
        Assert.True(g.TableCovered);
        Assert.Equal(1f, a3.WinAmount!.Alpha);

        // "reset" slides the panel out: the win stays in view over the digit for a while, then gives it back.
        rig.HallAdvance(20);
        Assert.True(rig.Until(() => g.gameState == GameState.COUNTDOWN && g.txtRoomID!.Value == "2AB"), "no reset");
        rig.ClientAdvance(0.1);
        Assert.Equal(("3", 0f, 1f), (a3.Label!.Value, a3.Label.Alpha, a3.WinAmount.Alpha));
        Assert.True(rig.Host.RunUntil(() => !g.TableCovered, 2));
        rig.ClientAdvance(1);
        Assert.Equal("3", a3.Label!.Value);
        Assert.Equal((1f, 0f), (a3.WinAmount.Alpha, a3.Label.Alpha));
        rig.ClientAdvance(SlotHold(a3) + 1.2);
        Assert.Equal((0f, 1f), (a3.WinAmount.Alpha, a3.Label.Alpha));
        Assert.Equal("90", a3.WinAmount.Value);

        // A chip booked while a win is in view ends it at once: the booked slot reads as a bet.
        Assert.Equal(0f, n37.WinAmount.Alpha);
        using (rig.Host.Runtime.Enter()) n37.WinAmount.Value = "901";
        rig.ClientAdvance(0.1);
        Assert.Equal(1f, n37.WinAmount.Alpha);
        rig.ClickSeat("37");
        rig.ClientAdvance(0.1);
        Assert.Equal((0f, 1f), (n37.WinAmount.Alpha, n37.Label!.Alpha));
        Assert.Equal(("37", "10"), (n37.Label.Value, n37.Amount!.Value));

        // The same win on the same slot a round later shows again, though its text does not change.
        rig.ClickSeat("A3");
        rig.ToDraw();
        rig.ClientAdvance(7.7);
        Assert.Equal(("", "", "90"), rig.SlotTexts("A3"));
        Assert.Equal(1f, a3.WinAmount.Alpha);
    }

    [Fact]
    public void A_lag_correction_past_the_5_s_and_2_s_marks_still_closes_betting_aloud_and_brings_the_wheel_in()
    {
        using var rig = AndarRig.Join();
        var g = rig.G;
        // The lag correction takes 2 s off at 6 s left: the next tick reads 3, past the 5-s mark.
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 6, 30));
        using (rig.Host.Runtime.Enter()) rig.Controller.OnPingPong(2500);
        Assert.Equal(4, g.gameTimeR);
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 3, 2));
        Assert.Equal(GameState.STOP_BETTING, g.gameState);
        Assert.Equal(Constants.NO_MORE_PLAY, g.txtMsg.Value);
        Assert.True(g.ButtonBlocker.Owner.ActiveSelf && g.ButtonBlocker2.Owner.ActiveSelf);
        Assert.Single(rig.Sounds, s => s == "no_more_bet");

        // The seconds drop from 3 to 1 between ticks (as the lag correction writes them): the tick to 0 brings the
        // wheel panel in, so the draw plays where the player can see it.
        using (rig.Host.Runtime.Enter()) g.gameTimeR = 1;
        Assert.True(rig.Host.RunUntil(() => g.gameTimeR == 0, 2));
        Assert.True(g.TableCovered);
        rig.ClientAdvance(1.1);
        Assert.Equal(0f, g.wheelPanel.Transform.LocalPosition.Y, 1);
        Assert.Single(rig.Sounds, s => s == "no_more_bet");
    }

    [Fact]
    public void The_longest_status_messages_fit_the_status_box()
    {
        using var rig = AndarRig.Join();
        var g = rig.G;
        string[] messages =
        [
            Constants.NOT_ENOUGH_POINTS, Constants.BET_NOT_SAVED, Constants.MAX_LIMIT_REACHED,
            string.Format(GameAB.AdjustedFormat, int.MaxValue), string.Format(GameAB.TransferredFormat, int.MaxValue),
        ];
        foreach (var message in messages)
        {
            using (rig.Host.Runtime.Enter())
            {
                g.UpdateStatusMsg(message);
                var box = g.txtMsg.Transform.Size;
                Assert.True(g.txtMsg.PreferredHeight <= box.Y, $"'{message}' takes {g.txtMsg.PreferredHeight} of {box.Y} in height");
            }
        }
    }

    private static float SlotHold(ButtonAB slot)
    {
        var fade = slot.WinAmount!.Owner.GetComponent<SlotWinFade>()!;
        return fade.HoldSeconds + fade.FadeSeconds;
    }
}
