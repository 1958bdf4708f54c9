// The local hall's admin web API over HTTP: lists, paging, report totals and refused requests.
using System.Net;
using System.Text.Json;
using Corvex;
using Lumora.LocalHall.Web;

namespace Lumora.Tests.Panels;

/// <summary>
/// Sends HTTP GET requests to the admin API of a hall shared through the class fixture, and
/// compares the JSON with the rounds the fixture knows. GetAsync returns the status with the parsed
/// body, so listings and refusals are checked the same way. Several replies also go through
/// AdminReplies, which ties the server's output to what the client's strict readers accept. The
/// test that has to write rounds starts its own web server on its own folder, so the fixture's
/// counts stay fixed for the others.
/// </summary>
public sealed class AdminApiTests(AdminHallFixture hall) : IClassFixture<AdminHallFixture>
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test; the timeout turns a
    /// hanging reply into a failure.
    /// </summary>
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };

    private static string Stamp(DateOnly day) => DayStamp.Text(day);

    /// <summary>
    /// Does not check the status, so a 400 can be examined too. A body that is not JSON throws here
    /// and fails the test.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonElement Body)> GetAsync(string pathAndQuery)
    {
        using var response = await Client.GetAsync(new Uri(hall.HttpBase, pathAndQuery));
        var text = await response.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(text);
        // The element reads from the document's memory, which is released on return; the clone
        // outlives it.
        return (response.StatusCode, doc.RootElement.Clone());
    }

    /// <summary>
    /// Keeps the order of the reply, so comparing with a list of ids checks the sorting as well.
    /// </summary>
    private static List<long> Ids(JsonElement body) => body.GetProperty("data").EnumerateArray().Select(r => r.GetProperty("gameId").GetInt64()).ToList();

    [Fact]
    public async Task The_first_page_lists_the_players_rounds_of_the_day_and_game_newest_first_with_their_sums_and_bets()
    {
        // The same stamp as both bounds selects that one day, so the range includes its last day.
        var day = Stamp(AdminHallFixture.Today);
        var (status, body) = await GetAsync($"/admin/api/gameHistory.php?username=demo&gameName=LM1&fromDate={day}&toDate={day}&offset=0");

        Assert.Equal(HttpStatusCode.OK, status);
        var expected = hall.PlayerRounds("LM1", AdminHallFixture.Today);
        // The total counts every matching round, not just the rows of this page.
        Assert.Equal(expected.Count, body.GetProperty("totalCount").GetInt32());
        var rows = body.GetProperty("data").EnumerateArray().ToList();
        Assert.Equal(AdminReplies.PageSize, rows.Count);
        // Compares position by position, so a correct set of rounds in the wrong order fails too.
        for (int i = 0; i < rows.Count; i++)
        {
            var e = expected[i];
            Assert.Equal(e.RoundId, rows[i].GetProperty("gameId").GetInt64());
            Assert.Equal(e.Played, rows[i].GetProperty("playedChips").GetInt32());
            Assert.Equal(e.Won, rows[i].GetProperty("winChips").GetInt32());
            Assert.Equal(e.PowerSpin, rows[i].GetProperty("bonusSpinVal").GetInt32());
            Assert.Equal(e.Draw, rows[i].GetProperty("luckyNo").GetString());
        }
        // The other player's chips on the same rounds are not the player's.
        var bets = rows[^1].GetProperty("bets").EnumerateArray().Select(b => (b.GetProperty("seatNo").GetString(), b.GetProperty("chips").GetInt32())).ToList();
        // The last row of a full page of 100 is expected[99]. The player put 20 on seat 45 and the
        // rest of that round's stake on seat 7, so the two bets add up to Played.
        Assert.Equal([("45", 20), ("7", expected[99].Played - 20)], bets);

        // The client reads the same reply without a complaint.
        var read = AdminReplies.ReadHistory(body.GetRawText(), HistoryKeys.BonusSpin | HistoryKeys.Bets);
        // The reader throws when a requested key is missing or has the wrong type, so getting as
        // far as the count is part of the check.
        Assert.Equal(expected.Count, read.TotalCount);
    }

    [Fact]
    public async Task Pages_stepped_by_the_page_size_reach_every_round_once_on_each_history_path()
    {
        var expected = hall.PlayerRounds("LM1", AdminHallFixture.Today).Select(r => r.RoundId).ToList();
        // playerGames.php serves two purposes: with a gameName it lists history, as here, and with
        // only a range of days it returns report totals.
        foreach (var path in new[] { "playerGames.php", "index" })
        {
            var seen = new List<long>();
            int pages = 0;
            // Runs until a page comes back empty: offsets 0, 100, 200 and 300 bring rows and 400
            // brings none.
            for (int offset = 0; ; offset += AdminReplies.PageSize)
            {
                // No days named: the hall's own day, the one the first page named.
                var (status, body) = await GetAsync($"/admin/api/{path}?username=demo&gameName=LM1&offset={offset}");
                Assert.Equal(HttpStatusCode.OK, status);
                // Set before the break, so the value checked below comes from the empty page: a
                // reply past the end must still carry the full total.
                pages = AdminReplies.PageCount(body.GetProperty("totalCount").GetInt32());
                var ids = Ids(body);
                if (ids.Count == 0) break;
                seen.AddRange(ids);
            }
            Assert.Equal(4, pages);
            // Comparing the whole sequence catches rounds that are skipped, repeated or out of
            // order at a page boundary.
            Assert.Equal(expected, seen);
        }
    }

    [Fact]
    public async Task Yesterday_another_game_and_another_player_are_listed_apart_and_unplayed_names_list_nothing()
    {
        var y = Stamp(AdminHallFixture.Yesterday);
        var (_, yesterday) = await GetAsync($"/admin/api/gameHistory.php?username=demo&gameName=LM1&fromDate={y}&toDate={y}&offset=0");
        Assert.Equal(hall.PlayerRounds("LM1", AdminHallFixture.Yesterday).Select(r => r.RoundId), Ids(yesterday));

        var t = Stamp(AdminHallFixture.Today);
        var (_, spin) = await GetAsync($"/admin/api/gameHistory.php?username=demo&gameName=STW1&fromDate={t}&toDate={t}&offset=0");
        // Newest first, so round 2 precedes round 1.
        Assert.Equal([2L, 1L], Ids(spin));

        var (_, rival) = await GetAsync($"/admin/api/gameHistory.php?username=rival&gameName=LM1&fromDate={t}&toDate={t}&offset=0");
        Assert.Equal(3, rival.GetProperty("totalCount").GetInt32());
        Assert.All(rival.GetProperty("data").EnumerateArray(), r => Assert.Equal(1000, r.GetProperty("playedChips").GetInt32()));

        // A name made to look like SQL is only a name nobody has.
        var (status, injected) = await GetAsync("/admin/api/gameHistory.php?username=" + Uri.EscapeDataString("x' OR '1'='1") + "&gameName=LM1");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(0, injected.GetProperty("totalCount").GetInt32());
    }

    [Fact]
    public async Task Report_totals_sum_the_players_drawn_rounds_of_every_game_in_the_range()
    {
        var y = Stamp(AdminHallFixture.Yesterday);
        var t = Stamp(AdminHallFixture.Today);
        // No game is named, so the sums run over all of the player's games on both days.
        var (status, body) = await GetAsync($"/admin/api/playerGames.php?username=demo&fromDate={y}&toDate={t}");

        Assert.Equal(HttpStatusCode.OK, status);
        int played = hall.Rounds.Sum(r => r.Played), won = hall.Rounds.Sum(r => r.Won);
        var totals = AdminReplies.ReadReport(body.GetRawText());
        // In order: played, won, claimed, unclaimed, points and net. All winnings count as
        // claimed, which leaves 0 unclaimed, and the net is played minus won.
        Assert.Equal(new ReportTotals(played, won, won, 0, 0, played - won), totals);

        // Narrowing the range to one day must drop yesterday's chips from the sum.
        var (_, today) = await GetAsync($"/admin/api/playerGames.php?username=demo&fromDate={t}&toDate={t}");
        Assert.Equal(hall.Rounds.Where(r => r.Day == AdminHallFixture.Today).Sum(r => r.Played), today.GetProperty("playedChips").GetInt32());
    }

    [Fact]
    public async Task The_result_list_gives_the_games_draws_of_the_day_with_their_times()
    {
        var t = Stamp(AdminHallFixture.Today);
        // The time value is required to be readable as a time, as the "yesterday" row of the
        // malformed requests shows.
        var (status, body) = await GetAsync($"/admin/api/listTodayGames.php?username=demo&game=STW1&fromDate={t}&toDate={t}&time=2025-03-05%2015:00:00.000&offset=0");

        Assert.Equal(HttpStatusCode.OK, status);
        var read = AdminReplies.ReadResults(body.GetRawText());
        Assert.Equal(2, read.TotalCount);
        var first = hall.Rounds.Single(r => r.Game == "STW1" && r.RoundId == 2);
        // Round 2 is the newer of the two draws, so it comes first; its time is text without
        // milliseconds.
        Assert.Equal(new ResultRow("2025-03-05 00:13:00", first.Draw, first.PowerSpin), read.Rows[0]);
    }

    /// <summary>
    /// Missing, empty and malformed values each have their own reason. The days go in pairs, so
    /// fromDate alone reports toDate as missing, and a number too large to hold counts as not a
    /// whole number. A repeated key is refused rather than resolved to one of its values.
    /// </summary>
    [Theory]
    [InlineData("/admin/api/gameHistory.php?gameName=LM1", "\"username\" is missing")]
    [InlineData("/admin/api/gameHistory.php?username=demo", "\"gameName\" is missing")]
    [InlineData("/admin/api/gameHistory.php?username=&gameName=LM1", "\"username\" is empty")]
    [InlineData("/admin/api/gameHistory.php?username=demo&gameName=LM1&fromDate=abc&toDate=0", "\"fromDate\" is not a whole number")]
    [InlineData("/admin/api/gameHistory.php?username=demo&gameName=LM1&fromDate=86400000", "\"toDate\" is missing")]
    [InlineData("/admin/api/gameHistory.php?username=demo&gameName=LM1&fromDate=99999999999999999999&toDate=0", "\"fromDate\" is not a whole number")]
    [InlineData("/admin/api/gameHistory.php?username=demo&gameName=LM1&offset=-100", "\"offset\" is negative")]
    [InlineData("/admin/api/gameHistory.php?username=demo&gameName=LM1&offset=1.5", "\"offset\" is not a whole number")]
    [InlineData("/admin/api/gameHistory.php?username=demo&username=rival&gameName=LM1", "\"username\" is given more than once")]
    [InlineData("/admin/api/gameHistory.php?username=de%01mo&gameName=LM1", "\"username\" holds a control character")]
    [InlineData("/admin/api/index?username=demo&gameName=LM1%27--", "\"gameName\" must be letters or digits only")]
    [InlineData("/admin/api/playerGames.php?username=demo", "\"fromDate\" is missing")]
    [InlineData("/admin/api/listTodayGames.php?username=demo&game=AB1&fromDate=0&toDate=0&time=yesterday", "\"time\" is not a time")]
    public async Task A_missing_or_malformed_value_is_answered_400_with_a_json_reason(string pathAndQuery, string reason)
    {
        var (status, body) = await GetAsync(pathAndQuery);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // Only the beginning is fixed, so the message may go on after the reason.
        Assert.StartsWith(reason, body.GetProperty("error").GetString());
    }

    [Fact]
    public async Task A_hall_that_has_recorded_nothing_answers_empty_lists_and_sees_rounds_its_rooms_write_meanwhile()
    {
        var folder = Directory.CreateTempSubdirectory("lumora-admin-empty-").FullName;
        try
        {
            // Port 0 lets the system pick a free port, which is why the address is read back from
            // the server. The zone is UTC to match the UtcNow stamps below: the request names no
            // days, so the rounds must fall on the hall's own current day.
            await using var web = await HallWebServer.StartAsync(new HallWebOptions
            {
                DataFolder = folder,
                HttpPort = 0,
                Log = _ => { },
                Endpoints = [app => app.MapAdminApiEndpoints(new AdminApiOptions { DataDirectory = folder, TimeZone = TimeZoneInfo.Utc })],
            });
            var address = new Uri(web.HttpBaseAddress!, "/admin/api/gameHistory.php?username=demo&gameName=LM1");
            // Asked before anything has been recorded: a folder without rounds gives an empty
            // list, not an error.
            var empty = AdminReplies.ReadHistory(await Client.GetStringAsync(address));
            Assert.Equal(0, empty.TotalCount);
            Assert.Empty(empty.Rows);

            // The rooms keep their records open and write while the web server reads.
            using var records = new Lumora.LocalHall.Records.HallRecords(folder);
            // The returned row identifies the round for the bets and the draw, so it has to be
            // started first.
            var row = records.StartRound("LM1", 1, 1, DateTimeOffset.UtcNow);
            records.AddBets(row, "demo", [new("3", 10)], DateTimeOffset.UtcNow);
            records.RecordDraw(row, "123", DateTimeOffset.UtcNow, [new("demo", "3", 90)]);
            var one = AdminReplies.ReadHistory(await Client.GetStringAsync(address));
            // Played 10, won 90, round 1, spin value 1, draw "123": the server that answered with
            // nothing a moment ago now sees the round without a restart.
            Assert.Equal(new HistoryRow(10, 90, 1, 1, "123"), one.Rows.Single());
        }
        finally
        {
            // The records and the web server are disposed when the try block ends, before this
            // runs, so the folder is no longer in use.
            Directory.Delete(folder, recursive: true);
        }
    }
}
