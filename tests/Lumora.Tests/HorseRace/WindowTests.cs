using System.Globalization;
using System.Text.RegularExpressions;
using Lumora.Engine.Rendering;
using Lumora.LocalHall.Games;
using Lumora.Tests.EndToEnd;
using Xunit.Abstractions;

namespace Lumora.Tests.HorseRace;

/// <summary>
/// The horse race played with the mouse in the real window: "HR1" joined from the lobby, a chip clicked onto
/// every horse, the hall's draw and settlement, and the race through its start panel, its run and its result to the
/// win dialog on screen; and a round of more than 99 seconds counting down inside the timer's ring.
/// </summary>
[Trait(TestCategory.Key, TestCategory.Window)]
[Collection(EndToEndCollection.Name)]
public sealed partial class WindowTests(ITestOutputHelper output)
{
    private const string ReplyLog = "OnExtensionResponse :cmd - ";
    private const int RoundSeconds = 10;
    private const int Chip = 10;

    /// <summary>The PLAY button of the lobby's horse-race tile, the third of the first page.</summary>
    private static readonly (float X, float Y) RacePlay = (732, 632);

    /// <summary>Where the amount label of horse button i reads (gold once the horse carries chips).</summary>
    private static (float X0, float X1, float Y) AmountRow(int i) => (14 + i % 5 * 252 + 140, 14 + i % 5 * 252 + 230, 222 + i / 5 * 160 + 117);

    private static (float X, float Y) HorseButton(int i) => (14 + i % 5 * 252 + 60, 222 + i / 5 * 160 + 40);

    [GeneratedRegex(@"HR1: round (\d+) drew (\d) \(power spin (\d+)\), (\d+) players, (\d+) winners")]
    private static partial Regex DrawLine();

    [WindowFact]
    public void A_player_joins_the_race_from_the_lobby_backs_every_horse_and_sees_the_winner()
    {
        using var w = HallWindow.Start(output, "race", ["--hall-round", RoundSeconds.ToString(CultureInfo.InvariantCulture)]);
        int beforeJoin = JoinTheRace(w);

        // Play the next round from its start.
        w.WaitForOutput(l => l == ReplyLog + "reset", 3 * (RoundSeconds + 30) * 1000, beforeJoin);
        int afterReset = w.Mark();
        // The first frames after a reset can outlast a click: a horse whose label has not turned gold is clicked
        // again (a second chip on a horse is harmless here).
        for (int i = 0; i < 10; i++) w.Click(HorseButton(i).X, HorseButton(i).Y);
        for (int pass = 0; pass < 2; pass++)
        {
            var shot = w.Grab();
            foreach (int i in Enumerable.Range(0, 10).Where(i => !Booked(shot, i)).ToList()) w.Click(HorseButton(i).X, HorseButton(i).Y);
        }
        var booked = w.WaitForScreen("a chip on every horse", s => Enumerable.Range(0, 10).All(i => Booked(s, i)), 3000);
        w.Keep(booked, "race-booked");

        var drawLine = w.WaitForHall("HR1: round", (RoundSeconds + 5) * 1000, afterReset);
        var m = DrawLine().Match(drawLine);
        Assert.True(m.Success, "the hall's draw line has another form: " + drawLine);
        Assert.True(m.Groups[4].Value == "1" && m.Groups[5].Value == "1", $"the hall settled no bet of ours: {drawLine}\n{w.Log}");
        long round = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        string draw = m.Groups[2].Value;
        int power = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);

        // 2 s of start panel and 14 s of race after the client's countdown, then the result, and the dialog slides
        // in a second later.
        w.Keep(w.WaitForScreen("the start panel", StartPanel, 20_000), "race-start");
        w.WaitForScreen("the runners off", s => !StartPanel(s), 4000);
        var off = System.Diagnostics.Stopwatch.StartNew();
        w.Keep(w.WaitForScreen("the race half run", _ => off.Elapsed.TotalSeconds >= 7, 12_000), "race-run");
        w.Keep(w.WaitForScreen("the winning number beside the track", ResultShown, 12_000), "race-result");
        var dialog = w.WaitForScreen("the win dialog with its winner ribbon", WinnerRibbon, 6000);
        dialog = w.WaitForScreen("the win dialog, settled", s => WinnerRibbon(s) && WinShown(s), 4000);
        w.Keep(dialog, "race-win");
        w.Keep(w.WaitForScreen("the win dialog gone, the result still shown", s => TurfWhereTheDialogWas(s) && ResultShown(s), 10_000), "race-after");

        var recorded = w.RecordedBets("HR1", w.DemoUser, round);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i.ToString(CultureInfo.InvariantCulture)), recorded.Select(r => r.Seat));
        long payout = new HorseRaceOptions().Payout;
        foreach (var (_, seat, chips, prize) in recorded)
        {
            Assert.True(chips >= Chip && chips % Chip == 0, $"seat {seat} carries {chips}");
            Assert.Equal(seat == draw ? chips * payout * power : 0, prize);
        }
        output.WriteLine($"round {round} drew {draw}; bets: {string.Join(", ", recorded.Select(r => r.Seat + "=" + r.Chips))}");
    }

    /// <summary>
    /// A round of more than 99 seconds shows its three digits, and every white pixel of them lies inside the ring's
    /// hole: none on the ring or past it.
    /// </summary>
    [WindowFact]
    public void A_round_of_three_digit_seconds_counts_down_inside_the_timer_ring()
    {
        using var w = HallWindow.Start(output, "race-timer", ["--hall-round", "180"]);
        int beforeJoin = JoinTheRace(w);
        w.WaitForOutput(l => l == ReplyLog + "init", 20_000, beforeJoin);
        var shot = w.WaitForScreen("three digits counting down in the timer", ThreeDigits, 10_000);
        w.Keep(shot, "race-timer");
        var (inside, outside) = TimerDigits(shot);
        Assert.True(outside == 0, $"{outside} white pixels of the timer's digits lie outside the ring's hole ({inside} inside): {shot.Path}");
    }

    /// <summary>Logs in, opens the lobby and clicks the race's PLAY until the hall has the player in "HR1"; returns the output mark before the join.</summary>
    private static int JoinTheRace(HallWindow w)
    {
        ClientFlow.LogIn(w);
        ClientFlow.EnterLobby(w);
        int beforeJoin = w.Mark();
        w.ClickUntil(RacePlay.X, RacePlay.Y, "the join of HR1", () => w.HasOutput(l => l.Contains($"'{w.DemoUser}' joined HR1"), beforeJoin), 1500, 20_000);
        return beforeJoin;
    }

    /// <summary>The middle of the timer's ring, and the radius of its hole.</summary>
    private static readonly (float X, float Y) TimerCentre = (14 + 6 + 38, 78 + 38);
    private const float TimerHoleRadius = 30;

    private static bool White(Color32 c) => c.R > 200 && c.G > 200 && c.B > 200;

    /// <summary>White pixels of the timer box inside the ring's hole, and outside it.</summary>
    private static (int Inside, int Outside) TimerDigits(Screenshot s)
    {
        int inside = 0, outside = 0;
        for (float y = TimerCentre.Y - 40; y <= TimerCentre.Y + 40; y++)
            for (float x = TimerCentre.X - 44; x <= TimerCentre.X + 50; x++)
            {
                if (!White(s[x, y])) continue;
                float d = MathF.Sqrt((x - TimerCentre.X) * (x - TimerCentre.X) + (y - TimerCentre.Y) * (y - TimerCentre.Y));
                if (d <= TimerHoleRadius) inside++;
                else outside++;
            }
        return (inside, outside);
    }

    /// <summary>
    /// The timer shows three digits: they stand shrunk to fit the hole, so its white is lower than two digits' (about
    /// 17 pixels against 23) and about as wide.
    /// </summary>
    private static bool ThreeDigits(Screenshot s)
    {
        float top = float.MaxValue, bottom = float.MinValue, left = float.MaxValue, right = float.MinValue;
        for (float y = TimerCentre.Y - TimerHoleRadius; y <= TimerCentre.Y + TimerHoleRadius; y++)
            for (float x = TimerCentre.X - TimerHoleRadius; x <= TimerCentre.X + TimerHoleRadius; x++)
            {
                if (!White(s[x, y])) continue;
                top = MathF.Min(top, y); bottom = MathF.Max(bottom, y); left = MathF.Min(left, x); right = MathF.Max(right, x);
            }
        return bottom - top is >= 10 and <= 20 && right - left >= 30;
    }

    private static bool Gold(Color32 c) => c.R > 200 && c.G > 150 && c.B < 130;

    /// <summary>The orange start panel across the middle of the track, on both sides of its caption.</summary>
    private static bool StartPanel(Screenshot s)
    {
        static bool Orange(Color32 c) => c.R > 150 && c.G < 150 && c.B < 90;
        return Orange(s[262, 470]) && Orange(s[678, 470]);
    }

    /// <summary>The track's turf where the win dialog stood: across its middle and at its corners.</summary>
    private static bool TurfWhereTheDialogWas(Screenshot s)
    {
        static bool Turf(Color32 c) => c.G > c.R + 40 && c.G > c.B + 20;
        return new (float X, float Y)[] { (190, 285), (470, 430), (750, 285), (190, 575), (750, 575) }.All(p => Turf(s[p.X, p.Y]));
    }

    /// <summary>The winning number's gold medal under the live board.</summary>
    // The medal's lit top and left rim, clear of its number: a two-digit horse ("10") covers the middle row, and
    // the lower right of the medal is shaded.
    private static bool ResultShown(Screenshot s) => Gold(s[ResultMedal.X, ResultMedal.Y - 20]) && Gold(s[ResultMedal.X - 20, ResultMedal.Y]);

    private static readonly (float X, float Y) ResultMedal = (940 + 16 + 29, 222 + 429 + 33);

    private static bool Booked(Screenshot s, int i)
    {
        var (x0, x1, y) = AmountRow(i);
        return s.AnyInRow(x0, x1, y, Gold);
    }

    /// <summary>The red "WINNER" ribbon of the dialog in place: the dialog sits over the track, the ribbon in its right half.</summary>
    private static bool WinnerRibbon(Screenshot s)
    {
        int red = 0;
        foreach (float x in new float[] { 520, 535, 685, 700 })
        {
            var c = s[x, 500];
            if (c.R > 130 && c.G < 90 && c.B < 100) red++;
        }
        return red >= 3;
    }

    /// <summary>The win in gold under the ribbon.</summary>
    private static bool WinShown(Screenshot s) => s.AnyInRow(530, 690, 545, Gold);

}
