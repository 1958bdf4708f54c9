// The report tab's date picker: month grids, month and year steps, picking, showing and resetting.
using System.Globalization;
using Corvex;
using Lumora.Engine.UI;

namespace Lumora.Tests.Panels;

/// <summary>
/// Drives the report tab's day picker inside a built panel and checks its month grid, its month and
/// year steps, and the stamp and label a pick leaves behind. Rig puts the panel's clock on a chosen
/// day, so each case decides what today is. It must show the report tab before a test reads a
/// picker, because the pickers are built then. Shown turns the cells into a list of strings that
/// can be compared with a month worked out by the test.
/// </summary>
public sealed class CalendarTests
{
    /// <summary>A rig (no hall) with its clock on <paramref name="today"/> and the report tab shown, so its pickers are built.</summary>
    private static PanelRig Rig(DateOnly today, int hour = 13)
    {
        // The host is a port that refuses connections, so no hall data takes part. The zero offset
        // makes the clock read 13:45 UTC unless an hour is passed.
        var rig = PanelRig.Start("127.0.0.1:" + RefusingPort.Shared.Port,
            now: new DateTimeOffset(today.ToDateTime(new TimeOnly(hour, 45)), TimeSpan.Zero));
        rig.Do(() => rig.PanelObject.SetActive(true));
        rig.Host.Frame();
        rig.Do(rig.Panel.OnReportPressed);
        rig.Host.Frame();
        return rig;
    }

    /// <summary>
    /// A hidden cell counts as an empty string whatever text it holds, so the list keeps one entry
    /// per cell and positions can be compared.
    /// </summary>
    private static List<string> Shown(CalendarController picker) =>
        picker._dateItems.Select(c => c.ActiveSelf ? c.GetComponentInChildren<Text>(includeInactive: true)!.Value : "").ToList();

    [Theory]
    [InlineData(2024, 9, 0, 30)]  // starts on a Sunday
    [InlineData(2025, 3, 6, 31)]  // starts on a Saturday: cells 6 to 36
    [InlineData(2024, 2, 4, 29)]  // leap February, a Thursday
    [InlineData(2023, 2, 3, 28)]
    [InlineData(2026, 2, 0, 28)]  // exactly four rows
    public void The_grid_starts_on_the_weekday_of_the_first_and_shows_each_day_of_the_month(int year, int month, int blanks, int days)
    {
        using var rig = Rig(new DateOnly(year, month, 15));
        var picker = rig.Report.gameHistory0!;

        Assert.Equal(CalendarController.CellCount, picker._dateItems.Count);
        // Leading blanks, days and trailing blanks add up to CellCount. February 2024 has 4
        // blanks, so day 1 is in cell 4 and day 29 in cell 32.
        var expected = Enumerable.Repeat("", blanks)
            .Concat(Enumerable.Range(1, days).Select(d => d.ToString(CultureInfo.InvariantCulture)))
            .Concat(Enumerable.Repeat("", CalendarController.CellCount - blanks - days));
        Assert.Equal(expected, Shown(picker));
        Assert.Equal([year.ToString(), month.ToString()], [picker._yearNumText!.Value, picker._monthNumText!.Value]);
        // Cell k sits in column k mod 7 and row k div 7, 50 pixels apart.
        var origin = picker._dateItems[0].Transform.AnchoredPosition;
        // 38 = 5 * 7 + 3, so this cell is in column 3 of row 5, at (150, 250) from cell 0.
        Assert.Equal(origin + new System.Numerics.Vector2(3 * 50, 5 * 50), picker._dateItems[38].Transform.AnchoredPosition);
        // Object names count from one, list positions from zero.
        Assert.Equal("Item38", picker._dateItems[37].Name);
    }

    /// <summary>
    /// Each start day is missing from the month stepped to: 31 January 2025 plus one month lands on
    /// 28 February.
    /// </summary>
    [Theory]
    [InlineData(2025, 1, 31, "MonthNext", 2025, 2, 28)]
    [InlineData(2024, 3, 31, "MonthPrev", 2024, 2, 29)]
    [InlineData(2024, 2, 29, "YearNext", 2025, 2, 28)]
    [InlineData(2024, 2, 29, "YearPrev", 2023, 2, 28)]
    public void Month_and_year_steps_clamp_the_day_to_the_new_months_end(int y, int m, int d, string step, int ey, int em, int ed)
    {
        using var rig = Rig(new DateOnly(y, m, d));
        var picker = rig.Report.gameHistory0!;
        rig.Do(() => picker.ShowCalendar(picker._target));

        rig.Click("ReportTab/FromCalendar/CalendarPanel/" + step);

        Assert.Equal(new DateTime(ey, em, ed), picker._dateTime.Date);
        Assert.Equal([ey.ToString(), em.ToString()], [picker._yearNumText!.Value, picker._monthNumText!.Value]);
        // Each expected day is also the last of its month, so the last filled cell must show it. A
        // grid still drawn for the old month would end on another number.
        Assert.Equal(ed.ToString(), Shown(picker).Last(s => s.Length > 0));
    }

    [Fact]
    public void Picking_a_day_sets_its_stamp_and_label_which_survive_hiding_and_reset_goes_back_to_today()
    {
        using var rig = Rig(new DateOnly(2024, 3, 20));
        var picker = rig.Report.gameHistory0!;
        Assert.Equal(DayStamp.Text(new DateOnly(2024, 3, 20)), picker.date);
        Assert.Equal("20/3/2024", rig.TextAt("ReportTab/FromDate/Text"));

        rig.Click("ReportTab/FromDate");
        Assert.True(picker._calendarPanel!.ActiveSelf);
        rig.Click("ReportTab/FromDate");
        Assert.False(picker._calendarPanel.ActiveSelf, "a second press hides the grid");
        rig.Click("ReportTab/FromDate");
        // The whole text is compared, so 15 and 25 do not match and Single finds one cell.
        var five = picker._dateItems.Single(c => c.ActiveSelf && c.GetComponentInChildren<Text>()!.Value == "5");
        rig.Host.Click(five.Path);

        Assert.Equal("5/3/2024", picker.dateM);
        // Midnight UTC at the start of 5 March 2024, in Unix milliseconds.
        Assert.Equal("1709596800000", picker.date);
        Assert.Equal("5/3/2024", rig.TextAt("ReportTab/FromDate/Text"));
        Assert.False(picker._calendarPanel.ActiveSelf);
        // The second picker keeps today: a pick in one must not move the other.
        Assert.Equal(DayStamp.Text(new DateOnly(2024, 3, 20)), rig.Report.gameHistory1!.date);

        rig.Click("Tabs/RulesBtn");
        rig.Click("Tabs/ReportBtn");
        Assert.Equal("1709596800000", picker.date);
        Assert.Equal("5/3/2024", rig.TextAt("ReportTab/FromDate/Text"));

        // Stepping to February first gives Reset a month to undo. Without it the month check at
        // the end would pass even if Reset left the grid alone.
        rig.Click("ReportTab/FromDate");
        rig.Click("ReportTab/FromCalendar/CalendarPanel/MonthPrev");
        rig.Click("ReportTab/FromCalendar/CalendarPanel/Reset");
        Assert.Equal(DayStamp.Text(new DateOnly(2024, 3, 20)), picker.date);
        Assert.Equal("20/3/2024", picker.dateM);
        Assert.Equal("20/3/2024", rig.TextAt("ReportTab/FromDate/Text"));
        Assert.Equal("20/3/2024", picker._currentDate!.Value);
        Assert.Equal("3", picker._monthNumText!.Value);
    }
}
