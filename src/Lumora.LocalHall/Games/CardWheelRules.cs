using Lumora.GameServer;

namespace Lumora.LocalHall.Games;

/// <summary>
/// The card wheel room's part of the round cycle. A card code is two digits: the value (0 Jack, 1 Queen, 2 King)
/// then the suit (0 hearts, 1 spades, 2 diamonds, 3 clubs). The client sends each booked cell in the group form
/// {"group_id": "GRP1", "seats": [{"seat": code}], "bet": chips}; a cell pays chips x prize x power-spin value when
/// its card is drawn.
/// </summary>
public sealed class CardWheelRules(CardWheelOptions options) : IRoundRules
{
    /// <summary>The group id of one card cell, the only group the client sends.</summary>
    public const string SingleCellGroup = "GRP1";

    public const int Values = 3, Suits = 4, Cells = Values * Suits;

    /// <summary>A card code: value digit 0 to 2, then suit digit 0 to 3.</summary>
    public static bool IsCardCode(string? code) =>
        code is { Length: 2 } && code[0] is >= '0' and <= '2' && code[1] is >= '0' and <= '3';

    /// <summary>The card code of cell index 0 to 11 (value = index / 4, suit = index % 4).</summary>
    public static string CodeOf(int index) => $"{index / Suits}{index % Suits}";

    public string? ReadBets(KvObject data, Dictionary<string, int> seats)
    {
        if (!data.ContainsKey("bets") || data.GetKvType("bets") != KvType.Array) return "no \"bets\" array";
        var arr = data.GetKvArray("bets");
        // Every cell once; a client that names a cell twice is summed, but the entries stay bounded.
        if (arr.Count > Cells) return "too many entries";
        for (int i = 0; i < arr.Count; i++)
        {
            if (arr.GetKvType(i) != KvType.Object) return $"entry {i} is not an object";
            var e = arr.GetKvObject(i);
            string? group = TextOf(e, "group_id");
            if (group != SingleCellGroup) return $"entry {i} has group_id '{group}', not {SingleCellGroup}";
            if (!e.ContainsKey("seats") || e.GetKvType("seats") != KvType.Array) return $"entry {i} has no seats array";
            var seatArray = e.GetKvArray("seats");
            if (seatArray.Count != 1 || seatArray.GetKvType(0) != KvType.Object) return $"entry {i} does not name exactly one seat";
            string? seat = RoundBets.SeatOf(seatArray.GetKvObject(0));
            if (!IsCardCode(seat)) return $"entry {i} has no valid card code";
            string? refusal = RoundBets.Add(seats, seat!, e, i);
            if (refusal is not null) return refusal;
        }
        return null;
    }

    public int LimitFor(string seat) => options.CellLimit;

    public string Draw(IDrawSource draws) => CodeOf(draws.Next(Cells));

    public RoundWins Settle(IReadOnlyDictionary<string, int> bets, string draw, int powerSpin)
    {
        if (!IsCardCode(draw)) throw new ArgumentException($"Draw '{draw}' is not a card code", nameof(draw));
        var seats = new List<(string, long)>();
        long total = 0;
        if (bets.TryGetValue(draw, out int chips) && chips > 0)
        {
            long prize = (long)chips * options.CellPrize * Math.Max(1, powerSpin);
            seats.Add((draw, prize));
            total = prize;
        }
        // The card wheel has one kind of win; the client shows the total and reads no kind of its own.
        return new RoundWins(total, 0, 0, seats);
    }

    /// <summary>One seat wins a draw, so the most is the largest stake times the prize.</summary>
    public long MostWon(IReadOnlyDictionary<string, int> bets, int powerSpin) =>
        bets.Count == 0 ? 0 : (long)Math.Max(0, bets.Values.Max()) * options.CellPrize * Math.Max(1, powerSpin);

    private static string? TextOf(KvObject o, string key) => o.ContainsKey(key)
        ? o.GetKvType(key) switch
        {
            KvType.Text => o.GetText(key),
            KvType.UtfString => o.GetUtfString(key),
            _ => null,
        }
        : null;
}
