using System.Runtime.CompilerServices;
using Lumora.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Lumora.Desktop.Audio;

/// <summary>
/// Plays engine clips through MonoGame's SoundEffect: each clip's PCM becomes one SoundEffect the first time
/// it plays (kept while the clip lives), each Play a new SoundEffectInstance. The first time the sound
/// device turns out to be missing (no sound card, no OpenAL device) it logs one line and hands every later
/// call to a silent backend, so the program runs on as if muted.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>The one line written when the program goes silent.</summary>
    public const string NoDeviceLogPrefix = "Lumora: no sound device, running silent";

    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();
    private readonly List<Voice> _voices = new();
    private readonly Func<IAudioBackend> _silentFactory;
    private readonly Action<string> _log;
    private IAudioBackend? _silent;

    /// <param name="silentFactory">Makes the backend used once no device is found (the engine's null backend).</param>
    /// <param name="log">Receives the one line about a missing device.</param>
    public MonoGameAudioBackend(Func<IAudioBackend> silentFactory, Action<string>? log = null)
    {
        _silentFactory = silentFactory;
        _log = log ?? Console.WriteLine;
    }

    /// <summary>True once the device was found missing and sound goes to the silent backend.</summary>
    public bool IsSilent => _silent is not null;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (_silent is not null) return _silent.Play(clip, volume, loop);
        try
        {
            if (!_effects.TryGetValue(clip, out var effect))
            {
                effect = new SoundEffect(ToBytes(clip.Samples), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                _effects.AddOrUpdate(clip, effect);
            }
            var instance = effect.CreateInstance();
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.IsLooped = loop;
            instance.Play();
            var voice = new Voice(instance, loop);
            _voices.Add(voice);
            return voice;
        }
        catch (Exception e) when (IsMissingDevice(e))
        {
            GoSilent(e);
            return _silent!.Play(clip, volume, loop);
        }
    }

    public void Update(double realDeltaSeconds)
    {
        if (_silent is not null) { _silent.Update(realDeltaSeconds); return; }
        // Finished one-shots give their OpenAL source back.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].IsFinished)
            {
                _voices[i].Release();
                _voices.RemoveAt(i);
            }
        }
    }

    private void GoSilent(Exception e)
    {
        _silent = _silentFactory();
        _log($"{NoDeviceLogPrefix} ({e.GetType().Name}: {e.Message})");
    }

    /// <summary>The ways MonoGame/OpenAL report that there is nothing to play on.</summary>
    internal static bool IsMissingDevice(Exception e) => e switch
    {
        NoAudioHardwareException => true,
        TypeInitializationException t when t.InnerException is not null => IsMissingDevice(t.InnerException),
        DllNotFoundException or EntryPointNotFoundException => true,
        InstancePlayLimitException => false,
        _ => e.InnerException is not null && IsMissingDevice(e.InnerException),
    };

    private static byte[] ToBytes(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            bytes[2 * i] = (byte)samples[i];
            bytes[2 * i + 1] = (byte)(samples[i] >> 8);
        }
        return bytes;
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Release();
        _voices.Clear();
        foreach (var (_, effect) in _effects) effect.Dispose();
        _effects.Clear();
    }

    private sealed class Voice(SoundEffectInstance instance, bool loop) : IAudioVoice
    {
        private bool _stopped, _released;
        private bool _loop = loop;

        public bool IsPlaying => !_released && instance.State == SoundState.Playing;
        internal bool IsFinished => _released || (instance.State == SoundState.Stopped);

        public float Volume
        {
            get => _released ? 0f : instance.Volume;
            set { if (!_released) instance.Volume = Math.Clamp(value, 0f, 1f); }
        }

        public bool Loop
        {
            get => _loop;
            set
            {
                _loop = value;
                if (_released) return;
                try { instance.IsLooped = value; }
                // MonoGame refuses a loop change on a voice that has already started; it takes effect on the next play.
                catch (InvalidOperationException) { }
            }
        }

        public void Stop() { _stopped = true; if (!_released) instance.Stop(); }
        public void Pause() { if (!_released && !_stopped) instance.Pause(); }
        public void Resume() { if (!_released && !_stopped && instance.State == SoundState.Paused) instance.Resume(); }

        internal void Release()
        {
            if (_released) return;
            _released = true;
            instance.Dispose();
        }
    }
}
