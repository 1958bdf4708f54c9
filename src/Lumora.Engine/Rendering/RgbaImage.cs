namespace Lumora.Engine.Rendering;

/// <summary>A CPU-side RGBA8 pixel buffer, row-major, top row first, straight alpha.</summary>
public sealed class RgbaImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width * Height * 4 bytes: R, G, B, A per pixel.</summary>
    public byte[] Pixels { get; }

    public RgbaImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} must be positive");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }
}
