namespace Lumora.LocalHall.Games;

/// <summary>
/// The player balances a hall game books bets against and pays wins into. The hall's account store
/// implements it; every operation is atomic for one user.
/// </summary>
public interface IHallWallet
{
    /// <summary>The user's balance in points.</summary>
    int GetBalance(string user);

    /// <summary>Takes <paramref name="amount"/> off the balance when it covers it; otherwise changes nothing.</summary>
    bool TryDebit(string user, int amount, out int balance);

    /// <summary>
    /// Adds <paramref name="amount"/> to the balance and returns the new balance. An amount that would take the
    /// balance past its range (a 32-bit int, as the clients read it) is refused with
    /// <see cref="ArgumentOutOfRangeException"/> and changes nothing: a balance is never cut short of what was paid.
    /// </summary>
    int Credit(string user, int amount);
}

/// <summary>A simple in-memory wallet, for tests and for a hall game run on its own.</summary>
public sealed class MemoryWallet : IHallWallet
{
    private readonly Dictionary<string, int> _balances = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public int this[string user]
    {
        get { lock (_lock) return _balances.GetValueOrDefault(user); }
        set { lock (_lock) _balances[user] = value; }
    }

    public int GetBalance(string user) => this[user];

    public bool TryDebit(string user, int amount, out int balance)
    {
        lock (_lock)
        {
            balance = _balances.GetValueOrDefault(user);
            if (amount < 0 || balance < amount) return false;
            balance -= amount;
            _balances[user] = balance;
            return true;
        }
    }

    public int Credit(string user, int amount)
    {
        lock (_lock)
        {
            long b = (long)_balances.GetValueOrDefault(user) + amount;
            if (b is < 0 or > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(amount), amount, $"Crediting {amount} would take {user}'s balance past its range.");
            _balances[user] = (int)b;
            return (int)b;
        }
    }
}
