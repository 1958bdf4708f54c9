// Scenes registered by name and loaded by replacing the runtime's roots.
namespace Lumora.Engine.Scene;

using Lumora.Engine.Hosting;

/// <summary>
/// Scene builders by name. <see cref="LoadScene"/> destroys every root not kept across loads, then runs the
/// builder (Awake/OnEnable of the new objects after the builder returns). Called during a frame, the load
/// happens at the end of that frame; called outside a frame, at once.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Action<EngineRuntime>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The name of the scene loaded last, or null.</summary>
    public string? ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Registers (or replaces) a scene builder.</summary>
    public void Register(string name, Action<EngineRuntime> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        _builders[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>Whether a scene of that name is registered.</summary>
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads the scene <paramref name="name"/>; an unknown name logs an error and changes nothing.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _runtime.Services.Log.Error($"Scene '{name}' is not registered");
            return;
        }
        if (_runtime.InFrame) { _pending = name; return; }
        using var _ = _runtime.Enter();
        LoadNow(name);
    }

    internal void RunPending()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    private void LoadNow(string name)
    {
        var roots = _runtime.Roots.ToArray();
        foreach (var r in roots) if (!r.KeepOnLoad) _runtime.DestroyNow(r);
        ActiveScene = name;
        try { _runtime.RunBuild(() => { _builders[name](_runtime); return null; }, null); }
        catch (Exception ex)
        {
            _runtime.Services.Log.Error($"Scene '{name}' failed to build: {ex}");
            return;
        }
        try { SceneLoaded?.Invoke(name); }
        catch (Exception ex) { _runtime.Services.Log.Error($"Exception in SceneLoaded handler for '{name}': {ex}"); }
    }
}
