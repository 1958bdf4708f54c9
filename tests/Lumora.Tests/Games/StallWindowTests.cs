using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Lumora.Tests.EndToEnd;
using Xunit.Abstractions;

namespace Lumora.Tests.Games;

/// <summary>
/// The real program stopped (SIGSTOP) with chips booked, across the draw and the next round's start, then continued:
/// the screen's balance is the hall's wallet again and the hall holds no bet of the player in a round the player
/// never saw. The embedded hall is stopped with it; its clock is the system's, so it wakes past the draw and the
/// next reset and sends them all at once, as a hall elsewhere would have sent them while the client slept.
/// </summary>
[Trait(TestCategory.Key, TestCategory.Window)]
[Collection(EndToEndCollection.Name)]
public sealed partial class StallWindowTests(ITestOutputHelper output)
{
    private const string ReplyLog = "OnExtensionResponse :cmd - ";
    /// <summary>Betting seconds of the hall's rounds; the result takes 20 s more, so a round is 30 s.</summary>
    private const int RoundSeconds = 10, CycleSeconds = RoundSeconds + 20;
    private static readonly TimeSpan StopFor = TimeSpan.FromSeconds(40);

    // Canvas points of the spin-to-win screen: the number button "1" (the board's first cell, 112 square at
    // (648, 166)) and the balance counter's value (200 x 40 at (852, 102)).
    private static readonly (float X, float Y) NumberOne = (648 + 56, 166 + 56);
    private const int BalanceLeft = 856, BalanceRight = 1048, BalanceTop = 104, BalanceBottom = 140;

    [GeneratedRegex(@"STW1: round (\d+) drew")]
    private static partial Regex DrawLine();

    [WindowFact]
    public void A_client_stopped_across_the_draw_and_the_next_reset_shows_the_halls_balance_and_books_nothing()
    {
        using var w = HallWindow.Start(output, "stall", ["--hall-round", RoundSeconds.ToString(CultureInfo.InvariantCulture)]);
        ClientFlow.LogIn(w);
        ClientFlow.EnterLobby(w);
        int beforeJoin = w.Mark();
        var play = ClientLayout.Lobby.PlayButton("STW1");
        w.ClickUntil(play.X, play.Y, "the join of STW1",
            () => w.HasOutput(l => l.StartsWith(HallWindow.HallPrefix, StringComparison.Ordinal) && l.Contains($"'{w.DemoUser}' joined STW1", StringComparison.Ordinal), beforeJoin),
            2000, 15_000);

        // From the start of a round: the balance as shown, then a chip booked (the balance shown drops).
        w.WaitForOutput(l => l == ReplyLog + "reset", 3 * CycleSeconds * 1000, beforeJoin);
        var before = w.WaitForScreen("the board's balance", s => Balance(s).Any(p => p.R > 200 && p.G > 200 && p.B > 200), 5000);
        var shownBefore = Balance(before);
        w.ClickUntil(NumberOne.X, NumberOne.Y, "a chip on 1", () => !Same(Balance(w.Grab()), shownBefore), 700, 4000);

        // Stopped for 40 s: past the draw (10 s), the next round's start (30 s) and that round's close.
        int stopped = w.Mark();
        Signal("STOP", w.App.Id);
        try
        {
            Thread.Sleep(StopFor);
        }
        finally
        {
            Signal("CONT", w.App.Id);
        }
        var drawn = DrawLine().Match(w.WaitForHall("STW1: round", 15_000, stopped));
        long unseen = long.Parse(drawn.Groups[1].Value, CultureInfo.InvariantCulture);
        w.WaitForOutput(l => l == ReplyLog + "reset", 15_000, stopped);
        w.WaitForOutput(l => l == ReplyLog + "bet_not_saved", 15_000, stopped);

        var after = w.WaitForScreen("the hall's balance on the board", s => Same(Balance(s), shownBefore), 10_000);
        w.Keep(after, "stall-after");
        Assert.Empty(w.RecordedBets("STW1", w.DemoUser));
        output.WriteLine($"round {unseen} was drawn while the client was stopped; the late bet was refused");
    }

    private static void Signal(string signal, int pid)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        Assert.True(kill.WaitForExit(5000) && kill.ExitCode == 0, "kill -" + signal + " failed");
    }

    private static Lumora.Engine.Rendering.Color32[] Balance(Screenshot s)
    {
        var pixels = new List<Lumora.Engine.Rendering.Color32>();
        for (int y = BalanceTop; y < BalanceBottom; y++)
            for (int x = BalanceLeft; x < BalanceRight; x++) pixels.Add(s[x, y]);
        return pixels.ToArray();
    }

    private static bool Same(Lumora.Engine.Rendering.Color32[] a, Lumora.Engine.Rendering.Color32[] b) =>
        a.Length == b.Length && a.Zip(b).All(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) <= 24);

}
