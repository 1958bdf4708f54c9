/*
 * Turns stakes, settlements and refunds into jobs for the writer thread, which runs them in queue
 * order inside a shared transaction. The public methods only queue a job, except OpenRoom, which
 * waits for its result, and BalanceOf, which reads memory. The private methods must run on the
 * writer thread with the current Batch, because they share the prepared commands in _sql and the
 * _open table without a lock. New balances stay in the Batch until the commit, while _open and
 * Exposure change at once and so need a matching Undo entry. A movement needs its round in _open,
 * and settling or refunding removes it, so a repeat finds nothing to act on.
 */
using System.Globalization;
using Lumora.LocalHall.Games;

namespace Lumora.LocalHall.Records;

// The movements of money the round rooms hand in: each one transaction with its record, applied once.
public sealed partial class HallRecords
{
    /// <summary>
    /// Gives the last committed balance, so a stake still in the queue is not yet taken off; an
    /// unknown user reads as 0.
    /// </summary>
    public int BalanceOf(string user) => _accounts.TryGetValue(user, out var a) ? a.Balance : 0;

    public RoomResume OpenRoom(string game, int historyLength, Action<string> log)
    {
        var (refunds, draws, next) = RunNow(b =>
        {
            // Both lists are made inside the job because a failed group runs each job again; lists
            // kept outside would then hold every refund twice.
            var lines = new List<string>();
            var rounds = new List<(long RoundId, OpenRound Round)>();
            foreach (var ((g, roundId), round) in _open)
                if (g == game) rounds.Add((roundId, round));
            // Works on the copied list, since RefundRound takes each round out of _open, and sorts
            // it because a dictionary promises no order.
            foreach (var (roundId, round) in rounds.OrderBy(r => r.RoundId))
            {
                foreach (var (user, chips) in RefundRound(b, game, roundId, round))
                    lines.Add($"{game}: refunded {chips} to {user} for undrawn round {roundId}");
            }
            return (lines, ReadLastDraws(game, historyLength), ReadNextRoundId(game));
        });
        // Reached only once the refunds are committed: RunNow throws on failure, so no refund is
        // logged that did not happen.
        foreach (var line in refunds) log(line);
        return new RoomResume(draws, next);
    }

    /// <summary>
    /// Returns before the row is written. Stakes queued after it find the round open because jobs
    /// run in order; if the insert fails they are refused, as the round never stays in _open.
    /// </summary>
    public void OpenRound(string game, long roundId, int powerSpin, DateTimeOffset startedAt) =>
        Enqueue(new Job<long>(b => InsertRound(b, game, roundId, powerSpin, startedAt), (_, e) =>
        {
            if (e is not null) WriteLog($"records: round {roundId} of {game} could not be recorded: {e.Message}");
        }));

    /// <summary>
    /// The answer comes on the writer thread after the commit, or on the caller's own thread when
    /// the queue is full. A refusal by a rule is a normal result, while an exception becomes a
    /// refusal carrying the committed balance.
    /// </summary>
    public void Stake(StakeOrder order, Action<StakeOutcome> done) =>
        Enqueue(new Job<StakeOutcome>(b => TakeStake(b, order), (outcome, e) =>
            done(e is null ? outcome : StakeOutcome.Refused(BalanceOf(order.User), "the stake could not be written: " + e.Message))));

    public void Settle(Settlement settlement, Action<SettleOutcome> done) =>
        Enqueue(new Job<SettleOutcome>(b => SettleRound(b, settlement), (outcome, e) =>
            done(e is null ? outcome! : new SettleOutcome(false, new Dictionary<string, int>(), e.Message))));

    public void Refund(RefundOrder order, Action<RefundOutcome> done) =>
        Enqueue(new Job<RefundOutcome>(b =>
        {
            // A round already settled, refunded or never opened gives an unsuccessful outcome
            // without an error, and nothing is written.
            if (!_open.TryGetValue((order.Game, order.RoundId), out var round)) return new RefundOutcome(false, new Dictionary<string, long>());
            return new RefundOutcome(true, RefundRound(b, order.Game, order.RoundId, round));
        }, (outcome, e) => done(e is null ? outcome! : new RefundOutcome(false, new Dictionary<string, long>(), e.Message))));

    // ---- inside the writer's transaction ----

    private long InsertRound(Batch b, string game, long roundId, int powerSpin, DateTimeOffset startedAt)
    {
        var cmd = _sql.InsertRound;
        cmd.Parameters[0].Value = game;
        cmd.Parameters[1].Value = roundId;
        cmd.Parameters[2].Value = powerSpin;
        cmd.Parameters[3].Value = Stamp(startedAt);
        long row = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        var key = (game, roundId);
        // Comes after the insert, so a duplicate game and round number fails on the table's UNIQUE
        // rule before _open is touched.
        _open[key] = new OpenRound(row);
        b.Undo.Add(() => _open.Remove(key));
        return row;
    }

    /// <summary>
    /// All checks come before the first write, because a refusal returns normally and the
    /// transaction still commits with whatever was done.
    /// </summary>
    private StakeOutcome TakeStake(Batch b, StakeOrder order)
    {
        var account = AccountIn(b, order.User);
        if (account is null) return StakeOutcome.Refused(0, "no such account");
        int balance = b.BalanceOf(account);
        if (!_open.TryGetValue((order.Game, order.RoundId), out var round)) return StakeOutcome.Refused(balance, "the round takes no more bets");
        // Looks up the account's stored name, so "Ann" and "ann" count as one player.
        if (round.Stakes.ContainsKey(account.Name)) return StakeOutcome.Refused(balance, "this round's bets are already booked");
        if (order.Total < 0 || order.Total > balance) return StakeOutcome.Refused(balance, "over the balance");
        // The most this stake can bring back: its best win, or the chips themselves if the round
        // is refunded. A stake of 30 that can win 1080 reserves 1080; one that can win only 10
        // reserves 30.
        long bound = Math.Max(order.MostWon, order.Total);
        // Exposure holds the reservations of the player's other open stakes, so all of them could
        // pay out together and still fit an int. With balance 2147483000, stake 100, bound 3600
        // and no exposure the sum is 2147486500, above 2147483647, and the stake is refused.
        if ((long)balance - order.Total + account.Exposure + bound > int.MaxValue)
            return StakeOutcome.Refused(balance, "a win could take the balance past its range");

        SetBalance(b, account, balance - order.Total);
        var insert = _sql.InsertBet;
        insert.Parameters[0].Value = round.Row;
        insert.Parameters[1].Value = order.User;
        insert.Parameters[4].Value = Stamp(order.PlacedAt);
        foreach (var (seat, chips) in order.Seats)
        {
            insert.Parameters[2].Value = seat;
            insert.Parameters[3].Value = chips;
            insert.ExecuteNonQuery();
        }
        round.Stakes[account.Name] = bound;
        account.Exposure += bound;
        b.Undo.Add(() =>
        {
            round.Stakes.Remove(account.Name);
            account.Exposure -= bound;
        });
        return StakeOutcome.Ok(balance - order.Total);
    }

    private SettleOutcome SettleRound(Batch b, Settlement s)
    {
        var balances = new Dictionary<string, int>(StringComparer.Ordinal);
        var key = (s.Game, s.RoundId);
        if (!_open.TryGetValue(key, out var round)) return new SettleOutcome(false, balances);
        var draw = _sql.DrawRound;
        draw.Parameters[0].Value = s.Draw;
        draw.Parameters[1].Value = Stamp(s.DrawnAt);
        draw.Parameters[2].Value = round.Row;
        // Throwing here rolls the transaction back, so no prize is paid when the file disagrees
        // with _open about the round.
        if (draw.ExecuteNonQuery() != 1) throw new InvalidOperationException($"round {s.RoundId} of {s.Game} is not open in the file");

        var prize = _sql.SetPrize;
        prize.Parameters[1].Value = round.Row;
        var won = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var p in s.Prizes)
        {
            prize.Parameters[0].Value = p.Prize;
            prize.Parameters[2].Value = p.User;
            prize.Parameters[3].Value = p.Seat;
            if (prize.ExecuteNonQuery() != 1) throw new InvalidOperationException($"round {s.RoundId} of {s.Game} has no bet of {p.User} on {p.Seat} to pay");
            // Adds up a player's seats so the account is paid once: prizes of 360 and 180 become
            // one payment of 540.
            won[p.User] = won.GetValueOrDefault(p.User) + p.Prize;
        }
        foreach (var (user, amount) in won)
        {
            var account = AccountIn(b, user);
            // Such a player is left out of the returned balances, though the prize rows above stay
            // written.
            if (account is null || amount <= 0) continue;
            balances[user] = Pay(b, account, amount);
        }
        Close(b, key, round);
        return new SettleOutcome(true, balances);
    }

    /// <summary>Pays back what the file holds staked on the round and marks it cancelled.</summary>
    private Dictionary<string, long> RefundRound(Batch b, string game, long roundId, OpenRound round)
    {
        // Amounts come from the bets in the file, not from round.Stakes, which holds reservations:
        // 30 chips reserved at 1080 pay back 30. The rows are read to the end first, so the reader
        // is closed before the writes begin.
        var chipsByUser = new List<(string User, long Chips)>();
        var sum = _sql.ChipsByUser;
        sum.Parameters[0].Value = round.Row;
        using (var r = sum.ExecuteReader())
            while (r.Read()) chipsByUser.Add((r.GetString(0), r.GetInt64(1)));
        var cancel = _sql.CancelRound;
        cancel.Parameters[0].Value = round.Row;
        if (cancel.ExecuteNonQuery() != 1) throw new InvalidOperationException($"round {roundId} of {game} is not open in the file");
        var paid = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (user, chips) in chipsByUser)
        {
            var account = AccountIn(b, user);
            if (account is null || chips <= 0) continue;
            Pay(b, account, chips);
            paid[user] = chips;
        }
        Close(b, (game, roundId), round);
        return paid;
    }

    /// <summary>Raises the balance by what an open stake brought back; the stake's bound kept it within range.</summary>
    private int Pay(Batch b, LedgerAccount account, long amount)
    {
        // Added as long, since an int sum past 2147483647 would wrap to a negative balance before
        // the check could see it.
        long balance = (long)b.BalanceOf(account) + amount;
        if (balance > int.MaxValue) throw new InvalidOperationException($"paying {amount} would take {account.Name}'s balance past its range");
        SetBalance(b, account, (int)balance);
        return (int)balance;
    }

    /// <summary>A settled or refunded round takes no more movements; its stakes no longer count against the range.</summary>
    private void Close(Batch b, (string, long) key, OpenRound round)
    {
        // Only the table entry goes; round.Stakes is left filled so that Undo can put the same
        // object back whole.
        _open.Remove(key);
        var released = new List<(LedgerAccount Account, long Bound)>();
        foreach (var (user, bound) in round.Stakes)
        {
            if (!_accounts.TryGetValue(user, out var account)) continue;
            account.Exposure -= bound;
            // Remembers just the accounts actually lowered, so Undo raises exactly those by the
            // same amounts.
            released.Add((account, bound));
        }
        b.Undo.Add(() =>
        {
            _open[key] = round;
            foreach (var (account, bound) in released) account.Exposure += bound;
        });
    }

    /// <summary>
    /// Leaves account.Balance alone: RunBatch copies the batch's value there after the commit.
    /// Later movements in the batch must therefore read b.BalanceOf, and a rollback needs no Undo
    /// entry for it.
    /// </summary>
    private void SetBalance(Batch b, LedgerAccount account, int balance)
    {
        var cmd = _sql.UpdateBalance;
        cmd.Parameters[0].Value = balance;
        cmd.Parameters[1].Value = account.Id;
        cmd.ExecuteNonQuery();
        b.Balances[account] = balance;
    }

    /// <summary>
    /// Also finds accounts held in the batch's NewAccounts, which are not in _accounts yet.
    /// </summary>
    private LedgerAccount? AccountIn(Batch b, string user) =>
        _accounts.TryGetValue(user, out var a) ? a : b.NewAccounts.GetValueOrDefault(user);

    private List<RecordedDraw> ReadLastDraws(string game, int count)
    {
        var list = new List<RecordedDraw>();
        using var cmd = Command(
            "SELECT round_id, draw, power_spin FROM rounds WHERE game = $game AND draw IS NOT NULL ORDER BY round_id DESC LIMIT $n",
            ("$game", game), ("$n", count));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new RecordedDraw(r.GetInt64(0), r.GetString(1), r.GetInt32(2)));
        return list;
    }

    /// <summary>
    /// Counts undrawn and cancelled rounds too, so their numbers are not reused: a highest of 41
    /// gives 42, and a game without rounds gives 0 + 1 = 1.
    /// </summary>
    private long ReadNextRoundId(string game)
    {
        using var cmd = Command("SELECT COALESCE(MAX(round_id), 0) + 1 FROM rounds WHERE game = $game", ("$game", game));
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
