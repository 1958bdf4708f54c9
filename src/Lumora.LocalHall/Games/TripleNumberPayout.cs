namespace Lumora.LocalHall.Games;

/// <summary>
/// Seat keys and settlement of the triple-number game. A draw is three decimal digits "abc": a triple bet wins
/// on "abc", a pair on "bc", a single on "c"; each pays chips x the seat length's multiplier x the power-spin value.
/// </summary>
public static class TripleNumberPayout
{
    /// <summary>A seat key: one to three decimal digits.</summary>
    public static bool IsSeatKey(string? seat)
    {
        if (seat is null || seat.Length is < 1 or > 3) return false;
        foreach (char c in seat)
            if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>A draw: exactly three decimal digits.</summary>
    public static bool IsDraw(string? draw) => draw is { Length: 3 } && IsSeatKey(draw);

    /// <summary>Settles one player's bets (seat key to chips) against a draw.</summary>
    public static RoundWins Settle(IReadOnlyDictionary<string, int> bets, string draw, IReadOnlyDictionary<int, int> prizes, int powerSpin)
    {
        if (!IsDraw(draw)) throw new ArgumentException($"Draw '{draw}' is not three digits", nameof(draw));
        long single = 0, dbl = 0, triple = 0;
        var seats = new List<(string, long)>();
        int psv = Math.Max(1, powerSpin);
        foreach (var (seat, chips) in bets)
        {
            if (!Wins(seat, draw)) continue;
            long prize = (long)chips * prizes[seat.Length] * psv;
            switch (seat.Length)
            {
                case 1: single += prize; break;
                case 2: dbl += prize; break;
                default: triple += prize; break;
            }
            seats.Add((seat, prize));
        }
        return new RoundWins(single, dbl, triple, seats);
    }

    /// <summary>The largest total <see cref="Settle"/> gives for the bets over the thousand draws.</summary>
    public static long MostWon(IReadOnlyDictionary<string, int> bets, IReadOnlyDictionary<int, int> prizes, int powerSpin)
    {
        // Chips per seat of each length, indexed by the seat's number: a draw "abc" pays triple[abc], pair[bc], single[c].
        Span<long> single = stackalloc long[10], pair = stackalloc long[100], triple = stackalloc long[1000];
        single.Clear();
        pair.Clear();
        triple.Clear();
        foreach (var (seat, chips) in bets)
        {
            if (!IsSeatKey(seat) || chips <= 0) continue;
            int n = 0;
            foreach (char c in seat) n = n * 10 + (c - '0');
            switch (seat.Length)
            {
                case 1: single[n] += chips; break;
                case 2: pair[n] += chips; break;
                default: triple[n] += chips; break;
            }
        }
        long p1 = prizes[1], p2 = prizes[2], p3 = prizes[3], best = 0;
        for (int d = 0; d < 1000; d++)
            best = Math.Max(best, triple[d] * p3 + pair[d % 100] * p2 + single[d % 10] * p1);
        return best * Math.Max(1, powerSpin);
    }

    /// <summary>True when the seat wins on the draw: it equals the draw's last one, two or three digits.</summary>
    public static bool Wins(string seat, string draw) =>
        seat.Length is >= 1 and <= 3 && draw.Length == 3 && string.CompareOrdinal(draw, 3 - seat.Length, seat, 0, seat.Length) == 0;
}

