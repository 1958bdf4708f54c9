namespace Corvex;

/// <summary>
/// Per-seat bet limits chosen by the seat key's length: 1 single, 2 double, 3 triple. Keys of any other
/// length have no limit. The games validate against <see cref="Current"/>.
/// </summary>
public readonly record struct KeyLengthLimits(int Single, int Double, int Triple)
{
    /// <summary>The limits <see cref="GameController"/> holds now (all 0 before there is one).</summary>
    public static KeyLengthLimits Current
    {
        get
        {
            var gc = GameController.Instance;
            return gc is null ? new KeyLengthLimits(0, 0, 0) : new KeyLengthLimits(gc.singleBetLimit, gc.doubleBetLimit, gc.tripleBetLimit);
        }
    }

    /// <summary>The limit of a seat, or null when its key length has none.</summary>
    public int? For(string seat) => seat.Length switch
    {
        1 => Single,
        2 => Double,
        3 => Triple,
        _ => null,
    };

    /// <summary>True when <paramref name="amount"/> on <paramref name="seat"/> stays within its limit.</summary>
    public bool Allows(string seat, long amount) => For(seat) is not int limit || amount <= limit;
}

/// <summary>
/// The bet validations the wheel games share. Each throws <see cref="NotEnoughCoinsException"/> or
/// <see cref="MaxLimitReachedException"/>; the calling action catches it, books nothing and reports it.
/// </summary>
public static class BetRules
{
    /// <summary>One chip of <paramref name="bet"/> on one seat: the balance must cover it and the seat's new
    /// total must stay within its limit.</summary>
    public static void ValidateSingle(int balance, int bet, string seat, BetBook book, KeyLengthLimits limits)
    {
        if (balance < bet) throw new NotEnoughCoinsException();
        long total = (long)bet + book.AmountOn(seat);
        if (!limits.Allows(seat, total)) throw new MaxLimitReachedException();
    }

    /// <summary>One chip on each seat of a row or column: the balance must cover all of them, then each seat
    /// is checked in order; the first failure is logged and thrown on.</summary>
    public static void ValidateMulti(int balance, int chip, IReadOnlyList<string> seats, BetBook book, KeyLengthLimits limits)
    {
        if (balance < (long)chip * seats.Count) throw new NotEnoughCoinsException();
        foreach (var seat in seats)
        {
            try
            {
                ValidateSingle(balance, chip, seat, book, limits);
            }
            catch (Exception e)
            {
                Debug.Log(e.Message);
                throw;
            }
        }
    }

    /// <summary>DOUBLE needs at least the first seat's amount within the balance (and a book that holds any).</summary>
    public static void ValidateDouble(int balance, BetBook book)
    {
        long running = 0;
        foreach (var v in book.Seats.Values)
        {
            running += v;
            if (running <= balance) return;
        }
        throw new NotEnoughCoinsException();
    }

    /// <summary>REPEAT needs the whole previous round within the balance.</summary>
    public static void ValidateRebet(int balance, BetBook book)
    {
        if (balance < book.PreviousTotal()) throw new NotEnoughCoinsException();
    }

    /// <summary>A random bet needs at least one chip within the balance plus the section's bets it replaces.</summary>
    public static void ValidateRandom(int balance, int chip, long sectionTotal)
    {
        if (sectionTotal + balance < chip) throw new NotEnoughCoinsException();
    }
}
