using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lumora.LocalHall;
using Microsoft.Data.Sqlite;

namespace Lumora.Tests.LocalHall;

/// <summary>One player's books as the hall's database holds them.</summary>
internal readonly record struct PlayerBooks(long Balance, long Staked, long Won, long Refunded);

/// <summary>
/// Reads a hall's database on a connection of its own, in one snapshot, and checks that its money adds up: every
/// balance is its start less what was staked plus what was won and refunded, no round is both drawn and cancelled,
/// no prize stands on an undrawn round, and the file passes SQLite's own check.
/// </summary>
internal sealed class LedgerCheck
{
    private LedgerCheck(Dictionary<string, PlayerBooks> players, List<string> faults, int rounds, int bets)
    {
        Players = players;
        Faults = faults;
        Rounds = rounds;
        Bets = bets;
    }

    public Dictionary<string, PlayerBooks> Players { get; }
    public List<string> Faults { get; }
    public int Rounds { get; }
    public int Bets { get; }

    /// <summary>
    /// Writes an "accounts.json" as the hall kept it before the database, with few hash iterations so that logging
    /// in stays quick in tests.
    /// </summary>
    public static void WriteOldAccounts(string dataDirectory, IEnumerable<(string Name, string Password, int Balance, bool Blocked)> accounts, int iterations = 1000)
    {
        var list = accounts.Select(a =>
        {
            byte[] salt = RandomNumberGenerator.GetBytes(16);
            byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(a.Password), salt, iterations, HashAlgorithmName.SHA256, 32);
            return new { name = a.Name, salt = Convert.ToBase64String(salt), hash = Convert.ToBase64String(hash), iterations, balance = a.Balance, blocked = a.Blocked };
        }).ToList();
        Directory.CreateDirectory(dataDirectory);
        File.WriteAllText(Path.Combine(dataDirectory, HallAccounts.ImportFileName), JsonSerializer.Serialize(new { version = 1, accounts = list }));
    }

    /// <summary>Reads the database file (the hall may be running: a reader sees one committed state).</summary>
    public static LedgerCheck Read(string path)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 30 }.ToString());
        db.Open();
        using var tx = db.BeginTransaction(deferred: true);
        var faults = new List<string>();
        string integrity = Scalar(db, tx, "PRAGMA integrity_check")?.ToString() ?? "(none)";
        if (integrity != "ok") faults.Add("integrity_check: " + integrity);

        var players = new Dictionary<string, PlayerBooks>(StringComparer.OrdinalIgnoreCase);
        foreach (var row in Rows(db, tx, "SELECT name, balance FROM accounts"))
            players[(string)row[0]!] = new PlayerBooks((long)row[1]!, 0, 0, 0);
        foreach (var row in Rows(db, tx, """
            SELECT b.user, SUM(b.chips),
                   SUM(CASE WHEN r.draw IS NOT NULL AND r.cancelled = 0 THEN b.prize ELSE 0 END),
                   SUM(CASE WHEN r.cancelled = 1 THEN b.chips ELSE 0 END)
            FROM bets b JOIN rounds r ON r.id = b.round GROUP BY b.user
            """))
        {
            string user = (string)row[0]!;
            var p = players.GetValueOrDefault(user);
            players[user] = p with { Staked = (long)row[1]!, Won = (long)row[2]!, Refunded = (long)row[3]! };
        }
        foreach (var row in Rows(db, tx, "SELECT game, round_id FROM rounds WHERE draw IS NOT NULL AND cancelled <> 0"))
            faults.Add($"round {row[1]} of {row[0]} is both drawn and cancelled");
        foreach (var row in Rows(db, tx, "SELECT r.game, r.round_id, b.user FROM bets b JOIN rounds r ON r.id = b.round WHERE b.prize <> 0 AND r.draw IS NULL"))
            faults.Add($"round {row[1]} of {row[0]} pays {row[2]} without a draw");
        // A stake's bets are written together, one row a seat: two stakes of one player on a round show as a second
        // time or a seat named twice.
        foreach (var row in Rows(db, tx, """
            SELECT r.game, r.round_id, b.user FROM bets b JOIN rounds r ON r.id = b.round GROUP BY b.round, b.user
            HAVING COUNT(DISTINCT b.placed_at) > 1 OR COUNT(*) > COUNT(DISTINCT b.seat)
            """))
            faults.Add($"{row[2]} staked more than once on round {row[1]} of {row[0]}");
        int rounds = Convert.ToInt32(Scalar(db, tx, "SELECT COUNT(*) FROM rounds"));
        int bets = Convert.ToInt32(Scalar(db, tx, "SELECT COUNT(*) FROM bets"));
        return new LedgerCheck(players, faults, rounds, bets);
    }

    /// <summary>The players whose balance is not their start less stakes plus wins and refunds.</summary>
    public IEnumerable<string> Unbalanced(IReadOnlyDictionary<string, int> starts) =>
        from s in starts
        let p = Players.GetValueOrDefault(s.Key)
        where p.Balance != s.Value - p.Staked + p.Won + p.Refunded
        select $"{s.Key}: balance {p.Balance}, start {s.Value} - staked {p.Staked} + won {p.Won} + refunded {p.Refunded} = {s.Value - p.Staked + p.Won + p.Refunded}";

    private static object? Scalar(SqliteConnection db, SqliteTransaction tx, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static List<object?[]> Rows(SqliteConnection db, SqliteTransaction tx, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<object?[]>();
        while (r.Read())
        {
            var row = new object?[r.FieldCount];
            for (int i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }
}
