using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Corvex;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;

namespace Lumora.Desktop.Bench;

/// <summary>
/// The flagship game's board for timing and memory runs: the local hall in this process, the main scene and
/// the real "game90" screen joined to room "LM1" the way the client does it (connect, log in, join), chips on
/// <see cref="ChipSeatCount"/> seats during the round's countdown, and the triple tray open. The scene is
/// ready when <see cref="Load"/> returns, so a screenshot or a timed frame shows the whole board from frame one.
/// </summary>
public static class GameBoardScene
{
    public const string SceneName = "game-board";

    /// <summary>Seats that carry a chip: every single, every pair and the first 190 triples.</summary>
    public const int ChipSeatCount = 300;

    /// <summary>The tray shown open: the triples, the tray with the most on it (tabs, headers, a hundred seats).</summary>
    public const int OpenTrayIndex = 2;

    /// <summary>A round long enough that a viewing, timing or memory run stays in the countdown throughout.</summary>
    public const double DefaultRoundSeconds = 3600;

    /// <summary>Wall-clock time the hall, the login and the join may take before the board is given up.</summary>
    public static readonly TimeSpan ReadyDeadline = TimeSpan.FromSeconds(30);

    /// <summary>For <c>--test-scene game-board</c>: opens the board; the hall lives until the runtime ends.</summary>
    public static void Load(EngineRuntime runtime)
    {
        var board = GameBoard.Open(runtime);
        Console.WriteLine("game-board: " + board.Describe());
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "game-board: managed heap {0:F1} MB, resident {1:F1} MB once loaded",
            GC.GetTotalMemory(forceFullCollection: false) / 1048576.0, Environment.WorkingSet / 1048576.0));
    }

    /// <summary>The seat keys that get a chip, in booking order.</summary>
    public static IReadOnlyList<string> ChipSeats()
    {
        var seats = new List<string>(ChipSeatCount);
        for (int i = 0; i < 10; i++) seats.Add(i.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < 100; i++) seats.Add(i.ToString("D2", CultureInfo.InvariantCulture));
        for (int i = 0; seats.Count < ChipSeatCount; i++) seats.Add(i.ToString("D3", CultureInfo.InvariantCulture));
        return seats;
    }
}

/// <summary>The board could not be brought up (the hall did not start, the link failed, the round never opened).</summary>
public sealed class GameBoardException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// One open game board: its hall, its data folder and the game screen. Disposing it (or ending the runtime it
/// was opened in) closes the link, stops the hall and deletes the folder.
/// </summary>
public sealed class GameBoard : IDisposable
{
    private const int HallLogLines = 20;

    private readonly EngineRuntime _runtime;
    private readonly HallHost _hall;
    private readonly string _dataDir;
    private bool _disposed;

    private GameBoard(EngineRuntime runtime, HallHost hall, string dataDir)
    {
        _runtime = runtime;
        _hall = hall;
        _dataDir = dataDir;
    }

    /// <summary>The game screen's component.</summary>
    public Corvex.Game Game { get; private set; } = null!;

    /// <summary>The game screen's root object ("game90" under "Canvas").</summary>
    public SceneObject Screen => Game.Owner;

    /// <summary>The in-process hall.</summary>
    public HallHost Hall => _hall;

    /// <summary>
    /// Starts a hall on free loopback ports, loads the main scene into <paramref name="runtime"/>, connects,
    /// logs in, joins "LM1", books the chips and opens the tray, running frames of real elapsed time meanwhile.
    /// </summary>
    /// <param name="roundSeconds">Length of the hall's round; the board is built in its countdown.</param>
    /// <exception cref="GameBoardException">Any step failed or did not finish within <see cref="GameBoardScene.ReadyDeadline"/>.</exception>
    public static GameBoard Open(EngineRuntime runtime, double roundSeconds = GameBoardScene.DefaultRoundSeconds)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "lumora-board-" + Guid.NewGuid().ToString("N"));
        // The account exists for this run only; a fresh secret means no password is built in anywhere.
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var hallLog = new Queue<string>();
        var options = new HallOptions
        {
            Port = 0,
            DataDirectory = dataDir,
            DemoPassword = password,
            Log = line => { lock (hallLog) { hallLog.Enqueue(line); while (hallLog.Count > HallLogLines) hallLog.Dequeue(); } },
        };
        HallHost hall;
        try
        {
            hall = HallHost.StartAsync(new HallHostOptions
            {
                Game = options,
                DefaultVersion = ClientSetup.AppVersion,
                TripleNumber = new TripleNumberOptions { RoundSeconds = roundSeconds, PowerSpinChance = 0 },
            }).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException
                                      or System.Net.Sockets.SocketException or CryptographicException)
        {
            TryDelete(dataDir);
            throw new GameBoardException("the local hall cannot start: " + e.Message, e);
        }

        var board = new GameBoard(runtime, hall, dataDir);
        try
        {
            board.Build(options.DemoUserName, password);
        }
        catch (GameBoardException e)
        {
            board.Dispose();
            string[] lines;
            lock (hallLog) lines = hallLog.ToArray();
            throw new GameBoardException(e.Message + (lines.Length == 0 ? "" : " (hall: " + string.Join(" | ", lines) + ")"), e.InnerException);
        }
        catch
        {
            board.Dispose();
            throw;
        }
        return board;
    }

    private void Build(string user, string password)
    {
        using (_runtime.Enter())
        {
            ServerLinkSettings.Current = new ServerLinkSettings { Host = "127.0.0.1", Port = _hall.Game.Port };
            WheelScene.Register(_runtime);
            TripleNumberScreen.Register(_runtime);
            _runtime.Scenes.LoadScene(WheelScene.Name);
            var keeper = new SceneObject(_runtime, "GameBoardLifetime");
            keeper.KeepAcrossSceneLoads();
            keeper.AddComponent<Lifetime>().Board = this;
        }
        _runtime.Frame(1 / 60.0);

        bool? connected = null;
        string? loginError = null, joinError = null;
        bool lobby = false;
        var parts = WheelScene.Built ?? throw new GameBoardException("the main scene was not built");
        using (_runtime.Enter())
        {
            var link = BrixoConnect.Instance ?? throw new GameBoardException("the main scene has no server link");
            link.onConnection += ok => connected = ok;
            link.onLoginError += (code, message) => loginError = code + " " + message;
            link.onUDPInitSuccess += () => lobby = true;
            link.onUDPInitFailure += reason => joinError = reason;
            link.onRoomJoined += room =>
            {
                if (room == "LM1") parts.UI.SwitchGame(UIManager.GameType.LUMORA, room);
            };
            link.InitBrixo();
            link.Connect();
        }
        RunUntil("the link to connect", () => connected == true, () => connected == false ? "the connection was refused" : null);
        using (_runtime.Enter()) BrixoConnect.Instance!.SendLoginRequest(user, password);
        RunUntil("the lobby to be joined", () => lobby, () => loginError is null ? joinError : "login refused: " + loginError);
        using (_runtime.Enter()) BrixoConnect.Instance!.JoinRoom("LM1");
        RunUntil("the round's countdown on the game screen",
            () => parts.UI.GameActive && parts.UI.game?.GetComponent<Corvex.Game>() is { gameState: GameState.COUNTDOWN },
            () => parts.UI.game?.GetComponent<Corvex.Game>() is { gameState: GameState.STOP_BETTING } ? "betting closed before the chips were placed" : null);
        Game = parts.UI.game!.GetComponent<Corvex.Game>()!;

        using (_runtime.Enter())
        {
            string? refused = null;
            foreach (var seat in GameBoardScene.ChipSeats())
                Game.SendBetRequest(seat, e => refused ??= seat + ": " + e.Message);
            if (refused is not null) throw new GameBoardException("a chip was refused on seat " + refused);
            if (Game.bets.Seats.Count != GameBoardScene.ChipSeatCount)
                throw new GameBoardException($"{Game.bets.Seats.Count} seats hold chips, not {GameBoardScene.ChipSeatCount}");
            Game.buttonControl.GetComponent<ButtonControl>()!.ButtonContainersOpen(GameBoardScene.OpenTrayIndex);
        }
        // The tray slides out over half a second; a little more lets its tween finish.
        for (int i = 0; i < 60; i++) _runtime.Frame(1 / 60.0);
        if (Game.gameState != GameState.COUNTDOWN) throw new GameBoardException("the countdown ended while the board was being set up");
    }

    /// <summary>Runs frames of the real time passed until <paramref name="done"/>; <paramref name="failed"/> names a failure that ends the wait.</summary>
    private void RunUntil(string what, Func<bool> done, Func<string?> failed)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (true)
        {
            using (_runtime.Enter())
            {
                if (done()) return;
                if (failed() is { } reason) throw new GameBoardException($"waiting for {what}: {reason}");
            }
            if (clock.Elapsed > GameBoardScene.ReadyDeadline)
                throw new GameBoardException($"waiting for {what}: nothing after {GameBoardScene.ReadyDeadline.TotalSeconds:F0} s");
            Thread.Sleep(5);
            var now = clock.Elapsed;
            _runtime.Frame(Math.Min(0.1, (now - last).TotalSeconds));
            last = now;
        }
    }

    /// <summary>One line of what the board holds: objects, active objects, components, draw commands by kind.</summary>
    public string Describe()
    {
        var c = Census.Of(_runtime);
        return string.Format(CultureInfo.InvariantCulture,
            "{0} seats with chips, state {1}; {2} objects ({3} active), {4} components; draw list {5} commands ({6} quads, {7} texts, {8} clips), {9} of them outside the canvas; {10} sprites drawn, {11:F1} MB of pixels",
            Game.bets.Seats.Count, Game.gameState, c.Objects, c.ActiveObjects, c.Components, c.Commands, c.Quads, c.Texts, c.Clips, c.OutsideCanvas,
            c.Sprites, c.SpriteBytes / 1048576.0);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            using (_runtime.Enter()) BrixoConnect.Instance?.CloseConnection();
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or IOException) { }
        try { _hall.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or IOException)
        {
            Console.Error.WriteLine("game-board: the local hall did not stop cleanly: " + e.Message);
        }
        TryDelete(_dataDir);
    }

    private static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"game-board: could not delete '{dir}': {e.Message}");
        }
    }

    /// <summary>Ends the board with the runtime: the desktop host disposes its content when the window closes.</summary>
    private sealed class Lifetime : Component
    {
        public GameBoard? Board;

        protected override void OnDestroy() => Board?.Dispose();
    }
}

/// <summary>Counts of what a runtime holds and draws, for explaining a frame's cost.</summary>
public readonly record struct Census(int Objects, int ActiveObjects, int Components, int Commands, int Quads, int Texts, int Clips, int OutsideCanvas,
    int Sprites, long SpriteBytes)
{
    public static Census Of(EngineRuntime runtime)
    {
        int objects = 0, active = 0, components = 0;
        var stack = new Stack<SceneObject>();
        foreach (var r in runtime.RootObjects) stack.Push(r);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            objects++;
            if (o.ActiveInHierarchy) active++;
            components += o.Components.Count;
            foreach (var child in o.Children) stack.Push(child);
        }
        var list = new DrawList();
        runtime.BuildDrawList(list);
        int quads = 0, texts = 0, clips = 0, outside = 0;
        var sprites = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        long spriteBytes = 0;
        foreach (ref readonly var c in list.AsSpan())
        {
            switch (c.Kind)
            {
                case DrawKind.Quad: quads++; break;
                case DrawKind.Text: texts++; break;
                default: clips++; break;
            }
            if (c.Sprite is { } sprite && sprites.Add(sprite)) spriteBytes += 4L * sprite.Width * sprite.Height;
            if (c.Kind is DrawKind.Quad or DrawKind.Text && (c.X >= Rendering.CanvasTransform.ReferenceWidth || c.Y >= Rendering.CanvasTransform.ReferenceHeight || c.X + Math.Max(c.Width, 1) <= 0 || c.Y + Math.Max(c.Height, 1) <= 0))
                outside++;
        }
        return new Census(objects, active, components, list.Count, quads, texts, clips, outside, sprites.Count, spriteBytes);
    }
}
