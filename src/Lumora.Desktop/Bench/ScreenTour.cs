using System.Collections.Concurrent;
using System.Globalization;
using Corvex;
using Lumora.Desktop.Hosting;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;

namespace Lumora.Desktop.Bench;

/// <summary>What the measuring walk does: how long it stays on a screen, how often it passes the games, which room it plays rounds in.</summary>
public sealed record TourPlan
{
    /// <summary>Seconds on each measured screen unless a "next" line on standard input moves on sooner.</summary>
    public double DwellSeconds { get; init; } = 10;
    /// <summary>Walks through the five games; only the first dwells and measures each screen.</summary>
    public int Passes { get; init; } = 1;
    /// <summary>Seconds in each game on the later passes.</summary>
    public double PassSeconds { get; init; } = 5;
    /// <summary>A room to play rounds in after the walks, and how many rounds.</summary>
    public string? RoundsRoom { get; init; }
    public int Rounds { get; init; }
}

/// <summary>
/// The program's measuring mode: the real client against the embedded hall, walked by itself as a player would
/// (clicks go through the engine's hit testing at the controls' centres): the login screen, the lobby, each of
/// the five games entered from the lobby and left by its close button, the lobby after them; then further passes
/// through the games and rounds in one room, as asked. It prints, per screen, frames a second, the process's CPU
/// seconds a wall second, the main thread's CPU per frame and the resident memory, and the memory after each
/// game, pass and tenth of the rounds.
/// A bench driver can steer it through standard input: "next" leaves the screen being measured, "count" prints
/// the frame counters at once ("tour: count ..."); it prints "tour: at NAME" when a measured screen is up.
/// </summary>
public sealed class ScreenTour : IDesktopContent, IDisposable
{
    /// <summary>Each wait of the walk gives up after this long (a room join, a screen change).</summary>
    public static readonly TimeSpan StepDeadline = TimeSpan.FromSeconds(60);

    private static readonly string[] s_rooms = ["LM1", "STW1", "KX2", "AB1", "HR1"];

    private readonly EngineContent _inner;
    private readonly DesktopServices _desktop;
    private readonly TourPlan _plan;
    private readonly string _user, _password;
    private readonly TextWriter _out;
    private readonly ConcurrentQueue<string> _commands = new();
    private readonly IEnumerator<Func<bool>?> _walk;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private Func<bool>? _waitingFor;
    private TimeSpan _waitStarted;
    private string _waitName = "";
    private TimeSpan _waitDeadline = StepDeadline;
    private (float X, float Y)? _pointer;
    private bool _press;
    private bool _nextAsked;
    private int _resets, _inits;
    private bool _subscribed;
    private long _frames;
    private bool _done;
    private TimeSpan _bettingEnds;

    /// <summary>A game is measured in its round's betting (a still board but for its clock), with at least this much of it left.</summary>
    public static readonly TimeSpan MeasuredBetting = TimeSpan.FromSeconds(45);

    /// <summary>The longest wait for a round to start: its draw, the result sequence and a whole betting time.</summary>
    public static readonly TimeSpan RoundStartDeadline = TimeSpan.FromSeconds(180);

    private ScreenTour(EngineContent inner, DesktopServices desktop, TourPlan plan, string user, string password, TextWriter output)
    {
        _inner = inner;
        _desktop = desktop;
        _plan = plan;
        _user = user;
        _password = password;
        _out = output;
        _walk = Walk().GetEnumerator();
        var reader = new Thread(ReadCommands) { IsBackground = true, Name = "tour commands" };
        reader.Start();
    }

    /// <summary>Set when the walk could not go on; the program reports it and exits with an error.</summary>
    public string? Failure { get; private set; }

    public InputState Input => _inner.Input;

    /// <summary>The client as <see cref="EngineContent.Create"/> makes it, walked by a tour.</summary>
    public static ScreenTour Create(EngineServices services, DesktopServices desktop, Action<EngineRuntime> setup, TourPlan plan,
        string user, string password, TextWriter output) =>
        new(EngineContent.Create(services, desktop, setup), desktop, plan, user, password, output);

    /// <summary>
    /// The window's content for <c>--bench-tour</c>: the client of <paramref name="launch"/>, walked with the embedded
    /// hall's demo account; <paramref name="made"/> receives the tour so the program can report its outcome.
    /// </summary>
    public static Func<DesktopServices, IDesktopContent> LoadFor(DesktopSettings settings, ClientLaunch launch, EngineServices services,
        Action<EngineRuntime> setup, Action<ScreenTour> made)
    {
        var hall = launch.Hall?.Game.Options ?? throw new SettingsException("--bench-tour walks the embedded hall's client: name no server");
        var plan = new TourPlan
        {
            DwellSeconds = settings.BenchTourSeconds ?? 10,
            Passes = settings.BenchPasses,
            RoundsRoom = settings.BenchRounds?.Room,
            Rounds = settings.BenchRounds?.Rounds ?? 0,
        };
        if (plan.RoundsRoom is { } room && !s_rooms.Contains(room))
            throw new SettingsException($"--bench-rounds names room '{room}'; the rooms are {string.Join(", ", s_rooms)}");
        return desktop =>
        {
            var tour = Create(services, desktop, setup, plan, hall.DemoUserName, hall.DemoPassword, Console.Out);
            made(tour);
            return tour;
        };
    }

    private EngineRuntime Runtime => _inner.Runtime;

    public void Frame(double realDeltaSeconds)
    {
        _frames++;
        while (_commands.TryDequeue(out var line))
        {
            if (line == "next") _nextAsked = true;
            else if (line == "count") Print("count " + Counters());
        }
        // The walk's pointer, not the window's: the real pointer may rest anywhere on the screen.
        Input.Pointer = _pointer;
        Input.SetButton(PointerButton.Left, _press);
        Step();
        _inner.Frame(realDeltaSeconds);
    }

    public void BuildDrawList(DrawList list) => _inner.BuildDrawList(list);

    public void Dispose() => _inner.Dispose();

    private void Step()
    {
        if (Failure is not null || _done) return;
        using var _ = Runtime.Enter();
        Subscribe();
        try
        {
            while (true)
            {
                if (_waitingFor is not null)
                {
                    if (!_waitingFor())
                    {
                        if (_clock.Elapsed - _waitStarted > _waitDeadline) Fail($"waiting for {_waitName}: nothing after {_waitDeadline.TotalSeconds:F0} s");
                        return;
                    }
                    _waitingFor = null;
                }
                if (!_walk.MoveNext())
                {
                    Print("done");
                    _desktop.Quit();
                    _done = true;
                    return;
                }
                if (_walk.Current is null) return; // one frame
                _waitingFor = _walk.Current;
                _waitStarted = _clock.Elapsed;
            }
        }
        catch (TourException e) { Fail(e.Message); }
    }

    private void Fail(string reason)
    {
        Failure = reason;
        Print("failed: " + reason);
        _desktop.Quit();
    }

    private void Subscribe()
    {
        if (_subscribed || BrixoConnect.Instance is not { } link) return;
        _subscribed = true;
        link.onExtensionResponse += (cmd, data) =>
        {
            if (cmd == "reset") _resets++;
            else if (cmd == "init") _inits++;
            else return;
            // Where the round's betting ends, so a game is measured while it lasts.
            try { if (data.ContainsKey(Protocol.KeySec)) _bettingEnds = _clock.Elapsed + TimeSpan.FromSeconds(data.GetInt(Protocol.KeySec)); }
            catch (InvalidCastException) { }
        };
    }

    // ---- the walk ----

    private IEnumerable<Func<bool>?> Walk()
    {
        yield return Named("the login form, usable", () => Parts?.LoginForm is { } f && f.Root.ActiveInHierarchy && f.LoginButton.IsInteractable());
        foreach (var w in Settle()) yield return w;
        Print(string.Format(CultureInfo.InvariantCulture, "frame rate {0:F1} (display {1})", _desktop.Counters.FrameRate,
            _desktop.Counters.DisplayRate > 0 ? _desktop.Counters.DisplayRate.ToString(CultureInfo.InvariantCulture) + " Hz" : "rate not known"));
        foreach (var w in Measure("login")) yield return w;

        var form = Parts!.LoginForm!;
        form.UserName.Value = _user;
        form.Password.Value = _password;
        foreach (var w in Click(form.LoginButton.Owner)) yield return w;
        foreach (var w in ToLobby()) yield return w;
        foreach (var w in Measure("lobby")) yield return w;

        for (int pass = 1; pass <= Math.Max(1, _plan.Passes); pass++)
        {
            foreach (var room in s_rooms)
            {
                foreach (var w in Enter(room)) yield return w;
                if (pass == 1)
                {
                    foreach (var w in InBetting(MinTimeSpan(MeasuredBetting, TimeSpan.FromSeconds(_plan.DwellSeconds)))) yield return w;
                    foreach (var w in Measure(room)) yield return w;
                }
                else foreach (var w in Wait(_plan.PassSeconds)) yield return w;
                foreach (var w in Leave()) yield return w;
                if (pass == 1) Print($"memory after {room}: {Memory()}");
            }
            if (pass == 1) foreach (var w in Measure("lobby-after-games")) yield return w;
            Print($"memory after pass {pass}: {Memory()}");
        }

        if (_plan.RoundsRoom is { } roundsRoom && _plan.Rounds > 0)
            foreach (var w in PlayRounds(roundsRoom, _plan.Rounds)) yield return w;
    }

    private WheelScene.Parts? Parts => WheelScene.Built;

    private Func<bool> Named(string what, Func<bool> condition, TimeSpan? deadline = null)
    {
        _waitName = what;
        _waitDeadline = deadline ?? StepDeadline;
        return condition;
    }

    /// <summary>A second for tweens of a screen change to end before anything is measured.</summary>
    private IEnumerable<Func<bool>?> Settle() => Wait(1.5);

    private IEnumerable<Func<bool>?> Wait(double seconds)
    {
        var until = _clock.Elapsed + TimeSpan.FromSeconds(seconds);
        yield return Named($"{seconds} s to pass", () => _clock.Elapsed >= until);
    }

    /// <summary>Pointer to the control's centre, pressed for a few frames (the window's own clicks last 50 ms), released.</summary>
    private IEnumerable<Func<bool>?> Click(SceneObject target)
    {
        if (!target.ActiveInHierarchy) throw new TourException($"'{target.Path}' is not shown: it cannot be clicked");
        var c = target.Transform.WorldCenter;
        _pointer = (c.X, c.Y);
        yield return null;
        _press = true;
        var release = _clock.Elapsed + TimeSpan.FromMilliseconds(60);
        yield return Named("a click to be held", () => _clock.Elapsed >= release);
        _press = false;
        yield return null;
        yield return null;
        _pointer = null;
    }

    private IEnumerable<Func<bool>?> ToLobby()
    {
        var lobby = Parts!.Lobby!;
        yield return Named("the lobby", () => lobby.Root.ActiveInHierarchy && !Parts!.UI.GameActive);
        foreach (var w in Settle()) yield return w;
        var banner = lobby.Banner.Owner;
        for (int tries = 0; banner.ActiveInHierarchy; tries++)
        {
            if (tries == 5) throw new TourException("the welcome banner does not close");
            var button = banner.FindDescendant("ContinueButton") ?? throw new TourException("the welcome banner has no ContinueButton");
            foreach (var w in Click(button)) yield return w;
            foreach (var w in Wait(0.5)) yield return w;
        }
        foreach (var w in Settle()) yield return w;
    }

    private IEnumerable<Func<bool>?> Enter(string room)
    {
        var lobby = Parts!.Lobby!;
        var info = LobbyScreen.Game(room);
        var tile = lobby.Root.Find("Pages/Page0/Tile" + info.Index.ToString(CultureInfo.InvariantCulture))
            ?? throw new TourException($"the lobby has no tile for {room}");
        var target = info.Index == LobbyCS.JoinableTileIndex ? tile : tile.FindChild("PlayButton") ?? throw new TourException($"the tile of {room} has no PlayButton");
        int inits = _inits;
        foreach (var w in Click(target)) yield return w;
        var ui = Parts!.UI;
        yield return Named($"the game screen of {room} and its round state", () => ui.GameActive && _inits > inits);
        foreach (var w in Settle()) yield return w;
    }

    /// <summary>Returns at once when the round's betting has <paramref name="left"/> to run, else after the next round starts.</summary>
    private IEnumerable<Func<bool>?> InBetting(TimeSpan left)
    {
        if (_bettingEnds - _clock.Elapsed >= left) yield break;
        int resets = _resets;
        yield return Named("the next round's betting", () => _resets > resets, RoundStartDeadline);
        foreach (var w in Settle()) yield return w;
    }

    private static TimeSpan MinTimeSpan(TimeSpan a, TimeSpan b) => a < b ? a : b;

    private IEnumerable<Func<bool>?> Leave()
    {
        var close = Parts!.Header!.GameClose.Owner;
        yield return Named("the game's close button", () => close.ActiveInHierarchy);
        foreach (var w in Click(close)) yield return w;
        foreach (var w in ToLobby()) yield return w;
    }

    /// <summary>Stays on the screen for the dwell (or until "next"), then prints what it cost.</summary>
    private IEnumerable<Func<bool>?> Measure(string screen)
    {
        _nextAsked = false;
        var start = Sample();
        Print("at " + screen);
        var until = _clock.Elapsed + TimeSpan.FromSeconds(_plan.DwellSeconds);
        yield return Named("the dwell on " + screen, () => _nextAsked || _clock.Elapsed >= until, TimeSpan.FromSeconds(_plan.DwellSeconds) + StepDeadline);
        var end = Sample();
        Print($"screen {screen}: {Describe(start, end)}; resident {Memory()}");
    }

    private IEnumerable<Func<bool>?> PlayRounds(string room, int rounds)
    {
        foreach (var w in Enter(room)) yield return w;
        int first = _resets;
        // A round is measured from one "reset" to the next, so every figure covers the same phases.
        yield return Named($"the first round start in {room}", () => _resets > first, RoundStartDeadline);
        var roundStart = Sample();
        for (int round = 1; round <= rounds; round++)
        {
            int at = _resets;
            yield return Named($"round {round} of {room} to end", () => _resets > at, RoundStartDeadline);
            var end = Sample();
            if (round == 1 || round % 10 == 0 || round == rounds)
                Print($"round {round} of {room}: {Describe(roundStart, end)}; resident {Memory()}");
            roundStart = end;
        }
        foreach (var w in Leave()) yield return w;
        Print($"memory after {rounds} rounds of {room}: {Memory()}");
    }

    // ---- figures ----

    private readonly record struct Figures(TimeSpan Wall, TimeSpan ProcessCpu, long MainThreadNs, long Frames, long Drawn);

    private Figures Sample() => new(_clock.Elapsed, Environment.CpuUsage.TotalTime, MainThreadCpuNs(), _frames, _desktop.Counters.FramesDrawn);

    private static string Describe(Figures a, Figures b)
    {
        double wall = (b.Wall - a.Wall).TotalSeconds;
        long frames = b.Frames - a.Frames;
        return string.Format(CultureInfo.InvariantCulture, "{0:F1} s, {1:F1} frames/s ({2:F1} drawn), CPU {3:F2} s/s, main thread {4:F2} ms/frame",
            wall, frames / wall, (b.Drawn - a.Drawn) / wall, (b.ProcessCpu - a.ProcessCpu).TotalSeconds / wall,
            frames == 0 ? 0 : (b.MainThreadNs - a.MainThreadNs) / 1e6 / frames);
    }

    private string Counters() => string.Format(CultureInfo.InvariantCulture, "frames={0} drawn={1} main_ns={2}", _frames, _desktop.Counters.FramesDrawn, MainThreadCpuNs());

    /// <summary>The calling thread's CPU time in nanoseconds (the scheduler's own account), or 0 where it cannot be read.</summary>
    private static long MainThreadCpuNs()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            int space = text.IndexOf(' ');
            return long.Parse(space < 0 ? text : text[..space], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return 0; }
    }

    /// <summary>Resident set, its peak, the managed heap, and the renderer's textures and glyph atlases.</summary>
    private string Memory() => ProcessMemory() + string.Format(CultureInfo.InvariantCulture, ", {0} textures ({1:F1} MB), {2} glyph atlases",
        _desktop.Counters.Textures, _desktop.Counters.TextureBytes / 1048576.0, _desktop.Counters.GlyphAtlases);

    /// <summary>Resident set, its peak and the managed heap, in MB.</summary>
    public static string ProcessMemory()
    {
        long rss = 0, hwm = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = KiB(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = KiB(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return string.Format(CultureInfo.InvariantCulture, "{0:F0} MB (peak {1:F0} MB), managed heap {2:F1} MB, {3} full collections",
            rss / 1024.0, hwm / 1024.0, GC.GetTotalMemory(forceFullCollection: false) / 1048576.0, GC.CollectionCount(2));

        static long KiB(string line) => long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
    }

    private void Print(string line)
    {
        lock (_out) _out.WriteLine("tour: " + line);
        _out.Flush();
    }

    private void ReadCommands()
    {
        try
        {
            string? line;
            while ((line = Console.In.ReadLine()) is not null) _commands.Enqueue(line.Trim());
        }
        catch (IOException) { }
    }

    private sealed class TourException(string message) : Exception(message);
}
