using Corvex;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.Games;

/// <summary>
/// The main scene with one game's real screen in a headless host, linked to a local hall on an ephemeral loopback
/// port whose game room runs the real round engine on a manual clock. The rig logs in and opens the game of the
/// joined room as the login controller does in the app; the hall's clock moves only when a test says.
/// </summary>
/// <typeparam name="TGame">The game's screen component (its <see cref="GameCentre"/>).</typeparam>
/// <example>
/// <code>
/// using var rig = HallGameRig&lt;GameSpin&gt;.Join("STW1", UIManager.GameType.GameS2W, SpinToWinScreen.Register,
///     clock => new SpinToWinHallGame(options, clock, new ScriptedDraws(7)), g => g.gameState == GameState.COUNTDOWN);
/// </code>
/// </example>
public class HallGameRig<TGame> : IDisposable where TGame : Component
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    private readonly string _dataDir;
    private readonly string _room;
    private readonly UIManager.GameType _type;
    private int _lobbyJoins;

    public HeadlessHost Host { get; }
    public HallServer Hall { get; }
    public ManualClock Clock { get; }
    public RoundHallGame HallGame { get; }
    public RecordingRoomGame Recorder { get; }

    /// <param name="room">The game room to join ("STW1").</param>
    /// <param name="type">The game type the login controller maps the room to.</param>
    /// <param name="hallGame">The room's hall game, made on <paramref name="clock"/>.</param>
    /// <param name="clock">The clock <paramref name="hallGame"/> runs on.</param>
    /// <param name="balance">The demo account's balance at the start.</param>
    protected HallGameRig(string room, UIManager.GameType type, RoundHallGame hallGame, ManualClock clock, int balance)
    {
        _room = room;
        _type = type;
        _dataDir = Path.Combine(Path.GetTempPath(), "lumora-" + room.ToLowerInvariant() + "-" + Guid.NewGuid().ToString("N"));
        Clock = clock;
        HallGame = hallGame;
        Recorder = new RecordingRoomGame(hallGame);
        Hall = new HallServer(new HallOptions { Port = 0, DataDirectory = _dataDir, DemoBalance = balance });
        Hall.PlugGame(room, Recorder);
        Hall.StartAsync().GetAwaiter().GetResult();
        Host = new HeadlessHost(new HeadlessOptions { Fps = 50 });
    }

    /// <summary>
    /// Starts the hall and the main scene, logs in, joins <paramref name="room"/> and returns once the game is
    /// active and <paramref name="ready"/> holds (typically: its "init" has arrived).
    /// </summary>
    /// <param name="makeGame">Makes the room's hall game on the rig's clock.</param>
    /// <param name="hallLead">Seconds the hall's round has run before the player joins.</param>
    /// <param name="viaLogin">Runs the app's own login flow (the login form, the lobby, leaving a room and the
    /// hall's balance updates as the app handles them) instead of the rig's short way in.</param>
    public static HallGameRig<TGame> Join(string room, UIManager.GameType type, Action<EngineRuntime> registerScreen,
        Func<ManualClock, RoundHallGame> makeGame, Func<TGame, bool> ready, int balance = 2000, double hallLead = 0,
        bool viaLogin = false)
    {
        var clock = new ManualClock();
        var rig = new HallGameRig<TGame>(room, type, makeGame(clock), clock, balance);
        rig.Open(registerScreen, ready, hallLead, viaLogin);
        return rig;
    }

    /// <summary>Logs in and opens the game; disposes the rig when that fails.</summary>
    protected void Open(Action<EngineRuntime> registerScreen, Func<TGame, bool> ready, double hallLead, bool viaLogin = false)
    {
        try
        {
            if (hallLead > 0) HallAdvance(hallLead);
            if (viaLogin) OpenThroughLogin(registerScreen, ready);
            else OpenGame(registerScreen, ready);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private void OpenGame(Action<EngineRuntime> registerScreen, Func<TGame, bool> ready)
    {
        using (Host.Runtime.Enter())
        {
            ServerLinkSettings.Current = new ServerLinkSettings { Host = "127.0.0.1", Port = Hall.Port };
            WheelScene.Register(Host.Runtime);
            registerScreen(Host.Runtime);
        }
        Host.LoadScene(WheelScene.Name);
        Host.Frame();
        bool? connected = null;
        using (Host.Runtime.Enter())
        {
            Link.onConnection += ok => connected = ok;
            Link.onUDPInitSuccess += () => _lobbyJoins++;
            Link.onRoomJoined += r =>
            {
                if (r == _room) UI.SwitchGame(_type, r);
            };
            Link.InitBrixo();
            Link.Connect();
        }
        Host.Until("the link connects", () => connected == true, Deadline);
        using (Host.Runtime.Enter()) Link.SendLoginRequest(Hall.Options.DemoUserName, Hall.Options.DemoPassword);
        Host.Until("the lobby is joined", () => _lobbyJoins > 0, Deadline);
        using (Host.Runtime.Enter()) Link.JoinRoom(_room);
        Host.Until("the game is open and its \"init\" has come", () => UI.GameActive && Game is { } g && ready(g), Deadline);
    }

    private void OpenThroughLogin(Action<EngineRuntime> registerScreen, Func<TGame, bool> ready)
    {
        using (Host.Runtime.Enter())
        {
            ServerLinkSettings.Current = new ServerLinkSettings { Host = "127.0.0.1", Port = Hall.Port };
            WheelScene.Register(Host.Runtime, new MainSceneSetup());
            registerScreen(Host.Runtime);
        }
        Host.LoadScene(WheelScene.Name);
        Host.Frame();
        var form = WheelScene.Built!.LoginForm!;
        Host.Until("the login form is enabled", () => form.LoginButton.Interactable, Deadline);
        using (Host.Runtime.Enter())
        {
            Link.onUDPInitSuccess += () => _lobbyJoins++;
            form.UserName.Value = Hall.Options.DemoUserName;
            form.Password.Value = Hall.Options.DemoPassword;
            WheelScene.Built!.LoginFlow!.OnLoginButtonClick();
        }
        Host.Until("the lobby is joined", () => _lobbyJoins > 0, Deadline);
        using (Host.Runtime.Enter()) Link.JoinRoom(_room);
        Host.Until("the game is open and its \"init\" has come", () => UI.GameActive && Game is { } g && ready(g), Deadline);
    }

    public BrixoConnect Link => BrixoConnect.Instance ?? throw new InvalidOperationException("No BrixoConnect");
    public UIManager UI => WheelScene.Built!.UI;
    public GameController Controller => WheelScene.Built!.Controller;

    /// <summary>The game's screen component, or null before the screen exists.</summary>
    public TGame? Game => UI.game?.GetComponent<TGame>();

    public TGame G => Game ?? throw new InvalidOperationException("No game screen");
    public string Player => Hall.Options.DemoUserName;
    public RoundRoom Room => HallGame.Room!;

    /// <summary>Real-time frames until <paramref name="condition"/> holds, at most <see cref="Deadline"/>; whether it held.</summary>
    public bool Until(Func<bool> condition) => Host.TryUntil(condition, Deadline);

    /// <summary>Moves the hall's clock and lets the room act on it.</summary>
    public void HallAdvance(double seconds)
    {
        Clock.Advance(seconds);
        Room.Tick();
        // Its "bet" and "lucky" replies go out when the ledger has written the money they move; the client's
        // clock stays where it is meanwhile.
        Host.Until("the hall's ledger answers", () => !Room.AwaitsLedger, Deadline, HeadlessHost.NoFrames);
    }

    /// <summary>Runs the client's virtual clock; the network is pumped on the way.</summary>
    public void ClientAdvance(double seconds) => Host.AdvanceSeconds(seconds);

    /// <summary>The game screen's object at a path below it.</summary>
    public SceneObject At(string path) => G.Owner.Find(path) ?? throw new InvalidOperationException("no " + path + " on the game screen");

    /// <summary>The names of the clips the sound backend has started, in order.</summary>
    public List<string> Sounds => Host.Audio.Started.Select(s => s.Clip).ToList();

    /// <summary>Whether the shell's wheel-spin loop (the wheels' spin sound and the race's gallop) is sounding.</summary>
    public bool SpinSoundPlaying => WheelScene.Built!.Audio.wheelSpinSound?.IsPlaying ?? false;

    public void Click(string path, PointerButton button = PointerButton.Left) => Host.Click(At(path).Path, button);

    public string Text(string path) => At(path).GetComponent<Lumora.Engine.UI.Text>()!.Value;

    public string AlertText => UI.alertDialog!.GetComponent<AlertDialog>()?.text?.Value ?? "";

    /// <summary>Presses the alert dialog's OK (the one its style shows), as the player does before playing on.</summary>
    public void DismissAlert()
    {
        var alert = UI.alertDialog!;
        Assert.True(alert.ActiveSelf, "no alert is shown");
        var dialog = alert.GetComponent<AlertDialog>()!;
        var ok = dialog.OkButton is { ActiveSelf: true } ? dialog.OkButton : dialog.Oks2w!;
        Host.Click(ok.Path);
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
        GC.SuppressFinalize(this);
    }
}

/// <summary>Passes everything to the room's real game and keeps each command the hall handed it, in order, and
/// counts the replies the game sent.</summary>
public sealed class RecordingRoomGame(IRoomGame inner) : IRoomGame
{
    private readonly List<(string Command, KvObject Data)> _commands = new();
    private int _replies;

    public IReadOnlyList<(string Command, KvObject Data)> Commands { get { lock (_commands) return _commands.ToList(); } }

    public List<KvObject> Bets => Commands.Where(c => c.Command == "bet").Select(c => c.Data).ToList();

    /// <summary>Extension replies the room's game has queued for its players so far.</summary>
    public int RepliesSent => Volatile.Read(ref _replies);

    /// <summary>The hall's side of the room, once the hall has started.</summary>
    public IGameRoomHost? RoomHost { get; private set; }

    public void Start(IGameRoomHost host)
    {
        RoomHost = new CountingHost(host, this);
        inner.Start(RoomHost);
    }

    private sealed class CountingHost(IGameRoomHost host, RecordingRoomGame recorder) : IGameRoomHost
    {
        public string RoomName => host.RoomName;
        public IHallWallet Wallet => host.Wallet;
        public string DataDirectory => host.DataDirectory;
        public IReadOnlyList<RoomPlayer> Players => host.Players;
        public void PublishBalance(RoomPlayer player) => host.PublishBalance(player);
        public void Log(string line) => host.Log(line);

        public bool Send(RoomPlayer to, string command, KvObject data)
        {
            bool queued = host.Send(to, command, data);
            if (queued) Interlocked.Increment(ref recorder._replies);
            return queued;
        }
    }
    public void OnPlayerJoined(RoomPlayer player) => inner.OnPlayerJoined(player);
    public void OnPlayerLeft(RoomPlayer player) => inner.OnPlayerLeft(player);

    /// <summary>The command is kept once the game has handled it, so whoever sees it kept also sees its reply counted.</summary>
    public void OnCommand(RoomPlayer player, string command, KvObject parameters)
    {
        try
        {
            inner.OnCommand(player, command, parameters);
        }
        finally
        {
            lock (_commands) _commands.Add((command, parameters));
        }
    }

    public void Stop() => inner.Stop();
}
