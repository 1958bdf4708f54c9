/*
 * Computes a rounded rectangle's pixels inside the callback handed to the Sprite, turning each
 * pixel centre's distance from the outline into alpha.
 */
using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Scenes;

/// <summary>Anti-aliased pictures for the built-in scenes: a rounded rectangle by its signed distance, one coverage sample per pixel centre.</summary>
internal static class ShapeArt
{
    public static Sprite RoundedRect(string name, int width, int height, float radius, Color32 fill)
        => new(name, width, height, () =>
        {
            var img = new RgbaImage(width, height);
            // Capping the radius at half the shorter side keeps the corner arcs from overlapping.
            float hw = width / 2f, hh = height / 2f, r = Math.Min(radius, Math.Min(hw, hh));
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    float px = MathF.Abs(x + 0.5f - hw) - (hw - r), py = MathF.Abs(y + 0.5f - hh) - (hh - r);
                    float outside = MathF.Sqrt(MathF.Max(px, 0) * MathF.Max(px, 0) + MathF.Max(py, 0) * MathF.Max(py, 0));
                    // Negative inside, positive outside. For 300x200 with radius 40, pixel (0,
                    // 100) gives -0.5 and full coverage, while corner (0, 0) gives about 15.9 and
                    // none.
                    float dist = outside + MathF.Min(MathF.Max(px, py), 0) - r;
                    float coverage = Math.Clamp(0.5f - dist, 0f, 1f);
                    img.SetPixel(x, y, fill.WithAlphaFactor(coverage));
                }
            return img;
        });
}
