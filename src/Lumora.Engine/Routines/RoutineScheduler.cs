// Runs the step routines of a runtime: resumes each when its wait is over.
namespace Lumora.Engine.Routines;

using System.Collections;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;

/// <summary>
/// Step routines in start order. A routine runs at once up to its first yield, then is resumed in the
/// routine phase of later frames (after Update and the fixed steps) when its wait is over; a
/// <see cref="WaitForFixedUpdate"/> resumes right after the next fixed step. An exception ends the routine
/// and is logged with its owner's path.
/// </summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Tolerance in seconds for timed waits, so rounding in the summed clock doesn't cost an extra
    /// frame: with WakeAt 2.0, a clock at 1.9999995 already counts as due.
    /// </summary>
    private const double Epsilon = 1e-6;
    private readonly EngineRuntime _rt;
    /// <summary>
    /// Kept in start order. Ended routines stay in place until Compact, so a stop made from inside
    /// a running step never shifts the indices of a loop in progress; that is why the loops test
    /// IsDone.
    /// </summary>
    private readonly List<Coroutine> _active = new();
    /// <summary>
    /// Number of unfinished routines per component, keyed by reference. An owner with none has no
    /// entry, which lets StopAll return without scanning the list.
    /// </summary>
    private readonly Dictionary<Component, int> _perOwner = new(ReferenceEqualityComparer.Instance);

    public RoutineScheduler(EngineRuntime runtime) => _rt = runtime;

    public int Count => _active.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner);
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy || owner.Owner.Dying)
        {
            _rt.Services.Log.Error($"Coroutine couldn't be started because '{owner.Owner.Path}' is inactive or destroyed ({owner.GetType().Name})");
            // The refused handle is already done, so code that yields it isn't left waiting.
            co.IsDone = true;
            return co;
        }
        co.Root = routine;
        co.Stack.Push(routine);
        // Registered before the first step, so a routine that stops itself or its owner's routines
        // during that step is found and counted.
        _active.Add(co);
        _perOwner[owner] = _perOwner.GetValueOrDefault(owner) + 1;
        using var _ = _rt.Enter();
        Step(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        Finish(co);
    }

    /// <summary>
    /// Matches only the enumerator passed to Start; one running nested inside another routine isn't
    /// found here.
    /// </summary>
    public void Stop(Component owner, IEnumerator root)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Owner == owner && !_active[i].IsDone && ReferenceEquals(_active[i].Root, root)) Finish(_active[i]);
    }

    public void StopAll(Component owner)
    {
        if (!_perOwner.ContainsKey(owner)) return;
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Owner == owner && !_active[i].IsDone) Finish(_active[i]);
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.Stack.Clear();
        co.Custom = null;
        co.Awaited = null;
        if (_perOwner.TryGetValue(co.Owner, out int n))
        {
            if (n <= 1) _perOwner.Remove(co.Owner); else _perOwner[co.Owner] = n - 1;
        }
    }

    public void ResumeFrame()
    {
        if (_active.Count == 0) return;
        var t = _rt.Time;
        int frame = t.FrameCount;
        int n = _active.Count; // routines started during this phase wait for a later frame
        for (int i = 0; i < n; i++)
        {
            var co = _active[i];
            // NotBeforeFrame makes even a zero-second wait last a frame: yielded in frame 10, it
            // is first tested in frame 11.
            if (co.IsDone || co.Running || co.NotBeforeFrame > frame) continue;
            bool ready;
            switch (co.Wait)
            {
                case WaitKind.NextFrame: ready = true; break;
                case WaitKind.GameTime: ready = t.Time + Epsilon >= co.WakeAt; break;
                case WaitKind.RealTime: ready = t.UnscaledTime + Epsilon >= co.WakeAt; break;
                // List order decides the delay: a waiter listed after the awaited routine resumes
                // in the same pass that ends it, one listed before it resumes on a later pass.
                case WaitKind.Routine: ready = co.Awaited is null || co.Awaited.IsDone; break;
                case WaitKind.Custom:
                    // KeepWaiting runs caller code, so a throw ends this routine alone and the
                    // pass goes on.
                    try { ready = co.Custom is null || !co.Custom.KeepWaiting; }
                    catch (Exception ex) { _rt.LogException(co.Owner, "coroutine wait condition", ex); Stop(co); continue; }
                    break;
                // Fixed waits land here and are left for ResumeFixed.
                default: ready = false; break;
            }
            if (ready) Step(co);
        }
        Compact();
    }

    /// <summary>
    /// NotBeforeFrame isn't consulted, so a routine can advance once per call even when several
    /// calls fall in one frame. Ended routines remain listed until ResumeFrame compacts.
    /// </summary>
    public void ResumeFixed()
    {
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _active[i];
            if (!co.IsDone && !co.Running && co.Wait == WaitKind.Fixed) Step(co);
        }
    }

    /// <summary>
    /// Slides live routines forward without changing their order, then cuts the tail: A, ended, C
    /// becomes A, C with w = 2 and one slot removed.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var co = _active[r];
            if (!co.IsDone) _active[w++] = co;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    /// <summary>Advances the routine until it yields a wait or ends.</summary>
    private void Step(Coroutine co)
    {
        co.Running = true;
        try
        {
            while (!co.IsDone)
            {
                if (co.Stack.Count == 0) { Finish(co); return; }
                var top = co.Stack.Peek();
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception ex)
                {
                    _rt.LogException(co.Owner, "coroutine", ex);
                    Finish(co);
                    return;
                }
                // Finish has emptied the stack by now, so going on would pop an empty stack or
                // give an ended routine a new wait.
                if (co.IsDone) return; // stopped from inside
                // A finished nested routine hands control back to its parent in the same call,
                // costing no frame; when the root is popped, the next turn finds the stack empty
                // and finishes.
                if (!moved) { co.Stack.Pop(); continue; }
                if (Apply(co, top.Current)) return;
            }
        }
        finally
        {
            co.Running = false;
        }
    }

    /// <summary>Sets the routine's wait from a yielded value; false when it continues at once (nested routine).</summary>
    private bool Apply(Coroutine co, object? value)
    {
        var t = _rt.Time;
        co.NotBeforeFrame = t.FrameCount + 1;
        co.Custom = null;
        co.Awaited = null;
        switch (value)
        {
            case null:
                co.Wait = WaitKind.NextFrame; return true;
            case WaitForSeconds w:
                co.Wait = WaitKind.GameTime; co.WakeAt = t.Time + w.Seconds; return true;
            case WaitForSecondsRealtime r:
                co.Wait = WaitKind.RealTime; co.WakeAt = t.UnscaledTime + r.Seconds; return true;
            case WaitForFixedUpdate:
                co.Wait = WaitKind.Fixed; return true;
            // Covers WaitUntil and WaitWhile through their base class.
            case CustomYieldInstruction c:
                co.Wait = WaitKind.Custom; co.Custom = c; return true;
            case Coroutine other:
                co.Wait = WaitKind.Routine; co.Awaited = other; return true;
            case IEnumerator nested:
                co.Stack.Push(nested); return false;
            // Any unrecognised value, such as a yielded number, waits one frame like null.
            default:
                co.Wait = WaitKind.NextFrame; return true;
        }
    }
}
