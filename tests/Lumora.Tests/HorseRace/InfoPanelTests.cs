using Corvex;
using Lumora.Engine.UI;
using Lumora.LocalHall.Web;
using Lumora.Tests.Panels;
using static Lumora.Tests.HorseRace.HorseRig;

namespace Lumora.Tests.HorseRace;

/// <summary>The horse-race information panel against the real hall's admin web API, after rounds played in the room.</summary>
public sealed class InfoPanelTests
{
    private const string Panel = "InfoPanel/";

    [Fact]
    public void The_history_page_lists_the_rooms_rounds_from_the_admin_web_api_and_the_panel_returns_to_rules()
    {
        using var rig = Join(draws: [3]);
        var g = rig.G;

        // One round played in the window: 100 on horse 3, 100 on horse 5; horse 3 wins 900.
        rig.Click(Chips + "Chip100");
        rig.Click(Horses + "3");
        rig.Click(Horses + "5");
        rig.ClientAdvance(25.1);
        rig.HallAdvance(27);
        Assert.True(rig.Until(() => rig.WalletBalance == 1800), "no bet");
        rig.HallAdvance(3);
        Assert.True(rig.Until(() => rig.Controller.balance == 2700), "no lucky");
        Assert.True(rig.ClientUntil(() => g.gameState == GameState.SHOWING_RESULT, 25));

        // Two more rounds of the player in the records, so the list has three rows.
        var records = rig.HallGame.Records!;
        var now = rig.Clock.GetUtcNow();
        for (int k = 0; k < 2; k++)
        {
            var round = records.StartRound("HR1", 10 + k, 1, now.AddMinutes(k + 1));
            records.AddBets(round, rig.Player, [new("1", 40 + k)], now.AddMinutes(k + 1));
            records.RecordDraw(round, "8", now.AddMinutes(k + 1.5), []);
        }

        // Started and stopped on the test's thread: the rig's scene is found through the thread that runs it.
        using var stopWeb = Stopper.Start(rig.Hall.Options.DataDirectory, now.AddMinutes(5));
        var web = stopWeb.Web;
        var http = new HttpService(new HttpSettings());
        AdminWebApi.Install(rig.Host.Runtime, new AdminWebApi(http,
            new AdminApiSettings { Host = web.HttpBaseAddress!.Authority, RequestTimeout = TimeSpan.FromSeconds(5) }, new FixedClock(now)));

        // INFO opens the panel on its rules page.
        var info = g.infoPanel;
        rig.Click(Info);
        Assert.True(info.Owner.ActiveSelf);
        Assert.True(info.rulesPanel!.ActiveSelf);
        Assert.False(info.historyPanel!.ActiveSelf);
        Assert.Same(info.enableBtnBg, info.rulesBtn!.GetComponent<Image>()!.Sprite);

        rig.Click(Panel + "HistoryBtn");
        Assert.True(info.historyPanel.ActiveSelf);
        Assert.True(info.historyloadingpanel!.ActiveSelf);
        Assert.True(rig.Until(() => info.Pending == null), "the history request did not end");
        string stamp = DayStamp.Today(new FixedClock(now));
        Assert.True(rig.Host.Log.Contains(stamp + " " + stamp));
        Assert.True(rig.Host.Log.Contains("gameHistory.php?username=" + rig.Player + "&gameName=HR1"));
        Assert.True(rig.Host.Log.Contains("count: 3"));
        Assert.False(info.historyloadingpanel.ActiveSelf);

        var rows = info.Content!.Children.ToList();
        Assert.Equal(["0H", "1H", "2H"], rows.Select(r => r.Name));
        float h = rows[0].Transform.SizeDelta.Y;
        Assert.Equal([0f, h + 10, 2 * h + 20], rows.Select(r => r.Transform.AnchoredPosition.Y));
        Assert.Equal(3 * (h + 10), info.Content.Transform.SizeDelta.Y);
        var played = rig.Controller.gameHistory.Single(r => r.winChips == 900);
        Assert.Equal(["3", "5"], played.BetS.Select(b => b.seatNo));
        var item = rows.Select(r => r.GetComponent<HistoryItem_RK>()!).Single(i => i.winTxt!.Value == "900");
        Assert.Equal("200", item.playTxt!.Value);
        Assert.Equal("RK1", item.gameIDTxt!.Value);
        Assert.Equal("1", rows[0].GetComponent<HistoryItem_RK>()!.sNoTxt!.Value);
        Assert.Equal("281", info.playTotalT!.Value);
        Assert.Equal("900", info.wonTotalT!.Value);
        Assert.Equal("-619", info.endPTotalT!.Value);

        // The report page carries the shared report: its view button asks for the pickers' days (today).
        rig.Click(Panel + "ReportBtn");
        Assert.True(info.reportPanel!.ActiveSelf);
        Assert.False(info.historyPanel.ActiveSelf);
        var report = info.reportPanel.GetComponent<Report>()!;
        rig.Click(Panel + "ReportPanel/ViewBtn");
        Assert.True(rig.Until(() => report.Pending == null && report.bet!.Value.Length > 0), "the report request did not end");
        Assert.Equal("281.00", report.bet!.Value);
        Assert.Equal("900.00", report.win!.Value);

        // Closing plays the chip sound and leaves the rules page chosen for the next opening.
        int chipsBefore = rig.Sounds.Count(s => s == "chip");
        rig.Click(Panel + "CloseBtn");
        Assert.False(info.Owner.ActiveSelf);
        Assert.True(rig.Sounds.Count(s => s == "chip") > chipsBefore);
        rig.Click(Info);
        Assert.True(info.rulesPanel.ActiveSelf);
        Assert.False(info.historyPanel.ActiveSelf);

        // A load that fails keeps the rows and the loading overlay, with an error line.
        stopWeb.Dispose();
        rig.Click(Panel + "HistoryBtn");
        Assert.True(rig.Until(() => info.Pending == null), "the failed request did not end");
        Assert.True(info.historyloadingpanel.ActiveSelf);
        Assert.Equal(3, info.Content.ChildCount);
        Assert.Contains(rig.Host.Log.Errors, l => l.StartsWith(AdminLoad.ErrorPrefix, StringComparison.Ordinal));
    }

    /// <summary>The hall's admin web API on an ephemeral port over a data folder, with the hall's clock fixed.</summary>
    private sealed class Stopper(HallWebServer web) : IDisposable
    {
        private bool _done;

        public HallWebServer Web => web;

        public static Stopper Start(string dataFolder, DateTimeOffset hallNow) => new(HallWebServer.StartAsync(new HallWebOptions
        {
            DataFolder = dataFolder,
            HttpPort = 0,
            Log = _ => { },
            Endpoints =
            [
                app => app.MapAdminApiEndpoints(new AdminApiOptions
                {
                    DataDirectory = dataFolder,
                    TimeZone = TimeZoneInfo.Utc,
                    Clock = new FixedClock(hallNow),
                }),
            ],
        }).GetAwaiter().GetResult());

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
