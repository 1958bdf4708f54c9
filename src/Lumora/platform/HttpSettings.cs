namespace Corvex;

/// <summary>
/// How the client reaches the admin web API over HTTP(S): the HTTPS base address of the version check, an
/// optional extra trusted certificate authority (a PEM or DER file, e.g. the local hall's), and the limits of a
/// plain request. The extra authority is only added to the system's trusted roots; standard certificate
/// validation (chain, validity, host name) always runs.
/// </summary>
public sealed class HttpSettings
{
    /// <summary>Where a hall's admin web API listens when nothing else is named: the local hall's HTTPS port.</summary>
    public const string DefaultAdminHttpsAddress = "https://127.0.0.1:8443/";

    /// <summary>The admin web API's HTTPS base address; the version file's path is appended to it.</summary>
    public Uri AdminHttpsAddress { get; init; } = new(DefaultAdminHttpsAddress);

    /// <summary>A certificate authority file to trust besides the system's roots; null or empty for none.</summary>
    public string? TrustedAuthorityFile { get; init; }

    /// <summary>Time limit of one text request (headers and body).</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Largest text reply accepted; a version file or notice is a few hundred bytes.</summary>
    public long MaxTextBytes { get; init; } = 1024 * 1024;

    /// <summary>Time limit of making the TCP connection.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);
}
