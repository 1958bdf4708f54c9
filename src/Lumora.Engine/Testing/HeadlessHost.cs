// Runs an engine runtime with no window on a virtual clock, with driver steps for tests.
namespace Lumora.Engine.Testing;

using System.Diagnostics;
using System.Numerics;
using Lumora.Engine.Audio;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Text;

/// <summary>Settings of a <see cref="HeadlessHost"/>.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Seed of the random source.</summary>
    public int Seed { get; init; } = 12345;
    /// <summary>Frames per second of the virtual clock.</summary>
    public int Fps { get; init; } = 60;
    /// <summary>App info (a temporary data folder when null).</summary>
    public IAppInfo? App { get; init; }
    /// <summary>Echo log lines to the console.</summary>
    public bool EchoLog { get; init; }
}

/// <summary>
/// The engine with no window: the same loop on a virtual clock, with a <see cref="NullAudioBackend"/>, the
/// shipped font metrics, a <see cref="RecordingQuitService"/> and a <see cref="CapturingLog"/>. The driver
/// operations read like test steps: <c>host.Click("Canvas/Lobby/Tile18")</c>,
/// <c>host.RunUntil(() => joined, 5)</c>, <c>host.Until("the lobby opens", () => lobby.ActiveInHierarchy)</c>. The runtime is <see cref="EngineRuntime.Current"/> on the creating
/// thread until the host is disposed, so test code can build objects between steps.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly EngineRuntime.Scope _scope;
    private readonly DrawList _drawList = new();
    private string? _tempData;
    private bool _disposed;

    /// <summary>Creates a host (and its runtime).</summary>
    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Fps = Math.Max(1, options.Fps);
        Log = new CapturingLog(options.EchoLog);
        Quit = new RecordingQuitService();
        Audio = new NullAudioBackend();
        var app = options.App;
        if (app is null)
        {
            _tempData = Path.Combine(Path.GetTempPath(), "lumora-headless-" + Guid.NewGuid().ToString("N"));
            app = new AppInfo { Version = "1.0", Identifier = "lumora.test", PersistentDataPath = _tempData };
        }
        Runtime = new EngineRuntime(new EngineServices
        {
            Fonts = TrueTypeMetrics.Shared,
            Audio = Audio,
            Quit = Quit,
            App = app,
            Log = Log,
            Random = new SeededRandom(options.Seed),
        });
        _scope = Runtime.Enter();
    }

    /// <summary>The runtime driven.</summary>
    public EngineRuntime Runtime { get; }
    /// <summary>Captured log lines.</summary>
    public CapturingLog Log { get; }
    /// <summary>Quit requests.</summary>
    public RecordingQuitService Quit { get; }
    /// <summary>The silent audio backend.</summary>
    public NullAudioBackend Audio { get; }
    /// <summary>Frames per second of <see cref="AdvanceFrames"/>.</summary>
    public int Fps { get; }
    /// <summary>Seconds per frame.</summary>
    public double FrameSeconds => 1.0 / Fps;

    // ---- time ----

    /// <summary>Runs one frame of <paramref name="seconds"/> (default one frame at <see cref="Fps"/>).</summary>
    public void Frame(double? seconds = null) => Runtime.Frame(seconds ?? FrameSeconds);

    /// <summary>Runs <paramref name="n"/> frames.</summary>
    public void AdvanceFrames(int n = 1) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Runs frames at <paramref name="fps"/> until <paramref name="seconds"/> of real (virtual) time have passed.</summary>
    public void AdvanceSeconds(double seconds, int fps = 0)
    {
        double step = 1.0 / (fps > 0 ? fps : Fps);
        int frames = (int)Math.Round(seconds / step);
        double done = 0;
        for (int i = 0; i < frames; i++) { Runtime.Frame(step); done += step; }
        double rest = seconds - done;
        if (rest > 1e-9) Runtime.Frame(rest);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxGameSeconds"/> of game time passed; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxGameSeconds)
    {
        double end = Runtime.Time.Time + maxGameSeconds;
        int guard = (int)Math.Ceiling(maxGameSeconds * Fps * 4) + 10; // also stops when game time is paused
        while (true)
        {
            using (Runtime.Enter()) if (condition()) return true;
            if (Runtime.Time.Time >= end || guard-- <= 0) return false;
            Frame();
        }
    }

    /// <summary>
    /// Runs frames with real waiting (~5 ms between frames, each frame advancing by the real time passed)
    /// until <paramref name="condition"/> holds or <paramref name="deadline"/> of wall-clock time passed.
    /// For tests that talk to a real server.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan deadline) => TryUntil(condition, deadline);

    /// <summary>The wall-clock time <see cref="Until"/> waits when the caller names none.</summary>
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Waits until <paramref name="condition"/> holds (checked inside the runtime), at most
    /// <paramref name="deadline"/> of wall-clock time; returns whether it held. Between checks it runs
    /// <paramref name="step"/>, by default a real wait of about 5 ms and then one frame of the real time passed
    /// (at most 0.1 s), so what a real server sends is pumped in as the app would. A step of its own can run frames
    /// back to back, run one only when something is queued, or run none at all and only wait.
    /// </summary>
    public bool TryUntil(Func<bool> condition, TimeSpan deadline, Action? step = null)
    {
        var sw = Stopwatch.StartNew();
        var last = sw.Elapsed;
        while (true)
        {
            using (Runtime.Enter()) if (condition()) return true;
            if (sw.Elapsed >= deadline) return false;
            if (step is not null)
            {
                step();
                continue;
            }
            Thread.Sleep(5);
            var now = sw.Elapsed;
            Runtime.Frame(Math.Min(0.1, (now - last).TotalSeconds));
            last = now;
        }
    }

    /// <summary>
    /// Waits as <see cref="TryUntil"/> does (<see cref="DefaultDeadline"/> when no <paramref name="deadline"/> is
    /// given) and fails when the condition does not come: a <see cref="TimeoutException"/> that names
    /// <paramref name="what"/> was awaited and lists the error lines the log holds, which usually say why.
    /// </summary>
    /// <example><c>host.Until("the lobby opens", () =&gt; lobby.ActiveInHierarchy);</c></example>
    public void Until(string what, Func<bool> condition, TimeSpan? deadline = null, Action? step = null)
    {
        var limit = deadline ?? DefaultDeadline;
        if (TryUntil(condition, limit, step)) return;
        var errors = Log.Errors;
        string detail = errors.Count == 0
            ? "no error was logged"
            : "the log's errors:\n  " + string.Join("\n  ", errors.TakeLast(MaxErrorsShown));
        throw new TimeoutException($"Waited {limit.TotalSeconds:0.#} s until {what}; it did not come ({detail})");
    }

    /// <summary>A step for <see cref="TryUntil"/> and <see cref="Until"/> that runs no frame, only waits a millisecond:
    /// the runtime's clock stands while other threads (a server, a link) do the work awaited.</summary>
    public static readonly Action NoFrames = () => Thread.Sleep(1);

    // The last errors are the ones near the failure; a long run's early ones only hide them.
    private const int MaxErrorsShown = 20;

    // ---- scenes and lookups ----

    /// <summary>Loads a registered scene.</summary>
    public void LoadScene(string name)
    {
        using var _ = Runtime.Enter();
        Runtime.Scenes.LoadScene(name);
    }

    /// <summary>The object at an absolute path; throws naming the missing step and the children there.</summary>
    public SceneObject Find(string path)
    {
        var o = Runtime.Find(path);
        if (o is not null) return o;
        // Name the deepest object that exists to make a failing test readable.
        var parts = path.Split('/');
        var cur = Runtime.FindRoot(parts[0]);
        if (cur is null)
            throw new InvalidOperationException($"No object at '{path}': no root named '{parts[0]}' (roots: {string.Join(", ", Runtime.RootObjects.Select(r => r.Name))})");
        for (int i = 1; i < parts.Length; i++)
        {
            var next = cur.FindChild(parts[i]);
            if (next is null)
                throw new InvalidOperationException($"No object at '{path}': '{cur.Path}' has no child '{parts[i]}' (children: {string.Join(", ", cur.Children.Select(c => c.Name))})");
            cur = next;
        }
        throw new InvalidOperationException($"No object at '{path}'");
    }

    /// <summary>The object at <paramref name="path"/>, or null.</summary>
    public SceneObject? TryFind(string path) => Runtime.Find(path);

    /// <summary>The component <typeparamref name="T"/> of the object at <paramref name="path"/>; throws when missing.</summary>
    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>The object of the topmost raycast target at a canvas point.</summary>
    public SceneObject? ObjectAt(Vector2 point)
    {
        using var _ = Runtime.Enter();
        return Runtime.Raycast(point)?.Owner;
    }

    // ---- pointer ----

    /// <summary>Moves the pointer to a canvas point and runs a frame.</summary>
    public void MovePointer(Vector2 point)
    {
        Runtime.Input.Pointer = (point.X, point.Y);
        Frame();
    }

    /// <summary>Moves the pointer over the centre of the object at <paramref name="path"/> and runs a frame.</summary>
    public void Hover(string path) => MovePointer(CentreOf(path));

    /// <summary>
    /// Clicks the object at <paramref name="path"/>: pointer to its world centre, press, a frame, release, a
    /// frame. The click goes through real hit testing: a blocker on top takes it.
    /// </summary>
    public void Click(string path, PointerButton button = PointerButton.Left) => ClickAt(CentreOf(path), button);

    /// <summary>Clicks at a canvas point.</summary>
    public void ClickAt(Vector2 point, PointerButton button = PointerButton.Left)
    {
        Runtime.Input.Pointer = (point.X, point.Y);
        Runtime.Input.SetButton(button, true);
        Frame();
        Runtime.Input.SetButton(button, false);
        Frame();
    }

    /// <summary>Drags with the left button from one canvas point to another in <paramref name="steps"/> frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Runtime.Input.Pointer = (from.X, from.Y);
        Runtime.Input.SetButton(PointerButton.Left, true);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Runtime.Input.Pointer = (p.X, p.Y);
            Frame();
        }
        Runtime.Input.SetButton(PointerButton.Left, false);
        Frame();
    }

    /// <summary>Turns the mouse wheel over the object at <paramref name="path"/> and runs a frame.</summary>
    public void Scroll(string path, float notches)
    {
        var c = CentreOf(path);
        Runtime.Input.Pointer = (c.X, c.Y);
        Runtime.Input.AddScroll(notches);
        Frame();
    }

    private Vector2 CentreOf(string path)
    {
        var o = Find(path);
        if (!o.ActiveInHierarchy) throw new InvalidOperationException($"'{path}' is not active: it cannot be clicked or hovered");
        using var _ = Runtime.Enter();
        return o.Transform.WorldCenter;
    }

    // ---- keyboard ----

    /// <summary>Types <paramref name="text"/> into the focused field, a frame per character (per text element, as a key or an input method gives a whole one).</summary>
    public void Type(string text)
    {
        var bounds = TextElements.Boundaries(text);
        for (int i = 0; i + 1 < bounds.Length; i++)
        {
            for (int k = bounds[i]; k < bounds[i + 1]; k++) Runtime.Input.AddTyped(text[k]);
            Frame();
        }
    }

    /// <summary>Delivers all of <paramref name="text"/> in one frame, as a paste or an input method's commit does.</summary>
    public void TypeAtOnce(string text)
    {
        foreach (var c in text) Runtime.Input.AddTyped(c);
        Frame();
    }

    /// <summary>Clicks the field at <paramref name="path"/> to focus it, then types <paramref name="text"/>.</summary>
    public void Type(string path, string text)
    {
        Click(path);
        Type(text);
    }

    /// <summary>Presses and releases <paramref name="key"/> (with <paramref name="held"/> keys held around it).</summary>
    public void Press(Key key, params Key[] held)
    {
        foreach (var h in held) Runtime.Input.SetKey(h, true);
        Runtime.Input.SetKey(key, true);
        Frame();
        Runtime.Input.SetKey(key, false);
        Frame();
        foreach (var h in held) Runtime.Input.SetKey(h, false);
        if (held.Length > 0) Frame();
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="seconds"/>, then releases it.</summary>
    public void Hold(Key key, double seconds)
    {
        Runtime.Input.SetKey(key, true);
        AdvanceSeconds(Math.Max(seconds, FrameSeconds));
        Runtime.Input.SetKey(key, false);
        Frame();
    }

    // ---- drawing ----

    /// <summary>Builds and returns the current draw list (reused between calls).</summary>
    public DrawList BuildDrawList()
    {
        Runtime.BuildDrawList(_drawList);
        return _drawList;
    }

    /// <summary>Disposes the runtime and the temporary data folder.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Dispose();
        _scope.Dispose();
        if (_tempData is not null)
        {
            try { if (Directory.Exists(_tempData)) Directory.Delete(_tempData, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
