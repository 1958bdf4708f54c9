using System.Globalization;
using Corvex;
using Lumora.LocalHall;
using Lumora.LocalHall.Records;
using Lumora.LocalHall.Web;
using Xunit.Abstractions;
using Info = Lumora.Tests.EndToEnd.ClientLayout.Info;

namespace Lumora.Tests.EndToEnd;

/// <summary>
/// The information panel opened from the flagship board's INFO button over the game: the player's rounds of the
/// day from the admin web API, then the report tab with the day's totals. The hall's record starts with three
/// played rounds of today, written through the hall's own record store before the program starts.
/// </summary>
[Trait(TestCategory.Key, TestCategory.Window)]
[Collection(EndToEndCollection.Name)]
public sealed class InfoPanelTests(ITestOutputHelper output)
{
    /// <summary>Today's rounds: number, draw, and the demo player's seats with chips and prizes.</summary>
    private static readonly (long Round, string Draw, (string Seat, int Chips, long Prize)[] Bets)[] Played =
    [
        (1, "123", [("3", 100, 900), ("7", 50, 0)]),
        (2, "456", [("56", 10, 900)]),
        (3, "789", [("1", 200, 0)]),
    ];

    [WindowFact]
    public void Info_button_opens_the_panel_with_history_and_report()
    {
        string user = new HallOptions().DemoUserName;
        using var w = HallWindow.Start(output, "info", seed: data => SeedRecords(Path.Combine(data, "hall"), user));
        ClientFlow.LogIn(w);
        ClientFlow.EnterLobby(w);
        ClientFlow.JoinLumora(w);
        w.WaitForOutput(l => l == LoginController.LogRoomName + "LM1", 10_000);

        // The board is up once its INFO button shows; the panel loads the day's rounds when it opens.
        int beforeInfo = w.Mark();
        w.ClickUntil(Info.InfoButton.X, Info.InfoButton.Y, "the information panel",
            () => w.HasOutput(l => l == InfoPanel.CountLogPrefix + Played.Length.ToString(CultureInfo.InvariantCulture), beforeInfo), 1500, 20_000);
        var history = w.WaitForScreen("the history rows", s => Info.RowShown(s, 0) && Info.RowShown(s, Played.Length - 1) && !Info.RowShown(s, Played.Length),
            ClientFlow.ScreenDeadlineMs);
        w.Keep(history, "info-history");

        int beforeReport = w.Mark();
        w.ClickUntil(Info.ReportTab.X, Info.ReportTab.Y, "the report's reply",
            () => w.HasOutput(l => l.Contains(AdminApiEndpoints.PlayerGamesPath, StringComparison.Ordinal) && l.Contains("fromDate", StringComparison.Ordinal), beforeReport),
            1500, 20_000);
        var report = w.WaitForScreen("the report totals", Info.TotalsShown, ClientFlow.ScreenDeadlineMs);
        w.Keep(report, "info-report");
        Assert.DoesNotContain(w.Log.Split('\n'), l => l.Contains(AdminLoad.ErrorPrefix, StringComparison.Ordinal));
    }

    private static void SeedRecords(string hallData, string user)
    {
        using var records = new HallRecords(hallData);
        var now = DateTimeOffset.UtcNow;
        foreach (var (round, draw, bets) in Played)
        {
            var at = now.AddSeconds(-60 + round * 10);
            long row = records.StartRound("LM1", round, 1, at);
            records.AddBets(row, user, bets.Select(b => KeyValuePair.Create(b.Seat, b.Chips)), at.AddSeconds(2));
            records.RecordDraw(row, draw, at.AddSeconds(5), bets.Where(b => b.Prize > 0).Select(b => new BetPrize(user, b.Seat, b.Prize)));
        }
    }
}
