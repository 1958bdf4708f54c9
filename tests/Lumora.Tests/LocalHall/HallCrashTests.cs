using System.Diagnostics;
using Lumora.LocalHall.Records;
using Xunit.Abstractions;

namespace Lumora.Tests.LocalHall;

/// <summary>
/// The hall in a process of its own, with players betting in all five rooms, killed without warning again and again
/// at moments spread over a round (and over its own start), then started again on the same data folder: every time,
/// each player's balance adds up from the records, no round is paid twice, and the file is sound.
/// </summary>
public sealed class HallCrashTests(ITestOutputHelper output)
{
    private static readonly string[] Rooms = ["LM1", "STW1", "KX2", "AB1", "HR1"];

    // Rounds of 0.6 s to the draw: betting closes 0.15 s before it and the result shows for 0.3 s.
    private const double Round = 0.6, Close = Round / 4, Result = Round / 2, Cycle = Round + Result;

    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    /// <summary>Where a kill falls, measured from a "stop_betting": windows of the round, or the hall's own start.</summary>
    private enum Moment { Start, Stop, Draw, Settlement, Result, Betting }

    private static double DelayFor(Moment m, Random r) => m switch
    {
        Moment.Start => r.NextDouble() * 0.5,
        Moment.Stop => r.NextDouble() * (Close - 0.02),
        Moment.Draw => Close - 0.02 + r.NextDouble() * 0.03,
        Moment.Settlement => Close + 0.01 + r.NextDouble() * 0.05,
        Moment.Result => Close + 0.06 + r.NextDouble() * (Result - 0.06),
        _ => Close + Result + r.NextDouble() * (Cycle - Close - Result),
    };

    [Fact]
    public void Killed_at_any_moment_the_hall_restarts_with_every_chip_accounted_for()
    {
        const int kills = 24;
        string dir = Path.Combine(Path.GetTempPath(), "lumora-crash-" + Guid.NewGuid().ToString("N"));
        var players = Enumerable.Range(0, 30).Select(i => (Name: $"player{i:00}", Password: $"pw-{i}", Room: Rooms[i % Rooms.Length])).ToArray();
        var starts = players.ToDictionary(p => p.Name, _ => 1_000_000);
        LedgerCheck.WriteOldAccounts(dir, players.Select(p => (p.Name, p.Password, 1_000_000, false)));
        string db = Path.Combine(dir, HallRecords.FileName);
        var random = new Random(20_251_229);
        var total = Stopwatch.StartNew();
        int betsSent = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                var moment = (Moment)(k % 6);
                double delay = DelayFor(moment, random);
                if (moment == Moment.Start)
                {
                    // Killed while it opens its data folder and refunds what the last kill left undrawn.
                    using var starting = HallProcess.Launch(dir, HallArgs);
                    Thread.Sleep(TimeSpan.FromSeconds(delay));
                    starting.Kill();
                }
                else
                {
                    using var hall = StartHall(dir);
                    Check(db, starts, $"start {k}");
                    using var betting = new BettingPlayers(hall.Port, players, k);
                    TestHall.WaitUntil(() => betting.Playing == players.Length, "every player in its room", Deadline.TotalSeconds);
                    // The next "stop_betting" sets the round's clock for the kill.
                    long seen = betting.LastStopBetting;
                    TestHall.WaitUntil(() => betting.LastStopBetting != seen, "a stop_betting", Deadline.TotalSeconds);
                    long stop = betting.LastStopBetting;
                    WaitSince(stop, delay);
                    hall.Kill();
                    betsSent += betting.BetsSent;
                }
                output.WriteLine($"kill {k + 1}: {moment}, {delay * 1000:0} ms after stop_betting");
            }

            using (var hall = StartHall(dir))
            {
                Check(db, starts, "the last start");
                using (var betting = new BettingPlayers(hall.Port, players, kills))
                {
                    TestHall.WaitUntil(() => betting.Playing == players.Length, "every player in its room", Deadline.TotalSeconds);
                    long seen = betting.LastStopBetting;
                    TestHall.WaitUntil(() => betting.LastStopBetting != seen, "a stop_betting", Deadline.TotalSeconds);
                    Assert.Equal(0, hall.Stop(Deadline));
                }
                Assert.DoesNotContain(hall.Output, l => l.Contains("failed") || l.Contains("could not") || l.Contains("was not written"));
            }
            var end = Check(db, starts, "after an orderly stop");

            // The run went through the money's every path: stakes, wins and refunds of rounds a kill left undrawn.
            Assert.True(betsSent > 0);
            Assert.True(end.Bets > 0, "no bet was recorded");
            Assert.Contains(end.Players.Values, p => p.Won > 0);
            Assert.Contains(end.Players.Values, p => p.Refunded > 0);
            output.WriteLine($"{kills} kills in {total.Elapsed.TotalSeconds:0.0} s; {betsSent} bets sent, {end.Bets} bet rows, {end.Rounds} rounds");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Sleeps most of the way to <paramref name="seconds"/> after <paramref name="since"/>, then spins to it.</summary>
    private static void WaitSince(long since, double seconds)
    {
        double left;
        while ((left = seconds - Stopwatch.GetElapsedTime(since).TotalSeconds) > 0)
        {
            if (left > 0.015) Thread.Sleep(TimeSpan.FromSeconds(left - 0.01));
            else Thread.SpinWait(100);
        }
    }

    private static HallProcess StartHall(string dir) => HallProcess.Start(dir, Deadline, HallArgs);

    /// <summary>Short rounds, and room for every player's login from this one address at once.</summary>
    private static readonly string[] HallArgs =
        ["--fast-rounds", Round.ToString(System.Globalization.CultureInfo.InvariantCulture), "--checks-per-address", "64", "--password-queue", "64"];

    private static LedgerCheck Check(string db, IReadOnlyDictionary<string, int> starts, string when)
    {
        var check = LedgerCheck.Read(db);
        Assert.True(check.Faults.Count == 0, when + ": " + string.Join("; ", check.Faults));
        var unbalanced = check.Unbalanced(starts).ToList();
        Assert.True(unbalanced.Count == 0, when + ": " + string.Join("; ", unbalanced));
        return check;
    }
}
