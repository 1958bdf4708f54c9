using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>One day cell of a <see cref="CalendarController"/>: its click picks the day its label shows.</summary>
public class CalendarDateItem : Component
{
    /// <summary>The picker the cell belongs to; set by the picker when it builds its grid.</summary>
    public CalendarController? _calendarInstance;

    /// <summary>The cell's label: the first text among its children.</summary>
    public Text? Label => Owner.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>The cell's click action.</summary>
    public void OnDateItemClick() => _calendarInstance?.OnDateItemClick(Label?.Value ?? "");
}
