using Lumora.LocalHall.Games;
using Lumora.LocalHall.Records;

namespace Lumora.Tests.Games;

/// <summary>
/// One game room of the hall on its own: its real round engine on a clock that moves only when the test says, an
/// in-memory wallet and records, every reply it sends and every line it logs kept. A test's fixture seeds the
/// wallet and <see cref="Start"/>s its room in its constructor.
/// </summary>
public abstract class RoomFixture<TRoom> : IDisposable where TRoom : RoundRoom
{
    public readonly ManualClock Clock = new();
    public readonly RecordingReplies Replies = new();
    public readonly MemoryWallet Wallet = new();
    public readonly HallRecords Records = HallRecords.InMemory();
    public readonly List<string> Log = new();

    public TRoom Room { get; private set; } = null!;

    /// <summary>The room's log: lines kept in <see cref="Log"/>.</summary>
    protected void LogLine(string line)
    {
        lock (Log) Log.Add(line);
    }

    /// <summary>Starts <paramref name="room"/> with its own timer off: <see cref="Advance"/> moves it.</summary>
    protected void Start(TRoom room)
    {
        Room = room;
        room.Start(startTimer: false);
    }

    /// <summary>Moves the clock and lets the room act on it.</summary>
    public void Advance(double s)
    {
        Clock.Advance(s);
        Room.Tick();
    }

    /// <summary>The bets the records hold for round <paramref name="round"/> of <paramref name="game"/>.</summary>
    public List<BetRecord> BetsOf(string game, long round) => Records.GetBets(Records.GetRound(game, round)!.Id);

    public void Dispose()
    {
        Room.Dispose();
        Records.Dispose();
        GC.SuppressFinalize(this);
    }
}
