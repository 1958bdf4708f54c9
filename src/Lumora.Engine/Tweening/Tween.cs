// One running tween: timing, easing, loops, callbacks; subclasses apply the value.
namespace Lumora.Engine.Tweening;

using Lumora.Engine.Animation;
using Lumora.Engine.Scene;

/// <summary>How a looping tween repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop runs backwards (ping-pong).</summary>
    Yoyo,
}

/// <summary>
/// A tween: from its start value (read when it starts, after the delay) to its end value over
/// <see cref="Duration"/> seconds of game time (or real time with <see cref="SetRealTime"/>), eased, looping
/// <see cref="Loops"/> times (-1 forever). It dies with its target object. Configure it fluently right after
/// creating it: <c>img.Transform.TweenScale(2f, 0.3f).SetEase(Ease.OutBounce).OnComplete(Done)</c>.
/// </summary>
public abstract class Tween
{
    private Ease _ease = Ease.OutQuad;
    private AnimationCurve? _curve;
    private Action? _onComplete, _onUpdate, _onKill;
    private float _delay, _delayLeft;
    private int _loopsDone;
    private float _elapsed;
    private bool _started;

    internal TweenEngine? Engine;

    /// <summary>Creates a tween for <paramref name="target"/> (a scene object or a component).</summary>
    protected Tween(object? target, float duration)
    {
        Target = target;
        TargetObject = target switch { SceneObject o => o, Component c => c.Owner, _ => null };
        Duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
    }

    /// <summary>What the tween animates (used by kill and is-tweening lookups).</summary>
    public object? Target { get; }
    /// <summary>The scene object the tween dies with.</summary>
    public SceneObject? TargetObject { get; }
    /// <summary>Seconds per loop.</summary>
    public float Duration { get; }
    /// <summary>Loop count (1 by default; -1 forever).</summary>
    public int Loops { get; private set; } = 1;
    /// <summary>How loops repeat.</summary>
    public LoopType LoopType { get; private set; }
    /// <summary>Whether it runs on real time.</summary>
    public bool RealTime { get; private set; }
    /// <summary>Whether it is still running (not completed or killed).</summary>
    public bool IsActive { get; internal set; } = true;
    /// <summary>Whether it ran to its end.</summary>
    public bool IsComplete { get; private set; }
    /// <summary>Whether it is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Uses a named easing.</summary>
    public Tween SetEase(Ease ease) { _ease = ease; _curve = null; return this; }
    /// <summary>Eases along a curve (input and output 0..1).</summary>
    public Tween SetEase(AnimationCurve curve) { _curve = curve; return this; }
    /// <summary>Waits before starting (the start value is read after the delay).</summary>
    public Tween SetDelay(float seconds) { _delay = _delayLeft = float.IsFinite(seconds) && seconds > 0 ? seconds : 0; return this; }
    /// <summary>Loops <paramref name="loops"/> times (-1 forever) with restart or ping-pong.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops < 0 ? -1 : Math.Max(1, loops); LoopType = type; return this; }
    /// <summary>Runs on real time instead of game time.</summary>
    public Tween SetRealTime(bool realTime = true) { RealTime = realTime; return this; }
    /// <summary>Called once when the tween ends by itself (or is killed with completion).</summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    /// <summary>Called after each update of the value.</summary>
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }
    /// <summary>Called when the tween is killed or completes.</summary>
    public Tween OnKill(Action action) { _onKill += action; return this; }

    /// <summary>Pauses the tween.</summary>
    public void Pause() => IsPaused = true;
    /// <summary>Resumes a paused tween.</summary>
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Finish(); return; }
        IsActive = false;
        Engine?.Forget(this);
        Invoke(_onKill, "OnKill");
    }

    /// <summary>Jumps to the end value and completes (an infinite loop ends on its last full loop's end).</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Reads the start value. Called once, when the delay is over.</summary>
    protected abstract void Begin();
    /// <summary>Applies the value at eased progress <paramref name="eased"/> (raw progress <paramref name="linear"/>).</summary>
    protected abstract void Apply(float eased, float linear);

    internal void Advance(float dt)
    {
        if (!IsActive || IsPaused) return;
        if (TargetObject is { IsDestroyed: true }) { Kill(); return; }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (!_started) { _started = true; if (!SafeBegin()) return; }
        _elapsed += dt;
        while (Duration > 0 && _elapsed >= Duration && IsActive)
        {
            if (Loops >= 0 && _loopsDone + 1 >= Loops) { Finish(); return; }
            _elapsed -= Duration;
            _loopsDone++;
        }
        if (Duration <= 0) { Finish(); return; }
        ApplyAt(_elapsed / Duration, _loopsDone);
        Invoke(_onUpdate, "OnUpdate");
    }

    private void ApplyAt(float t, int loopIndex)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        float lt = backwards ? 1 - t : t;
        float eased = _curve is not null ? _curve.Evaluate(lt) : Easing.Evaluate(_ease, lt);
        try { Apply(eased, lt); }
        catch (Exception ex) { Engine?.Report(this, "tween update", ex); Kill(); }
    }

    private bool SafeBegin()
    {
        try { Begin(); return true; }
        catch (Exception ex) { Engine?.Report(this, "tween start", ex); Kill(); return false; }
    }

    private void Finish()
    {
        if (!IsActive) return;
        if (!_started) { _started = true; if (!SafeBegin()) return; }
        int last = Loops < 0 ? _loopsDone : Loops - 1;
        ApplyAt(1f, last);
        if (!IsActive) return;
        IsActive = false;
        IsComplete = true;
        Engine?.Forget(this);
        Invoke(_onUpdate, "OnUpdate");
        Invoke(_onComplete, "OnComplete");
        Invoke(_onKill, "OnKill");
    }

    private void Invoke(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { Engine?.Report(this, what, ex); }
    }

    /// <summary>Seconds of delay configured.</summary>
    public float Delay => _delay;
}
