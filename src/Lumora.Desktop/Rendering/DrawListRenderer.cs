using System.Buffers;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Lumora.Engine.Rendering;
using Lumora.Engine.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Draws an engine <see cref="DrawList"/> with one SpriteBatch: quads from per-sprite textures (uploaded on
/// first use, after which the sprite packs its pixels away, and kept while the sprite lives and is drawn now and
/// then), text through <see cref="FontLibrary"/>, clips as scissor
/// rectangles. Every position goes through a <see cref="CanvasTransform"/>, so the same list draws 1:1 into a
/// canvas-sized target or scaled and letterboxed into a window; text is rasterised at the target size, so it
/// stays sharp at any window size.
/// Colours: the engine's pictures and tints are straight alpha. Pictures are premultiplied once on upload and
/// tints per draw, and everything blends premultiplied; filtering a premultiplied texture never bleeds the
/// colour of fully transparent pixels into an anti-aliased edge.
/// Drawing into a render target ends with the frame finished in it (see <see cref="WaitForTarget"/>), so a
/// read-back of the target afterwards sees the whole frame.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    /// <summary>Clips may nest this deep; deeper pushes clip like their parent, so a runaway list cannot exhaust memory.</summary>
    public const int MaxClipDepth = 64;

    private readonly GraphicsDevice _device;
    private readonly FontLibrary _fonts;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly ConditionalWeakTable<Sprite, TextureEntry> _textures = new();
    private readonly List<TextureEntry> _uploaded = new();
    private readonly Rectangle[] _clips = new Rectangle[MaxClipDepth + 1];
    private readonly Action<string> _log;
    private readonly RasterizerState _scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly TextPlacement _textPlacement;
    private readonly IFontMetrics? _metrics;
    private readonly MissingGlyphLog _missingGlyphs;
    private bool _textFailureLogged;
    private readonly Color[] _probe = new Color[1];
    private int _clipDepth, _overflowDepth;
    private bool _batchOpen;

    /// <param name="metrics">The engine's text metrics, so lines end where the engine laid them out; null keeps FontStashSharp's own advances.</param>
    /// <param name="log">Receives one line per sprite that cannot be drawn (bad size, picture too large), and once per character a text showed as the replacement mark.</param>
    public DrawListRenderer(GraphicsDevice device, FontLibrary fonts, IFontMetrics? metrics = null, Action<string>? log = null)
    {
        _device = device;
        _fonts = fonts;
        _metrics = metrics;
        _log = log ?? (s => Console.Error.WriteLine(s));
        _missingGlyphs = new MissingGlyphLog(_log);
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { Color.White });
        _textPlacement = new TextPlacement(fonts, metrics);
    }

    /// <summary>Textures uploaded so far (live sprites only).</summary>
    public int TextureCount => _uploaded.Count;

    /// <summary>Bytes of pixels those textures hold.</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Renders between sweeps that free the textures of sprites the engine no longer holds or has not drawn for a while.</summary>
    private const int SweepInterval = 300;
    private int _rendersSinceSweep;

    /// <summary>
    /// A texture which has not been drawn, nor been in a drawn list, for this long is freed when its sprite can have
    /// its pixels back quickly (kept packed, or <see cref="Sprite.QuickToRemake"/>); drawing the sprite again
    /// uploads it again. The art of a screen left behind and the steps of a dial's rounds gone by do not stay in
    /// memory for the rest of the run, and coming back costs an unpack, not drawing the art anew.
    /// </summary>
    public static readonly TimeSpan UnusedTextureLifetime = TimeSpan.FromSeconds(30);

    private long _now;

    /// <summary>Draws <paramref name="list"/> into the current render target through <paramref name="transform"/>; pixels outside the canvas area are left untouched.</summary>
    /// <param name="finish">When drawing into a render target, wait until it holds the whole frame (for a read-back).</param>
    public void Render(DrawList list, CanvasTransform transform, bool finish = true) => Draw(list, transform, null, finish);

    /// <summary>
    /// Draws again only the pixels of <paramref name="region"/> (target pixels): they are painted black, as a
    /// cleared target is, and then every command that may touch them is drawn in order, clipped to them. The
    /// rest of the target keeps what it holds.
    /// </summary>
    public void Repaint(DrawList list, CanvasTransform transform, Rectangle region, bool finish = true) => Draw(list, transform, region, finish);

    private void Draw(DrawList list, CanvasTransform transform, Rectangle? region, bool finish)
    {
        if (transform.Scale <= 0f) return;
        _now = Stopwatch.GetTimestamp();
        var target = _device.Viewport.Bounds;
        var area = ToRect(transform.CanvasArea);
        _clips[0] = Rectangle.Intersect(area, target);
        if (region is { } r) _clips[0] = Rectangle.Intersect(_clips[0], r);
        _clipDepth = 0;
        _overflowDepth = 0;
        if (region is not null && ClippedAway) return;
        Begin(_clips[0]);
        try
        {
            if (region is not null) _batch.Draw(_white, _clips[0], Color.Black);
            var span = list.AsSpan();
            for (int i = 0; i < span.Length; i++)
            {
                ref readonly var c = ref span[i];
                switch (c.Kind)
                {
                    case DrawKind.Quad:
                        if (region is null || CommandBounds.Of(in c, transform).Intersects(_clips[0])) DrawQuad(in c, transform);
                        break;
                    case DrawKind.Text:
                        if (region is null || CommandBounds.Of(in c, transform).Intersects(_clips[0])) DrawText(in c, transform);
                        break;
                    case DrawKind.PushClip: PushClip(in c, transform); break;
                    case DrawKind.PopClip: PopClip(); break;
                }
            }
        }
        finally
        {
            End();
            _device.ScissorRectangle = target;
        }
        if (finish) WaitForTarget();
        _fonts.TrimCaches();
        SweepTextures(list);
    }

    /// <summary>
    /// When the frame went into a render target, waits until the target holds all of it. Mesa's llvmpipe (the
    /// renderer on machines without a GPU) rasterises on worker threads, and a read-back of a target that is no
    /// longer bound does not wait for them: a screenshot then showed tiles still being drawn (black blocks, torn
    /// streaks, half-drawn glyphs). A read of the still-bound target does wait, so one pixel is read here.
    /// </summary>
    private void WaitForTarget()
    {
        if (_device.RenderTargetCount == 0) return;
        if (_device.GetRenderTargets()[0].RenderTarget is not RenderTarget2D { Format: SurfaceFormat.Color, MultiSampleCount: 0 } rt) return;
        rt.GetData(0, new Rectangle(0, 0, 1, 1), _probe, 0, 1);
        // The read leaves the target bound as texture 0 behind the device's back; forgetting texture 0 makes the
        // next draw bind its own texture again instead of sampling this target.
        _device.Textures[0] = null;
    }

    private void Begin(Rectangle scissor)
    {
        _device.ScissorRectangle = scissor;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissor);
        _batchOpen = true;
    }

    private void End()
    {
        if (!_batchOpen) return;
        _batch.End();
        _batchOpen = false;
    }

    private void PushClip(in DrawCommand c, CanvasTransform t)
    {
        if (_clipDepth == MaxClipDepth) { _overflowDepth++; return; }
        var rect = Rectangle.Intersect(_clips[_clipDepth], ToRect(t.ToTargetPixels(c.X, c.Y, c.Width, c.Height)));
        _clips[++_clipDepth] = rect;
        End();
        Begin(rect);
    }

    private void PopClip()
    {
        if (_overflowDepth > 0) { _overflowDepth--; return; }
        // An unmatched pop is ignored: the canvas area stays the outermost clip.
        if (_clipDepth == 0) return;
        _clipDepth--;
        End();
        Begin(_clips[_clipDepth]);
    }

    private bool ClippedAway => _clips[_clipDepth].Width <= 0 || _clips[_clipDepth].Height <= 0;

    private void DrawQuad(in DrawCommand c, CanvasTransform t)
    {
        if (ClippedAway || !(c.Width > 0f) || !(c.Height > 0f) || c.Color.A == 0) return;
        Texture2D? tex = c.Sprite is null ? _white : TextureOf(c.Sprite);
        if (tex is null) return;

        Rectangle src;
        if (c.Sprite is null) src = new Rectangle(0, 0, 1, 1);
        else if (c.SourceWidth <= 0 || c.SourceHeight <= 0) src = tex.Bounds;
        else
        {
            // A source reaching past the picture is cut to it rather than sampling clamped edge pixels.
            src = Rectangle.Intersect(new Rectangle(c.SourceX, c.SourceY, c.SourceWidth, c.SourceHeight), tex.Bounds);
            if (src.Width <= 0 || src.Height <= 0) return;
        }

        float sx = c.Width / src.Width * t.Scale, sy = c.Height / src.Height * t.Scale;
        var color = Premultiply(c.Color);
        if (c.Rotation == 0f)
        {
            var (px, py) = t.ToTarget(c.X, c.Y);
            _batch.Draw(tex, new Vector2(px, py), src, color, 0f, Vector2.Zero, new Vector2(sx, sy), SpriteEffects.None, 0f);
        }
        else
        {
            // SpriteBatch turns about an origin given in source pixels; the command's origin is a canvas point.
            var origin = new Vector2((c.OriginX - c.X) * src.Width / c.Width, (c.OriginY - c.Y) * src.Height / c.Height);
            var (ox, oy) = t.ToTarget(c.OriginX, c.OriginY);
            _batch.Draw(tex, new Vector2(ox, oy), src, color, c.Rotation, origin, new Vector2(sx, sy), SpriteEffects.None, 0f);
        }
    }

    private void DrawText(in DrawCommand c, CanvasTransform t)
    {
        if (ClippedAway || string.IsNullOrEmpty(c.Text) || !(c.FontSize > 0f) || c.Color.A == 0) return;
        float size = c.FontSize * t.Scale;
        if (size < 1f) return;
        string text = Drawable(c.Text, c.FontStyle);
        try
        {
            var font = _fonts.Get(c.FontStyle, size);
            float dy = _textPlacement.TopCorrection(c.FontStyle, font, size);
            float spacing = _textPlacement.Spacing(c.FontStyle, font, size, text);
            var color = Premultiply(c.Color);
            if (c.Rotation == 0f)
            {
                var (px, py) = t.ToTarget(c.X, c.Y);
                // Whole target pixels keep glyph bitmaps unfiltered, hence sharp.
                font.DrawText(_batch, text, new Vector2(MathF.Round(px), MathF.Round(py + dy)), color, characterSpacing: spacing);
            }
            else
            {
                var (ox, oy) = t.ToTarget(c.OriginX, c.OriginY);
                var origin = new Vector2((c.OriginX - c.X) * t.Scale, (c.OriginY - c.Y) * t.Scale - dy);
                font.DrawText(_batch, text, new Vector2(ox, oy), color, c.Rotation, origin, characterSpacing: spacing);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            // One string the rasteriser cannot take must not end the frame, nor every frame after it.
            if (_textFailureLogged) return;
            _textFailureLogged = true;
            _log($"Lumora: a text of {text.Length} characters cannot be drawn and is left out ({e.Message}); later ones are not logged");
        }
    }

    /// <summary>
    /// The text as the fonts can draw it: every character no font has, and every lone surrogate (which the
    /// rasteriser refuses outright), becomes the replacement mark, logged once per character. The engine's texts
    /// arrive already so; this covers any other command.
    /// </summary>
    private string Drawable(string text, FontStyle style)
    {
        if (_metrics is not null) return ShownText.For(_metrics, text, style, _missingGlyphs.Note);
        return ShownText.Whole(text, _missingGlyphs.Note);
    }

    private Texture2D? TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var entry))
        {
            entry.LastUsed = _now;
            return entry.Texture;
        }
        entry = new TextureEntry(new WeakReference<Sprite>(sprite), Upload(sprite)) { LastUsed = _now };
        _textures.AddOrUpdate(sprite, entry);
        if (entry.Texture is not null)
        {
            _uploaded.Add(entry);
            TextureBytes += BytesOf(entry.Texture);
            // The texture holds the picture now; the sprite keeps its pixels packed should anything need them again.
            sprite.ReleasePixels();
        }
        return entry.Texture;
    }

    private Texture2D? Upload(Sprite sprite)
    {
        try
        {
            var image = sprite.Rasterize();
            int max = _device.GraphicsProfile == GraphicsProfile.HiDef ? 4096 : 2048;
            if (image.Width > max || image.Height > max)
            {
                _log($"Lumora: sprite '{sprite.Name}' is {image.Width}x{image.Height}, larger than the {max}x{max} texture limit; not drawn");
                return null;
            }
            var tex = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
            // Premultiplied through a borrowed buffer: a fresh array per picture would be garbage of the large-object heap.
            var buffer = ArrayPool<byte>.Shared.Rent(image.Pixels.Length);
            try
            {
                Premultiply(image.Pixels, buffer);
                tex.SetData(buffer, 0, image.Pixels.Length);
            }
            finally { ArrayPool<byte>.Shared.Return(buffer); }
            return tex;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            _log($"Lumora: sprite '{sprite.Name}' cannot be drawn: {e.Message}");
            return null;
        }
    }

    /// <summary>Straight-alpha RGBA bytes to premultiplied ones in a new array.</summary>
    internal static byte[] PremultipliedCopy(byte[] rgba)
    {
        var o = new byte[rgba.Length];
        Premultiply(rgba, o);
        return o;
    }

    /// <summary>Straight-alpha RGBA bytes to premultiplied ones, rounding to nearest, into the start of <paramref name="o"/>.</summary>
    private static void Premultiply(byte[] rgba, byte[] o)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) { o[i] = rgba[i]; o[i + 1] = rgba[i + 1]; o[i + 2] = rgba[i + 2]; o[i + 3] = 255; continue; }
            o[i] = (byte)((rgba[i] * a + 127) / 255);
            o[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            o[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            o[i + 3] = (byte)a;
        }
    }

    internal static Color Premultiply(Color32 c)
    {
        if (c.A == 255) return new Color(c.R, c.G, c.B, (byte)255);
        int a = c.A;
        return new Color((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), (byte)a);
    }

    private static Rectangle ToRect((int X, int Y, int Width, int Height) r) => new(r.X, r.Y, r.Width, r.Height);

    // Textures are released here, on the drawing thread, rather than left to finalisers: those of sprites the
    // engine has dropped, and those of sprites quick to restore that were not used for UnusedTextureLifetime.
    // Sprites of the list being drawn count as used, drawn or not: a frame that draws only its changes skips most.
    private void SweepTextures(DrawList list)
    {
        if (++_rendersSinceSweep < SweepInterval) return;
        _rendersSinceSweep = 0;
        foreach (ref readonly var c in list.AsSpan())
            if (c.Sprite is { } sprite && _textures.TryGetValue(sprite, out var used)) used.LastUsed = _now;
        long oldest = _now - (long)(UnusedTextureLifetime.TotalSeconds * Stopwatch.Frequency);
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            var entry = _uploaded[i];
            bool alive = entry.Sprite.TryGetTarget(out var owner);
            if (alive && (entry.LastUsed >= oldest || !(owner!.QuickToRemake || owner.IsPacked))) continue;
            if (alive) _textures.Remove(owner!);
            TextureBytes -= BytesOf(entry.Texture!);
            entry.Texture!.Dispose();
            _uploaded[i] = _uploaded[^1];
            _uploaded.RemoveAt(_uploaded.Count - 1);
        }
    }

    private static long BytesOf(Texture2D t) => 4L * t.Width * t.Height;

    public void Dispose()
    {
        foreach (var entry in _uploaded) entry.Texture!.Dispose();
        _uploaded.Clear();
        _textures.Clear();
        _white.Dispose();
        _batch.Dispose();
        _scissor.Dispose();
    }

    private sealed class TextureEntry(WeakReference<Sprite> sprite, Texture2D? texture)
    {
        public WeakReference<Sprite> Sprite { get; } = sprite;
        public Texture2D? Texture { get; } = texture;
        public long LastUsed;
    }
}
