using System.Collections.Concurrent;
using Lumora.GameServer;
using Lumora.LocalHall;

namespace Lumora.Tests.LocalHall;

/// <summary>A room game that answers each command with the same command and object, and records what the hall told it.</summary>
internal sealed class EchoGame : IRoomGame
{
    public IGameRoomHost? Host { get; private set; }
    public ConcurrentQueue<string> Calls { get; } = new();
    public bool Stopped { get; private set; }

    public void Start(IGameRoomHost host) => Host = host;
    public void OnPlayerJoined(RoomPlayer player) => Calls.Enqueue("joined " + player.Name);
    public void OnPlayerLeft(RoomPlayer player) => Calls.Enqueue("left " + player.Name);

    public void OnCommand(RoomPlayer player, string command, KvObject parameters)
    {
        Calls.Enqueue("command " + command);
        if (command == "spam")
        {
            // Many large replies at once: what a reader that never reads must not be able to hold up.
            string filler = new('x', parameters.GetInt("size"));
            for (int i = 0; i < parameters.GetInt("n"); i++) Host!.Send(player, "spam", new KvObject().PutInt("i", i).PutText("fill", filler));
            return;
        }
        if (command == "throw") throw new InvalidOperationException("game fault");
        Host!.Send(player, command, parameters);
    }

    public void Stop() => Stopped = true;
}
