using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>
/// The shell services the triple-number game calls: sounds, the alert dialog, the information panel, the
/// win-dialog forwarder and the current game type. Each is skipped quietly when the shell has no such object
/// (a screen tested on its own).
/// </summary>
internal static class TripleNumberShell
{
    public static void PlayEffects(Effects effect) => AudioManager.Instance?.PlayEffects(effect);

    public static void PlayMusic(Music music) => AudioManager.Instance?.PlayMusic(music);

    public static void Mute(bool mute) => AudioManager.Instance?.Mute(mute);

    public static void ShowAlertDialog(string text)
    {
        var ui = UIManager.Instance;
        if (ui is null) Debug.Log("alert: " + text);
        else ui.ShowAlertDialog(text);
    }

    public static void CloseInfoDialog() => UIManager.Instance?.OnCloseInfoDialog();

    /// <summary>The "reset" path: the shell's forwarder, which reaches this game's own dialog close.</summary>
    public static void CloseWinDialog(Game game)
    {
        var ui = UIManager.Instance;
        if (ui is not null) ui.CloseWinDialog();
        else game.CloseWinDialog();
    }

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

    public static UIManager.GameType CurrentGameType => UIManager.Instance?.gameType ?? UIManager.GameType.LUMORA;
}

/// <summary>What the triple-number game asks of its information panel: open it, and pass on a history-item click.</summary>
public interface IInfoPanelOpen
{
    void OnInfoPressed();

    void GameHistoryItemClicked(string item);
}
