namespace Lumora.Engine.Audio;

/// <summary>
/// A sound: 16-bit signed PCM samples, interleaved when stereo. Clips are made in code (tones, noises,
/// jingles) or loaded by the host; a backend turns each clip into its own playable form once.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples { get; }
    public double LengthSeconds => Samples.Length / (double)(SampleRate * Channels);

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo only");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }
}
