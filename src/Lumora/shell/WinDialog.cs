using System.Numerics;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The win dialog of the triple-number, Andar Bahar and card wheel games: a total and three part wins. Each
/// game fills it, shows it with its own tween and hides it again; any of the four texts may be absent.
/// </summary>
public class WinDialog : Component
{
    public Text? winTxt;
    public Text? winSingleTxt;
    public Text? winDoubleTxt;
    public Text? winTripleTxt;

    /// <summary>Sets each of the four texts that is present.</summary>
    public void SetWinData(string winChips, string singleWinChips, string doubleWinChips, string tripleWinChips)
    {
        if (winTxt is not null) winTxt.Value = winChips;
        if (winSingleTxt is not null) winSingleTxt.Value = singleWinChips;
        if (winDoubleTxt is not null) winDoubleTxt.Value = doubleWinChips;
        if (winTripleTxt is not null) winTripleTxt.Value = tripleWinChips;
    }

    /// <summary>Shows or hides the dialog's object.</summary>
    public void EnableDialog(bool enable) => Owner.SetActive(enable);

    /// <summary>Puts the dialog back to its natural size after a showing tween scaled it.</summary>
    public void Resize() => Transform.LocalScale = Vector2.One;

    /// <summary>The close action bound in the scene (an animation event or a button): hide, then resize.</summary>
    public void DisableDia()
    {
        Owner.SetActive(false);
        Resize();
    }
}
