// Pointer dispatch (enter, exit, press, release, click, drag, wheel), focus and tab order.
namespace Lumora.Engine.UI;

using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scene;

/// <summary>
/// Turns the frame's input into events, at the start of each frame. The topmost raycast target under the
/// pointer (the last drawn) is hovered; events go to the nearest object on its parent chain that has a
/// handler for them, and to every handler component of that object. Enter and exit go to each object of
/// the chain that the pointer newly enters or leaves. A click needs the press and release over the same
/// click handler and no drag between. A left press focuses the nearest selectable on the chain (or clears
/// focus). Tab / Shift+Tab move focus between interactable selectables with a <see cref="Selectable.TabIndex"/>
/// of 0 or more, in that order, wrapping around.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pointer travel in pixels after which a held button starts a drag.</summary>
    public const float DragThreshold = 5f;

    private readonly EngineRuntime _rt;
    private readonly List<SceneObject> _chain = new(), _newChain = new();
    private readonly Press[] _press = { new(), new(), new() };
    private SceneObject? _hovered;
    private Vector2 _lastPos;
    private bool _hadPointer;

    private sealed class Press
    {
        public readonly PointerEventData Data = new();
        public bool Down;
        public SceneObject? DownTarget, ClickTarget, DragTarget;
        public bool Dragging, ClickEligible;
    }

    internal EventSystem(EngineRuntime runtime) => _rt = runtime;

    /// <summary>The focused selectable (typed text goes to a focused input field).</summary>
    public Selectable? Focused { get; private set; }
    /// <summary>The topmost raycast target's object under the pointer, as of this frame.</summary>
    public SceneObject? Hovered => _hovered;

    /// <summary>Moves focus (null clears it).</summary>
    public void SetFocus(Selectable? s)
    {
        if (s is { IsDestroyed: true }) s = null;
        if (Focused == s) return;
        var old = Focused;
        Focused = s;
        if (old is not null && !old.IsDestroyed) Safe(old, "OnFocusLost", static x => x.FocusLost());
        if (s is not null) Safe(s, "OnFocusGained", static x => x.FocusGained());
    }

    internal void OnObjectDestroyed(SceneObject o)
    {
        if (_hovered == o) _hovered = null;
        for (int i = 0; i < _chain.Count; i++) if (_chain[i] == o) { _chain.Clear(); break; }
        if (Focused is not null && Focused.Owner == o) Focused = null;
        foreach (var p in _press)
        {
            if (p.DownTarget == o) p.DownTarget = null;
            if (p.ClickTarget == o) p.ClickTarget = null;
            if (p.DragTarget == o) { p.DragTarget = null; p.Dragging = false; }
        }
    }

    internal void Process()
    {
        if (Focused is not null && (Focused.IsDestroyed || !Focused.IsActiveAndEnabled)) SetFocus(null);
        var posN = _rt.PointerPosition;
        Vector2 pos = posN ?? _lastPos;
        Vector2 delta = posN is not null && _hadPointer ? pos - _lastPos : Vector2.Zero;
        var hit = posN is { } p ? _rt.Raycast(p) : null;
        var hovered = hit?.Owner;
        UpdateHover(hovered, pos, delta);

        for (int b = 0; b < 3; b++) ProcessButton((PointerButton)b, hovered, pos, delta);

        if (_rt.ScrollDelta != 0 && hovered is not null)
        {
            var target = FindUp<IScrollHandler>(hovered);
            if (target is not null)
            {
                var d = _press[0].Data;
                Fill(d, pos, delta, PointerButton.Left, hovered);
                d.ScrollDelta = _rt.ScrollDelta;
                Send<IScrollHandler>(target, d, static (h, e) => h.OnScroll(e));
            }
        }

        if (_rt.GetKeyDown(Key.Tab)) MoveFocus(_rt.ShiftHeld ? -1 : 1);

        _lastPos = pos;
        _hadPointer = posN is not null;
    }

    private void UpdateHover(SceneObject? hovered, Vector2 pos, Vector2 delta)
    {
        if (hovered == _hovered && (hovered is null || _chain.Count > 0 && _chain[0] == hovered)) return;
        _hovered = hovered;
        _newChain.Clear();
        for (var o = hovered; o is not null; o = o.Parent) _newChain.Add(o);
        var data = _press[0].Data;
        Fill(data, pos, delta, PointerButton.Left, hovered);
        for (int i = 0; i < _chain.Count; i++)
        {
            var o = _chain[i];
            if (!_newChain.Contains(o) && !o.IsDestroyed) Send<IPointerExitHandler>(o, data, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = _newChain.Count - 1; i >= 0; i--)
        {
            var o = _newChain[i];
            if (!_chain.Contains(o) && !o.IsDestroyed) Send<IPointerEnterHandler>(o, data, static (h, e) => h.OnPointerEnter(e));
        }
        _chain.Clear();
        _chain.AddRange(_newChain);
    }

    private void ProcessButton(PointerButton button, SceneObject? hovered, Vector2 pos, Vector2 delta)
    {
        var pr = _press[(int)button];
        var data = pr.Data;
        if (_rt.GetMouseButtonDown(button))
        {
            Fill(data, pos, delta, button, hovered);
            data.PressPosition = pos;
            data.Dragging = false;
            pr.Down = true;
            pr.Dragging = false;
            pr.ClickEligible = true;
            pr.DownTarget = hovered is null ? null : FindUp<IPointerDownHandler>(hovered);
            pr.ClickTarget = hovered is null ? null : FindUp<IPointerClickHandler>(hovered);
            pr.DragTarget = hovered is null ? null : FindUpDrag(hovered);
            data.PressTarget = pr.DownTarget ?? pr.ClickTarget;
            if (button == PointerButton.Left)
                SetFocus(hovered?.GetComponentInParent<Selectable>(includeInactive: false));
            if (pr.DownTarget is not null) Send<IPointerDownHandler>(pr.DownTarget, data, static (h, e) => h.OnPointerDown(e));
            return;
        }
        if (!pr.Down) return;
        if (_rt.GetMouseButton(button))
        {
            if (pr.DragTarget is null) return;
            Fill(data, pos, delta, button, hovered);
            if (!pr.Dragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
            {
                pr.Dragging = true;
                data.Dragging = true;
                // A drag owned by another object (a scroll view under a button) cancels the click.
                if (pr.DragTarget != pr.ClickTarget) pr.ClickEligible = false;
                Send<IBeginDragHandler>(pr.DragTarget, data, static (h, e) => h.OnBeginDrag(e));
            }
            else if (pr.Dragging && delta != Vector2.Zero && pr.DragTarget is not null)
                Send<IDragHandler>(pr.DragTarget, data, static (h, e) => h.OnDrag(e));
            return;
        }
        // released
        pr.Down = false;
        Fill(data, pos, delta, button, hovered);
        if (pr.DownTarget is { IsDestroyed: false } down) Send<IPointerUpHandler>(down, data, static (h, e) => h.OnPointerUp(e));
        if (pr.ClickEligible && pr.ClickTarget is { IsDestroyed: false } click && hovered is not null && FindUp<IPointerClickHandler>(hovered) == click)
            Send<IPointerClickHandler>(click, data, static (h, e) => h.OnPointerClick(e));
        if (pr.Dragging && pr.DragTarget is { IsDestroyed: false } drag)
            Send<IEndDragHandler>(drag, data, static (h, e) => h.OnEndDrag(e));
        pr.Dragging = false;
        data.Dragging = false;
        pr.DownTarget = pr.ClickTarget = pr.DragTarget = null;
    }

    private static void Fill(PointerEventData d, Vector2 pos, Vector2 delta, PointerButton b, SceneObject? hovered)
    {
        d.Position = pos; d.Delta = delta; d.Button = b; d.Hovered = hovered; d.ScrollDelta = 0;
    }

    private static SceneObject? FindUp<T>(SceneObject start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private static SceneObject? FindUpDrag(SceneObject start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if ((comps[i] is IDragHandler || comps[i] is IBeginDragHandler) && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private void Send<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, data); }
            catch (Exception ex) { _rt.LogException(c, typeof(T).Name, ex); }
        }
    }

    private void Safe(Selectable s, string what, Action<Selectable> call)
    {
        try { call(s); }
        catch (Exception ex) { _rt.LogException(s, what, ex); }
    }

    /// <summary>Moves focus to the next (+1) or previous (-1) selectable in tab order.</summary>
    public void MoveFocus(int direction)
    {
        var all = _rt.FindObjectsOfType<Selectable>();
        var order = new List<Selectable>();
        foreach (var s in all) if (s.TabIndex >= 0 && s.IsActiveAndEnabled && s.IsInteractable()) order.Add(s);
        if (order.Count == 0) return;
        // Stable: equal tab indexes keep creation order.
        var sorted = order.Select((s, i) => (s, i)).OrderBy(x => x.s.TabIndex).ThenBy(x => x.i).Select(x => x.s).ToList();
        int cur = Focused is null ? -1 : sorted.IndexOf(Focused);
        int next = cur < 0 ? (direction > 0 ? 0 : sorted.Count - 1) : ((cur + direction) % sorted.Count + sorted.Count) % sorted.Count;
        SetFocus(sorted[next]);
    }
}
