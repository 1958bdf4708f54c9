using Lumora.GameServer;

namespace Lumora.LocalHall.Games;

/// <summary>
/// The spin-to-win game's part of the round cycle: bets on the ten digits "0" to "9" in the seat form, each
/// digit under the single limit; the draw is one digit; the drawn digit's chips pay the prize multiplier times
/// the round's power-spin value, reported as "single_bet_won".
/// </summary>
public sealed class SpinToWinRules : IRoundRules
{
    /// <summary>The ten seats a player can bet on.</summary>
    public const int SeatCount = 10;

    private readonly SpinToWinOptions _options;

    public SpinToWinRules(SpinToWinOptions options)
    {
        options.Validate();
        _options = options;
    }

    /// <summary>A seat key of this game: one decimal digit.</summary>
    public static bool IsSeat(string seat) => seat.Length == 1 && char.IsAsciiDigit(seat[0]);

    public string? ReadBets(KvObject data, Dictionary<string, int> seats) =>
        RoundBets.ReadSeatForm(data, seats, SeatCount, IsSeat);

    public int LimitFor(string seat) => _options.SingleBetLimit;

    public string Draw(IDrawSource draws)
    {
        int digit = draws.Next(SeatCount);
        // A draw source that breaks its contract must not produce a value no client can show.
        if ((uint)digit >= SeatCount) throw new InvalidOperationException("draw source gave " + digit + " for 0 to 9");
        return digit.ToString();
    }

    public RoundWins Settle(IReadOnlyDictionary<string, int> bets, string draw, int powerSpin)
    {
        if (!IsSeat(draw) || !bets.TryGetValue(draw, out int chips) || chips <= 0)
            return new RoundWins(0, 0, 0, []);
        long prize = (long)chips * _options.Prize * Math.Max(1, powerSpin);
        return new RoundWins(prize, 0, 0, [(draw, prize)]);
    }

    /// <summary>One seat wins a draw, so the most is the largest stake times the prize.</summary>
    public long MostWon(IReadOnlyDictionary<string, int> bets, int powerSpin) =>
        bets.Count == 0 ? 0 : (long)Math.Max(0, bets.Values.Max()) * _options.Prize * Math.Max(1, powerSpin);
}
