// What fills a drawn shape: a plain colour or a linear or radial gradient.
namespace Lumora.Engine.Art;

using Lumora.Engine.Rendering;

/// <summary>The colour of a fill at each point (pixel coordinates of the canvas being drawn).</summary>
public abstract class Paint
{
    /// <summary>The colour at (x, y).</summary>
    public abstract Color32 At(float x, float y);

    /// <summary>A plain colour.</summary>
    public static implicit operator Paint(Color32 c) => new SolidPaint(c);

    /// <summary>Interpolates gradient stops (sorted by position) at t.</summary>
    protected static Color32 Sample((float T, Color32 Color)[] stops, float t)
    {
        if (t <= stops[0].T) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var (t0, a) = stops[i - 1];
                var (t1, b) = stops[i];
                float k = t1 == t0 ? 1 : (t - t0) / (t1 - t0);
                static byte L(byte x, byte y, float k) => (byte)Math.Clamp((int)(x + (y - x) * k + 0.5f), 0, 255);
                return new Color32(L(a.R, b.R, k), L(a.G, b.G, k), L(a.B, b.B, k), L(a.A, b.A, k));
            }
        }
        return stops[^1].Color;
    }

    /// <summary>Checks and sorts stops.</summary>
    protected static (float, Color32)[] Prepare((float T, Color32 Color)[] stops)
    {
        if (stops is null || stops.Length == 0) throw new ArgumentException("A gradient needs at least one stop", nameof(stops));
        var copy = ((float, Color32)[])stops.Clone();
        Array.Sort(copy, static (a, b) => a.Item1.CompareTo(b.Item1));
        return copy;
    }
}

/// <summary>One colour everywhere.</summary>
public sealed class SolidPaint(Color32 color) : Paint
{
    /// <summary>The colour.</summary>
    public Color32 Color { get; } = color;
    /// <inheritdoc />
    public override Color32 At(float x, float y) => Color;
}

/// <summary>Colours along the line from (X0, Y0) to (X1, Y1), constant across it.</summary>
public sealed class LinearGradient : Paint
{
    private readonly (float T, Color32 Color)[] _stops;
    private readonly float _x0, _y0, _dx, _dy, _len2;

    /// <summary>A two-colour gradient.</summary>
    public LinearGradient(float x0, float y0, float x1, float y1, Color32 from, Color32 to) : this(x0, y0, x1, y1, (0f, from), (1f, to)) { }

    /// <summary>A gradient through stops at positions 0..1.</summary>
    public LinearGradient(float x0, float y0, float x1, float y1, params (float T, Color32 Color)[] stops)
    {
        _stops = Prepare(stops);
        _x0 = x0; _y0 = y0; _dx = x1 - x0; _dy = y1 - y0;
        _len2 = _dx * _dx + _dy * _dy;
    }

    /// <inheritdoc />
    public override Color32 At(float x, float y)
    {
        float t = _len2 <= 0 ? 0 : ((x - _x0) * _dx + (y - _y0) * _dy) / _len2;
        return Sample(_stops, t);
    }
}

/// <summary>Colours by distance from a centre: position 0 at the centre, 1 at <c>radius</c>.</summary>
public sealed class RadialGradient : Paint
{
    private readonly (float T, Color32 Color)[] _stops;
    private readonly float _cx, _cy, _r;

    /// <summary>A two-colour gradient.</summary>
    public RadialGradient(float cx, float cy, float radius, Color32 inner, Color32 outer) : this(cx, cy, radius, (0f, inner), (1f, outer)) { }

    /// <summary>A gradient through stops at positions 0..1.</summary>
    public RadialGradient(float cx, float cy, float radius, params (float T, Color32 Color)[] stops)
    {
        _stops = Prepare(stops);
        _cx = cx; _cy = cy; _r = radius;
    }

    /// <inheritdoc />
    public override Color32 At(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        float t = _r <= 0 ? 1 : MathF.Sqrt(dx * dx + dy * dy) / _r;
        return Sample(_stops, t);
    }
}
