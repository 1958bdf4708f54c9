/*
 * Hands out five short audio clips through static properties, each backed by a Lazy that runs its
 * ShellSounds call on the first read and returns the same AudioClip from then on.
 */
using Lumora.Engine.Audio;

namespace Corvex;

/// <summary>The horse-race game's own clips, synthesised once: its buttons, its win fanfare, and a gallop loop.</summary>
public static class HorseRaceSounds
{
    /// <summary>
    /// Lazy's default mode lets one thread run the factory while others wait, and it keeps an
    /// exception too, so a failed synthesis fails again on later reads.
    /// </summary>
    private static readonly Lazy<AudioClip> s_button = new(() => ShellSounds.Tone("rk_button", 740, 0.08, 0.45, decay: 32));
    private static readonly Lazy<AudioClip> s_countdown = new(() => ShellSounds.Tone("rk_countdown", 1175, 0.1, 0.4, decay: 28));
    private static readonly Lazy<AudioClip> s_win = new(() => ShellSounds.Notes("rk_win", [392.0, 523.25, 659.25, 783.99, 1046.5], 0.13, 0.45));
    private static readonly Lazy<AudioClip> s_chips = new(() => ShellSounds.Tone("rk_chips", 1600, 0.05, 0.45, decay: 60));
    private static readonly Lazy<AudioClip> s_race = new(() => ShellSounds.Notes("rk_race", [110.0, 98.0, 110.0, 98.0], 0.12, 0.3));

    public static AudioClip Button => s_button.Value;
    public static AudioClip Countdown => s_countdown.Value;
    public static AudioClip Win => s_win.Value;
    public static AudioClip Chips => s_chips.Value;
    public static AudioClip Race => s_race.Value;
}
