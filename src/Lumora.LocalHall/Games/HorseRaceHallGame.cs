using Lumora.GameServer;

namespace Lumora.LocalHall.Games;

/// <summary>The horse-race game of the hall's "HR1" room.</summary>
public sealed class HorseRaceHallGame : IRoomGame
{
    /// <param name="options">The round cycle; the defaults when null.</param>
    /// <param name="clock">The round clock; the system clock when null (tests pass a manual one).</param>
    /// <param name="draws">The draw source; the system's cryptographic generator when null.</param>
    /// <param name="keepRecords">Write rounds, bets and prizes to the data folder's records.db.</param>
    public HorseRaceHallGame(HorseRaceOptions? options = null, TimeProvider? clock = null, IDrawSource? draws = null, bool keepRecords = true)
    {
        Options = options ?? new HorseRaceOptions();
        Options.Validate();
        _ = (clock, draws, keepRecords);
    }

    public HorseRaceOptions Options { get; }

    public void Start(IGameRoomHost host) { }

    public void OnPlayerJoined(RoomPlayer player) { }

    public void OnPlayerLeft(RoomPlayer player) { }

    public void OnCommand(RoomPlayer player, string command, KvObject parameters) { }

    public void Stop() { }
}
