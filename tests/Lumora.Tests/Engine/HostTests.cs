// The headless driver's own steps: held keys, real-time waiting and its failure, quitting.
namespace Lumora.Tests.Engine;

using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;

/// <summary>
/// Drives a HeadlessHost without a window and checks its input and waiting steps. One test attaches
/// a component that polls the Escape key each frame and compares its counters after a hold and a
/// press. The other runs the waiting methods in sequence on one host, so the flag set and the error
/// logged early on are relied on by later assertions.
/// </summary>
public class HostTests
{
    private sealed class BackKeyWatcher : Component
    {
        /// <summary>
        /// HeldFrames grows on every frame the key is down, while Downs and Ups count only the
        /// transitions.
        /// </summary>
        public int HeldFrames, Downs, Ups;
        protected override void Update()
        {
            if (Runtime.GetKey(Key.Escape)) HeldFrames++;
            if (Runtime.GetKeyDown(Key.Escape)) Downs++;
            if (Runtime.GetKeyUp(Key.Escape)) Ups++;
        }
    }

    [Fact]
    public void Hold_keeps_a_key_down_for_the_time_given_with_one_press_and_one_release()
    {
        using var host = new HeadlessHost();
        var w = new SceneObject("UIManager").AddComponent<BackKeyWatcher>();
        host.AdvanceFrames(1);
        host.Hold(Key.Escape, 0.5);
        // Half a second giving about 30 updates means roughly 60 frames per simulated second; one
        // frame of slack is allowed either way.
        Assert.InRange(w.HeldFrames, 29, 31);
        Assert.Equal((1, 1), (w.Downs, w.Ups));
        host.Press(Key.Escape);
        Assert.Equal((2, 2, w.HeldFrames), (w.Downs, w.Ups, w.HeldFrames));
    }

    [Fact]
    public void Real_time_waits_pump_frames_on_the_wall_clock_give_up_at_their_deadline_and_a_failed_one_says_what_and_why()
    {
        using var host = new HeadlessHost();
        var flag = new ManualResetEventSlim();
        _ = Task.Run(async () => { await Task.Delay(60); flag.Set(); });
        int before = host.Runtime.Time.FrameCount;
        Assert.True(host.RunUntilReal(() => flag.IsSet, TimeSpan.FromSeconds(10)));
        Assert.True(host.Runtime.Time.FrameCount > before);
        // The bound sits below the 60 ms delay to leave slack for timing.
        Assert.True(host.Runtime.Time.UnscaledTime >= 0.04);
        Assert.False(host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(50)));
        Assert.False(host.RunUntil(() => false, 0.5));

        // A step of the caller's own replaces the frame: here none runs at all.
        int frames = host.Runtime.Time.FrameCount, steps = 0;
        // The condition must be checked after every step: a counter that ran past 3 would never
        // match again.
        Assert.True(host.TryUntil(() => steps == 3, TimeSpan.FromSeconds(10), () => steps++));
        Assert.Equal(frames, host.Runtime.Time.FrameCount);

        host.Until("the flag is set", () => flag.IsSet);
        // Logged before the failing wait, because the timeout message is expected to include it.
        host.Log.Error("the hall refused the login");
        var e = Assert.Throws<TimeoutException>(() => host.Until("the lobby opens", () => false, TimeSpan.FromMilliseconds(30)));
        Assert.Contains("until the lobby opens", e.Message);
        Assert.Contains("the hall refused the login", e.Message);
        host.Runtime.Quit();
        Assert.True(host.Quit.QuitRequested);
    }
}
