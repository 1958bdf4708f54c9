namespace Lumora.Engine.Audio;

/// <summary>A playing instance of a clip, owned by the backend.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    bool Loop { get; set; }
    void Stop();
    void Pause();
    void Resume();
}

/// <summary>
/// Where sound goes. The desktop host plays through its audio device; <see cref="NullAudioBackend"/> is used
/// headless or when no device exists, and plays nothing but keeps the voices' state (playing until the
/// clip's length has passed on the engine clock), so code that asks "is it playing" behaves the same.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a new voice of <paramref name="clip"/>. Never throws for a missing device.</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
    /// <summary>Advances backend bookkeeping; called once a frame with real seconds elapsed.</summary>
    void Update(double realDeltaSeconds);
}
