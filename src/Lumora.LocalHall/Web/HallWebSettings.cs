// The web server's settings file in the hall's data folder: the version it names to clients.
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumora.LocalHall.Web;

/// <summary>
/// The web server's settings, kept as "web-settings.json" in its folder and made at first start.
/// <c>Version</c> is the app version the version file names; empty or absent means the version the hall was
/// started with as its default (the client's own version), so a fresh hall sends clients straight on.
/// An unreadable file is set aside with a ".unreadable" suffix and logged; the defaults are used.
/// </summary>
public sealed class HallWebSettings
{
    public const string FileName = "web-settings.json";

    private readonly string _defaultVersion;
    private volatile string _version = "";

    private HallWebSettings(string path, string defaultVersion)
    {
        FilePath = path;
        _defaultVersion = defaultVersion;
    }

    public string FilePath { get; }

    /// <summary>The app version clients are told is current. Setting it changes the running server's answer at once.</summary>
    public string Version
    {
        get => _version.Length > 0 ? _version : _defaultVersion;
        set => _version = value ?? "";
    }

    /// <summary>Reads the file in <paramref name="folder"/>, making it with the defaults when it is missing.</summary>
    public static HallWebSettings LoadOrCreate(string folder, string defaultVersion, Action<string> log)
    {
        Directory.CreateDirectory(folder);
        var settings = new HallWebSettings(Path.Combine(folder, FileName), defaultVersion);
        if (!File.Exists(settings.FilePath))
        {
            settings.Save(log);
            return settings;
        }
        try
        {
            var stored = JsonSerializer.Deserialize(File.ReadAllText(settings.FilePath), HallWebSettingsJson.Default.StoredWebSettings);
            settings._version = stored?.Version?.Trim() ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log("Web settings file " + settings.FilePath + " is unreadable and was set aside; defaults are used: " + e.Message);
            try { File.Move(settings.FilePath, settings.FilePath + ".unreadable", overwrite: true); }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                log("Web settings file could not be set aside: " + moveFailure.Message);
            }
        }
        return settings;
    }

    /// <summary>Writes the settings (through a temporary file, so a crash never leaves half a file).</summary>
    public void Save(Action<string> log)
    {
        try
        {
            var tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new StoredWebSettings { Version = _version }, HallWebSettingsJson.Default.StoredWebSettings));
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log("Web settings could not be written to " + FilePath + ": " + e.Message);
        }
    }
}

internal sealed class StoredWebSettings
{
    public string? Version { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(StoredWebSettings))]
internal sealed partial class HallWebSettingsJson : JsonSerializerContext;
