namespace Lumora.LocalHall.Records;

// Rows read and written one at a time, waiting for the disk. The writes move no money: they record rounds that
// were played elsewhere (fixtures, a wallet kept apart) and a round room never uses them for its own movements.
public sealed partial class HallRecords
{
    /// <summary>The next round number of a game: one past the highest recorded, 1 for a new game.</summary>
    public long NextRoundId(string game) => RunNow(_ => ReadNextRoundId(game));

    /// <summary>Records the start of a round and returns its row id (the key of its bets).</summary>
    public long StartRound(string game, long roundId, int powerSpin, DateTimeOffset startedAt) =>
        RunNow(b => InsertRound(b, game, roundId, powerSpin, startedAt));

    /// <summary>Records one player's bets of a round, all or nothing; no balance changes.</summary>
    public void AddBets(long round, string user, IEnumerable<KeyValuePair<string, int>> seats, DateTimeOffset placedAt)
    {
        var list = seats.ToList();
        RunNow(_ =>
        {
            var insert = _sql.InsertBet;
            insert.Parameters[0].Value = round;
            insert.Parameters[1].Value = user;
            insert.Parameters[4].Value = Stamp(placedAt);
            foreach (var (seat, chips) in list)
            {
                insert.Parameters[2].Value = seat;
                insert.Parameters[3].Value = chips;
                insert.ExecuteNonQuery();
            }
        });
    }

    /// <summary>Records the draw of a round and the prize of every winning bet, all or nothing; no balance changes.</summary>
    public void RecordDraw(long round, string draw, DateTimeOffset drawnAt, IEnumerable<BetPrize> prizes)
    {
        var list = prizes.ToList();
        RunNow(b =>
        {
            using (var cmd = Command("UPDATE rounds SET draw = $draw, drawn_at = $at WHERE id = $round",
                       ("$draw", draw), ("$at", Stamp(drawnAt)), ("$round", round)))
                cmd.ExecuteNonQuery();
            var prize = _sql.SetPrize;
            prize.Parameters[1].Value = round;
            foreach (var p in list)
            {
                prize.Parameters[0].Value = p.Prize;
                prize.Parameters[2].Value = p.User;
                prize.Parameters[3].Value = p.Seat;
                prize.ExecuteNonQuery();
            }
            Forget(b, round);
        });
    }

    /// <summary>
    /// Rounds of <paramref name="game"/> that started and were never drawn (the hall stopped mid-round), with each
    /// player's chips on them.
    /// </summary>
    public List<UnsettledRound> UnsettledRounds(string game) => RunNow(_ =>
    {
        var rounds = new List<UnsettledRound>();
        using (var cmd = Command("SELECT id, round_id FROM rounds WHERE game = $game AND draw IS NULL AND cancelled = 0 ORDER BY id", ("$game", game)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) rounds.Add(new UnsettledRound(r.GetInt64(0), r.GetInt64(1), new Dictionary<string, long>()));
        foreach (var round in rounds)
        {
            using var cmd = Command("SELECT user, SUM(chips) FROM bets WHERE round = $round GROUP BY user", ("$round", round.Round));
            using var r = cmd.ExecuteReader();
            while (r.Read()) round.ChipsByUser[r.GetString(0)] = r.GetInt64(1);
        }
        return rounds;
    });

    /// <summary>Marks a round as cancelled; no balance changes.</summary>
    public void CancelRound(long round) => RunNow(b =>
    {
        using (var cmd = Command("UPDATE rounds SET cancelled = 1 WHERE id = $round", ("$round", round)))
            cmd.ExecuteNonQuery();
        Forget(b, round);
    });

    /// <summary>The last <paramref name="count"/> draws of a game, most recent first.</summary>
    public List<RecordedDraw> LastDraws(string game, int count) => RunNow(_ => ReadLastDraws(game, count));

    /// <summary>One recorded round, or null.</summary>
    public RoundRecord? GetRound(string game, long roundId) => RunNow(_ =>
    {
        using var cmd = Command(
            "SELECT id, round_id, draw, power_spin, cancelled, started_at, drawn_at FROM rounds WHERE game = $game AND round_id = $rid",
            ("$game", game), ("$rid", roundId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new RoundRecord(r.GetInt64(0), game, r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetInt32(3),
            r.GetInt64(4) != 0, r.GetString(5), r.IsDBNull(6) ? null : r.GetString(6));
    });

    /// <summary>The bets of one round (by row id), in the order they were placed.</summary>
    public List<BetRecord> GetBets(long round) => RunNow(_ =>
    {
        var list = new List<BetRecord>();
        using var cmd = Command("SELECT user, seat, chips, prize FROM bets WHERE round = $round ORDER BY id", ("$round", round));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new BetRecord(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3)));
        return list;
    });

    /// <summary>Runs one query on the writer's connection, in order with the movements (for checks and tools).</summary>
    internal T Query<T>(string sql, Func<Microsoft.Data.Sqlite.SqliteDataReader, T> read, params (string Name, object Value)[] args) => RunNow(_ =>
    {
        using var cmd = Command(sql, args);
        using var r = cmd.ExecuteReader();
        return read(r);
    });

    /// <summary>A round decided outside the movements takes none any more.</summary>
    private void Forget(Batch b, long row)
    {
        foreach (var (key, round) in _open)
        {
            if (round.Row != row) continue;
            Close(b, key, round);
            return;
        }
    }
}
