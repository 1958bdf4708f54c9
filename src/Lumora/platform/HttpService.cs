namespace Corvex;

/// <summary>
/// The client's one HTTP client, made with the trust of <see cref="HttpSettings"/>, and the starting point of
/// every GET the screens poll (<see cref="HttpGet"/>).
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;

    public HttpService(HttpSettings settings)
    {
        Settings = settings;
        // Per-request time limits are set on each GET; the client's own limit would only cut long downloads.
        _client = new HttpClient(HttpTrust.CreateHandler(settings), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public HttpSettings Settings { get; }

    /// <summary>A GET of a text-sized reply with the settings' time and size limits.</summary>
    public HttpGet GetText(string address) => Get(address, Settings.MaxTextBytes, Settings.RequestTimeout);

    /// <summary>A GET with its own limits; an address that is not an absolute http(s) address fails at once.</summary>
    public HttpGet Get(string address, long maxBytes, TimeSpan timeout)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            // The address itself stays out of the reason: a configured one may carry credentials.
            return HttpGet.Failed(new Uri("about:invalid"), "not an http(s) address");
        return HttpGet.Start(_client, uri, maxBytes, timeout);
    }

    /// <summary>
    /// A GET that goes over HTTPS only: for what decides what the app installs (the version file, the update
    /// package and its statement). Any other address fails at once, with its scheme named in the error; a
    /// redirect from HTTPS to plain HTTP is never followed by the handler either.
    /// </summary>
    public HttpGet GetHttps(string address, long maxBytes, TimeSpan timeout)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return HttpGet.Failed(new Uri("about:invalid"), "not an absolute https address");
        if (uri.Scheme != Uri.UriSchemeHttps)
            return HttpGet.Failed(new Uri("about:invalid"), "the address is not https but " + uri.Scheme);
        return HttpGet.Start(_client, uri, maxBytes, timeout);
    }

    /// <summary><see cref="GetHttps"/> with the text limits of the settings.</summary>
    public HttpGet GetHttpsText(string address) => GetHttps(address, Settings.MaxTextBytes, Settings.RequestTimeout);

    public void Dispose() => _client.Dispose();
}
