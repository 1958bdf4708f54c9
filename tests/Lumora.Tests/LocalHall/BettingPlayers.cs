/*
 * Drives a group of simulated bettors against a running hall. Each player is a chain of event
 * listeners: a successful connection logs in, the lobby join asks for the game room, the game room
 * join sends "spawnMe", and the game's messages then trigger bets. Listeners run inside
 * ProcessEvents on the pump thread, while the test thread reads the progress properties and calls
 * Dispose. The random generator and the last stop time belong to the owner and are shared by its
 * players.
 */
using System.Diagnostics;
using Lumora.GameServer;
using Lumora.LocalHall;

namespace Lumora.Tests.LocalHall;

/// <summary>
/// Players that log in, join their game room and bet as the real client does: one "bet" for each "stop_betting",
/// and one at once when an "init" leaves less than 6 s, with a few random seats of their game. One thread pumps
/// them all.
/// </summary>
internal sealed class BettingPlayers : IDisposable
{
    /// <summary>
    /// Filled before the pump starts and not changed afterwards, so both threads can enumerate it
    /// without a lock.
    /// </summary>
    private readonly List<Player> _players = [];
    private readonly Thread _pump;
    /// <summary>
    /// Random is not thread-safe, so Bet locks it around each draw. The seed fixes the sequence of
    /// numbers, but which player gets which number depends on the order of events.
    /// </summary>
    private readonly Random _random;
    private volatile bool _stopping;
    private long _lastStopBetting;

    /// <summary>
    /// The pump starts last because it walks the finished list. Players already connect in their
    /// constructor, but their events stay queued until the first pass.
    /// </summary>
    public BettingPlayers(int port, IEnumerable<(string Name, string Password, string Room)> players, int seed)
    {
        _random = new Random(seed);
        foreach (var (name, password, room) in players) _players.Add(new Player(this, port, name, password, room));
        _pump = new Thread(Pump) { IsBackground = true, Name = "betting players" };
        _pump.Start();
    }

    /// <summary>Players whose game answered their "spawnMe".</summary>
    public int Playing => _players.Count(p => p.Playing);

    /// <summary>"bet" commands sent so far.</summary>
    public int BetsSent => _players.Sum(p => p.Bets);

    /// <summary>Stopwatch ticks of the last "stop_betting" any player heard; 0 before the first.</summary>
    public long LastStopBetting => Interlocked.Read(ref _lastStopBetting);

    /// <summary>
    /// The pump must have ended before the clients go, or it could call ProcessEvents on a disposed
    /// one.
    /// </summary>
    public void Dispose()
    {
        _stopping = true;
        _pump.Join();
        foreach (var p in _players) p.Client.Dispose();
    }

    private void Pump()
    {
        while (!_stopping)
        {
            foreach (var p in _players) p.Client.ProcessEvents();
            Thread.Sleep(1);
        }
    }

    /// <summary>A few random seats of the room's game, in the form its client sends them.</summary>
    private KvObject BetsFor(string room)
    {
        // Up to three seats, since the upper bound of Next is exclusive. With n = 0 an empty
        // "bets" array is still sent and counted, and a repeated seat is dropped, so 7, 7, 2 gives
        // two bets.
        var arr = new KvArray();
        int n = _random.Next(0, 4);
        var taken = new HashSet<string>();
        for (int i = 0; i < n; i++)
        {
            // Padding makes "7", "07" and "007" three different seats in LM1. KX2 seats run from
            // "00" to "23", with a second digit of at most 3.
            string seat = room switch
            {
                "LM1" => _random.Next(3) switch { 0 => $"{_random.Next(10)}", 1 => $"{_random.Next(100):D2}", _ => $"{_random.Next(1000):D3}" },
                "AB1" => _random.Next(3) switch { 0 => $"A{_random.Next(10)}", 1 => $"B{_random.Next(10)}", _ => $"{_random.Next(100):D2}" },
                "KX2" => $"{_random.Next(3)}{_random.Next(4)}",
                _ => $"{_random.Next(10)}",
            };
            if (!taken.Add(seat)) continue;
            int chips = _random.Next(1, 40);
            arr.AddKvObject(room == "KX2"
                ? new KvObject().PutText("group_id", "GRP1").PutKvArray("seats", new KvArray().AddKvObject(new KvObject().PutText("seat", seat))).PutInt("bet", chips)
                : new KvObject().PutText("seat", seat).PutInt("bet", chips));
        }
        return new KvObject().PutKvArray("bets", arr).PutUtfString("cmd", "bet");
    }

    private sealed class Player
    {
        private readonly BettingPlayers _owner;
        private readonly string _room;
        public readonly GameServerClient Client = new(threadSafe: true);
        public volatile bool Playing;
        public int Bets;

        public Player(BettingPlayers owner, int port, string name, string password, string room)
        {
            _owner = owner;
            _room = room;
            // Listeners are added before Connect so that no event can be missed. A failed
            // connection is not retried, and that player stays idle.
            Client.AddEventListener(ServerEventType.Connection, e =>
            {
                if (e.Params[ServerEventParams.Success] is true) Client.Login(name, password, null, new KvObject().PutText("game_version", "1.0"));
            });
            Client.AddEventListener(ServerEventType.RoomJoin, e =>
            {
                var joined = (Room)e.Params[ServerEventParams.Room]!;
                // This event comes twice for each player: first for the lobby, then for the game
                // room.
                if (!joined.IsGame) Client.SendExtensionRequest("join_room", new KvObject().PutText("room_name", room).PutText("game_version", "1.0").PutText("game_type", "M"));
                else Client.SendExtensionRequest("spawnMe", new KvObject().PutUtfString("cmd", "spawnMe"));
            });
            Client.AddEventListener(ServerEventType.ExtensionResponse, e =>
            {
                var data = (KvObject)e.Params[ServerEventParams.Params]!;
                switch ((string)e.Params[ServerEventParams.Cmd]!)
                {
                    case "init" or "reconnect":
                        Playing = true;
                        if (data.GetInt("sec") < 6) Bet();
                        break;
                    case "stop_betting":
                        Interlocked.Exchange(ref _owner._lastStopBetting, Stopwatch.GetTimestamp());
                        Bet();
                        break;
                }
            });
            Client.Connect(new ClientConfig { Host = "127.0.0.1", Port = port, Zone = HallOptions.DefaultZone });
        }

        private void Bet()
        {
            KvObject bets;
            lock (_owner._random) bets = _owner.BetsFor(_room);
            Client.SendExtensionRequest("bet", bets);
            // Counts bets handed to the client, not bets the hall accepted.
            Interlocked.Increment(ref Bets);
        }
    }
}
