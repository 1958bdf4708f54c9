namespace Corvex;

/// <summary>
/// One game's bet book: chips booked per seat key this round, and the copy of the last round that had bets
/// (the source of REPEAT). It knows nothing of screens; the game shows what it holds.
/// </summary>
/// <remarks>
/// <see cref="Seats"/> keeps the order of booking: a seat taken out and booked again comes last, after the seats
/// that stayed. DOUBLE walks the book in that order (so it doubles the seats booked first) and the "bet" command
/// lists the seats in it; a plain dictionary would put a seat booked after a removal in the freed place.
/// </remarks>
public sealed class BetBook
{
    /// <summary>Seat key to chips booked this round. A seat whose amount falls to 0 leaves it.</summary>
    public OrderedDictionary<string, int> Seats { get; } = new(StringComparer.Ordinal);

    /// <summary>Copy of the book of the last round that had bets.</summary>
    public OrderedDictionary<string, int> Previous { get; } = new(StringComparer.Ordinal);

    /// <summary>This round's "bet" command has gone out: the chips booked are the hall's from then on.</summary>
    public bool Sent { get; set; }

    /// <summary>The chips booked on the board and not yet sent: <paramref name="inPlay"/> until the "bet" goes out,
    /// then none.</summary>
    public int Unsent(int inPlay) => Sent ? 0 : Math.Max(0, inPlay);

    public int Count => Seats.Count;

    public bool IsEmpty => Seats.Count == 0;

    public bool HasPrevious => Previous.Count > 0;

    /// <summary>Chips on one seat (0 when absent).</summary>
    public int AmountOn(string seat) => Seats.TryGetValue(seat, out int v) ? v : 0;

    public bool Contains(string seat) => Seats.ContainsKey(seat);

    /// <summary>Adds chips to a seat and returns its new amount. A result of 0 or less removes the seat.</summary>
    public int Add(string seat, int chips)
    {
        int v = checked(AmountOn(seat) + chips);
        Set(seat, v);
        return v;
    }

    /// <summary>Sets a seat's amount; 0 or less takes the seat out.</summary>
    public void Set(string seat, int amount)
    {
        if (amount <= 0) Seats.Remove(seat);
        else Seats[seat] = amount;
    }

    /// <summary>Sets a seat's amount and keeps the entry even at 0 (the REPEAT and reply paths book 0 first).</summary>
    public void Put(string seat, int amount) => Seats[seat] = amount;

    public bool Remove(string seat) => Seats.Remove(seat);

    public void Clear() => Seats.Clear();

    /// <summary>Sum of every seat's chips, in 64 bits so a hostile amount cannot wrap.</summary>
    public long Total()
    {
        long t = 0;
        foreach (var v in Seats.Values) t += v;
        return t;
    }

    /// <summary>Sum of the chips on the given seats.</summary>
    public long TotalOn(IEnumerable<string> seats)
    {
        long t = 0;
        foreach (var s in seats)
            if (Seats.TryGetValue(s, out int v)) t += v;
        return t;
    }

    public long PreviousTotal()
    {
        long t = 0;
        foreach (var v in Previous.Values) t += v;
        return t;
    }

    /// <summary>Keeps this round's bets for REPEAT: the previous copy is replaced when the book holds any seat.</summary>
    /// <returns>True when the book held bets and the copy was replaced.</returns>
    public bool KeepForRepeat()
    {
        if (Seats.Count == 0) return false;
        Previous.Clear();
        foreach (var kv in Seats) Previous[kv.Key] = kv.Value;
        return true;
    }

    /// <summary>Empties both the book and the previous copy for a round whose "bet" has not gone out.</summary>
    public void Reset()
    {
        Seats.Clear();
        Previous.Clear();
        Sent = false;
    }
}
