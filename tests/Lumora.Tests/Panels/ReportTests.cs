// The report tab: today's and a picked range's totals from the hall, the derived figures and the sale report.
using Corvex;

namespace Lumora.Tests.Panels;

/// <summary>
/// The injected hall serves the first test, whose expected totals are summed from its rounds. The
/// other tests put a scripted peer behind the same panel, so that they can choose the figures in
/// the reply.
/// </summary>
public sealed class ReportTests(AdminHallFixture hall) : IClassFixture<AdminHallFixture>
{
    /// <summary>A peer answering history requests with an empty list and report requests with <paramref name="report"/>.</summary>
    private static ScriptedHttpPeer ReportPeer(Func<string> report) => new(target => target.Contains("gameName=", StringComparison.Ordinal)
        ? StubReply.Json("{\"totalCount\":0,\"data\":[]}")
        : StubReply.Json(report()));

    /// <summary>
    /// Two decimals whatever the machine's culture, so 40 gives "40.00", the form in which the tab
    /// shows its totals.
    /// </summary>
    private static string F(double v) => v.ToString("F", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_report_tab_shows_todays_totals_and_a_picked_range_reaches_the_request()
    {
        using var rig = PanelRig.Start(hall.HttpBase.Authority);
        rig.OpenAndLoad();
        var report = rig.Report;

        rig.Click("Tabs/ReportBtn");
        Assert.True(rig.Panel.reportTab!.ActiveSelf);
        // The click has just started a request. These checks must come before UntilReportLoaded,
        // because both buttons are enabled again once the reply has been read.
        Assert.False(rig.Interactable(report.reportViewBtn), "the view button waits for the reply");
        Assert.False(rig.Interactable(rig.Panel.reportBtn));
        rig.UntilReportLoaded();
        var today = hall.Rounds.Where(r => r.Day == AdminHallFixture.Today).ToList();
        Assert.Equal(F(today.Sum(r => r.Played)), report.bet!.Value);
        Assert.Equal(F(today.Sum(r => r.Won)), report.win!.Value);
        Assert.Equal(AdminHallFixture.Player, report.userName!.Value);
        Assert.True(rig.Interactable(report.reportViewBtn));
        Assert.True(rig.Interactable(rig.Panel.reportBtn));

        // From yesterday (picked in the grid) to today (the picker's own day).
        rig.Click("ReportTab/FromDate");
        Assert.True(report.gameHistory0!._calendarPanel!.ActiveSelf);
        // Single throws unless exactly one active cell carries yesterday's day number, so a grid
        // that also showed that number for a neighbouring month would fail here.
        var cell = report.gameHistory0._dateItems.Single(c => c.ActiveSelf && c.GetComponentInChildren<Lumora.Engine.UI.Text>()!.Value
            == AdminHallFixture.Yesterday.Day.ToString());
        rig.Host.Click(cell.Path);
        Assert.False(report.gameHistory0._calendarPanel.ActiveSelf);
        Assert.Equal(DayStamp.DayMonthYear(AdminHallFixture.Yesterday), rig.TextAt("ReportTab/FromDate/Text"));

        rig.Click("ReportTab/ViewBtn");
        rig.UntilReportLoaded();
        // The request writes its days with DayStamp.Text, while the label on the tab uses
        // DayStamp.DayMonthYear, so the two forms are checked separately.
        var fromTo = "fromDate=" + DayStamp.Text(AdminHallFixture.Yesterday) + "&toDate=" + DayStamp.Text(AdminHallFixture.Today);
        Assert.True(rig.Host.Log.Contains(fromTo));
        // The sum has no day filter: the range from yesterday to today is expected to cover all
        // the rounds of the hall.
        Assert.Equal(F(hall.Rounds.Sum(r => r.Played)), report.bet.Value);

        // The picked day is still the one asked for after the tab was left and shown again.
        rig.Click("Tabs/RulesBtn");
        rig.Click("Tabs/ReportBtn");
        rig.UntilReportLoaded();
        // Without this the line logged by the first ranged request would satisfy the check below,
        // even if the second request had gone back to today.
        rig.Host.Log.Clear();
        rig.Click("ReportTab/ViewBtn");
        rig.UntilReportLoaded();
        Assert.True(rig.Host.Log.Contains(fromTo));
        Assert.Equal(DayStamp.DayMonthYear(AdminHallFixture.Yesterday), rig.TextAt("ReportTab/FromDate/Text"));
        Assert.Empty(rig.Host.Log.Errors);
    }

    /// <summary>
    /// First row: 2000 - 500 = 1500 and 300 * 100 / 2000 = 15. The won figure of 800 differs from
    /// the claimed one, so subtracting the wrong field would give 1200. With nothing played the
    /// percentage is a floating-point division by zero: 0 / 0 shows "NaN" and 5 / 0 shows
    /// "Infinity", and neither may throw or log an error.
    /// </summary>
    [Theory]
    [InlineData(2000, 800, 500, 300, "1500.00", "15.00")]
    [InlineData(0, 0, 0, 0, "0.00", "NaN")]
    [InlineData(0, 0, 0, 5, "0.00", "Infinity")]
    public void End_points_are_played_minus_claimed_and_ntp_per_cent_is_ntp_over_played(int played, int won, int claimed, int ntp,
        string end, string percent)
    {
        using var peer = ReportPeer(() =>
            $"{{\"playedChips\":{played},\"winChips\":{won},\"claimedChips\":{claimed},\"unClaimedChips\":0,\"stokezPoints\":12,\"ntp\":{ntp}}}");
        using var rig = PanelRig.Start(peer.Host);
        rig.OpenAndLoad();
        rig.Click("Tabs/ReportBtn");
        rig.UntilReportLoaded();

        Assert.Equal(end, rig.Report.endPoint!.Value);
        Assert.Equal(percent, rig.Report.ntpPer!.Value);
        Assert.Equal("12.00", rig.Report.commi!.Value);
        Assert.Empty(rig.Host.Log.Errors);
    }

    [Fact]
    public void The_sale_report_lists_the_days_and_the_totals_in_the_general_number_format()
    {
        using var peer = ReportPeer(() =>
            "{\"playedChips\":1500,\"winChips\":12,\"claimedChips\":12,\"unClaimedChips\":0,\"stokezPoints\":3,\"ntp\":1485}");
        using var rig = PanelRig.Start(peer.Host);
        rig.OpenAndLoad();
        rig.Click("Tabs/ReportBtn");
        rig.UntilReportLoaded();
        rig.Click("ReportTab/PrintBtn");

        // No day was picked, so both dates are today's. The whole text is compared, including the
        // leading spaces and the last line break, and the figures have no decimals: 1500 here,
        // where the tab's own fields would show "1500.00".
        var day = DayStamp.DayMonthYear(AdminHallFixture.Today);
        Assert.Equal("      RETAILER SALE REPORT\nRetailer Name : demo\nFrom Date : " + day + "\nTo Date : " + day
            + "\nSale Point : 1500\nWin Point : 12\nClaim Point : 12\nCommi Point : 3\nNTP Point : 1485\n", rig.Report.reportData);
    }

    [Fact]
    public void A_failed_report_logs_an_error_keeps_the_totals_and_gives_the_buttons_back()
    {
        // The peer's lambda captures this variable and reads it at each report request, so
        // assigning it changes the next reply without a new peer. History requests are answered
        // before it is consulted.
        var mode = "good";
        using var peer = ReportPeer(() => mode == "good"
            ? "{\"playedChips\":40,\"winChips\":0,\"claimedChips\":0,\"unClaimedChips\":0,\"stokezPoints\":0,\"ntp\":40}"
            : "{\"playedChips\":\"lots\"}");
        using var rig = PanelRig.Start(peer.Host);
        rig.OpenAndLoad();
        rig.Click("Tabs/ReportBtn");
        rig.UntilReportLoaded();
        // Switched only after the good reply has been read, so that there is a total of 40 on the
        // tab to be kept.
        mode = "bad";

        rig.Click("ReportTab/ViewBtn");
        rig.UntilReportLoaded();

        // The bad reply is valid JSON with a text where a number belongs, so the failure comes
        // from reading the field and not from parsing the reply.
        Assert.Contains(rig.Host.Log.Errors, e => e.Contains("\"playedChips\" is not a whole number", StringComparison.Ordinal));
        Assert.Equal("40.00", rig.Report.bet!.Value);
        Assert.True(rig.Interactable(rig.Report.reportViewBtn));
        Assert.True(rig.Interactable(rig.Panel.reportBtn));
    }
}
