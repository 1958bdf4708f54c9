using System.Globalization;
using System.Runtime.ExceptionServices;
using Lumora.LocalHall.Games;
using Microsoft.Data.Sqlite;

namespace Lumora.LocalHall.Records;

/// <summary>
/// The hall's one database, "records.db" in the data folder: the accounts with their balances, and every round,
/// every player's bets and what they won. The admin web API reads it; the schema is described in Records/README.md:
/// <code>
/// accounts(id, name, name_key, salt, hash, iterations, balance, blocked)
/// rounds(id, game, round_id, draw, power_spin, cancelled, started_at, drawn_at)
/// bets(id, round -> rounds.id, user, seat, chips, prize, placed_at)
/// hall(key, value)
/// </code>
/// Money moves only with its record, each movement one transaction (see <see cref="IRoundLedger"/>): a stake lowers
/// the balance and writes its bets; a settlement writes the draw and the prizes and raises the winners' balances; a
/// refund pays an undrawn round back and marks it cancelled. A settled or cancelled round takes no other movement,
/// and a player stakes once a round, so after a crash at any point the file holds each movement whole or not at all.
/// </summary>
/// <remarks>
/// <para>One writer thread owns the connection and commits in groups: each transaction takes every movement queued
/// since the last one (many players' stakes, a settlement), so the disk is synced once per group instead of once per
/// bet (<c>synchronous = FULL</c> in write-ahead-log mode). A caller is answered once its movement is durable and is
/// never kept waiting behind a lock of its own; balances are also kept in memory as last committed, so reading one
/// never waits for the disk. Readers on their own connections (the admin web API) never block the writer.</para>
/// <para>The file and its -wal and -shm companions are readable by the owner only from their first byte.</para>
/// <para>Every statement is parameterised; names and seats from the network never become SQL text.</para>
/// </remarks>
public sealed partial class HallRecords : IRoundLedger, IDisposable
{
    /// <summary>File name of the database inside the hall's data folder.</summary>
    public const string FileName = "records.db";

    /// <summary>Movements that may wait for the disk at once; past it, new ones are refused and logged.</summary>
    public const int MaxQueued = 100_000;

    /// <summary>Most movements one transaction takes, so one commit never grows without bound.</summary>
    private const int MaxBatch = 8192;

    private const int SchemaVersion = 2;

    private const string Schema = """
        PRAGMA foreign_keys = ON;
        PRAGMA temp_store = MEMORY;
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
        CREATE INDEX IF NOT EXISTS rounds_open ON rounds(game) WHERE draw IS NULL AND cancelled = 0;
        CREATE TABLE IF NOT EXISTS accounts (
            id          INTEGER PRIMARY KEY,
            name        TEXT    NOT NULL,
            name_key    TEXT    NOT NULL UNIQUE,
            salt        TEXT    NOT NULL,
            hash        TEXT    NOT NULL,
            iterations  INTEGER NOT NULL,
            balance     INTEGER NOT NULL CHECK (balance BETWEEN 0 AND 2147483647),
            blocked     INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS hall (
            key         TEXT    PRIMARY KEY,
            value       TEXT    NOT NULL
        );
        """;

    private readonly SqliteConnection _db;
    private readonly Statements _sql;
    // The writer's transaction while a batch runs; statements made on the way join it.
    private SqliteTransaction? _tx;
    private readonly Thread _writer;
    private readonly object _queueLock = new();
    private List<Work> _queue = new();
    private bool _closing;

    // Written by the writer thread only, after a commit; read by any thread.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, LedgerAccount> _accounts = new(StringComparer.OrdinalIgnoreCase);

    // The writer thread's own state: the rounds that can still take a movement, and what each player staked on them.
    private readonly Dictionary<(string Game, long RoundId), OpenRound> _open = new();

    /// <summary>Opens (creating when missing) the database in <paramref name="dataDirectory"/>.</summary>
    public HallRecords(string dataDirectory)
        : this(PrepareFile(Path.Combine(PrivatePaths.CreateFolder(dataDirectory), FileName)), prepared: true)
    {
    }

    /// <param name="path">The database file, made owner-only already; null for a database in memory.</param>
    private HallRecords(string? path, bool prepared)
    {
        _ = prepared;
        FilePath = path;
        _db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path ?? ":memory:",
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        _db.Open();
        try
        {
            if (path is not null)
            {
                // Every commit is on the disk before its callers hear of it; write-ahead logging keeps that to one
                // sync of the log per commit and lets readers on other connections go on while it writes.
                Execute("PRAGMA journal_mode = WAL");
                Execute("PRAGMA synchronous = FULL");
            }
            Execute(Schema);
            Execute($"PRAGMA user_version = {SchemaVersion}");
            _sql = new Statements(_db);
            LoadAccounts();
            LoadOpenRounds();
        }
        catch
        {
            _db.Dispose();
            throw;
        }
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "hall records" };
        _writer.Start();
    }

    /// <summary>A database in memory, for tests and for a hall run without a data folder.</summary>
    public static HallRecords InMemory() => new(null, prepared: true);

    /// <summary>The database file, or null for one in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Where the records write what goes wrong (a movement that could not be written, a full queue).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Stops taking movements, writes what is queued, and closes the file.</summary>
    public void Dispose()
    {
        lock (_queueLock)
        {
            if (_closing) return;
            _closing = true;
            Monitor.PulseAll(_queueLock);
        }
        if (Thread.CurrentThread != _writer) _writer.Join();
        try
        {
            // Folds the log back into the file, so a clean stop leaves one file behind.
            if (FilePath is not null) Execute("PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException e)
        {
            WriteLog("records: the closing checkpoint failed: " + e.Message);
        }
        _sql.Dispose();
        _db.Dispose();
    }

    // ---- the writer ----

    /// <summary>One unit of the writer's work: run inside a transaction, then told whether it became durable.</summary>
    private abstract class Work
    {
        public abstract void Run(Batch batch);

        /// <summary>Called on the writer thread once the transaction committed (null) or failed (the error).</summary>
        public abstract void Finish(Exception? error);
    }

    private sealed class Job<T>(Func<Batch, T> run, Action<T?, Exception?> finish) : Work
    {
        private T? _result;

        public override void Run(Batch batch) => _result = run(batch);

        public override void Finish(Exception? error) => finish(error is null ? _result : default, error);
    }

    /// <summary>
    /// The movements of one transaction. Balances changed in it are seen by the movements after it and published to
    /// the accounts only once it commits; the writer's own state is changed at once and put back if it fails.
    /// </summary>
    private sealed class Batch
    {
        public readonly Dictionary<LedgerAccount, int> Balances = new();
        public readonly Dictionary<string, LedgerAccount> NewAccounts = new(StringComparer.OrdinalIgnoreCase);
        public readonly List<Action> OnCommit = new();
        public readonly List<Action> Undo = new();

        public int BalanceOf(LedgerAccount a) => Balances.TryGetValue(a, out int b) ? b : a.Balance;
    }

    private void Enqueue(Work work)
    {
        string? refusal = null;
        lock (_queueLock)
        {
            if (_closing) throw new ObjectDisposedException(nameof(HallRecords), "The hall's records are closed.");
            if (_queue.Count >= MaxQueued) refusal = $"records: {_queue.Count} movements are waiting for the disk; one more is refused";
            else
            {
                _queue.Add(work);
                if (_queue.Count == 1) Monitor.Pulse(_queueLock);
            }
        }
        if (refusal is null) return;
        WriteLog(refusal);
        work.Finish(new InvalidOperationException("The hall is busy writing; try again."));
    }

    private void WriteLoop()
    {
        var taken = new List<Work>();
        while (true)
        {
            lock (_queueLock)
            {
                while (_queue.Count == 0 && !_closing) Monitor.Wait(_queueLock);
                if (_queue.Count == 0) return;
                if (_queue.Count <= MaxBatch) (taken, _queue) = (_queue, taken);
                else
                {
                    taken.AddRange(_queue.GetRange(0, MaxBatch));
                    _queue.RemoveRange(0, MaxBatch);
                }
            }
            RunBatch(taken);
            taken.Clear();
        }
    }

    /// <summary>
    /// Runs the movements in one transaction. When it fails, each movement is tried again in a transaction of its
    /// own, so one that cannot be written (or a fault in one) does not take the others with it.
    /// </summary>
    private void RunBatch(List<Work> items)
    {
        var batch = new Batch();
        var error = TryCommit(items, batch);
        if (error is null)
        {
            foreach (var (account, balance) in batch.Balances) account.Balance = balance;
            foreach (var action in batch.OnCommit) action();
            foreach (var item in items) Finish(item, null);
            return;
        }
        for (int i = batch.Undo.Count - 1; i >= 0; i--) batch.Undo[i]();
        ReloadBalances();
        if (items.Count == 1)
        {
            WriteLog("records: a movement was not written: " + error.Message);
            Finish(items[0], error);
            return;
        }
        foreach (var item in items) RunBatch([item]);
    }

    private Exception? TryCommit(List<Work> items, Batch batch)
    {
        SqliteTransaction? tx = null;
        try
        {
            tx = _db.BeginTransaction(deferred: false);
            _tx = tx;
            _sql.Bind(tx);
            foreach (var item in items) item.Run(batch);
            tx.Commit();
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            try { tx?.Rollback(); }
            catch (Exception) { /* a failed commit rolls back by itself */ }
            return e;
        }
        finally
        {
            _tx = null;
            tx?.Dispose();
        }
    }

    private void Finish(Work item, Exception? error)
    {
        try { item.Finish(error); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A caller's fault must not stop the writer: everyone after it still waits for an answer.
            WriteLog("records: a movement's answer failed: " + e);
        }
    }

    /// <summary>Runs <paramref name="run"/> in a transaction and waits until it is durable; its exception is thrown here.</summary>
    private T RunNow<T>(Func<Batch, T> run)
    {
        T? result = default;
        Exception? error = null;
        if (Thread.CurrentThread == _writer)
        {
            // Called from an answer on the writer thread: nothing is open there, so it runs as a transaction of its own.
            RunBatch([new Job<T>(run, (r, e) => { result = r; error = e; })]);
        }
        else
        {
            using var done = new ManualResetEventSlim();
            Enqueue(new Job<T>(run, (r, e) =>
            {
                result = r;
                error = e;
                done.Set();
            }));
            done.Wait();
        }
        if (error is not null) ExceptionDispatchInfo.Capture(error).Throw();
        return result!;
    }

    private void RunNow(Action<Batch> run) => RunNow<bool>(b =>
    {
        run(b);
        return true;
    });

    // ---- start-up ----

    /// <summary>Makes the file owner-only before SQLite opens it; its -wal and -shm files take the same rights.</summary>
    private static string PrepareFile(string path)
    {
        PrivatePaths.CreateFile(path);
        PrivatePaths.Narrow(path + "-wal");
        PrivatePaths.Narrow(path + "-shm");
        return path;
    }

    private void LoadAccounts()
    {
        using var cmd = Command("SELECT id, name, salt, hash, iterations, balance, blocked FROM accounts");
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var a = new LedgerAccount(r.GetInt64(0), r.GetString(1), new Credentials(r.GetString(2), r.GetString(3), r.GetInt32(4)), r.GetInt32(5), r.GetInt64(6) != 0);
            _accounts[a.Name] = a;
        }
    }

    /// <summary>
    /// The rounds an earlier run left undrawn stay open until their room refunds them; what each player has on them
    /// counts against the balance's range meanwhile.
    /// </summary>
    private void LoadOpenRounds()
    {
        using var cmd = Command("""
            SELECT r.id, r.game, r.round_id, b.user, SUM(b.chips) FROM rounds r LEFT JOIN bets b ON b.round = r.id
            WHERE r.draw IS NULL AND r.cancelled = 0 GROUP BY r.id, b.user
            """);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = (r.GetString(1), r.GetInt64(2));
            if (!_open.TryGetValue(key, out var round)) _open[key] = round = new OpenRound(r.GetInt64(0));
            if (r.IsDBNull(3)) continue;
            long chips = r.GetInt64(4);
            round.Stakes[r.GetString(3)] = chips;
            if (_accounts.TryGetValue(r.GetString(3), out var a)) a.Exposure += chips;
        }
    }

    private void ReloadBalances()
    {
        try
        {
            using var cmd = Command("SELECT name, balance FROM accounts");
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (_accounts.TryGetValue(r.GetString(0), out var a)) a.Balance = r.GetInt32(1);
        }
        catch (SqliteException e)
        {
            WriteLog("records: balances could not be read back: " + e.Message);
        }
    }

    private void Execute(string sql)
    {
        using var cmd = Command(sql);
        cmd.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql, params (string Name, object Value)[] args)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = _tx;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private void WriteLog(string line)
    {
        try { Log?.Invoke(line); }
        catch (Exception) { /* a broken sink must not stop the writer */ }
    }

    /// <summary>Times are stored as ISO 8601 UTC texts, which sort and compare as text.</summary>
    internal static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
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
