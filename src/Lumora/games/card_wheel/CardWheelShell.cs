using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The shell services the card wheel game calls: sounds, the alert dialog, the information panel, the
/// win-dialog forwarder and the mute button. Each is skipped quietly when the shell has no such object (a screen
/// tested on its own).
/// </summary>
internal static class CardWheelShell
{
    public static void PlayEffects(Effects effect) => AudioManager.Instance?.PlayEffects(effect);

    public static void PlayMusic(Music music) => AudioManager.Instance?.PlayMusic(music);

    public static void Mute(bool mute) => AudioManager.Instance?.Mute(mute);

    /// <summary>The shell's alert dialog shown with <paramref name="text"/>; a log line when there is none.</summary>
    public static void ShowAlertDialog(string text)
    {
        var ui = UIManager.Instance;
        if (ui is null) Debug.Log("alert: " + text);
        else ui.ShowAlertDialog(text);
    }

    public static void CloseInfoDialog() => UIManager.Instance?.OnCloseInfoDialog();

    /// <summary>The "reset" path: the shell's forwarder, which reaches this game's own dialog close.</summary>
    public static void CloseWinDialog(GameJoker game)
    {
        var ui = UIManager.Instance;
        if (ui is not null) ui.CloseWinDialog();
        else game.CloseWinDialog();
    }

    public static bool Muted => UIManager.Instance?.muteB ?? false;

    /// <summary>The mute button's action: the shell's mute toggle.</summary>
    public static void ToggleMute() => GameManager.instatnce?.Mute();

    /// <summary>The INFO button: the information panel's own open action when it has one.</summary>
    public static void OpenInfoPanel(SceneObject? infoPanel)
    {
        if (infoPanel is null) return;
        var opener = infoPanel.GetComponent<IInfoPanelOpen>();
        if (opener is not null) opener.OnInfoPressed();
        else infoPanel.SetActive(true);
    }

    public static void HistoryItemClicked(SceneObject? infoPanel, string item) =>
        infoPanel?.GetComponent<IInfoPanelOpen>()?.GameHistoryItemClicked(item);

    public static void OnClick(Button? button, Action action) => button?.OnClick.AddListener(action);
}
