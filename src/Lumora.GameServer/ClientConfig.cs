namespace Lumora.GameServer;

/// <summary>Where and how <see cref="GameServerClient.Connect"/> reaches the game server.</summary>
public sealed class ClientConfig
{
    public string Host { get; set; } = "127.0.0.1";
    public int Port { get; set; } = 9945;

    /// <summary>The zone a login goes to when <see cref="GameServerClient.Login"/> names none.</summary>
    public string Zone { get; set; } = "";

    /// <summary>When set, the client writes its traffic (command names, never passwords) to its log.</summary>
    public bool Debug { get; set; }

    /// <summary>Tunnelling over HTTP is not offered: a connect with this set fails with "HTTP tunnelling is not supported".</summary>
    public bool UseHttpTunnel { get; set; }

    /// <summary>TLS over the same frames. Off by default (the local hall listens on loopback).</summary>
    public bool UseTls { get; set; }

    /// <summary>The name the server certificate must carry; <see cref="Host"/> when empty.</summary>
    public string? TlsTargetHost { get; set; }

    /// <summary>
    /// An extra certificate authority (PEM or DER file) trusted beside the system's roots. The standard validation
    /// still runs: a name mismatch or an expired certificate is refused either way.
    /// </summary>
    public string? TlsExtraRootCertificatePath { get; set; }

    /// <summary>How long the TCP connect, TLS handshake and hello exchange may take together.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The largest frame either side may send; a larger incoming frame closes the link.</summary>
    public int MaxFrameBytes { get; set; } = Wire.KvLimits.DefaultMaxFrameBytes;

    /// <summary>How deep objects and arrays may nest in one frame.</summary>
    public int MaxDepth { get; set; } = Wire.KvLimits.DefaultMaxDepth;

    /// <summary>Frames waiting to be written; when the app queues more the link closes rather than drop a command.</summary>
    public int MaxQueuedSends { get; set; } = 4096;

    /// <summary>
    /// Server events waiting for <see cref="GameServerClient.ProcessEvents()"/>. A server that sends more than the
    /// app takes is closed ("the server overran the event queue ..."), so a flood cannot grow the client
    /// without bound. A game room sends a few replies a second; the default leaves minutes of a stalled app.
    /// </summary>
    public int MaxQueuedEvents { get; set; } = 4096;

    /// <summary>The same bound in wire bytes of the frames behind the waiting events, so a few large frames are bounded too.</summary>
    public long MaxQueuedEventBytes { get; set; } = 8L * 1024 * 1024;

    public ClientConfig Clone() => (ClientConfig)MemberwiseClone();
}
