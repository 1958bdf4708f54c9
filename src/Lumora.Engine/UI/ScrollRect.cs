// Scrolls a content rectangle inside a clipped viewport with the wheel or by dragging.
namespace Lumora.Engine.UI;

using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Layout;
using Lumora.Engine.Scene;

/// <summary>
/// Moves <see cref="Content"/> (its anchored position) inside <see cref="Viewport"/> (by default its own
/// object, which gets a <see cref="RectMask"/> to clip) with the mouse wheel (<see cref="ScrollSensitivity"/>
/// pixels per notch) or by dragging, clamped so the content does not leave the viewport's edges.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>What scrolls; a child of the viewport.</summary>
    public RectTransform? Content { get; set; }
    /// <summary>The visible window; its own object when null.</summary>
    public RectTransform? Viewport { get; set; }
    /// <summary>Scroll sideways.</summary>
    public bool Horizontal { get; set; }
    /// <summary>Scroll up and down.</summary>
    public bool Vertical { get; set; } = true;
    /// <summary>Pixels per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;
    /// <summary>Runs after the content moved, with the normalised position.</summary>
    public ActionEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform View => Viewport ?? Transform;

    /// <inheritdoc />
    protected override void Awake()
    {
        var v = View.Owner;
        if (v.GetComponent<RectMask>() is null) v.AddComponent<RectMask>();
    }

    /// <summary>Normalised position: (0, 0) left/top, (1, 1) right/bottom.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var (minP, maxP) = Limits();
            var p = Content.AnchoredPosition;
            float nx = maxP.X == minP.X ? 0 : (maxP.X - p.X) / (maxP.X - minP.X);
            float ny = maxP.Y == minP.Y ? 0 : (maxP.Y - p.Y) / (maxP.Y - minP.Y);
            return new Vector2(nx, ny);
        }
        set
        {
            if (Content is null) return;
            var (minP, maxP) = Limits();
            var p = new Vector2(maxP.X - Math.Clamp(value.X, 0, 1) * (maxP.X - minP.X), maxP.Y - Math.Clamp(value.Y, 0, 1) * (maxP.Y - minP.Y));
            Move(p - Content.AnchoredPosition);
        }
    }

    /// <summary>Smallest and largest anchored position that keep the content covering the viewport.</summary>
    private (Vector2 Min, Vector2 Max) Limits()
    {
        var c = Content!;
        var view = View;
        // Positions of the content's top-left with the current anchored position.
        var vb = view.WorldBounds;
        var cb = c.WorldBounds;
        var s = c.WorldMatrix;
        float sx = MathF.Max(1e-6f, MathF.Sqrt(s.M11 * s.M11 + s.M12 * s.M12)), sy = MathF.Max(1e-6f, MathF.Sqrt(s.M21 * s.M21 + s.M22 * s.M22));
        var p = c.AnchoredPosition;
        // How far the content may move left/up (negative) and right/down (positive), in parent pixels.
        float overflowX = MathF.Max(0, cb.Width - vb.Width) / sx, overflowY = MathF.Max(0, cb.Height - vb.Height) / sy;
        float leftGap = (cb.X - vb.X) / sx, topGap = (cb.Y - vb.Y) / sy;
        float maxX = p.X - leftGap, maxY = p.Y - topGap;
        return (new Vector2(maxX - overflowX, maxY - overflowY), new Vector2(maxX, maxY));
    }

    private void Move(Vector2 delta)
    {
        if (Content is null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var (minP, maxP) = Limits();
        var p = Content.AnchoredPosition + delta;
        p = new Vector2(Math.Clamp(p.X, minP.X, maxP.X), Math.Clamp(p.Y, minP.Y, maxP.Y));
        if (p == Content.AnchoredPosition) return;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition, ex => Runtime.LogException(this, "listener", ex));
    }

    /// <inheritdoc />
    public void OnScroll(PointerEventData e)
    {
        if (!Vertical && Horizontal) Move(new Vector2(e.ScrollDelta * ScrollSensitivity, 0));
        else Move(new Vector2(0, e.ScrollDelta * ScrollSensitivity));
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData e) { }
    /// <inheritdoc />
    public void OnDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        var parent = Content?.Owner.Parent?.Transform;
        var d = e.Delta;
        if (parent is not null)
        {
            var a = parent.WorldToLocal(e.Position - e.Delta);
            var b = parent.WorldToLocal(e.Position);
            if (!float.IsNaN(a.X)) d = b - a;
        }
        Move(d);
    }
    /// <inheritdoc />
    public void OnEndDrag(PointerEventData e) { }
}
