using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Corvex;

/// <summary>
/// Builds the HTTP handler with the client's certificate trust: the system's roots, plus the authority file the
/// settings name. With an extra authority the chain is built against a custom root store holding the system's
/// roots and that authority; everything else of the standard validation (validity, usage, host name) stays as
/// the platform does it. Validation is never switched off.
/// </summary>
public static class HttpTrust
{
    public static SocketsHttpHandler CreateHandler(HttpSettings settings)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = settings.ConnectTimeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var extra = LoadAuthority(settings.TrustedAuthorityFile);
        if (extra is not null)
            handler.SslOptions = new SslClientAuthenticationOptions { CertificateChainPolicy = ChainPolicyWith(extra) };
        return handler;
    }

    /// <summary>A chain policy that trusts the system's roots and <paramref name="authority"/>.</summary>
    public static X509ChainPolicy ChainPolicyWith(X509Certificate2 authority)
    {
        var policy = new X509ChainPolicy
        {
            TrustMode = X509ChainTrustMode.CustomRootTrust,
            // The platform's TLS client does not check revocation unless told to; a custom policy keeps that.
            RevocationMode = X509RevocationMode.NoCheck,
        };
        foreach (var location in new[] { StoreLocation.LocalMachine, StoreLocation.CurrentUser })
        {
            try
            {
                using var store = new X509Store(StoreName.Root, location);
                store.Open(OpenFlags.ReadOnly | OpenFlags.OpenExistingOnly);
                policy.CustomTrustStore.AddRange(store.Certificates);
            }
            catch (CryptographicException)
            {
                // A store that does not exist on this system holds no roots.
            }
        }
        policy.CustomTrustStore.Add(authority);
        return policy;
    }

    /// <summary>
    /// The authority certificate from <paramref name="path"/> (PEM or DER); null with an error line when the file
    /// is named but unusable, so that only the system's roots are trusted.
    /// </summary>
    public static X509Certificate2? LoadAuthority(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        try
        {
            var certificate = X509CertificateLoader.LoadCertificateFromFile(path);
            if (!certificate.Extensions.OfType<X509BasicConstraintsExtension>().Any(b => b.CertificateAuthority))
            {
                Debug.LogError("Trusted authority file " + path + " holds no certificate authority; it is not trusted");
                certificate.Dispose();
                return null;
            }
            return certificate;
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Trusted authority file " + path + " could not be read; it is not trusted: " + e.Message);
            return null;
        }
    }
}
