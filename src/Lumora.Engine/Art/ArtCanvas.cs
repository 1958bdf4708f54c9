// Anti-aliased CPU drawing of the app's art into an RgbaImage, made once into sprites.
namespace Lumora.Engine.Art;

using System.Numerics;
using Lumora.Engine.Rendering;

/// <summary>
/// Draws shapes into an <see cref="RgbaImage"/> with anti-aliasing by coverage: each pixel is sampled on a
/// <see cref="Samples"/> x <see cref="Samples"/> grid (4 x 4 by default) and blended source-over with the
/// covered fraction. Coordinates are pixels, y down; angles are degrees clockwise from +x (screen). Shapes with a
/// known distance to their edge sample only the pixels the edge passes near; the rest are wholly in or out.
/// </summary>
public sealed class ArtCanvas
{
    /// <summary>Creates a transparent canvas.</summary>
    public ArtCanvas(int width, int height) : this(new RgbaImage(width, height)) { }

    /// <summary>Draws into an existing image.</summary>
    public ArtCanvas(RgbaImage image) => Image = image ?? throw new ArgumentNullException(nameof(image));

    /// <summary>The image drawn into.</summary>
    public RgbaImage Image { get; }
    /// <summary>Width.</summary>
    public int Width => Image.Width;
    /// <summary>Height.</summary>
    public int Height => Image.Height;
    /// <summary>Samples per pixel along each axis (1..8).</summary>
    public int Samples { get; set; } = 4;

    /// <summary>Wraps the image as a sprite (with optional nine-slice border).</summary>
    public Sprite ToSprite(string name, (int Left, int Top, int Right, int Bottom) border = default) => new(name, Image) { Border = border };

    /// <summary>Draws with <paramref name="draw"/> into a new canvas and returns it as a lazily rasterised sprite.</summary>
    public static Sprite Sprite(string name, int width, int height, Action<ArtCanvas> draw, (int Left, int Top, int Right, int Bottom) border = default) =>
        new(name, width, height, () => { var c = new ArtCanvas(width, height); draw(c); return c.Image; }) { Border = border };

    /// <summary>Sets every pixel to <paramref name="color"/>.</summary>
    public void Clear(Color32 color)
    {
        var p = Image.Pixels;
        for (int i = 0; i < p.Length; i += 4) { p[i] = color.R; p[i + 1] = color.G; p[i + 2] = color.B; p[i + 3] = color.A; }
    }

    /// <summary>Blends <paramref name="color"/> over pixel (x, y) with <paramref name="coverage"/> 0..1.</summary>
    public void Blend(int x, int y, Color32 color, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0) return;
        float sa = color.A / 255f * MathF.Min(coverage, 1f);
        if (sa <= 0) return;
        int i = (y * Width + x) * 4;
        var p = Image.Pixels;
        float da = p[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        float k = da * (1 - sa);
        p[i] = (byte)Math.Clamp((int)((color.R * sa + p[i] * k) / oa + 0.5f), 0, 255);
        p[i + 1] = (byte)Math.Clamp((int)((color.G * sa + p[i + 1] * k) / oa + 0.5f), 0, 255);
        p[i + 2] = (byte)Math.Clamp((int)((color.B * sa + p[i + 2] * k) / oa + 0.5f), 0, 255);
        p[i + 3] = (byte)Math.Clamp((int)(oa * 255f + 0.5f), 0, 255);
    }

    /// <summary>Fills every point where <paramref name="inside"/> holds, within the given bounds.</summary>
    public void FillShape(Func<float, float, bool> inside, float minX, float minY, float maxX, float maxY, Paint paint) =>
        FillShape(inside, null, minX, minY, maxX, maxY, paint);

    // Half a pixel's diagonal, with room for rounding: a pixel whose centre lies farther than this from a shape's
    // edge has every sample on the same side, so its coverage is known from that one distance.
    private const float WholePixel = 0.75f;

    /// <summary>
    /// Like the public overload; <paramref name="distance"/>, when given, is a lower bound of the signed distance
    /// from a point to the shape's edge (negative inside, never farther than the true edge). Pixels well inside or
    /// outside are then settled with one call instead of a full grid of samples, with the same result.
    /// </summary>
    private void FillShape(Func<float, float, bool> inside, Func<float, float, float>? distance, float minX, float minY, float maxX, float maxY, Paint paint)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        int n = Math.Clamp(Samples, 1, 8);
        float inv = 1f / n, total = n * n;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            int hits;
            float d = distance is null ? 0 : distance(x + 0.5f, y + 0.5f);
            if (d > WholePixel) continue;
            if (d < -WholePixel) hits = n * n;
            else
            {
                hits = 0;
                for (int sy = 0; sy < n; sy++)
                for (int sx = 0; sx < n; sx++)
                    if (inside(x + (sx + 0.5f) * inv, y + (sy + 0.5f) * inv)) hits++;
            }
            if (hits > 0) Blend(x, y, paint.At(x + 0.5f, y + 0.5f), hits / total);
        }
    }

    /// <summary>Fills a rectangle.</summary>
    public void FillRect(float x, float y, float w, float h, Paint paint) =>
        FillShape((px, py) => px >= x && px < x + w && py >= y && py < y + h,
            (px, py) => MathF.Max(MathF.Max(x - px, px - (x + w)), MathF.Max(y - py, py - (y + h))),
            x, y, x + w, y + h, paint);

    /// <summary>Signed distance to a rounded rectangle (negative inside).</summary>
    public static float RoundedRectDistance(float px, float py, float x, float y, float w, float h, float r)
    {
        r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) / 2));
        float cx = x + w / 2, cy = y + h / 2;
        float qx = MathF.Abs(px - cx) - (w / 2 - r), qy = MathF.Abs(py - cy) - (h / 2 - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>Fills a rectangle with rounded corners of <paramref name="radius"/>.</summary>
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint) =>
        FillShape((px, py) => RoundedRectDistance(px, py, x, y, w, h, radius) <= 0,
            (px, py) => RoundedRectDistance(px, py, x, y, w, h, radius), x, y, x + w, y + h, paint);

    /// <summary>Draws the border of a rounded rectangle, <paramref name="width"/> pixels wide, inside its edge.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float width, Paint paint) =>
        FillShape((px, py) =>
        {
            float d = RoundedRectDistance(px, py, x, y, w, h, radius);
            return d <= 0 && d > -width;
        }, (px, py) =>
        {
            float d = RoundedRectDistance(px, py, x, y, w, h, radius);
            return MathF.Max(d, -width - d);
        }, x, y, x + w, y + h, paint);

    /// <summary>Fills a circle.</summary>
    public void FillCircle(float cx, float cy, float r, Paint paint) =>
        FillShape((px, py) => (px - cx) * (px - cx) + (py - cy) * (py - cy) <= r * r,
            (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r, cx - r, cy - r, cx + r, cy + r, paint);

    /// <summary>Fills a ring between two radii.</summary>
    public void FillRing(float cx, float cy, float outer, float inner, Paint paint) =>
        FillShape((px, py) =>
        {
            float d2 = (px - cx) * (px - cx) + (py - cy) * (py - cy);
            return d2 <= outer * outer && d2 >= inner * inner;
        }, (px, py) => RingDistance(px - cx, py - cy, outer, inner), cx - outer, cy - outer, cx + outer, cy + outer, paint);

    private static float RingDistance(float dx, float dy, float outer, float inner)
    {
        float r = MathF.Sqrt(dx * dx + dy * dy);
        return MathF.Max(r - outer, inner - r);
    }

    /// <summary>Whether angle <paramref name="deg"/> lies in the sweep from <paramref name="start"/> by <paramref name="sweep"/> degrees.</summary>
    public static bool InSweep(float deg, float start, float sweep)
    {
        if (sweep >= 360 || sweep <= -360) return true;
        if (sweep < 0) { start += sweep; sweep = -sweep; }
        float rel = (deg - start) % 360f;
        if (rel < 0) rel += 360f;
        return rel <= sweep;
    }

    /// <summary>Fills a pie slice from <paramref name="startDeg"/> sweeping <paramref name="sweepDeg"/> clockwise.</summary>
    public void FillPie(float cx, float cy, float r, float startDeg, float sweepDeg, Paint paint) =>
        FillAnnularSector(cx, cy, 0, r, startDeg, sweepDeg, paint);

    /// <summary>Fills the part of a ring between two angles (a wheel section).</summary>
    public void FillAnnularSector(float cx, float cy, float inner, float outer, float startDeg, float sweepDeg, Paint paint)
    {
        Func<float, float, bool> inside = (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            float d2 = dx * dx + dy * dy;
            if (d2 > outer * outer || d2 < inner * inner) return false;
            float a = MathF.Atan2(dy, dx) * (180f / MathF.PI);
            return InSweep(a, startDeg, sweepDeg);
        };
        if (sweepDeg >= 360 || sweepDeg <= -360)
        {
            FillShape(inside, (px, py) => RingDistance(px - cx, py - cy, outer, inner), cx - outer, cy - outer, cx + outer, cy + outer, paint);
            return;
        }
        // The two straight sides lie on lines through the centre; a point farther than a pixel from both lines and
        // from both arcs cannot have a sample across any side.
        float s0 = startDeg * (MathF.PI / 180f), s1 = (startDeg + sweepDeg) * (MathF.PI / 180f);
        float u0x = MathF.Cos(s0), u0y = MathF.Sin(s0), u1x = MathF.Cos(s1), u1y = MathF.Sin(s1);
        Func<float, float, float> distance = (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            float radial = RingDistance(dx, dy, outer, inner);
            if (radial > WholePixel) return radial;
            float side = MathF.Min(MathF.Abs(dx * u0y - dy * u0x), MathF.Abs(dx * u1y - dy * u1x));
            bool within = InSweep(MathF.Atan2(dy, dx) * (180f / MathF.PI), startDeg, sweepDeg);
            return MathF.Max(radial, within ? -side : side);
        };
        var (minX, minY, maxX, maxY) = SectorBounds(cx, cy, inner, outer, startDeg, sweepDeg);
        FillShape(inside, distance, minX - 1, minY - 1, maxX + 1, maxY + 1, paint);
    }

    /// <summary>
    /// The box round a ring sector: its corners and, for each of the four axis directions inside the sweep, the
    /// points of both arcs there (an arc reaches its extremes only at its ends or on an axis).
    /// </summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) SectorBounds(float cx, float cy, float inner, float outer, float startDeg, float sweepDeg)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        void Add(float deg)
        {
            float a = deg * (MathF.PI / 180f), c = MathF.Cos(a), s = MathF.Sin(a);
            foreach (float r in (ReadOnlySpan<float>)[inner, outer])
            {
                float x = cx + r * c, y = cy + r * s;
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
        }
        Add(startDeg);
        Add(startDeg + sweepDeg);
        for (int axis = 0; axis < 360; axis += 90)
            if (InSweep(axis, startDeg, sweepDeg)) Add(axis);
        return (minX, minY, maxX, maxY);
    }

    /// <summary>Fills a polygon (non-zero winding), e.g. a suit glyph or a horse silhouette.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        if (points.Length < 3) return;
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        FillShape((px, py) => Winding(pts, px, py) != 0, (px, py) =>
        {
            // The nearest edge bounds how far the outline is; the winding at the point says which side it is on.
            float best = float.MaxValue;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++) best = MathF.Min(best, SegmentDistance(pts[j], pts[i], px, py));
            return Winding(pts, px, py) != 0 ? -best : best;
        }, minX, minY, maxX, maxY, paint);
    }

    private static float SegmentDistance(Vector2 a, Vector2 b, float x, float y)
    {
        var ab = b - a;
        var ap = new Vector2(x, y) - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f);
        return (ap - ab * t).Length();
    }

    private static int Winding(Vector2[] pts, float x, float y)
    {
        int w = 0;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            if (a.Y <= y)
            {
                if (b.Y > y && Cross(a, b, x, y) > 0) w++;
            }
            else if (b.Y <= y && Cross(a, b, x, y) < 0) w--;
        }
        return w;

        static float Cross(Vector2 a, Vector2 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (x - a.X) * (b.Y - a.Y);
    }

    /// <summary>
    /// A soft shadow of a rounded rectangle: full <paramref name="color"/> inside, fading to nothing over
    /// <paramref name="blur"/> pixels either side of the edge.
    /// </summary>
    public void SoftShadow(float x, float y, float w, float h, float radius, float blur, Color32 color)
    {
        blur = MathF.Max(0.5f, blur);
        int x0 = Math.Max(0, (int)(x - blur)), y0 = Math.Max(0, (int)(y - blur));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(x + w + blur)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(y + h + blur));
        for (int py = y0; py <= y1; py++)
        for (int px = x0; px <= x1; px++)
        {
            float d = RoundedRectDistance(px + 0.5f, py + 0.5f, x, y, w, h, radius);
            float t = Math.Clamp((d + blur) / (2 * blur), 0f, 1f);
            float a = 1 - t * t * (3 - 2 * t);
            if (a > 0) Blend(px, py, color, a);
        }
    }
}
