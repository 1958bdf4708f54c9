using System.Globalization;
using System.Text.RegularExpressions;
using Lumora.LocalHall.Games;
using Xunit.Abstractions;
using Board = Lumora.Tests.EndToEnd.ClientLayout.Board;

namespace Lumora.Tests.EndToEnd;

/// <summary>
/// One short round of the flagship game played with the mouse: chips clicked onto seats, the round run by the
/// hall, the draw and the win on screen, and the hall's record of the bets matching the clicks.
/// </summary>
[Trait(TestCategory.Key, TestCategory.Window)]
[Collection(EndToEndCollection.Name)]
public sealed partial class FlagshipRoundTests(ITestOutputHelper output)
{
    /// <summary>The client's log line for a server reply.</summary>
    private const string ReplyLog = "OnExtensionResponse :cmd - ";

    /// <summary>Betting seconds of the hall's flagship rounds for this run; the client closes its own betting with 5 left.</summary>
    private const int RoundSeconds = 10;

    /// <summary>The chip rack's first two values (the rack starts on the first).</summary>
    private const int FirstChip = 10, SecondChip = 50;

    /// <summary>The seat clicked again with the second chip, so one seat's record is a sum of two chip values.</summary>
    private const int ExtraSeat = 7;

    [GeneratedRegex(@"LM1: round (\d+) drew (\d{3}) \(power spin (\d+)\), (\d+) players, (\d+) winners")]
    private static partial Regex DrawLine();

    [WindowFact]
    public void Clicked_chips_are_booked_drawn_paid_and_recorded()
    {
        using var w = HallWindow.Start(output, "round", ["--hall-round", RoundSeconds.ToString(CultureInfo.InvariantCulture)]);
        ClientFlow.LogIn(w);
        ClientFlow.EnterLobby(w);
        int beforeJoin = w.Mark();
        ClientFlow.JoinLumora(w);

        // A round already under way may leave no time to bet: play the next one from its start (the draw line of
        // the round under way, if any, comes before its reset and is not ours).
        w.WaitForOutput(l => l == ReplyLog + "reset", 3 * (RoundSeconds + 20) * 1000, beforeJoin);
        int afterReset = w.Mark();
        var betting = System.Diagnostics.Stopwatch.StartNew();
        // The first frames after the reset can outlast a click: click again unless the tray starts sliding in. Clicks
        // on a tray still sliding miss their seats, so the seats wait until seat 0 sits where its layout puts it.
        w.ClickUntil(Board.SingleTrayButton.X, Board.SingleTrayButton.Y, "the single tray sliding in", () => TraySliding(w.Grab()), 700, 4000);
        w.WaitForScreen("the single tray slid open", TrayOpen, 3000);
        long trayOpen = betting.ElapsedMilliseconds;

        // Every digit once with the first chip (so the draw's last digit is always a win), then one seat twice more.
        for (int digit = 0; digit < 10; digit++) Click(w, Board.SingleSeat(digit));
        Click(w, Board.Chip(1));
        Click(w, Board.SingleSeat(ExtraSeat));
        Click(w, Board.SingleSeat(ExtraSeat));
        output.WriteLine($"tray open at {trayOpen} ms, chips clicked at {betting.ElapsedMilliseconds} ms after the reset");
        var booked = w.WaitForScreen("chips on all ten seats", s => Enumerable.Range(0, 10).All(d => SeatBooked(s, d)), 2000);
        w.Keep(booked, "board-chips");

        var drawLine = w.WaitForHall("LM1: round", (RoundSeconds + 5) * 1000, afterReset);
        var m = DrawLine().Match(drawLine);
        Assert.True(m.Success, "the hall's draw line has another form: " + drawLine);
        long round = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        string draw = m.Groups[2].Value;
        int power = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(m.Groups[4].Value == "1" && m.Groups[5].Value == "1", $"the hall settled no bet of ours: {drawLine}\n{w.Log}");

        // The result sequence shows the win dialog 11 s after the spin starts, for 7 s.
        var dialog = w.WaitForScreen("the win dialog", WinDialogUp, 20_000);
        dialog = w.WaitForScreen("the win dialog, settled", WinDialogUp, 4000);
        w.Keep(dialog, "draw-win");

        var expected = Enumerable.Range(0, 10).ToDictionary(d => d.ToString(CultureInfo.InvariantCulture), _ => (long)FirstChip);
        expected[ExtraSeat.ToString(CultureInfo.InvariantCulture)] += 2 * SecondChip;
        var recorded = w.RecordedBets("LM1", w.DemoUser, round);
        Assert.Equal(expected.OrderBy(e => e.Key), recorded.Select(r => KeyValuePair.Create(r.Seat, r.Chips)).OrderBy(e => e.Key));
        // A single pays on the draw's last digit, at the hall's single multiplier times the power spin.
        string winner = draw[2..];
        long single = new TripleNumberOptions().Prizes[1];
        foreach (var (_, seat, chips, prize) in recorded)
            Assert.Equal(seat == winner ? chips * single * power : 0, prize);
        output.WriteLine($"round {round} drew {draw} (power spin {power}); bets as clicked: {string.Join(", ", recorded.Select(r => r.Seat + "=" + r.Chips))}");
    }

    private static void Click(HallWindow w, System.Numerics.Vector2 at) => w.Click(at.X, at.Y);

    private static bool Green(Lumora.Engine.Rendering.Color32 c) => c.G - c.R > 60 && c.G - c.B > 30;

    /// <summary>Some green seat shows on the first seat row, left of the tray buttons: the tray is on its way in.</summary>
    private static bool TraySliding(Screenshot s) =>
        s.AnyInRow(Board.TrayLeft, Board.TrayButtonsLeft - 10, Board.SingleSeat(0).Y, Green);

    /// <summary>Seat 0 (a green seat) covers both ends of its row's first cell: the tray is in place.</summary>
    private static bool TrayOpen(Screenshot s)
    {
        var seat = Board.SingleSeat(0);
        return Green(s[seat.X - 37, seat.Y]) && Green(s[seat.X + 37, seat.Y]);
    }

    /// <summary>
    /// A booked seat wears the lit face: its lower part turns light (more green in both colours; an empty seat
    /// shows about 160 green there on a green seat and 60 on a red one, a booked one about 190 and 105).
    /// </summary>
    private static bool SeatBooked(Screenshot s, int digit)
    {
        var c = s[Board.SeatFace(digit).X, Board.SeatFace(digit).Y];
        return Green(c) ? c.G > 175 : c.G > 85;
    }

    /// <summary>
    /// The win dialog's dark gold-rimmed panel lies across the wheel: points of its upper half beside the total, where
    /// the wheel's rings show red, black, green and gold sections, all show the panel's deep purple.
    /// </summary>
    private static bool WinDialogUp(Screenshot s)
    {
        float y = Board.WinDialogCentre.Y - 70;
        float[] xs = [-178, -138, -98, 102, 142, 177];
        int panel = 0;
        foreach (var dx in xs)
        {
            var c = s[Board.WinDialogCentre.X + dx, y];
            if (c.R < 70 && c.G < 50 && c.B > 55 && c.B - c.R > 25) panel++;
        }
        return panel >= 5;
    }

}
