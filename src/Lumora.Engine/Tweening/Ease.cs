// Named easing functions (the Penner set, as tweening libraries name them).
namespace Lumora.Engine.Tweening;

/// <summary>Named easings. The default of a new tween is <see cref="OutQuad"/>, as common tweening libraries use.</summary>
public enum Ease
{
    /// <summary>
    /// Values follow declaration order, so default(Ease) is Linear; a tween starts with OutQuad
    /// only because its field is initialised to it. Inserting a name midway renumbers those after
    /// it.
    /// </summary>
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Evaluates <see cref="Ease"/> values: 0 at t = 0, 1 at t = 1 (back and elastic overshoot between).</summary>
public static class Easing
{
    /// <summary>Back easings' overshoot.</summary>
    public const float BackOvershoot = 1.70158f;
    /// <summary>Elastic period (in-out uses 1.5 times it).</summary>
    public const float ElasticPeriod = 0.3f;

    /// <summary>The eased value of <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as !(t > 0) so that NaN, which fails every comparison, becomes 0 too. The square
        // roots and exact end-point tests below rely on this clamp.
        if (!(t > 0)) t = 0; else if (t > 1) t = 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2);
            // Both halves give 0.5 at t = 0.5, so the curve has no jump where the formula
            // switches.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1; return u * u * u + 1; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 + 4 * (t - 1) * (t - 1) * (t - 1);
            case Ease.InQuart: return t * t * t * t;
            // u runs from -1 to 0. An even power is subtracted from 1, while the odd powers of the
            // cubic and quintic are added, so each starts at 0.
            case Ease.OutQuart: { float u = t - 1; return 1 - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8 * t * t * t * t; float u = t - 1; return 1 - 8 * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1; return 1 + u * u * u * u * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16 * t * t * t * t * t; float u = t - 1; return 1 + 16 * u * u * u * u * u; }
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            // The power alone gives 2^-10, about 0.001, at t = 0, so the start is returned
            // exactly.
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t == 0 || t == 1) return t;
                return t < 0.5f ? 0.5f * MathF.Pow(2, 20 * t - 10) : 1 - 0.5f * MathF.Pow(2, -20 * t + 10);
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: { float u = t - 1; return MathF.Sqrt(1 - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f ? 0.5f * (1 - MathF.Sqrt(1 - 4 * t * t)) : 0.5f * (MathF.Sqrt(1 - (2 * t - 2) * (2 * t - 2)) + 1);
            // Negative while t is below s / (s + 1), about 0.63, dipping to roughly -0.1 before it
            // climbs to 1.
            case Ease.InBack: { const float s = BackOvershoot; return t * t * ((s + 1) * t - s); }
            case Ease.OutBack: { const float s = BackOvershoot; float u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                float u = t * 2;
                if (u < 1) return 0.5f * (u * u * ((s + 1) * u - s));
                // Shifts the second half to -1..0. For t = 0.75, u becomes -0.5 and the result is
                // about 1.1, past the target.
                u -= 2;
                return 0.5f * (u * u * ((s + 1) * u + s) + 2);
            }
            case Ease.InElastic:
            {
                // The damped sine misses both ends slightly or by rounding, so they are returned
                // as they are.
                if (t == 0 || t == 1) return t;
                const float p = ElasticPeriod;
                float u = t - 1;
                // The p / 4 shift puts the sine at -1 when u = 0, which the leading minus turns
                // into an end value of 1.
                return -(MathF.Pow(2, 10 * u) * MathF.Sin((u - p / 4) * (2 * MathF.PI) / p));
            }
            case Ease.OutElastic:
            {
                if (t == 0 || t == 1) return t;
                const float p = ElasticPeriod;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t - p / 4) * (2 * MathF.PI) / p) + 1;
            }
            case Ease.InOutElastic:
            {
                if (t == 0 || t == 1) return t;
                const float p = ElasticPeriod * 1.5f;
                float u = t * 2 - 1;
                // At u = 0 this half and the next both give 0.5, because the sine is -1 there.
                if (u < 0) return -0.5f * MathF.Pow(2, 10 * u) * MathF.Sin((u - p / 4) * (2 * MathF.PI) / p);
                return MathF.Pow(2, -10 * u) * MathF.Sin((u - p / 4) * (2 * MathF.PI) / p) * 0.5f + 1;
            }
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            // Mirrored bounce squeezed into the first half, plain bounce in the second: t = 0.25
            // gives 0.5 * (1 - 0.765625), about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1 - OutBounce(1 - 2 * t)) : 0.5f * OutBounce(2 * t - 1) + 0.5f;
            // A number cast to Ease without a matching name eases linearly instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness that meet at 1; expects t already within 0..1.
    /// </summary>
    private static float OutBounce(float t)
    {
        // n equals d squared, so the first arc reaches exactly 1 at t = 1 / d. Change them
        // together.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        // Recentres t on the arc's lowest point, 0.75; at t = 2 / d it is back at 0.25 + 0.75 = 1.
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
