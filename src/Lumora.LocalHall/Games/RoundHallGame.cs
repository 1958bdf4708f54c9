using Lumora.GameServer;
using Lumora.LocalHall.Records;

namespace Lumora.LocalHall.Games;

/// <summary>
/// Plugs a <see cref="RoundRoom"/> into one of the hall's game rooms: the hall's players and database on one side,
/// the round engine on the other. The room moves its money in the hall's database (records.db of the data folder),
/// each stake, settlement and refund with its record. A game passes its options and the maker of its rules;
/// <see cref="CreateRoom"/> may be overridden for a room of its own type.
/// </summary>
public class RoundHallGame : IRoomGame, IRoomReplies
{
    private readonly Func<RoundOptions, IRoundRules> _rules;
    private readonly TimeProvider? _clock;
    private readonly IDrawSource? _draws;
    private IGameRoomHost? _host;
    private HallRecords? _records;

    /// <param name="options">The round cycle; <see cref="RoundOptions.Room"/> names the room to plug it into.</param>
    /// <param name="rules">Makes the game's rules from the options the room runs with (its room name set by the hall).</param>
    /// <param name="clock">The round clock; the system clock when null (tests pass a manual one).</param>
    /// <param name="draws">The draw source; the system's cryptographic generator when null.</param>
    /// <param name="keepRecords">Without effect: the rounds are always recorded, since the balances they move live
    /// beside them. Kept so that callers written for the time records were optional still build.</param>
    public RoundHallGame(RoundOptions options, Func<RoundOptions, IRoundRules> rules, TimeProvider? clock = null, IDrawSource? draws = null, bool keepRecords = true)
    {
        _ = keepRecords;
        options.Validate();
        Options = options;
        _rules = rules;
        _clock = clock;
        _draws = draws;
    }

    public RoundOptions Options { get; }

    /// <summary>The round engine, once the hall has started.</summary>
    public RoundRoom? Room { get; private set; }

    /// <summary>The hall's database, once the hall has started.</summary>
    public HallRecords? Records => _records;

    /// <summary>Makes the room's round engine; the options carry the hall's room name.</summary>
    protected virtual RoundRoom CreateRoom(RoundOptions options, IRoundLedger ledger, IRoomReplies replies,
        TimeProvider? clock, IDrawSource? draws, Action<string> log) =>
        new(options, _rules(options), ledger, replies, clock, draws, log);

    public void Start(IGameRoomHost host)
    {
        _host = host;
        _records = host.Records;
        var room = CreateRoom(Options with { Room = host.RoomName }, host.Records, this, _clock, _draws, host.Log);
        room.Start();
        foreach (var p in host.Players) room.Enter(p);
        Room = room;
    }

    public void OnPlayerJoined(RoomPlayer player) => Room?.Enter(player);

    public void OnPlayerLeft(RoomPlayer player) => Room?.Leave(player.UserId);

    public void OnCommand(RoomPlayer player, string command, KvObject parameters) => Room?.Handle(player, command, parameters);

    /// <summary>Stops the room; the hall closes its database after every room has stopped.</summary>
    public void Stop() => Room?.Dispose();

    void IRoomReplies.Send(RoomPlayer to, string command, KvObject data) => _host?.Send(to, command, data);

    void IRoomReplies.PublishBalance(RoomPlayer to) => _host?.PublishBalance(to);
}
