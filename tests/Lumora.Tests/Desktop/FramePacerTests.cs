using Lumora.Desktop.Hosting;

namespace Lumora.Tests.Desktop;

/// <summary>
/// The window's frame pacing, driven by a clock the test moves: a loop whose frames take less than the pacer's
/// interval is held to the cap by one sleep a frame, and every frame is handed the real time that passed.
/// </summary>
public sealed class FramePacerTests
{
    /// <summary>A clock that moves only when the loop works or sleeps; a sleep may wake late by a set amount.</summary>
    private sealed class FakeClock : IPacingClock
    {
        private readonly Func<TimeSpan> _oversleep;

        public FakeClock(Func<TimeSpan>? oversleep = null) => _oversleep = oversleep ?? (() => TimeSpan.Zero);

        public TimeSpan Now { get; private set; }
        public int Sleeps { get; private set; }

        public void Sleep(TimeSpan duration)
        {
            Assert.True(duration > TimeSpan.Zero, "a pacer asked for a sleep of nothing");
            Sleeps++;
            Now += duration + _oversleep();
        }

        public void Work(TimeSpan duration) => Now += duration;
    }

    /// <summary>Runs frames of <paramref name="work"/> each for <paramref name="seconds"/> of clock time; the deltas the frames were given.</summary>
    private static List<double> Run(FramePacer pacer, FakeClock clock, double seconds, Func<int, TimeSpan> work)
    {
        var deltas = new List<double>();
        var end = clock.Now + TimeSpan.FromSeconds(seconds);
        for (int frame = 0; clock.Now < end; frame++)
        {
            deltas.Add(pacer.BeginFrame());
            clock.Work(work(frame));
            pacer.WaitForNextFrame();
        }
        return deltas;
    }

    [Theory]
    [InlineData(60, 0.0)]
    [InlineData(60, 1.4)]   // every sleep wakes up to 1.4 ms late, as a loaded machine's do
    [InlineData(30, 0.7)]
    [InlineData(144, 0.3)]
    public void A_loop_that_could_draw_faster_is_held_near_its_cap(int cap, double oversleepMs)
    {
        var random = new Random(7);
        var clock = new FakeClock(() => TimeSpan.FromMilliseconds(random.NextDouble() * oversleepMs));
        var pacer = new FramePacer(clock, cap);
        const double seconds = 20;
        // Frames of 1 to 3 ms: the loop alone would run at several hundred a second.
        var deltas = Run(pacer, clock, seconds, _ => TimeSpan.FromMilliseconds(1 + random.NextDouble() * 2));

        double rate = deltas.Count / seconds;
        Assert.InRange(rate, cap * 0.99, cap * 1.01);
        // One sleep per frame: the rest of the frame is slept, not waited out in a loop.
        Assert.InRange(clock.Sleeps, deltas.Count - 2, deltas.Count);
        // The frames were given the real time that passed, all of it.
        Assert.Equal(seconds, deltas.Sum(), 1);
        Assert.All(deltas.Skip(1), d => Assert.InRange(d, 0.5 / cap, 1.5 / cap));
    }

    [Fact]
    public void Frames_slower_than_the_cap_run_back_to_back_and_get_their_whole_time()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, 60);
        var deltas = Run(pacer, clock, 5, _ => TimeSpan.FromMilliseconds(25));

        Assert.Equal(0, clock.Sleeps);
        Assert.All(deltas.Skip(1), d => Assert.Equal(0.025, d, 6));
    }

    [Fact]
    public void A_stall_is_not_followed_by_a_burst_of_catch_up_frames()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, 60);
        var starts = new List<TimeSpan>();
        var deltas = new List<double>();
        for (int frame = 0; frame < 200; frame++)
        {
            deltas.Add(pacer.BeginFrame());
            starts.Add(clock.Now);
            // Frame 100 takes half a second (a long load, a window drag).
            clock.Work(TimeSpan.FromMilliseconds(frame == 100 ? 500 : 2));
            pacer.WaitForNextFrame();
        }
        // The frame after the stall is told the whole half second; the frames after it keep the cap's spacing.
        Assert.InRange(deltas[101], 0.5, 0.52);
        for (int i = 102; i < starts.Count; i++)
            Assert.InRange((starts[i] - starts[i - 1]).TotalMilliseconds, 1000 / 60.0 - 0.01, 1000 / 60.0 + 0.01);
    }

    [Fact]
    public void A_new_rate_takes_effect_from_the_next_frame()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, 60);
        Assert.InRange(Run(pacer, clock, 10, _ => TimeSpan.FromMilliseconds(2)).Count / 10.0, 59.4, 60.6);
        pacer.Rate = 20;
        Assert.InRange(Run(pacer, clock, 10, _ => TimeSpan.FromMilliseconds(2)).Count / 10.0, 19.8, 20.2);
        Assert.Throws<ArgumentOutOfRangeException>(() => pacer.Rate = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => pacer.Rate = double.PositiveInfinity);
    }

    [Theory]
    [InlineData(null, 0, true, 60)]           // nothing known: 60
    [InlineData(null, -1, false, 60)]
    [InlineData(30, 0, true, 30)]             // asked for, display not known
    [InlineData(120, 0, false, 120)]
    [InlineData(null, 144, false, 144)]       // the display's rate
    [InlineData(null, 60, true, 60.6)]        // ... with vsync's headroom, so vsync sets the beat
    [InlineData(30, 60, true, 30)]            // a lower cap holds
    [InlineData(120, 60, false, 60)]          // never above the display's rate
    [InlineData(120, 60, true, 60.6)]
    public void The_rate_is_the_cap_asked_for_within_the_displays(int? asked, double display, bool vsync, double expected) =>
        Assert.Equal(expected, FramePacer.ChooseRate(asked, display, vsync), 6);
}
