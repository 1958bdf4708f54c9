using Corvex;
using Lumora.Engine.Hosting;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;
using Lumora.LocalHall.Web;

namespace Lumora.Desktop.Hosting;

/// <summary>
/// Starts the client for a normal run: the peers named in the settings, or, when no server is named, the local
/// hall in this process on loopback (free ports, data below the client's data folder), whose demo account is
/// printed so a player can log in at once.
/// </summary>
public sealed class ClientLaunch : IAsyncDisposable
{
    private ClientLaunch(ClientSettings client, IAppInfo app, HallHost? hall)
    {
        Client = client;
        App = app;
        Hall = hall;
    }

    public ClientSettings Client { get; }
    public IAppInfo App { get; }
    /// <summary>The embedded hall, when the run started one.</summary>
    public HallHost? Hall { get; }

    /// <summary>The client's data folder when the settings name none.</summary>
    public static string DefaultDataDirectory => new AppInfo().PersistentDataPath;

    public static async Task<ClientLaunch> StartAsync(DesktopSettings settings, TextWriter output)
    {
        var data = Path.GetFullPath(settings.DataDirectory ?? DefaultDataDirectory);
        Directory.CreateDirectory(data);
        var app = new AppInfo { Version = ClientSetup.AppVersion, Identifier = ClientSetup.AppIdentifier, PersistentDataPath = data };

        if (settings.ServerHost is { } host && settings.ServerPort is int port)
        {
            var admin = settings.AdminUrl ?? new Uri(HttpSettings.DefaultAdminHttpsAddress);
            var package = settings.PackageUrl ?? new Uri(admin, "update/" + UpdateSettings.DefaultPackageFileName);
            var remote = new ClientSettings
            {
                Server = RemoteLink(host, port, settings),
                Http = new HttpSettings { AdminHttpsAddress = admin, TrustedAuthorityFile = settings.AuthorityFile },
                Update = new UpdateSettings { PackageUrl = package.AbsoluteUri, VerificationKey = settings.VerificationKey ?? "" },
                Admin = settings.AdminApiUrl is { } api ? AdminApiSettings.FromBaseAddress(api) : new AdminApiSettings(),
                NoticeUrl = settings.NoticeUrl?.AbsoluteUri ?? "",
            };
            return new ClientLaunch(remote, app, null);
        }

        var hallOptions = new HallOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(data, "hall"),
            Log = line => output.WriteLine("hall: " + line),
        };
        // A shorter round, when asked for, in every game room alike.
        double? round = settings.HallRoundSeconds;
        var hall = await HallHost.StartAsync(new HallHostOptions
        {
            Game = hallOptions,
            DefaultVersion = ClientSetup.AppVersion,
            TripleNumber = round is double r1 ? new TripleNumberOptions { RoundSeconds = r1 } : null,
            AndarBahar = round is double r2 ? new AndarBaharOptions { RoundSeconds = r2 } : null,
            CardWheel = round is double r3 ? new CardWheelOptions { RoundSeconds = r3 } : null,
            SpinToWin = round is double r4 ? new SpinToWinOptions { RoundSeconds = r4 } : null,
            HorseRace = round is double r5 ? new HorseRaceOptions { RoundSeconds = r5 } : null,
        }).ConfigureAwait(false);
        output.WriteLine($"Local hall on 127.0.0.1:{hall.Game.Port}, web on {hall.Web.HttpsBaseAddress} and {hall.Web.HttpBaseAddress}");
        Lumora.LocalHall.Program.PrintDemoAccount(hall.Game, hallOptions);
        var embedded = new ClientSettings
        {
            Server = new ServerLinkSettings { Host = "127.0.0.1", Port = hall.Game.Port },
            Http = new HttpSettings { AdminHttpsAddress = hall.Web.HttpsBaseAddress, TrustedAuthorityFile = hall.Web.AuthorityCertificatePath },
            Update = new UpdateSettings { PackageUrl = hall.Web.PackageAddress.AbsoluteUri, VerificationKey = hall.Web.VerificationKey },
            Admin = AdminApiSettings.FromBaseAddress(hall.Web.HttpBaseAddress!),
            NoticeUrl = new Uri(hall.Web.HttpBaseAddress!, NoticeEndpoints.NoticePath).AbsoluteUri,
        };
        return new ClientLaunch(embedded, app, hall);
    }

    /// <summary>
    /// The link to a named game server: TLS, trusting the settings' authority beside the system's roots, unless the
    /// server is on this machine or plain TCP was asked for by name, since a login carries the password.
    /// </summary>
    public static ServerLinkSettings RemoteLink(string host, int port, DesktopSettings settings) => new()
    {
        Host = host,
        Port = port,
        UseTls = !IsThisMachine(host) && !settings.PlainTcp,
        TlsAuthorityFile = settings.AuthorityFile,
    };

    /// <summary>"localhost" or a loopback address; any other name counts as another machine (it is not looked up).</summary>
    public static bool IsThisMachine(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (System.Net.IPAddress.TryParse(host, out var address) && System.Net.IPAddress.IsLoopback(address));

    public async ValueTask DisposeAsync()
    {
        if (Hall is not null) await Hall.DisposeAsync().ConfigureAwait(false);
    }
}
