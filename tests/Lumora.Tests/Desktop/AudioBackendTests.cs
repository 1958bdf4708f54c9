/*
 * Tests the sound backend so that the result holds with or without a sound card. The constructor
 * takes a factory for a fallback backend and a log callback; the first test plays two voices and
 * then branches on IsSilent, and the second checks how IsMissingDevice sorts exceptions.
 */
using Lumora.Desktop.Audio;
using Lumora.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Lumora.Tests.Desktop;

public sealed class AudioBackendTests
{
    private static AudioClip Tone(double seconds)
    {
        // 22050 samples a second in one channel, so 0.2 s gives 4410 samples.
        var samples = new short[(int)(22050 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / 22050));
        return new AudioClip("tone", 22050, 1, samples);
    }

    [Fact]
    public void Plays_through_the_device_or_goes_silent_once_with_one_line()
    {
        var lines = new List<string>();
        using var backend = new MonoGameAudioBackend(() => new NullAudioBackend(), lines.Add);
        var clip = Tone(0.2);
        var first = backend.Play(clip, 0.5f, loop: false);
        var second = backend.Play(clip, 2f, loop: true);
        Assert.True(first.IsPlaying);
        if (backend.IsSilent)
        {
            // No sound card (this machine, CI): the null backend keeps the voices' timing.
            var line = Assert.Single(lines);
            Assert.StartsWith(MonoGameAudioBackend.NoDeviceLogPrefix, line);
            // 0.25 s outlasts the 0.2 s clip, so the single voice ends while the looping one plays
            // on until it is stopped.
            backend.Update(0.25);
            Assert.False(first.IsPlaying);
            Assert.True(second.IsPlaying);
        }
        else
        {
            Assert.Empty(lines);
            // The requested volume of 2 is cut to the full volume of 1.
            Assert.Equal(1f, second.Volume);
        }
        second.Stop();
        Assert.False(second.IsPlaying);
    }

    [Theory]
    [InlineData(typeof(NoAudioHardwareException), true)]
    [InlineData(typeof(DllNotFoundException), true)]
    [InlineData(typeof(InstancePlayLimitException), false)]
    [InlineData(typeof(InvalidOperationException), false)]
    public void Missing_device_is_told_apart_from_other_failures(Type type, bool missing)
    {
        var e = type == typeof(NoAudioHardwareException) ? new NoAudioHardwareException("no device") : (Exception)Activator.CreateInstance(type)!;
        Assert.Equal(missing, MonoGameAudioBackend.IsMissingDevice(e));
        // A failure inside a static constructor arrives wrapped in this exception, so the inner
        // exception must decide the answer.
        Assert.Equal(missing, MonoGameAudioBackend.IsMissingDevice(new TypeInitializationException("OpenAL", e)));
    }
}
