/*
 * Starts a hall with two rooms, each wrapped in RoundLines with the verbosity under test: a
 * triple-number game on a clock moved by hand and a stub that logs two fixed lines as it starts.
 * Once the first game has made a draw, the hall's captured log shows which lines got through.
 */
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.LocalHall;

/// <summary>The rooms' round-by-round lines reach the hall's log only when asked for; failures always do.</summary>
public sealed class RoundLogLevelTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Round_lines_are_quiet_unless_verbose_and_failures_always_show(bool verbose)
    {
        var clock = new ManualClock();
        var game = new TripleNumberHallGame(new TripleNumberOptions { RoundSeconds = 10 }, clock, keepRecords: false);
        await using var hall = await TestHall.StartAsync(o =>
        {
            o.Games["LM1"] = new RoundLines(game, verbose);
            o.Games["STW1"] = new RoundLines(new FailingGame(), verbose);
        });
        // Fifteen seconds pass the end of the 10-second round, so round 1 falls due. The draw may
        // land after this call returns, so the loop below polls for it in real time.
        clock.Advance(15);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (game.Room?.LastDraw is null && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.NotNull(game.Room?.LastDraw);

        var lines = hall.LogLines.ToArray();
        Assert.Contains(lines, l => l.Contains("listening on", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("STW1: the wheel failed to turn", StringComparison.Ordinal));
        // Comparing with verbose checks both ways: the line must be there when true and absent
        // when false.
        Assert.Equal(verbose, lines.Any(l => l.Contains("LM1: round 1 drew", StringComparison.Ordinal)));
        Assert.Equal(verbose, lines.Any(l => l.Contains("STW1: a round went by", StringComparison.Ordinal)));
    }

    /// <summary>A room that reports one routine line and one failure as it starts.</summary>
    private sealed class FailingGame : IRoomGame
    {
        public void Start(IGameRoomHost host)
        {
            // The stub logs bare text; the "STW1: " the test looks for is put in front on the way
            // to the hall's log.
            host.Log("a round went by");
            host.Log("the wheel failed to turn");
        }

        public void OnPlayerJoined(RoomPlayer player) { }
        public void OnPlayerLeft(RoomPlayer player) { }
        public void OnCommand(RoomPlayer player, string command, KvObject parameters) { }
        public void Stop() { }
    }
}
