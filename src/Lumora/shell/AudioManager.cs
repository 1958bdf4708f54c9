using System.Collections;
using Lumora.Engine.Audio;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>The short effects of the games, played on the effects source.</summary>
public enum Effects
{
    WIN_KX = 0,
    WHEEL1 = 1,
    WHEEL2 = 2,
    FINAL_CHANCE = 3,
    WIN = 4,
    COIN_ANIMATION = 5,
    NO_MORE_BET = 6,
    TripleTab = 7,
    PLACE_CHIPS = 8,
    PLACE_BET = 9,
}

/// <summary>Interface sounds, played on the music source (this player sounds only the first four).</summary>
public enum Music
{
    CHIPS = 0,
    BUTTON = 1,
    UNDO = 2,
    TAB = 3,
    PLACE_BET = 4,
    NO_MORE_BET = 5,
    WIN = 6,
    COUNTDOWN = 7,
}

/// <summary>
/// The sound player of the shell and the wheel games: effects and interface sounds by enumeration value, the
/// looping wheel-spin sound whose clip the shell sets per game, and the effects mute.
/// </summary>
public class AudioManager : Component
{
    private static readonly RuntimeStatic<AudioManager> audioManager = new();

    public AudioClip? wheel1Clip;
    public AudioClip? wheel2Clip;
    public AudioClip? chipClip;
    public AudioClip? finalChanceClip;
    public AudioClip? winClip;
    public AudioClip? undoClip;
    public AudioClip? buttonClip;
    public AudioClip? coinClip;
    public AudioClip? noMoreBetClip;
    public AudioClip? tripleTab;
    public AudioClip? placeYourChip;
    public AudioClip? placeYourBets;
    public AudioClip? wheelSpinClipLM;
    public AudioClip? wheelSpinClipKX;
    public AudioClip? winningClipKX;

    public AudioSource? effectsAudioSource;
    public AudioSource? musicAudioSource;
    public AudioSource? wheelSpinSound;

    /// <summary>The cached player; found again by type when the cache is empty or its object was destroyed.</summary>
    public static AudioManager? Instance => audioManager.GetOrFind();

    /// <summary>Plays the value's clip once on the effects source, overlapping what it already plays.</summary>
    public void PlayEffects(Effects effects)
    {
        StartCoroutine(PlayEffect(ClipFor(effects)));
    }

    private IEnumerator PlayEffect(AudioClip? clip)
    {
        if (clip != null) effectsAudioSource?.PlayOneShot(clip);
        yield return null;
    }

    public AudioClip? ClipFor(Effects effects) => effects switch
    {
        Effects.WIN_KX => winningClipKX,
        Effects.WHEEL1 => wheel1Clip,
        Effects.WHEEL2 => wheel2Clip,
        Effects.FINAL_CHANCE => finalChanceClip,
        Effects.WIN => winClip,
        Effects.COIN_ANIMATION => coinClip,
        Effects.NO_MORE_BET => noMoreBetClip,
        Effects.TripleTab => tripleTab,
        Effects.PLACE_CHIPS => placeYourChip,
        Effects.PLACE_BET => placeYourBets,
        _ => null,
    };

    /// <summary>Plays the value's interface sound once on the music source; values past <see cref="Music.TAB"/> are silent here.</summary>
    public void PlayMusic(Music music)
    {
        var clip = ClipFor(music);
        if (clip != null) musicAudioSource?.PlayOneShot(clip);
    }

    public AudioClip? ClipFor(Music music) => music switch
    {
        Music.CHIPS => chipClip,
        Music.BUTTON => buttonClip,
        Music.UNDO => undoClip,
        Music.TAB => tripleTab,
        _ => null,
    };

    /// <summary>True makes the effects audible, false silences them; either way the wheel-spin sound stops.</summary>
    public void Mute(bool mute)
    {
        if (effectsAudioSource != null) effectsAudioSource.Mute = !mute;
        wheelSpinSound?.Stop();
    }

    /// <summary>The shell sets the spin loop's clip when it opens a game screen.</summary>
    public void SetWheelSpinClip(AudioClip? clip)
    {
        if (wheelSpinSound != null) wheelSpinSound.Clip = clip;
    }
}
