using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lumora.LocalHall.Games;
using Lumora.LocalHall.Records;

namespace Lumora.LocalHall;

/// <summary>The outcome of checking a user name and password.</summary>
public enum PasswordCheck
{
    Ok,
    /// <summary>
    /// Also the result for a null name; it is the one outcome that leaves CheckPassword's account
    /// null.
    /// </summary>
    UnknownUser,
    WrongPassword,
}

/// <summary>What the hall shows of an account (never the hash).</summary>
public sealed record AccountInfo(string Name, int Balance, bool Blocked);

/// <summary>
/// The hall's accounts: name, salted PBKDF2-SHA256 password hash, balance and blocked flag, kept in the hall's
/// database beside the rounds and bets they play (<see cref="HallRecords"/>), so a balance never changes apart from
/// its record. Each change is one transaction and is on the disk when the call returns. Names are matched without
/// regard to case. Thread-safe; password hashing runs on the caller's thread and never holds anything up.
/// </summary>
/// <remarks>
/// A data folder from before the database keeps its accounts in "accounts.json": the first start imports that
/// file in one transaction and renames it to "accounts.json.imported"; nothing reads it afterwards.
/// </remarks>
public sealed class HallAccounts : IHallWallet, IDisposable
{
    public const int MinimumIterations = 100_000;

    /// <summary>The accounts file of a data folder from before the database; imported once.</summary>
    public const string ImportFileName = "accounts.json";

    /// <summary>What the imported accounts file is renamed to.</summary>
    public const string ImportedFileName = ImportFileName + ".imported";

    private const int SaltBytes = 16;
    /// <summary>
    /// Equals the output size of SHA-256, so PBKDF2 computes a single block. It sizes new hashes;
    /// Matches uses the length of the stored one.
    /// </summary>
    private const int HashBytes = 32;

    private static readonly JsonSerializerOptions s_json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    private readonly HallRecords _records;
    private readonly int _iterations;

    private HallAccounts(HallRecords records, int iterations)
    {
        _records = records;
        _iterations = Math.Max(MinimumIterations, iterations);
    }

    /// <summary>The database file the accounts live in.</summary>
    public string FilePath => _records.FilePath ?? ":memory:";

    /// <summary>The hall's database: the accounts, and the rounds and bets that move their balances.</summary>
    public HallRecords Records => _records;

    /// <summary>
    /// Opens the accounts of the data folder <paramref name="dataDirectory"/>. An old "accounts.json" there is
    /// imported once (and kept renamed); a folder with no account at all gets the demo account. An accounts file that
    /// cannot be read stops the start and is left untouched, so no account is lost.
    /// </summary>
    /// <param name="log">Told of an import; the hall passes its console log.</param>
    public static HallAccounts Open(string dataDirectory, int iterations, string demoName, string demoPassword, int demoBalance,
        out bool createdDemo, Action<string>? log = null)
    {
        var records = new HallRecords(dataDirectory);
        try
        {
            var store = new HallAccounts(records, iterations);
            store.ImportOldFile(Path.Combine(dataDirectory, ImportFileName), log ?? (_ => { }));
            createdDemo = false;
            if (records.AccountCount == 0)
            {
                store.Create(demoName, demoPassword, demoBalance);
                createdDemo = true;
            }
            return store;
        }
        catch
        {
            records.Dispose();
            throw;
        }
    }

    /// <summary>Closes the database (the hall does so last, after its rooms).</summary>
    public void Dispose() => _records.Dispose();

    public IReadOnlyList<AccountInfo> All() => _records.AllAccounts().Select(Info).ToArray();

    public AccountInfo? Find(string name) => _records.FindAccount(name) is { } a ? Info(a) : null;

    public void Create(string name, string password, int balance, bool blocked = false)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("An account needs a name.", nameof(name));
        if (string.IsNullOrEmpty(password)) throw new ArgumentException("An account needs a password.", nameof(password));
        if (balance < 0) throw new ArgumentOutOfRangeException(nameof(balance), balance, "A balance cannot be negative.");
        if (_records.FindAccount(name) is not null) throw new InvalidOperationException($"An account named '{name}' exists already.");
        _records.AddAccount(name, HashPassword(password, _iterations), balance, blocked);
    }

    /// <summary>Checks a password in constant time; the canonical account name is returned for a known user.</summary>
    public PasswordCheck CheckPassword(string name, string password, out AccountInfo? account)
    {
        account = null;
        var a = _records.FindAccount(name);
        if (a is null) return PasswordCheck.UnknownUser;
        var credentials = a.Credentials;
        account = Info(a);
        return Matches(credentials, password ?? "") ? PasswordCheck.Ok : PasswordCheck.WrongPassword;
    }

    /// <summary>Replaces the hash when <paramref name="current"/> is right and <paramref name="replacement"/> is not empty.</summary>
    public bool ChangePassword(string name, string current, string replacement)
    {
        if (string.IsNullOrEmpty(replacement)) return false;
        if (CheckPassword(name, current, out _) != PasswordCheck.Ok) return false;
        var a = _records.FindAccount(name);
        if (a is null) return false;
        _records.SetCredentials(a, HashPassword(replacement, _iterations));
        return true;
    }

    public void SetBlocked(string name, bool blocked) => _records.SetBlocked(Existing(name), blocked);

    public void SetBalance(string name, int balance)
    {
        if (balance < 0) throw new ArgumentOutOfRangeException(nameof(balance), balance, "A balance cannot be negative.");
        if (!_records.TrySetBalance(Existing(name), balance))
            throw new ArgumentOutOfRangeException(nameof(balance), balance, "The balance would leave no room for what the account's open bets may still win.");
    }

    public int GetBalance(string user) => _records.BalanceOf(user);

    public bool TryDebit(string user, int amount, out int balance)
    {
        var a = _records.FindAccount(user);
        if (a is null || amount < 0)
        {
            balance = a?.Balance ?? 0;
            return false;
        }
        return _records.TryAdjust(a, -(long)amount, out balance);
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the balance and returns the new balance. An amount that would take the
    /// balance past its range is refused (<see cref="ArgumentOutOfRangeException"/>) and nothing changes: a balance
    /// is never cut short of what was paid into it.
    /// </summary>
    public int Credit(string user, int amount)
    {
        var a = _records.FindAccount(user);
        if (a is null) return 0;
        if (amount == 0) return a.Balance;
        if (!_records.TryAdjust(a, amount, out int balance))
            throw new ArgumentOutOfRangeException(nameof(amount), amount, $"Crediting {amount} would take {a.Name}'s balance past its range.");
        return balance;
    }

    private LedgerAccount Existing(string name) => _records.FindAccount(name) ?? throw new KeyNotFoundException($"No account named '{name}'.");

    private static AccountInfo Info(LedgerAccount a) => new(a.Name, a.Balance, a.Blocked);

    // ---- the old accounts file ----

    private void ImportOldFile(string path, Action<string> log)
    {
        if (!File.Exists(path)) return;
        string kept = KeptName(path);
        if (_records.Setting(HallRecords.ImportedKey) is { } note)
        {
            // Imported already, and the start that did it stopped before the rename.
            File.Move(path, kept);
            PrivatePaths.Narrow(kept);
            log($"{ImportFileName} was imported into {HallRecords.FileName} before ({note}); it is kept as {Path.GetFileName(kept)}");
            return;
        }
        var accounts = ReadOldFile(path);
        foreach (var a in accounts)
            if (_records.FindAccount(a.Name) is not null)
                throw new InvalidDataException($"The accounts file '{path}' names '{a.Name}', which {HallRecords.FileName} holds already; nothing was imported and the file was left as it is.");
        string stamp = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        _records.ImportAccounts(accounts, $"{accounts.Count} accounts from {ImportFileName} at {stamp}");
        File.Move(path, kept);
        PrivatePaths.Narrow(kept);
        // Today's hall wrote its copy before narrowing it; a copy left by a crash holds the same hashes.
        PrivatePaths.Narrow(path + ".tmp");
        log($"imported {accounts.Count} accounts from {ImportFileName} into {HallRecords.FileName}; the old file is kept as {Path.GetFileName(kept)} and is no longer read");
    }

    /// <summary>The name the old file is kept under; a second copy beside an earlier one gets a number.</summary>
    private static string KeptName(string path)
    {
        string kept = Path.Combine(Path.GetDirectoryName(path)!, ImportedFileName);
        for (int n = 2; File.Exists(kept); n++) kept = Path.Combine(Path.GetDirectoryName(path)!, $"{ImportedFileName}.{n}");
        return kept;
    }

    private static List<(string Name, Credentials Credentials, int Balance, bool Blocked)> ReadOldFile(string path)
    {
        StoredFile? file;
        try
        {
            file = JsonSerializer.Deserialize<StoredFile>(File.ReadAllBytes(path), s_json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The accounts file '{path}' is not valid JSON ({e.Message}); it was left as it is.", e);
        }
        if (file?.Accounts is null) throw new InvalidDataException($"The accounts file '{path}' holds no account list; it was left as it is.");
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var list = new List<(string, Credentials, int, bool)>();
        foreach (var a in file.Accounts)
        {
            if (a is null || string.IsNullOrWhiteSpace(a.Name) || a.Salt is null || a.Hash is null || a.Iterations < 1 || a.Balance < 0)
                throw new InvalidDataException($"The accounts file '{path}' holds an incomplete account ('{a?.Name}'); it was left as it is.");
            if (!seen.Add(a.Name))
                throw new InvalidDataException($"The accounts file '{path}' names '{a.Name}' twice; it was left as it is.");
            list.Add((a.Name, new Credentials(a.Salt, a.Hash, a.Iterations), a.Balance, a.Blocked));
        }
        return list;
    }

    // ---- passwords ----

    private static Credentials HashPassword(string password, int iterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return new Credentials(Convert.ToBase64String(salt), Convert.ToBase64String(hash), iterations);
    }

    private static bool Matches(Credentials c, string password)
    {
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(c.Salt);
            expected = Convert.FromBase64String(c.Hash);
        }
        catch (FormatException)
        {
            return false;
        }
        if (expected.Length == 0 || c.Iterations < 1) return false;
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, c.Iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private sealed class StoredFile
    {
        [JsonPropertyName("version")] public int Version { get; set; }
        [JsonPropertyName("accounts")] public List<StoredAccount?>? Accounts { get; set; }
    }

    private sealed class StoredAccount
    {
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        [JsonPropertyName("salt")] public string? Salt { get; set; }
        [JsonPropertyName("hash")] public string? Hash { get; set; }
        [JsonPropertyName("iterations")] public int Iterations { get; set; }
        [JsonPropertyName("balance")] public int Balance { get; set; }
        [JsonPropertyName("blocked")] public bool Blocked { get; set; }
    }
}
