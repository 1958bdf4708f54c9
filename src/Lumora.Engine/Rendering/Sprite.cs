namespace Lumora.Engine.Rendering;

/// <summary>
/// A named picture. The art is drawn in code: <see cref="Rasterize"/> produces the pixels once, and a
/// renderer uploads them to a texture the first time the sprite is drawn (keyed by the sprite instance), after
/// which it may hand the pixels back (<see cref="ReleasePixels"/>): a sprite drawn from code makes them again
/// if anything asks for them later.
/// <see cref="Border"/> gives nine-slice insets in pixels (left, top, right, bottom); zero means stretch whole.
/// Rasterising is safe from any thread, so art can be made ahead of its first draw (<see cref="Prewarm"/>).
/// </summary>
public sealed class Sprite
{
    private readonly Func<RgbaImage> _rasterize;
    private readonly object _gate = new();
    private readonly bool _canRedraw;
    private volatile RgbaImage? _image;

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
        _canRedraw = true;
    }

    /// <summary>Wraps an existing image (for example a file loaded by the host); its pixels are kept for good.</summary>
    public Sprite(string name, RgbaImage image) : this(name, image.Width, image.Height, () => image)
    {
        _image = image;
        _canRedraw = false;
    }

    /// <summary>Whether the pixels are already made (a draw of this sprite will not rasterise).</summary>
    public bool IsRasterized => _image is not null;

    /// <summary>
    /// The pixels, rasterised on first use and cached. A caller that arrives while another thread is rasterising
    /// waits for that result rather than drawing the art a second time.
    /// </summary>
    public RgbaImage Rasterize()
    {
        var image = _image;
        if (image is not null) return image;
        lock (_gate)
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

    /// <summary>
    /// Drops the rasterised pixels of a sprite drawn from code, once a renderer holds them in a texture of its own,
    /// so the picture is not kept twice; a later <see cref="Rasterize"/> draws it again. A sprite that wraps an
    /// image keeps it. Returns whether the pixels were dropped.
    /// </summary>
    public bool ReleasePixels()
    {
        if (!_canRedraw) return false;
        lock (_gate)
        {
            if (_image is null) return false;
            _image = null;
            return true;
        }
    }

    /// <summary>
    /// Rasterises the sprites now, in parallel on the thread pool, and returns when all are done, so their first
    /// draw costs no drawing time. Sprites already rasterised are skipped. A sprite whose art fails is left as it
    /// was: its first <see cref="Rasterize"/> runs the art again and reports the fault to the caller that draws it.
    /// </summary>
    public static void Prewarm(IEnumerable<Sprite?> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var pending = sprites.Where(s => s is not null && !s.IsRasterized).Distinct().ToArray();
        if (pending.Length == 0) return;
        Parallel.For(0, pending.Length, i => TryRasterize(pending[i]!));
    }

    /// <summary>
    /// Starts <see cref="Prewarm"/> on the thread pool and returns at once; the task ends when every sprite is
    /// done. Drawing a sprite meanwhile is safe: it waits for that sprite only.
    /// </summary>
    public static Task PrewarmInBackground(IEnumerable<Sprite?> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var list = sprites.ToArray();
        return Task.Run(() => Prewarm(list));
    }

    private static void TryRasterize(Sprite sprite)
    {
        try
        {
            sprite.Rasterize();
        }
        catch (Exception)
        {
            // Deliberately swallowed here: the draw that needs this sprite rasterises it again and reports the fault.
        }
    }
}
