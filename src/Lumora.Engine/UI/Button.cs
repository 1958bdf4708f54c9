// A clickable widget with left-click and right-click action lists.
namespace Lumora.Engine.UI;

using Lumora.Engine.Input;

/// <summary>
/// Runs <see cref="OnClick"/> on a left click and <see cref="OnRightClick"/> on a right click, while
/// interactable. Other components on the same object that implement <see cref="IPointerClickHandler"/>
/// receive every click too, whatever the button.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Actions of a left click.</summary>
    public ActionEvent OnClick { get; } = new();
    /// <summary>Actions of a right click.</summary>
    public ActionEvent OnRightClick { get; } = new();

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (e.Button == PointerButton.Left) OnClick.Invoke(ReportListenerError);
        else if (e.Button == PointerButton.Right) OnRightClick.Invoke(ReportListenerError);
    }

    /// <summary>Runs the click actions as a left click would (when interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke(ReportListenerError);
    }
}
