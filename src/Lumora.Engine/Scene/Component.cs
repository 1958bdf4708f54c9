// Base of everything attached to a scene object: lifecycle callbacks, step routines and delayed calls.
namespace Lumora.Engine.Scene;

using System.Collections;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. Override the lifecycle callbacks you need:
/// <see cref="Awake"/> (once, when the object is first active in the hierarchy, or right after creation if it
/// is), <see cref="OnEnable"/> (each time it becomes active and enabled), <see cref="Start"/> (once, before its
/// first <see cref="Update"/>), <see cref="Update"/>, <see cref="FixedUpdate"/> (per 0.02 s step of game time),
/// <see cref="LateUpdate"/>, <see cref="OnDisable"/> and <see cref="OnDestroy"/>. The full order is in the
/// engine's README. An exception thrown by a callback is logged with the object's path; the loop goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awoken, EnableCalled, Started, DestroyRequested;
    internal int RegistryIndex = -1;
    internal readonly LoopMask Loops;

    [Flags]
    internal enum LoopMask { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, LoopMask> s_loopMasks = new();

    /// <summary>Creates the component; the loop skips the per-frame callbacks its type does not override.</summary>
    protected Component() => Loops = s_loopMasks.GetOrAdd(GetType(), static t =>
    {
        const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        static bool Overrides(Type t, string name)
        {
            try { return t.GetMethod(name, f, Type.EmptyTypes) is not { } m || m.DeclaringType != typeof(Component); }
            catch (System.Reflection.AmbiguousMatchException) { return true; }
        }
        LoopMask m = LoopMask.None;
        if (Overrides(t, nameof(Update))) m |= LoopMask.Update;
        if (Overrides(t, nameof(FixedUpdate))) m |= LoopMask.FixedUpdate;
        if (Overrides(t, nameof(LateUpdate))) m |= LoopMask.LateUpdate;
        return m;
    });

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;
    /// <summary>The runtime of the owner.</summary>
    public EngineRuntime Runtime => Owner.Runtime;
    /// <summary>The runtime's clocks.</summary>
    public EngineTime Time => Owner.Runtime.Time;
    /// <summary>The runtime's log.</summary>
    public IEngineLog Log => Owner.Runtime.Services.Log;
    /// <summary>Shortcut for <c>Owner.Transform</c>.</summary>
    public Layout.RectTransform Transform => Owner.Transform;
    /// <summary>Whether the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component takes part in the loop. Changing it calls OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner is null) return;
            using var _ = Owner.Runtime.Enter();
            Owner.Runtime.SyncComponent(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Owner is { ActiveInHierarchy: true } && !IsDestroyed;

    /// <summary>Called once, when the object is first active in the hierarchy.</summary>
    protected virtual void Awake() { }
    /// <summary>Called each time the component becomes enabled and its object active.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Called once, at the start of the first frame in which it is enabled, before its first Update.</summary>
    protected virtual void Start() { }
    /// <summary>Called once a frame while active and enabled.</summary>
    protected virtual void Update() { }
    /// <summary>Called once per fixed step of game time while active and enabled.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Called once a frame after routines, tweens and animators.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Called when the component stops being active and enabled.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Called once when the component is destroyed (only if it was awoken).</summary>
    protected virtual void OnDestroy() { }

    internal void RunCallback(Hosting.EngineRuntime.Callback cb)
    {
        switch (cb)
        {
            case Hosting.EngineRuntime.Callback.Awake: Awake(); break;
            case Hosting.EngineRuntime.Callback.OnEnable: OnEnable(); break;
            case Hosting.EngineRuntime.Callback.Start: Start(); break;
            case Hosting.EngineRuntime.Callback.Update: Update(); break;
            case Hosting.EngineRuntime.Callback.FixedUpdate: FixedUpdate(); break;
            case Hosting.EngineRuntime.Callback.LateUpdate: LateUpdate(); break;
            case Hosting.EngineRuntime.Callback.OnDisable: OnDisable(); break;
            case Hosting.EngineRuntime.Callback.OnDestroy: OnDestroy(); break;
        }
    }

    /// <summary>Another component of the same object.</summary>
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    /// <summary>A component on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class => Owner.GetComponentInParent<T>(includeInactive);
    /// <summary>A component on this object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    // ---- step routines ----

    /// <summary>
    /// Starts a step routine owned by this component. It runs at once up to its first yield. Routines end
    /// when the owner is destroyed or its object becomes inactive; starting one on an inactive object logs
    /// an error and returns a finished routine.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Owner.Runtime.Routines.Start(this, routine);
    /// <summary>Stops a routine started by this component (no effect on a finished or foreign one).</summary>
    public void StopCoroutine(Coroutine? routine) { if (routine is not null && routine.Owner == this) Owner.Runtime.Routines.Stop(routine); }
    /// <summary>Stops the routine of this component that was started with <paramref name="routine"/>.</summary>
    public void StopCoroutine(IEnumerator? routine) { if (routine is not null) Owner.Runtime.Routines.Stop(this, routine); }
    /// <summary>Stops every routine started by this component.</summary>
    public void StopAllCoroutines() => Owner.Runtime.Routines.StopAll(this);

    // ---- delayed calls by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Owner.Runtime.Invokes.Schedule(this, methodName, seconds, -1f);
    /// <summary>Calls <paramref name="methodName"/> after <paramref name="first"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float first, float interval) => Owner.Runtime.Invokes.Schedule(this, methodName, first, interval);
    /// <summary>Cancels every delayed call of this component.</summary>
    public void CancelInvoke() => Owner.Runtime.Invokes.Cancel(this, null);
    /// <summary>Cancels the delayed calls of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => Owner.Runtime.Invokes.Cancel(this, methodName);
    /// <summary>Whether any delayed call of this component is pending.</summary>
    public bool IsInvoking() => Owner.Runtime.Invokes.IsPending(this, null);
    /// <summary>Whether a delayed call of <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName) => Owner.Runtime.Invokes.IsPending(this, methodName);

    /// <summary>Destroys a component at the end of the frame (at once outside a frame).</summary>
    public static void Destroy(Component component) => component.Owner.Runtime.RequestDestroy(component);
    /// <summary>Destroys an object at the end of the frame (at once outside a frame).</summary>
    public static void Destroy(SceneObject obj) => obj.Destroy();

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on {Owner?.Path ?? "(none)"}";
}
