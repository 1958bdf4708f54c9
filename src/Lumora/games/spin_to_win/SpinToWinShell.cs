using System.Numerics;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The shell services the spin-to-win game calls: sounds, the alert dialog, the information panel, the exit
/// pop-up and the win-dialog forwarder, and the few engine calls its components share. Each service is skipped
/// quietly when the shell has no such object (a screen tested on its own).
/// </summary>
internal static class SpinToWinShell
{
    public static void PlayEffects(Effects effect) => AudioManager.Instance?.PlayEffects(effect);

    public static void PlayMusic(Music music) => AudioManager.Instance?.PlayMusic(music);

    public static void Mute(bool mute) => AudioManager.Instance?.Mute(mute);

    /// <summary>Shows the shell's alert dialog with a text (its object shown, then the text set).</summary>
    public static void ShowAlertDialog(string text)
    {
        var ui = UIManager.Instance;
        if (ui is null) Debug.Log("alert: " + text);
        else ui.ShowAlertDialog(text);
    }

    public static void CloseInfoDialog() => UIManager.Instance?.OnCloseInfoDialog();

    /// <summary>The "reset" path: the shell's forwarder, which reaches this game's own dialog close.</summary>
    public static void CloseWinDialog(GameSpin game)
    {
        var ui = UIManager.Instance;
        if (ui is not null) ui.CloseWinDialog();
        else game.CloseWinDialog();
    }

    public static void ShowExitPopup() => UIManager.Instance?.exitPopup?.SetActive(true);

    /// <summary>The INFO button: the information panel's own open action (the rules tab for this game).</summary>
    public static void OpenInfoPanel(SceneObject? infoPanel)
    {
        if (infoPanel is null) return;
        var panel = infoPanel.GetComponent<InfoPanel>();
        if (panel is not null) panel.OnInfoPressed();
        else infoPanel.SetActive(true);
    }

    public static void HistoryItemClicked(SceneObject? infoPanel, string item) =>
        infoPanel?.GetComponent<InfoPanel>()?.GameHistoryClciked(item);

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
