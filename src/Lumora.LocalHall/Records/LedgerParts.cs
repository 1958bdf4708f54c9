using Microsoft.Data.Sqlite;

namespace Lumora.LocalHall.Records;

/// <summary>A password's salted hash as stored: base64 salt, base64 PBKDF2-SHA256 hash and its iteration count.</summary>
internal sealed record Credentials(string Salt, string Hash, int Iterations);

/// <summary>
/// An account as the hall keeps it in memory beside its row. The balance is the last committed one; the rest of
/// what changes is swapped whole, so a reader on any thread sees one consistent value.
/// </summary>
internal sealed class LedgerAccount(long id, string name, Credentials credentials, int balance, bool blocked)
{
    private int _balance = balance;
    private volatile Credentials _credentials = credentials;
    private volatile bool _blocked = blocked;

    public long Id { get; } = id;
    public string Name { get; } = name;

    public int Balance
    {
        get => Volatile.Read(ref _balance);
        set => Volatile.Write(ref _balance, value);
    }

    public Credentials Credentials
    {
        get => _credentials;
        set => _credentials = value;
    }

    public bool Blocked
    {
        get => _blocked;
        set => _blocked = value;
    }

    /// <summary>
    /// The most this account's open stakes can still bring back (their largest wins, or for an earlier run's rounds
    /// their refunds); a stake is taken only when the balance plus this stays within the balance's range. The
    /// records' writer thread alone reads and writes it.
    /// </summary>
    public long Exposure;

    /// <summary>The key names are unique under: the same for names that differ only in case.</summary>
    public static string KeyOf(string name) => name.ToUpperInvariant();
}

/// <summary>A round that can still be settled or refunded, and the most each player's stake on it can bring back.</summary>
internal sealed class OpenRound(long row)
{
    public long Row { get; } = row;
    public Dictionary<string, long> Stakes { get; } = new(StringComparer.OrdinalIgnoreCase);
}

/// <summary>The statements a movement runs, prepared once on the writer's connection and reused.</summary>
internal sealed class Statements : IDisposable
{
    private readonly List<SqliteCommand> _all = [];

    public Statements(SqliteConnection db)
    {
        UpdateBalance = Make(db, "UPDATE accounts SET balance = $balance WHERE id = $id", "$balance", "$id");
        InsertBet = Make(db, "INSERT INTO bets (round, user, seat, chips, placed_at) VALUES ($round, $user, $seat, $chips, $at)",
            "$round", "$user", "$seat", "$chips", "$at");
        SetPrize = Make(db, "UPDATE bets SET prize = $prize WHERE round = $round AND user = $user AND seat = $seat", "$prize", "$round", "$user", "$seat");
        DrawRound = Make(db, "UPDATE rounds SET draw = $draw, drawn_at = $at WHERE id = $round AND draw IS NULL AND cancelled = 0", "$draw", "$at", "$round");
        CancelRound = Make(db, "UPDATE rounds SET cancelled = 1 WHERE id = $round AND draw IS NULL AND cancelled = 0", "$round");
        InsertRound = Make(db, "INSERT INTO rounds (game, round_id, power_spin, started_at) VALUES ($game, $rid, $ps, $at) RETURNING id",
            "$game", "$rid", "$ps", "$at");
        ChipsByUser = Make(db, "SELECT user, SUM(chips) FROM bets WHERE round = $round GROUP BY user", "$round");
    }

    public SqliteCommand UpdateBalance { get; }
    public SqliteCommand InsertBet { get; }
    public SqliteCommand SetPrize { get; }
    public SqliteCommand DrawRound { get; }
    public SqliteCommand CancelRound { get; }
    public SqliteCommand InsertRound { get; }
    public SqliteCommand ChipsByUser { get; }

    /// <summary>Puts every statement in the transaction the writer just began.</summary>
    public void Bind(SqliteTransaction tx)
    {
        foreach (var cmd in _all) cmd.Transaction = tx;
    }

    public void Dispose()
    {
        foreach (var cmd in _all) cmd.Dispose();
    }

    private SqliteCommand Make(SqliteConnection db, string sql, params string[] names)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var name in names) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
        _all.Add(cmd);
        return cmd;
    }
}

/// <summary>
/// Files and folders of the hall that hold accounts or money: readable by the owner alone (0600 / 0700 on Unix)
/// from the moment they exist. On Windows the user's profile already keeps other users out.
/// </summary>
internal static class PrivatePaths
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (owner-only when this makes it; a folder that exists keeps its rights) and returns its full path.</summary>
    public static string CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows() || Directory.Exists(path)) return Directory.CreateDirectory(path).FullName;
        return Directory.CreateDirectory(path, OwnerFolder).FullName;
    }

    /// <summary>Creates an empty owner-only file when none is there, and narrows one that is to owner-only.</summary>
    public static void CreateFile(string path)
    {
        if (!OperatingSystem.IsWindows() && !File.Exists(path))
        {
            try
            {
                using var _ = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerFile });
            }
            catch (IOException) when (File.Exists(path)) { /* made meanwhile: narrowed below */ }
        }
        Narrow(path);
    }

    /// <summary>Takes every right but the owner's read and write off a file, when it exists.</summary>
    public static void Narrow(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        if ((File.GetUnixFileMode(path) & ~OwnerFile) != 0) File.SetUnixFileMode(path, OwnerFile);
    }
}
