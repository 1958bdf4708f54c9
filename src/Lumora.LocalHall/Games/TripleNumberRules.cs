using Lumora.GameServer;
using Lumora.LocalHall.Records;

namespace Lumora.LocalHall.Games;

/// <summary>The triple-number room's part of the round cycle: seat keys of one to three digits, a three-digit
/// draw, payouts per key length, and the "prize_chips" table in "init".</summary>
public sealed class TripleNumberRules(TripleNumberOptions options) : IRoundRules
{
    /// <summary>Most seats one "bet" may carry: every single, pair and triple seat once.</summary>
    public const int MaxSeatsPerBet = 10 + 100 + 1000;

    public string? ReadBets(KvObject data, Dictionary<string, int> seats) =>
        RoundBets.ReadSeatForm(data, seats, MaxSeatsPerBet, s => TripleNumberPayout.IsSeatKey(s));

    public int LimitFor(string seat) => options.LimitFor(seat.Length);

    public string Draw(IDrawSource draws) => draws.Next(1000).ToString("D3");

    public RoundWins Settle(IReadOnlyDictionary<string, int> bets, string draw, int powerSpin) =>
        TripleNumberPayout.Settle(bets, draw, options.Prizes, powerSpin);

    public long MostWon(IReadOnlyDictionary<string, int> bets, int powerSpin) =>
        TripleNumberPayout.MostWon(bets, options.Prizes, powerSpin);

    public void AddRoundState(KvObject state)
    {
        var prizes = new KvArray();
        foreach (var (section, prize) in options.Prizes.OrderBy(p => p.Key))
            prizes.AddKvObject(new KvObject().PutInt("prize", prize).PutInt("section", section));
        state.PutKvArray("prize_chips", prizes);
    }
}

/// <summary>The round engine of the triple-number room ("LM1"): the shared cycle with <see cref="TripleNumberRules"/>.</summary>
public sealed class TripleNumberRoom : RoundRoom
{
    /// <summary>A room over a wallet and, optionally, a record of its own.</summary>
    public TripleNumberRoom(TripleNumberOptions options, IHallWallet wallet, IRoomReplies replies,
        HallRecords? records = null, TimeProvider? clock = null, IDrawSource? draws = null, Action<string>? log = null)
        : base(options, new TripleNumberRules(options), wallet, replies, records, clock, draws, log)
    {
    }

    /// <summary>A room that moves its money through <paramref name="ledger"/>.</summary>
    public TripleNumberRoom(TripleNumberOptions options, IRoundLedger ledger, IRoomReplies replies,
        TimeProvider? clock = null, IDrawSource? draws = null, Action<string>? log = null)
        : base(options, new TripleNumberRules(options), ledger, replies, clock, draws, log)
    {
    }
}
