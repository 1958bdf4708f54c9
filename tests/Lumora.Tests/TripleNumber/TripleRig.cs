using Corvex;
using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.TripleNumber;

/// <summary>
/// The main scene with the real "game90" screen in a headless host, linked to a local hall on an ephemeral
/// loopback port whose "LM1" room runs the real round engine on a manual clock. The rig logs in and opens the
/// game of a joined room as the login controller does in the app; the hall's clock moves only when a test says.
/// </summary>
public sealed class TripleRig : IDisposable
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    private readonly string _dataDir;

    public HeadlessHost Host { get; }
    public HallServer Hall { get; }
    public ManualClock Clock { get; } = new();
    public TripleNumberHallGame HallGame { get; }
    public RecordingRoomGame Recorder { get; }
    public TripleNumberOptions Options { get; }

    private int _lobbyJoins;
    private readonly List<string> _joined = new();

    private TripleRig(TripleNumberOptions options, int balance, int[] draws)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "lumora-triple-" + Guid.NewGuid().ToString("N"));
        Options = options;
        HallGame = new TripleNumberHallGame(options, Clock, new ScriptedDraws(draws));
        Recorder = new RecordingRoomGame(HallGame);
        Hall = new HallServer(new HallOptions { Port = 0, DataDirectory = _dataDir, DemoBalance = balance });
        Hall.PlugGame("LM1", Recorder);
        Hall.StartAsync().GetAwaiter().GetResult();
        Host = new HeadlessHost(new HeadlessOptions { Fps = 50 });
    }

    /// <summary>Starts the hall and the main scene, logs in and joins "LM1"; returns once "init" has reached the game.</summary>
    /// <param name="hallLead">Seconds the hall's round has run before the player joins.</param>
    public static TripleRig Join(TripleNumberOptions? options = null, int balance = 2000, double hallLead = 0, params int[] draws)
    {
        var rig = new TripleRig(options ?? ShortRound(), balance, draws.Length > 0 ? draws : [345]);
        try
        {
            if (hallLead > 0) rig.HallAdvance(hallLead);
            rig.OpenGame();
            return rig;
        }
        catch
        {
            rig.Dispose();
            throw;
        }
    }

    /// <summary>A 30 s round, betting closed 3 s before the draw, 20 s to the next round, no power spin.</summary>
    public static TripleNumberOptions ShortRound(int limit = 500) => new()
    {
        RoundSeconds = 30, StopBettingSecondsLeft = 3, ResultSeconds = 20, PowerSpinChance = 0,
        SingleBetLimit = limit, DoubleBetLimit = limit, TripleBetLimit = limit,
    };

    private void OpenGame()
    {
        using (Host.Runtime.Enter())
        {
            ServerLinkSettings.Current = new ServerLinkSettings { Host = "127.0.0.1", Port = Hall.Port };
            WheelScene.Register(Host.Runtime);
            TripleNumberScreen.Register(Host.Runtime);
        }
        Host.LoadScene(WheelScene.Name);
        Host.Frame();
        bool? connected = null;
        using (Host.Runtime.Enter())
        {
            Link.onConnection += ok => connected = ok;
            Link.onUDPInitSuccess += () => _lobbyJoins++;
            Link.onRoomJoined += room =>
            {
                _joined.Add(room);
                if (room == "LM1") UI.SwitchGame(UIManager.GameType.LUMORA, room);
            };
            Link.InitBrixo();
            Link.Connect();
        }
        Assert.True(Until(() => connected == true), "no connection");
        using (Host.Runtime.Enter()) Link.SendLoginRequest(Hall.Options.DemoUserName, Hall.Options.DemoPassword);
        Assert.True(Until(() => _lobbyJoins > 0), "the lobby was not joined");
        using (Host.Runtime.Enter()) Link.JoinRoom("LM1");
        Assert.True(Until(() => UI.GameActive && Game is { gameState: GameState.COUNTDOWN or GameState.STOP_BETTING }), "no init reached the game");
    }

    public BrixoConnect Link => BrixoConnect.Instance ?? throw new InvalidOperationException("No BrixoConnect");
    public UIManager UI => WheelScene.Built!.UI;
    public GameController Controller => WheelScene.Built!.Controller;
    public Game? Game => UI.game?.GetComponent<Game>();
    public Game G => Game ?? throw new InvalidOperationException("No game screen");
    public string Player => Hall.Options.DemoUserName;
    public TripleNumberRoom Room => HallGame.Room!;

    public bool Until(Func<bool> condition) => Host.RunUntilReal(condition, Deadline);

    /// <summary>Moves the hall's clock and lets the room act on it.</summary>
    public void HallAdvance(double seconds)
    {
        Clock.Advance(seconds);
        Room.Tick();
    }

    /// <summary>Runs the client's virtual clock; the network is pumped on the way.</summary>
    public void ClientAdvance(double seconds) => Host.AdvanceSeconds(seconds);

    /// <summary>The game screen's object at a path below it ("BetArea/DoubleTray/Container/45").</summary>
    public SceneObject At(string path) => G.Owner.Find(path) ?? throw new InvalidOperationException("no " + path + " on the game screen");

    /// <summary>The names of the clips the sound backend has started, in order.</summary>
    public List<string> Sounds => Host.Audio.Started.Select(s => s.Clip).ToList();

    public void Click(string path, PointerButton button = PointerButton.Left)
    {
        var o = At(path);
        Host.Click(o.Path, button);
    }

    /// <summary>Opens a bet tray (0 single, 1 double, 2 triple) and waits until it has slid out.</summary>
    public void OpenTray(int tray)
    {
        var control = G.buttonControl.GetComponent<ButtonControl>()!;
        if (control.isTrayOpen && !At("BetArea/TrayButtons/BetButton" + tray).ActiveInHierarchy)
        {
            Click("BetArea/TrayButtons/BetButton" + control.lastButtonID);
            ClientAdvance(0.7);
        }
        Click("BetArea/TrayButtons/BetButton" + tray);
        ClientAdvance(1.7);
    }

    public string Text(string path) => At(path).GetComponent<Lumora.Engine.UI.Text>()!.Value;

    public string AlertText => UI.alertDialog!.GetComponent<AlertDialog>()?.text?.Value ?? "";

    /// <summary>Presses the alert dialog's OK, as the player does before playing on.</summary>
    public void DismissAlert()
    {
        var alert = UI.alertDialog!;
        Assert.True(alert.ActiveSelf, "no alert is shown");
        Host.Click(alert.GetComponent<AlertDialog>()!.OkButton!.Path);
        Assert.False(alert.ActiveSelf);
    }

    public int WalletBalance => Hall.Accounts.GetBalance(Player);

    public void Dispose()
    {
        try
        {
            using (Host.Runtime.Enter()) BrixoConnect.Instance?.CloseConnection();
        }
        catch (Exception) { }
        Host.Dispose();
        Hall.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Passes everything to the room's real game and keeps each command the hall handed it, in order.</summary>
public sealed class RecordingRoomGame(IRoomGame inner) : IRoomGame
{
    private readonly List<(string Command, KvObject Data)> _commands = new();

    public IReadOnlyList<(string Command, KvObject Data)> Commands { get { lock (_commands) return _commands.ToList(); } }

    public List<KvObject> Bets => Commands.Where(c => c.Command == "bet").Select(c => c.Data).ToList();

    public void Start(IGameRoomHost host) => inner.Start(host);
    public void OnPlayerJoined(RoomPlayer player) => inner.OnPlayerJoined(player);
    public void OnPlayerLeft(RoomPlayer player) => inner.OnPlayerLeft(player);

    public void OnCommand(RoomPlayer player, string command, KvObject parameters)
    {
        lock (_commands) _commands.Add((command, parameters));
        inner.OnCommand(player, command, parameters);
    }

    public void Stop() => inner.Stop();
}
