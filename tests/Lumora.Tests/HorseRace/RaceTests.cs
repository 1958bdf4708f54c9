using System.Globalization;
using Corvex;
using Lumora.Engine.Testing;
using Xunit.Abstractions;

namespace Lumora.Tests.HorseRace;

/// <summary>
/// Whole races on the real screen, headless on a seeded random source, from the start panel to the track's stop:
/// the drawn horse wins in every race, the field jostles, and the live board follows the running order.
/// </summary>
public sealed class RaceTests(ITestOutputHelper output)
{
    /// <summary>One frame of a race: seconds since the runners left, their distances to the line, the board's horse numbers.</summary>
    private sealed record Frame(double Seconds, float[] Distance, string[] Board);

    private sealed record Race(string Drawn, float[] ReachTime, List<Frame> Frames)
    {
        public int Winner => int.Parse(Drawn, CultureInfo.InvariantCulture);

        /// <summary>The horses by distance to the line, nearest first.</summary>
        public static int[] Order(Frame f) => Enumerable.Range(0, f.Distance.Length).OrderBy(i => f.Distance[i]).ToArray();

        public bool WinnerLeads(Frame f) => f.Distance.Select((d, i) => i == Winner || f.Distance[Winner] < d).All(b => b);
    }

    private static Race Run(int seed, string drawn, int fps = 25)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed, Fps = fps });
        var track = RaceScreen.Start(host, drawn).trackSection;
        var frames = new List<Frame>();
        double t = 0;
        while (track.raceStarted)
        {
            frames.Add(new Frame(t,
                track.horses.Select(h => Horse.FinishX - h.Transform.LocalPosition.X).ToArray(),
                track.resultBoard.resultObjs.Select(r => r.horseIndex!.Value).ToArray()));
            Assert.True(t < TrackController.TrackSeconds + 1, "the track did not stop");
            host.Frame();
            t += host.FrameSeconds;
        }
        return new Race(drawn, track.horses.Select(h => h.reachTime).ToArray(), frames);
    }

    [Theory]
    [InlineData(1, "0")]
    [InlineData(2, "9")]
    [InlineData(3, "4")]
    [InlineData(4, "7")]
    public void The_drawn_horse_strikes_the_line_first_and_leads_when_the_track_stops(int seed, string drawn)
    {
        var race = Run(seed, drawn);
        int w = race.Winner;
        Assert.Equal(Horse.WinnerSeconds, race.ReachTime[w]);
        for (int i = 0; i < race.ReachTime.Length; i++)
        {
            if (i == w) continue;
            float r = race.ReachTime[i];
            Assert.True(r >= Horse.LoserMinSeconds && r < Horse.LoserMaxSecondsExclusive && r == MathF.Floor(r), $"horse {i} runs {r} s");
        }

        // The drawn horse is the one horse that reaches the line before the track stops, 14 s after the start.
        var last = race.Frames[^1];
        Assert.InRange(last.Seconds, TrackController.TrackSeconds - 0.1, TrackController.TrackSeconds);
        Assert.All(race.Frames, f => Assert.All(Enumerable.Range(0, 10).Where(i => i != w), i => Assert.True(f.Distance[i] > 1, $"horse {i} at the line at {f.Seconds:F2} s")));
        Assert.Contains(race.Frames, f => f.Distance[w] <= 2);
        // It leads when the board stops following the race, by more than half a horse.
        Assert.True(race.WinnerLeads(last));
        float nearest = last.Distance.Where((_, i) => i != w).Min();
        Assert.True(nearest - last.Distance[w] > HorseRaceArt.RunnerW / 2f, $"the drawn horse leads by {nearest - last.Distance[w]:F0} only");
        Assert.Equal(Horse.ShownNumber(drawn), last.Board[0]);
    }

    /// <summary>
    /// Every frame the board lists the horses in the running order of the frame's positions (it ranks them on the
    /// frame before the runners' last step, so two horses closer than a frame's run may stand either way).
    /// </summary>
    [Fact]
    public void The_live_board_follows_the_running_order()
    {
        var race = Run(5, "2");
        for (int k = 1; k < race.Frames.Count; k++)
        {
            var f = race.Frames[k];
            var shown = f.Board.Select(n => int.Parse(n, CultureInfo.InvariantCulture) - 1).ToArray();
            Assert.Equal(10, shown.Distinct().Count());
            for (int rank = 1; rank < shown.Length; rank++)
            {
                float ahead = f.Distance[shown[rank - 1]], behind = f.Distance[shown[rank]];
                Assert.True(ahead <= behind + 3, $"at {f.Seconds:F2} s the board shows horse {shown[rank - 1] + 1} ({ahead:F1} from the line) above {shown[rank] + 1} ({behind:F1})");
            }
        }
    }

    /// <summary>
    /// Over many races the order of the field changes as it runs, the drawn horse does not lead from the gate, and
    /// it takes the lead for good only in the second half of the race.
    /// </summary>
    [Fact]
    public void Over_many_races_the_field_jostles_and_the_drawn_horse_comes_through_late()
    {
        const int races = 40;
        int jostled = 0, notAlwaysInFront = 0, lateLead = 0, hiddenEarly = 0;
        var leadTimes = new List<double>();
        for (int seed = 0; seed < races; seed++)
        {
            var race = Run(100 + seed, (seed % 10).ToString(CultureInfo.InvariantCulture), fps: 10);
            // The order once a second, from the first second on (at the gate they all stand level).
            var orders = race.Frames.Where(f => f.Seconds >= 1).Where((_, i) => i % 10 == 0).Select(Race.Order).ToList();
            int changes = orders.Zip(orders.Skip(1)).Count(p => !p.First.SequenceEqual(p.Second));
            if (changes >= orders.Count / 2) jostled++;
            var running = race.Frames.Where(f => f.Seconds >= 1).ToList();
            if (!running.All(race.WinnerLeads)) notAlwaysInFront++;
            if (!race.WinnerLeads(running.First(f => f.Seconds >= 3))) hiddenEarly++;
            int k = running.Count;
            while (k > 0 && race.WinnerLeads(running[k - 1])) k--;
            double leadFrom = running[Math.Min(k, running.Count - 1)].Seconds;
            leadTimes.Add(leadFrom);
            if (leadFrom >= TrackController.TrackSeconds / 2) lateLead++;
        }
        string figures = $"jostled {jostled}, not always in front {notAlwaysInFront}, hidden at 3 s {hiddenEarly}, lead for good after 7 s {lateLead} of {races}; "
            + $"lead for good from {string.Join(", ", leadTimes.Order().Select(s => s.ToString("F1", CultureInfo.InvariantCulture)))}";
        output.WriteLine(figures);
        Assert.True(jostled >= races * 9 / 10, figures);
        Assert.True(notAlwaysInFront >= races * 9 / 10, figures);
        Assert.True(hiddenEarly >= races * 9 / 10, figures);
        Assert.True(lateLead >= races * 3 / 4, figures);
    }
}

/// <summary>The real horse-race screen on its own in a headless host, its race under way.</summary>
internal static class RaceScreen
{
    /// <summary>Builds the screen, sets the round up and starts a race to <paramref name="drawn"/>; returns once the runners are off.</summary>
    public static GameRokan Start(HeadlessHost host, string drawn)
    {
        var g = host.Runtime.Build(HorseRaceScreen.Build).GetComponent<GameRokan>()!;
        using (host.Runtime.Enter()) g.Init("HR1");
        host.Frame();
        using (host.Runtime.Enter()) g.trackSection.StartRace(drawn);
        Assert.True(host.RunUntil(() => g.trackSection.raceStarted, TrackController.StartPanelSeconds + 0.5));
        return g;
    }
}
