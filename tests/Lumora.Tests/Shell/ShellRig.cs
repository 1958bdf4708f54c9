using Corvex;
using Lumora.Engine.Hosting;
using Lumora.Engine.Testing;
using Lumora.LocalHall;

namespace Lumora.Tests.Shell;

/// <summary>
/// The main scene "wheel" in a headless engine host, linked to a local hall started on an ephemeral loopback port
/// with a scripted game room in "LM1". The rig does what the login screen's controller does in the app (connect,
/// log in, open the game of a joined room), so the tests can drive the server link and the shell on their own.
/// </summary>
public sealed class ShellRig : IDisposable
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    public const string Room = "LM1";

    private readonly string _dataDir;

    public HeadlessHost Host { get; }
    public HallServer? Hall { get; private set; }
    public ScriptedRoom RoomGame { get; } = new();
    public List<string> Timeline { get; } = new();
    /// <summary>The hall's session log, for failure messages.</summary>
    public List<string> HallLog { get; } = new();

    /// <summary>The hall's and the client's logs, for a failing assertion's message.</summary>
    public string Logs()
    {
        lock (HallLog) return "hall:\n" + string.Join("\n", HallLog) + "\nclient:\n" + string.Join("\n", Host.Log.Lines.TakeLast(40));
    }
    public List<string> RoomsJoined { get; } = new();
    public int LobbyJoins { get; private set; }
    public int Logouts { get; private set; }
    public int RoomLeaves { get; private set; }
    public List<bool> Connections { get; } = new();
    public List<string> Losses { get; } = new();
    public string DemoPassword => Hall?.Options.DemoPassword ?? "";

    private ShellRig(int fps)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "lumora-shell-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HeadlessOptions { Fps = fps });
    }

    /// <summary>Starts a hall (unless <paramref name="withHall"/> is false) and the main scene pointed at it.</summary>
    public static ShellRig Start(bool withHall = true, int? port = null, int fps = 100,
        Action<HallOptions>? configure = null, bool registerGames = true)
    {
        var rig = new ShellRig(fps);
        int linkPort = port ?? 0;
        if (withHall)
        {
            var options = new HallOptions { Port = 0, DataDirectory = rig._dataDir, PasswordIterations = 100_000 };
            options.Log = line => { lock (rig.HallLog) rig.HallLog.Add(line); };
            configure?.Invoke(options);
            rig.Hall = new HallServer(options);
            rig.Hall.PlugGame(Room, rig.RoomGame);
            rig.Hall.StartAsync().GetAwaiter().GetResult();
            linkPort = rig.Hall.Port;
        }
        using (rig.Host.Runtime.Enter())
        {
            ServerLinkSettings.Current = new ServerLinkSettings { Host = "127.0.0.1", Port = linkPort };
            WheelScene.Register(rig.Host.Runtime);
            if (registerGames)
            {
                rig.RegisterGame("game90", "LM");
                rig.RegisterGame("gameS2W", "S2W");
                rig.RegisterGame("gameKX", "KX");
                rig.RegisterGame("gameAB1", "AB");
            }
        }
        rig.Host.LoadScene(WheelScene.Name);
        rig.Host.Frame();
        rig.Subscribe();
        return rig;
    }

    public void RegisterGame(string template, string label) =>
        Host.Runtime.Templates.Register(RecordingGame.TemplateFor(template, Timeline, label));

    private void Subscribe()
    {
        var link = Link;
        link.onConnection += ok => Connections.Add(ok);
        link.onConnectionLost += reason => Losses.Add(reason);
        link.onUDPInitSuccess += () => LobbyJoins++;
        link.onLogout += () => Logouts++;
        link.onUserLeaveRoom += () => RoomLeaves++;
        link.onRoomJoined += room =>
        {
            RoomsJoined.Add(room);
            var type = room switch
            {
                "LM1" => UIManager.GameType.LUMORA,
                "STW1" => UIManager.GameType.GameS2W,
                "KX2" => UIManager.GameType.GameKX,
                "AB1" => UIManager.GameType.AB1,
                "HR1" => UIManager.GameType.ROKAN,
                _ => (UIManager.GameType)(-1),
            };
            if ((int)type >= 0) UI.SwitchGame(type, room);
        };
    }

    public BrixoConnect Link => BrixoConnect.Instance ?? throw new InvalidOperationException("No BrixoConnect");
    public UIManager UI => WheelScene.Built!.UI;
    public GameController Controller => WheelScene.Built!.Controller;
    public GameManager Manager => WheelScene.Built!.Manager;
    public EngineTime Time => Host.Runtime.Time;

    /// <summary>The current recording game, or null.</summary>
    public RecordingGame? Game => UI.game?.GetComponent<RecordingGame>();

    public bool Until(Func<bool> condition) => Host.TryUntil(condition, Deadline);

    public void Connect()
    {
        using (Host.Runtime.Enter())
        {
            Link.InitBrixo();
            Link.Connect();
        }
        Host.Until("the link reports its connection", () => Connections.Count > 0, Deadline);
        Assert.True(Connections[^1], "the connection failed");
    }

    /// <summary>Connects and logs in as the demo player; the server then puts the player in the lobby.</summary>
    public void ConnectAndLogin()
    {
        Connect();
        int lobby = LobbyJoins;
        using (Host.Runtime.Enter()) Link.SendLoginRequest(Hall!.Options.DemoUserName, DemoPassword);
        Host.Until("the lobby is joined", () => LobbyJoins > lobby, Deadline);
    }

    /// <summary>Joins the scripted room and waits until the shell has loaded its screen and started the session.</summary>
    public RecordingGame JoinGame(string room = Room)
    {
        int before = RoomsJoined.Count;
        using (Host.Runtime.Enter()) Link.JoinRoom(room);
        Host.Until("the room is joined", () => RoomsJoined.Count > before, Deadline);
        Host.Until("the game screen is loaded", () => UI.GameActive && Game != null, Deadline);
        return Game!;
    }

    public void Dispose()
    {
        try
        {
            using (Host.Runtime.Enter()) BrixoConnect.Instance?.CloseConnection();
        }
        catch (Exception) { }
        Host.Dispose();
        Hall?.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
