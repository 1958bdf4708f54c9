// Multicast lists of actions (click, value changed, end edit) that widgets raise.
namespace Lumora.Engine.UI;

/// <summary>
/// A list of actions run in the order added. An action that throws is logged by the widget raising it and
/// the rest still run.
/// </summary>
public sealed class ActionEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>Number of listeners.</summary>
    public int Count => _listeners.Count;
    /// <summary>Adds an action.</summary>
    public void AddListener(Action action) => _listeners.Add(action ?? throw new ArgumentNullException(nameof(action)));
    /// <summary>Removes the last occurrence of an action.</summary>
    public void RemoveListener(Action action) { int i = _listeners.LastIndexOf(action); if (i >= 0) _listeners.RemoveAt(i); }
    /// <summary>Removes every action.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every action; returns the exceptions thrown (empty when none).</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        if (_listeners.Count == 0) return;
        var snapshot = _listeners.ToArray();
        foreach (var a in snapshot)
        {
            try { a(); }
            catch (Exception ex) { if (onError is null) throw; onError(ex); }
        }
    }
}

/// <summary>A list of actions taking one value.</summary>
public sealed class ActionEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    /// <summary>Number of listeners.</summary>
    public int Count => _listeners.Count;
    /// <summary>Adds an action.</summary>
    public void AddListener(Action<T> action) => _listeners.Add(action ?? throw new ArgumentNullException(nameof(action)));
    /// <summary>Removes the last occurrence of an action.</summary>
    public void RemoveListener(Action<T> action) { int i = _listeners.LastIndexOf(action); if (i >= 0) _listeners.RemoveAt(i); }
    /// <summary>Removes every action.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every action with <paramref name="value"/>.</summary>
    public void Invoke(T value, Action<Exception>? onError = null)
    {
        if (_listeners.Count == 0) return;
        var snapshot = _listeners.ToArray();
        foreach (var a in snapshot)
        {
            try { a(value); }
            catch (Exception ex) { if (onError is null) throw; onError(ex); }
        }
    }
}
