// A node of the scene tree: name, active flag, parent, ordered children, layout and components.
namespace Lumora.Engine.Scene;

using Lumora.Engine.Hosting;
using Lumora.Engine.Layout;

/// <summary>
/// A scene object. Objects without a parent are roots of the runtime's scene; siblings draw in order (the
/// first sibling behind). Objects are created active; <see cref="SetActive"/> shows or hides a subtree.
/// <see cref="Destroy"/> removes it at the end of the frame, like a game engine does.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> ChildList = new();
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private string _name;

    internal bool ActiveFlag = true;   // cached ActiveInHierarchy
    internal bool DestroyRequested, Dying;
    internal bool KeepOnLoad;
    internal Component[]? DrawComponents; // components that draw, cached until the list changes
    internal bool DrawCacheValid;
    internal UI.RectMask? Mask;
    internal float GroupAlpha = 1f;        // product of CanvasGroup alphas, from the layout pass
    internal bool GroupInteractable = true; // all CanvasGroups above allow interaction

    /// <summary>The runtime this object lives in.</summary>
    public EngineRuntime Runtime { get; }
    /// <summary>The object's rectangle layout.</summary>
    public RectTransform Transform { get; }
    /// <summary>The parent, or null for a root.</summary>
    public SceneObject? Parent { get; private set; }
    /// <summary>Whether the object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's name (lookups by path use it).</summary>
    public string Name { get => _name; set => _name = value ?? string.Empty; }

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root of the current runtime.</summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(parent?.Runtime ?? EngineRuntime.Current ?? throw new InvalidOperationException(
            $"Cannot create '{name}': no engine runtime is current (create objects in a scene builder, a component callback, or inside EngineRuntime.Enter())"), name, parent) { }

    /// <summary>Creates an object in <paramref name="runtime"/>, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject(EngineRuntime runtime, string name, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (parent is not null && parent.Runtime != runtime) throw new ArgumentException("Parent belongs to another runtime", nameof(parent));
        if (parent is { IsDestroyed: true }) throw new InvalidOperationException($"Cannot create '{name}' under destroyed '{parent.Name}'");
        Runtime = runtime;
        _name = name ?? string.Empty;
        Transform = new RectTransform(this);
        Parent = parent;
        if (parent is null) runtime.Roots.Add(this);
        else parent.ChildList.Add(this);
        ActiveFlag = parent?.ActiveFlag ?? true;
        runtime.OnObjectCreated(this);
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;
    /// <summary>Active itself and every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy => ActiveFlag && !IsDestroyed;

    /// <summary>Shows or hides the object and its subtree, calling OnEnable / OnDisable as needed.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        using var _ = Runtime.Enter();
        PropagateActive(Parent?.ActiveFlag ?? true);
        Runtime.MarkLayoutDirty();
        Runtime.SyncSubtree(this);
    }

    internal void PropagateActive(bool parentActive)
    {
        bool now = parentActive && _activeSelf;
        if (now == ActiveFlag) return;
        ActiveFlag = now;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].PropagateActive(now);
    }

    /// <summary>The path from the root, names joined by '/'.</summary>
    public string Path => Parent is null ? _name : Parent.Path + "/" + _name;

    // ---- children ----

    /// <summary>Number of direct children.</summary>
    public int ChildCount => ChildList.Count;
    /// <summary>The direct children in sibling order.</summary>
    public IReadOnlyList<SceneObject> Children => ChildList;
    /// <summary>The child at <paramref name="index"/> (throws when out of range).</summary>
    public SceneObject GetChild(int index) => (uint)index < (uint)ChildList.Count ? ChildList[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"'{Path}' has {ChildList.Count} children, no index {index}");

    /// <summary>Position among siblings (0 draws first, behind the others).</summary>
    public int SiblingIndex => Parent is null ? Runtime.Roots.IndexOf(this) : Parent.ChildList.IndexOf(this);

    /// <summary>Moves the object to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent is null ? Runtime.Roots : Parent.ChildList;
        int cur = list.IndexOf(this);
        if (cur < 0) return;
        list.RemoveAt(cur);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Runtime.MarkLayoutDirty();
    }

    /// <summary>Moves the object behind its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    /// <summary>Moves the object in front of its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: a root). The layout values are kept as they
    /// are, relative to the new parent; with <paramref name="worldPositionStays"/> the pivot keeps its world position.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = false)
    {
        if (parent == Parent || IsDestroyed) return;
        if (parent is not null)
        {
            if (parent.Runtime != Runtime) throw new ArgumentException("Parent belongs to another runtime", nameof(parent));
            if (parent.IsDestroyed) throw new InvalidOperationException($"Cannot move '{Name}' under destroyed '{parent.Name}'");
            for (var p = parent; p is not null; p = p.Parent)
                if (p == this) throw new InvalidOperationException($"Cannot move '{Path}' under its own descendant '{parent.Path}'");
        }
        using var _ = Runtime.Enter();
        var world = worldPositionStays ? Transform.Position : default;
        if (Parent is null) Runtime.Roots.Remove(this); else Parent.ChildList.Remove(this);
        Parent = parent;
        if (parent is null) { Runtime.Roots.Add(this); KeepOnLoad = false; }
        else parent.ChildList.Add(this);
        Transform.MarkDirty();
        if (worldPositionStays) Transform.Position = world;
        PropagateActive(parent?.ActiveFlag ?? true);
        Runtime.MarkLayoutDirty();
        Runtime.SyncSubtree(this);
    }

    // ---- lookups ----

    /// <summary>
    /// The descendant at a relative path of child names ("Container/07"), active or not; null when any step
    /// is missing. An empty path is this object.
    /// </summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var cur = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            if (end > start)
            {
                var seg = path.AsSpan(start, end - start);
                SceneObject? next = null;
                foreach (var c in cur.ChildList)
                    if (!c.DestroyRequested && seg.SequenceEqual(c._name)) { next = c; break; }
                if (next is null) return null;
                cur = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return cur;
    }

    /// <summary>The first descendant (depth first, in sibling order) named <paramref name="name"/>, active or not.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.DestroyRequested) continue;
            if (c._name == name) return c;
            var d = c.FindDescendant(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>The direct child named <paramref name="name"/>, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in ChildList) if (!c.DestroyRequested && c._name == name) return c;
        return null;
    }

    // ---- components ----

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Adds a new component. Awake and OnEnable run at once when the object is active (deferred inside a build).</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches <paramref name="component"/>, which must not belong to an object yet.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Owner is not null) throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Owner.Path}'");
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed '{Name}'");
        component.Owner = this;
        ComponentList.Add(component);
        DrawCacheValid = false;
        if (component is UI.RectMask m) Mask = m;
        Runtime.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/> (classes or interfaces), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>Whether a component of type <typeparamref name="T"/> exists, and which.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component assignable to <typeparamref name="T"/>.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or the nearest ancestor having one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        foreach (var ch in ChildList)
        {
            var d = ch.GetComponentInChildren<T>(includeInactive);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> list, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            foreach (var c in o.ComponentList) if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var ch in o.ChildList) Collect(ch, list, inactive);
        }
    }

    // ---- destruction and scenes ----

    /// <summary>Destroys the object and its subtree at the end of the frame (at once outside a frame).</summary>
    public void Destroy() => Runtime.RequestDestroy(this);

    /// <summary>Destroys the object and its subtree now, calling OnDisable and OnDestroy.</summary>
    public void DestroyImmediate() => Runtime.DestroyNow(this);

    /// <summary>
    /// Keeps this object when another scene loads. Only roots can be kept: a child is first moved to the root.
    /// </summary>
    public void KeepAcrossSceneLoads()
    {
        if (Parent is not null) SetParent(null, worldPositionStays: true);
        KeepOnLoad = true;
    }

    /// <summary>Whether the object survives scene loads.</summary>
    public bool IsKeptAcrossSceneLoads => KeepOnLoad;

    /// <summary>
    /// Creates a fresh tree from <paramref name="template"/> under <paramref name="parent"/> (or as a root).
    /// Awake and OnEnable of the new tree run after the builder has returned and the tree is placed.
    /// </summary>
    public static SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var rt = parent?.Runtime ?? EngineRuntime.Current ?? throw new InvalidOperationException($"Cannot instantiate '{template.Name}': no engine runtime is current");
        return rt.Instantiate(template, parent);
    }

    /// <summary>Creates a fresh tree from the template registered under <paramref name="templateName"/>.</summary>
    public static SceneObject Instantiate(string templateName, SceneObject? parent = null)
    {
        var rt = parent?.Runtime ?? EngineRuntime.Current ?? throw new InvalidOperationException($"Cannot instantiate '{templateName}': no engine runtime is current");
        return rt.Instantiate(rt.Templates.Get(templateName), parent);
    }

    /// <inheritdoc />
    public override string ToString() => Path;
}
