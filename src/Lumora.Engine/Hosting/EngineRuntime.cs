// The engine's one loop: scene roots, clocks, input, and the frame order.
namespace Lumora.Engine.Hosting;

using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

/// <summary>
/// One engine instance. A host calls <see cref="Frame"/> with the real seconds elapsed, then
/// <see cref="BuildDrawList"/>. A frame runs: input (key edges, pointer events, focus, typing) → Start of
/// newly enabled components → Update → fixed steps (FixedUpdate per 0.02 s of game time, at most
/// <see cref="MaxFixedStepsPerFrame"/>) → step routines and delayed calls → tweens → LateUpdate → deferred
/// destroys and scene loads → layout. Everything runs on the calling thread.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    /// <summary>Reference canvas width in pixels.</summary>
    public const int CanvasWidth = 1280;
    /// <summary>Reference canvas height in pixels.</summary>
    public const int CanvasHeight = 720;
    /// <summary>Fixed steps run in one frame at most; a longer backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 10;

    // t_: each thread has its own.
#pragma warning disable IDE1006
    [ThreadStatic] private static EngineRuntime? t_current;
#pragma warning restore IDE1006

    private readonly Dictionary<object, object?> _statics = new(ReferenceEqualityComparer.Instance);
    private readonly bool[] _keyNow, _keyPrev;
    private readonly bool[] _buttonNow = new bool[3], _buttonPrev = new bool[3];
    private readonly List<char> _typed = new();
    private double _fixedAccumulator;
    private bool _disposed;

    /// <summary>The runtime whose entry point is running on this thread (or entered with <see cref="Enter"/>).</summary>
    public static EngineRuntime? Current => t_current;

    /// <summary>Creates a runtime with the given services.</summary>
    public EngineRuntime(EngineServices services)
    {
        Services = services ?? throw new ArgumentNullException(nameof(services));
        int keys = 0;
        foreach (var k in Enum.GetValues<Key>()) keys = Math.Max(keys, (int)k + 1);
        _keyNow = new bool[keys];
        _keyPrev = new bool[keys];
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenEngine(this);
        Events = new EventSystem(this);
        _drawContext = new DrawContext(this);
    }

    /// <summary>The host's services.</summary>
    public EngineServices Services { get; }
    /// <summary>Raw input the host writes before each frame.</summary>
    public InputState Input { get; } = new();
    /// <summary>Game time, real time, frame delta, fixed step.</summary>
    public EngineTime Time { get; } = new();
    /// <summary>Scene builders and loading.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Templates by name.</summary>
    public TemplateRegistry Templates { get; } = new();
    /// <summary>Pointer, focus and keyboard dispatch.</summary>
    public EventSystem Events { get; }
    /// <summary>Running tweens.</summary>
    public TweenEngine Tweens { get; }
    /// <summary>Whether a frame is running.</summary>
    public bool InFrame { get; private set; }
    /// <summary>Whether the app keeps running while its window is in the background (hosts read it).</summary>
    public bool RunInBackground { get; set; } = true;
    /// <summary>Whether the screen may sleep while the app runs (hosts read it).</summary>
    public bool ScreenSleepAllowed { get; set; } = true;

    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    internal List<SceneObject> Roots { get; } = new();

    /// <summary>The scene roots in draw order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => Roots;

    /// <summary>Asks the host to end the application.</summary>
    public void Quit()
    {
        Services.Log.Info("Application quit requested");
        Services.Quit.Quit();
    }

    // ---- current-runtime scope ----

    /// <summary>Makes this runtime <see cref="Current"/> on this thread until the scope is disposed.</summary>
    public Scope Enter()
    {
        var prev = t_current;
        t_current = this;
        return new Scope(prev);
    }

    /// <summary>Restores the previous <see cref="Current"/> when disposed.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineRuntime? _previous;
        internal Scope(EngineRuntime? previous) => _previous = previous;
        /// <inheritdoc />
        public void Dispose() => t_current = _previous;
    }

    internal object? GetStatic(object key) => _statics.TryGetValue(key, out var v) ? v : null;
    internal void SetStatic(object key, object? value) => _statics[key] = value;

    // ---- keyboard and pointer queries (valid during a frame) ----

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public bool GetKey(Key key) => (uint)key < (uint)_keyNow.Length && _keyNow[(int)key];
    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool GetKeyDown(Key key) => (uint)key < (uint)_keyNow.Length && _keyNow[(int)key] && !_keyPrev[(int)key];
    /// <summary>Whether <paramref name="key"/> went up this frame.</summary>
    public bool GetKeyUp(Key key) => (uint)key < (uint)_keyNow.Length && !_keyNow[(int)key] && _keyPrev[(int)key];
    /// <summary>Whether a pointer button is held.</summary>
    public bool GetMouseButton(PointerButton b) => _buttonNow[(int)b];
    /// <summary>Whether a pointer button went down this frame.</summary>
    public bool GetMouseButtonDown(PointerButton b) => _buttonNow[(int)b] && !_buttonPrev[(int)b];
    /// <summary>Whether a pointer button went up this frame.</summary>
    public bool GetMouseButtonUp(PointerButton b) => !_buttonNow[(int)b] && _buttonPrev[(int)b];
    /// <summary>The pointer on the canvas, or null when outside the window.</summary>
    public Vector2? PointerPosition { get; private set; }
    /// <summary>Wheel notches of this frame.</summary>
    public float ScrollDelta { get; private set; }
    /// <summary>Characters typed this frame.</summary>
    public IReadOnlyList<char> TypedThisFrame => _typed;

    /// <summary>Either shift key held.</summary>
    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);
    /// <summary>Either control key held.</summary>
    public bool ControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds (negative or not finite counts as 0).</summary>
    public void Frame(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (InFrame) throw new InvalidOperationException("Frame called from inside a frame");
        if (!double.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0) realDeltaSeconds = 0;
        using var scope = Enter();
        InFrame = true;
        try
        {
            var t = Time;
            t.FrameCount++;
            t.UnscaledDeltaTime = (float)realDeltaSeconds;
            double scaled = realDeltaSeconds * t.TimeScale;
            t.DeltaTime = (float)scaled;
            t.Time += scaled;
            t.UnscaledTime += realDeltaSeconds;

            try { Services.Audio.Update(realDeltaSeconds); }
            catch (Exception ex) { Services.Log.Error($"Audio backend update failed: {ex.Message}"); }

            ReadInput();
            EnsureLayout();
            Events.Process();

            RunStarts();
            RunUpdates(Callback.Update);
            RunFixedSteps(scaled);
            Routines.ResumeFrame();
            Invokes.RunDue();
            Tweens.Update();
            RunUpdates(Callback.LateUpdate);

            ProcessDestroyQueue();
            Scenes.RunPending();
            ProcessDestroyQueue();
            CompactRegistry();

            Input.ClearTyped();
            Input.ClearScroll();
            EnsureLayout();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void ReadInput()
    {
        Array.Copy(_keyNow, _keyPrev, _keyNow.Length);
        for (int i = 0; i < _keyNow.Length; i++) _keyNow[i] = Input.IsKeyDown((Key)i);
        Array.Copy(_buttonNow, _buttonPrev, 3);
        for (int i = 0; i < 3; i++) _buttonNow[i] = Input.IsButtonDown((PointerButton)i);
        PointerPosition = Input.Pointer is { } p ? new Vector2(p.X, p.Y) : null;
        ScrollDelta = Input.ScrollDelta;
        _typed.Clear();
        var typed = Input.Typed;
        for (int i = 0; i < typed.Count; i++) _typed.Add(typed[i]);
    }

    private void RunFixedSteps(double scaled)
    {
        _fixedAccumulator += scaled;
        const double step = EngineTime.FixedStep;
        int steps = 0;
        var t = Time;
        float frameDelta = t.DeltaTime;
        while (_fixedAccumulator >= step - 1e-9)
        {
            if (steps == MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            _fixedAccumulator -= step;
            steps++;
            t.FixedTime += step;
            t.InFixedStep = true;
            t.DeltaTime = EngineTime.FixedStep;
            try
            {
                RunUpdates(Callback.FixedUpdate);
                Routines.ResumeFixed();
            }
            finally
            {
                t.InFixedStep = false;
                t.DeltaTime = frameDelta;
            }
        }
    }

    // ---- lookups over the whole runtime ----

    /// <summary>The first enabled component of type <typeparamref name="T"/> on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < _registry.Count; i++)
        {
            var c = _registry[i];
            if (c is T t && !c.IsDestroyed && c.Owner.ActiveInHierarchy) return t;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects (or on all objects).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _registry.Count; i++)
        {
            var c = _registry[i];
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy)) list.Add(t);
        }
        return list;
    }

    /// <summary>The root object named <paramref name="name"/> (first in draw order), or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in Roots) if (!r.DestroyRequested && r.Name == name) return r;
        return null;
    }

    /// <summary>
    /// An object by absolute path: the first segment names a root, the rest are child names
    /// ("Canvas/Lobby/Tile18"). Inactive objects are found too. Null when missing.
    /// </summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in Roots)
        {
            if (r.DestroyRequested || r.Name != first) continue;
            var hit = slash < 0 ? r : r.Find(path[(slash + 1)..]);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Destroys everything; the runtime cannot run frames afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        using var _ = Enter();
        foreach (var r in Roots.ToArray()) DestroyNow(r);
        _statics.Clear();
        _disposed = true;
    }
}
