using Lumora.Engine.Animation;
using Lumora.Engine.Hosting;

namespace Corvex;

/// <summary>
/// The runners' paces, as easing curves of their moves to the finish line: progress 0 to 1 over the run's time.
/// The race is over when the track stops, 14 s into the runs, so only that part of each run is ever seen: the
/// drawn horse's 15 s run is nearly done by then, the others' 20 to 34 s runs are not much past half-way.
/// </summary>
public static class RacePace
{
    // ---- the drawn horse: the bouncing finish ----

    /// <summary>Its gallop before the kick, in courses per run: early on it keeps up with a 26 s horse of the field.</summary>
    public const float CruiseSlope = 0.95f;

    /// <summary>The part of its run after which it strikes the line (12.6 s in).</summary>
    public const float StrikeAt = 0.84f;

    /// <summary>How late and hard it kicks: the power of the run's part that adds to the gallop.</summary>
    public const int KickPower = 7;

    /// <summary>
    /// Its bounces off the line: where each ends (in parts of the run) and how far back it goes (in courses). The
    /// second lands as the track stops; the third falls after the runners have been sent on.
    /// </summary>
    private static readonly (float End, float Height)[] Bounces =
        [(0.9f, 0.02f), (TrackController.TrackSeconds / Horse.WinnerSeconds, 0.006f), (1f, 0.002f)];

    private const int KickKeys = 24;

    // ---- the others: the shaken pace ----

    /// <summary>The part of its speed a horse of the field has lost by the end of its run: it tires as it goes.</summary>
    public const float Tiring = 0.8f;

    /// <summary>
    /// The shake of a pace: waves of surge and fade, each up to this part of the speed, with a random period and
    /// phase. Two waves of 0.3 keep every horse between 0.4 and 1.6 times its tiring pace, so even the quickest of
    /// the field (20 s) has covered at most 95 % of the course when the track stops, while the drawn horse is
    /// then within 2 % of the line.
    /// </summary>
    public const float WaveAmplitude = 0.3f;

    public const int Waves = 2;

    /// <summary>The waves' periods, in seconds of the run.</summary>
    public const float MinWavePeriod = 3f, MaxWavePeriod = 8f;

    private const int PaceKeys = 64;

    /// <summary>The drawn horse's run: its gallop, its kick for the line and its bounces back off it.</summary>
    public static AnimationCurve BouncingFinish()
    {
        var keys = new List<Keyframe>(KickKeys + 1 + 2 * Bounces.Length);
        float rest = 1 - CruiseSlope * StrikeAt;
        for (int i = 0; i <= KickKeys; i++)
        {
            float u = StrikeAt * i / KickKeys, r = u / StrikeAt;
            float value = i == KickKeys ? 1 : CruiseSlope * u + rest * MathF.Pow(r, KickPower);
            float slope = CruiseSlope + KickPower * rest / StrikeAt * MathF.Pow(r, KickPower - 1);
            keys.Add(new Keyframe(u, value, slope, slope));
        }
        // Each bounce is a parabola off the line and back: it leaves and lands at the same speed.
        float start = StrikeAt;
        foreach (var (end, height) in Bounces)
        {
            float half = (end - start) / 2, leave = 2 * height / half;
            keys[^1] = keys[^1] with { OutTangent = -leave };
            keys.Add(new Keyframe(start + half, 1 - height));
            keys.Add(new Keyframe(end, 1, leave, leave));
            start = end;
        }
        return new AnimationCurve([.. keys]);
    }

    /// <summary>
    /// A run of <paramref name="seconds"/> for a horse of the field: a tiring pace shaken by waves drawn from
    /// <paramref name="random"/>. Its progress is the pace summed up, scaled to reach the line at the run's end.
    /// </summary>
    public static AnimationCurve Shaken(IRandomSource random, float seconds)
    {
        var waves = new (float Period, float Phase)[Waves];
        for (int w = 0; w < waves.Length; w++) waves[w] = (random.Range(MinWavePeriod, MaxWavePeriod), random.Range(0f, MathF.Tau));

        float Speed(float v)
        {
            float t = v * seconds, shake = 1;
            foreach (var (period, phase) in waves) shake += WaveAmplitude * MathF.Sin(MathF.Tau * t / period + phase);
            return (1 - Tiring * v) * shake;
        }

        var speeds = new float[PaceKeys + 1];
        var covered = new float[PaceKeys + 1];
        speeds[0] = Speed(0);
        for (int i = 1; i <= PaceKeys; i++)
        {
            float a = (i - 1f) / PaceKeys, b = (float)i / PaceKeys;
            speeds[i] = Speed(b);
            // Simpson's rule over the step.
            covered[i] = covered[i - 1] + (speeds[i - 1] + 4 * Speed((a + b) / 2) + speeds[i]) / (6 * PaceKeys);
        }
        float total = covered[PaceKeys];
        var keys = new Keyframe[PaceKeys + 1];
        for (int i = 0; i <= PaceKeys; i++)
        {
            float slope = speeds[i] / total;
            keys[i] = new Keyframe((float)i / PaceKeys, i == PaceKeys ? 1 : covered[i] / total, slope, slope);
        }
        return new AnimationCurve(keys);
    }
}
