using Lumora.GameServer;

namespace Lumora.LocalHall.Games;

/// <summary>The spin-to-win game of the hall's "STW1" room.</summary>
public sealed class SpinToWinHallGame : IRoomGame
{
    /// <param name="options">The round cycle; the defaults when null.</param>
    /// <param name="clock">The round clock; the system clock when null (tests pass a manual one).</param>
    /// <param name="draws">The draw source; the system's cryptographic generator when null.</param>
    /// <param name="keepRecords">Write rounds, bets and prizes to the data folder's records.db.</param>
    public SpinToWinHallGame(SpinToWinOptions? options = null, TimeProvider? clock = null, IDrawSource? draws = null, bool keepRecords = true)
    {
        Options = options ?? new SpinToWinOptions();
        Options.Validate();
        _ = (clock, draws, keepRecords);
    }

    public SpinToWinOptions Options { get; }

    public void Start(IGameRoomHost host) { }

    public void OnPlayerJoined(RoomPlayer player) { }

    public void OnPlayerLeft(RoomPlayer player) { }

    public void OnCommand(RoomPlayer player, string command, KvObject parameters) { }

    public void Stop() { }
}
