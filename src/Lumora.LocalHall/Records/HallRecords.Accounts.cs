using System.Globalization;

namespace Lumora.LocalHall.Records;

// The accounts table: what HallAccounts keeps its accounts in. Each change is one transaction, waited for; the
// passwords' hashes are made by the caller beforehand, never on the writer thread.
public sealed partial class HallRecords
{
    /// <summary>The key the hall notes an import of the old accounts file under.</summary>
    internal const string ImportedKey = "accounts_imported";

    internal LedgerAccount? FindAccount(string name) => name is not null && _accounts.TryGetValue(name, out var a) ? a : null;

    internal IReadOnlyList<LedgerAccount> AllAccounts() => _accounts.Values.ToArray();

    internal int AccountCount => _accounts.Count;

    /// <summary>Adds an account; one whose name (regardless of case) exists already is refused.</summary>
    internal void AddAccount(string name, Credentials credentials, int balance, bool blocked) =>
        RunNow(b => InsertAccount(b, name, credentials, balance, blocked));

    /// <summary>
    /// Adds every account of an old accounts file in one transaction, and notes it under <see cref="ImportedKey"/>
    /// with <paramref name="note"/>: a start after a crash finds either all of them and the note, or neither.
    /// </summary>
    internal void ImportAccounts(IReadOnlyList<(string Name, Credentials Credentials, int Balance, bool Blocked)> accounts, string note) =>
        RunNow(b =>
        {
            foreach (var (name, credentials, balance, blocked) in accounts) InsertAccount(b, name, credentials, balance, blocked);
            using var cmd = Command("INSERT INTO hall (key, value) VALUES ($key, $value)", ("$key", ImportedKey), ("$value", note));
            cmd.ExecuteNonQuery();
        });

    /// <summary>A value the hall noted in its database, or null.</summary>
    internal string? Setting(string key) => RunNow(_ =>
    {
        using var cmd = Command("SELECT value FROM hall WHERE key = $key", ("$key", key));
        return cmd.ExecuteScalar() as string;
    });

    internal void SetCredentials(LedgerAccount account, Credentials credentials) => RunNow(b =>
    {
        using var cmd = Command("UPDATE accounts SET salt = $salt, hash = $hash, iterations = $it WHERE id = $id",
            ("$salt", credentials.Salt), ("$hash", credentials.Hash), ("$it", credentials.Iterations), ("$id", account.Id));
        cmd.ExecuteNonQuery();
        b.OnCommit.Add(() => account.Credentials = credentials);
    });

    internal void SetBlocked(LedgerAccount account, bool blocked) => RunNow(b =>
    {
        using var cmd = Command("UPDATE accounts SET blocked = $blocked WHERE id = $id", ("$blocked", blocked ? 1 : 0), ("$id", account.Id));
        cmd.ExecuteNonQuery();
        b.OnCommit.Add(() => account.Blocked = blocked);
    });

    /// <summary>
    /// Changes a balance by <paramref name="delta"/> when the result stays within 0 and the balance's range (counting
    /// what the account's open stakes may still bring back); returns false and changes nothing otherwise.
    /// </summary>
    internal bool TryAdjust(LedgerAccount account, long delta, out int balance)
    {
        var (ok, after) = RunNow(b =>
        {
            int now = b.BalanceOf(account);
            long next = now + delta;
            if (next < 0 || next + account.Exposure > int.MaxValue) return (false, now);
            SetBalance(b, account, (int)next);
            return (true, (int)next);
        });
        balance = after;
        return ok;
    }

    /// <summary>Sets a balance outright when it leaves room in the range for what the open stakes may still bring back.</summary>
    internal bool TrySetBalance(LedgerAccount account, int balance) => RunNow(b =>
    {
        if (balance < 0 || (long)balance + account.Exposure > int.MaxValue) return false;
        SetBalance(b, account, balance);
        return true;
    });

    private void InsertAccount(Batch b, string name, Credentials credentials, int balance, bool blocked)
    {
        if (_accounts.ContainsKey(name) || b.NewAccounts.ContainsKey(name))
            throw new InvalidOperationException($"An account named '{name}' exists already.");
        using var cmd = Command("""
            INSERT INTO accounts (name, name_key, salt, hash, iterations, balance, blocked)
            VALUES ($name, $key, $salt, $hash, $it, $balance, $blocked) RETURNING id
            """,
            ("$name", name), ("$key", LedgerAccount.KeyOf(name)), ("$salt", credentials.Salt), ("$hash", credentials.Hash),
            ("$it", credentials.Iterations), ("$balance", balance), ("$blocked", blocked ? 1 : 0));
        long id = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        var account = new LedgerAccount(id, name, credentials, balance, blocked);
        b.NewAccounts[name] = account;
        b.OnCommit.Add(() =>
        {
            // An imported account may have stakes on rounds an earlier run left open: they count from now on.
            foreach (var round in _open.Values)
                if (round.Stakes.TryGetValue(name, out long staked)) account.Exposure += staked;
            _accounts[name] = account;
        });
    }
}
