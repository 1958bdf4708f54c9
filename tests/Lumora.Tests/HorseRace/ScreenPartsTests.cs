/*
 * Checks the parts of the built horse-race screen: which clips sound, what the previous-winner
 * panel says, and whether texts, digits, runners and dialogs keep to their places. Most tests
 * build the screen in a headless host with no hall behind it and set the parts directly, entering
 * the runtime where needed and running frames to let animations move. The layout checks compare
 * world rectangles through Bounds, Overlap and Inside, or measure text with the font metrics and
 * hold it against its box.
 */
using Corvex;
using Lumora.Engine.Testing;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Text;
using Lumora.Engine.UI;
using static Lumora.Tests.HorseRace.HorseRig;

namespace Lumora.Tests.HorseRace;

/// <summary>
/// The game's own sound player, the previous-winner text, the screen's texts fitting their boxes and the race view's
/// parts keeping to their places, on the built screen.
/// </summary>
public sealed class ScreenPartsTests
{
    /// <summary>
    /// Mute takes its argument the other way round from its name: false silences the effects source
    /// and stops the loop, true makes the effects audible again. A caller passes whether sound is
    /// on.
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
            foreach (var m in Enum.GetValues<Music>()) audio.PlayMusic(m);
            audio.wheelSpinSound!.Clip = audio.raceSoundRokan;
            audio.wheelSpinSound.Play();
            audio.Mute(false);
            Assert.True(audio.effectsAudioSource!.Mute);
            Assert.False(audio.wheelSpinSound.IsPlaying);
            audio.Mute(true);
            Assert.False(audio.effectsAudioSource.Mute);
        }
        // The order counts: the four effects come in the order of the enum's values, then the race
        // clip from its own source. A single rk_race at the end also shows that unmuting does not
        // start the loop again.
        Assert.Equal(["rk_chips", "rk_button", "rk_win", "rk_countdown", "rk_race"], host.Audio.Started.Select(s => s.Clip));
    }

    /// <summary>
    /// Two different clips are told apart here: "rk_button" from the game's own player and plain
    /// "button". Joining must not play the first, or every entry to the room would click.
    /// </summary>
    [Fact]
    public void The_action_buttons_sound_through_the_games_player_and_setting_up_the_screen_sounds_nothing_of_it()
    {
        using var rig = Join();
        Assert.DoesNotContain("rk_button", rig.Sounds);
        // A bet goes on first so that DOUBLE and CLEAR have something to act on. The horse button
        // itself adds no rk_button, which keeps the count at 2, one for each action.
        rig.Click(Horses + "1");
        rig.Click(Actions + "DoubleBtn");
        rig.Click(Actions + "ClearBtn");
        Assert.Equal(2, rig.Sounds.Count(s => s == "rk_button"));
        Assert.Contains("button", rig.Sounds);
    }

    /// <summary>
    /// The panel prints the index as it is given, 7 as 7. HorseData therefore already holds the
    /// number shown to players, not the drawn value that counts from 0, and adding 1 in the panel
    /// would count twice.
    /// </summary>
    [Fact]
    public void The_previous_winner_panel_names_the_horse_and_its_number()
    {
        using var host = new HeadlessHost();
        var screen = host.Runtime.Build(HorseRaceScreen.Build);
        var panel = screen.GetComponent<GameRokan>()!.prevSpinPanel;
        panel.UpdateMsg(new HorseData { name = "Thunder", index = 7 });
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
        // The widest name is found by measuring, since the name with the most letters need not be
        // the widest in a proportional font.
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

        // Overflows are gathered and reported together, so one run names each label that fails
        // along with its measured size and its box.
        var overflows = new List<string>();
        foreach (var (what, label, value) in cases)
        {
            label.Value = value;
            var box = label.Transform.Size;
            // The size used after shrinking is measured, not the one asked for, so a label that
            // shrinks to fit passes. Line spacing is included because wrapped lines add up to the
            // full height.
            float lineHeight = TrueTypeMetrics.Shared.LineHeight(label.UsedFontSize, label.Style) * label.LineSpacing;
            float widest = Enumerable.Range(0, label.LineCount).Max(i => TrueTypeMetrics.Shared.Measure(label.GetLine(i), label.UsedFontSize, label.Style));
            // Half a unit is allowed on each axis for rounding in the metrics. Both axes matter:
            // wrapping keeps the width down but can push the text out at the bottom.
            if (widest > box.X + 0.5f || label.LineCount * lineHeight > box.Y + 0.5f)
                overflows.Add($"{what} '{value}': {widest:F0} x {label.LineCount * lineHeight:F0} in {box.X:F0} x {box.Y:F0}");
        }
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    }

    private static (float X, float Y, float W, float H) Bounds(SceneObject o) => o.Transform.WorldBounds;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one from 0
    /// to 10 and another starting at 10 are apart.
    /// </summary>
    private static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>
    /// The slack widens the box on all four sides: with 0.5, a box from 0 to 100 takes anything
    /// between -0.5 and 100.5.
    /// </summary>
    private static bool Inside((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) box, float slack = 0.5f) =>
        a.X >= box.X - slack && a.Y >= box.Y - slack && a.X + a.W <= box.X + box.W + slack && a.Y + a.H <= box.Y + box.H + slack;

    /// <summary>The countdown's digits, as drawn (each glyph's width, a digit's height), stand inside the ring's hole.</summary>
    [Theory]
    [InlineData(45f, "45")]
    [InlineData(7f, "07")]
    [InlineData(120f, "120")]
    [InlineData(999f, "999")]
    public void The_countdown_digits_stay_inside_the_timer_ring(float seconds, string shown)
    {
        using var host = new HeadlessHost();
        var g = host.Runtime.Build(HorseRaceScreen.Build).GetComponent<GameRokan>()!;
        using (host.Runtime.Enter()) g.UpdateTimer(seconds, TimeFormat.SEC);
        Assert.Equal(shown, g.TimerShown());
        var ring = g.timerBG.Transform;
        var centre = ring.WorldCenter;
        // TimerHole is a share of the ring's full width and gives a radius, since the result is
        // compared below with distances from the centre.
        float hole = HorseRaceArt.TimerHole * ring.WorldBounds.Width;
        // Only active digit objects are drawn, so those left over from a longer number are not
        // measured.
        foreach (var digit in g.timerTxt.timerObjects.Where(o => o.ActiveSelf))
        {
            var text = digit.GetChild(0).GetComponent<Text>()!;
            // The font size is in the digit's own units, so the world scale is applied to bring
            // width and height to the units of the ring's bounds.
            float scale = digit.Transform.WorldMatrix.M11;
            float w = TrueTypeMetrics.Shared.Measure(text.Value, text.FontSize, text.Style) * scale, h = 0.73f * text.FontSize * scale;
            var c = digit.Transform.WorldCenter;
            // The corners are the points of a digit's rectangle farthest from any centre, so if
            // all four lie within the circle the whole digit does.
            foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            {
                var corner = new System.Numerics.Vector2(c.X + dx * w / 2, c.Y + dy * h / 2);
                Assert.True((corner - centre).Length() <= hole, $"'{text.Value}' of {shown} reaches {(corner - centre).Length():F1} from the ring's middle, its hole is {hole:F1}");
            }
        }
    }

    /// <summary>
    /// Every runner, galloping, and its rank marker stay inside its own lane between the rails, the top and the
    /// bottom lane too, for the first seconds of a race (the horses still bunched near the gate).
    /// </summary>
    [Fact]
    public void Each_runner_and_its_rank_marker_stay_inside_their_lane()
    {
        // At 30 frames a second, the 60 frames below cover two seconds.
        using var host = new HeadlessHost(new HeadlessOptions { Fps = 30 });
        var g = RaceScreen.Start(host, "3");
        var track = g.trackSection;
        var area = Bounds(track.track.Owner.Parent!);
        for (int frame = 0; frame < 60; frame++)
        {
            foreach (var horse in track.horses)
            {
                // The index counts from 0 and picks the lane directly, so "horse 3" in a failure
                // message is the runner that wears number 4.
                int lane = int.Parse(horse.horseIndex, System.Globalization.CultureInfo.InvariantCulture);
                // A lane is as wide as the whole track area, so this holds a runner to its height
                // between the rails and to the two ends of the track.
                var laneBox = (area.X, area.Y + HorseRaceArt.LaneTop(lane), area.W, (float)HorseRaceArt.LaneH);
                var body = Bounds(horse.Owner.FindChild("Body")!);
                var marker = Bounds(horse.indicatorImg!.Owner);
                Assert.True(Inside(body, laneBox), $"horse {lane} at {body} leaves its lane {laneBox}");
                Assert.True(Inside(marker, laneBox), $"the marker of horse {lane} at {marker} leaves its lane {laneBox}");
            }
            // The frame runs after the checks, so the positions at the start are tested too.
            host.Frame();
        }
    }

    /// <summary>
    /// The winning number shows beside the track, not over a lane or the live board; the win dialog stands over the
    /// track, and its rosettes, all the way in, never cross the board and end within the dialog.
    /// </summary>
    [Fact]
    public void The_result_display_and_the_win_dialogs_rosettes_keep_off_the_lanes_and_the_board()
    {
        using var host = new HeadlessHost();
        var g = host.Runtime.Build(HorseRaceScreen.Build).GetComponent<GameRokan>()!;
        var track = g.trackSection;
        using (host.Runtime.Enter())
        {
            g.Init("HR1");
            // The race view is hidden while betting is open, so it is switched on by hand; the
            // result is then shown without running a race.
            track.Owner.SetActive(true);
            track.ShowResult("4");
        }
        host.Frame();
        var lanes = Bounds(track.track.Owner.Parent!);
        var board = Bounds(track.resultBoard.Owner);
        var result = Bounds(track.resultObj.Owner);
        Assert.False(Overlap(result, lanes), $"the result display {result} lies over the lanes {lanes}");
        Assert.False(Overlap(result, board), $"the result display {result} lies over the board {board}");
        Assert.True(Inside(result, Bounds(track.Owner)), $"the result display {result} leaves the race view");

        var dialog = g.winDialog;
        using (host.Runtime.Enter()) dialog.SetWinData(900, new TotalWinAmount(), g.horselist[4]);
        // About 132 frames, or 2.2 s at 60 a second, which outlasts the 1.95 s the dialog needs to
        // get into place.
        for (int frame = 0; frame < 60 * 2.2; frame++)
        {
            host.Frame();
            // The board is checked on each frame because the rosettes travel, and a crossing
            // halfway would be gone by the end. While the dialog's scale is 0 nothing of it can be
            // seen, so those frames do not count.
            foreach (var pin in new[] { dialog.pin1Obj, dialog.pin2Obj })
                Assert.False(dialog.Transform.LocalScale.X > 0 && Overlap(Bounds(pin), board), $"a rosette at {Bounds(pin)} crosses the board {board}");
        }
        // The left panel being on shows that the opening has run its course, so the bounds read
        // next are the final ones. On the way in a rosette may lie outside the dialog; only its
        // resting place must be within.
        Assert.True(dialog.leftPanel.ActiveSelf);
        var sheet = Bounds(dialog.Owner);
        Assert.False(Overlap(sheet, board), $"the win dialog {sheet} lies over the board {board}");
        foreach (var pin in new[] { dialog.pin1Obj, dialog.pin2Obj })
            Assert.True(Inside(Bounds(pin), sheet), $"a rosette at {Bounds(pin)} ends outside the dialog {sheet}");
    }
}
