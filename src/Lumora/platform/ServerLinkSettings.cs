using Lumora.Engine.Hosting;

namespace Corvex;

/// <summary>
/// Where the game-server link goes. The desktop program fills it from its command line or settings file before
/// it builds the main scene; tests point it at the hall they started. A runtime without one uses the defaults:
/// the embedded hall on loopback.
/// </summary>
public sealed class ServerLinkSettings
{
    /// <summary>The embedded local hall listens here.</summary>
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 9945;
    public const string DefaultZone = "DravoVeskaGamezPHP";

    private static readonly RuntimeStatic<ServerLinkSettings> s_current = new();

    public string Host { get; init; } = DefaultHost;
    public int Port { get; init; } = DefaultPort;
    public string Zone { get; init; } = DefaultZone;
    /// <summary>Frames over TLS (standard certificate validation).</summary>
    public bool UseTls { get; init; }
    /// <summary>The name the server's certificate must carry when TLS is on; the host when empty.</summary>
    public string? TlsTargetHost { get; init; }
    /// <summary>A certificate authority (PEM or DER file) trusted beside the system's roots when TLS is on: a hall's own.</summary>
    public string? TlsAuthorityFile { get; init; }

    /// <summary>The settings of the current runtime (defaults when none were set).</summary>
    public static ServerLinkSettings Current
    {
        get => s_current.Value ?? new ServerLinkSettings();
        set => s_current.Value = value;
    }
}
