using Lumora.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Keeps the window's picture in a target of its own, so a frame draws again only where its draw list differs
/// from the one the picture was made from, and then copies the whole picture to the window. Most frames of a
/// screen at rest change a strip (a ticker's text moving) or a spot (a glow that pulses): drawing just that,
/// instead of every panel, glyph and backdrop under it, is most of a frame's cost saved on a machine that
/// rasterises on its CPU.
/// Where the change is found: the lists are compared command by command, and the changed commands' old and new
/// bounds (<see cref="CommandBounds"/>) are drawn again; where something was shown or hidden, the commands
/// gained or lost at the first place the lists part are drawn again and the rest compared after them. The
/// bounds are gathered into a few rectangles (<see cref="RepaintRegions"/>), each drawn again by itself. A changed
/// clip, a change covering most of the window, a new window size or transform, or <see cref="Invalidate"/>
/// draws the whole picture. The same picture serves the screenshots, drawn the same way at the canvas' size.
/// </summary>
public sealed class FrameCache : IDisposable
{
    /// <summary>A change covering more than this share of the window is drawn whole, which costs no more.</summary>
    public const float WholeFrameShare = 0.6f;

    private readonly GraphicsDevice _device;
    private readonly DrawListRenderer _renderer;
    private readonly SpriteBatch _copy;
    private readonly DrawList _shown = new();
    private readonly RepaintRegions _regions = new();
    private RenderTarget2D? _picture;
    private CanvasTransform _shownTransform;
    private bool _valid;

    public FrameCache(GraphicsDevice device, DrawListRenderer renderer)
    {
        _device = device;
        _renderer = renderer;
        _copy = new SpriteBatch(device);
    }

    /// <summary>Where the last <see cref="Update"/> drew again.</summary>
    public RepaintRegions LastRepaint => _regions;

    /// <summary>Pictures drawn whole so far (the first, and every one a change made simpler to draw whole).</summary>
    public long WholeFrames { get; private set; }

    /// <summary>False draws every picture whole, as a check on the drawing of changes alone.</summary>
    public bool RepaintChangesOnly { get; set; } = true;

    /// <summary>The kept picture; null before the first <see cref="Update"/>.</summary>
    public RenderTarget2D? Picture => _picture;

    /// <summary>Forgets what the picture holds; the next frame draws it whole.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// Brings the picture, <paramref name="width"/> x <paramref name="height"/> target pixels, up to
    /// <paramref name="list"/> drawn through <paramref name="transform"/>.
    /// </summary>
    /// <param name="finish">Wait until the picture holds the whole frame, for a read-back.</param>
    public void Update(DrawList list, CanvasTransform transform, int width, int height, bool finish)
    {
        if (_picture is null || _picture.Width != width || _picture.Height != height)
        {
            _picture?.Dispose();
            // Kept between frames: a target that discards its contents would be cleared on every bind.
            _picture = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _valid = false;
        }
        var whole = new Rectangle(0, 0, width, height);
        if (_valid && RepaintChangesOnly && transform.Equals(_shownTransform)) Changed(_shown, list, transform, whole, _regions);
        else
        {
            _regions.Clear(whole);
            _regions.SetWhole();
        }

        if (_regions.Whole || _regions.Count > 0)
        {
            _device.SetRenderTarget(_picture);
            if (_regions.Whole)
            {
                WholeFrames++;
                _device.Clear(Color.Black);
                _renderer.Render(list, transform, finish);
            }
            else
            {
                var rects = _regions.Rects;
                for (int i = 0; i < rects.Length; i++) _renderer.Repaint(list, transform, rects[i], finish && i == rects.Length - 1);
            }
            _device.SetRenderTarget(null);
        }

        _shown.Clear();
        foreach (ref readonly var c in list.AsSpan()) _shown.Add(in c);
        _shownTransform = transform;
        _valid = true;
    }

    /// <summary>Copies the picture 1:1 to the top-left of the current target (the back buffer, which a picture of its size covers whole).</summary>
    public void CopyToTarget()
    {
        if (_picture is null) return;
        _copy.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _copy.Draw(_picture, Vector2.Zero, Color.White);
        _copy.End();
    }

    /// <summary>
    /// Puts into <paramref name="regions"/> the target pixels that differ between a picture of <paramref name="before"/>
    /// and one of <paramref name="after"/>, or marks it whole when it is simpler to draw everything.
    /// </summary>
    public static void Changed(DrawList before, DrawList after, CanvasTransform transform, Rectangle whole, RepaintRegions regions)
    {
        regions.Clear(whole);
        var a = before.AsSpan();
        var b = after.AsSpan();
        // Pairs commands by their place; where the lengths differ, the difference is taken as one run of commands
        // shown or hidden at the first place the lists part, and the rest are paired after it. Whatever the pairing,
        // a pixel outside every changed bound is drawn by the same commands in the same order in both pictures.
        int head = 0, shorter = Math.Min(a.Length, b.Length);
        while (head < shorter && DrawListEquality.Same(in a[head], in b[head])) head++;
        var longer = a.Length > b.Length ? a : b;
        int extra = longer.Length - shorter;
        for (int i = head; i < head + extra; i++)
        {
            if (IsClip(in longer[i])) { regions.SetWhole(); return; }
            regions.Add(CommandBounds.Of(in longer[i], transform));
        }
        int shiftA = a.Length > b.Length ? extra : 0, shiftB = b.Length > a.Length ? extra : 0;
        for (int i = head; i < shorter; i++)
        {
            ref readonly var x = ref a[i + shiftA];
            ref readonly var y = ref b[i + shiftB];
            if (DrawListEquality.Same(in x, in y)) continue;
            if (IsClip(in x) || IsClip(in y)) { regions.SetWhole(); return; }
            regions.Add(CommandBounds.Of(in x, transform));
            regions.Add(CommandBounds.Of(in y, transform));
        }
        if (regions.Area > WholeFrameShare * whole.Width * whole.Height) regions.SetWhole();
    }

    private static bool IsClip(in DrawCommand c) => c.Kind is DrawKind.PushClip or DrawKind.PopClip;

    public void Dispose()
    {
        _picture?.Dispose();
        _copy.Dispose();
    }
}

/// <summary>
/// The places a frame is drawn again: at most <see cref="MaxRegions"/> rectangles of target pixels within the
/// picture. A bound that touches one already held joins it; when there is no room left, a new bound joins the
/// rectangle it grows least. Or "whole": the picture is drawn again entirely.
/// </summary>
public sealed class RepaintRegions
{
    public const int MaxRegions = 4;

    private readonly Rectangle[] _rects = new Rectangle[MaxRegions];
    private Rectangle _within;

    /// <summary>Rectangles held; none when <see cref="Whole"/>.</summary>
    public int Count { get; private set; }

    public bool Whole { get; private set; }

    public ReadOnlySpan<Rectangle> Rects => new(_rects, 0, Count);

    /// <summary>Pixels the rectangles cover (they never overlap).</summary>
    public long Area
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < Count; i++) sum += (long)_rects[i].Width * _rects[i].Height;
            return sum;
        }
    }

    /// <summary>Holds nothing; bounds added later are cut to <paramref name="within"/>.</summary>
    public void Clear(Rectangle within)
    {
        Count = 0;
        Whole = false;
        _within = within;
    }

    public void SetWhole()
    {
        Count = 0;
        Whole = true;
    }

    public void Add(Rectangle bound)
    {
        if (Whole) return;
        var r = Rectangle.Intersect(bound, _within);
        if (r.Width <= 0 || r.Height <= 0) return;
        while (true)
        {
            int touched = -1;
            for (int i = 0; i < Count; i++)
                if (Touch(_rects[i], r)) { touched = i; break; }
            if (touched < 0 && Count == MaxRegions) touched = LeastGrown(r);
            if (touched < 0) break;
            r = Rectangle.Union(r, _rects[touched]);
            _rects[touched] = _rects[--Count];
        }
        _rects[Count++] = r;
    }

    private static bool Touch(Rectangle a, Rectangle b) =>
        a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom;

    private int LeastGrown(Rectangle r)
    {
        int best = 0;
        long bestGrowth = long.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            var u = Rectangle.Union(r, _rects[i]);
            long growth = (long)u.Width * u.Height - (long)_rects[i].Width * _rects[i].Height;
            if (growth < bestGrowth) { bestGrowth = growth; best = i; }
        }
        return best;
    }
}
