using Lumora.Engine.Audio;
using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>The horse-race game's own small sound player: its action buttons and its win sound.</summary>
public class AudioManager_RK : Component
{
    public AudioClip? buttonRokan, countDownRokan, winRokan, chips, raceSoundRokan;
    public AudioSource? effectsAudioSource;

    /// <summary>The game's own loop source (not the shell's source of the same name).</summary>
    public AudioSource? wheelSpinSound;

    /// <summary>One clip per sound the game asks for; the rest are silent.</summary>
    public AudioClip? ClipFor(Music music) => music switch
    {
        Music.CHIPS => chips,
        Music.BUTTON => buttonRokan,
        Music.WIN => winRokan,
        Music.COUNTDOWN => countDownRokan,
        _ => null,
    };

    public void PlayMusic(Music music)
    {
        var clip = ClipFor(music);
        if (clip is not null) effectsAudioSource?.PlayOneShot(clip);
    }

    /// <summary>True makes the effects audible, false silences them; both stop the game's own loop.</summary>
    public void Mute(bool mute)
    {
        if (effectsAudioSource is not null) effectsAudioSource.Mute = !mute;
        wheelSpinSound?.Stop();
    }

    public void StopWheelSpin() => wheelSpinSound?.Stop();

    public void StartWheelSpin()
    {
        if (wheelSpinSound is null) return;
        wheelSpinSound.Clip = raceSoundRokan;
        wheelSpinSound.Play();
    }
}
