using Lumora.GameServer;
using Lumora.LocalHall.Records;

namespace Lumora.LocalHall.Games;

/// <summary>
/// Plugs the triple-number round engine into the hall's "LM1" room: the hall's players, wallet and data folder
/// on one side, <see cref="TripleNumberRoom"/> on the other. Records go to the data folder's records.db.
/// <code>hall.PlugGame("LM1", new TripleNumberHallGame());</code>
/// </summary>
public sealed class TripleNumberHallGame : IRoomGame, IRoomReplies
{
    private readonly TripleNumberOptions _options;
    private readonly TimeProvider? _clock;
    private readonly IDrawSource? _draws;
    private readonly bool _keepRecords;
    private IGameRoomHost? _host;
    private HallRecords? _records;

    /// <param name="options">The round cycle; the defaults when null.</param>
    /// <param name="clock">The round clock; the system clock when null (tests pass a manual one).</param>
    /// <param name="draws">The draw source; the system's cryptographic generator when null.</param>
    /// <param name="keepRecords">Write rounds, bets and prizes to the data folder's records.db.</param>
    public TripleNumberHallGame(TripleNumberOptions? options = null, TimeProvider? clock = null, IDrawSource? draws = null, bool keepRecords = true)
    {
        _options = options ?? new TripleNumberOptions();
        _options.Validate();
        _clock = clock;
        _draws = draws;
        _keepRecords = keepRecords;
    }

    /// <summary>The round engine, once the hall has started.</summary>
    public TripleNumberRoom? Room { get; private set; }

    /// <summary>The records, once the hall has started (null when not kept).</summary>
    public HallRecords? Records => _records;

    public void Start(IGameRoomHost host)
    {
        _host = host;
        _records = _keepRecords ? new HallRecords(host.DataDirectory) : null;
        var room = new TripleNumberRoom(_options with { Room = host.RoomName }, host.Wallet, this, _records, _clock, _draws, host.Log);
        room.Start();
        foreach (var p in host.Players) room.Enter(p);
        Room = room;
    }

    public void OnPlayerJoined(RoomPlayer player) => Room?.Enter(player);

    public void OnPlayerLeft(RoomPlayer player) => Room?.Leave(player.UserId);

    public void OnCommand(RoomPlayer player, string command, KvObject parameters) => Room?.Handle(player, command, parameters);

    public void Stop()
    {
        Room?.Dispose();
        _records?.Dispose();
    }

    void IRoomReplies.Send(RoomPlayer to, string command, KvObject data) => _host?.Send(to, command, data);
}
