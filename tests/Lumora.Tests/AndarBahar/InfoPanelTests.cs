/*
 * Runs the information panel against a real web server on loopback, with records written to a
 * temporary folder. The fixture seeds the records once, starts the server on that folder and keeps
 * its own list of today's rounds as the expected answer. Each test gets a new headless host and
 * HTTP service, calls Open to build the scene and panel, presses buttons, and waits with
 * UntilLoaded before it reads rows. Server and panel are given the same fixed time, so both agree
 * on what today is.
 */
using System.Globalization;
using Corvex;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.UI;
using Lumora.LocalHall.Records;
using Lumora.LocalHall.Web;
using Lumora.Tests.Panels;

namespace Lumora.Tests.AndarBahar;

/// <summary>
/// A hall web server on an ephemeral loopback port whose admin web API reads records seeded through
/// <see cref="HallRecords"/>: 150 drawn "AB1" rounds today for the player and one yesterday, and a round of "LM1"
/// today that the Andar Bahar lists must not show.
/// </summary>
public sealed class AndarHallFixture : IAsyncLifetime
{
    public const string Player = "demo";
    /// <summary>
    /// More than one page of 100 rows but less than two, so the second page holds 50 and paging has
    /// to stop there.
    /// </summary>
    public const int TodayRounds = 150;
    public static readonly DateTimeOffset Now = new(2025, 3, 5, 15, 0, 0, TimeSpan.Zero);
    public static readonly DateOnly Today = DateOnly.FromDateTime(Now.UtcDateTime);
    public static readonly DateOnly Yesterday = Today.AddDays(-1);

    private readonly string _folder = Directory.CreateTempSubdirectory("lumora-ab-admin-").FullName;

    public HallWebServer Web { get; private set; } = null!;
    /// <summary>
    /// The port is known only once the server has started, so this must not be read before
    /// InitializeAsync has finished.
    /// </summary>
    public string Host => Web.HttpBaseAddress!.Authority;

    /// <summary>The player's rounds of today, newest first: round id, draw, played, won.</summary>
    public List<(long Id, string Draw, int Played, int Won)> TodayList { get; } = new();

    public async Task InitializeAsync()
    {
        // The block closes the records before the web server is started on the same folder.
        using (var records = new HallRecords(_folder))
        {
            // Id 1 gives the draw 1 x 37 % 100 = "37", which the picked-day test expects as its
            // only row.
            Round(records, "AB1", 1, new DateTimeOffset(Yesterday.ToDateTime(new TimeOnly(21, 0)), TimeSpan.Zero), yesterday: true);
            var start = new DateTimeOffset(Today.ToDateTime(new TimeOnly(1, 0)), TimeSpan.Zero);
            // Ids 2 to 151 are drawn every two minutes from 01:00 to 05:58, so all of them lie on
            // one day and before the fixed time of 15:00.
            for (int i = 0; i < TodayRounds; i++) Round(records, "AB1", 2 + i, start.AddMinutes(2 * i), yesterday: false);
            // The flag here only keeps the round out of TodayList; the round itself is dated
            // today, so the game filter and not the date has to hide it.
            Round(records, "LM1", 1, start, yesterday: true);
        }
        // Rounds were added oldest first, while the panel lists the newest first. After this the
        // list runs from id 151 down to 2.
        TodayList.Reverse();
        Web = await HallWebServer.StartAsync(new HallWebOptions
        {
            DataFolder = _folder,
            HttpPort = 0,
            Log = _ => { },
            Endpoints =
            [
                app => app.MapAdminApiEndpoints(new AdminApiOptions
                {
                    DataDirectory = _folder, TimeZone = TimeZoneInfo.Utc, Clock = new FixedClock(Now), Log = _ => { },
                }),
            ],
        });
    }

    /// <summary>
    /// Everything about a round follows from its id, so expected values can be worked out by hand.
    /// Id 3 draws "11", stakes 13 on A1 and 20 on 55, and wins 13 x 9 = 117 because 3 divides by 3;
    /// its entry is played 33, won 117. The prize is recorded as given here, not settled by the
    /// rules, and seat 55 only adds to the amount played.
    /// </summary>
    private void Round(HallRecords records, string game, long id, DateTimeOffset drawnAt, bool yesterday)
    {
        int k = (int)id;
        string draw = (k * 37 % 100).ToString("D2", CultureInfo.InvariantCulture);
        int chips = 10 + k % 5;
        bool wins = k % 3 == 0;
        var row = records.StartRound(game, id, 1, drawnAt.AddSeconds(-60));
        records.AddBets(row, Player, [new("A" + draw[0], chips), new("55", 20)], drawnAt.AddSeconds(-30));
        records.RecordDraw(row, draw, drawnAt, wins ? [new BetPrize(Player, "A" + draw[0], chips * 9)] : []);
        if (!yesterday) TodayList.Add((id, draw, chips + 20, wins ? chips * 9 : 0));
    }

    /// <summary>
    /// The server stops before its folder is deleted. A folder that cannot be removed is left
    /// behind, so that cleanup does not fail the tests.
    /// </summary>
    public async Task DisposeAsync()
    {
        await Web.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The Andar Bahar information panel against the hall's admin web API: its five tabs, both lists and paging.</summary>
public sealed class InfoPanelTests(AndarHallFixture hall) : IClassFixture<AndarHallFixture>, IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Fps = 50 });
    private readonly HttpService _http = new(new HttpSettings());
    private InfoPanelAB _panel = null!;

    /// <summary>
    /// The scene has to be loaded and run for a frame before WheelScene.Built is used. User and
    /// game type are set before the panel is built, and the API is installed before any test opens
    /// the panel, since the first press already sends a request with all of them. A user without
    /// records gives the empty lists.
    /// </summary>
    private InfoPanelAB Open(string user = AndarHallFixture.Player)
    {
        using (_host.Runtime.Enter()) WheelScene.Register(_host.Runtime);
        _host.LoadScene(WheelScene.Name);
        _host.Frame();
        using (_host.Runtime.Enter())
        {
            WheelScene.Built!.Controller.userName = user;
            WheelScene.Built.UI.gameType = UIManager.GameType.AB1;
            var o = _host.Runtime.Build(() => AndarBaharInfoScreen.Build(WheelScene.Built.Canvas, "rules", "pay"));
            // The panel's clock carries the server's fixed time; with the machine's own date it
            // would ask for a day without rounds.
            var api = new AdminWebApi(_http, new AdminApiSettings { Host = hall.Host, RequestTimeout = TimeSpan.FromSeconds(5) },
                new FixedClock(AndarHallFixture.Now));
            AdminWebApi.Install(_host.Runtime, api);
            _panel = o.GetComponent<InfoPanelAB>()!;
        }
        _host.Frame();
        return _panel;
    }

    /// <summary>
    /// Panel methods called directly need the runtime entered around them, which Click leaves to
    /// the host.
    /// </summary>
    private void Do(Action action)
    {
        using (_host.Runtime.Enter()) action();
    }

    private void Click(string below) => _host.Click(_panel.Owner.Find(below)!.Path);

    /// <summary>
    /// Waits in real time, because the replies arrive over a socket and not on the host's simulated
    /// clock. It returns at once when neither list is loading, so call it after the press that
    /// starts a load. The report tab has its own pending request, which is not covered here.
    /// </summary>
    private void UntilLoaded() =>
        Assert.True(_host.RunUntilReal(() => _panel.PendingHistory is null && _panel.PendingResult is null, TimeSpan.FromSeconds(10)), "a load did not end");

    private static string Text(SceneObject row, string name) => row.FindDescendant(name)!.GetComponent<Text>()!.Value;

    private static string Shown(long id) => AdminReplies.DisplayGameId((int)id, "AB");

    [Fact]
    public void Info_opens_on_the_history_of_AB1_and_pages_through_it_with_the_index_request()
    {
        var p = Open();
        Assert.False(p.Owner.ActiveSelf);
        Do(p.OnInfoPressed);
        Assert.True(p.Owner.ActiveSelf && p.historyTab.ActiveSelf && !p.rulesTab.ActiveSelf && !p.resultTab!.ActiveSelf);
        Assert.True(p.historyLoadingPanel!.ActiveSelf);
        // The first page is asked for through gameHistory.php, whereas turning the page goes
        // through index with an offset of 100.
        Assert.True(_host.Log.Contains("gameHistory.php?username=demo&gameName=AB1&offset=0"));
        UntilLoaded();
        _host.Frame();

        var page1 = hall.TodayList.Take(100).ToList();
        Assert.False(p.historyLoadingPanel.ActiveSelf);
        Assert.Equal(2, p.totalPages);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => i + "H"), p.HistoryRows.Select(r => r.Name));
        Assert.Equal(page1.Select(r => Shown(r.Id)), p.HistoryRows.Select(r => Text(r, "GameIdTxt")));
        var first = p.HistoryRows[0];
        // The newest round, id 151, staked 11 + 20 = 31 and won nothing, so the row reads 1, 31,
        // 0, 31. The last column is played minus won, and goes negative on a winning round such as
        // id 150.
        Assert.Equal(["1", page1[0].Played.ToString(), page1[0].Won.ToString(), (page1[0].Played - page1[0].Won).ToString()],
            [Text(first, "SNOTxt"), Text(first, "BetTxt"), Text(first, "WonTxt"), Text(first, "BalTxt")]);
        // The totals cover the 100 rows of the page, not all 150 rounds of the day.
        Assert.Equal(page1.Sum(r => r.Played).ToString(), p.totalPlayTxt!.Value);
        Assert.Equal(page1.Sum(r => r.Won).ToString(), p.totalWinTxt!.Value);
        Assert.Equal(page1.Sum(r => r.Played - r.Won).ToString(), p.totalEndpointTxt!.Value);
        Assert.False(p.hisPageControl!.decreaseBtn!.Interactable);
        Assert.True(p.hisPageControl.increaseBtn!.Interactable);

        Click("HistoryTab/PageControl/Next");
        // The pager is blocked while its request runs, and the block must be gone after the load,
        // as checked below.
        Assert.True(p.hisPageControl.blocker!.ActiveSelf);
        Assert.True(_host.Log.Contains("index?username=demo&gameName=AB1&offset=100"));
        UntilLoaded();
        Assert.Equal("2", p.hisPageControl.pageNumberTxt!.Value);
        Assert.Equal(hall.TodayList.Skip(100).Select(r => Shown(r.Id)), p.HistoryRows.Select(r => Text(r, "GameIdTxt")));
        Assert.True(p.hisPageControl.decreaseBtn.Interactable);
        Assert.False(p.hisPageControl.increaseBtn.Interactable);
        Assert.False(p.hisPageControl.blocker.ActiveSelf);

        // The result tab resets the shared page state to page 1 and lists today's draws of AB1.
        Click("Tabs/ResultBtn");
        Assert.Equal((1, 0), (p.currentpageNumber, p.currentOffset));
        Assert.True(p.resultTab.ActiveSelf && !p.historyTab.ActiveSelf);
        Assert.False(p.resultViewBtn!.Interactable);
        UntilLoaded();
        Assert.True(p.resultViewBtn.Interactable);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => i + "R"), p.ResultRows.Select(r => r.Name));
        Assert.Equal(hall.TodayList.Take(100).Select(r => r.Draw), p.ResultRows.Select(r => Text(r, "Result")));
        Assert.All(p.ResultRows, r => Assert.False(string.IsNullOrEmpty(Text(r, "Time"))));
        Assert.True(p.resPageControl!.increaseBtn!.Interactable);
        Click("ResultTab/PageControl/Next");
        UntilLoaded();
        // The 50 rows left after the first 100 also show that the old page's rows are no longer
        // counted.
        Assert.Equal(50, p.ResultRows.Count);
        Assert.True(_host.Log.Contains("2 Total pages"));
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void A_picked_day_with_one_draw_shows_one_row_with_both_pager_buttons_off()
    {
        var p = Open();
        Do(p.OnInfoPressed);
        UntilLoaded();
        Do(p.OnResultPressed);
        UntilLoaded();
        // Setting the date does not load anything by itself as far as this test relies on it; the
        // View button sends the request and also closes the calendar's pop-up child.
        Do(() => p.resultCalendar!.date = DayStamp.Text(AndarHallFixture.Yesterday));
        Click("ResultTab/ViewBtn");
        Assert.False(p.resultViewBtn!.Interactable);
        Assert.False(p.resultCalendar!.Owner.GetChild(0).ActiveSelf);
        UntilLoaded();
        Assert.Single(p.ResultRows);
        Assert.Equal("0R", p.ResultRows[0].Name);
        Assert.Equal("37", Text(p.ResultRows[0], "Result"));
        // One row makes one page, so there is nowhere to go in either direction.
        Assert.False(p.resPageControl!.increaseBtn!.Interactable);
        Assert.False(p.resPageControl.decreaseBtn!.Interactable);
        Assert.True(p.resultViewBtn.Interactable);
    }

    [Fact]
    public void An_empty_history_lists_nothing_and_the_other_tabs_show_one_page_each()
    {
        var p = Open("nobody");
        Do(p.OnInfoPressed);
        UntilLoaded();
        Assert.Empty(p.HistoryRows);
        Assert.Equal(("0", "0", "0"), (p.totalPlayTxt!.Value, p.totalWinTxt!.Value, p.totalEndpointTxt!.Value));
        Assert.False(p.hisPageControl!.increaseBtn!.Interactable);

        Click("Tabs/RulesBtn");
        Assert.True(p.rulesTab.ActiveSelf && !p.historyTab.ActiveSelf);
        Click("Tabs/PayoutBtn");
        Assert.True(p.payCheckTab!.ActiveSelf && !p.rulesTab.ActiveSelf);

        // The report tab asks for today's totals and switches the panel's report button while it waits.
        Click("Tabs/ReportBtn");
        Assert.True(p.reportTab!.ActiveSelf && !p.payCheckTab.ActiveSelf);
        var report = p.reportTab.GetComponent<Report>()!;
        // A loopback reply can land within the click's own frame; while it has not, the button stays off.
        if (report.Pending is not null) Assert.False(p.reportBtn!.Interactable);
        // UntilLoaded watches only the two lists, so the report's own request is waited for here.
        Assert.True(_host.RunUntilReal(() => report.Pending is null, TimeSpan.FromSeconds(10)));
        Assert.True(p.reportBtn!.Interactable);
        Assert.Equal("nobody", report.userName!.Value);

        // Betting closes: the panel hides with the chips sound.
        Do(p.OnCloseInfoDialog);
        Assert.False(p.Owner.ActiveSelf);
        Assert.Empty(_host.Log.Errors);
    }

    public void Dispose()
    {
        _host.Dispose();
        _http.Dispose();
    }
}
