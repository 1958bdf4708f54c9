/*
 * Decodes a whole PNG into memory once, then serves pixel lookups and tolerant colour comparison.
 */
using Lumora.Engine.Rendering;
using StbImageSharp;

namespace Lumora.Tests.Desktop;

/// <summary>A decoded PNG with pixel lookups for screenshot checks.</summary>
internal sealed class PngImage
{
    private readonly ImageResult _image;

    public PngImage(string path)
    {
        using var fs = File.OpenRead(path);
        // Forcing four channels, even for a PNG without alpha, is what lets the indexer step 4
        // bytes per pixel.
        _image = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    public Color32 this[int x, int y]
    {
        get
        {
            int i = (y * _image.Width + x) * 4;
            var d = _image.Data;
            return new Color32(d[i], d[i + 1], d[i + 2], d[i + 3]);
        }
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each channel separately, alpha too: 3 apart passes
    /// by default, 4 fails.
    /// </summary>
    public static bool Near(Color32 a, Color32 b, int tolerance = 3)
        => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance && Math.Abs(a.A - b.A) <= tolerance;
}
