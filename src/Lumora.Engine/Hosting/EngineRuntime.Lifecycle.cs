// Component lifecycle of the runtime: registry, Awake/OnEnable/Start/OnDisable/OnDestroy, builds, destroys.
namespace Lumora.Engine.Hosting;

using Lumora.Engine.Scene;

public sealed partial class EngineRuntime
{
    internal enum Callback { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy }

    private readonly List<Component?> _registry = new();
    private readonly List<Component> _toStart = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<SceneObject> _buildTouched = new();
    private int _buildDepth;
    private bool _registryHoles;

    internal void OnObjectCreated(SceneObject obj)
    {
        MarkLayoutDirty();
        if (_buildDepth > 0) _buildTouched.Add(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        c.RegistryIndex = _registry.Count;
        _registry.Add(c);
        if (_buildDepth > 0) { _buildTouched.Add(c.Owner); return; }
        using var _ = Enter();
        SyncComponent(c);
    }

    /// <summary>
    /// Brings a component's lifecycle in line with its state: Awake once its object is active in the
    /// hierarchy, OnEnable when it should run and has not been enabled, OnDisable when it should not.
    /// Idempotent, so nested calls from callbacks are safe.
    /// </summary>
    internal void SyncComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var o = c.Owner;
        if (_buildDepth > 0) { _buildTouched.Add(o); return; }
        bool active = o.ActiveFlag && !o.Dying;
        if (active && !c.Awoken)
        {
            c.Awoken = true;
            Call(c, Callback.Awake);
            if (c.IsDestroyed) return;
            active = o.ActiveFlag && !o.Dying;
        }
        bool should = active && c.Enabled;
        if (should && !c.EnableCalled)
        {
            c.EnableCalled = true;
            if (!c.Started) _toStart.Add(c);
            Call(c, Callback.OnEnable);
        }
        else if (!should && c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, Callback.OnDisable);
        }
        if (!o.ActiveFlag || o.Dying) Routines.StopAll(c);
    }

    internal void SyncSubtree(SceneObject o)
    {
        if (_buildDepth > 0) { _buildTouched.Add(o); return; }
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) SyncComponent(comps[i]);
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) SyncSubtree(kids[i]);
    }

    internal void Call(Component c, Callback cb)
    {
        try
        {
            c.RunCallback(cb);
        }
        catch (Exception ex)
        {
            LogException(c, cb.ToString(), ex);
        }
    }

    /// <summary>Logs an exception thrown by game code with the component and object it came from.</summary>
    internal void LogException(Component? c, string what, Exception ex)
    {
        string where = c is null ? "" : $" in {c.GetType().Name}.{what} on '{c.Owner.Path}'";
        try { Services.Log.Error($"Exception{where}: {ex}"); }
        catch { /* a failing log must not stop the loop */ }
    }

    private void RunStarts()
    {
        // Live count: components enabled by a Start are started in the same pass.
        for (int i = 0; i < _toStart.Count; i++)
        {
            var c = _toStart[i];
            if (c.Started || !c.EnableCalled || c.IsDestroyed) continue;
            c.Started = true;
            Call(c, Callback.Start);
        }
        _toStart.Clear();
    }

    private void RunUpdates(Callback cb)
    {
        // Components added during the pass wait for the next frame (they have not started).
        var mask = cb switch
        {
            Callback.Update => Component.LoopMask.Update,
            Callback.FixedUpdate => Component.LoopMask.FixedUpdate,
            _ => Component.LoopMask.LateUpdate,
        };
        int n = _registry.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _registry[i];
            if (c is null || (c.Loops & mask) == 0 || !c.Started || !c.EnableCalled) continue;
            Call(c, cb);
        }
    }

    // ---- builds (templates and scenes) ----

    internal SceneObject Instantiate(Template template, SceneObject? parent)
    {
        using var _ = Enter();
        SceneObject? root = RunBuild(template.Build, parent);
        return root ?? throw new InvalidOperationException($"Template '{template.Name}' built no object");
    }

    /// <summary>Runs a builder with lifecycle calls held back, places its root, then brings the new objects to life.</summary>
    internal SceneObject? RunBuild(Func<SceneObject?> build, SceneObject? parent)
    {
        int mark = _buildTouched.Count;
        _buildDepth++;
        SceneObject? root = null;
        try
        {
            root = build();
            if (root is not null && parent is not null && root.Parent != parent) root.SetParent(parent);
        }
        finally
        {
            _buildDepth--;
            // Even when the builder failed, what it made is brought to life, so nothing is left half-born.
            if (_buildDepth == 0) WakeBuilt(mark);
        }
        return root;
    }

    private void WakeBuilt(int mark)
    {
        // Awake/OnEnable in creation order (parents are created before their children).
        for (int i = mark; i < _buildTouched.Count; i++)
        {
            var o = _buildTouched[i];
            if (o.IsDestroyed) continue;
            var comps = o.ComponentList;
            for (int k = 0; k < comps.Count; k++) SyncComponent(comps[k]);
        }
        // Objects whose state changed in the build may have older descendants to update.
        for (int i = mark; i < _buildTouched.Count; i++)
            if (!_buildTouched[i].IsDestroyed) SyncSubtree(_buildTouched[i]);
        _buildTouched.RemoveRange(mark, _buildTouched.Count - mark);
    }

    /// <summary>Runs <paramref name="build"/> as a build: objects it creates wake up together when it returns.</summary>
    public T Build<T>(Func<T> build) where T : class
    {
        using var _ = Enter();
        T? result = null;
        RunBuild(() => { result = build(); return null; }, null);
        return result!;
    }

    // ---- destruction ----

    internal void RequestDestroy(SceneObject o)
    {
        if (o.IsDestroyed || o.DestroyRequested) return;
        if (!InFrame) { using var _ = Enter(); DestroyNow(o); return; }
        o.DestroyRequested = true;
        _destroyObjects.Add(o);
    }

    internal void RequestDestroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyRequested) return;
        if (!InFrame) { using var _ = Enter(); DestroyComponentNow(c); return; }
        c.DestroyRequested = true;
        _destroyComponents.Add(c);
    }

    private void ProcessDestroyQueue()
    {
        for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed || o.Dying) return;
        MarkDying(o);
        DisableSubtree(o);
        DestroySubtree(o);
        if (o.Parent is null) Roots.Remove(o); else o.Parent.ChildList.Remove(o);
        MarkLayoutDirty();
    }

    private static void MarkDying(SceneObject o)
    {
        o.Dying = true;
        foreach (var ch in o.ChildList) MarkDying(ch);
    }

    private void DisableSubtree(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.EnableCalled) { c.EnableCalled = false; Call(c, Callback.OnDisable); }
        }
        for (int i = 0; i < o.ChildList.Count; i++) DisableSubtree(o.ChildList[i]);
    }

    private void DestroySubtree(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
        for (int i = 0; i < o.ChildList.Count; i++) DestroySubtree(o.ChildList[i]);
        o.IsDestroyed = true;
        Tweens.KillTarget(o, complete: false);
        Events.OnObjectDestroyed(o);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken) Call(c, Callback.OnDestroy);
        c.IsDestroyed = true;
        Routines.StopAll(c);
        Invokes.Cancel(c, null);
        Tweens.KillTarget(c, complete: false);
        if (c.RegistryIndex >= 0 && c.RegistryIndex < _registry.Count && _registry[c.RegistryIndex] == c)
        {
            _registry[c.RegistryIndex] = null;
            _registryHoles = true;
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableCalled) { c.EnableCalled = false; Call(c, Callback.OnDisable); }
        FinishComponent(c);
        c.Owner.ComponentList.Remove(c);
        c.Owner.DrawCacheValid = false;
        if (c.Owner.Mask == c) c.Owner.Mask = null;
        MarkLayoutDirty();
    }

    private void CompactRegistry()
    {
        if (!_registryHoles) return;
        int w = 0;
        for (int r = 0; r < _registry.Count; r++)
        {
            var c = _registry[r];
            if (c is null) continue;
            c.RegistryIndex = w;
            _registry[w++] = c;
        }
        _registry.RemoveRange(w, _registry.Count - w);
        _registryHoles = false;
    }
}
