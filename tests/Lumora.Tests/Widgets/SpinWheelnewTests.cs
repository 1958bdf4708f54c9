// The shared wheel spinner on the headless host's virtual clock.
using Corvex;
using Lumora.Engine.Animation;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;

namespace Lumora.Tests.Widgets;

/// <summary>
/// Checks how the wheel spinner turns a drawn value into a final angle and how it gets there. The
/// Ring helper builds a wheel whose values equal their section indexes; a test then sets temp,
/// calls startRotation or startRotationImmediate, and reads the rotation while stepping the clock.
/// The target is the section index times the whole degrees per section, plus or minus 1800, which
/// is five full turns. It is absolute, so the start angle changes the distance travelled but not
/// the end.
/// </summary>
public sealed class SpinWheelnewTests
{
    private static SpinWheelnew Ring(HeadlessHost host, int sections, bool plus, AnimationCurve curve, float startAngle = 0)
    {
        var canvas = new SceneObject(host.Runtime, "Canvas");
        var ring = new SceneObject("Ring", canvas);
        ring.Transform.Rotation = startAngle;
        var spin = new SpinWheelnew
        {
            prize = [.. Enumerable.Range(0, sections)],
            animationCurves = [curve],
            gameItemNumber = [.. Enumerable.Range(0, sections)],
            randomTime = 5,
            swNum = 1,
            plus = plus,
        };
        // The fields are set before the component is attached, and the frame after it lets the
        // spinner work out anglePerItem, which the tests read straight away.
        ring.AddComponent(spin);
        host.AdvanceFrames(1);
        return spin;
    }

    /// <summary>
    /// Section 7 of ten lies at 7 * 36 = 252 degrees. Turning up gives 252 + 1800 = 2052 and
    /// turning down gives 252 - 1800 = -1548, so both directions stop at the same place.
    /// </summary>
    [Theory]
    [InlineData(true, 2052f)]
    [InlineData(false, -1548f)]
    public void A_spin_to_seven_on_ten_sections_ends_exactly_on_its_absolute_target(bool plus, float target)
    {
        using var host = new HeadlessHost();
        var spin = Ring(host, 10, plus, AnimationCurve.Linear(0, 0, 1, 1));
        Assert.Equal(36f, spin.anglePerItem);

        // The drawn value is taken from temp; the arguments of startRotation do not decide the
        // section, as itemNumber shows.
        spin.temp = 7;
        spin.startRotation("ignored", 99);
        Assert.Equal(7, spin.itemNumber);
        Assert.Equal(target, spin.maxAngle);

        // Linear easing: half the duration is half the travel, and every frame moves the same way.
        var angles = new List<float>();
        // 150 frames of 1/60 s make 2.5 s of the 5 s spin. One frame moves the ring 6.84 degrees
        // when turning up to 2052, so the tolerance of 1 would catch a slip of a single frame.
        for (var t = 0; t < 150; t++) { host.Frame(1.0 / 60); angles.Add(spin.Transform.Rotation); }
        Assert.Equal(target / 2, angles[^1], 1f);
        Assert.All(angles.Zip(angles.Skip(1)), p => Assert.True(plus ? p.Second > p.First : p.Second < p.First));

        // This brings the total to 5.1 s, just past the end, where the rotation must be the exact
        // target and not the last eased step.
        host.AdvanceSeconds(2.6);
        Assert.Equal(target, spin.Transform.Rotation);
        Assert.Equal(252f, spin.Transform.WorldRotation, 3f);
        // Another second shows that the ring stays put once the spin is over.
        host.AdvanceSeconds(1);
        Assert.Equal(target, spin.Transform.Rotation);
    }

    [Fact]
    public void The_ring_follows_the_easing_curve_frame_by_frame_from_where_it_stands()
    {
        using var host = new HeadlessHost();
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        var spin = Ring(host, 12, true, curve, startAngle: 40);
        Assert.Equal(30f, spin.anglePerItem);
        // The first step adds the frame time of the frame it starts in; make that the same 0.05 s as the rest.
        host.Frame(0.05);
        spin.temp = 3;
        spin.startRotation("", 0);
        const float target = 30 * 3 + 1800;

        var elapsed = 0.0;
        // The 100 frames of 0.05 s span the full 5 s. Each check runs before its frame, so the
        // first sees the start angle of 40 and the last reads the curve at 0.99; the exact landing
        // on 1890 is checked after the loop.
        for (var frame = 0; frame < 100; frame++)
        {
            // The routine reads the curve at the time before this frame's delta is added.
            var expected = 40 + (target - 40) * curve.Evaluate((float)(elapsed / 5));
            Assert.Equal(expected, spin.Transform.Rotation, 0.5f);
            host.Frame(0.05);
            elapsed += 0.05;
        }
        host.AdvanceSeconds(0.2);
        Assert.Equal(target, spin.Transform.Rotation);
    }

    [Fact]
    public void Immediate_sets_the_target_in_the_same_frame_and_odd_counts_use_integer_degrees()
    {
        using var host = new HeadlessHost();
        var spin = Ring(host, 7, true, AnimationCurve.Linear(0, 0, 1, 1));
        // 360 / 7 is cut to 51, so section 6 lies at 306 degrees and the target is 2106.
        Assert.Equal(51f, spin.anglePerItem);
        spin.temp = 6;
        var frame = host.Runtime.Time.FrameCount;
        spin.startRotationImmediate("6", 0);
        // The unchanged frame count proves that the rotation was set inside the call, not by a
        // routine on a later frame.
        Assert.Equal(frame, host.Runtime.Time.FrameCount);
        Assert.Equal(51 * 6 + 1800f, spin.Transform.Rotation);
    }

    [Fact]
    public void A_value_without_a_section_or_a_ring_without_sections_logs_and_leaves_the_ring_standing()
    {
        using var host = new HeadlessHost();
        var spin = Ring(host, 10, true, AnimationCurve.Linear(0, 0, 1, 1), startAngle: 15);
        // The sections hold 0 to 9, so 10 and -1 fall just outside at either end. One goes through
        // each start method, and both must log an error.
        spin.temp = 10;
        spin.startRotation("", 0);
        spin.temp = -1;
        spin.startRotationImmediate("", 0);
        // Six seconds is longer than a whole spin, so any movement started by mistake would show
        // by now.
        host.AdvanceSeconds(6);
        Assert.Equal(15f, spin.Transform.Rotation);
        Assert.Equal(2, host.Log.Errors.Count(l => l.Contains("no section for drawn value", StringComparison.Ordinal)));

        // No prize list is set here, and the one entry in gameItemNumber does not count as a
        // section.
        var empty = new SpinWheelnew { gameItemNumber = [0] };
        new SceneObject("Empty", host.Runtime.Find("Canvas")).AddComponent(empty);
        host.AdvanceFrames(1);
        Assert.Equal(0f, empty.anglePerItem);
        Assert.Contains(host.Log.Errors, l => l.Contains("has no sections", StringComparison.Ordinal));
    }
}
