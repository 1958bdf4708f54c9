using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Lumora.GameServer;
using Lumora.LocalHall;

namespace Lumora.Bench.Net;

/// <summary>
/// One extension request and its reply through the hall on loopback, with 200 clients logged in and sitting in a game
/// room; each operation uses the next client in turn. The hall answers through a plugged-in echo game, so the figure
/// is the session layer and the wire, not a game's work. A separate timed pass reports the median and 99th percentile.
/// </summary>
public class HallRoundTripBench
{
    private const int Clients = 200;
    private string _dir = null!;
    private HallServer _hall = null!;
    private readonly List<Driver> _clients = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lumora-bench-hall-" + Guid.NewGuid().ToString("N"));
        var options = new HallOptions { Port = 0, DataDirectory = _dir, DemoPassword = "bench-demo", MaxFramesPerSecond = 100_000, FrameBurst = 100_000 };
        options.Games["LM1"] = new EchoGame();
        _hall = new HallServer(options);
        _hall.StartAsync().GetAwaiter().GetResult();
        Parallel.For(0, Clients, i => _hall.Accounts.Create("player" + i, "pw-" + i, 1000));
        var drivers = new Driver[Clients];
        Parallel.For(0, Clients, i => drivers[i] = Driver.Enter(_hall.Port, "player" + i, "pw-" + i));
        _clients.AddRange(drivers);
        for (int i = 0; i < 2000; i++) RoundTrip();
        Percentiles();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _clients) c.Dispose();
        _hall.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(Description = "extension round trip, 200 clients")]
    public void RoundTrip()
    {
        var c = _clients[_next];
        _next = (_next + 1) % _clients.Count;
        c.Echo();
    }

    /// <summary>Times 20,000 round trips one by one and prints the median and 99th percentile.</summary>
    private void Percentiles()
    {
        var samples = new double[20_000];
        for (int i = 0; i < samples.Length; i++)
        {
            long t = Stopwatch.GetTimestamp();
            RoundTrip();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(samples);
        Console.WriteLine($"// hall round trip over {samples.Length} requests, {Clients} clients: median {samples[samples.Length / 2]:0.000} ms, p99 {samples[(int)(samples.Length * 0.99)]:0.000} ms, max {samples[^1]:0.000} ms");
    }

    /// <summary>A client in the game room that sends "echo" and waits for its reply on the same thread.</summary>
    private sealed class Driver : IDisposable
    {
        private readonly GameServerClient _client = new(threadSafe: false);
        private readonly SemaphoreSlim _reply = new(0);
        private readonly SemaphoreSlim _joined = new(0);
        private readonly KvObject _payload = new KvObject().PutUtfString("cmd", "echo").PutInt("n", 1);

        public static Driver Enter(int port, string user, string password)
        {
            var d = new Driver();
            var connected = new SemaphoreSlim(0);
            d._client.AddEventListener(ServerEventType.Connection, _ => connected.Release());
            d._client.AddEventListener(ServerEventType.RoomJoin, e => d._joined.Release());
            d._client.AddEventListener(ServerEventType.ExtensionResponse, _ => d._reply.Release());
            d._client.Connect(new ClientConfig { Port = port });
            Wait(connected, "connect");
            d._client.Login(user, password, HallOptions.DefaultZone, new KvObject());
            Wait(d._joined, "lobby");
            d._client.SendExtensionRequest("join_room", new KvObject().PutText("room_name", "LM1"));
            Wait(d._joined, "LM1");
            return d;
        }

        public void Echo()
        {
            _client.SendExtensionRequest("echo", _payload);
            Wait(_reply, "echo");
        }

        private static void Wait(SemaphoreSlim s, string what)
        {
            if (!s.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("no " + what);
        }

        public void Dispose() => _client.Dispose();
    }

    private sealed class EchoGame : IRoomGame
    {
        private IGameRoomHost _host = null!;
        public void Start(IGameRoomHost host) => _host = host;
        public void OnPlayerJoined(RoomPlayer player) { }
        public void OnPlayerLeft(RoomPlayer player) { }
        public void OnCommand(RoomPlayer player, string command, KvObject parameters) => _host.Send(player, command, parameters);
        public void Stop() { }
    }
}
