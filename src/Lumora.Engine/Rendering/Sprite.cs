using System.IO.Compression;

namespace Lumora.Engine.Rendering;

/// <summary>
/// A named picture. The art is drawn in code: <see cref="Rasterize"/> produces the pixels once, and a
/// renderer uploads them to a texture the first time the sprite is drawn (keyed by the sprite instance).
/// <see cref="Border"/> gives nine-slice insets in pixels (left, top, right, bottom); zero means stretch whole.
/// Rasterising is safe from any thread, so art can be made ahead of its first draw (<see cref="Prewarm"/>).
/// Pixels nobody needs at hand are kept packed (deflated: drawn art is flat colours and smooth gradients, a
/// tenth of its size or less), so a picture is neither kept twice beside its texture nor drawn again from code,
/// which can take a good part of a second: <see cref="ReleasePixels"/> packs them once a renderer holds them in
/// a texture, <see cref="Prewarm"/> packs what it made ahead, and <see cref="Rasterize"/> unpacks in a millisecond
/// or two.
/// </summary>
public sealed class Sprite
{
    private readonly Func<RgbaImage> _rasterize;
    private readonly object _gate = new();
    private readonly bool _canPack;
    private volatile bool _pinned;
    private volatile RgbaImage? _image;
    private volatile byte[]? _packed;
    private bool _packQueued;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public (int Left, int Top, int Right, int Bottom) Border { get; init; }

    /// <summary>
    /// Whether the pixels are quick to make again from code (a masked copy of another sprite's, not art drawn
    /// anew), so a renderer may drop the texture of one it has not drawn for a while.
    /// </summary>
    public bool QuickToRemake { get; init; }

    public Sprite(string name, int width, int height, Func<RgbaImage> rasterize)
    {
        Name = name;
        Width = width;
        Height = height;
        _rasterize = rasterize;
        _canPack = true;
    }

    /// <summary>Wraps an existing image (for example a file loaded by the host); it is kept as it is, for good.</summary>
    public Sprite(string name, RgbaImage image) : this(name, image.Width, image.Height, () => image)
    {
        _image = image;
        _canPack = false;
    }

    /// <summary>Whether the pixels are at hand, plain or packed (a draw of this sprite will not run its art).</summary>
    public bool IsRasterized => _image is not null || _packed is not null;

    /// <summary>Whether a packed copy is kept: the pixels come back without running the art.</summary>
    public bool IsPacked => _packed is not null;

    /// <summary>
    /// The pixels: unpacked when a packed copy is kept, else rasterised, and cached. A caller that arrives while
    /// another thread is rasterising waits for that result rather than drawing the art a second time.
    /// </summary>
    public RgbaImage Rasterize()
    {
        var image = _image;
        if (image is not null) return image;
        lock (_gate)
        {
            if (_image is null)
            {
                var img = _packed is { } packed ? Unpack(packed) : _rasterize();
                if (img.Width != Width || img.Height != Height)
                    throw new InvalidOperationException($"Sprite '{Name}' rasterised to {img.Width}x{img.Height}, declared {Width}x{Height}");
                _image = img;
            }
            return _image;
        }
    }

    /// <summary>
    /// Called by a renderer that holds the pixels in a texture of its own: the plain pixels go, packed first when
    /// no packed copy exists (on the thread pool, so the frame does not wait) and they are not quick to remake. A sprite that wraps an image, or
    /// whose pixels other pictures are made from, keeps them. Returns whether they are let go.
    /// </summary>
    public bool ReleasePixels()
    {
        if (!_canPack || _pinned) return false;
        lock (_gate)
        {
            if (_image is null) return false;
            // Pixels quick to make again are not worth a packed copy: they are made again when asked.
            if (_packed is not null || QuickToRemake)
            {
                _image = null;
                return true;
            }
            if (!_packQueued)
            {
                _packQueued = true;
                ThreadPool.UnsafeQueueUserWorkItem(static s => s.Pack(), this, preferLocal: false);
            }
            return true;
        }
    }

    /// <summary>Packs the plain pixels and lets them go (unless pinned); nothing when there are none.</summary>
    private void Pack()
    {
        RgbaImage? image;
        lock (_gate)
        {
            _packQueued = false;
            image = _image;
            if (image is null || !_canPack) return;
        }
        // The pixels of a made picture never change, so they are read outside the lock.
        var packed = _packed ?? Deflate(image.Pixels);
        lock (_gate)
        {
            _packed = packed;
            if (!_pinned && ReferenceEquals(_image, image)) _image = null;
        }
    }

    private static byte[] Deflate(byte[] pixels)
    {
        using var output = new MemoryStream(pixels.Length / 8 + 64);
        using (var z = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true)) z.Write(pixels);
        return output.ToArray();
    }

    private RgbaImage Unpack(byte[] packed)
    {
        var image = new RgbaImage(Width, Height);
        using var z = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        z.ReadExactly(image.Pixels);
        return image;
    }

    /// <summary>Keeps the pixels from now on: other pictures are made from them (a radial fill's masked steps).</summary>
    internal void PinPixels() => _pinned = true;

    /// <summary>
    /// Rasterises the sprites now, in parallel on the thread pool, and returns when all are done, so their first
    /// draw costs no drawing time; what it made is kept packed until a draw asks for it. Sprites already
    /// rasterised are skipped. A sprite whose art fails is left as it was: its first <see cref="Rasterize"/> runs
    /// the art again and reports the fault to the caller that draws it.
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
            sprite.Pack();
        }
        catch (Exception)
        {
            // Deliberately swallowed here: the draw that needs this sprite rasterises it again and reports the fault.
        }
    }
}
