using System.Text.Json;

namespace Corvex;

/// <summary>
/// The settings store as one JSON object of texts in the data folder. Every change is written at once through a
/// temporary file and a rename, so a crash mid-write never leaves half a file. A file that cannot be read is set
/// aside (renamed with a ".unreadable" suffix) and logged instead of being overwritten, and the store starts empty.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    private readonly string _path;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public JsonFileSettingsStore(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        _path = Path.Combine(dataFolder, FileName);
        Load();
    }

    public string FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    public void Save()
    {
        try
        {
            var tmp = _path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(_values));
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Settings could not be written to " + _path + ": " + e.Message);
        }
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(_path));
            if (read == null) return;
            foreach (var (k, v) in read)
                if (k != null && v != null) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError("Settings file " + _path + " is unreadable and was set aside: " + e.Message);
            try { File.Move(_path, _path + ".unreadable", overwrite: true); }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("Settings file could not be set aside: " + moveFailure.Message);
            }
        }
    }
}
