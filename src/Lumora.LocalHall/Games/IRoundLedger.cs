using Lumora.LocalHall.Records;

namespace Lumora.LocalHall.Games;

/// <summary>
/// Where a round room moves money: each stake, settlement and refund is one movement that changes the balances
/// and writes its record together, applied once. The hall's <see cref="HallRecords"/> is one (the balances live in
/// its database); <see cref="WalletLedger"/> puts a separate wallet and record side by side for tests and for a game
/// run on its own.
/// </summary>
/// <remarks>
/// A movement is answered through its callback once it is durable, on the ledger's own thread or at once on the
/// caller's; the callback must not block, and never waits for another movement. Movements are applied in the order
/// they were handed in.
/// </remarks>
public interface IRoundLedger
{
    /// <summary>The user's balance as last made durable.</summary>
    int BalanceOf(string user);

    /// <summary>
    /// Opens a room for a new run: refunds, once each, the rounds of <paramref name="game"/> that an earlier run left
    /// undrawn, and tells the last draws and the next round number. Waits for the disk.
    /// </summary>
    RoomResume OpenRoom(string game, int historyLength, Action<string> log);

    /// <summary>Records the start of a round; its stakes follow.</summary>
    void OpenRound(string game, long roundId, int powerSpin, DateTimeOffset startedAt);

    /// <summary>Takes a stake off the player's balance and records its bets, or refuses it and takes nothing.</summary>
    void Stake(StakeOrder order, Action<StakeOutcome> done);

    /// <summary>Records the draw and each bet's prize and pays the winners; a round already settled or refunded is left as it is.</summary>
    void Settle(Settlement settlement, Action<SettleOutcome> done);

    /// <summary>Pays back an undrawn round's stakes and marks it cancelled; a round already settled or refunded is left as it is.</summary>
    void Refund(RefundOrder order, Action<RefundOutcome> done);
}

/// <summary>What a room starts from: its last draws (most recent first) and the number of its next round.</summary>
public sealed record RoomResume(IReadOnlyList<RecordedDraw> LastDraws, long NextRoundId);

/// <summary>
/// One player's bets on a round: the seats, their total, and the most they can win on any draw, so that no
/// win can take the balance past the range the clients read (a 32-bit int).
/// </summary>
public sealed record StakeOrder(string Game, long RoundId, string User, IReadOnlyDictionary<string, int> Seats, int Total, long MostWon, DateTimeOffset PlacedAt);

/// <summary>Whether a stake was taken, why not, and the balance after it.</summary>
public readonly record struct StakeOutcome(bool Taken, int Balance, string? Refusal)
{
    public static StakeOutcome Ok(int balance) => new(true, balance, null);
    public static StakeOutcome Refused(int balance, string why) => new(false, balance, why);
}

/// <summary>The draw of a round and the prize of each winning bet.</summary>
public sealed record Settlement(string Game, long RoundId, string Draw, DateTimeOffset DrawnAt, IReadOnlyList<BetPrize> Prizes);

/// <summary>
/// A settlement's result. <see cref="Applied"/> is false when the round had been settled or refunded before (nothing
/// moved) or when it could not be written (<see cref="Error"/>; nothing moved, the room tries again).
/// </summary>
public sealed record SettleOutcome(bool Applied, IReadOnlyDictionary<string, int> Balances, string? Error = null);

/// <summary>
/// An undrawn round to pay back. <see cref="Stakes"/> are the stakes the room knows of; a ledger that keeps the
/// bets itself pays back what it recorded.
/// </summary>
public sealed record RefundOrder(string Game, long RoundId, IReadOnlyDictionary<string, int> Stakes);

/// <summary>What a refund paid back, per player; empty when the round had been settled or refunded before.</summary>
public sealed record RefundOutcome(bool Applied, IReadOnlyDictionary<string, long> Paid, string? Error = null);

/// <summary>
/// A ledger made of a wallet and, optionally, a record kept apart: each step is applied once and in order, but the
/// two are not one transaction. Rooms in tests and a game run on its own use it; the hall moves money in its own
/// database (<see cref="HallRecords"/>). Answers at once, on the caller's thread.
/// </summary>
public sealed class WalletLedger(IHallWallet wallet, HallRecords? records = null) : IRoundLedger
{
    private readonly object _lock = new();
    private readonly Dictionary<(string, long), long> _rows = new();
    private readonly Dictionary<(string, long), Dictionary<string, long>> _exposure = new();
    private readonly Dictionary<string, long> _exposed = new(StringComparer.Ordinal);

    public int BalanceOf(string user) => wallet.GetBalance(user);

    public RoomResume OpenRoom(string game, int historyLength, Action<string> log)
    {
        if (records is null) return new RoomResume([], 1);
        foreach (var round in records.UnsettledRounds(game))
        {
            foreach (var (user, chips) in round.ChipsByUser)
            {
                int refund = (int)Math.Min(chips, int.MaxValue);
                wallet.Credit(user, refund);
                log($"{game}: refunded {refund} to {user} for undrawn round {round.RoundId}");
            }
            records.CancelRound(round.Round);
        }
        return new RoomResume(records.LastDraws(game, historyLength), records.NextRoundId(game));
    }

    public void OpenRound(string game, long roundId, int powerSpin, DateTimeOffset startedAt)
    {
        if (records is null) return;
        long row = records.StartRound(game, roundId, powerSpin, startedAt);
        lock (_lock) _rows[(game, roundId)] = row;
    }

    public void Stake(StakeOrder order, Action<StakeOutcome> done)
    {
        StakeOutcome outcome;
        lock (_lock)
        {
            int balance = wallet.GetBalance(order.User);
            long exposed = _exposed.GetValueOrDefault(order.User);
            if ((long)balance - order.Total + exposed + order.MostWon > int.MaxValue)
                outcome = StakeOutcome.Refused(balance, "a win could take the balance past its range");
            else if (!wallet.TryDebit(order.User, order.Total, out balance))
                outcome = StakeOutcome.Refused(balance, "over the balance");
            else
            {
                if (_rows.TryGetValue((order.Game, order.RoundId), out long row)) records?.AddBets(row, order.User, order.Seats, order.PlacedAt);
                _exposed[order.User] = exposed + order.MostWon;
                if (!_exposure.TryGetValue((order.Game, order.RoundId), out var round)) _exposure[(order.Game, order.RoundId)] = round = new(StringComparer.Ordinal);
                round[order.User] = order.MostWon;
                outcome = StakeOutcome.Ok(balance);
            }
        }
        done(outcome);
    }

    public void Settle(Settlement settlement, Action<SettleOutcome> done)
    {
        var balances = new Dictionary<string, int>(StringComparer.Ordinal);
        lock (_lock)
        {
            // The record comes first: a win is never paid without its row.
            if (_rows.Remove((settlement.Game, settlement.RoundId), out long row)) records?.RecordDraw(row, settlement.Draw, settlement.DrawnAt, settlement.Prizes);
            var won = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (var p in settlement.Prizes) won[p.User] = won.GetValueOrDefault(p.User) + p.Prize;
            foreach (var (user, prize) in won) balances[user] = wallet.Credit(user, (int)prize);
            Release(settlement.Game, settlement.RoundId);
        }
        done(new SettleOutcome(true, balances));
    }

    public void Refund(RefundOrder order, Action<RefundOutcome> done)
    {
        var paid = new Dictionary<string, long>(StringComparer.Ordinal);
        lock (_lock)
        {
            foreach (var (user, chips) in order.Stakes)
            {
                if (chips <= 0) continue;
                wallet.Credit(user, chips);
                paid[user] = chips;
            }
            if (_rows.Remove((order.Game, order.RoundId), out long row)) records?.CancelRound(row);
            Release(order.Game, order.RoundId);
        }
        done(new RefundOutcome(true, paid));
    }

    private void Release(string game, long roundId)
    {
        if (!_exposure.Remove((game, roundId), out var round)) return;
        foreach (var (user, bound) in round) _exposed[user] = _exposed.GetValueOrDefault(user) - bound;
    }
}
