using Lumora.Engine.Rendering;

namespace Corvex;

/// <summary>
/// The shell's drawn pictures, rasterised once: white rounded rectangles for nine-slice panels and buttons, tinted
/// by the image colour.
/// </summary>
public static class ShellArt
{
    private static readonly Dictionary<(int, Color32), Sprite> s_rounded = new();
    private static readonly object s_lock = new();

    /// <summary>A white rounded rectangle with the corner radius given, sliced so it stretches to any size.</summary>
    public static Sprite RoundedPanel(int radius) => RoundedPanel(radius, Color32.White);

    /// <summary>A rounded rectangle of one colour, for images whose picture is swapped rather than tinted.</summary>
    public static Sprite RoundedPanel(int radius, Color32 fill)
    {
        lock (s_lock)
        {
            if (s_rounded.TryGetValue((radius, fill), out var s)) return s;
            int size = radius * 2 + 4;
            s = new Sprite("rounded-" + radius + "-" + fill.R + "." + fill.G + "." + fill.B + "." + fill.A, size, size,
                () => RasterRounded(size, radius, fill))
            {
                Border = (radius + 1, radius + 1, radius + 1, radius + 1),
            };
            s_rounded[(radius, fill)] = s;
            return s;
        }
    }

    /// <summary>Anti-aliased by coverage: each pixel's alpha is the share of 4 x 4 sub-samples inside the shape.</summary>
    private static RgbaImage RasterRounded(int size, int radius, Color32 fill)
    {
        var img = new RgbaImage(size, size);
        const int sub = 4;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int inside = 0;
            for (int sy = 0; sy < sub; sy++)
            for (int sx = 0; sx < sub; sx++)
            {
                float px = x + (sx + 0.5f) / sub, py = y + (sy + 0.5f) / sub;
                float cx = Math.Clamp(px, radius, size - radius), cy = Math.Clamp(py, radius, size - radius);
                float dx = px - cx, dy = py - cy;
                if (dx * dx + dy * dy <= radius * radius) inside++;
            }
            img.SetPixel(x, y, fill with { A = (byte)(fill.A * inside / (sub * sub)) });
        }
        return img;
    }
}
