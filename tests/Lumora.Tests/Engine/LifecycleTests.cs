// Lifecycle order of components: creation, activation, builds, destruction, failures.
namespace Lumora.Tests.Engine;

using Lumora.Engine.Scene;
using Lumora.Engine.Testing;

/// <summary>
/// Checks when the engine calls a component and when objects, builds and scenes come and go. Most
/// tests attach a Probe, which writes its callbacks to a journal list and can run an action inside
/// Update, then step frames on a HeadlessHost and compare the journal or counters. Whether a call
/// is made inside or outside a frame matters throughout: destroying and scene loading take effect
/// at once outside, but at the end of the frame when asked for during an update. Errors raised in
/// the loop are read from the host's log.
/// </summary>
public class LifecycleTests
{
    [Fact]
    public void Callbacks_follow_awake_enable_start_update_then_disable_destroy()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = new SceneObject("A");
        var p = obj.AddComponent(new Probe { Journal = journal });
        // Adding to an active object wakes and enables the component before AddComponent returns;
        // Start has to wait for a frame.
        Assert.Equal(["p:Awake", "p:OnEnable"], journal);
        host.AdvanceFrames(2);
        // Two frames ran, yet there is one Update entry, because the probe notes its first update
        // and after that just counts.
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update"], journal);

        obj.SetActive(false);
        host.AdvanceFrames(1);
        Assert.Equal(2, p.Updates); // no update while hidden
        obj.SetActive(true);
        obj.Destroy(); // outside a frame: at once
        // Showing the object again repeats OnEnable but not Awake, and destroying an enabled
        // component disables it first.
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:OnDisable", "p:OnEnable", "p:OnDisable", "p:OnDestroy"], journal);
        Assert.True(obj.IsDestroyed && p.IsDestroyed);
        Assert.Null(host.Runtime.Find("A"));
    }

    [Fact]
    public void Components_on_an_inactive_object_wake_only_when_it_is_shown()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        var child = new SceneObject("Child", parent);
        child.AddComponent(new Probe { Journal = journal });
        host.AdvanceFrames(2);
        Assert.Empty(journal);
        // Activating the parent wakes the component on the child immediately, without a frame in
        // between.
        parent.SetActive(true);
        Assert.Equal(["p:Awake", "p:OnEnable"], journal);
        host.AdvanceFrames(1);
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:Update"], journal);
        // Destroying something never awoken calls nothing on it.
        var sleeper = new SceneObject("Sleeper");
        sleeper.SetActive(false);
        var j2 = new List<string>();
        sleeper.AddComponent(new Probe { Journal = j2 });
        sleeper.Destroy();
        Assert.Empty(j2);
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame_and_destroy_waits_for_frame_end()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Label is set in the initializer, before AddComponent, so the journal already carries it
        // when Awake runs.
        var spawner = new SceneObject("Spawner").AddComponent(new Probe { Journal = journal, Label = "s" });
        SceneObject? made = null;
        // Starts as true so that the later check for false also proves the third update really ran
        // its action.
        bool destroyedSeenInFrame = true;
        spawner.OnUpdateDo = () =>
        {
            // The probe raises Updates before it calls the action, so the value is 1 during the
            // first frame.
            if (spawner.Updates == 1)
            {
                made = new SceneObject("Made");
                made.AddComponent(new Probe { Journal = journal, Label = "m" });
            }
            if (spawner.Updates == 3)
            {
                made!.Destroy();
                destroyedSeenInFrame = made.IsDestroyed; // deferred: still alive in this frame
            }
        };
        host.AdvanceFrames(1);
        // The new object wakes in the middle of the spawner's update, but its Start is absent
        // until the next frame.
        Assert.Equal(["s:Awake", "s:OnEnable", "s:Start", "s:Update", "m:Awake", "m:OnEnable"], journal);
        host.AdvanceFrames(1);
        Assert.Contains("m:Start", journal);
        host.AdvanceFrames(1);
        Assert.False(destroyedSeenInFrame);
        Assert.True(made!.IsDestroyed);
        Assert.Equal(["m:OnDisable", "m:OnDestroy"], journal.Skip(journal.Count - 2));
    }

    [Fact]
    public void A_build_wakes_its_objects_after_the_builder_has_set_their_fields()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        string? labelAtAwake = null;
        // The builder runs for each Instantiate call, so every instance gets its own objects and
        // its own Probe components.
        var t = host.Runtime.Templates.Register("card", () =>
        {
            var root = new SceneObject("Card");
            var p = root.AddComponent(new Probe { Journal = journal });
            // Set after AddComponent on purpose: the journal can only read "configured:Awake" if
            // waking waits until the builder has returned.
            p.Label = "configured";
            var child = new SceneObject("Face", root);
            child.AddComponent(new Probe { Journal = journal, Label = "child" });
            // Recorded on the first build alone. An empty journal here means that neither
            // component woke while the tree was being put together.
            labelAtAwake ??= journal.Count == 0 ? "none yet" : "too early";
            return root;
        });
        var parent = new SceneObject("Canvas");
        var a = SceneObject.Instantiate(t, parent);
        var b = SceneObject.Instantiate("card", parent);
        Assert.Equal("none yet", labelAtAwake);
        // The root gets both its calls before the child gets any. Four entries belong to the first
        // instance; the second adds its own after them.
        Assert.Equal(["configured:Awake", "configured:OnEnable", "child:Awake", "child:OnEnable"], journal.Take(4));
        Assert.NotSame(a, b);
        Assert.Equal(parent, a.Parent);
        Assert.Equal(2, parent.ChildCount);
        Assert.NotSame(a.Find("Face"), b.Find("Face"));
        Assert.Throws<KeyNotFoundException>(() => SceneObject.Instantiate("nope", parent));
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_with_the_path_and_the_loop_goes_on()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        var bad = new SceneObject("Broken", canvas).AddComponent<Probe>();
        bad.OnUpdateDo = () => throw new InvalidOperationException("boom");
        var good = new SceneObject("Fine", canvas).AddComponent<Probe>();
        host.AdvanceFrames(3);
        Assert.Equal(3, good.Updates);
        // The counter goes up before the action throws, so 3 shows that the failing component is
        // still called every frame rather than switched off.
        Assert.Equal(3, bad.Updates);
        // The same failure may be logged in several frames, so repeats are folded before checking
        // for a single message.
        var line = Assert.Single(host.Log.Errors.Distinct());
        Assert.Contains("Probe.Update on 'Canvas/Broken'", line);
        Assert.Contains("boom", line);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_stop_when_it_is_paused()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("F").AddComponent<Probe>();
        host.AdvanceFrames(1); // Start frame
        int before = p.FixedUpdates;
        host.AdvanceSeconds(1.0);
        // One second gives about 50 fixed steps, or one every 0.02 s, with one step of tolerance.
        Assert.InRange(p.FixedUpdates - before, 49, 51);
        host.Runtime.Time.TimeScale = 0;
        before = p.FixedUpdates;
        // At scale zero frames still run but game time stands still, so no fixed step comes due.
        host.AdvanceSeconds(0.5);
        Assert.Equal(before, p.FixedUpdates);
        host.Runtime.Time.TimeScale = 1;
        before = p.FixedUpdates;
        // A frame of a whole second would owe about 50 steps; the engine runs no more than its
        // limit for one frame.
        host.Frame(1.0); // one long frame: capped
        Assert.Equal(Lumora.Engine.Hosting.EngineRuntime.MaxFixedStepsPerFrame, p.FixedUpdates - before);
    }

    [Fact]
    public void Scene_load_replaces_roots_but_keeps_the_objects_kept_across_loads()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        // Two roots are made but just Link is marked to be kept, so the next load must remove one
        // and spare the other.
        rt.Scenes.Register("loader", r => { new SceneObject("LoaderCanvas"); new SceneObject("Link").KeepAcrossSceneLoads(); });
        rt.Scenes.Register("wheel", r => new SceneObject("Canvas"));
        host.LoadScene("loader");
        var link = host.Find("Link");
        var loaderCanvas = host.Find("LoaderCanvas");
        // During a frame the load happens at the end of the frame.
        var trigger = new SceneObject("Trigger").AddComponent<Probe>();
        trigger.OnUpdateDo = () => { rt.Scenes.LoadScene("wheel"); Assert.False(loaderCanvas.IsDestroyed); };
        host.AdvanceFrames(1);
        Assert.True(loaderCanvas.IsDestroyed);
        Assert.False(link.IsDestroyed);
        Assert.NotNull(rt.Find("Canvas"));
        Assert.Equal("wheel", rt.Scenes.ActiveScene);
        // An unknown scene name is reported in the log instead of being thrown at the caller.
        rt.Scenes.LoadScene("missing");
        Assert.Contains(host.Log.Errors, l => l.Contains("'missing'"));
        rt.Scenes.Register("broken", r => { new SceneObject("Half"); throw new InvalidDataException("no data"); });
        // A fresh trigger is needed because the first one was an unmarked root and went away with
        // the load of "wheel".
        trigger = new SceneObject("Trigger2").AddComponent<Probe>();
        trigger.OnUpdateDo = () => rt.Scenes.LoadScene("broken");
        // The load fails at the end of the first frame; the second shows that the loop survives
        // it.
        host.AdvanceFrames(2);                     // the failure is logged; frames go on
        Assert.Contains(host.Log.Errors, l => l.Contains("Scene 'broken' failed to build") && l.Contains("no data"));
        Assert.True(link.ActiveInHierarchy);
    }
}
