namespace Lumora.Engine.Rendering;

/// <summary>
/// A named picture. The art is drawn in code: <see cref="Rasterize"/> produces the pixels once, and a
/// renderer uploads them to a texture the first time the sprite is drawn (keyed by the sprite instance).
/// <see cref="Border"/> gives nine-slice insets in pixels (left, top, right, bottom); zero means stretch whole.
/// </summary>
public sealed class Sprite
{
    private readonly Func<RgbaImage> _rasterize;
    private RgbaImage? _image;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public (int Left, int Top, int Right, int Bottom) Border { get; init; }

    public Sprite(string name, int width, int height, Func<RgbaImage> rasterize)
    {
        Name = name;
        Width = width;
        Height = height;
        _rasterize = rasterize;
    }

    /// <summary>Wraps an existing image (for example a file loaded by the host).</summary>
    public Sprite(string name, RgbaImage image) : this(name, image.Width, image.Height, () => image) { _image = image; }

    /// <summary>The pixels, rasterised on first use and cached.</summary>
    public RgbaImage Rasterize()
    {
        if (_image is null)
        {
            var img = _rasterize();
            if (img.Width != Width || img.Height != Height)
                throw new InvalidOperationException($"Sprite '{Name}' rasterised to {img.Width}x{img.Height}, declared {Width}x{Height}");
            _image = img;
        }
        return _image;
    }
}
