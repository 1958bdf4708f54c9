// The client's side of the admin web API: request addresses, day stamps and the strict reply readers.
using Corvex;

namespace Lumora.Tests.Panels;

/// <summary>
/// Checks the client's half of the admin API without a server: building addresses, stamping days,
/// reading replies and turning rows into what the panels show. The address methods only return
/// text, so they are compared as strings; Get is called just for host settings that must fail
/// before anything is sent. Replies are literal JSON given to the readers, which throw
/// AdminReplyException with a reason naming the faulty key. ToGameHistory then converts a row that
/// has been read, filling the shared record differently for each game type.
/// </summary>
public sealed class AdminRepliesTests
{
    /// <summary>
    /// Pass a fixed clock when the address contains the current time, as the result list does.
    /// </summary>
    private static AdminWebApi Api(TimeProvider? clock = null) =>
        new(new HttpService(new HttpSettings()), new AdminApiSettings { Host = "hall.example:8080" }, clock);

    /// <summary>
    /// A stamp is the number of days since 1 January 1970 times 86400000: 5 March 2024 is day
    /// 19787, giving 1709596800000. Day zero is written as empty text, not "0", and earlier days
    /// are negative.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, "")]
    [InlineData(1970, 1, 2, "86400000")]
    [InlineData(2024, 3, 5, "1709596800000")]
    [InlineData(1969, 12, 31, "-86400000")]
    public void Day_stamps_are_whole_days_of_milliseconds_in_the_hash_format(int y, int m, int d, string stamp) =>
        Assert.Equal(stamp, DayStamp.Text(new DateOnly(y, m, d)));

    [Fact]
    public void Today_is_the_local_date_of_the_clock_not_the_utc_one()
    {
        // 23:30 UTC on 4 March is already 5 March in Kolkata (+05:30).
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus0530", TimeSpan.FromMinutes(330), "Plus0530", "Plus0530");
        var clock = new FixedClock(new DateTimeOffset(2024, 3, 4, 23, 30, 0, TimeSpan.Zero), zone);
        // 23:30 plus 5:30 is 05:00 on the next day, so a stamp taken from the UTC date would be
        // one day behind.
        Assert.Equal(DayStamp.Text(new DateOnly(2024, 3, 5)), DayStamp.Today(clock));
    }

    [Fact]
    public void Requests_carry_their_keys_in_order_with_values_url_encoded()
    {
        // The 10 milliseconds show the padding: they must appear as .010 in the result list's
        // time.
        var api = Api(new FixedClock(new DateTimeOffset(2024, 3, 5, 7, 8, 9, 10, TimeSpan.Zero)));
        // The single day is sent as both fromDate and toDate, with offset 0.
        Assert.Equal("http://hall.example:8080/admin/api/gameHistory.php?username=demo&gameName=LM1&fromDate=1709596800000&toDate=1709596800000&offset=0",
            api.HistoryFirstPage("demo", "LM1", "1709596800000"));
        // Later pages use another path and name no days. Unencoded, the & and = in the user name
        // would start a new key in the query.
        Assert.Equal("http://hall.example:8080/admin/api/playerGames.php?username=a%20b%26c%3D&gameName=KX2&offset=200",
            api.HistoryPage("a b&c=", "KX2", 200));
        Assert.Equal("http://hall.example:8080/admin/api/playerGames.php?username=demo&fromDate=1&toDate=2", api.ReportTotals("demo", "1", "2"));
        // The caller gives no game here; the method puts in AB1 itself.
        Assert.Equal("http://hall.example:8080/admin/api/index?username=demo&gameName=AB1&offset=100", api.AndarBaharHistoryPage("demo", 100));
        Assert.Equal("http://hall.example:8080/admin/api/listTodayGames.php?username=demo&game=AB1&fromDate=5&toDate=5&time=2024-03-05%2007%3A08%3A09.010&offset=0",
            api.ResultList("demo", "AB1", "5", 0));
        Assert.Equal("http://hall.example:8080/admin/api/gameHistory.php?username=demo&gameName=HR1", api.HorseRaceHistory("demo", "HR1"));
    }

    /// <summary>
    /// A slash or an @ would change which path or host the finished address points to. A port is
    /// allowed, as in hall.example:8080 above.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hall.example/evil?x=")]
    [InlineData("user@hall.example")]
    [InlineData("hall example")]
    public void A_host_setting_that_is_not_a_host_fails_every_request_at_once(string host)
    {
        var api = new AdminWebApi(new HttpService(new HttpSettings()), new AdminApiSettings { Host = host });
        // The request is already finished when it is returned, with no waiting, and the failure is
        // reported through it rather than thrown.
        using var get = api.Get(api.HistoryPage("demo", "LM1", 0));
        Assert.True(get.IsDone);
        Assert.False(get.Succeeded);
    }

    /// <summary>
    /// The mark goes in at half the number of digits, rounded down: 7 digits split after 3, 5 after
    /// 2, and a single digit has the mark in front. GameKX has no mark, so its id stays plain.
    /// </summary>
    [Theory]
    [InlineData(1234567, UIManager.GameType.LUMORA, "123LM4567")]
    [InlineData(123456, UIManager.GameType.LUMORA, "123LM456")]
    [InlineData(12345, UIManager.GameType.GameS2W, "12SW345")]
    [InlineData(7, UIManager.GameType.AB1, "AB7")]
    [InlineData(4321, UIManager.GameType.ROKAN, "43RK21")]
    [InlineData(98765, UIManager.GameType.GameKX, "98765")]
    public void Display_game_ids_carry_the_games_mark_at_their_middle(int id, UIManager.GameType type, string shown) =>
        Assert.Equal(shown, AdminReplies.DisplayGameId(id, type));

    /// <summary>
    /// Rounds up: 101 rounds need 2 pages. The int.MaxValue row guards against adding 99 before
    /// dividing, which would overflow an int; negative totals give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(1, 1)]
    [InlineData(100, 1)]
    [InlineData(101, 2)]
    [InlineData(350, 4)]
    [InlineData(int.MaxValue, 21474837)]
    public void The_page_count_divides_by_the_same_page_size_the_offset_steps_by(int total, int pages) =>
        Assert.Equal(pages, AdminReplies.PageCount(total));

    /// <summary>
    /// A value of 1 shows only the K; other values, 0 included, put their number before it.
    /// </summary>
    [Theory]
    [InlineData(1, "K")]
    [InlineData(3, "3K")]
    [InlineData(0, "0K")]
    public void Power_spin_labels(int value, string label) => Assert.Equal(label, AdminReplies.BonusLabel(value));

    /// <summary>
    /// Types are not converted: a quoted "1" is no number and a numeric luckyNo is no text.
    /// 3000000000 is whole but exceeds int.MaxValue (2147483647), so it is refused with the same
    /// reason as 1.5.
    /// </summary>
    [Theory]
    [InlineData("", "the reply is empty")]
    [InlineData("<html>busy</html>", "the reply is not JSON")]
    [InlineData("[1,2]", "the reply is not a JSON object")]
    [InlineData("{\"data\":[]}", "\"totalCount\" is missing")]
    [InlineData("{\"totalCount\":1}", "\"data\" is missing")]
    [InlineData("{\"totalCount\":\"1\",\"data\":[]}", "\"totalCount\" is not a whole number")]
    [InlineData("{\"totalCount\":1.5,\"data\":[]}", "\"totalCount\" is not a whole number")]
    [InlineData("{\"totalCount\":3000000000,\"data\":[]}", "\"totalCount\" is not a whole number")]
    [InlineData("{\"totalCount\":1,\"data\":{}}", "\"data\" is not an array")]
    [InlineData("{\"totalCount\":1,\"data\":[{\"playedChips\":1,\"winChips\":0,\"gameId\":5,\"bonusSpinVal\":1}]}", "\"luckyNo\" is missing")]
    [InlineData("{\"totalCount\":1,\"data\":[{\"playedChips\":1,\"winChips\":0,\"gameId\":5,\"bonusSpinVal\":1,\"luckyNo\":345}]}", "\"luckyNo\" is not a text")]
    public void An_unreadable_history_reply_names_what_is_wrong(string text, string reason)
    {
        var e = Assert.Throws<AdminReplyException>(() => AdminReplies.ReadHistory(text));
        Assert.StartsWith(reason, e.Message);
    }

    [Fact]
    public void Deeply_nested_replies_are_refused_rather_than_followed()
    {
        // The brackets balance, so the text is well-formed; it must still end in the same
        // exception as other bad replies, which callers already have to handle.
        var text = "{\"totalCount\":0,\"data\":[" + new string('[', 200) + new string(']', 200) + "]}";
        Assert.Throws<AdminReplyException>(() => AdminReplies.ReadHistory(text));
    }

    [Fact]
    public void Horse_race_rows_read_their_bets_and_group_bets_and_the_andar_bahar_panel_skips_the_power_spin()
    {
        const string text = """
            {"totalCount":1,"data":[{"playedChips":30,"winChips":90,"gameId":12,"bonusSpinVal":2,"luckyNo":"3","startChips":5,
             "bets":[{"seatNo":"3","chips":10,"prize":90},{"seatNo":"12","chips":20,"prize":0}],
             "groupBets":[{"group":"G1","seatNo":"3","chips":5,"prize":12.5},{"group":"G2","seatNo":"4","chips":5,"prize":7}]}]}
            """;
        // The flags ask for the spin value and the bets. The group bets are read although no flag
        // names them, and the unknown startChips key is ignored.
        var row = AdminReplies.ReadHistory(text, HistoryKeys.BonusSpin | HistoryKeys.Bets).Rows.Single();
        Assert.Equal(2, row.BonusSpinVal);
        Assert.Equal(["3", "12"], row.Bets!.Select(b => b.seatNo));
        Assert.Equal([12.5, 7.0], row.GroupBets!.Select(g => g.prize));

        // With HistoryKeys.None the missing bonusSpinVal is accepted; a plain ReadHistory call
        // expects it.
        var ab = AdminReplies.ReadHistory("{\"totalCount\":1,\"data\":[{\"playedChips\":1,\"winChips\":0,\"gameId\":7,\"luckyNo\":\"A3\"}]}", HistoryKeys.None);
        Assert.Equal("A3", ab.Rows.Single().LuckyNo);
    }

    [Fact]
    public void Each_panel_fills_the_shared_record_its_own_way()
    {
        // Seat numbers of one to four digits, deliberately unsorted, to show how the race panel
        // divides them by length.
        var bets = new List<Bets> { new("105", 5, 0), new("3", 10, 90), new("1234", 1, 0), new("12", 20, 0), new("1", 4, 0) };
        var row = new HistoryRow(39, 90, 4321, 2, "3", bets, [new GroupBets("G", "3", 5, 1.5)]);

        var race = AdminReplies.ToGameHistory(row, UIManager.GameType.ROKAN);
        // BetS takes one-digit seats in sorted order, BetD two-digit and BetT three-digit ones;
        // "1234" ends up in none of them.
        Assert.Equal(["1", "3"], race.BetS.Select(b => b.seatNo));
        Assert.Equal(["12"], race.BetD.Select(b => b.seatNo));
        Assert.Equal(["105"], race.BetT.Select(b => b.seatNo));
        Assert.Single(race.groupBets);
        Assert.Equal(("43RK21", 2), (race.gameId, race.bonusSpinVal));

        var ab = AdminReplies.ToGameHistory(row with { GameId = 7 }, UIManager.GameType.AB1);
        // For this game bonusSpinVal carries played minus won, here -51, instead of the row's spin
        // value of 2, and the bets are left out.
        Assert.Equal(("AB7", 39 - 90), (ab.gameId, ab.bonusSpinVal));
        Assert.Empty(ab.BetS);

        // The wheel keeps the real spin value but leaves the seat lists empty, even though the row
        // has a three-digit seat.
        var wheel = AdminReplies.ToGameHistory(row, UIManager.GameType.GameS2W);
        Assert.Equal(("43SW21", 2), (wheel.gameId, wheel.bonusSpinVal));
        Assert.Empty(wheel.BetT);
    }

    [Fact]
    public void Report_and_result_replies_read_every_key()
    {
        var totals = AdminReplies.ReadReport("{\"playedChips\":2000,\"winChips\":800,\"claimedChips\":500,\"unClaimedChips\":300,\"stokezPoints\":40,\"ntp\":300}");
        Assert.Equal(new ReportTotals(2000, 800, 500, 300, 40, 300), totals);
        // Missing totals are refused rather than read as 0, which would look like a real report.
        Assert.Throws<AdminReplyException>(() => AdminReplies.ReadReport("{\"playedChips\":2000,\"winChips\":800}"));

        var results = AdminReplies.ReadResults("{\"totalCount\":1,\"data\":[{\"spinTime\":\"t\",\"luckyNo\":\"42\",\"bonusSpinVal\":1}]}");
        Assert.Equal(new ResultRow("t", "42", 1), results.Rows.Single());
    }
}
