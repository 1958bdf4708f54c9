// Layout pass, raycast-target list and draw-list building of the runtime.
namespace Lumora.Engine.Hosting;

using System.Numerics;
using Lumora.Engine.Layout;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

public sealed partial class EngineRuntime
{
    /// <summary>
    /// Pairs a graphic with the clip in force where the layout walk met it, so a hit test needs no
    /// walk up through its ancestors' masks.
    /// </summary>
    internal readonly struct RaycastEntry
    {
        public readonly Graphic Graphic;
        public readonly ClipRect Clip;
        public RaycastEntry(Graphic g, ClipRect clip) { Graphic = g; Clip = clip; }
    }

    internal readonly struct ClipRect
    {
        public readonly float X0, Y0, X1, Y1;
        public static readonly ClipRect None = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        public ClipRect(float x0, float y0, float x1, float y1) { X0 = x0; Y0 = y0; X1 = x1; Y1 = y1; }
        /// <summary>
        /// Left and top edges are inside, right and bottom are outside, so a point on the shared
        /// edge of two adjoining rectangles belongs to only one of them.
        /// </summary>
        public bool Contains(Vector2 p) => p.X >= X0 && p.Y >= Y0 && p.X < X1 && p.Y < Y1;
        /// <summary>
        /// Rectangles that don't overlap give an inverted result that contains no point: X 0..10
        /// cut with x = 20, w = 10 yields X0 = 20 and X1 = 10.
        /// </summary>
        public ClipRect Intersect(float x, float y, float w, float h) => new(MathF.Max(X0, x), MathF.Max(Y0, y), MathF.Min(X1, x + w), MathF.Min(Y1, y + h));
    }

    private readonly List<RaycastEntry> _raycast = new();
    private readonly DrawContext _drawContext;
    private bool _layoutDirty = true;

    internal void MarkLayoutDirty() => _layoutDirty = true;

    /// <summary>Brings layout, group values and the raycast list up to date if anything changed.</summary>
    internal void EnsureLayout()
    {
        if (_layoutDirty) LayoutPass();
    }

    /// <summary>
    /// Counts layout passes; a remembered hit counts only while its stamp equals this one. The hit
    /// stamp starts at -1, so the first query can't match.
    /// </summary>
    private int _layoutStamp;
    private int _lastHitStamp = -1;
    private Vector2 _lastHitPoint;
    private Graphic? _lastHit;

    private void LayoutPass()
    {
        // Cleared before the walk, so a change marked during it still causes another pass at the
        // next EnsureLayout.
        _layoutDirty = false;
        _layoutStamp++;
        _raycast.Clear();
        var roots = Roots;
        for (int i = 0; i < roots.Count; i++) LayoutNode(roots[i], null, 1f, true, true, ClipRect.None);
    }

    private void LayoutNode(SceneObject o, RectTransform? parent, float alpha, bool interactable, bool blocks, ClipRect clip)
    {
        if (!o.ActiveFlag || o.IsDestroyed) return;
        var t = o.Transform;
        // Needs the parent's transform already updated, which holds because the walk finishes each
        // parent before its children.
        t.UpdateFromFreshParent(parent);
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled)
            {
                // Drops what was inherited before this group's own values apply: with 0.5 from
                // above and an Alpha of 0.5, alpha becomes 0.5 instead of 0.25.
                if (g.IgnoreParentGroups) { alpha = 1f; interactable = true; blocks = true; }
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
        }
        o.GroupAlpha = alpha;
        if (o.GroupInteractable != interactable)
        {
            // Stored before ApplyTint runs, and only on a change, so an unchanged object costs no
            // retint.
            o.GroupInteractable = interactable;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is Selectable s) s.ApplyTint();
        }
        if (blocks)
        {
            // Uses the clip from the ancestors, since the object's own mask narrows it only
            // afterwards, for the children.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.Enabled && gr.RaycastTarget) _raycast.Add(new RaycastEntry(gr, clip));
        }
        if (o.Mask is { Enabled: true })
        {
            var b = t.WorldBounds;
            clip = clip.Intersect(b.X, b.Y, b.Width, b.Height);
        }
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) LayoutNode(kids[i], t, alpha, interactable, blocks, clip);
    }

    /// <summary>The topmost raycast target under a canvas point (last drawn wins), or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        // Must precede the stamp comparison, because a pass here raises the stamp and so retires
        // the remembered hit, including a remembered miss.
        EnsureLayout();
        // Same point, same layout: same answer (the pointer rests most frames).
        if (_lastHitStamp == _layoutStamp && _lastHitPoint == point && (_lastHit is null || (!_lastHit.IsDestroyed && _lastHit.IsActiveAndEnabled && _lastHit.RaycastTarget)))
            return _lastHit;
        _lastHitStamp = _layoutStamp;
        _lastHitPoint = point;
        return _lastHit = RaycastUncached(point);
    }

    private Graphic? RaycastUncached(Vector2 point)
    {
        // The list is filled parent first, then children in order, as DrawNode draws, so walking
        // backwards meets the topmost graphic first.
        for (int i = _raycast.Count - 1; i >= 0; i--)
        {
            var e = _raycast[i];
            var g = e.Graphic;
            // Checked again because these states may have changed since the list was filled.
            if (g.IsDestroyed || !g.IsActiveAndEnabled || !g.RaycastTarget) continue;
            if (!e.Clip.Contains(point)) continue;
            if (g.Transform.ContainsFresh(point) && g.IsRaycastHit(point)) return g;
        }
        return null;
    }

    /// <summary>Fills <paramref name="list"/> with this frame's draw commands (cleared first). Allocates nothing in a steady frame.</summary>
    public void BuildDrawList(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        using var scope = Enter();
        list.Clear();
        // DrawNode reads the group alpha and world bounds that the layout pass writes.
        EnsureLayout();
        _drawContext.Begin(list);
        var roots = Roots;
        for (int i = 0; i < roots.Count; i++) DrawNode(roots[i], list);
    }

    private void DrawNode(SceneObject o, DrawList list)
    {
        // Zero group alpha skips the whole subtree, not just this object.
        if (!o.ActiveFlag || o.IsDestroyed || o.GroupAlpha <= 0f) return;
        if (!o.DrawCacheValid) RefreshDrawCache(o);
        var drawers = o.DrawComponents;
        if (drawers is not null)
        {
            _drawContext.SetObject(o);
            for (int i = 0; i < drawers.Length; i++)
            {
                var c = drawers[i];
                if (!c.Enabled || c.IsDestroyed) continue;
                // Caught per component, so one failing drawer doesn't stop the rest of the frame
                // or leave a pushed clip without its pop.
                try { ((IDrawSource)c).Populate(_drawContext); }
                catch (Exception ex) { LogException(c, "Draw", ex); }
            }
        }
        var kids = o.ChildList;
        if (kids.Count == 0) return;
        // Read once, so push and pop stay paired even if the mask changes while children draw. The
        // object's own drawers have already run, outside this clip.
        bool clip = o.Mask is { Enabled: true };
        if (clip)
        {
            var b = o.Transform.WorldBounds;
            list.Add(new DrawCommand { Kind = DrawKind.PushClip, X = b.X, Y = b.Y, Width = b.Width, Height = b.Height });
        }
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], list);
        if (clip) list.Add(new DrawCommand { Kind = DrawKind.PopClip });
    }

    private static void RefreshDrawCache(SceneObject o)
    {
        // Counts first to size the array exactly. Disabled components are included, because
        // DrawNode checks Enabled each frame and toggling it then needs no rebuild.
        int n = 0;
        foreach (var c in o.ComponentList) if (c is IDrawSource) n++;
        if (n == 0) o.DrawComponents = null;
        else
        {
            var arr = new Component[n];
            int k = 0;
            foreach (var c in o.ComponentList) if (c is IDrawSource) arr[k++] = c;
            o.DrawComponents = arr;
        }
        o.DrawCacheValid = true;
    }
}
