/*
 * Gives tests a real hall and a client to drive against it. TestHall starts a server on a free
 * port, collects its log and removes its folder when disposed. TestClient records what the server
 * sends, but only while the test thread pumps it inside WaitFor, so a test steps through the
 * exchange by waiting for one event after another.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Lumora.GameServer;
using Lumora.LocalHall;

namespace Lumora.Tests.LocalHall;

/// <summary>A hall on an ephemeral loopback port with its own data folder, and its log kept for assertions.</summary>
internal sealed class TestHall : IAsyncDisposable
{
    public const string DemoPassword = "demo-pass";

    private TestHall(HallServer server, string dataDir, ConcurrentQueue<string> log)
    {
        Server = server;
        DataDirectory = dataDir;
        LogLines = log;
    }

    public HallServer Server { get; }
    public string DataDirectory { get; }
    public ConcurrentQueue<string> LogLines { get; }
    public int Port => Server.Port;

    public static async Task<TestHall> StartAsync(Action<HallOptions>? configure = null, string? dataDirectory = null)
    {
        // Pass a folder to start a hall on data an earlier one left; otherwise the GUID keeps
        // halls running side by side apart.
        string dir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "lumora-hall-" + Guid.NewGuid().ToString("N"));
        var log = new ConcurrentQueue<string>();
        var options = new HallOptions
        {
            Port = 0,
            DataDirectory = dir,
            DemoPassword = DemoPassword,
            Log = log.Enqueue,
        };
        // Runs after the defaults, so a test can override them. Choose the folder through
        // dataDirectory, not here: the returned TestHall remembers and deletes dir, whatever the
        // options say.
        configure?.Invoke(options);
        var server = new HallServer(options);
        await server.StartAsync();
        return new TestHall(server, dir, log);
    }

    public ClientConfig ClientConfig() => new() { Host = "127.0.0.1", Port = Port, Zone = HallOptions.DefaultZone };

    /// <summary>Stops the hall but keeps its data folder (for restart tests).</summary>
    public Task StopAsync() => Server.StopAsync();

    public async ValueTask DisposeAsync()
    {
        // The stop comes first so the server is done with its files before they are deleted. After
        // a test's own StopAsync this is a second stop. An IOException, which includes a folder
        // already gone, does not fail the test.
        await Server.StopAsync();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }

    public static void WaitUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            // Checked only after the condition has failed, so the condition is tried at least once
            // even with zero seconds.
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException("timed out waiting for " + what);
            Thread.Sleep(2);
        }
    }
}

/// <summary>A thread-safe client pumped by the test thread; every delivered event is kept in order.</summary>
internal sealed class TestClient : IDisposable
{
    private int _cursor;

    public TestClient()
    {
        Client = new GameServerClient(threadSafe: true);
        foreach (ServerEventType t in Enum.GetValues<ServerEventType>()) Client.AddEventListener(t, Events.Add);
    }

    public GameServerClient Client { get; }
    public List<ServerEvent> Events { get; } = [];

    /// <summary>Pumps until an event of the type (and matching) arrives after the ones already taken.</summary>
    public ServerEvent WaitFor(ServerEventType type, Func<ServerEvent, bool>? match = null, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            Client.ProcessEvents();
            // The cursor only moves forward, and events passed over are not looked at again. With
            // Login, RoomJoin and UserVariablesUpdate received, waiting for RoomJoin leaves the
            // cursor at 2, and a later wait for that Login times out.
            for (; _cursor < Events.Count; _cursor++)
            {
                var e = Events[_cursor];
                if (e.Type == type && (match is null || match(e)))
                {
                    // Returning skips the loop's own increment, so the taken event is stepped over
                    // here; otherwise the next wait could return it again.
                    _cursor++;
                    return e;
                }
            }
            if (sw.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"no {type} within {seconds} s; got: " + string.Join(" | ", Events.Select(x => x.ToString())));
            Thread.Sleep(1);
        }
    }

    public ServerEvent Extension(string cmd, double seconds = 10) =>
        WaitFor(ServerEventType.ExtensionResponse, e => (string)e.Params["cmd"]! == cmd, seconds);

    public void Connect(TestHall hall)
    {
        Client.Connect(hall.ClientConfig());
        var e = WaitFor(ServerEventType.Connection);
        Assert.True((bool)e.Params["success"]!, "connection failed: " + e);
    }

    /// <summary>Connects, logs in and waits for the lobby join and the user variables.</summary>
    public void EnterLobby(TestHall hall, string user = "demo", string password = TestHall.DemoPassword, string version = "1.0")
    {
        Connect(hall);
        Client.Login(user, password, null, new KvObject().PutText("game_version", version).PutText("mac_address", "test").PutText("device_type", "M"));
        // These waits must follow the order in which the events arrive, because each one discards
        // whatever came before its match.
        WaitFor(ServerEventType.Login);
        WaitFor(ServerEventType.RoomJoin);
        WaitFor(ServerEventType.UserVariablesUpdate);
    }

    public void Dispose() => Client.Dispose();
}
