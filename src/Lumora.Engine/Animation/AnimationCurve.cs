// Keyframed curve with Hermite interpolation and clamp/loop/ping-pong wrapping.
namespace Lumora.Engine.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>: time, value and the slopes arriving and leaving.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>How a curve is read outside its keys' time range.</summary>
public enum WrapMode { Clamp, Loop, PingPong }

/// <summary>
/// A curve through keyframes: between two keys the value follows the cubic Hermite spline given by their
/// values and tangents (slope per unit of time). Outside the keys' range, <see cref="PreWrapMode"/> and
/// <see cref="PostWrapMode"/> clamp, loop or ping-pong. No keys evaluate to 0; one key to its value.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    /// <summary>Creates a curve (keys are sorted by time).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;
    /// <summary>Before the first key.</summary>
    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;
    /// <summary>After the last key.</summary>
    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>Adds a key and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys) { key };
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        _keys = list.ToArray();
        return Array.IndexOf(_keys, key);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A flat curve.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || !float.IsFinite(time)) return k[0].Value;
        float start = k[0].Time, end = k[^1].Time, len = end - start;
        if (len <= 0) return time < start ? k[0].Value : k[^1].Value;
        if (time < start) time = Wrap(time, start, len, PreWrapMode);
        else if (time > end) time = Wrap(time, start, len, PostWrapMode);

        int hi = 1;
        while (hi < k.Length - 1 && k[hi].Time < time) hi++;
        var a = k[hi - 1];
        var b = k[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float s = (time - a.Time) / dt;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return s < 1 ? a.Value : b.Value; // stepped
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Wrap(float time, float start, float len, WrapMode mode)
    {
        switch (mode)
        {
            case WrapMode.Loop:
            {
                float r = (time - start) % len;
                if (r < 0) r += len;
                return start + r;
            }
            case WrapMode.PingPong:
            {
                float r = (time - start) % (2 * len);
                if (r < 0) r += 2 * len;
                return start + (r <= len ? r : 2 * len - r);
            }
            default:
                return Math.Clamp(time, start, start + len);
        }
    }
}
