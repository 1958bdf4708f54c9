/*
 * Fills one row of the live race board. ResultBoard_RK rewrites the row through UpdateData as the
 * horses are ranked, and puts the placeholders back through Reset. Both write straight into the
 * scene's image and text parts and keep no copy, so the last call decides what is seen. Each part
 * is checked on its own, so a row lacking one still shows the rest.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>One row of the live board: background, badge, horse number, name and the player's chips.</summary>
public class ResultBoardObj : Component
{
    public const string EmptyIndex = "-";
    public const string GettingReady = "Getting Ready...";
    public const string NoChips = "0";

    public Image? horseBadge;
    public Text? horseIndex, horseNameTxt, horseBetTxt;

    private Image? Background => GetComponent<Image>();

    /// <summary>
    /// The index is ready-made display text, which the board gets from Horse.ShownNumber; only the
    /// amount is formatted here, independent of culture.
    /// </summary>
    public void UpdateData(Sprite? background, Sprite? badge, int rank, string name, string index, int amount)
    {
        if (Background is { } bg) bg.Sprite = background;
        if (horseBadge is not null) horseBadge.Sprite = badge;
        if (horseIndex is not null) horseIndex.Value = index;
        if (horseNameTxt is not null) horseNameTxt.Value = name;
        if (horseBetTxt is not null) horseBetTxt.Value = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Reset(Sprite? background, Sprite? badge)
    {
        if (Background is { } bg) bg.Sprite = background;
        if (horseBadge is not null) horseBadge.Sprite = badge;
        if (horseIndex is not null) horseIndex.Value = EmptyIndex;
        if (horseNameTxt is not null) horseNameTxt.Value = GettingReady;
        if (horseBetTxt is not null) horseBetTxt.Value = NoChips;
    }
}
