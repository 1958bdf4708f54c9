/*
 * Keeps the hall's player accounts in memory and mirrors them to one JSON file, serving both
 * password checks and the chip wallet. Open builds the store, either loading the existing file or
 * creating it with a demo account; the constructor is private, so callers start there. From then
 * on a single lock guards the dictionary, and each mutation edits the stored entry and calls
 * SaveLocked before releasing it. Password derivation is slow on purpose and runs outside that
 * lock, on fresh values or on a copy of the entry. Callers receive AccountInfo snapshots, not the
 * stored objects.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lumora.LocalHall.Games;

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
/// The hall's accounts, in "accounts.json" of the data folder: name, salted PBKDF2-SHA256 password hash, balance and
/// blocked flag. Every change is written at once and atomically (a temporary file renamed over the old one), so a
/// crash leaves either the old file or the new one. Names are matched without regard to case. Thread-safe.
/// </summary>
public sealed class HallAccounts : IHallWallet
{
    /// <summary>
    /// Floor for the work factor of new hashes: a configured 10,000 is raised to 100,000. Load does
    /// not apply it to hashes already in the file.
    /// </summary>
    public const int MinimumIterations = 100_000;
    public const string FileName = "accounts.json";
    private const int SaltBytes = 16;
    /// <summary>
    /// Equals the output size of SHA-256, so PBKDF2 computes a single block. It sizes new hashes;
    /// Matches uses the length of the stored one.
    /// </summary>
    private const int HashBytes = 32;

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>
    /// Guards _accounts and the mutable entries in it, and also serialises the file writes, which
    /// share one temporary path.
    /// </summary>
    private readonly object _lock = new();
    private readonly string _path;
    private readonly int _iterations;
    /// <summary>
    /// The comparer makes "Ann" and "ann" the same key, while the entry's Name keeps the spelling
    /// given at creation.
    /// </summary>
    private readonly Dictionary<string, StoredAccount> _accounts = new(StringComparer.OrdinalIgnoreCase);

    private HallAccounts(string path, int iterations)
    {
        _path = path;
        _iterations = Math.Max(MinimumIterations, iterations);
    }

    public string FilePath => _path;

    /// <summary>
    /// Opens the store in <paramref name="dataDirectory"/>. A missing file is created with the demo account; a file that
    /// cannot be read is left untouched and reported, so no account is lost by overwriting it.
    /// </summary>
    public static HallAccounts Open(string dataDirectory, int iterations, string demoName, string demoPassword, int demoBalance, out bool createdDemo)
    {
        Directory.CreateDirectory(dataDirectory);
        var store = new HallAccounts(Path.Combine(dataDirectory, FileName), iterations);
        createdDemo = false;
        // Load takes no lock because no other thread can hold the store yet. If it throws, the
        // half-filled store is dropped with the exception.
        if (File.Exists(store._path)) store.Load();
        else
        {
            store.Create(demoName, demoPassword, demoBalance);
            createdDemo = true;
        }
        return store;
    }

    public IReadOnlyList<AccountInfo> All()
    {
        // ToArray runs the query inside the lock; returning the lazy sequence would enumerate the
        // dictionary after the lock is released.
        lock (_lock) return _accounts.Values.Select(a => new AccountInfo(a.Name, a.Balance, a.Blocked)).ToArray();
    }

    public AccountInfo? Find(string name)
    {
        lock (_lock)
            return name is not null && _accounts.TryGetValue(name, out var a) ? new AccountInfo(a.Name, a.Balance, a.Blocked) : null;
    }

    public void Create(string name, string password, int balance, bool blocked = false)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("An account needs a name.", nameof(name));
        if (string.IsNullOrEmpty(password)) throw new ArgumentException("An account needs a password.", nameof(password));
        if (balance < 0) throw new ArgumentOutOfRangeException(nameof(balance), balance, "A balance cannot be negative.");
        // Hashing comes before the lock so that wallet calls do not wait for it; the cost is a
        // wasted hash when the name turns out to be taken.
        var (salt, hash) = HashPassword(password, _iterations);
        lock (_lock)
        {
            // The indexer below would silently replace an existing account, so the duplicate test
            // must happen under the same lock as the insert.
            if (_accounts.ContainsKey(name)) throw new InvalidOperationException($"An account named '{name}' exists already.");
            _accounts[name] = new StoredAccount { Name = name, Salt = salt, Hash = hash, Iterations = _iterations, Balance = balance, Blocked = blocked };
            SaveLocked();
        }
    }

    /// <summary>Checks a password in constant time; the canonical account name is returned for a known user.</summary>
    public PasswordCheck CheckPassword(string name, string password, out AccountInfo? account)
    {
        account = null;
        StoredAccount? a;
        // The copy keeps salt, hash and iteration count from one moment, so a concurrent password
        // change cannot mix old and new values during the slow check.
        lock (_lock) a = name is not null && _accounts.TryGetValue(name, out var found) ? found.Copy() : null;
        if (a is null) return PasswordCheck.UnknownUser;
        // Set before the password is compared, so a wrong password yields it too. Blocked does not
        // affect the result: a blocked account can return Ok, and the caller has to read the flag.
        account = new AccountInfo(a.Name, a.Balance, a.Blocked);
        return Matches(a, password ?? "") ? PasswordCheck.Ok : PasswordCheck.WrongPassword;
    }

    /// <summary>Replaces the hash when <paramref name="current"/> is right and <paramref name="replacement"/> is not empty.</summary>
    public bool ChangePassword(string name, string current, string replacement)
    {
        if (string.IsNullOrEmpty(replacement)) return false;
        if (CheckPassword(name, current, out _) != PasswordCheck.Ok) return false;
        var (salt, hash) = HashPassword(replacement, _iterations);
        lock (_lock)
        {
            // Looked up again because the check above worked on a copy; the live entry has to be
            // the one that changes.
            if (!_accounts.TryGetValue(name, out var a)) return false;
            a.Salt = salt;
            a.Hash = hash;
            // The count is stored with its hash, so accounts hashed under an older setting still
            // verify and move to the current one when their password changes.
            a.Iterations = _iterations;
            SaveLocked();
        }
        return true;
    }

    public void SetBlocked(string name, bool blocked) => Change(name, a => a.Blocked = blocked);

    public void SetBalance(string name, int balance)
    {
        if (balance < 0) throw new ArgumentOutOfRangeException(nameof(balance), balance, "A balance cannot be negative.");
        Change(name, a => a.Balance = balance);
    }

    public int GetBalance(string user)
    {
        lock (_lock) return _accounts.TryGetValue(user, out var a) ? a.Balance : 0;
    }

    /// <summary>
    /// Test and subtraction share one lock, so two debits cannot spend the same chips. From 100, a
    /// debit of 30 returns true with balance 70; a debit of 120 returns false with balance 100 and
    /// writes nothing.
    /// </summary>
    public bool TryDebit(string user, int amount, out int balance)
    {
        lock (_lock)
        {
            if (!_accounts.TryGetValue(user, out var a))
            {
                balance = 0;
                return false;
            }
            balance = a.Balance;
            // A negative amount is refused because subtracting it would raise the balance.
            if (amount < 0 || a.Balance < amount) return false;
            a.Balance -= amount;
            SaveLocked();
            balance = a.Balance;
            return true;
        }
    }

    /// <summary>
    /// Returns the new balance, or 0 for an unknown user, who is not created. A negative amount
    /// lowers the balance but stops at 0: 50 with -80 gives 0. The sum is taken as long so that it
    /// cannot overflow before the clamp.
    /// </summary>
    public int Credit(string user, int amount)
    {
        lock (_lock)
        {
            if (!_accounts.TryGetValue(user, out var a)) return 0;
            if (amount != 0)
            {
                // A balance never wraps round: it stops at the ends of its range.
                a.Balance = (int)Math.Clamp((long)a.Balance + amount, 0, int.MaxValue);
                SaveLocked();
            }
            return a.Balance;
        }
    }

    /// <summary>
    /// Unlike the wallet methods, which answer 0 or false, this throws for an unknown name. The
    /// delegate runs under the lock and should stay short.
    /// </summary>
    private void Change(string name, Action<StoredAccount> change)
    {
        lock (_lock)
        {
            if (!_accounts.TryGetValue(name, out var a)) throw new KeyNotFoundException($"No account named '{name}'.");
            change(a);
            SaveLocked();
        }
    }

    private void Load()
    {
        StoredFile? file;
        try
        {
            file = JsonSerializer.Deserialize<StoredFile>(File.ReadAllBytes(_path), s_json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The accounts file '{_path}' is not valid JSON ({e.Message}); it was left as it is.", e);
        }
        if (file?.Accounts is null) throw new InvalidDataException($"The accounts file '{_path}' holds no account list; it was left as it is.");
        foreach (var a in file.Accounts)
        {
            if (string.IsNullOrWhiteSpace(a.Name) || a.Salt is null || a.Hash is null || a.Iterations < 1 || a.Balance < 0)
                throw new InvalidDataException($"The accounts file '{_path}' holds an incomplete account ('{a.Name}'); it was left as it is.");
            // TryAdd uses the case-insensitive comparer, so names differing only in case count as
            // duplicates and stop the load.
            if (!_accounts.TryAdd(a.Name, a))
                throw new InvalidDataException($"The accounts file '{_path}' names '{a.Name}' twice; it was left as it is.");
        }
    }

    /// <summary>
    /// The caller must hold _lock. The whole account list is rewritten each time, sorted by name so
    /// that the file's order does not depend on the dictionary.
    /// </summary>
    private void SaveLocked()
    {
        var file = new StoredFile { Version = 1, Accounts = _accounts.Values.OrderBy(a => a.Name, StringComparer.OrdinalIgnoreCase).ToList() };
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(file, s_json);
        string tmp = _path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            // Contents must reach the disk before the rename; otherwise a power loss could leave
            // the final name pointing at incomplete data.
            fs.Flush(flushToDisk: true);
        }
        // Owner-only rights are set before the rename, so the new file already has them when it
        // appears under its final name.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(tmp, _path, overwrite: true);
    }

    private static (string Salt, string Hash) HashPassword(string password, int iterations)
    {
        // A fresh salt per call gives two accounts with the same password different hashes.
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return (Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    private static bool Matches(StoredAccount a, string password)
    {
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(a.Salt!);
            expected = Convert.FromBase64String(a.Hash!);
        }
        catch (FormatException)
        {
            // A salt or hash that is not valid Base64 counts as a wrong password instead of
            // failing the login with an exception.
            return false;
        }
        // Uses the account's own iteration count and hash length; any other value would derive
        // different bytes and reject the right password.
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, a.Iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private sealed class StoredFile
    {
        [JsonPropertyName("version")] public int Version { get; set; }
        [JsonPropertyName("accounts")] public List<StoredAccount>? Accounts { get; set; }
    }

    private sealed class StoredAccount
    {
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        [JsonPropertyName("salt")] public string? Salt { get; set; }
        [JsonPropertyName("hash")] public string? Hash { get; set; }
        [JsonPropertyName("iterations")] public int Iterations { get; set; }
        [JsonPropertyName("balance")] public int Balance { get; set; }
        [JsonPropertyName("blocked")] public bool Blocked { get; set; }

        /// <summary>
        /// A shallow clone is enough, since the fields are value types and immutable strings.
        /// </summary>
        public StoredAccount Copy() => (StoredAccount)MemberwiseClone();
    }
}
