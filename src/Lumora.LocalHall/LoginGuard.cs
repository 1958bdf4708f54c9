using System.Net;

namespace Lumora.LocalHall;

/// <summary>How failed logins slow the next attempt. A wait never outlasts <see cref="MaxDelay"/>: nobody can lock an account for good.</summary>
public sealed class LoginLimits
{
    /// <summary>Failed logins from one address before its attempts have to wait.</summary>
    public int FreeFailuresPerAddress { get; set; } = 3;

    /// <summary>Failed logins on one account before it has to wait (for addresses that have failed themselves).</summary>
    public int FreeFailuresPerAccount { get; set; } = 10;

    /// <summary>The wait after the first failure past the free ones; each further failure doubles it.</summary>
    public TimeSpan FirstDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest wait.</summary>
    public TimeSpan MaxDelay { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>A record with no failure for this long is forgotten.</summary>
    public TimeSpan ForgetAfter { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Password checks one address may have under way at once.</summary>
    public int MaxChecksPerAddress { get; set; } = 2;

    /// <summary>Addresses and accounts remembered, each; past it new ones are not recorded (and an unknown address counts as one that failed).</summary>
    public int MaxTracked { get; set; } = 10_000;
}

/// <summary>What came of a password check the guard let through.</summary>
internal enum LoginOutcome
{
    Ok,
    WrongPassword,
    UnknownUser,
    /// <summary>The check did not run (the queue was full, the session closed): nothing is counted.</summary>
    NotChecked,
}

/// <summary>
/// Counts failed logins per address and per account and makes the next attempt wait, longer with each failure.
/// The account's wait applies only to addresses that have failed themselves (or that the guard cannot tell apart),
/// so a stranger guessing at an account never keeps its owner out: the right password from a clean address is
/// checked at once. An attempt that has to wait is refused before its password is hashed, so waiting costs the
/// hall nothing. Thread-safe.
/// </summary>
internal sealed class LoginGuard
{
    private static readonly TimeSpan PurgeEvery = TimeSpan.FromSeconds(1);

    private readonly object _lock = new();
    private readonly LoginLimits _limits;
    private readonly TimeProvider _clock;
    private readonly Dictionary<IPAddress, Failures> _addresses = [];
    private readonly Dictionary<string, Failures> _accounts = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<IPAddress, int> _checking = [];
    private long _lastPurge;

    public LoginGuard(LoginLimits limits, TimeProvider? clock = null)
    {
        _limits = limits;
        _clock = clock ?? TimeProvider.System;
        _lastPurge = _clock.GetTimestamp();
    }

    /// <summary>
    /// Asks to check a password of <paramref name="account"/> from <paramref name="address"/>. True: go ahead and
    /// report the outcome with <see cref="End"/>. False: refuse; <paramref name="wait"/> is how long until an attempt
    /// is heard (zero when the address only has too many checks under way).
    /// </summary>
    public bool TryBegin(IPAddress address, string account, out TimeSpan wait)
    {
        long now = _clock.GetTimestamp();
        lock (_lock)
        {
            var fromAddress = Live(_addresses, address, now);
            wait = WaitLeft(fromAddress, _limits.FreeFailuresPerAddress, now);
            bool dirty = fromAddress is not null || (_addresses.Count >= _limits.MaxTracked && !_addresses.ContainsKey(address));
            if (dirty)
            {
                var onAccount = Live(_accounts, account, now);
                var accountWait = WaitLeft(onAccount, _limits.FreeFailuresPerAccount, now);
                if (accountWait > wait) wait = accountWait;
            }
            if (wait > TimeSpan.Zero) return false;
            int checking = _checking.GetValueOrDefault(address);
            if (checking >= Math.Max(1, _limits.MaxChecksPerAddress)) return false;
            _checking[address] = checking + 1;
            return true;
        }
    }

    /// <summary>Ends a check that <see cref="TryBegin"/> let through.</summary>
    public void End(IPAddress address, string account, LoginOutcome outcome)
    {
        long now = _clock.GetTimestamp();
        lock (_lock)
        {
            if (_checking.TryGetValue(address, out int n))
            {
                if (n <= 1) _checking.Remove(address);
                else _checking[address] = n - 1;
            }
            if (outcome is not (LoginOutcome.WrongPassword or LoginOutcome.UnknownUser)) return;
            PurgeIfDue(now);
            Count(_addresses, address, now);
            // An unknown name has no owner to protect, and recording it would let made-up names crowd out real ones.
            if (outcome == LoginOutcome.WrongPassword) Count(_accounts, account, now);
        }
    }

    /// <summary>Addresses and accounts with failures on record (for tests and the bound on memory).</summary>
    public (int Addresses, int Accounts) Tracked
    {
        get { lock (_lock) return (_addresses.Count, _accounts.Count); }
    }

    private Failures? Live<TKey>(Dictionary<TKey, Failures> table, TKey key, long now) where TKey : notnull
    {
        if (!table.TryGetValue(key, out var f)) return null;
        if (_clock.GetElapsedTime(f.Last, now) < _limits.ForgetAfter) return f;
        table.Remove(key);
        return null;
    }

    private TimeSpan WaitLeft(Failures? f, int free, long now)
    {
        if (f is null) return TimeSpan.Zero;
        var left = Delay(f.Count - free) - _clock.GetElapsedTime(f.Last, now);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>The wait after the <paramref name="past"/>-th failure beyond the free ones: the first delay, doubled each time, capped.</summary>
    internal TimeSpan Delay(int past)
    {
        if (past <= 0) return TimeSpan.Zero;
        double ticks = _limits.FirstDelay.Ticks * Math.Pow(2, Math.Min(past - 1, 40));
        return ticks >= _limits.MaxDelay.Ticks ? _limits.MaxDelay : TimeSpan.FromTicks((long)ticks);
    }

    private void Count<TKey>(Dictionary<TKey, Failures> table, TKey key, long now) where TKey : notnull
    {
        if (Live(table, key, now) is { } f)
        {
            f.Count++;
            f.Last = now;
            return;
        }
        if (table.Count >= _limits.MaxTracked) return;
        table[key] = new Failures { Count = 1, Last = now };
    }

    private void PurgeIfDue(long now)
    {
        if (_addresses.Count < _limits.MaxTracked && _accounts.Count < _limits.MaxTracked) return;
        if (_clock.GetElapsedTime(_lastPurge, now) < PurgeEvery) return;
        _lastPurge = now;
        Purge(_addresses, now);
        Purge(_accounts, now);
    }

    private void Purge<TKey>(Dictionary<TKey, Failures> table, long now) where TKey : notnull
    {
        foreach (var (key, f) in table)
            if (_clock.GetElapsedTime(f.Last, now) >= _limits.ForgetAfter) table.Remove(key);
    }

    private sealed class Failures
    {
        public int Count;
        public long Last;
    }
}
