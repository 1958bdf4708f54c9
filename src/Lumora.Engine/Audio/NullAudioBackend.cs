// A silent audio backend whose voices play for their clip's length on the clock it is updated with.
namespace Lumora.Engine.Audio;

/// <summary>
/// Plays nothing, but each voice reports playing until its clip's length has passed on the real-time
/// clock given to <see cref="Update"/> (looping voices play until stopped). Used headless and when no
/// sound device exists. <see cref="Started"/> records every voice for tests.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = new();
    private readonly List<(string Clip, float Volume, bool Loop)> _started = new();

    /// <summary>Every voice started, in order (clip name, volume, loop).</summary>
    public IReadOnlyList<(string Clip, float Volume, bool Loop)> Started => _started;

    /// <summary>Voices still playing.</summary>
    public int PlayingCount { get { int n = 0; foreach (var v in _voices) if (v.IsPlaying) n++; return n; } }

    private sealed class Voice : IAudioVoice
    {
        public double Remaining;
        public bool Stopped, Paused;
        public float Volume { get; set; }
        public bool Loop { get; set; }
        public bool IsPlaying => !Stopped && (Loop || Remaining > 0);
        public void Stop() => Stopped = true;
        public void Pause() => Paused = true;
        public void Resume() => Paused = false;
    }

    /// <inheritdoc />
    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice { Remaining = clip.LengthSeconds, Volume = volume, Loop = loop };
        _voices.Add(v);
        _started.Add((clip.Name, volume, loop));
        return v;
    }

    /// <inheritdoc />
    public void Update(double realDeltaSeconds)
    {
        if (_voices.Count == 0) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Paused && !v.Loop) v.Remaining -= realDeltaSeconds;
            if (!v.IsPlaying) _voices.RemoveAt(i);
        }
    }
}
