using System.Collections.Concurrent;
using Lumora.GameServer;
using Lumora.LocalHall;

namespace Lumora.Tests.Shell;

/// <summary>
/// A game room for the shell's tests, plugged into the local hall: it records the commands it receives and sends
/// whatever reply a test asks for to the players in the room. It can answer "spawnMe" by itself.
/// </summary>
public sealed class ScriptedRoom : IRoomGame
{
    private IGameRoomHost? _host;

    public ConcurrentQueue<(string Command, KvObject Data)> Received { get; } = new();

    /// <summary>When set, "spawnMe" is answered at once with what this returns for the player.</summary>
    public Func<RoomPlayer, KvObject>? AnswerSpawn { get; set; }

    public IReadOnlyList<RoomPlayer> Players => _host?.Players ?? Array.Empty<RoomPlayer>();

    public int CountOf(string command) => Received.Count(r => r.Command == command);

    public void Start(IGameRoomHost host) => _host = host;

    public void OnPlayerJoined(RoomPlayer player) { }

    public void OnPlayerLeft(RoomPlayer player) { }

    public void OnCommand(RoomPlayer player, string command, KvObject parameters)
    {
        Received.Enqueue((command, parameters));
        if (command == "spawnMe" && AnswerSpawn is { } answer) _host?.Send(player, "init", answer(player));
    }

    public void Stop() { }

    /// <summary>Sends a reply to every player in the room; false when nobody is there.</summary>
    public bool Send(string command, KvObject data)
    {
        bool sent = false;
        foreach (var p in Players) sent |= _host!.Send(p, command, data);
        return sent;
    }
}
