// Delayed calls of a component's operation by name, once or repeating, in game time.
namespace Lumora.Engine.Routines;

using System.Collections.Concurrent;
using System.Reflection;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;

/// <summary>
/// Pending <c>Invoke</c> / <c>InvokeRepeating</c> calls. The name resolves (cached per type) to a public or
/// non-public parameterless instance method of the component's type or its bases; a missing name logs an
/// error and schedules nothing. Due calls run in the routine phase, in due order; they keep running while
/// the object is inactive and end when the component is destroyed.
/// </summary>
internal sealed class InvokeScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Interval; // < 0: once
        public bool Cancelled;
        public long Order;
    }

    private readonly EngineRuntime _rt;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _order;

    public InvokeScheduler(EngineRuntime runtime) => _rt = runtime;

    internal static MethodInfo? Resolve(Type type, string name) => s_methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && !m.ContainsGenericParameters) return m;
        }
        return null;
    });

    public void Schedule(Component owner, string name, float delay, float interval)
    {
        if (owner.IsDestroyed) return;
        var m = name is null ? null : Resolve(owner.GetType(), name);
        if (m is null)
        {
            _rt.Services.Log.Error($"Invoke: {owner.GetType().Name} on '{owner.Owner.Path}' has no parameterless method '{name}'");
            return;
        }
        if (!float.IsFinite(delay) || delay < 0) delay = 0;
        if (interval >= 0 && (!float.IsFinite(interval) || interval <= 0))
        {
            _rt.Services.Log.Error($"InvokeRepeating: interval {interval} for '{name}' on '{owner.Owner.Path}' must be positive; calling it once");
            interval = -1;
        }
        _entries.Add(new Entry { Owner = owner, Name = name!, Method = m, Due = _rt.Time.Time + delay, Interval = interval, Order = _order++ });
    }

    public void Cancel(Component owner, string? name)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Owner == owner && (name is null || e.Name == name)) { e.Cancelled = true; _entries.RemoveAt(i); }
        }
    }

    public bool IsPending(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && !e.Cancelled && (name is null || e.Name == name)) return true;
        return false;
    }

    public void RunDue()
    {
        if (_entries.Count == 0) return;
        double now = _rt.Time.Time + 1e-6;
        _due.Clear();
        foreach (var e in _entries) if (e.Due <= now) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in _due)
        {
            if (e.Cancelled || e.Owner.IsDestroyed) continue;
            if (e.Interval < 0) { e.Cancelled = true; _entries.Remove(e); }
            else
            {
                e.Due += e.Interval;
                if (e.Due <= now) e.Due = _rt.Time.Time + e.Interval; // no bursts after a long frame
            }
            try { e.Method.Invoke(e.Owner, null); }
            catch (TargetInvocationException ex) { _rt.LogException(e.Owner, e.Name + " (invoked)", ex.InnerException ?? ex); }
            catch (Exception ex) { _rt.LogException(e.Owner, e.Name + " (invoked)", ex); }
        }
        _due.Clear();
    }
}
