// A sound source component: one main voice plus overlapping one-shots, with volume, loop and mute.
namespace Lumora.Engine.Audio;

using Lumora.Engine.Scene;

/// <summary>
/// Plays <see cref="Clip"/> through the runtime's audio backend. <see cref="Play"/> restarts the main voice;
/// <see cref="PlayOneShot"/> starts an extra voice that overlaps whatever plays. <see cref="Mute"/> silences
/// without stopping; <see cref="Stop"/> ends every voice. A disabled source or one on an inactive object
/// plays nothing, and disabling it stops its voices.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(IAudioVoice Voice, float Scale)> _oneShots = new();
    private IAudioVoice? _main;
    private float _volume = 1f;
    private bool _mute, _loop;

    /// <summary>The main clip.</summary>
    public AudioClip? Clip { get; set; }
    /// <summary>Play the clip when the source is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Volume 0..1.</summary>
    public float Volume { get => _volume; set { _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; ApplyVolume(); } }
    /// <summary>Silences the source while playing on.</summary>
    public bool Mute { get => _mute; set { _mute = value; ApplyVolume(); } }
    /// <summary>Loop the main clip.</summary>
    public bool Loop { get => _loop; set { _loop = value; if (_main is not null) _main.Loop = value; } }

    /// <summary>Whether the main voice or a one-shot plays.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main is { IsPlaying: true }) return true;
            foreach (var (v, _) in _oneShots) if (v.IsPlaying) return true;
            return false;
        }
    }

    private float Effective(float scale) => _mute ? 0f : _volume * scale;

    private void ApplyVolume()
    {
        if (_main is not null) _main.Volume = Effective(1f);
        foreach (var (v, s) in _oneShots) v.Volume = Effective(s);
    }

    private bool CanPlay => IsActiveAndEnabled;

    /// <summary>(Re)starts the main clip.</summary>
    public void Play()
    {
        _main?.Stop();
        _main = null;
        if (Clip is null || !CanPlay) return;
        try { _main = Runtime.Services.Audio.Play(Clip, Effective(1f), _loop); }
        catch (Exception ex) { Log.Error($"Audio: playing '{Clip.Name}' failed: {ex.Message}"); }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay) return;
        _oneShots.RemoveAll(static x => !x.Voice.IsPlaying);
        try { _oneShots.Add((Runtime.Services.Audio.Play(clip, Effective(volumeScale), false), volumeScale)); }
        catch (Exception ex) { Log.Error($"Audio: playing '{clip.Name}' failed: {ex.Message}"); }
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        _main?.Stop();
        _main = null;
        foreach (var (v, _) in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    /// <summary>Pauses the main voice.</summary>
    public void Pause() => _main?.Pause();
    /// <summary>Resumes the main voice.</summary>
    public void UnPause() => _main?.Resume();

    /// <inheritdoc />
    protected override void OnEnable() { if (PlayOnAwake && _main is null) Play(); }
    /// <inheritdoc />
    protected override void OnDisable() => Stop();
    /// <inheritdoc />
    protected override void OnDestroy() => Stop();
}
