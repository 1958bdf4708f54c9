using Lumora.LocalHall.Games;
using Lumora.LocalHall.Web;

namespace Lumora.LocalHall;

/// <summary>How much the hall says.</summary>
public enum HallLogLevel
{
    /// <summary>Start and stop, addresses, sessions, and anything that failed.</summary>
    Info,
    /// <summary>Also every room's round-by-round detail (each draw, each refused bet).</summary>
    Verbose,
}

/// <summary>What the whole local hall needs to start: the game server's options and the web server's ports.</summary>
public sealed class HallHostOptions
{
    /// <summary>The game server (port, data folder, demo account, log).</summary>
    public HallOptions Game { get; init; } = new();

    /// <summary>HTTPS port of the web server (version file, update package); 0 picks a free one.</summary>
    public int HttpsPort { get; init; }

    /// <summary>Plain HTTP port of the web server (notice file, admin web API); 0 picks a free one.</summary>
    public int HttpPort { get; init; }

    /// <summary>Whether the rooms' round-by-round lines reach the log (<see cref="HallLogLevel.Verbose"/>) or only their failures.</summary>
    public HallLogLevel LogLevel { get; init; } = HallLogLevel.Info;

    /// <summary>Betting seconds of every game room's rounds, for the rooms whose options are not given; null keeps each game's own.</summary>
    public double? RoundSeconds { get; init; }

    /// <summary>
    /// The game port offers TLS with the hall's own authority (the one its web server uses) unless the game options
    /// bring a certificate of their own; plain TCP stays as <see cref="HallOptions.PlainTcp"/> allows.
    /// </summary>
    public bool OfferGameTls { get; init; } = true;

    /// <summary>The version the hall's version file names when its data folder does not set one.</summary>
    public string DefaultVersion { get; init; } = "1.0";

    /// <summary>The flagship room's round cycle; the defaults when null.</summary>
    public TripleNumberOptions? TripleNumber { get; init; }

    /// <summary>The other rooms' round cycles ("AB1", "KX2", "STW1", "HR1"); the defaults when null.</summary>
    public AndarBaharOptions? AndarBahar { get; init; }
    public CardWheelOptions? CardWheel { get; init; }
    public SpinToWinOptions? SpinToWin { get; init; }
    public HorseRaceOptions? HorseRace { get; init; }
}

/// <summary>
/// The whole local hall in one process: the game server with the games of its rooms, and the web server beside
/// it with every endpoint the client reads. The desktop program runs one in-process when no server is named; the
/// hall's own program runs one on its own.
/// </summary>
public sealed class HallHost : IAsyncDisposable
{
    private readonly DataFolderLock _folder;
    private readonly HallCertificates? _gameCertificates;

    private HallHost(HallServer game, HallWebServer web, HallHostOptions options, DataFolderLock folder, HallCertificates? gameCertificates)
    {
        Game = game;
        Web = web;
        Options = options;
        _folder = folder;
        _gameCertificates = gameCertificates;
    }

    public HallServer Game { get; }
    public HallWebServer Web { get; }
    public HallHostOptions Options { get; }

    /// <summary>The authority a client trusts for this hall's TLS, on the game port and the web port alike.</summary>
    public string AuthorityCertificatePath => Web.AuthorityCertificatePath;

    /// <summary>
    /// Takes the data folder (a <see cref="DataFolderInUseException"/>, and nothing touched, when another hall holds
    /// it), then starts the game server, then the web server; stops the first again when the second cannot start.
    /// </summary>
    public static async Task<HallHost> StartAsync(HallHostOptions options, CancellationToken cancel = default)
    {
        var folder = DataFolderLock.Acquire(options.Game.DataDirectory);
        try { return await StartHeldAsync(options, folder, cancel).ConfigureAwait(false); }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    private static async Task<HallHost> StartHeldAsync(HallHostOptions options, DataFolderLock folder, CancellationToken cancel)
    {
        var game = new HallServer(options.Game);
        double? round = options.RoundSeconds;
        bool verbose = options.LogLevel == HallLogLevel.Verbose;
        var tripleNumber = new TripleNumberHallGame(options.TripleNumber ?? (round is double r1 ? new TripleNumberOptions { RoundSeconds = r1 } : null));
        game.PlugGame(tripleNumber.Options.Room, new RoundLines(tripleNumber, verbose));
        var andarBahar = new AndarBaharHallGame(options.AndarBahar ?? (round is double r2 ? new AndarBaharOptions { RoundSeconds = r2 } : null));
        game.PlugGame(andarBahar.Options.Room, new RoundLines(andarBahar, verbose));
        var cardWheel = new CardWheelHallGame(options.CardWheel ?? (round is double r3 ? new CardWheelOptions { RoundSeconds = r3 } : null));
        game.PlugGame(cardWheel.Options.Room, new RoundLines(cardWheel, verbose));
        var spinToWin = new SpinToWinHallGame(options.SpinToWin ?? (round is double r4 ? new SpinToWinOptions { RoundSeconds = r4 } : null));
        game.PlugGame(spinToWin.Options.Room, new RoundLines(spinToWin, verbose));
        var horseRace = new HorseRaceHallGame(options.HorseRace ?? (round is double r5 ? new HorseRaceOptions { RoundSeconds = r5 } : null));
        game.PlugGame(horseRace.Options.Room, new RoundLines(horseRace, verbose));
        var log = options.Game.Log ?? (_ => { });
        HallCertificates? certificates = null;
        if (options.OfferGameTls && options.Game.TlsCertificate is null)
        {
            // The same files the web server loads next, so one authority vouches for both ports.
            certificates = HallCertificates.LoadOrCreate(Path.Combine(options.Game.DataDirectory, HallWebServer.WebFolderName, HallWebServer.TlsFolderName), log);
            options.Game.TlsCertificate = certificates.Server;
        }
        try
        {
            await game.StartAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            Forget(options, certificates);
            throw;
        }
        try
        {
            var web = await HallWebServer.StartAsync(new HallWebOptions
            {
                DataFolder = options.Game.DataDirectory,
                HttpsPort = options.HttpsPort,
                HttpPort = options.HttpPort,
                DefaultVersion = options.DefaultVersion,
                Log = log,
                Endpoints = HallEndpoints.For(options.Game.DataDirectory, log),
            }, cancel).ConfigureAwait(false);
            return new HallHost(game, web, options, folder, certificates);
        }
        catch
        {
            await game.StopAsync().ConfigureAwait(false);
            Forget(options, certificates);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Web.DisposeAsync().ConfigureAwait(false);
        await Game.StopAsync().ConfigureAwait(false);
        Forget(Options, _gameCertificates);
        _folder.Dispose();
    }

    /// <summary>Takes the certificate this host lent the game options back, so options used again load it afresh.</summary>
    private static void Forget(HallHostOptions options, HallCertificates? certificates)
    {
        if (certificates is null) return;
        if (ReferenceEquals(options.Game.TlsCertificate, certificates.Server)) options.Game.TlsCertificate = null;
        certificates.Dispose();
    }
}

/// <summary>
/// A room's game whose log lines are its round-by-round detail (each draw, refund, refused or ignored command): they
/// reach the hall's log only when it is verbose, so a console shows the addresses and the demo account rather than
/// a line for every round of every room. A line that reports a failure always reaches it.
/// </summary>
internal sealed class RoundLines(IRoomGame game, bool verbose) : IRoomGame
{
    private static readonly string[] AlwaysShown = ["fail", "error"];

    /// <summary>Whether a room's line is shown at the info level.</summary>
    internal static bool IsNotable(string line)
    {
        foreach (var word in AlwaysShown)
            if (line.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public void Start(IGameRoomHost host) => game.Start(verbose ? host : new Host(host));
    public void OnPlayerJoined(RoomPlayer player) => game.OnPlayerJoined(player);
    public void OnPlayerLeft(RoomPlayer player) => game.OnPlayerLeft(player);
    public void OnCommand(RoomPlayer player, string command, Lumora.GameServer.KvObject parameters) => game.OnCommand(player, command, parameters);
    public void Stop() => game.Stop();

    private sealed class Host(IGameRoomHost inner) : IGameRoomHost
    {
        public string RoomName => inner.RoomName;
        public IHallWallet Wallet => inner.Wallet;
        public string DataDirectory => inner.DataDirectory;
        public IReadOnlyList<RoomPlayer> Players => inner.Players;
        public bool Send(RoomPlayer to, string command, Lumora.GameServer.KvObject data) => inner.Send(to, command, data);
        public void PublishBalance(RoomPlayer player) => inner.PublishBalance(player);

        public void Log(string line)
        {
            if (IsNotable(line)) inner.Log(line);
        }
    }
}
