namespace Corvex;

/// <summary>A small key-value store of texts that survives restarts (the remember-me record lives here).</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is absent.</summary>
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes pending changes to disk; stores that write at once may do nothing.</summary>
    void Save();
}

/// <summary>A store in memory only, for runs that must leave nothing behind.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() { }
}
