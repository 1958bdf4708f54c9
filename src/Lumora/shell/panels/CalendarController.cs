using System.Globalization;
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// A month-grid date picker: 42 day cells (six rows of seven, Sunday first) under the first cell of the template,
/// the year and month of the month shown, today's date, and the picked day both as a day stamp (<see cref="date"/>,
/// what the requests send) and as day/month/year (<see cref="dateM"/>, what the target label shows). The picked day
/// stays picked while the picker is hidden and shown again; until a day is picked it is today.
/// </summary>
public class CalendarController : Component
{
    public const int CellCount = 42;
    public const int Columns = 7;
    public const float CellSpacing = 50f;
    public const string ItemNamePrefix = "Item";
    public const string ShownLog = "active";
    public const string HiddenLog = "not active";

    private static readonly RuntimeStatic<CalendarController> s_instance = new();

    public SceneObject? _calendarPanel;
    public Text? _yearNumText;
    public Text? _monthNumText;
    public Text? _currentDate;
    /// <summary>The first day cell; the other 41 are built from <see cref="_itemTemplate"/> beside it.</summary>
    public SceneObject? _item;
    /// <summary>Scene data: the template the other day cells are built from (a fresh copy of the first cell's look).</summary>
    public Template? _itemTemplate;
    public List<SceneObject> _dateItems = new();
    public DateTime _dateTime;
    /// <summary>Where the picked day is written; the template may name one, <see cref="ShowCalendar"/> sets it.</summary>
    public Text? _target;
    /// <summary>Scene data: the clock of "today"; the admin web API's clock when null.</summary>
    public TimeProvider? clock;

    /// <summary>Day stamp of the picked day.</summary>
    public string date = "";
    /// <summary>The picked day as day/month/year.</summary>
    public string dateM = "";

    private bool _built;
    private bool _picked;

    /// <summary>The picker that started last.</summary>
    public static CalendarController? _calendarInstance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    /// <summary>Whether the player picked a day (rather than the picker following today).</summary>
    public bool HasPickedDay => _picked;

    private TimeProvider Clock => clock ?? AdminWebApi.CurrentClock;

    private DateTime LocalNow => Clock.GetLocalNow().DateTime;

    protected override void Awake() => Build();

    protected override void OnEnable()
    {
        // The request sends `date` and the label shows `dateM`: both keep the picked day, so what the player reads
        // is what is asked for. Only a picker that follows today moves on to a new day.
        if (_built && !_picked) FollowToday();
    }

    /// <summary>First activation: the cells, today's date, the grid of this month, the grid panel hidden.</summary>
    private void Build()
    {
        if (_built) return;
        _built = true;
        _calendarInstance = this;
        _dateItems.Clear();
        if (_item != null)
        {
            _dateItems.Add(_item);
            Bind(_item);
            var origin = _item.Transform.AnchoredPosition;
            for (int i = 2; i <= CellCount; i++)
            {
                var cell = _itemTemplate != null
                    ? SceneObject.Instantiate(_itemTemplate, _item.Parent)
                    : new SceneObject(ItemNamePrefix, _item.Parent);
                cell.Name = ItemNamePrefix + i.ToString(CultureInfo.InvariantCulture);
                var t = cell.Transform;
                t.AnchorMin = _item.Transform.AnchorMin;
                t.AnchorMax = _item.Transform.AnchorMax;
                t.Pivot = _item.Transform.Pivot;
                t.SizeDelta = _item.Transform.SizeDelta;
                t.LocalScale = Vector2.One;
                t.Rotation = 0;
                int k = i - 1;
                t.AnchoredPosition = origin + new Vector2(k % Columns * CellSpacing, k / Columns * CellSpacing);
                Bind(cell);
                _dateItems.Add(cell);
            }
        }
        FollowToday();
        _dateTime = LocalNow;
        if (_currentDate != null) _currentDate.Value = DayStamp.DayMonthYear(DateOnly.FromDateTime(_dateTime));
        CreateCalendar();
        _calendarPanel?.SetActive(false);
    }

    private void Bind(SceneObject cell)
    {
        var item = cell.GetComponent<CalendarDateItem>() ?? cell.AddComponent<CalendarDateItem>();
        item._calendarInstance = this;
    }

    private void FollowToday()
    {
        var today = DateOnly.FromDateTime(LocalNow);
        date = DayStamp.Text(today);
        dateM = DayStamp.DayMonthYear(today);
        if (_target != null) _target.Value = dateM;
    }

    /// <summary>Lays the month of <see cref="_dateTime"/> out over the cells and shows its year and month.</summary>
    public void CreateCalendar()
    {
        var first = new DateTime(_dateTime.Year, _dateTime.Month, 1);
        int blanks = (int)first.DayOfWeek;
        int days = DateTime.DaysInMonth(first.Year, first.Month);
        for (int k = 0; k < _dateItems.Count; k++)
        {
            var cell = _dateItems[k];
            int day = k - blanks + 1;
            bool shown = k >= blanks && day <= days;
            cell.SetActive(shown);
            if (!shown) continue;
            var label = cell.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.Value = day.ToString(CultureInfo.InvariantCulture);
        }
        if (_yearNumText != null) _yearNumText.Value = _dateTime.Year.ToString(CultureInfo.InvariantCulture);
        if (_monthNumText != null) _monthNumText.Value = _dateTime.Month.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the grid (writing picked days to <paramref name="target"/>), or hides it when shown.</summary>
    public void ShowCalendar(Text? target)
    {
        if (_calendarPanel is { ActiveSelf: true })
        {
            Debug.Log(HiddenLog);
            _calendarPanel.SetActive(false);
            return;
        }
        Debug.Log(ShownLog);
        _calendarPanel?.SetActive(true);
        _target = target;
    }

    public void YearPrev() => Step(() => _dateTime.AddYears(-1));

    public void YearNext() => Step(() => _dateTime.AddYears(1));

    /// <summary>One month back; a day past the new month's end becomes its last day.</summary>
    public void MonthPrev() => Step(() => _dateTime.AddMonths(-1));

    public void MonthNext() => Step(() => _dateTime.AddMonths(1));

    private void Step(Func<DateTime> next)
    {
        try { _dateTime = next(); }
        catch (ArgumentOutOfRangeException) { return; } // the calendar's first or last year: stay
        CreateCalendar();
    }

    /// <summary>Back to today: the month shown, the picked day and its label all become today's.</summary>
    public void Reset()
    {
        _picked = false;
        _dateTime = LocalNow;
        if (_currentDate != null) _currentDate.Value = DayStamp.DayMonthYear(DateOnly.FromDateTime(_dateTime));
        FollowToday();
        CreateCalendar();
    }

    /// <summary>Picks a day of the month shown: <paramref name="day"/> is the day cell's label.</summary>
    public void OnDateItemClick(string day)
    {
        var year = _yearNumText?.Value ?? "";
        var month = _monthNumText?.Value ?? "";
        if (!int.TryParse(year, NumberStyles.None, CultureInfo.InvariantCulture, out int y)
            || !int.TryParse(month, NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            || !int.TryParse(day, NumberStyles.None, CultureInfo.InvariantCulture, out int d)
            || y < 1 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m))
        {
            Debug.LogError("calendar: no such day: " + day + "/" + month + "/" + year);
            return;
        }
        var picked = new DateOnly(y, m, d);
        _picked = true;
        date = DayStamp.Text(picked);
        Debug.Log(date);
        dateM = DayStamp.DayMonthYear(picked);
        if (_target != null) _target.Value = dateM;
        _calendarPanel?.SetActive(false);
    }
}
