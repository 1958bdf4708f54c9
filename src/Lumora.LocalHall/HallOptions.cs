using System.Net;
using System.Security.Cryptography.X509Certificates;
using Lumora.GameServer.Wire;

namespace Lumora.LocalHall;

/// <summary>Settings of the hall's session server. Defaults suit the desktop program's embedded hall.</summary>
public sealed class HallOptions
{
    public const int DefaultPort = 9945;
    public const string DefaultZone = "DravoVeskaGamezPHP";

    /// <summary>The game rooms the lobby's "join_room" can move a player into.</summary>
    public static readonly IReadOnlyList<string> DefaultGameRooms = ["LM1", "STW1", "KX2", "AB1", "HR1"];

    /// <summary>Listening port; 0 picks a free one (read it from <see cref="HallServer.Port"/>).</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>Loopback only by default: the local hall is for one machine.</summary>
    public IPAddress Address { get; set; } = IPAddress.Loopback;

    /// <summary>Where accounts and balances are kept; created when missing.</summary>
    public string DataDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "hall-data");

    public string Zone { get; set; } = DefaultZone;
    public string LobbyRoomName { get; set; } = "Lobby";
    public IList<string> GameRooms { get; set; } = DefaultGameRooms.ToList();

    /// <summary>
    /// A connection that has not logged in is closed when it has sent nothing for this long (since it opened, since its
    /// last frame, or since its logout). Short, so that idle connections cannot pile up; the client connects again
    /// when the player logs in.
    /// </summary>
    public TimeSpan IdleLoginDeadline { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Connections not logged in, from one address (an IPv6 /64 counts as one) and in all. A connection past either
    /// is closed at once with a goodbye saying why; the others are served as before.
    /// </summary>
    public int MaxPendingPerAddress { get; set; } = 32;
    public int MaxPendingConnections { get; set; } = 512;

    /// <summary>Logged-in sessions in all; a login past it is refused with <see cref="HallLoginCodes.Busy"/>.</summary>
    public int MaxSessions { get; set; } = 2000;

    /// <summary>Who may speak plain TCP when <see cref="TlsCertificate"/> offers TLS (and who may at all without one).</summary>
    public PlainTcp PlainTcp { get; set; } = PlainTcp.LoopbackOnly;

    /// <summary>Threads that check passwords (PBKDF2), apart from the sessions and the rooms.</summary>
    public int PasswordWorkers { get; set; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>Password checks waiting for a worker; a login past it is refused with <see cref="HallLoginCodes.Busy"/>.</summary>
    public int PasswordQueue { get; set; } = 64;

    /// <summary>How failed logins slow the next attempt, per address and per account.</summary>
    public LoginLimits LoginLimits { get; set; } = new();

    /// <summary>Logins whose "game_version" is older are refused with 204. Null: no check.</summary>
    public string? MinimumGameVersion { get; set; }

    /// <summary>The account created on first start. Its password is a setting; change it for anything but local play.</summary>
    public string DemoUserName { get; set; } = "demo";
    public string DemoPassword { get; set; } = "demo1234";
    public int DemoBalance { get; set; } = 100_000;

    /// <summary>PBKDF2-SHA256 iterations for new hashes; values below 100,000 are raised to it.</summary>
    public int PasswordIterations { get; set; } = HallAccounts.MinimumIterations;

    public int MaxFrameBytes { get; set; } = KvLimits.DefaultMaxFrameBytes;
    public int MaxDepth { get; set; } = KvLimits.DefaultMaxDepth;

    /// <summary>Frames a connection may have waiting to be handled; a client that outruns it is closed.</summary>
    public int MaxInboundQueue { get; set; } = 256;

    /// <summary>Frames waiting to be written to one connection; a reader slower than that is closed, never waited for.</summary>
    public int MaxOutboundQueue { get; set; } = 2048;

    /// <summary>Sustained frames per second per connection, and the burst above it, before the connection is closed as a flood.</summary>
    public int MaxFramesPerSecond { get; set; } = 200;
    public int FrameBurst { get; set; } = 400;

    /// <summary>
    /// When set, the game port offers TLS with this certificate (it must carry its private key): a connection that
    /// opens with a TLS handshake gets TLS, the others plain TCP as <see cref="PlainTcp"/> allows.
    /// </summary>
    public X509Certificate2? TlsCertificate { get; set; }

    /// <summary>The session log (openings, logins, closes and why). Never given a password.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The game plugged into each game room, by room name. A room without one logs and ignores its commands.</summary>
    public IDictionary<string, IRoomGame> Games { get; } = new Dictionary<string, IRoomGame>(StringComparer.Ordinal);

    internal KvLimits Limits => new KvLimits(MaxFrameBytes, MaxDepth).Checked();
}

/// <summary>Which connections may speak plain TCP to the game port.</summary>
public enum PlainTcp
{
    /// <summary>Only peers on this machine (a loopback address); another machine must use TLS.</summary>
    LoopbackOnly,
    /// <summary>Any peer: the password of a login from another machine crosses the network readable.</summary>
    Anyone,
    /// <summary>No peer: every connection must open with TLS.</summary>
    Nobody,
}
