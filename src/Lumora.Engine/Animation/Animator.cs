// Named animation states over clips, with triggers, bools, speed and events that call operations by name.
namespace Lumora.Engine.Animation;

using System.Collections.Concurrent;
using System.Reflection;
using Lumora.Engine.Scene;

/// <summary>
/// Plays one state at a time. Each state names a clip; <see cref="Play"/> (or <see cref="CrossFade"/>,
/// which switches at once) starts a state from its beginning. Per frame (game time x <see cref="Speed"/>)
/// the clip's curves are applied and each event whose time was passed fires once (each loop for a looping
/// clip): it calls the public or non-public instance method of that name, taking no argument or one, on
/// every component of this object that has it. An event nobody receives logs an error.
/// Transitions: <see cref="AddTransition"/> moves to another state on a trigger, on a bool, or at the clip's end.
/// </summary>
public sealed class Animator : Component
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_receivers = new();

    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private readonly List<Transition> _transitions = new();
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimationClip? _clip;
    private float _time;
    private int _playVersion;
    private bool _atStart;

    private sealed record Transition(string? From, string To, string? Trigger, string? Bool, bool BoolValue, bool AtEnd);

    /// <summary>Playback speed multiplier (0 pauses).</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>State played when the animator is first enabled and nothing plays.</summary>
    public string? DefaultState { get; set; }
    /// <summary>The current state's name.</summary>
    public string? CurrentState { get; private set; }
    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _time;
    /// <summary>Progress through the current clip (can pass 1 for looping clips).</summary>
    public float NormalizedTime => _clip is null || _clip.Length <= 0 ? 1 : _time / _clip.Length;
    /// <summary>Whether a state plays and has not reached the end of a non-looping clip.</summary>
    public bool IsPlaying => _clip is not null && (_clip.Loop || _time < _clip.Length);

    /// <summary>Adds a state.</summary>
    public Animator AddState(string name, AnimationClip clip)
    {
        _states[name] = clip ?? throw new ArgumentNullException(nameof(clip));
        return this;
    }

    /// <summary>Whether a state exists.</summary>
    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>
    /// Adds a transition from <paramref name="from"/> (null: any state) to <paramref name="to"/> when
    /// <paramref name="trigger"/> is set, or when the bool <paramref name="boolName"/> equals
    /// <paramref name="boolValue"/>, or (with <paramref name="atEnd"/>) when the clip ends.
    /// </summary>
    public Animator AddTransition(string? from, string to, string? trigger = null, string? boolName = null, bool boolValue = true, bool atEnd = false)
    {
        _transitions.Add(new Transition(from, to, trigger, boolName, boolValue, atEnd));
        return this;
    }

    /// <summary>Starts <paramref name="state"/> from its beginning; an unknown name logs an error.</summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var clip))
        {
            Log.Error($"Animator on '{Owner.Path}' has no state '{state}'");
            return;
        }
        _clip = clip;
        CurrentState = state;
        _time = 0;
        _atStart = true;
        _playVersion++;
        Apply();
    }

    /// <summary>Switches to <paramref name="state"/> at once (no blending).</summary>
    public void CrossFade(string state, float fadeSeconds) => Play(state);

    /// <summary>Sets a trigger (consumed by the first transition that uses it).</summary>
    public void SetTrigger(string name) => _triggers.Add(name);
    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => _triggers.Remove(name);
    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => _bools[name] = value;
    /// <summary>Reads a bool parameter (false when unset).</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (_clip is null && DefaultState is not null) Play(DefaultState);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        CheckTransitions(atEnd: false);
        var clip = _clip;
        if (clip is null) return;
        float dt = Time.DeltaTime * Speed;
        if (dt <= 0 && !_atStart) return;
        int version = _playVersion;
        float prev = _time;
        float next = _time + MathF.Max(dt, 0);
        if (clip.Loop && clip.Length > 0)
        {
            // Fire each loop's events once, in order; a very long frame fires at most a few loops.
            float from = prev;
            bool inclusive = _atStart;
            float remaining = next;
            int loops = 0;
            while (remaining >= clip.Length)
            {
                if (!FireEvents(clip, from, clip.Length, inclusive, version)) return;
                remaining -= clip.Length;
                from = 0;
                inclusive = true;
                if (++loops == 8) { remaining %= clip.Length; break; }
            }
            if (!FireEvents(clip, from, remaining, inclusive, version)) return;
            _time = remaining;
        }
        else
        {
            float end = MathF.Min(next, clip.Length);
            if (!FireEvents(clip, prev, end, _atStart, version)) return;
            _time = end;
        }
        _atStart = false;
        Apply();
        if (!clip.Loop && _time >= clip.Length) CheckTransitions(atEnd: true);
    }

    /// <summary>Fires events in (from, to] (or [from, to] when <paramref name="inclusiveStart"/>); false when a handler started another state.</summary>
    private bool FireEvents(AnimationClip clip, float from, float to, bool inclusiveStart, int version)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool hit = (inclusiveStart ? e.Time >= from : e.Time > from) && e.Time <= to;
            if (!hit) continue;
            Fire(e);
            if (_playVersion != version || IsDestroyed) return false;
        }
        return true;
    }

    private void Apply()
    {
        if (_clip is null) return;
        float t = _clip.Length > 0 ? MathF.Min(_time, _clip.Length) : 0;
        foreach (var c in _clip.Curves)
        {
            try { c.Apply(Owner, t); }
            catch (Exception ex) { Runtime.LogException(this, "animation curve", ex); }
        }
    }

    private void CheckTransitions(bool atEnd)
    {
        foreach (var tr in _transitions)
        {
            if (tr.From is not null && tr.From != CurrentState) continue;
            if (tr.To == CurrentState && tr.From is null) continue;
            bool go = tr.AtEnd ? atEnd
                : tr.Trigger is not null ? _triggers.Contains(tr.Trigger)
                : tr.Bool is not null && GetBool(tr.Bool) == tr.BoolValue;
            if (!go) continue;
            if (tr.Trigger is not null) _triggers.Remove(tr.Trigger);
            Play(tr.To);
            return;
        }
    }

    private void Fire(AnimationEvent e)
    {
        bool received = false;
        var comps = Owner.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            foreach (var m in Receivers(c.GetType(), e.FunctionName))
            {
                var ps = m.GetParameters();
                object?[]? args;
                if (ps.Length == 0) args = null;
                else if (e.Argument is null) args = [ps[0].ParameterType.IsValueType ? Activator.CreateInstance(ps[0].ParameterType) : null];
                else if (ps[0].ParameterType.IsInstanceOfType(e.Argument)) args = [e.Argument];
                else
                {
                    try { args = [Convert.ChangeType(e.Argument, ps[0].ParameterType, System.Globalization.CultureInfo.InvariantCulture)]; }
                    catch { continue; }
                }
                received = true;
                try { m.Invoke(c, args); }
                catch (TargetInvocationException ex) { Runtime.LogException(c, e.FunctionName + " (animation event)", ex.InnerException ?? ex); }
                break;
            }
        }
        if (!received) Log.Error($"Animation event '{e.FunctionName}' of state '{CurrentState}' on '{Owner.Path}' has no receiver");
    }

    private static MethodInfo[] Receivers(Type type, string name) => s_receivers.GetOrAdd((type, name), static key =>
    {
        var list = new List<MethodInfo>();
        for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters) list.Add(m);
        // Prefer the no-argument form when both exist.
        list.Sort(static (a, b) => a.GetParameters().Length.CompareTo(b.GetParameters().Length));
        return list.ToArray();
    });
}
