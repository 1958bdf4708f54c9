using Corvex;
using Lumora.Engine.Hosting;
using Lumora.LocalHall;
using Lumora.LocalHall.Web;

namespace Lumora.Desktop.Hosting;

/// <summary>
/// Starts the client for a normal run: the peers named in the settings, or, when no server is named, the local
/// hall in this process on loopback (free ports, data below the client's data folder), whose demo account is
/// printed so a player can log in at once.
/// </summary>
public sealed class ClientLaunch : IAsyncDisposable
{
    private ClientLaunch(ClientSettings client, IAppInfo app, HallHost? hall, DataFolderLock folder)
    {
        Client = client;
        App = app;
        Hall = hall;
        _folder = folder;
    }

    private readonly DataFolderLock _folder;

    public ClientSettings Client { get; }
    public IAppInfo App { get; }
    /// <summary>The embedded hall, when the run started one.</summary>
    public HallHost? Hall { get; }

    /// <summary>The client's data folder when the settings name none.</summary>
    public static string DefaultDataDirectory => new AppInfo().PersistentDataPath;

    /// <summary>
    /// Takes the data folder for this run (a <see cref="DataFolderInUseException"/>, with nothing touched, when
    /// another program holds it), then starts the peers.
    /// </summary>
    public static async Task<ClientLaunch> StartAsync(DesktopSettings settings, TextWriter output)
    {
        var folder = DataFolderLock.Acquire(settings.DataDirectory ?? DefaultDataDirectory);
        try { return await StartHeldAsync(settings, output, folder).ConfigureAwait(false); }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    private static async Task<ClientLaunch> StartHeldAsync(DesktopSettings settings, TextWriter output, DataFolderLock folder)
    {
        var data = folder.Folder;
        var app = new AppInfo { Version = ClientSetup.AppVersion, Identifier = ClientSetup.AppIdentifier, PersistentDataPath = data };

        if (settings.ServerHost is { } host && settings.ServerPort is int port)
        {
            var admin = settings.AdminUrl ?? new Uri(HttpSettings.DefaultAdminHttpsAddress);
            output.WriteLine($"Hall at {host}:{port}; version check at {new Uri(admin, Loader.VersionPath)}");
            // The version check runs first and its failure shows only "Error Connecting to server": say where it goes.
            if (settings.AdminUrl is null)
                output.WriteLine($"Lumora: no admin address is set for the hall at {host}:{port}, so the version check goes to the local default {admin}; "
                    + "a named hall needs --admin (and its certificate authority as \"authority\" in the settings file)");
            var package = settings.PackageUrl ?? new Uri(admin, "update/" + UpdateSettings.DefaultPackageFileName);
            var remote = new ClientSettings
            {
                Server = RemoteLink(host, port, settings),
                Http = new HttpSettings { AdminHttpsAddress = admin, TrustedAuthorityFile = settings.AuthorityFile },
                Update = new UpdateSettings { PackageUrl = package.AbsoluteUri, VerificationKey = settings.VerificationKey ?? "" },
                Admin = settings.AdminApiUrl is { } api ? AdminApiSettings.FromBaseAddress(api) : new AdminApiSettings(),
                NoticeUrl = settings.NoticeUrl?.AbsoluteUri ?? "",
            };
            return new ClientLaunch(remote, app, null, folder);
        }

        var hallOptions = new HallOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(data, "hall"),
            Log = line => output.WriteLine("hall: " + line),
        };
        var hall = await HallHost.StartAsync(new HallHostOptions
        {
            Game = hallOptions,
            DefaultVersion = ClientSetup.AppVersion,
            // A shorter round, when asked for, in every game room alike.
            RoundSeconds = settings.HallRoundSeconds,
            LogLevel = settings.HallLogLevel,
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
        return new ClientLaunch(embedded, app, hall, folder);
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
        _folder.Dispose();
    }
}
