/*
 * Checks the horse-race screen piece by piece: its sound player, the previous-winner text and the
 * room its labels have. Three of the tests build the bare screen in a headless host and call its
 * components directly. The button test instead joins through the shared rig, because it needs real
 * clicks and a running betting phase. Sounds are judged by the clips the host recorded as started,
 * texts by the label's own value and measured size.
 */
using Corvex;
using Lumora.Engine.Audio;
using Lumora.Engine.Testing;
using Lumora.Engine.Rendering;
using Lumora.Engine.Text;
using Lumora.Engine.UI;
using static Lumora.Tests.HorseRace.HorseRig;

namespace Lumora.Tests.HorseRace;

/// <summary>The game's own sound player, the previous-winner text and the screen's texts fitting their boxes, on the built screen.</summary>
public sealed class ScreenPartsTests
{
    /// <summary>
    /// The flag of Mute reads as "sound on": false mutes the effects source and stops the race
    /// sound, true makes the effects audible again.
    /// </summary>
    [Fact]
    public void The_games_own_player_sounds_its_four_clips_and_mute_true_makes_them_audible()
    {
        using var host = new HeadlessHost();
        var screen = host.Runtime.Build(HorseRaceScreen.Build);
        var audio = screen.GetComponent<AudioManager_RK>()!;
        host.Frame();
        using (host.Runtime.Enter())
        {
            // PlayMusic runs once per enum value, in value order, so the first four names expected
            // at the end also pin which clip belongs to which value. The fifth, "rk_race", comes
            // from the separate source started below.
            foreach (var m in Enum.GetValues<Music>()) audio.PlayMusic(m);
            audio.wheelSpinSound!.Clip = audio.raceSoundRokan;
            audio.wheelSpinSound.Play();
            audio.Mute(false);
            Assert.True(audio.effectsAudioSource!.Mute);
            Assert.False(audio.wheelSpinSound.IsPlaying);
            audio.Mute(true);
            Assert.False(audio.effectsAudioSource.Mute);
        }
        Assert.Equal(["rk_chips", "rk_button", "rk_win", "rk_countdown", "rk_race"], host.Audio.Started.Select(s => s.Clip));
    }

    /// <summary>
    /// The bet on horse 1 comes first so that DOUBLE and CLEAR have a book to work on. The exact
    /// count of 2 means one "rk_button" for each of those two clicks and none for the horse.
    /// </summary>
    [Fact]
    public void The_action_buttons_sound_through_the_games_player_and_setting_up_the_screen_sounds_nothing_of_it()
    {
        using var rig = Join();
        Assert.DoesNotContain("rk_button", rig.Sounds);
        rig.Click(Horses + "1");
        rig.Click(Actions + "DoubleBtn");
        rig.Click(Actions + "ClearBtn");
        Assert.Equal(2, rig.Sounds.Count(s => s == "rk_button"));
        Assert.Contains("button", rig.Sounds);
    }

    [Fact]
    public void The_previous_winner_panel_names_the_horse_and_its_number()
    {
        using var host = new HeadlessHost();
        var screen = host.Runtime.Build(HorseRaceScreen.Build);
        var panel = screen.GetComponent<GameRokan>()!.prevSpinPanel;
        panel.UpdateMsg(new HorseData { name = "Thunder", index = 7 });
        // The index is printed as given, 7 staying 7, unlike the race board, which shows horse
        // index "3" as "4". The line break and the closing tab belong to the expected text.
        Assert.Equal("Previous Game Winner : Thunder Horse NO: 7\nPlease wait, Next round will start in few seconds...\t", panel.msgTxt.Value);
    }

    /// <summary>
    /// The longest texts each label of the screen is given, from the game's own messages to the widest numbers the
    /// hall can send, stay inside their boxes (wrapped or shrunk), instead of running over the next panel.
    /// </summary>
    [Fact]
    public void The_longest_texts_stay_inside_their_boxes()
    {
        using var host = new HeadlessHost();
        var screen = host.Runtime.Build(HorseRaceScreen.Build);
        var g = screen.GetComponent<GameRokan>()!;
        // The longest name is the widest one when drawn, not the one with the most letters; size
        // 24 bold serves only to compare the names.
        string longestName = HorseRaceTables.HorseNames.MaxBy(n => TrueTypeMetrics.Shared.Measure(n, 24, FontStyle.Bold))!;
        var cases = new List<(string What, Text Label, string Value)>();
        foreach (var message in new[]
                 {
                     Constants.NOT_ENOUGH_POINTS, Constants.MAX_LIMIT_REACHED, Constants.BET_NOT_ACCEPTED, Constants.PLACE_YOUR_CHIPS,
                     string.Format(System.Globalization.CultureInfo.InvariantCulture, GameRokan.AdjustedFormat, 1_000_000_000),
                     string.Format(System.Globalization.CultureInfo.InvariantCulture, GameRokan.TransferredFormat, 1_000_000_000),
                 })
            cases.Add(("status line", g.statusMsgTxt, message));
        cases.Add(("room id", g.roomIDTxt!, "12345RK678901"));
        cases.Add(("in play", g.inplayTxt, "2000000000"));
        cases.Add(("win", g.winTxt, "2000000000"));
        cases.Add(("previous winner", g.prevSpinPanel.msgTxt,
            PrevSpinPanel.WinnerPrefix + longestName + PrevSpinPanel.NumberPrefix + "10" + PrevSpinPanel.PleaseWait));
        cases.Add(("win dialog win", g.winDialog.winTxt, "2000000000"));
        cases.Add(("win dialog horse", g.winDialog.horseTxt, longestName));
        var row = g.trackSection.resultBoard.resultObjs[0];
        cases.Add(("board name", row.horseNameTxt!, ResultBoardObj.GettingReady));
        cases.Add(("board chips", row.horseBetTxt!, "1000000"));
        cases.Add(("horse button amount", g.betButton[0].Owner.GetChild(0).GetChild(0).GetComponent<Text>()!, "1000000"));
        foreach (var slot in g.scoreCard.gamehistoryObjs.Take(1))
            cases.Add(("score card name", slot.GetChild(0).GetComponent<Text>()!, longestName));

        var overflows = new List<string>();
        foreach (var (what, label, value) in cases)
        {
            // The text must be set before measuring, since the used font size and the line count
            // depend on it.
            label.Value = value;
            var box = label.Transform.Size;
            float lineHeight = TrueTypeMetrics.Shared.LineHeight(label.UsedFontSize, label.Style) * label.LineSpacing;
            float widest = Enumerable.Range(0, label.LineCount).Max(i => TrueTypeMetrics.Shared.Measure(label.GetLine(i), label.UsedFontSize, label.Style));
            // Half a unit of rounding is allowed each way: three lines of 20 need 60 and still
            // pass in a box 59.6 high. Overflows are collected rather than asserted here, so one
            // run reports every label that fails.
            if (widest > box.X + 0.5f || label.LineCount * lineHeight > box.Y + 0.5f)
                overflows.Add($"{what} '{value}': {widest:F0} x {label.LineCount * lineHeight:F0} in {box.X:F0} x {box.Y:F0}");
        }
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    }
}
