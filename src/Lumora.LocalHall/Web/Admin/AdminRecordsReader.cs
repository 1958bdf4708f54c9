// Read-only queries of the hall's records database for the admin web API.
using System.Globalization;
using Lumora.LocalHall.Records;
using Microsoft.Data.Sqlite;

namespace Lumora.LocalHall.Web.Admin;

/// <summary>One round of a player as the history lists it: the draw and the player's chips on it.</summary>
public sealed record PlayerRound(long RoundId, string Draw, int PowerSpin, long Played, long Won, IReadOnlyList<SeatBet> Bets);

/// <summary>The player's chips and prize on one seat of a round.</summary>
public readonly record struct SeatBet(string Seat, long Chips, long Prize);

/// <summary>One drawn round of a game, for the result list.</summary>
public readonly record struct DrawnRound(long RoundId, string Draw, int PowerSpin, DateTimeOffset DrawnAt);

/// <summary>One page of a list and the number of entries of the whole list.</summary>
public sealed record Page<T>(long TotalCount, IReadOnlyList<T> Rows);

/// <summary>A player's played and won chips over a time range.</summary>
public readonly record struct PlayerTotals(long Played, long Won);

/// <summary>
/// Reads the rounds and bets that <see cref="HallRecords"/> writes, over its own read-only connection to the same
/// file (the records use write-ahead logging, so reading never blocks the rooms). Only drawn rounds that were not
/// cancelled count. Every statement is parameterised. A hall that has recorded nothing yet has no file, and every
/// list is then empty.
/// </summary>
public sealed class AdminRecordsReader
{
    private readonly string _path;

    public AdminRecordsReader(string dataDirectory) => _path = Path.Combine(dataDirectory, HallRecords.FileName);

    /// <summary>The player's rounds of a game drawn in [from, to), newest first.</summary>
    public Page<PlayerRound> PlayerRounds(string user, string game, DateTimeOffset from, DateTimeOffset to, int offset, int limit)
    {
        using var db = Open();
        if (db is null) return new Page<PlayerRound>(0, []);
        const string Where = """
            FROM bets b JOIN rounds r ON r.id = b.round
            WHERE b.user = $user AND r.game = $game AND r.draw IS NOT NULL AND r.cancelled = 0
              AND r.drawn_at >= $from AND r.drawn_at < $to
            """;
        long total;
        using (var count = Command(db, "SELECT COUNT(DISTINCT r.id) " + Where,
                   ("$user", user), ("$game", game), ("$from", Stamp(from)), ("$to", Stamp(to))))
            total = Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);

        var rounds = new List<(long Row, long RoundId, string Draw, int PowerSpin, long Played, long Won)>();
        using (var page = Command(db,
                   "SELECT r.id, r.round_id, r.draw, r.power_spin, SUM(b.chips), SUM(b.prize) " + Where +
                   " GROUP BY r.id ORDER BY r.round_id DESC LIMIT $limit OFFSET $offset",
                   ("$user", user), ("$game", game), ("$from", Stamp(from)), ("$to", Stamp(to)), ("$limit", limit), ("$offset", offset)))
        using (var r = page.ExecuteReader())
            while (r.Read()) rounds.Add((r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4), r.GetInt64(5)));

        var list = new List<PlayerRound>(rounds.Count);
        using var bets = Command(db,
            "SELECT seat, SUM(chips), SUM(prize) FROM bets WHERE round = $round AND user = $user GROUP BY seat ORDER BY seat",
            ("$round", 0L), ("$user", user));
        foreach (var round in rounds)
        {
            bets.Parameters["$round"].Value = round.Row;
            var seats = new List<SeatBet>();
            using (var r = bets.ExecuteReader())
                while (r.Read()) seats.Add(new SeatBet(r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
            list.Add(new PlayerRound(round.RoundId, round.Draw, round.PowerSpin, round.Played, round.Won, seats));
        }
        return new Page<PlayerRound>(total, list);
    }

    /// <summary>The rounds of a game drawn in [from, to), newest first.</summary>
    public Page<DrawnRound> Draws(string game, DateTimeOffset from, DateTimeOffset to, int offset, int limit)
    {
        using var db = Open();
        if (db is null) return new Page<DrawnRound>(0, []);
        const string Where = """
            FROM rounds WHERE game = $game AND draw IS NOT NULL AND cancelled = 0 AND drawn_at >= $from AND drawn_at < $to
            """;
        long total;
        using (var count = Command(db, "SELECT COUNT(*) " + Where, ("$game", game), ("$from", Stamp(from)), ("$to", Stamp(to))))
            total = Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
        var list = new List<DrawnRound>();
        using var page = Command(db, "SELECT round_id, draw, power_spin, drawn_at " + Where + " ORDER BY round_id DESC LIMIT $limit OFFSET $offset",
            ("$game", game), ("$from", Stamp(from)), ("$to", Stamp(to)), ("$limit", limit), ("$offset", offset));
        using var r = page.ExecuteReader();
        while (r.Read())
        {
            var drawnAt = DateTimeOffset.ParseExact(r.GetString(3), StampFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
            list.Add(new DrawnRound(r.GetInt64(0), r.GetString(1), r.GetInt32(2), drawnAt));
        }
        return new Page<DrawnRound>(total, list);
    }

    /// <summary>The player's chips played and won, over every game, on rounds drawn in [from, to).</summary>
    public PlayerTotals Totals(string user, DateTimeOffset from, DateTimeOffset to)
    {
        using var db = Open();
        if (db is null) return new PlayerTotals(0, 0);
        using var cmd = Command(db, """
            SELECT COALESCE(SUM(b.chips), 0), COALESCE(SUM(b.prize), 0)
            FROM bets b JOIN rounds r ON r.id = b.round
            WHERE b.user = $user AND r.draw IS NOT NULL AND r.cancelled = 0 AND r.drawn_at >= $from AND r.drawn_at < $to
            """, ("$user", user), ("$from", Stamp(from)), ("$to", Stamp(to)));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new PlayerTotals(r.GetInt64(0), r.GetInt64(1)) : new PlayerTotals(0, 0);
    }

    private SqliteConnection? Open()
    {
        if (!File.Exists(_path)) return null;
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            db.Open();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static SqliteCommand Command(SqliteConnection db, string sql, params (string Name, object Value)[] args)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    /// <summary>The records keep times as ISO 8601 UTC texts, which compare as text.</summary>
    private const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture);
}
