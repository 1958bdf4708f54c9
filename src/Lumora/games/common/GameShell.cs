using System.Numerics;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The shell services the five games call (sounds, the alert dialog, the information panel, the win-dialog
/// forwarder, the exit pop-up, the mute switch, the header's balance) and the few engine calls their components
/// share. Each service is skipped quietly when the shell has no such object (a screen tested on its own).
/// </summary>
internal static class GameShell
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

    /// <summary>The header shows <paramref name="balance"/>.</summary>
    public static void UpdateBalance(int balance) => UIManager.Instance?.UpdateBalance(balance);

    /// <summary>Betting has closed: the shell closes the current game's information panel if it is open.</summary>
    public static void CloseInfoDialog() => UIManager.Instance?.OnCloseInfoDialog();

    /// <summary>
    /// The "reset" path: the shell's forwarder, which reaches the current game's own dialog close (or nothing,
    /// for a game whose dialog closes itself). A screen with no shell around it runs <paramref name="ownClose"/>.
    /// </summary>
    public static void CloseWinDialog(Action? ownClose = null)
    {
        var ui = UIManager.Instance;
        if (ui is not null) ui.CloseWinDialog();
        else ownClose?.Invoke();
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

    /// <summary>The shell's global mute flag (true when muted).</summary>
    public static bool MuteFlag => UIManager.Instance?.muteB ?? false;

    /// <summary>The mute button's action: the shell's mute toggle, which calls the game back with the new state.</summary>
    public static void ToggleMute() => GameManager.instatnce?.Mute();

    public static void ShowExitPopup() => UIManager.Instance?.exitPopup?.SetActive(true);

    /// <summary>The Andar Bahar game's result display has ended.</summary>
    public static void WheelStopped()
    {
        var ui = UIManager.Instance;
        if (ui is not null) ui.isWheelSpinning = false;
    }

    public static UIManager.GameType CurrentGameType => UIManager.Instance?.gameType ?? UIManager.GameType.LUMORA;

    /// <summary>The name the session knows the player by (empty before a login).</summary>
    public static string PlayerName => GameController.Instance?.userName ?? "";

    // ---- engine calls ----

    public static void OnClick(Button? button, Action action) => button?.OnClick.AddListener(action);

    /// <summary>Tweens an object's scale with the default easing; <paramref name="onDone"/> runs at the end.</summary>
    public static Tween ScaleTo(SceneObject target, Vector2 scale, float seconds, Action? onDone = null)
    {
        var tween = target.Transform.TweenScale(scale, seconds);
        if (onDone is not null) tween.OnComplete(onDone);
        return tween;
    }

    public static void KillTweens(SceneObject target) => target.KillTweens();
}

/// <summary>What a game asks of its information panel: open it, and pass on a history-item click.</summary>
public interface IInfoPanelOpen
{
    void OnInfoPressed();

    void GameHistoryItemClicked(string item);
}
