using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// Shows one of the ten triple-number panels ("000" to "099" ... "900" to "999") at a time and styles the ten
/// tab headers above them: the shown panel's tab selected, tabs of panels holding bets marked, the rest plain.
/// </summary>
public class tripleNumberPanelSwitch : Component
{
    public enum TabState { HIGHLIGHTED = 0, SELECTED = 1, UNSELECTED = 2, BET = 3 }

    // The canvas grows downwards: a plain tab sits one pixel higher than a selected or marked one.
    public const float SelectedTabY = -1f, UnselectedTabY = -2f;

    public SceneObject[] tripleNumberPan = new SceneObject[10];
    public SceneObject[] tripleBetTabHeader = new SceneObject[10];
    public Sprite? enableSprite, disableSprite, betSprite, highlightedSprite;

    /// <summary>Shows panel <paramref name="panNo"/>.</summary>
    public void Switch(int panNo)
    {
        if (panNo is < 0 or > 9) return;
        for (int t = 0; t < 10; t++)
        {
            tripleNumberPan[t]?.SetActive(false);
            if (t == panNo)
            {
                ChangeTabSprite(t, TabState.SELECTED);
                tripleNumberPan[t]?.SetActive(true);
            }
            else
            {
                ChangeTabSprite(t, IsBetExists(t) ? TabState.BET : TabState.UNSELECTED);
            }
        }
        var game = Game;
        if (game is not null) game.tripleBetTabIndex = panNo;
    }

    /// <summary>A tab header's click.</summary>
    public void panSwitcher(int panNo)
    {
        GameShell.PlayMusic(Music.TAB);
        Switch(panNo);
        if (panNo is >= 0 and <= 9 && tripleNumberPan[panNo] is { } pan) pan.Transform.LocalScale = Vector2.One;
    }

    public void ChangeTabSprite(int tabIndex, TabState tabState)
    {
        if (tabIndex is < 0 or > 9 || tripleBetTabHeader[tabIndex] is not { } header) return;
        var image = header.GetComponent<Image>();
        var label = header.ChildCount > 0 ? header.GetChild(0).GetComponent<Text>() : null;
        var tab = header.GetComponent<Tab>();
        var pos = header.Transform.LocalPosition;
        switch (tabState)
        {
            case TabState.SELECTED:
                if (image is not null && enableSprite is not null) image.Sprite = enableSprite;
                if (label is not null) { label.Color = Color32.Black; label.ShadowColor = Color32.White; }
                header.Transform.LocalPosition = new Vector2(pos.X, SelectedTabY);
                if (tab is not null) { tab.isSelected = true; tab.isBet = false; }
                break;
            case TabState.UNSELECTED:
                if (image is not null && disableSprite is not null) image.Sprite = disableSprite;
                header.Transform.LocalPosition = new Vector2(pos.X, UnselectedTabY);
                if (label is not null) { label.Color = Color32.White; label.ShadowColor = Color32.Black; }
                if (tab is not null) { tab.isSelected = false; tab.isBet = false; }
                break;
            case TabState.BET:
                if (image is not null && betSprite is not null) image.Sprite = betSprite;
                header.Transform.LocalPosition = new Vector2(pos.X, SelectedTabY);
                if (tab is not null) { tab.isSelected = false; tab.isBet = true; tab.tabState = TabState.BET; }
                break;
        }
    }

    /// <summary>True when some seat of panel <paramref name="panelIndex"/> holds chips.</summary>
    public bool IsBetExists(int panelIndex)
    {
        var game = Game;
        if (game is null) return false;
        for (int i = 0; i < 100; i++)
            if (game.seatBetDict.TryGetValue((panelIndex * 100 + i).ToString("D3"), out int v) && v > 0) return true;
        return false;
    }

    /// <summary>The panel object 0 to 9; null for any other index.</summary>
    public SceneObject? GetTabById(int panelIndex) => panelIndex is >= 0 and <= 9 ? tripleNumberPan[panelIndex] : null;

    /// <summary>The shown panel's tab selected, the other nine plain.</summary>
    public void Reset()
    {
        int shown = Game?.tripleBetTabIndex ?? 0;
        for (int t = 0; t < 10; t++) ChangeTabSprite(t, t == shown ? TabState.SELECTED : TabState.UNSELECTED);
    }

    /// <summary>Only the tabs' states: tab 0 selected, the others not; nothing is drawn.</summary>
    public void ResetTabs()
    {
        for (int t = 0; t < 10; t++)
            if (tripleBetTabHeader[t]?.GetComponent<Tab>() is { } tab) tab.tabState = t == 0 ? TabState.SELECTED : TabState.UNSELECTED;
    }

    private Game? Game => GetComponentInParent<Game>();
}

/// <summary>One tab header of the triple panels: its hover look.</summary>
public class Tab : Component, IPointerEnterHandler, IPointerExitHandler
{
    public tripleNumberPanelSwitch.TabState tabState = tripleNumberPanelSwitch.TabState.UNSELECTED;
    public bool isSelected { get; set; }
    public bool isBet { get; set; }
    public Button? button;
    public Sprite? highlightSprite, normalSprite;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        var sw = GetComponentInParent<tripleNumberPanelSwitch>();
        if (sw is not null)
        {
            highlightSprite = sw.highlightedSprite;
            normalSprite = sw.disableSprite;
        }
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (!isSelected && !isBet) SetSprite(highlightSprite);
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (!isSelected && !isBet) SetSprite(normalSprite);
    }

    private void SetSprite(Sprite? sprite)
    {
        var image = GetComponent<Image>();
        if (image is not null && sprite is not null) image.Sprite = sprite;
    }
}
