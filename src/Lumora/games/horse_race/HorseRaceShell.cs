using Lumora.Engine.Audio;

namespace Corvex;

/// <summary>
/// The shell services the horse-race game calls: the shell's sound player (horse taps, chips, the race loop),
/// the header's balance, the alert dialog. Each is skipped quietly when the shell has no such object (a screen
/// tested on its own).
/// </summary>
internal static class HorseRaceShell
{
    public static void PlayMusic(Music music) => AudioManager.Instance?.PlayMusic(music);

    /// <summary>The shell's wheel-spin source: the race plays it from start to finish.</summary>
    public static AudioSource? WheelSpinSound => AudioManager.Instance?.wheelSpinSound;

    /// <summary>The header shows <paramref name="balance"/>.</summary>
    public static void UpdateBalance(int balance) => UIManager.Instance?.UpdateBalance(balance);

    public static void ShowAlertDialog(string text)
    {
        var ui = UIManager.Instance;
        if (ui is null) Debug.Log("alert: " + text);
        else ui.ShowAlertDialog(text);
    }

    /// <summary>The name the session knows the player by (empty before a login).</summary>
    public static string PlayerName => GameController.Instance?.userName ?? "";
}
