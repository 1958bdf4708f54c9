// The typed tweens (move, scale, rotate, fade, colour, value, punch, shake) and their start helpers.
namespace Lumora.Engine.Tweening;

using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Layout;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

/// <summary>A tween over a <see cref="Vector2"/> property read and written through delegates.</summary>
public sealed class Vector2Tween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly Vector2 _to;
    private Vector2 _from;

    /// <summary>Creates the tween; prefer the helpers in <see cref="TweenExtensions"/>.</summary>
    public Vector2Tween(object target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) : base(target, duration)
    {
        _get = get; _set = set; _to = to;
    }

    /// <inheritdoc />
    protected override void Begin() => _from = _get();
    /// <inheritdoc />
    protected override void Apply(float eased, float linear) => _set(_from + (_to - _from) * eased);
}

/// <summary>A tween over a float read and written through delegates.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float>? _get;
    private readonly Action<float> _set;
    private readonly float _to;
    private float _from;

    /// <summary>Creates the tween; the start value comes from <paramref name="get"/> when it starts.</summary>
    public FloatTween(object? target, Func<float> get, Action<float> set, float to, float duration) : base(target, duration)
    {
        _get = get; _set = set; _to = to;
    }

    /// <summary>Creates a tween with a fixed start value.</summary>
    public FloatTween(object? target, float from, float to, Action<float> set, float duration) : base(target, duration)
    {
        _from = from; _set = set; _to = to;
    }

    /// <inheritdoc />
    protected override void Begin() { if (_get is not null) _from = _get(); }
    /// <inheritdoc />
    protected override void Apply(float eased, float linear) => _set(_from + (_to - _from) * eased);
}

/// <summary>A colour tween of a graphic.</summary>
public sealed class ColorTween : Tween
{
    private readonly Graphic _g;
    private readonly Color32 _to;
    private Color32 _from;

    /// <summary>Creates the tween.</summary>
    public ColorTween(Graphic g, Color32 to, float duration) : base(g, duration) { _g = g; _to = to; }

    /// <inheritdoc />
    protected override void Begin() => _from = _g.Color;
    /// <inheritdoc />
    protected override void Apply(float e, float linear)
    {
        static byte L(byte a, byte b, float t) => (byte)Math.Clamp((int)MathF.Round(a + (b - a) * t), 0, 255);
        _g.Color = new Color32(L(_from.R, _to.R, e), L(_from.G, _to.G, e), L(_from.B, _to.B, e), L(_from.A, _to.A, e));
    }
}

/// <summary>
/// Punch: the value swings out by the punch vector and back, <c>vibrato</c> times, fading to rest at the
/// start value; <c>elasticity</c> (0..1) scales the swings to the opposite side. Runs on linear time.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly Vector2 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector2 _from;

    /// <summary>Creates the tween.</summary>
    public PunchTween(object target, Func<Vector2> get, Action<Vector2> set, Vector2 punch, float duration, int vibrato, float elasticity) : base(target, duration)
    {
        _get = get; _set = set; _punch = punch; _vibrato = Math.Max(1, vibrato); _elasticity = Math.Clamp(elasticity, 0f, 1f);
        SetEase(Ease.Linear);
    }

    /// <inheritdoc />
    protected override void Begin() => _from = _get();
    /// <inheritdoc />
    protected override void Apply(float eased, float t)
    {
        if (t >= 1f) { _set(_from); return; }
        float wave = MathF.Sin(t * _vibrato * MathF.PI);
        if (wave < 0) wave *= _elasticity;
        _set(_from + _punch * (wave * (1 - t)));
    }
}

/// <summary>
/// Shake: the value moves between random offsets (up to <c>strength</c>, <c>vibrato</c> offsets per second),
/// fading out, and ends at its start value. Runs on linear time.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly Vector2[] _points;
    private Vector2 _from;

    /// <summary>Creates the tween; random offsets come from <paramref name="random"/>.</summary>
    public ShakeTween(object target, Func<Vector2> get, Action<Vector2> set, Vector2 strength, float duration, int vibrato, IRandomSource random) : base(target, duration)
    {
        _get = get; _set = set;
        int steps = Math.Max(2, (int)MathF.Ceiling(Math.Max(1, vibrato) * MathF.Max(duration, 0.01f)));
        _points = new Vector2[steps + 1];
        for (int i = 1; i < steps; i++)
        {
            float fade = 1f - i / (float)steps;
            _points[i] = new Vector2(random.Range(-1f, 1f) * strength.X, random.Range(-1f, 1f) * strength.Y) * fade;
        }
        SetEase(Ease.Linear);
    }

    /// <inheritdoc />
    protected override void Begin() => _from = _get();
    /// <inheritdoc />
    protected override void Apply(float eased, float t)
    {
        if (t >= 1f) { _set(_from); return; }
        float f = t * (_points.Length - 1);
        int i = (int)f;
        var p = Vector2.Lerp(_points[i], _points[Math.Min(i + 1, _points.Length - 1)], f - i);
        _set(_from + p);
    }
}

/// <summary>Starts tweens on transforms, graphics, canvas groups and values.</summary>
public static class TweenExtensions
{
    private static TweenEngine Engine(SceneObject o) => o.Runtime.Tweens;

    /// <summary>Moves the pivot to a canvas position.</summary>
    public static Tween TweenMove(this RectTransform t, Vector2 to, float duration) =>
        Engine(t.Owner).Add(new Vector2Tween(t.Owner, () => t.Position, v => t.Position = v, to, duration));

    /// <summary>Moves the pivot to a position in the parent's space.</summary>
    public static Tween TweenLocalMove(this RectTransform t, Vector2 to, float duration) =>
        Engine(t.Owner).Add(new Vector2Tween(t.Owner, () => t.LocalPosition, v => t.LocalPosition = v, to, duration));

    /// <summary>Moves the anchored position.</summary>
    public static Tween TweenAnchorPos(this RectTransform t, Vector2 to, float duration) =>
        Engine(t.Owner).Add(new Vector2Tween(t.Owner, () => t.AnchoredPosition, v => t.AnchoredPosition = v, to, duration));

    /// <summary>Changes the size delta.</summary>
    public static Tween TweenSizeDelta(this RectTransform t, Vector2 to, float duration) =>
        Engine(t.Owner).Add(new Vector2Tween(t.Owner, () => t.SizeDelta, v => t.SizeDelta = v, to, duration));

    /// <summary>Scales to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this RectTransform t, Vector2 to, float duration) =>
        Engine(t.Owner).Add(new Vector2Tween(t.Owner, () => t.LocalScale, v => t.LocalScale = v, to, duration));

    /// <summary>Scales uniformly to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this RectTransform t, float to, float duration) => t.TweenScale(new Vector2(to, to), duration);

    /// <summary>Rotates to <paramref name="degrees"/> (local, clockwise; values past 360 spin whole turns).</summary>
    public static Tween TweenRotate(this RectTransform t, float degrees, float duration) =>
        Engine(t.Owner).Add(new FloatTween(t.Owner, () => t.Rotation, v => t.Rotation = v, degrees, duration));

    /// <summary>Fades a graphic's alpha.</summary>
    public static Tween TweenFade(this Graphic g, float alpha, float duration) =>
        Engine(g.Owner).Add(new FloatTween(g, () => g.Alpha, v => g.Alpha = v, alpha, duration));

    /// <summary>Fades a canvas group.</summary>
    public static Tween TweenFade(this CanvasGroup g, float alpha, float duration) =>
        Engine(g.Owner).Add(new FloatTween(g, () => g.Alpha, v => g.Alpha = v, alpha, duration));

    /// <summary>Changes a graphic's colour.</summary>
    public static Tween TweenColor(this Graphic g, Color32 to, float duration) => Engine(g.Owner).Add(new ColorTween(g, to, duration));

    /// <summary>Punches the scale by <paramref name="punch"/> and back.</summary>
    public static Tween TweenPunchScale(this RectTransform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Engine(t.Owner).Add(new PunchTween(t.Owner, () => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity));

    /// <summary>Punches the anchored position by <paramref name="punch"/> and back.</summary>
    public static Tween TweenPunchPosition(this RectTransform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Engine(t.Owner).Add(new PunchTween(t.Owner, () => t.AnchoredPosition, v => t.AnchoredPosition = v, punch, duration, vibrato, elasticity));

    /// <summary>Punches the rotation by <paramref name="degrees"/> and back.</summary>
    public static Tween TweenPunchRotation(this RectTransform t, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Engine(t.Owner).Add(new PunchTween(t.Owner, () => new Vector2(t.Rotation, 0), v => t.Rotation = v.X, new Vector2(degrees, 0), duration, vibrato, elasticity));

    /// <summary>Shakes the anchored position by up to <paramref name="strength"/> pixels.</summary>
    public static Tween TweenShakePosition(this RectTransform t, float duration, float strength = 10f, int vibrato = 10) =>
        Engine(t.Owner).Add(new ShakeTween(t.Owner, () => t.AnchoredPosition, v => t.AnchoredPosition = v, new Vector2(strength, strength), duration, vibrato, t.Owner.Runtime.Services.Random));

    /// <summary>Shakes the rotation by up to <paramref name="strength"/> degrees.</summary>
    public static Tween TweenShakeRotation(this RectTransform t, float duration, float strength = 10f, int vibrato = 10) =>
        Engine(t.Owner).Add(new ShakeTween(t.Owner, () => new Vector2(t.Rotation, 0), v => t.Rotation = v.X, new Vector2(strength, 0), duration, vibrato, t.Owner.Runtime.Services.Random));

    /// <summary>Shakes the scale by up to <paramref name="strength"/>.</summary>
    public static Tween TweenShakeScale(this RectTransform t, float duration, float strength = 0.1f, int vibrato = 10) =>
        Engine(t.Owner).Add(new ShakeTween(t.Owner, () => t.LocalScale, v => t.LocalScale = v, new Vector2(strength, strength), duration, vibrato, t.Owner.Runtime.Services.Random));

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, passing each value to <paramref name="onValue"/>; dies with <paramref name="target"/>.</summary>
    public static Tween TweenValue(this SceneObject target, float from, float to, float duration, Action<float> onValue) =>
        Engine(target).Add(new FloatTween(target, from, to, onValue, duration));

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>; dies with <paramref name="target"/>.</summary>
    public static Tween DelayedCall(this SceneObject target, float seconds, Action action) =>
        Engine(target).Add(new FloatTween(target, 0, 1, static _ => { }, seconds)).SetEase(Ease.Linear).OnComplete(action);

    /// <summary>Kills the tweens of this object and its components.</summary>
    public static int KillTweens(this SceneObject o, bool complete = false) => o.Runtime.Tweens.Kill(o, complete);
    /// <summary>Kills the tweens of this component.</summary>
    public static int KillTweens(this Component c, bool complete = false) => c.Owner.Runtime.Tweens.Kill(c, complete);
    /// <summary>Kills the tweens of this transform's object.</summary>
    public static int KillTweens(this RectTransform t, bool complete = false) => t.Owner.Runtime.Tweens.Kill(t.Owner, complete);
    /// <summary>Whether this object or one of its components is tweening.</summary>
    public static bool IsTweening(this SceneObject o) => o.Runtime.Tweens.IsTweening(o);
}
