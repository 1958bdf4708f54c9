// Runs the tweens of a runtime once a frame; kill and is-tweening by target.
namespace Lumora.Engine.Tweening;

using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;

/// <summary>
/// The runtime's tweens, updated in start order after the step routines. Tweens started during the
/// update wait for the next frame.
/// </summary>
public sealed class TweenEngine
{
    private readonly EngineRuntime _rt;
    private readonly List<Tween> _tweens = new();
    private bool _holes;

    internal TweenEngine(EngineRuntime runtime) => _rt = runtime;

    /// <summary>Number of live tweens.</summary>
    public int Count { get { int n = 0; foreach (var t in _tweens) if (t.IsActive) n++; return n; } }

    /// <summary>Starts running a tween (the typed helpers call this).</summary>
    public T Add<T>(T tween) where T : Tween
    {
        tween.Engine = this;
        _tweens.Add(tween);
        return tween;
    }

    internal void Forget(Tween t) => _holes = true;

    internal void Report(Tween t, string what, Exception ex)
    {
        var c = t.Target as Component;
        if (c is not null) _rt.LogException(c, what, ex);
        else _rt.Services.Log.Error($"Exception in {what} of a tween on '{t.TargetObject?.Path ?? "(no target)"}': {ex}");
    }

    internal void Update()
    {
        int n = _tweens.Count;
        if (n == 0) return;
        float dt = _rt.Time.DeltaTime, rdt = _rt.Time.UnscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) t.Advance(t.RealTime ? rdt : dt);
        }
        if (_holes)
        {
            _tweens.RemoveAll(static t => !t.IsActive);
            _holes = false;
        }
    }

    private static bool Matches(Tween t, object target)
    {
        if (target is Layout.RectTransform rt) target = rt.Owner;
        return ReferenceEquals(t.Target, target) || (target is SceneObject o && t.TargetObject == o);
    }

    /// <summary>
    /// Kills the tweens of <paramref name="target"/> (for a scene object: also those of its components);
    /// with <paramref name="complete"/> they jump to their end and call OnComplete. Returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        int k = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && Matches(t, target)) { t.Kill(complete); k++; }
        }
        return k;
    }

    internal void KillTarget(object target, bool complete)
    {
        if (_tweens.Count > 0) Kill(target, complete);
    }

    /// <summary>Kills every tween.</summary>
    public int KillAll(bool complete = false)
    {
        int k = 0;
        for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive) { _tweens[i].Kill(complete); k++; }
        return k;
    }

    /// <summary>Whether <paramref name="target"/> (for a scene object: or one of its components) has a live tween.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens) if (t.IsActive && Matches(t, target)) return true;
        return false;
    }
}
