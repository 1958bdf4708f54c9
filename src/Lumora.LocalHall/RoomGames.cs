using Lumora.GameServer;
using Lumora.LocalHall.Games;

namespace Lumora.LocalHall;

/// <summary>A logged-in player as a room's game sees it: the session's user id (the "id" of "init") and the account name.</summary>
public readonly record struct RoomPlayer(int UserId, string Name);

/// <summary>
/// The game of one game room. The hall calls it from the players' connection threads, several at once, and from its
/// own threads when players leave: implementations guard their state. Calls must not block for long.
/// </summary>
public interface IRoomGame
{
    /// <summary>Once, when the hall starts.</summary>
    void Start(IGameRoomHost host);

    /// <summary>The player entered the room (after its "join_room").</summary>
    void OnPlayerJoined(RoomPlayer player);

    /// <summary>The player left: "close_game", a logout or a lost connection.</summary>
    void OnPlayerLeft(RoomPlayer player);

    /// <summary>Every command the player sends in the room except "close_game" and "dummy", which the hall handles.</summary>
    void OnCommand(RoomPlayer player, string command, KvObject parameters);

    /// <summary>Once, when the hall stops.</summary>
    void Stop();
}

/// <summary>What the hall offers the game of a room.</summary>
public interface IGameRoomHost
{
    string RoomName { get; }

    /// <summary>Balances, kept across restarts; every change is written at once.</summary>
    IHallWallet Wallet { get; }

    /// <summary>
    /// The hall's database: the balances of <see cref="Wallet"/> beside every round, bet and prize. A round game moves
    /// its money through it (<see cref="Games.IRoundLedger"/>), each movement with its record.
    /// </summary>
    Records.HallRecords Records => Wallet is HallAccounts accounts
        ? accounts.Records
        : throw new InvalidOperationException("This host's wallet keeps no records of its own.");

    string DataDirectory { get; }

    /// <summary>The players in the room now.</summary>
    IReadOnlyList<RoomPlayer> Players { get; }

    /// <summary>Queues the extension reply for the player; never blocks. Dropped (false) when the player is no longer in the room.</summary>
    bool Send(RoomPlayer to, string command, KvObject data);

    /// <summary>
    /// Sends the player's "balance" user variable with the wallet's current balance, when its session is in the lobby
    /// or in this room (a game in another room keeps the balance it shows).
    /// </summary>
    void PublishBalance(RoomPlayer player);

    void Log(string line);
}
