using Lumora.GameServer;

namespace Lumora.LocalHall.Games;

/// <summary>
/// The "AB1" room's part of the round cycle. Seats: the Andar slots "A0".."A9", the Bahar slots "B0".."B9" and the
/// number cells "00".."99". A draw is two decimal digits d1 d2: "A"+d1 wins the Andar prize, "B"+d2 the Bahar prize,
/// and the cell d1 d2 the number prize, each times the chips and the round's power-spin value.
/// </summary>
/// <remarks>
/// "lucky" reports the Andar win as "single_bet_won", the Bahar win as "double_bet_won" and the number win as
/// "triple_bet_won" (the kinds the client's wins record reads), and the two side wins again as "andhar_bet_won" and
/// "bahar_bet_won".
/// </remarks>
public sealed class AndarBaharRules(AndarBaharOptions options) : IRoundRules
{
    /// <summary>Most seats one "bet" may carry: every seat once.</summary>
    public const int MaxSeatsPerBet = 10 + 10 + 100;

    public AndarBaharOptions Options => options;

    /// <summary>An Andar slot, a Bahar slot or a number cell.</summary>
    public static bool IsSeatKey(string? seat) =>
        seat is { Length: 2 } && (seat[0] is 'A' or 'B' || char.IsAsciiDigit(seat[0])) && char.IsAsciiDigit(seat[1]);

    /// <summary>A draw: exactly two decimal digits.</summary>
    public static bool IsDraw(string? draw) => draw is { Length: 2 } && char.IsAsciiDigit(draw[0]) && char.IsAsciiDigit(draw[1]);

    public string? ReadBets(KvObject data, Dictionary<string, int> seats) =>
        RoundBets.ReadSeatForm(data, seats, MaxSeatsPerBet, IsSeatKey);

    public int LimitFor(string seat) => options.DoubleBetLimit;

    public string Draw(IDrawSource draws) => draws.Next(100).ToString("D2");

    public bool ReportsSideWins => true;

    public RoundWins Settle(IReadOnlyDictionary<string, int> bets, string draw, int powerSpin)
    {
        if (!IsDraw(draw)) throw new ArgumentException($"Draw '{draw}' is not two digits", nameof(draw));
        long psv = Math.Max(1, powerSpin);
        string andar = "A" + draw[0], bahar = "B" + draw[1];
        long a = 0, b = 0, n = 0;
        var seats = new List<(string, long)>();
        foreach (var (seat, chips) in bets)
        {
            long prize;
            if (seat == andar) a += prize = chips * (long)options.AndarPrize * psv;
            else if (seat == bahar) b += prize = chips * (long)options.BaharPrize * psv;
            else if (seat == draw) n += prize = chips * (long)options.NumberPrize * psv;
            else continue;
            seats.Add((seat, prize));
        }
        return new RoundWins(a, b, n, seats) { Andar = a, Bahar = b };
    }

    public long MostWon(IReadOnlyDictionary<string, int> bets, int powerSpin)
    {
        // A draw d1 d2 pays the Andar slot of d1, the Bahar slot of d2 and the number cell d1 d2 together.
        Span<long> andar = stackalloc long[10], bahar = stackalloc long[10], number = stackalloc long[100];
        andar.Clear();
        bahar.Clear();
        number.Clear();
        foreach (var (seat, chips) in bets)
        {
            if (!IsSeatKey(seat) || chips <= 0) continue;
            int digit = seat[1] - '0';
            if (seat[0] == 'A') andar[digit] += chips;
            else if (seat[0] == 'B') bahar[digit] += chips;
            else number[(seat[0] - '0') * 10 + digit] += chips;
        }
        long best = 0;
        for (int d = 0; d < 100; d++)
            best = Math.Max(best, andar[d / 10] * options.AndarPrize + bahar[d % 10] * options.BaharPrize + number[d] * options.NumberPrize);
        return best * Math.Max(1, powerSpin);
    }
}
