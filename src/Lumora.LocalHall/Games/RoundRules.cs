using Lumora.GameServer;

namespace Lumora.LocalHall.Games;

/// <summary>
/// What one player's bets won on one draw: the prize of each winning seat, and the totals per kind that "lucky"
/// reports ("single_bet_won", "double_bet_won", "triple_bet_won", and for a game with side bets
/// "andhar_bet_won" and "bahar_bet_won").
/// </summary>
public sealed record RoundWins(long Single, long Double, long Triple, IReadOnlyList<(string Seat, long Prize)> Seats)
{
    public long Andar { get; init; }
    public long Bahar { get; init; }

    /// <summary>Everything the player won; the sum of the seats' prizes.</summary>
    public long Total
    {
        get
        {
            long t = 0;
            foreach (var (_, prize) in Seats) t += prize;
            return t;
        }
    }
}

/// <summary>
/// The part of a round-based room that differs per game; <see cref="RoundRoom"/> runs the shared cycle around it.
/// Implementations are immutable and thread-safe (the room calls them under its own lock).
/// </summary>
public interface IRoundRules
{
    /// <summary>
    /// Reads the "bets" array of a player's "bet" command into seat key to chips, strictly: returns why it is
    /// refused, or null. An empty array is valid. <see cref="RoundBets.ReadSeatForm"/> reads the usual form.
    /// </summary>
    string? ReadBets(KvObject data, Dictionary<string, int> seats);

    /// <summary>The most chips one seat may carry in a round.</summary>
    int LimitFor(string seat);

    /// <summary>Draws the round's value, the "lm" text of "lucky" and the "lucky_no" of the history.</summary>
    string Draw(IDrawSource draws);

    /// <summary>Settles one player's bets against the draw and the round's power-spin value.</summary>
    RoundWins Settle(IReadOnlyDictionary<string, int> bets, string draw, int powerSpin);

    /// <summary>
    /// The most one player's bets (as <see cref="ReadBets"/> accepts them) can win on any draw: the largest
    /// <see cref="RoundWins.Total"/> that <see cref="Settle"/> gives over every draw. The hall takes a stake only when that win still fits the balance.
    /// </summary>
    long MostWon(IReadOnlyDictionary<string, int> bets, int powerSpin);

    /// <summary>Whether "lucky" carries "andhar_bet_won" and "bahar_bet_won" beside the three usual kinds.</summary>
    bool ReportsSideWins => false;

    /// <summary>Adds the game's own keys to "init" and "reconnect" (after "power_spin_value", before "started").</summary>
    void AddRoundState(KvObject state) { }
}

/// <summary>Readers of the "bets" array that several games share.</summary>
public static class RoundBets
{
    /// <summary>
    /// The seat form: one object per seat, "seat" text (or UTF string) and "bet" int above 0. A seat named twice
    /// is summed. Refuses more than <paramref name="maxSeats"/> entries, any key <paramref name="isSeatKey"/>
    /// refuses, and any amount that does not fit.
    /// </summary>
    public static string? ReadSeatForm(KvObject data, Dictionary<string, int> seats, int maxSeats, Func<string, bool> isSeatKey)
    {
        if (!data.ContainsKey("bets") || data.GetKvType("bets") != KvType.Array) return "no \"bets\" array";
        var arr = data.GetKvArray("bets");
        if (arr.Count > maxSeats) return "too many seats";
        for (int i = 0; i < arr.Count; i++)
        {
            if (arr.GetKvType(i) != KvType.Object) return $"entry {i} is not an object";
            var e = arr.GetKvObject(i);
            string? seat = SeatOf(e);
            if (seat is null || !isSeatKey(seat)) return $"entry {i} has no valid seat";
            string? refusal = Add(seats, seat, e, i);
            if (refusal is not null) return refusal;
        }
        return null;
    }

    /// <summary>The "seat" text of one entry, or null when it has none.</summary>
    public static string? SeatOf(KvObject entry) => entry.ContainsKey("seat")
        ? entry.GetKvType("seat") switch
        {
            KvType.Text => entry.GetText("seat"),
            KvType.UtfString => entry.GetUtfString("seat"),
            _ => null,
        }
        : null;

    /// <summary>Adds entry <paramref name="index"/>'s "bet" int to the seat; returns why it is refused, or null.</summary>
    public static string? Add(Dictionary<string, int> seats, string seat, KvObject entry, int index)
    {
        if (!entry.ContainsKey("bet") || entry.GetKvType("bet") != KvType.Int) return $"entry {index} has no int bet";
        int chips = entry.GetInt("bet");
        if (chips <= 0) return $"entry {index} bets {chips}";
        long merged = (long)seats.GetValueOrDefault(seat) + chips;
        if (merged > int.MaxValue) return $"seat {seat} out of range";
        seats[seat] = (int)merged;
        return null;
    }
}
