// Easing values, tween timing, loops, callbacks, kills and curves.
namespace Lumora.Tests.Engine;

using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

/// <summary>
/// Checks easing formulas, animation curves and the tweens run on scene objects. Easing and curves
/// are evaluated directly and compared with worked values. The tween tests create a HeadlessHost
/// first, start tweens on a transform or image, and move time on with AdvanceSeconds, so nothing
/// waits on a real clock. Values read midway are compared loosely, while end values are mostly
/// compared exactly.
/// </summary>
public class TweenTests
{
    /// <summary>
    /// Results may leave the range 0 to 1: OutBack is already past 1 at the middle, and InOutBack
    /// dips below 0. OutBounce at 0.25 is 7.5625 * 0.25 * 0.25 = 0.47265625.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutBack, 0f, 0f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0f, 0f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    [InlineData(Ease.InExpo, 0f, 0f)]
    public void Easings_take_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_easing_starts_at_0_and_ends_at_1()
    {
        // Going over the enum's values brings a newly added easing under this check without a
        // change here.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0), 5);
            Assert.Equal(1f, Easing.Evaluate(e, 1), 5);
        }
    }

    [Fact]
    public void Move_with_delay_reaches_its_target_and_completes_once()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Chip");
        o.Transform.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(20, 20));
        int completed = 0;
        // The delay comes before the one second of travel, so the move runs from 0.5 s to 1.5 s.
        o.Transform.TweenMove(new Vector2(500, 300), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completed++);
        host.AdvanceSeconds(0.5);
        Assert.Equal(10, o.Transform.Position.X, 2);               // pivot at the top-left, delay just over
        host.AdvanceSeconds(0.5);
        // Half of the way from 10 to 500 is 255; comparing to whole pixels leaves room for where
        // the frame steps fall.
        Assert.Equal(255, o.Transform.Position.X, 0);              // halfway
        host.AdvanceSeconds(0.6);
        Assert.Equal(new Vector2(500, 300), o.Transform.Position);
        Assert.Equal(1, completed);
        Assert.False(o.IsTweening());
    }

    [Fact]
    public void Ping_pong_loops_return_and_infinite_loops_run_until_killed()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Badge");
        // With Yoyo the two loops are one way out and one way back: scale 2 at 0.5 s and 1 again
        // at 1 s.
        var tw = o.Transform.TweenScale(2f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        host.AdvanceSeconds(0.5);
        Assert.Equal(2f, o.Transform.LocalScale.X, 2);
        host.AdvanceSeconds(0.55);
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
        Assert.True(tw.IsComplete);

        var img = o.AddComponent<Image>();
        var forever = img.TweenFade(0f, 0.2f).SetLoops(-1, LoopType.Restart);
        // Three seconds are 15 rounds of 0.2 s, so a tween that took -1 for a small count would
        // have ended by now.
        host.AdvanceSeconds(3);
        Assert.True(forever.IsActive);
        // The fade was started on the image but is killed through its object. The count is 1
        // because the finished scale tween is no longer held.
        Assert.Equal(1, host.Runtime.Tweens.Kill(o));
        Assert.False(forever.IsActive);
    }

    [Fact]
    public void Tweens_die_with_their_target_and_real_time_ones_ignore_the_time_scale()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        bool aDone = false;
        a.Transform.TweenRotate(90, 1f).OnComplete(() => aDone = true);
        b.Transform.TweenRotate(90, 1f).SetRealTime();
        var scaled = new SceneObject("C");
        scaled.Transform.TweenRotate(90, 1f);
        // At a quarter of the speed, the 1.2 s advanced below are only 0.3 s for C, which is still
        // turning, while B runs on real time and finishes.
        host.Runtime.Time.TimeScale = 0.25f;
        host.AdvanceSeconds(0.2);
        a.Destroy();
        host.AdvanceSeconds(1);
        Assert.False(aDone);
        Assert.False(host.Runtime.Tweens.IsTweening(a));
        Assert.Equal(90, b.Transform.Rotation, 3);
        Assert.InRange(scaled.Transform.Rotation, 1, 89);
    }

    [Fact]
    public void Punch_and_shake_come_back_to_rest()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Win");
        float peak = 0;
        // The punch ends where it began, so its effect can only be seen by recording the largest
        // scale on the way.
        o.Transform.TweenPunchScale(new Vector2(0.5f, 0.5f), 0.5f).OnUpdate(() => peak = MathF.Max(peak, o.Transform.LocalScale.X));
        o.Transform.TweenShakePosition(0.5f, 20f);
        host.AdvanceSeconds(0.6);
        // The punch adds at most 0.5 to the resting scale of 1.
        Assert.InRange(peak, 1.1f, 1.5f);
        Assert.Equal(Vector2.One, o.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, o.Transform.AnchoredPosition);
    }

    [Fact]
    public void Curves_interpolate_hermite_and_wrap()
    {
        var line = AnimationCurve.Linear(0, 0, 2, 10);
        Assert.Equal(5f, line.Evaluate(1), 4);
        Assert.Equal(10f, line.Evaluate(3), 4);      // clamped
        var s = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, s.Evaluate(0.5f), 4);
        // 3 * 0.0625 - 2 * 0.015625 = 0.15625.
        Assert.Equal(0.15625f, s.Evaluate(0.25f), 4); // 3t^2 - 2t^3
        s.PostWrapMode = WrapMode.PingPong;
        // Past the last key at 1, PingPong runs backwards, so 1.75 reads the curve at 0.25; Loop
        // below starts over, so 1.25 does the same.
        Assert.Equal(s.Evaluate(0.25f), s.Evaluate(1.75f), 4);
        s.PostWrapMode = WrapMode.Loop;
        Assert.Equal(s.Evaluate(0.25f), s.Evaluate(1.25f), 4);
        // A curve without keys gives 0, and one with a single key gives that key's value at other
        // times too.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1, 7)).Evaluate(-5));
    }
}
