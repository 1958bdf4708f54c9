/*
 * Computes the shell's sound effects as 16-bit mono samples instead of loading them. Each property
 * reads a Lazy field, so a clip is synthesised on its first read and the same AudioClip is
 * returned from then on, also when several threads ask at once. Four generators do the work:
 * single tones, frequency glides, note sequences and click trains. They share no state beyond the
 * sample rate, and all pass their values through ToSample, which scales and clamps them.
 */
using Lumora.Engine.Audio;

namespace Corvex;

/// <summary>
/// The shell's sounds, synthesised once at start (no sound files ship): short tones with soft attack and
/// decay, a ticking loop for the spinning wheel and small jingles for wins.
/// </summary>
public static class ShellSounds
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Decay has to suit the length: 60 * 0.05 s = 3, so the chip sound has fallen to e^-3, about 5
    /// percent, when its samples end. A longer clip wants a smaller decay, as in wheel2 with 18
    /// over 0.2 s.
    /// </summary>
    private static readonly Lazy<AudioClip> s_chip = new(() => Tone("chip", 1800, 0.05, 0.5, decay: 60));
    private static readonly Lazy<AudioClip> s_button = new(() => Tone("button", 880, 0.08, 0.45, decay: 35));
    private static readonly Lazy<AudioClip> s_undo = new(() => Sweep("undo", 700, 350, 0.14, 0.4));
    private static readonly Lazy<AudioClip> s_tab = new(() => Tone("tab", 1320, 0.06, 0.4, decay: 45));
    private static readonly Lazy<AudioClip> s_wheel1 = new(() => Sweep("wheel1", 300, 900, 0.35, 0.35));
    private static readonly Lazy<AudioClip> s_wheel2 = new(() => Tone("wheel2", 1046, 0.2, 0.4, decay: 18));
    private static readonly Lazy<AudioClip> s_finalChance = new(() => Notes("final_chance", new[] { 988.0, 988.0, 988.0 }, 0.12, 0.4));
    private static readonly Lazy<AudioClip> s_win = new(() => Notes("win", new[] { 523.25, 659.25, 783.99, 1046.5 }, 0.14, 0.45));
    private static readonly Lazy<AudioClip> s_winKx = new(() => Notes("win_kx", new[] { 587.33, 739.99, 880.0, 1174.66 }, 0.14, 0.45));
    private static readonly Lazy<AudioClip> s_coin = new(() => Notes("coin", new[] { 1318.5, 1975.5 }, 0.07, 0.4));
    private static readonly Lazy<AudioClip> s_noMoreBet = new(() => Notes("no_more_bet", new[] { 659.25, 523.25, 392.0 }, 0.16, 0.45));
    /// <summary>
    /// The same three frequencies as no_more_bet in the opposite order, so this one rises where
    /// that one falls.
    /// </summary>
    private static readonly Lazy<AudioClip> s_placeChips = new(() => Notes("place_chips", new[] { 392.0, 523.25, 659.25 }, 0.12, 0.4));
    private static readonly Lazy<AudioClip> s_placeBets = new(() => Notes("place_bets", new[] { 440.0, 554.37, 659.25 }, 0.12, 0.4));
    private static readonly Lazy<AudioClip> s_spinLm = new(() => Ticks("wheel_spin_lm", 12, 1.0, 2400));
    private static readonly Lazy<AudioClip> s_spinKx = new(() => Ticks("wheel_spin_kx", 9, 1.0, 1700));

    public static AudioClip Chip => s_chip.Value;
    public static AudioClip Button => s_button.Value;
    public static AudioClip Undo => s_undo.Value;
    public static AudioClip Tab => s_tab.Value;
    public static AudioClip Wheel1 => s_wheel1.Value;
    public static AudioClip Wheel2 => s_wheel2.Value;
    public static AudioClip FinalChance => s_finalChance.Value;
    public static AudioClip Win => s_win.Value;
    public static AudioClip WinKx => s_winKx.Value;
    public static AudioClip Coin => s_coin.Value;
    public static AudioClip NoMoreBet => s_noMoreBet.Value;
    public static AudioClip PlaceChips => s_placeChips.Value;
    public static AudioClip PlaceBets => s_placeBets.Value;
    public static AudioClip WheelSpinLM => s_spinLm.Value;
    public static AudioClip WheelSpinKX => s_spinKx.Value;

    /// <summary>A sine tone with a 5 ms attack and an exponential decay.</summary>
    public static AudioClip Tone(string name, double frequency, double seconds, double level, double decay)
    {
        // The cast drops the fraction: 22050 * 0.05 = 1102.5 gives 1102 samples.
        int n = (int)(SampleRate * seconds);
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double env = Math.Min(1, t / 0.005) * Math.Exp(-decay * t);
            s[i] = ToSample(Math.Sin(2 * Math.PI * frequency * t) * env * level);
        }
        return new AudioClip(name, SampleRate, 1, s);
    }

    /// <summary>A tone gliding from one frequency to another.</summary>
    public static AudioClip Sweep(string name, double from, double to, double seconds, double level)
    {
        int n = (int)(SampleRate * seconds);
        var s = new short[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double f = from + (to - from) * (t / seconds);
            // Phase is summed step by step because the frequency changes. Using sin(2 * pi * f *
            // t) with a moving f would glide twice as far: a sweep from 300 to 900 Hz would end
            // near 1500 Hz.
            phase += 2 * Math.PI * f / SampleRate;
            // Rises over the first 5 ms and falls to almost zero over the last 30 ms, so the clip
            // does not stop abruptly; a 0.14 s sweep starts to fade at 0.11 s.
            double env = Math.Min(1, t / 0.005) * Math.Min(1, (seconds - t) / 0.03);
            s[i] = ToSample(Math.Sin(phase) * env * level);
        }
        return new AudioClip(name, SampleRate, 1, s);
    }

    /// <summary>Notes one after another, each with its own short decay.</summary>
    public static AudioClip Notes(string name, double[] frequencies, double noteSeconds, double level)
    {
        int per = (int)(SampleRate * noteSeconds);
        // The extra SampleRate / 10 samples, 0.1 s, give the last note room to ring out after its
        // slot.
        var s = new short[per * frequencies.Length + SampleRate / 10];
        for (int k = 0; k < frequencies.Length; k++)
        {
            // Each note runs 0.1 s past its slot and so overlaps the start of the next; the last
            // tail ends exactly at the end of the buffer.
            for (int i = 0; i < per + SampleRate / 10 && k * per + i < s.Length; i++)
            {
                double t = i / (double)SampleRate;
                double env = Math.Min(1, t / 0.005) * Math.Exp(-9 * t);
                // Adds the octave above at 0.3 strength. The two waves together stay within 1.3,
                // and 1.3 * 0.75 = 0.975 keeps a single note below the level asked for.
                double v = (Math.Sin(2 * Math.PI * frequencies[k] * t) + 0.3 * Math.Sin(4 * Math.PI * frequencies[k] * t)) * env * level * 0.75;
                int at = k * per + i;
                // Adds to what is already stored, so the previous note's tail is kept under the
                // new note.
                s[at] = ToSample(s[at] / 32767.0 + v);
            }
        }
        return new AudioClip(name, SampleRate, 1, s);
    }

    /// <summary>A loop of evenly spaced clicks: the pegs of a spinning wheel.</summary>
    public static AudioClip Ticks(string name, int ticksPerSecond, double seconds, double clickFrequency)
    {
        int n = (int)(SampleRate * seconds);
        var s = new short[n];
        // Whole-number division: 12 ticks give 1837 samples between clicks. Zero ticks would throw
        // here.
        int spacing = SampleRate / ticksPerSecond;
        int len = SampleRate / 80;
        // Only clicks that fit completely are written. At 12 ticks over 1 s the last starts at
        // sample 20207, which leaves 1843 samples to the end, so the rhythm stays nearly even when
        // the clip repeats.
        for (int start = 0; start + len < n; start += spacing)
            for (int i = 0; i < len; i++)
            {
                double t = i / (double)SampleRate;
                s[start + i] = ToSample(Math.Sin(2 * Math.PI * clickFrequency * t) * Math.Exp(-220 * t) * 0.35);
            }
        return new AudioClip(name, SampleRate, 1, s);
    }

    /// <summary>
    /// Maps -1..1 to the 16-bit range and clamps the rest, so a mixed value of 1.2 becomes 32767
    /// instead of wrapping round to a negative sample.
    /// </summary>
    private static short ToSample(double v) => (short)Math.Clamp((int)Math.Round(v * 32767), short.MinValue, short.MaxValue);
}
