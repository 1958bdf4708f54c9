using System.Numerics;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The shell services the Andar Bahar game calls: sounds, the alert dialog, the exit pop-up, the mute switch and
/// the wheel-spinning flag. Each is skipped quietly when the shell has no such object (a screen tested on its own).
/// </summary>
internal static class AndarBaharShell
{
    public static void PlayEffects(Effects effect) => AudioManager.Instance?.PlayEffects(effect);

    public static void PlayMusic(Music music) => AudioManager.Instance?.PlayMusic(music);

    public static void Mute(bool mute) => AudioManager.Instance?.Mute(mute);

    /// <summary>The alert dialog the shell holds, with its text set.</summary>
    public static void ShowAlertDialog(string text)
    {
        var ui = UIManager.Instance;
        if (ui is null) Debug.Log("alert: " + text);
        else ui.ShowAlertDialog(text);
    }

    public static bool MuteFlag => UIManager.Instance?.muteB ?? false;

    public static void ShowExitPopup() => UIManager.Instance?.exitPopup?.SetActive(true);

    /// <summary>The global mute switch; it calls the game back with the new state through the shell.</summary>
    public static void ToggleMute() => GameManager.instatnce?.Mute();

    public static void WheelStopped()
    {
        var ui = UIManager.Instance;
        if (ui is not null) ui.isWheelSpinning = false;
    }

    public static void CloseWinDialog() => UIManager.Instance?.CloseWinDialog();

    public static void OnClick(Button? button, Action action) => button?.OnClick.AddListener(action);

    /// <summary>Tweens an object's scale with the default easing; <paramref name="onDone"/> runs at the end.</summary>
    public static void ScaleTo(SceneObject target, Vector2 scale, float seconds, Action? onDone)
    {
        var tween = target.Transform.TweenScale(scale, seconds);
        if (onDone is not null) tween.OnComplete(onDone);
    }
}
