// The hall's HTTP(S) server: Kestrel on loopback carrying the admin web API and the update package.
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Lumora.LocalHall.Web;

/// <summary>What the hall's web server needs to start.</summary>
public sealed class HallWebOptions
{
    /// <summary>The hall's data folder; the web server keeps its files in its "web" subfolder.</summary>
    public required string DataFolder { get; init; }
    /// <summary>HTTPS port on 127.0.0.1; 0 picks a free one.</summary>
    public int HttpsPort { get; init; }
    /// <summary>Plain HTTP port on 127.0.0.1 for the endpoints that need no TLS; null serves no plain HTTP, 0 picks a free one.</summary>
    public int? HttpPort { get; init; }
    /// <summary>The version named to clients while the settings file names none: the client's current version.</summary>
    public string DefaultVersion { get; init; } = "1.0";
    /// <summary>The update package's file name.</summary>
    public string PackageFileName { get; init; } = UpdatePackageStore.DefaultPackageFileName;
    /// <summary>
    /// More endpoints, one mapping per feature (e.g. <c>app => app.MapNoticeEndpoints(...)</c>); they are
    /// served on every listener, HTTPS and plain HTTP alike, unless marked <see cref="HttpsOnlyEndpoints.HttpsOnly{TBuilder}"/>.
    /// </summary>
    public List<Action<IEndpointRouteBuilder>> Endpoints { get; init; } = [];

    /// <summary>Connections the web server holds at once, over both listeners; one more is turned away instead of
    /// taking a descriptor the game port needs. The panels of a few hundred players fit well inside it.</summary>
    public int MaxConnections { get; init; } = 256;
    /// <summary>Where the server's own lines go.</summary>
    public Action<string> Log { get; init; } = Console.WriteLine;
}

/// <summary>
/// The hall's web server, started beside the game server. It listens on 127.0.0.1 over HTTPS with the hall's
/// own certificate (<see cref="HallCertificates"/>) and, when asked, over plain HTTP, and serves the version
/// file, the update package with its signed statement, and whatever the options add. The version file, the
/// package and its statement decide what a client installs, so they are served over HTTPS only: over plain HTTP
/// those routes answer 404.
/// <code>
/// await using var web = await HallWebServer.StartAsync(new HallWebOptions { DataFolder = folder });
/// // client settings: admin host web.HttpsBaseAddress, trusted authority web.AuthorityCertificatePath,
/// // package web.PackageAddress, verification key web.VerificationKey
/// </code>
/// </summary>
public sealed class HallWebServer : IAsyncDisposable
{
    public const string WebFolderName = "web";
    public const string TlsFolderName = "tls";
    public const string UpdateFolderName = "update";

    private readonly WebApplication _app;
    private int _stopped;

    private HallWebServer(WebApplication app, HallCertificates certificates, UpdateSigningKey signingKey,
        UpdatePackageStore packages, HallWebSettings settings, Uri httpsBase, Uri? httpBase)
    {
        _app = app;
        Certificates = certificates;
        SigningKey = signingKey;
        Packages = packages;
        Settings = settings;
        HttpsBaseAddress = httpsBase;
        HttpBaseAddress = httpBase;
    }

    /// <summary>"https://127.0.0.1:PORT/" with the port actually bound.</summary>
    public Uri HttpsBaseAddress { get; }
    /// <summary>"http://127.0.0.1:PORT/", or null when plain HTTP is not served.</summary>
    public Uri? HttpBaseAddress { get; }
    public HallCertificates Certificates { get; }
    public UpdateSigningKey SigningKey { get; }
    public UpdatePackageStore Packages { get; }
    public HallWebSettings Settings { get; }

    /// <summary>The authority file a client names as an extra trusted root.</summary>
    public string AuthorityCertificatePath => Certificates.AuthorityCertificatePath;
    /// <summary>The client's verification key for this hall's packages.</summary>
    public string VerificationKey => SigningKey.PublicKeyBase64;
    /// <summary>The package's address over HTTPS.</summary>
    public Uri PackageAddress => new(HttpsBaseAddress, UpdatePackageEndpoints.PackagePath(Packages));

    /// <summary>Makes or loads the keys and certificates, binds the listeners and starts serving.</summary>
    public static async Task<HallWebServer> StartAsync(HallWebOptions options, CancellationToken cancellationToken = default)
    {
        var log = options.Log;
        var folder = Path.Combine(options.DataFolder, WebFolderName);
        Directory.CreateDirectory(folder);
        var settings = HallWebSettings.LoadOrCreate(folder, options.DefaultVersion, log);
        var certificates = HallCertificates.LoadOrCreate(Path.Combine(folder, TlsFolderName), log);
        UpdateSigningKey? key = null;
        try
        {
            key = UpdateSigningKey.LoadOrCreate(Path.Combine(folder, TlsFolderName), log);
            var packages = new UpdatePackageStore(Path.Combine(folder, UpdateFolderName), options.PackageFileName, key, log);
            packages.SignIfNeeded(settings.Version);

            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = folder });
            builder.WebHost.UseKestrelCore();
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                // Only GETs are served; a client sending a body has nothing to say that needs more.
                kestrel.Limits.MaxRequestBodySize = 64 * 1024;
                // Bounded like the game port: past the cap a connection is turned away, and a client that sends
                // its headers slowly or rests between requests is closed in seconds.
                kestrel.Limits.MaxConcurrentConnections = options.MaxConnections;
                kestrel.Limits.MaxConcurrentUpgradedConnections = options.MaxConnections;
                kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
                kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
                kestrel.Listen(IPAddress.Loopback, options.HttpsPort, listen => listen.UseHttps(certificates.Server));
                if (options.HttpPort is int httpPort) kestrel.Listen(IPAddress.Loopback, httpPort);
            });
            builder.Services.AddRoutingCore();
            var app = builder.Build();
            app.UseRouting();
            app.UseHttpsOnlyEndpoints();
            app.MapVersionEndpoints(settings, UpdatePackageEndpoints.PackagePath(packages));
            app.MapUpdatePackageEndpoints(packages);
            foreach (var map in options.Endpoints) map(app);

            await app.StartAsync(cancellationToken).ConfigureAwait(false);

            var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
            Uri? https = null, http = null;
            foreach (var a in addresses)
            {
                var uri = new Uri(a.EndsWith('/') ? a : a + "/");
                if (uri.Scheme == Uri.UriSchemeHttps) https = uri;
                else if (uri.Scheme == Uri.UriSchemeHttp) http = uri;
            }
            if (https is null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
                throw new InvalidOperationException("The HTTPS listener did not report its address");
            }
            var server = new HallWebServer(app, certificates, key, packages, settings, https, http);
            log("Hall web server listening on " + https + (http is null ? "" : " and " + http));
            return server;
        }
        catch
        {
            key?.Dispose();
            certificates.Dispose();
            throw;
        }
    }

    /// <summary>Stops the listeners; running requests get a moment to finish.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { await _app.StopAsync(grace.Token).ConfigureAwait(false); }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            SigningKey.Dispose();
            Certificates.Dispose();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
