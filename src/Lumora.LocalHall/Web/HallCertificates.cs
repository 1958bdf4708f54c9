// The hall's own certificate authority and the loopback server certificate it issues.
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Lumora.LocalHall.Web;

/// <summary>
/// The certificates of the hall's HTTPS listener. At first start the hall makes its own certificate authority
/// and, signed by it, a server certificate for "localhost" and 127.0.0.1 (and ::1) as subject alternative
/// names; later starts load them again. The authority's certificate (public, <see cref="AuthorityCertificatePath"/>)
/// is what a client adds to its trusted roots; both private keys stay in the folder, owner-only. An authority
/// or server certificate that is unreadable, near its end or no longer matching is replaced (an unreadable file
/// is set aside, never silently overwritten) and the replacement is logged.
/// </summary>
public sealed class HallCertificates : IDisposable
{
    public const string AuthorityCertificateFileName = "hall-ca.crt";
    public const string AuthorityKeyFileName = "hall-ca.key";
    public const string ServerCertificateFileName = "hall-server.crt";
    public const string ServerKeyFileName = "hall-server.key";

    public const string AuthoritySubject = "CN=Lumora Local Hall CA, O=Lumora Local Hall";
    public const string ServerSubject = "CN=localhost, O=Lumora Local Hall";

    /// <summary>Years an authority lasts; long, since every client that trusts it would have to be told again.</summary>
    private const int AuthorityYears = 10;
    /// <summary>Days a server certificate lasts: the longest that common TLS clients accept for a leaf.</summary>
    private const int ServerDays = 397;
    /// <summary>A certificate this close to its end is renewed at start, so a long-running hall does not expire.</summary>
    private static readonly TimeSpan RenewBefore = TimeSpan.FromDays(30);

    private HallCertificates(string folder, X509Certificate2 authority, X509Certificate2 server)
    {
        Folder = folder;
        Authority = authority;
        Server = server;
    }

    /// <summary>The folder that holds the four files.</summary>
    public string Folder { get; }
    /// <summary>The authority's certificate, without its private key.</summary>
    public X509Certificate2 Authority { get; }
    /// <summary>The server certificate with its private key, for the HTTPS listener.</summary>
    public X509Certificate2 Server { get; }
    /// <summary>The PEM file of the authority's certificate: the file a client names as an extra trusted root.</summary>
    public string AuthorityCertificatePath => Path.Combine(Folder, AuthorityCertificateFileName);

    /// <summary>Loads the certificates from <paramref name="folder"/>, making or renewing what is missing or stale.</summary>
    public static HallCertificates LoadOrCreate(string folder, Action<string> log, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        var now = clock.GetUtcNow();
        PrivateFiles.CreateFolder(folder);

        var authority = LoadAuthority(folder, now, log);
        var madeAuthority = authority is null;
        if (authority is null)
        {
            authority = CreateAuthority(now);
            PrivateFiles.WriteText(Path.Combine(folder, AuthorityKeyFileName), authority.GetECDsaPrivateKey()!.ExportPkcs8PrivateKeyPem());
            File.WriteAllText(Path.Combine(folder, AuthorityCertificateFileName), authority.ExportCertificatePem());
            log("Hall certificate authority created: " + Path.Combine(folder, AuthorityCertificateFileName)
                + " (thumbprint " + authority.Thumbprint + ")");
        }

        var server = madeAuthority ? null : LoadServer(folder, authority, now, log);
        if (server is null)
        {
            server = IssueServer(authority, now);
            PrivateFiles.WriteText(Path.Combine(folder, ServerKeyFileName), server.GetECDsaPrivateKey()!.ExportPkcs8PrivateKeyPem());
            File.WriteAllText(Path.Combine(folder, ServerCertificateFileName), server.ExportCertificatePem());
            log("Hall server certificate issued for localhost and 127.0.0.1, valid until " + server.NotAfter.ToUniversalTime().ToString("u"));
        }

        var publicAuthority = X509CertificateLoader.LoadCertificate(authority.RawData);
        authority.Dispose();
        return new HallCertificates(folder, publicAuthority, ForListener(server));
    }

    public void Dispose()
    {
        Authority.Dispose();
        Server.Dispose();
    }

    private static X509Certificate2? LoadAuthority(string folder, DateTimeOffset now, Action<string> log)
    {
        var crt = Path.Combine(folder, AuthorityCertificateFileName);
        var key = Path.Combine(folder, AuthorityKeyFileName);
        if (!File.Exists(crt) && !File.Exists(key)) return null;
        X509Certificate2 ca;
        try { ca = X509Certificate2.CreateFromPemFile(crt, key); }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            log("Hall certificate authority unreadable, a new one is made (clients must trust the new " + AuthorityCertificateFileName + "): " + e.Message);
            SetAside(crt, log);
            SetAside(key, log);
            return null;
        }
        if (ca.NotAfter.ToUniversalTime() - now.UtcDateTime < RenewBefore || !IsAuthority(ca))
        {
            log("Hall certificate authority expires " + ca.NotAfter.ToUniversalTime().ToString("u") + " or is not an authority; a new one is made (clients must trust the new " + AuthorityCertificateFileName + ")");
            ca.Dispose();
            return null;
        }
        return ca;
    }

    private static X509Certificate2? LoadServer(string folder, X509Certificate2 authority, DateTimeOffset now, Action<string> log)
    {
        var crt = Path.Combine(folder, ServerCertificateFileName);
        var key = Path.Combine(folder, ServerKeyFileName);
        if (!File.Exists(crt) && !File.Exists(key)) return null;
        X509Certificate2 server;
        try { server = X509Certificate2.CreateFromPemFile(crt, key); }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            log("Hall server certificate unreadable, a new one is issued: " + e.Message);
            SetAside(crt, log);
            SetAside(key, log);
            return null;
        }
        if (server.NotAfter.ToUniversalTime() - now.UtcDateTime < RenewBefore || !IsIssuedBy(server, authority, now))
        {
            log("Hall server certificate expires " + server.NotAfter.ToUniversalTime().ToString("u") + " or does not chain to the hall's authority; a new one is issued");
            server.Dispose();
            return null;
        }
        return server;
    }

    private static void SetAside(string path, Action<string> log)
    {
        if (!File.Exists(path)) return;
        try { File.Move(path, path + ".unreadable", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log("Could not set aside " + path + ": " + e.Message);
        }
    }

    private static bool IsAuthority(X509Certificate2 certificate) =>
        certificate.Extensions.OfType<X509BasicConstraintsExtension>().Any(b => b.CertificateAuthority);

    private static bool IsIssuedBy(X509Certificate2 server, X509Certificate2 authority, DateTimeOffset now)
    {
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(authority);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        chain.ChainPolicy.VerificationTime = now.UtcDateTime;
        chain.ChainPolicy.ApplicationPolicy.Add(new Oid(ServerAuthOid));
        return chain.Build(server);
    }

    private const string ServerAuthOid = "1.3.6.1.5.5.7.3.1";

    private static X509Certificate2 CreateAuthority(DateTimeOffset now)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest(AuthoritySubject, key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, true, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        return request.CreateSelfSigned(now.AddDays(-1), now.AddYears(AuthorityYears));
    }

    private static X509Certificate2 IssueServer(X509Certificate2 authority, DateTimeOffset now)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest(ServerSubject, key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid(ServerAuthOid)], false));
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(names.Build(true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(authority, true, false));

        var notAfter = now.AddDays(ServerDays);
        if (notAfter > authority.NotAfter) notAfter = authority.NotAfter;
        var serial = RandomNumberGenerator.GetBytes(16);
        serial[0] &= 0x7F;
        using var issued = request.Create(authority, now.AddDays(-1), notAfter, serial);
        return issued.CopyWithPrivateKey(key);
    }

    /// <summary>
    /// A PEM-loaded key is ephemeral; Windows' TLS stack cannot use such a key, so there it goes through a
    /// PKCS#12 round trip. Elsewhere the certificate is used as it is.
    /// </summary>
    private static X509Certificate2 ForListener(X509Certificate2 server)
    {
        if (!OperatingSystem.IsWindows()) return server;
        var pfx = server.Export(X509ContentType.Pkcs12);
        server.Dispose();
        return X509CertificateLoader.LoadPkcs12(pfx, null);
    }
}
