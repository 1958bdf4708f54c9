using System.Diagnostics;
using Lumora.GameServer;
using Lumora.GameServer.Wire;
using Lumora.LocalHall;

namespace Lumora.Tests.LocalHall;

/// <summary>Password guessing against the real hall: slowed per address and account, never a lockout, never a starved hall.</summary>
public sealed class HallLoginLimitTests
{
    private const string Guesser = "127.0.0.2";

    /// <summary>One login on a link that has said hello; the hall's answer ("login" or "loginErr").</summary>
    private static async Task<KvObject> Attempt(RawPeer peer, string password, bool hello = false)
    {
        await peer.LoginAsync("demo", password, hello);
        return await peer.ReadUntilAsync(WireProtocol.LoginOk, WireProtocol.LoginError);
    }

    private static int Code(KvObject answer) => answer.GetUtfString(WireProtocol.Type) == WireProtocol.LoginOk ? 0 : answer.GetInt(WireProtocol.KeyCode);

    [Fact]
    public async Task Bad_passwords_from_one_address_are_slowed_and_the_right_one_from_another_address_logs_in_at_once()
    {
        await using var hall = await TestHall.StartAsync(o => o.LoginLimits = new LoginLimits
        {
            FreeFailuresPerAddress = 3,
            FreeFailuresPerAccount = 3,
            // Long enough that no round trip on a loaded machine outlasts it, short enough to wait out at the end.
            FirstDelay = TimeSpan.FromSeconds(5),
        });
        using var guesser = await RawPeer.ConnectAsync(hall.Port, Guesser);
        var codes = new List<int> { Code(await Attempt(guesser, "guess-0", hello: true)) };
        for (int i = 1; i < 6; i++) codes.Add(Code(await Attempt(guesser, "guess-" + i)));
        // The free failures and the first past them are heard; then the guesses are refused unheard until the wait is over.
        Assert.Equal([201, 201, 201, 201, HallLoginCodes.TryLater, HallLoginCodes.TryLater], codes);
        var slowed = await Attempt(guesser, TestHall.DemoPassword);
        Assert.Equal(HallLoginCodes.TryLater, Code(slowed));
        Assert.Matches(@"^Too many failed logins\. Please wait [1-5] s and try again\.$", slowed.GetText(WireProtocol.KeyMessage));
        Assert.Equal(3, hall.Server.Counters.LoginsSlowed);

        // The account is past its free failures too, but the owner's address has failed nothing: in at once.
        using var owner = new TestClient();
        owner.Connect(hall);
        var sw = Stopwatch.StartNew();
        owner.Client.Login("demo", TestHall.DemoPassword, null, new KvObject().PutText("game_version", "1.0"));
        owner.WaitFor(ServerEventType.Login);
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(10), $"the owner's login took {sw.Elapsed}");
        Assert.DoesNotContain(owner.Events, e => e.Type == ServerEventType.LoginError);
        owner.Client.Logout();
        owner.WaitFor(ServerEventType.Logout);

        // No lockout: once the wait is over, the right password from the guesser's address is heard as well.
        var deadline = Stopwatch.StartNew();
        int code;
        while ((code = Code(await Attempt(guesser, TestHall.DemoPassword))) == HallLoginCodes.TryLater)
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(30), "the right password stayed refused");
            await Task.Delay(100);
        }
        Assert.Equal(0, code);
        Assert.DoesNotContain(hall.LogLines, l => l.Contains(TestHall.DemoPassword, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_full_password_queue_refuses_logins_as_busy_at_once_while_the_rooms_go_on()
    {
        var game = new EchoGame();
        // One worker, one place in the queue, and checks slow enough to be sure the burst finds them taken.
        await using var hall = await TestHall.StartAsync(o =>
        {
            o.Games["LM1"] = game;
            o.PasswordWorkers = 1;
            o.PasswordQueue = 1;
            o.PasswordIterations = 1_000_000;
        });
        using var player = new TestClient();
        player.EnterLobby(hall);
        player.Client.SendExtensionRequest("join_room", new KvObject().PutText("room_name", "LM1"));
        player.WaitFor(ServerEventType.RoomJoin);

        var peers = new List<RawPeer>();
        try
        {
            for (int i = 0; i < 6; i++) peers.Add(await RawPeer.ConnectAsync(hall.Port, "127.0.0." + (10 + i)));
            var answers = peers.Select(p => Attempt(p, "wrong", hello: true)).ToArray();
            player.Client.SendExtensionRequest("echo", new KvObject().PutInt("n", 1));
            Assert.Equal(1, ((KvObject)player.Extension("echo").Params["params"]!).GetInt("n"));

            var all = await Task.WhenAll(answers);
            // One check runs and one may wait (the worker may not have taken the first yet); the rest are told at once that the hall is busy.
            var busy = all.Where(a => Code(a) == HallLoginCodes.Busy).ToList();
            Assert.InRange(busy.Count, 4, 5);
            Assert.All(all.Except(busy), a => Assert.Equal(HallLoginCodes.WrongPassword, Code(a)));
            Assert.All(busy, a => Assert.Equal("The hall is busy. Please try again in a moment.", a.GetText(WireProtocol.KeyMessage)));
        }
        finally
        {
            foreach (var p in peers) p.Dispose();
        }
    }
}
