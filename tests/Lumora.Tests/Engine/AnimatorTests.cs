// Animator states, curves and events that call operations by name.
namespace Lumora.Tests.Engine;

using Lumora.Engine.Animation;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;

/// <summary>
/// Drives an Animator through a HeadlessHost, whose advance calls move the clock so that no test
/// waits in real time. Each test puts an Animator on a scene object, registers its states, advances
/// by chosen spans and checks the state, the rotation or what the Runner beside it received. Those
/// spans fall clear of event times and clip ends, so frame rounding cannot decide a result.
/// </summary>
public class AnimatorTests
{
    [Fact]
    public void Events_fire_once_when_passed_and_call_the_named_operation_with_its_argument()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("InnerWheel");
        var r = o.AddComponent<Runner>();
        var anim = o.AddComponent<Animator>();
        var clip = new AnimationClip("twoxthreexanim_g2", 1f)
            .AddCurve("", AnimatedProperty.Rotation, AnimationCurve.Linear(0, 0, 1, 360))
            .AddEvent(0.5f, "Ping")
            .AddEvent(1f, "Say", "done");
        anim.AddState("twoxthreexanim_g2", clip).AddState("WheelIdle", new AnimationClip("idle", 1f, loop: true));
        anim.Play("twoxthreexanim_g2");
        // At 0.4 s the event at 0.5 s is still ahead; the next 0.2 s passes it, with the rotation
        // near 0.6 * 360 = 216 degrees.
        host.AdvanceSeconds(0.4);
        Assert.Equal(0, r.Pings);
        host.AdvanceSeconds(0.2);
        Assert.Equal(1, r.Pings);
        Assert.InRange(o.Transform.Rotation, 180, 240);
        // Runs well past the 1 s clip, so the event on its very end must still fire and the
        // rotation must stop at 360 instead of wrapping.
        host.AdvanceSeconds(1);
        Assert.Equal(1, r.Pings);
        Assert.Equal("done", r.Received);
        Assert.Equal(360, o.Transform.Rotation, 2);
        Assert.False(anim.IsPlaying);
        anim.Play("WheelIdle");
        Assert.Equal("WheelIdle", anim.CurrentState);
        // An unknown state is reported in the host's log and does not throw.
        anim.Play("NoSuchState");
        Assert.Contains(host.Log.Errors, l => l.Contains("'NoSuchState'"));
    }

    [Fact]
    public void Looping_clips_fire_each_loop_and_unreceived_events_are_logged()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Blink");
        var r = o.AddComponent<Runner>();
        var anim = o.AddComponent<Animator>();
        anim.AddState("blink", new AnimationClip("blink", 0.5f, loop: true).AddEvent(0.25f, "Ping").AddEvent(0.3f, "Missing"));
        anim.Play("blink");
        // Ping falls due at 0.25, 0.75 and 1.25 s; the fourth, at 1.75 s, lies beyond 1.6 s.
        host.AdvanceSeconds(1.6);
        Assert.Equal(3, r.Pings);
        Assert.Contains(host.Log.Errors, l => l.Contains("'Missing'") && l.Contains("'Blink'"));
        // Speed 0 freezes clip time, so the ping that was 0.15 s away never comes.
        anim.Speed = 0;
        host.AdvanceSeconds(1);
        Assert.Equal(3, r.Pings);
    }

    [Fact]
    public void Triggers_and_clip_ends_move_between_states()
    {
        using var host = new HeadlessHost();
        var anim = new SceneObject("Frame").AddComponent<Animator>();
        anim.AddState("Idle", new AnimationClip("Idle", 1, loop: true))
            .AddState("WheelFrame", new AnimationClip("WheelFrame", 0.5f))
            .AddTransition("Idle", "WheelFrame", trigger: "win")
            .AddTransition("WheelFrame", "Idle", atEnd: true);
        anim.DefaultState = "Idle";
        // The animator was enabled before it had a default state; switching it off and on makes it
        // enter Idle without a Play call.
        anim.Enabled = false;
        anim.Enabled = true;
        Assert.Equal("Idle", anim.CurrentState);
        anim.SetTrigger("win");
        // The trigger is acted on during a frame update, so one frame must run before the state
        // changes.
        host.AdvanceFrames(1);
        Assert.Equal("WheelFrame", anim.CurrentState);
        host.AdvanceSeconds(0.6);
        Assert.Equal("Idle", anim.CurrentState);
    }
}
