using System.Numerics;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>The spin-to-win win dialog: it shows the single-digit win; its animator opens and closes it.</summary>
public class WindialogSTW : Component
{
    public Text? winTxt;

    /// <summary>Only the single win is shown; the other texts are ignored.</summary>
    public void SetWinData(string winChips, string singleWinChips, string doubleWinChips, string tripleWinChips)
    {
        if (winTxt is not null) winTxt.Value = singleWinChips;
    }

    public void EnableDialog(bool enable) => Owner.SetActive(enable);

    /// <summary>The end of the close animation: hide and put the size back.</summary>
    public void DisableDia()
    {
        Owner.SetActive(false);
        Resize();
    }

    public void Resize() => Transform.LocalScale = Vector2.One;
}
