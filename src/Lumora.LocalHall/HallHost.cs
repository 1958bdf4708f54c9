using Lumora.LocalHall.Games;
using Lumora.LocalHall.Web;

namespace Lumora.LocalHall;

/// <summary>What the whole local hall needs to start: the game server's options and the web server's ports.</summary>
public sealed class HallHostOptions
{
    /// <summary>The game server (port, data folder, demo account, log).</summary>
    public HallOptions Game { get; init; } = new();

    /// <summary>HTTPS port of the web server (version file, update package); 0 picks a free one.</summary>
    public int HttpsPort { get; init; }

    /// <summary>Plain HTTP port of the web server (notice file, admin web API); 0 picks a free one.</summary>
    public int HttpPort { get; init; }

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
    private readonly HallCertificates? _gameCertificates;

    private HallHost(HallServer game, HallWebServer web, HallHostOptions options, HallCertificates? gameCertificates)
    {
        Game = game;
        Web = web;
        Options = options;
        _gameCertificates = gameCertificates;
    }

    public HallServer Game { get; }
    public HallWebServer Web { get; }
    public HallHostOptions Options { get; }

    /// <summary>The authority a client trusts for this hall's TLS, on the game port and the web port alike.</summary>
    public string AuthorityCertificatePath => Web.AuthorityCertificatePath;

    /// <summary>Starts the game server, then the web server; stops the first again when the second cannot start.</summary>
    public static async Task<HallHost> StartAsync(HallHostOptions options, CancellationToken cancel = default)
    {
        var game = new HallServer(options.Game);
        game.PlugGame(options.TripleNumber?.Room ?? "LM1", new TripleNumberHallGame(options.TripleNumber));
        var andarBahar = new AndarBaharHallGame(options.AndarBahar);
        game.PlugGame(andarBahar.Options.Room, andarBahar);
        var cardWheel = new CardWheelHallGame(options.CardWheel);
        game.PlugGame(cardWheel.Options.Room, cardWheel);
        var spinToWin = new SpinToWinHallGame(options.SpinToWin);
        game.PlugGame(spinToWin.Options.Room, spinToWin);
        var horseRace = new HorseRaceHallGame(options.HorseRace);
        game.PlugGame(horseRace.Options.Room, horseRace);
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
            return new HallHost(game, web, options, certificates);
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
    }

    /// <summary>Takes the certificate this host lent the game options back, so options used again load it afresh.</summary>
    private static void Forget(HallHostOptions options, HallCertificates? certificates)
    {
        if (certificates is null) return;
        if (ReferenceEquals(options.Game.TlsCertificate, certificates.Server)) options.Game.TlsCertificate = null;
        certificates.Dispose();
    }
}
