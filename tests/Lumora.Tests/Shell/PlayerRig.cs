using Corvex;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.Shell;

/// <summary>
/// The app's main scene with its login flow and the five real game screens in a headless engine host, against a
/// local hall whose rooms run their real round engines, reached through a relay that a test can cut. The rig plays
/// as a player does: it types into the login form, taps the lobby, holds keys. A test that needs the hall's answer
/// at an exact point of the game clock (while a screen loads) holds the clock and lets the link's queued events
/// in one fixed step at a time.
/// </summary>
public sealed class PlayerRig : IDisposable
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(15);

    /// <summary>The line the session controller logs as it sends "spawnMe".</summary>
    public const string SpawnLogMark = " : reques time";

    /// <summary>Each room with the builder of its screen.</summary>
    public static readonly IReadOnlyDictionary<string, Action<EngineRuntime>> Screens = new Dictionary<string, Action<EngineRuntime>>
    {
        ["LM1"] = TripleNumberScreen.Register,
        ["STW1"] = SpinToWinScreen.Register,
        ["KX2"] = CardWheelScreen.Register,
        ["AB1"] = AndarBaharScreen.Register,
        ["HR1"] = HorseRaceScreen.Register,
    };

    public const string Page0 = "Canvas/FrontPanel/Lobby/Pages/Page0";
    private const string Form = "Canvas/FrontPanel/Login/Form";

    private readonly string _folder;
    private readonly List<string> _hallLog = new();
    private readonly Dictionary<string, OpenRoom> _rooms = new();

    public HeadlessHost Host { get; }
    public HallServer Hall { get; }
    public CuttableProxy Relay { get; }

    private PlayerRig(string? withoutScreenOf, Action<HallOptions>? configure)
    {
        _folder = Path.Combine(Path.GetTempPath(), "lumora-player-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var options = new HallOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(_folder, "hall"),
            PasswordIterations = HallAccounts.MinimumIterations,
            Log = line => { lock (_hallLog) _hallLog.Add(line); },
        };
        configure?.Invoke(options);
        Hall = new HallServer(options);
        Plug("LM1", new TripleNumberHallGame(keepRecords: false));
        Plug("STW1", new SpinToWinHallGame(keepRecords: false));
        Plug("KX2", new CardWheelHallGame(keepRecords: false));
        Plug("AB1", new AndarBaharHallGame(keepRecords: false));
        Plug("HR1", new HorseRaceHallGame(keepRecords: false));
        Hall.StartAsync().GetAwaiter().GetResult();
        Relay = new CuttableProxy(Hall.Port);

        // One frame is one fixed step, so a frame lets the link's queued events in exactly once.
        Host = new HeadlessHost(new HeadlessOptions
        {
            Fps = 50,
            App = new AppInfo { Identifier = "lumora-player-test", Version = "1.0", PersistentDataPath = _folder },
        });
        using (Host.Runtime.Enter())
        {
            ServerLinkSettings.Current = new ServerLinkSettings { Host = "127.0.0.1", Port = Relay.Port };
            WheelScene.Register(Host.Runtime, new MainSceneSetup());
            foreach (var (room, register) in Screens)
                if (room != withoutScreenOf) register(Host.Runtime);
        }
        Host.LoadScene(WheelScene.Name);
        Host.Frame();
    }

    private void Plug(string room, IRoomGame game)
    {
        var open = new OpenRoom(game);
        _rooms[room] = open;
        Hall.PlugGame(room, open);
    }

    /// <summary>Starts the hall and the scene and waits until the login form can be used.</summary>
    /// <param name="withoutScreenOf">A room whose screen is left out of the build.</param>
    public static PlayerRig Start(string? withoutScreenOf = null, Action<HallOptions>? configure = null)
    {
        var rig = new PlayerRig(withoutScreenOf, configure);
        try
        {
            rig.Host.Until("the login form is enabled", () => rig.Parts.LoginForm!.LoginButton.Interactable, Deadline);
            return rig;
        }
        catch
        {
            rig.Dispose();
            throw;
        }
    }

    public WheelScene.Parts Parts
    {
        get { using (Host.Runtime.Enter()) return WheelScene.Built!; }
    }

    public UIManager UI => Parts.UI;
    public GameController Controller => Parts.Controller;
    public string User => Hall.Options.DemoUserName;
    public OpenRoom Room(string name) => _rooms[name];
    public long Commands(string command) => Hall.Counters.Commands(User, command);

    /// <summary>The game screens under "Canvas" (objects carrying a game's controller) that are not destroyed.</summary>
    public List<SceneObject> GameScreens()
    {
        var canvas = Host.Find(UIManager.CanvasName);
        return canvas.Children.Where(c => !c.IsDestroyed && c.GetComponent<GameCentre>() != null).ToList();
    }

    public bool LoadersHidden =>
        !UI.gameLoader!.ActiveSelf && !UI.s2wLoader!.ActiveSelf && !UI.endLoader!.ActiveSelf;

    public bool Until(Func<bool> condition) => Host.TryUntil(condition, Deadline);

    /// <summary>
    /// Runs frames back to back (no waiting between them) until <paramref name="condition"/> holds: for what the
    /// game clock counts, such as the link's reconnect delay, with the network still pumped on every fixed step.
    /// </summary>
    public bool FastUntil(Func<bool> condition) => Host.TryUntil(condition, Deadline, () => Host.Frame());

    /// <summary>
    /// Waits for the link to come back after a loss or a drop: the reconnect delay (counted on the game clock) is
    /// run through quickly, the attempt itself in real time (a fast clock would make it look slow), until the
    /// retry panel is gone and the login form can be used.
    /// </summary>
    public bool AwaitNewLink()
    {
        GameServerClient? old;
        using (Host.Runtime.Enter()) old = BrixoConnect.Client;
        bool attempt = FastUntil(() => !ReferenceEquals(BrixoConnect.Client, old));
        return attempt && Until(() => !UI.retryConPanel!.ActiveSelf && LoginFormUsable());
    }

    /// <summary>
    /// Holds the game clock while the link receives: each time events are queued, one frame (one fixed step)
    /// lets them in; ends when <paramref name="condition"/> holds.
    /// </summary>
    public bool Deliver(Func<bool> condition) => Host.TryUntil(condition, Deadline, () =>
    {
        int queued;
        using (Host.Runtime.Enter()) queued = BrixoConnect.Client?.QueuedEventCount ?? 0;
        if (queued > 0) Host.Frame();
        else Thread.Sleep(2);
    });

    /// <summary>Types the demo account into the login form, presses LOGIN and waits for the lobby (welcome banner closed).</summary>
    public void EnterLobby()
    {
        var form = Parts.LoginForm!;
        Assert.True(form.LoginButton.Interactable, "the login form is not usable" + Logs());
        Host.Type(Form + "/UsernameField", User);
        Host.Type(Form + "/PasswordField", Hall.Options.DemoPassword);
        Host.Click(Form + "/LoginButton");
        Host.Until("the lobby opens", () => UI.lobby!.ActiveInHierarchy && TilesPopped(), Deadline);
        var banner = Parts.Lobby!.Banner.Owner;
        if (banner.ActiveInHierarchy) Host.Click("Canvas/FrontPanel/Lobby/Banner/Card/CloseButton");
    }

    public bool TilesPopped()
    {
        var page = Host.Find(Page0);
        for (int i = 0; i < page.ChildCount; i++)
            if (page.GetChild(i).Transform.LocalScale.X < 0.999f) return false;
        return true;
    }

    /// <summary>Taps the room's tile (the Lumora tile) or its PLAY button in the lobby.</summary>
    public void TapRoom(string room)
    {
        var tile = Page0 + "/Tile" + LobbyScreen.Game(room).Index;
        Host.Click(room == "LM1" ? tile : tile + "/PlayButton");
    }

    /// <summary>Taps the room in the lobby and returns as soon as the hall has moved the player and the screen's load began.</summary>
    public void BeginJoin(string room)
    {
        TapRoom(room);
        Host.Until("the load of " + room + " begins", () => UI.IsLoadingGame, Deadline);
    }

    /// <summary>Holds Escape and confirms the exit pop-up, as a player leaving does.</summary>
    public void ExitWithEscape()
    {
        Host.Hold(Key.Escape, Host.FrameSeconds);
        Assert.True(UI.exitPopup!.ActiveSelf, "Escape did not open the exit pop-up");
        Host.Click("Canvas/ExitPopup/Box/Yes");
    }

    /// <summary>Nothing in front of the login button would take a click at its centre, and it is interactable.</summary>
    public bool LoginFormUsable()
    {
        var button = Parts.LoginForm!.LoginButton;
        if (!button.Interactable || !UI.login!.ActiveInHierarchy) return false;
        SceneObject? hit;
        using (Host.Runtime.Enter()) hit = Host.ObjectAt(button.Transform.WorldCenter);
        for (var o = hit; o != null; o = o.Parent)
            if (o == button.Owner) return true;
        return false;
    }

    public string AlertText => UI.alertDialog!.GetComponent<AlertDialog>()!.text!.Value;

    public string Logs()
    {
        lock (_hallLog) return "\nhall:\n" + string.Join("\n", _hallLog.TakeLast(30)) + "\nclient:\n" + string.Join("\n", Host.Log.Lines.TakeLast(40));
    }

    public void Dispose()
    {
        try
        {
            using (Host.Runtime.Enter()) BrixoConnect.Instance?.CloseConnection();
        }
        catch (Exception) { }
        Host.Dispose();
        Relay.Dispose();
        Hall.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A room's real game, and a way for a test to send its players what this hall never sends by itself ("stop").</summary>
public sealed class OpenRoom(IRoomGame inner) : IRoomGame
{
    private IGameRoomHost? _host;

    public void Start(IGameRoomHost host)
    {
        _host = host;
        inner.Start(host);
    }

    public void OnPlayerJoined(RoomPlayer player) => inner.OnPlayerJoined(player);
    public void OnPlayerLeft(RoomPlayer player) => inner.OnPlayerLeft(player);
    public void OnCommand(RoomPlayer player, string command, KvObject parameters) => inner.OnCommand(player, command, parameters);
    public void Stop() => inner.Stop();

    /// <summary>Sends a reply to every player in the room; false when nobody is there.</summary>
    public bool Send(string command, KvObject data)
    {
        bool sent = false;
        foreach (var p in _host?.Players ?? Array.Empty<RoomPlayer>()) sent |= _host!.Send(p, command, data);
        return sent;
    }
}
