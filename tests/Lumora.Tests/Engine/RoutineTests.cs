// Step routines and delayed calls: game versus real time, nesting, stopping, owners going away.
namespace Lumora.Tests.Engine;

using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;

/// <summary>
/// Runs step routines and delayed calls on a Runner component and checks when they resume, repeat
/// and end. A HeadlessHost supplies time: AdvanceSeconds counts unscaled seconds, so a changed
/// TimeScale stretches waits in game time alone. Routines leave their trace in a list or counter,
/// and the order or number of entries is the evidence. Routines and calls belong to the Runner that
/// started them and end when its object is destroyed.
/// </summary>
public class RoutineTests
{
    /// <summary>
    /// Takes a function rather than a wait object, so the wait is created when the routine reaches
    /// its yield.
    /// </summary>
    private static IEnumerator Wait(Func<object?> wait, List<string> log, string name)
    {
        log.Add(name + ":start");
        yield return wait();
        log.Add(name + ":done");
    }

    [Fact]
    public void Time_scale_slows_game_time_waits_but_not_real_time_waits()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        var log = new List<string>();
        host.Runtime.Time.TimeScale = 0.5f;
        r.Run(Wait(() => new WaitForSeconds(1f), log, "game"));
        r.Run(Wait(() => new WaitForSecondsRealtime(1f), log, "real"));
        // Run carries a routine up to its first yield before returning, so both starts are logged
        // without a frame.
        Assert.Equal(["game:start", "real:start"], log);
        // At half speed 1.05 s is just 0.525 s of game time: enough for the real wait, not for the
        // game one. The second advance brings game time to 1.025 s.
        host.AdvanceSeconds(1.05);
        Assert.Equal(["game:start", "real:start", "real:done"], log);
        host.AdvanceSeconds(1.0);
        Assert.Equal("game:done", log[^1]);
    }

    [Fact]
    public void Nested_routines_conditions_and_fixed_steps_resume_in_order()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        var log = new List<string>();
        bool gate = false;
        IEnumerator Outer()
        {
            log.Add("outer");
            // Yielding another routine suspends the outer one until the inner has finished, so
            // "after-inner" has to follow "inner:done".
            yield return Wait(() => new WaitForSeconds(0.1f), log, "inner");
            log.Add("after-inner");
            yield return new WaitUntil(() => gate);
            log.Add("after-gate");
            yield return new WaitForFixedUpdate();
            log.Add("after-fixed");
            yield return null;
            log.Add("end");
        }
        var co = r.Run(Outer());
        host.AdvanceSeconds(0.2);
        // 0.2 s outlasts the inner wait of 0.1 s, and the closed gate then holds the routine
        // however many frames pass.
        Assert.Equal(["outer", "inner:start", "inner:done", "after-inner"], log);
        gate = true;
        Assert.True(host.RunUntil(() => co.IsDone, 1));
        Assert.Equal(["outer", "inner:start", "inner:done", "after-inner", "after-gate", "after-fixed", "end"], log);
    }

    [Fact]
    public void Routines_end_with_stop_deactivation_and_destruction()
    {
        using var host = new HeadlessHost();
        // Adds one entry per resume, so a list that stops growing means its routine has ended.
        IEnumerator Forever(List<int> n) { while (true) { n.Add(1); yield return null; } }
        var a = new SceneObject("A").AddComponent<Runner>();
        var na = new List<int>();
        var ca = a.Run(Forever(na));
        var b = new SceneObject("B").AddComponent<Runner>();
        var nb = new List<int>();
        b.Run(Forever(nb));
        var c = new SceneObject("C").AddComponent<Runner>();
        var nc = new List<int>();
        c.Run(Forever(nc));
        host.AdvanceFrames(2);
        a.StopCoroutine(ca);
        b.Owner.SetActive(false);
        c.Owner.Destroy();
        // Counts are taken after all three have been ended, and the next frames must not change
        // them.
        int la = na.Count, lb = nb.Count, lc = nc.Count;
        host.AdvanceFrames(3);
        Assert.True(ca.IsDone);
        Assert.Equal((la, lb, lc), (na.Count, nb.Count, nc.Count));
        b.Owner.SetActive(true); // not resumed: deactivation ended it
        host.AdvanceFrames(2);
        Assert.Equal(lb, nb.Count);
        // Starting on an inactive object is refused with a log line.
        b.Owner.SetActive(false);
        var refused = b.Run(Forever(nb));
        // A refused start still returns a handle, already marked done, so a caller can test it
        // like any other.
        Assert.True(refused.IsDone);
        Assert.Contains(host.Log.Errors, l => l.Contains("Coroutine couldn't be started") && l.Contains("'B'"));
    }

    [Fact]
    public void An_exception_in_a_routine_ends_it_with_a_log_line()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("Canvas").AddComponent<Runner>();
        // The first yield moves the exception out of Run and into a later frame, where the loop
        // has to catch it.
        IEnumerator Bad() { yield return null; throw new FormatException("bad value"); }
        var co = r.Run(Bad());
        host.AdvanceFrames(2);
        Assert.True(co.IsDone);
        Assert.Contains(host.Log.Errors, l => l.Contains("'Canvas'") && l.Contains("bad value"));
    }

    [Fact]
    public void Delayed_calls_run_by_name_repeat_and_cancel()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        r.Invoke("Tick", 0.5f);          // private operation
        r.InvokeRepeating("Ping", 0.1f, 0.2f);
        Assert.True(r.IsInvoking("Tick") && r.IsInvoking());
        // 0.45 s lies just short of both the single call at 0.5 and the third repeat, due at the
        // same moment.
        host.AdvanceSeconds(0.45);
        Assert.Equal(0, r.Ticks);
        Assert.Equal(2, r.Pings);        // 0.1, 0.3
        // Passing 0.5 s runs Tick once and Ping a third time, after which Tick is no longer
        // pending.
        host.AdvanceSeconds(0.1);
        Assert.Equal(1, r.Ticks);
        Assert.False(r.IsInvoking("Tick"));
        r.CancelInvoke("Ping");
        host.AdvanceSeconds(1);
        Assert.Equal(3, r.Pings);        // 0.5 ran before the cancel
        Assert.False(r.IsInvoking());

        r.Invoke("NoSuchOperation", 0.1f);
        // The bad name is logged by the Invoke call itself; no time has passed since.
        Assert.Contains(host.Log.Errors, l => l.Contains("'NoSuchOperation'"));
        r.Invoke("Tick", 0.1f);
        // Without a name, all pending calls of the component are dropped, so Tick stays at 1.
        r.CancelInvoke();
        host.AdvanceSeconds(0.3);
        Assert.Equal(1, r.Ticks);

        // Destroying the owner cancels its calls.
        r.Invoke("Tick", 0.1f);
        r.Owner.Destroy();
        host.AdvanceSeconds(0.3);
        Assert.Equal(1, r.Ticks);
    }
}
