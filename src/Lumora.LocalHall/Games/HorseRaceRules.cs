using Lumora.GameServer;

namespace Lumora.LocalHall.Games;

/// <summary>
/// The horse-race game's part of the round cycle: bets in the seat form on horses "0" to "9", each horse within
/// the single limit; the draw is one horse index; a bet on the drawn horse pays chips x payout x power spin.
/// </summary>
public sealed class HorseRaceRules(HorseRaceOptions options) : IRoundRules
{
    public HorseRaceOptions Options { get; } = options;

    /// <summary>A horse's seat key: one decimal digit.</summary>
    public static bool IsHorse(string? seat) => seat is { Length: 1 } && seat[0] is >= '0' and <= '9';

    public string? ReadBets(KvObject data, Dictionary<string, int> seats) =>
        RoundBets.ReadSeatForm(data, seats, HorseRaceOptions.Horses, IsHorse);

    public int LimitFor(string seat) => Options.SingleBetLimit;

    public string Draw(IDrawSource draws)
    {
        int horse = draws.Next(HorseRaceOptions.Horses);
        // A draw source that answers outside the range must not make a draw no client can show.
        if ((uint)horse >= HorseRaceOptions.Horses) throw new InvalidOperationException($"draw source gave {horse} for 0 to 9");
        return horse.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public RoundWins Settle(IReadOnlyDictionary<string, int> bets, string draw, int powerSpin)
    {
        if (!IsHorse(draw)) throw new ArgumentException($"Draw '{draw}' is not a horse index", nameof(draw));
        var seats = new List<(string, long)>();
        long won = 0;
        if (bets.TryGetValue(draw, out int chips) && chips > 0)
        {
            won = (long)chips * Options.Payout * Math.Max(1, powerSpin);
            seats.Add((draw, won));
        }
        // Every horse is a single seat: its win is reported as the single kind.
        return new RoundWins(won, 0, 0, seats);
    }

    /// <summary>One seat wins a draw, so the most is the largest stake times the prize.</summary>
    public long MostWon(IReadOnlyDictionary<string, int> bets, int powerSpin) =>
        bets.Count == 0 ? 0 : (long)Math.Max(0, bets.Values.Max()) * Options.Payout * Math.Max(1, powerSpin);
}
