using System.Net;
using Lumora.LocalHall;

namespace Lumora.Tests.LocalHall;

/// <summary>The login guard on a clock the test moves: growing waits, the owner's way in, and its bounds.</summary>
public sealed class LoginGuardTests
{
    private static readonly IPAddress Guesser = IPAddress.Parse("10.0.0.1");
    private static readonly IPAddress Owner = IPAddress.Parse("10.0.0.2");

    /// <summary>A clock that stands still until told.</summary>
    private sealed class StepClock : TimeProvider
    {
        private long _ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => _ticks;
        public void Advance(double seconds) => _ticks += TimeSpan.FromSeconds(seconds).Ticks;
    }

    private static readonly LoginLimits Limits = new()
    {
        FreeFailuresPerAddress = 3,
        FreeFailuresPerAccount = 5,
        FirstDelay = TimeSpan.FromSeconds(1),
        MaxDelay = TimeSpan.FromSeconds(30),
        ForgetAfter = TimeSpan.FromMinutes(10),
    };

    private static void Fail(LoginGuard guard, IPAddress from, string account, LoginOutcome outcome = LoginOutcome.WrongPassword)
    {
        Assert.True(guard.TryBegin(from, account, out _), $"an attempt from {from} on {account} was refused");
        guard.End(from, account, outcome);
    }

    private static TimeSpan? Refused(LoginGuard guard, IPAddress from, string account)
    {
        if (!guard.TryBegin(from, account, out var wait)) return wait;
        guard.End(from, account, LoginOutcome.NotChecked);
        return null;
    }

    [Fact]
    public void Failures_from_an_address_past_the_free_ones_wait_longer_each_time_up_to_the_cap_and_are_forgotten()
    {
        var clock = new StepClock();
        var guard = new LoginGuard(Limits, clock);
        for (int i = 0; i < 3; i++) Fail(guard, Guesser, "ann" + i, LoginOutcome.UnknownUser);
        Assert.Null(Refused(guard, Guesser, "ann"));   // the free ones cost no wait

        // Each further failure doubles the wait, counted from that failure; waits are never longer than the cap.
        foreach (double wait in new[] { 1.0, 2, 4, 8, 16, 30, 30 })
        {
            Fail(guard, Guesser, "ann");
            Assert.Equal(TimeSpan.FromSeconds(wait), Refused(guard, Guesser, "ann"));
            clock.Advance(wait - 0.5);
            Assert.Equal(TimeSpan.FromSeconds(0.5), Refused(guard, Guesser, "ann"));
            clock.Advance(0.5);
            Assert.Null(Refused(guard, Guesser, "ann"));
        }
        clock.Advance(Limits.ForgetAfter.TotalSeconds);
        Fail(guard, Guesser, "ann");
        Assert.Null(Refused(guard, Guesser, "ann"));   // a fresh start: one failure is free again
        Assert.Equal((1, 1), guard.Tracked);
    }

    [Fact]
    public void An_account_under_attack_slows_its_guessers_but_lets_the_owner_from_a_clean_address_in_at_once()
    {
        var clock = new StepClock();
        var guard = new LoginGuard(Limits, clock);
        // Five addresses guess once each: none is past its own free failures, but the account is past its five.
        var guessers = Enumerable.Range(10, 6).Select(i => IPAddress.Parse("10.0.1." + i)).ToArray();
        foreach (var g in guessers) Fail(guard, g, "ann");

        Assert.Equal(TimeSpan.FromSeconds(1), Refused(guard, guessers[0], "ann"));
        Assert.Null(Refused(guard, guessers[0], "bob"));  // its other accounts are not held up
        Assert.Null(Refused(guard, Owner, "ANN"));        // a clean address is heard at once, whatever the case
        // Unknown names count against the address only: they make no account wait.
        for (int i = 0; i < 10; i++) Fail(guard, IPAddress.Parse("10.0.2." + i), "nobody", LoginOutcome.UnknownUser);
        Assert.Null(Refused(guard, guessers[0], "nobody"));
        Assert.Equal(1, guard.Tracked.Accounts);
    }

    [Fact]
    public void Checks_at_once_per_address_and_the_records_kept_are_bounded()
    {
        var clock = new StepClock();
        var guard = new LoginGuard(new LoginLimits { MaxChecksPerAddress = 2, MaxTracked = 2, FreeFailuresPerAccount = 1 }, clock);
        Assert.True(guard.TryBegin(Guesser, "ann", out _));
        Assert.True(guard.TryBegin(Guesser, "bob", out _));
        Assert.Equal(TimeSpan.Zero, Refused(guard, Guesser, "cid"));  // two under way: the third waits for one to end
        Assert.Null(Refused(guard, Owner, "cid"));
        guard.End(Guesser, "bob", LoginOutcome.Ok);
        Assert.Null(Refused(guard, Guesser, "cid"));
        guard.End(Guesser, "ann", LoginOutcome.WrongPassword);

        // Past the bound nothing new is recorded, and an address the guard cannot vouch for meets the account's wait.
        Fail(guard, Owner, "ann");
        var third = IPAddress.Parse("10.0.0.3");
        Fail(guard, third, "dan", LoginOutcome.UnknownUser);
        Assert.Equal((2, 1), guard.Tracked);
        Assert.Equal(TimeSpan.FromSeconds(1), Refused(guard, third, "ann"));
        Assert.Null(Refused(guard, third, "dan"));
    }

    [Fact]
    public void A_flood_of_log_lines_goes_out_a_line_an_interval_with_the_count_of_the_rest()
    {
        var clock = new StepClock();
        var lines = new List<string>();
        var log = new ThrottledLog(lines.Add, TimeSpan.FromSeconds(1), clock);
        for (int i = 0; i < 1000; i++) log.Write("refused", "refused " + i);
        log.Write("accept", "accept failed");
        log.Flush();
        Assert.Equal(["refused 0", "accept failed"], lines);
        clock.Advance(1);
        log.Flush();
        Assert.Equal("refused 999 (and 998 more like it since the last line)", lines[^1]);
        clock.Advance(1);
        log.Flush();
        log.Write("refused", "refused again");
        Assert.Equal(["refused 0", "accept failed", "refused 999 (and 998 more like it since the last line)", "refused again"], lines);
    }
}
