// What a drawing component writes into: the draw list plus its object's world placement.
namespace Lumora.Engine.UI;

using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Text;

/// <summary>A component that adds draw commands for its object (graphics, particles, caret).</summary>
internal interface IDrawSource
{
    void Populate(DrawContext ctx);
}

/// <summary>
/// Placement of the object being drawn and helpers that turn rectangle-local coordinates (origin at the
/// rectangle's top-left, unscaled pixels, y down) into canvas draw commands, rotated and scaled like the object.
/// </summary>
public sealed class DrawContext
{
    private DrawList _list = null!;
    private Vector2 _topLeft, _scale;
    private float _rotation;

    internal DrawContext(EngineRuntime runtime) => Runtime = runtime;

    /// <summary>The runtime drawing.</summary>
    public EngineRuntime Runtime { get; }
    /// <summary>Font metrics of the runtime.</summary>
    public IFontMetrics Fonts => Runtime.Services.Fonts;
    /// <summary>The list being filled.</summary>
    public DrawList List => _list;
    /// <summary>Width of the object's rectangle (unscaled).</summary>
    public float Width { get; private set; }
    /// <summary>Height of the object's rectangle (unscaled).</summary>
    public float Height { get; private set; }
    /// <summary>Canvas-group alpha to multiply into every colour.</summary>
    public float Alpha { get; private set; } = 1f;
    /// <summary>The object's scale on the canvas.</summary>
    public Vector2 Scale => _scale;
    /// <summary>The object being drawn.</summary>
    public SceneObject Object { get; private set; } = null!;

    internal void Begin(DrawList list) => _list = list;

    internal void SetObject(SceneObject o)
    {
        var t = o.Transform;
        Object = o;
        _topLeft = t.WorldTopLeft;
        _scale = t.WorldScaleFresh;
        _rotation = t.WorldRotationRadFresh;
        Width = t.WidthFresh;
        Height = t.HeightFresh;
        Alpha = o.GroupAlpha;
    }

    /// <summary>
    /// True when an unrotated rectangle in canvas pixels lies wholly outside the canvas, by more than
    /// <paramref name="margin"/> (and <paramref name="rightRun"/> more on its right, where a text line may run
    /// past its box): nothing of it could show, so it is not drawn (screens park panels off-canvas). Rotated
    /// commands are always kept.
    /// </summary>
    private bool OffCanvas(float x, float y, float w, float h, float margin, float rightRun = 0)
    {
        if (_rotation != 0) return false;
        float x0 = Math.Min(x, x + w), x1 = Math.Max(x, x + w), y0 = Math.Min(y, y + h), y1 = Math.Max(y, y + h);
        return x1 + rightRun < -margin || y1 < -margin || x0 > EngineRuntime.CanvasWidth + margin || y0 > EngineRuntime.CanvasHeight + margin;
    }

    /// <summary>Adds a quad at a rectangle-local position; <paramref name="sprite"/> null draws a plain colour.</summary>
    public void AddQuad(float x, float y, float w, float h, Color32 color, Sprite? sprite, int srcX, int srcY, int srcW, int srcH)
    {
        if (w == 0 || h == 0 || color.A == 0) return;
        float cx = _topLeft.X + x * _scale.X, cy = _topLeft.Y + y * _scale.Y, cw = w * _scale.X, ch = h * _scale.Y;
        if (OffCanvas(cx, cy, cw, ch, 0)) return;
        _list.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            X = cx,
            Y = cy,
            Width = cw,
            Height = ch,
            Rotation = _rotation,
            OriginX = _topLeft.X,
            OriginY = _topLeft.Y,
            Color = color,
            Sprite = sprite,
            SourceX = srcX, SourceY = srcY, SourceWidth = srcW, SourceHeight = srcH,
        });
    }

    /// <summary>Adds a plain-colour quad.</summary>
    public void AddQuad(float x, float y, float w, float h, Color32 color) => AddQuad(x, y, w, h, color, null, 0, 0, 0, 0);

    /// <summary>Adds one line of text with its top-left at a rectangle-local position.</summary>
    public void AddText(float x, float y, string text, float fontSize, FontStyle style, Color32 color, float lineWidth, float lineHeight)
    {
        if (color.A == 0 || text.Length == 0) return;
        float cx = _topLeft.X + x * _scale.X, cy = _topLeft.Y + y * _scale.Y, cw = lineWidth * _scale.X, ch = lineHeight * _scale.Y;
        // A line may run past its box on the right (no wrapping; no glyph is wider than two font sizes), and its
        // shadow and outline copies sit a little off it.
        if (OffCanvas(cx, cy, cw, ch, MathF.Abs(ch), text.Length * fontSize * 2 * MathF.Abs(_scale.X))) return;
        _list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            X = cx,
            Y = cy,
            Width = cw,
            Height = ch,
            Rotation = _rotation,
            OriginX = _topLeft.X,
            OriginY = _topLeft.Y,
            Color = color,
            Text = text,
            FontSize = fontSize * _scale.Y,
            FontStyle = style,
        });
    }

    /// <summary>
    /// Clips what follows, up to the matching <see cref="PopClip"/>, to a rectangle-local box (its axis-aligned
    /// bounds on the canvas when the object is turned).
    /// </summary>
    public void PushClip(float x, float y, float w, float h)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        float cos = MathF.Cos(_rotation), sin = MathF.Sin(_rotation);
        void Corner(float lx, float ly)
        {
            // Local offsets scale, then turn about the rectangle's top-left, as the object's own drawing does.
            float sx = lx * _scale.X, sy = ly * _scale.Y;
            float cx = _topLeft.X + sx * cos - sy * sin, cy = _topLeft.Y + sx * sin + sy * cos;
            x0 = MathF.Min(x0, cx); y0 = MathF.Min(y0, cy); x1 = MathF.Max(x1, cx); y1 = MathF.Max(y1, cy);
        }
        Corner(x, y); Corner(x + w, y); Corner(x, y + h); Corner(x + w, y + h);
        _list.Add(new DrawCommand { Kind = DrawKind.PushClip, X = x0, Y = y0, Width = x1 - x0, Height = y1 - y0 });
    }

    /// <summary>Ends the clip of the last <see cref="PushClip"/>.</summary>
    public void PopClip() => _list.Add(new DrawCommand { Kind = DrawKind.PopClip });

    /// <summary>Adds an unrotated quad in canvas pixels (particles).</summary>
    public void AddCanvasQuad(float x, float y, float w, float h, float rotationRadians, Color32 color, Sprite? sprite)
    {
        if (color.A == 0) return;
        _list.Add(new DrawCommand
        {
            Kind = DrawKind.Quad, X = x, Y = y, Width = w, Height = h, Rotation = rotationRadians,
            OriginX = x + w / 2, OriginY = y + h / 2, Color = color, Sprite = sprite,
            SourceWidth = sprite?.Width ?? 0, SourceHeight = sprite?.Height ?? 0,
        });
    }
}
