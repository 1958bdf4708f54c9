/*
 * Plays one round against a running hall with a hand-moved clock and a scripted draw, checking the
 * client's balance variable after it leaves the room and again after the round it bet on is
 * settled.
 */
using Lumora.GameServer;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.LocalHall;

/// <summary>A player who leaves a room hears its balance in the lobby: at once, and again when its bets are settled.</summary>
public sealed class LeavingBalanceTests
{
    [Fact]
    public async Task Leaving_sends_the_balance_and_a_round_settled_after_leaving_sends_it_again()
    {
        var clock = new ManualClock();
        var game = new TripleNumberHallGame(new TripleNumberOptions { RoundSeconds = 20, StopBettingSecondsLeft = 3, ResultSeconds = 10, PowerSpinChance = 0 },
            clock, new ScriptedDraws(345));
        await using var hall = await TestHall.StartAsync(o => o.Games["LM1"] = game);
        int start = hall.Server.Options.DemoBalance;
        using var c = new TestClient();
        c.EnterLobby(hall);
        c.Client.SendExtensionRequest("join_room", new KvObject().PutText("room_name", "LM1"));
        c.WaitFor(ServerEventType.RoomJoin);
        c.Client.SendExtensionRequest("spawnMe", new KvObject().PutUtfString("cmd", "spawnMe"));
        c.Extension("init");

        // Betting stops at 20 - 3 = 17 s, so 17.1 s is just past it. The clock only changes the
        // time; Tick makes the room act on it. The bet below is sent after "stop_betting" and is
        // still taken.
        clock.Advance(17.1);
        game.Room!.Tick();
        c.Extension("stop_betting");
        var bets = new KvArray().AddKvObject(new KvObject().PutText("seat", "5").PutInt("bet", 10));
        c.Client.SendExtensionRequest("bet", new KvObject().PutKvArray("bets", bets).PutUtfString("cmd", "bet"));
        c.Extension("bet");

        c.Client.SendExtensionRequest("close_game", new KvObject().PutUtfString("cmd", "close_game"));
        c.WaitFor(ServerEventType.UserExitRoom);
        c.WaitFor(ServerEventType.UserVariablesUpdate);
        // The stake is already off the balance although the round has not been drawn.
        Assert.Equal((start - 10).ToString(), c.Client.MySelf!.GetVariable("balance")!.AsText());

        // The draw 345 pays the single on 5: 10 x 9.
        clock.Advance(3);
        // 17.1 + 3 = 20.1 s passes the draw at 20 s, with the player already back in the lobby.
        game.Room.Tick();
        c.WaitFor(ServerEventType.UserVariablesUpdate);
        Assert.Equal((start - 10 + 90).ToString(), c.Client.MySelf!.GetVariable("balance")!.AsText());
        // The account itself must agree with what the client was told: -10 + 90 = +80.
        Assert.Equal(start + 80, hall.Server.Accounts.GetBalance("demo"));
    }
}
