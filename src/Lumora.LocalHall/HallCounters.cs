using System.Collections.Concurrent;

namespace Lumora.LocalHall;

/// <summary>What the hall has seen, for tests and the session log: commands per user and command, closes per reason.</summary>
public sealed class HallCounters
{
    private readonly ConcurrentDictionary<(string User, string Command), long> _commands = new();
    private readonly ConcurrentDictionary<string, long> _closes = new(StringComparer.Ordinal);
    private long _connectionsOpened;
    private long _logins;
    private long _refused;
    private long _slowed;

    /// <summary>Extension commands received from <paramref name="user"/> (the account name) under <paramref name="command"/>.</summary>
    public long Commands(string user, string command) => _commands.GetValueOrDefault((user.ToLowerInvariant(), command));

    /// <summary>Connections closed by the hall for a reason starting with <paramref name="reasonPrefix"/>.</summary>
    public long Closes(string reasonPrefix) => _closes.Where(p => p.Key.StartsWith(reasonPrefix, StringComparison.Ordinal)).Sum(p => p.Value);

    public long ConnectionsOpened => Interlocked.Read(ref _connectionsOpened);
    public long Logins => Interlocked.Read(ref _logins);
    /// <summary>Connections closed at the door because too many had not logged in.</summary>
    public long ConnectionsRefused => Interlocked.Read(ref _refused);
    /// <summary>Password checks refused because failed ones came before (or too many were under way from the address).</summary>
    public long LoginsSlowed => Interlocked.Read(ref _slowed);

    internal void CountCommand(string user, string command) => _commands.AddOrUpdate((user.ToLowerInvariant(), command), 1, (_, n) => n + 1);
    internal void CountClose(string reason) => _closes.AddOrUpdate(reason, 1, (_, n) => n + 1);
    internal void CountConnection() => Interlocked.Increment(ref _connectionsOpened);
    internal void CountLogin() => Interlocked.Increment(ref _logins);
    internal void CountRefusal() => Interlocked.Increment(ref _refused);
    internal void CountLoginSlowed() => Interlocked.Increment(ref _slowed);
}
