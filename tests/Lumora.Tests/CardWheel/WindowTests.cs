using System.Globalization;
using System.Text.RegularExpressions;
using Corvex;
using Lumora.LocalHall.Games;
using Lumora.Tests.EndToEnd;
using Xunit.Abstractions;

namespace Lumora.Tests.CardWheel;

/// <summary>
/// One card wheel round played with the mouse in the real window: the game joined from the lobby's PLAY button,
/// a card and a suit row clicked, the round run by the embedded hall, the drawn card on the wheel, and the hall's
/// record of the bets matching the clicks.
/// </summary>
[Trait(TestCategory.Key, TestCategory.Window)]
[Collection(EndToEndCollection.Name)]
public sealed partial class WindowTests(ITestOutputHelper output)
{
    private const string ReplyLog = "OnExtensionResponse :cmd - ";
    private const int RoundSeconds = 10;

    // Canvas points (1280 x 720, y down) of the lobby and of the card wheel screen.
    /// <summary>The PLAY button of the card wheel tile: the tile's centre on the first page, 93 below it.</summary>
    private static readonly (float X, float Y) KxPlayButton = (605 + 127.5f, 162 + 121.25f + 93.25f);
    /// <summary>The Queen of diamonds' cell ("12") and the hearts row button ("AH").</summary>
    private static readonly (float X, float Y) QueenOfDiamonds = (774 + 134 + 63, 210 + 2 * 98 + 30);
    private static readonly (float X, float Y) HeartsRow = (662 + 52, 210 + 20);
    /// <summary>Points of two cells' backgrounds clear of their card and caption: 14 in from their top-left corners.</summary>
    private static readonly (float X, float Y) QueenOfDiamondsCorner = (774 + 134 + 14, 210 + 2 * 98 + 14), JackOfHeartsCorner = (774 + 14, 210 + 14);
    /// <summary>A point of the drawn card's plate at the wheel's centre, clear of its value and suit, with or without a badge.</summary>
    private static readonly (float X, float Y) PlateCorner = (305, 372);

    [GeneratedRegex(@"KX2: round (\d+) drew (\d\d) \(power spin (\d+)\), (\d+) players, (\d+) winners")]
    private static partial Regex DrawLine();

    [WindowFact]
    public void A_card_and_a_row_clicked_in_the_window_are_booked_drawn_and_recorded()
    {
        using var w = HallWindow.Start(output, "cardwheel", ["--hall-round", RoundSeconds.ToString(CultureInfo.InvariantCulture)]);
        ClientFlow.LogIn(w);
        ClientFlow.EnterLobby(w);
        int beforeJoin = w.Mark();
        string joined = $"'{w.DemoUser}' joined KX2";
        w.ClickUntil(KxPlayButton.X, KxPlayButton.Y, "the join of KX2",
            () => w.HasOutput(l => l.StartsWith(HallWindow.HallPrefix, StringComparison.Ordinal) && l.Contains(joined, StringComparison.Ordinal), beforeJoin),
            2000, 15_000);

        // Play the next round from its start, so the clicks land while betting is open.
        w.WaitForOutput(l => l == ReplyLog + "reset", 3 * (RoundSeconds + 20) * 1000, beforeJoin);
        int afterReset = w.Mark();
        // The first frames after the reset can outlast a click: click again until the card wears its booked face.
        w.ClickUntil(QueenOfDiamonds.X, QueenOfDiamonds.Y, "the Queen of diamonds booked", () => Booked(w.Grab(), QueenOfDiamondsCorner), 700, 4000);
        w.ClickUntil(HeartsRow.X, HeartsRow.Y, "the hearts row booked", () => Booked(w.Grab(), JackOfHeartsCorner), 700, 4000);
        w.Keep(w.Grab(), "kx-board");

        var drawLine = w.WaitForHall("KX2: round", (RoundSeconds + 5) * 1000, afterReset);
        var m = DrawLine().Match(drawLine);
        Assert.True(m.Success, "the hall's draw line has another form: " + drawLine);
        long round = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        string draw = m.Groups[2].Value;
        int power = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(m.Groups[4].Value == "1", $"the hall settled no bet of ours: {drawLine}\n{w.Log}");

        // The drawn card shows on its plate 8 s after the rings start.
        var shown = w.WaitForScreen("the drawn card", s => s.Shows(PlateCorner.X, PlateCorner.Y, CardWheelArt.CardWhite, 14), 15_000);
        w.Keep(shown, "kx-draw");

        var expected = new Dictionary<string, long> { ["00"] = 10, ["10"] = 10, ["12"] = 10, ["20"] = 10 };
        var recorded = w.RecordedBets("KX2", w.DemoUser, round);
        Assert.Equal(expected.OrderBy(e => e.Key), recorded.Select(r => KeyValuePair.Create(r.Seat, r.Chips)).OrderBy(e => e.Key));
        long prize = new CardWheelOptions().CellPrize;
        foreach (var (_, seat, chips, won) in recorded)
            Assert.Equal(seat == draw ? chips * prize * power : 0, won);
        output.WriteLine($"round {round} drew {draw} (power spin {power}); bets: {string.Join(", ", recorded.Select(r => r.Seat + "=" + r.Chips))}");
    }

    /// <summary>A booked cell's face is pale green where a plain card is cream.</summary>
    private static bool Booked(Screenshot s, (float X, float Y) at)
    {
        var c = s[at.X, at.Y];
        return c.G > 235 && c.G - c.R > 10;
    }

}
