// The application's identity and its persistent data folder.
namespace Lumora.Engine.Hosting;

/// <summary>Version, identifier and data folder of the running application.</summary>
public interface IAppInfo
{
    /// <summary>The application's version string, e.g. "1.0".</summary>
    string Version { get; }
    /// <summary>The application's identifier, e.g. "com.corvex.lumora".</summary>
    string Identifier { get; }
    /// <summary>A folder the application may write to that outlives the process.</summary>
    string PersistentDataPath { get; }
}

/// <summary>A plain <see cref="IAppInfo"/> with settable values.</summary>
public sealed class AppInfo : IAppInfo
{
    /// <inheritdoc />
    public string Version { get; init; } = "1.0";
    /// <inheritdoc />
    public string Identifier { get; init; } = "lumora";
    /// <inheritdoc />
    public string PersistentDataPath { get; init; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Lumora");
}
