using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The next/previous page widget of the history and result lists: two buttons, the page number label and an
/// overlay that stops touches on the list while a page loads. The panels set the buttons' interactable state and
/// the page text themselves.
/// </summary>
public class PageControl : Component
{
    public Button? increaseBtn;
    public Button? decreaseBtn;
    public Text? pageNumberTxt;
    public SceneObject? blocker;

    /// <summary>Shows or hides the blocker.</summary>
    public void EnableBlocker(bool enable) => blocker?.SetActive(enable);

    /// <summary>Removes every click action of both buttons.</summary>
    public void RemoveListeners()
    {
        increaseBtn?.OnClick.RemoveAllListeners();
        decreaseBtn?.OnClick.RemoveAllListeners();
    }

    /// <summary>Adds <paramref name="action"/> to the next button when <paramref name="increase"/>, else to the previous one.</summary>
    public void AddListeners(Action action, bool increase)
    {
        var button = increase ? increaseBtn : decreaseBtn;
        button?.OnClick.AddListener(action);
    }
}
