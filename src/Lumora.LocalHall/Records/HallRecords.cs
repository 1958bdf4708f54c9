using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Lumora.LocalHall.Records;

/// <summary>
/// The hall's SQLite record of every round, every player's bets and what they won, in the data folder's
/// "records.db". The admin web API reads it; the schema is described in Records/README.md and stays simple:
/// <code>
/// rounds(id, game, round_id, draw, power_spin, cancelled, started_at, drawn_at)
/// bets(id, round -> rounds.id, user, seat, chips, prize, placed_at)
/// </code>
/// Every statement is parameterised; names and seats from the network never become SQL text.
/// Thread-safe: one connection, used under a lock (the hall's rooms write from several threads).
/// </summary>
public sealed class HallRecords : IDisposable
{
    /// <summary>File name of the records database inside the hall's data folder.</summary>
    public const string FileName = "records.db";

    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA foreign_keys = ON;
        CREATE TABLE IF NOT EXISTS rounds (
            id          INTEGER PRIMARY KEY AUTOINCREMENT,
            game        TEXT    NOT NULL,
            round_id    INTEGER NOT NULL,
            draw        TEXT,
            power_spin  INTEGER NOT NULL DEFAULT 1,
            cancelled   INTEGER NOT NULL DEFAULT 0,
            started_at  TEXT    NOT NULL,
            drawn_at    TEXT,
            UNIQUE (game, round_id)
        );
        CREATE TABLE IF NOT EXISTS bets (
            id          INTEGER PRIMARY KEY AUTOINCREMENT,
            round       INTEGER NOT NULL REFERENCES rounds(id),
            user        TEXT    NOT NULL,
            seat        TEXT    NOT NULL,
            chips       INTEGER NOT NULL,
            prize       INTEGER NOT NULL DEFAULT 0,
            placed_at   TEXT    NOT NULL
        );
        CREATE INDEX IF NOT EXISTS bets_by_round ON bets(round);
        CREATE INDEX IF NOT EXISTS bets_by_user ON bets(user, round);
        """;

    private readonly SqliteConnection _db;
    private readonly object _lock = new();

    /// <summary>Opens (creating when missing) the records in <paramref name="dataDirectory"/>.</summary>
    public HallRecords(string dataDirectory)
        : this(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(Directory.CreateDirectory(dataDirectory).FullName, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        })
    {
    }

    private HallRecords(SqliteConnectionStringBuilder connection)
    {
        _db = new SqliteConnection(connection.ToString());
        _db.Open();
        using var cmd = _db.CreateCommand();
        cmd.CommandText = Schema;
        cmd.ExecuteNonQuery();
    }

    /// <summary>An in-memory record store, for tests and for a hall run without a data folder.</summary>
    public static HallRecords InMemory() => new(new SqliteConnectionStringBuilder { DataSource = ":memory:" });

    /// <summary>The next round number of a game: one past the highest recorded, 1 for a new game.</summary>
    public long NextRoundId(string game)
    {
        lock (_lock)
        {
            using var cmd = Command("SELECT COALESCE(MAX(round_id), 0) + 1 FROM rounds WHERE game = $game", ("$game", game));
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Records the start of a round and returns its row id (the key of its bets).</summary>
    public long StartRound(string game, long roundId, int powerSpin, DateTimeOffset startedAt)
    {
        lock (_lock)
        {
            using var cmd = Command(
                "INSERT INTO rounds (game, round_id, power_spin, started_at) VALUES ($game, $rid, $ps, $at) RETURNING id",
                ("$game", game), ("$rid", roundId), ("$ps", powerSpin), ("$at", Stamp(startedAt)));
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Records one player's bets of a round, all or nothing.</summary>
    public void AddBets(long round, string user, IEnumerable<KeyValuePair<string, int>> seats, DateTimeOffset placedAt)
    {
        lock (_lock)
        {
            using var tx = _db.BeginTransaction();
            using var cmd = Command(
                "INSERT INTO bets (round, user, seat, chips, placed_at) VALUES ($round, $user, $seat, $chips, $at)",
                ("$round", round), ("$user", user), ("$seat", ""), ("$chips", 0), ("$at", Stamp(placedAt)));
            cmd.Transaction = tx;
            foreach (var (seat, chips) in seats)
            {
                cmd.Parameters["$seat"].Value = seat;
                cmd.Parameters["$chips"].Value = chips;
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }

    /// <summary>Records the draw of a round and the prize of every winning bet, all or nothing.</summary>
    public void RecordDraw(long round, string draw, DateTimeOffset drawnAt, IEnumerable<BetPrize> prizes)
    {
        lock (_lock)
        {
            using var tx = _db.BeginTransaction();
            using (var cmd = Command("UPDATE rounds SET draw = $draw, drawn_at = $at WHERE id = $round",
                       ("$draw", draw), ("$at", Stamp(drawnAt)), ("$round", round)))
            {
                cmd.Transaction = tx;
                cmd.ExecuteNonQuery();
            }
            using (var cmd = Command("UPDATE bets SET prize = $prize WHERE round = $round AND user = $user AND seat = $seat",
                       ("$prize", 0L), ("$round", round), ("$user", ""), ("$seat", "")))
            {
                cmd.Transaction = tx;
                foreach (var p in prizes)
                {
                    cmd.Parameters["$prize"].Value = p.Prize;
                    cmd.Parameters["$user"].Value = p.User;
                    cmd.Parameters["$seat"].Value = p.Seat;
                    cmd.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }
    }

    /// <summary>
    /// Rounds of <paramref name="game"/> that started and were never drawn (the hall stopped mid-round), with
    /// each player's chips on them; the caller refunds them and then calls <see cref="CancelRound"/>.
    /// </summary>
    public List<UnsettledRound> UnsettledRounds(string game)
    {
        lock (_lock)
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
        }
    }

    /// <summary>Marks a round as cancelled (its bets were refunded).</summary>
    public void CancelRound(long round)
    {
        lock (_lock)
        {
            using var cmd = Command("UPDATE rounds SET cancelled = 1 WHERE id = $round", ("$round", round));
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>The last <paramref name="count"/> draws of a game, most recent first.</summary>
    public List<RecordedDraw> LastDraws(string game, int count)
    {
        lock (_lock)
        {
            var list = new List<RecordedDraw>();
            using var cmd = Command(
                "SELECT round_id, draw, power_spin FROM rounds WHERE game = $game AND draw IS NOT NULL ORDER BY round_id DESC LIMIT $n",
                ("$game", game), ("$n", count));
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new RecordedDraw(r.GetInt64(0), r.GetString(1), r.GetInt32(2)));
            return list;
        }
    }

    /// <summary>One recorded round, or null.</summary>
    public RoundRecord? GetRound(string game, long roundId)
    {
        lock (_lock)
        {
            using var cmd = Command(
                "SELECT id, round_id, draw, power_spin, cancelled, started_at, drawn_at FROM rounds WHERE game = $game AND round_id = $rid",
                ("$game", game), ("$rid", roundId));
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return null;
            return new RoundRecord(r.GetInt64(0), game, r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetInt32(3),
                r.GetInt64(4) != 0, r.GetString(5), r.IsDBNull(6) ? null : r.GetString(6));
        }
    }

    /// <summary>The bets of one round (by row id), in the order they were placed.</summary>
    public List<BetRecord> GetBets(long round)
    {
        lock (_lock)
        {
            var list = new List<BetRecord>();
            using var cmd = Command("SELECT user, seat, chips, prize FROM bets WHERE round = $round ORDER BY id", ("$round", round));
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new BetRecord(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3)));
            return list;
        }
    }

    public void Dispose()
    {
        lock (_lock) _db.Dispose();
    }

    private SqliteCommand Command(string sql, params (string Name, object Value)[] args)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    /// <summary>Times are stored as ISO 8601 UTC texts, which sort and compare as text.</summary>
    private static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}

/// <summary>The prize one player won on one seat of a round.</summary>
public readonly record struct BetPrize(string User, string Seat, long Prize);

/// <summary>A drawn round: its number, the draw and the power-spin value.</summary>
public readonly record struct RecordedDraw(long RoundId, string Draw, int PowerSpin);

/// <summary>A round that was never drawn, with the chips each player had on it.</summary>
public sealed record UnsettledRound(long Round, long RoundId, Dictionary<string, long> ChipsByUser);

/// <summary>One row of the rounds table.</summary>
public sealed record RoundRecord(long Id, string Game, long RoundId, string? Draw, int PowerSpin, bool Cancelled, string StartedAt, string? DrawnAt);

/// <summary>One row of the bets table.</summary>
public sealed record BetRecord(string User, string Seat, int Chips, long Prize);
