// The real server link in the headless client against a scripted server that floods it or misaddresses replies.
using System.Diagnostics;
using Corvex;
using Lumora.GameServer;
using Lumora.GameServer.Wire;
using Lumora.Tests.GameServer;

namespace Lumora.Tests.Shell;

/// <summary>
/// Each test scripts the server's side as a delegate and runs the real client without a hall.
/// AdmitAsync plays the server's half of the login and LogIn the client's, so the ids used in a
/// script must match those given at admission.
/// </summary>
public sealed class HostileServerTests
{
    private const int UserId = 7;
    private const int LobbyId = 1;

    /// <summary>Logs the client in and places it in the lobby, as a hall would.</summary>
    private static async Task AdmitAsync(ScriptedPeer peer, CancellationToken cancel)
    {
        // The script waits for the login request before answering, then sends the lobby join after
        // the login reply, so the client knows its user before it is placed in a room.
        await peer.ReadUntilAsync(WireProtocol.Login, cancel);
        await peer.SendAsync(ScriptedPeer.LoginOk(UserId, "player"), cancel);
        await peer.SendAsync(ScriptedPeer.Join(LobbyId, "Lobby", false, UserId, "player"), cancel);
    }

    private static void LogIn(ShellRig rig)
    {
        rig.Connect();
        using (rig.Host.Runtime.Enter()) rig.Link.SendLoginRequest("player", "secret");
        Assert.True(rig.Until(() => rig.LobbyJoins > 0), "the lobby was not joined\n" + rig.Logs());
    }

    /// <summary>
    /// Goes through three phases: frames run during the flood, then none run so the queue can fill,
    /// then frames run again until the loss comes out. The highest queue length is sampled in all
    /// of them.
    /// </summary>
    [Fact]
    public async Task A_reply_flood_keeps_frames_short_and_the_queue_bounded_and_ends_the_link_with_its_reason()
    {
        await using var server = new ScriptedServer(async (peer, cancel) =>
        {
            await AdmitAsync(peer, cancel);
            await peer.FloodAsync(_ => ScriptedPeer.Reply("timer", LobbyId, new KvObject().PutInt("sec", 5)), cancel);
        });
        using var rig = ShellRig.Start(withHall: false, port: server.Port);
        LogIn(rig);
        var client = BrixoConnect.Client!;
        int bound = rig.Link.Config.MaxQueuedEvents;
        var frames = new List<double>();
        int mostQueued = 0;
        // Times one host frame and samples the queue right after it, so the maximum covers what a
        // frame leaves undrained.
        void Frame()
        {
            var watch = Stopwatch.StartNew();
            rig.Host.Frame();
            frames.Add(watch.Elapsed.TotalMilliseconds);
            mostQueued = Math.Max(mostQueued, client.QueuedEventCount);
        }

        // The window keeps drawing while the replies pour in.
        for (int i = 0; i < 100 && rig.Losses.Count == 0; i++) Frame();
        // A stalled frame lets the backlog reach the bound; the link then closes and its loss waits behind it.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // No frame runs while this spins, so nothing drains the queue. The check for a loss
            // covers a link that already ended during the frames above, where the queue might not
            // pass the bound again.
            mostQueued = Math.Max(mostQueued, client.QueuedEventCount);
            return rig.Losses.Count > 0 || client.QueuedEventCount > bound;
        }, ShellRig.Deadline), "the flood never reached the queue's bound");
        // The loss is queued behind the replies, so frames must work through the backlog before it
        // is reported.
        var deadline = Stopwatch.StartNew();
        while (rig.Losses.Count == 0 && deadline.Elapsed < ShellRig.Deadline) Frame();

        var reason = Assert.Single(rig.Losses);
        Assert.StartsWith(BrixoConnect.ConnectionLostPrefix + "the server overran the event queue", reason);
        Assert.Contains(reason, rig.Host.Log.Infos);
        Assert.Contains(rig.Host.Log.Infos, l => l.StartsWith("[GameServer] connection lost: the server overran the event queue", StringComparison.Ordinal));
        // The extra one is the loss event itself, which is queued on top of a full backlog.
        Assert.InRange(mostQueued, 1, bound + 1);
        // Each frame spends at most a few milliseconds on the backlog; the bound is generous for a loaded machine.
        Assert.True(frames.Max() < 250, "the longest frame took " + frames.Max() + " ms");
        Assert.False(client.IsConnected);
    }

    /// <summary>
    /// Covers two ways to be misaddressed: room 9, which the client was never told of, and the
    /// lobby, which it knows but has left. They are logged with different texts, and neither may
    /// touch the game or the balance.
    /// </summary>
    [Fact]
    public async Task A_reply_addressed_to_a_room_the_client_is_not_in_is_logged_and_dropped()
    {
        const int GameRoomId = 5;
        await using var server = new ScriptedServer(async (peer, cancel) =>
        {
            await AdmitAsync(peer, cancel);
            await peer.ReadUntilAsync(WireProtocol.Extension, cancel, "join_room");
            // Joining the game names the lobby as the room left, which is what makes later replies
            // for the lobby misaddressed.
            await peer.SendAsync(ScriptedPeer.Join(GameRoomId, ShellRig.Room, true, UserId, "player", left: LobbyId), cancel);
            await peer.ReadUntilAsync(WireProtocol.Extension, cancel, "spawnMe");
            // The game's own "init" first: had either of the others been applied after it, the balance would show it.
            await peer.SendAsync(ScriptedPeer.Reply("init", GameRoomId, Replies.Init(UserId, balance: 501)), cancel);
            await peer.SendAsync(ScriptedPeer.Reply("init", 9, Replies.Init(UserId, balance: 901)), cancel);
            await peer.SendAsync(ScriptedPeer.Reply("init", LobbyId, Replies.Init(UserId, balance: 101)), cancel);
            await peer.SendAsync(ScriptedPeer.Reply("stop_betting", LobbyId, new KvObject()), cancel);
            // Correctly addressed and sent last, so once it reaches the game the three
            // misaddressed replies before it have been dealt with.
            await peer.SendAsync(ScriptedPeer.Reply("reset", GameRoomId, Replies.Reset()), cancel);
            // Keeps reading until the client's side ends, so that the script does not finish, and
            // the link with it, while the test is still checking.
            while (await peer.ReadAsync(cancel) is not null) { }
        });
        using var rig = ShellRig.Start(withHall: false, port: server.Port);
        LogIn(rig);
        var game = rig.JoinGame();
        Assert.True(rig.Until(() => game.Calls.Contains("UpdateResetResponse")), "the round did not go on\n" + rig.Logs());

        // Only the update calls are compared, in order; a dropped "stop_betting" that got through
        // would appear between the two.
        Assert.Equal(["UpdateInitResponse", "UpdateResetResponse"], game.Calls.Where(c => c.StartsWith("Update", StringComparison.Ordinal)));
        Assert.Equal(501, rig.Controller.balance);
        var infos = rig.Host.Log.Infos;
        Assert.Contains("Reply \"init\" for an unknown room dropped", infos);
        Assert.Contains("Reply \"init\" for room \"Lobby\", which the client is not in, dropped", infos);
        Assert.Contains("Reply \"stop_betting\" for room \"Lobby\", which the client is not in, dropped", infos);
        Assert.Null(server.Failure);
    }
}
