using Lumora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// The target pixels a draw command may touch, generously: a turned command is bounded by the circle its
/// corners sweep about its origin, a line of text by its box widened to a full font size per character (a line
/// may run past its box) and padded above and below, and every bound by two pixels more for filtering. Drawing
/// again only where commands changed is right as long as these bounds hold everything the commands draw.
/// </summary>
public static class CommandBounds
{
    /// <summary>Pixels added on every side for filtered edges and whole-pixel rounding of text.</summary>
    public const int Pad = 2;

    /// <summary>What <paramref name="c"/> may touch through <paramref name="t"/>; empty for a command that draws nothing, the whole plane for one whose numbers are not finite.</summary>
    public static Rectangle Of(in DrawCommand c, CanvasTransform t)
    {
        float x0, y0, x1, y1;
        switch (c.Kind)
        {
            case DrawKind.Quad:
                if (!(c.Width > 0f) || !(c.Height > 0f)) return Rectangle.Empty;
                (x0, y0, x1, y1) = (c.X, c.Y, c.X + c.Width, c.Y + c.Height);
                break;
            case DrawKind.Text:
                if (string.IsNullOrEmpty(c.Text) || !(c.FontSize > 0f)) return Rectangle.Empty;
                float size = c.FontSize;
                float width = MathF.Max(c.Width, c.Text.Length * size);
                (x0, y0, x1, y1) = (c.X - size * 0.25f, c.Y - size * 0.5f, c.X + width + size * 0.25f, c.Y + MathF.Max(c.Height, size) + size * 0.5f);
                break;
            default:
                (x0, y0, x1, y1) = (c.X, c.Y, c.X + c.Width, c.Y + c.Height);
                break;
        }
        if (c.Rotation != 0f && c.Kind is DrawKind.Quad or DrawKind.Text)
        {
            float r = MathF.Sqrt(MathF.Max(MathF.Max(Dist2(x0, y0, c), Dist2(x1, y0, c)), MathF.Max(Dist2(x0, y1, c), Dist2(x1, y1, c))));
            (x0, y0, x1, y1) = (c.OriginX - r, c.OriginY - r, c.OriginX + r, c.OriginY + r);
        }
        var (tx0, ty0) = t.ToTarget(x0, y0);
        var (tx1, ty1) = t.ToTarget(x1, y1);
        if (!float.IsFinite(tx0) || !float.IsFinite(ty0) || !float.IsFinite(tx1) || !float.IsFinite(ty1) || Math.Abs(tx0) > 1e6f || Math.Abs(ty0) > 1e6f || Math.Abs(tx1) > 1e6f || Math.Abs(ty1) > 1e6f)
            return Everything;
        int ix0 = (int)MathF.Floor(tx0) - Pad, iy0 = (int)MathF.Floor(ty0) - Pad;
        int ix1 = (int)MathF.Ceiling(tx1) + Pad, iy1 = (int)MathF.Ceiling(ty1) + Pad;
        return new Rectangle(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }

    /// <summary>A bound that holds any target.</summary>
    public static readonly Rectangle Everything = new(-1_000_000, -1_000_000, 2_000_000, 2_000_000);

    private static float Dist2(float x, float y, in DrawCommand c)
    {
        float dx = x - c.OriginX, dy = y - c.OriginY;
        return dx * dx + dy * dy;
    }
}
