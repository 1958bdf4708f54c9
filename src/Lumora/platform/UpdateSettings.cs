namespace Corvex;

/// <summary>
/// Where the self-update gets its package and how it checks and installs it. Beside the package, at
/// <see cref="SignatureUrl"/>, the publisher serves a statement of the version, length and SHA-256 digest of the
/// package, signed with the private half of <see cref="VerificationKey"/> (see <see cref="PackageVerifier"/>);
/// a package that does not verify, or is stated for another version than the hall names, is never installed.
/// Both addresses must be https: the update refuses any other.
/// </summary>
public sealed class UpdateSettings
{
    public const string DefaultPackageFileName = "Veska.apk";
    public const string DefaultPackageUrl = HttpSettings.DefaultAdminHttpsAddress + "update/" + DefaultPackageFileName;
    public const string SignatureSuffix = ".sig";

    /// <summary>The update package's address (https).</summary>
    public string PackageUrl { get; init; } = DefaultPackageUrl;

    /// <summary>The signed statement's address (https); null means the package address with ".sig" added to its path.</summary>
    public string? SignatureUrl { get; init; }

    /// <summary>The name the package is saved under in the data folder.</summary>
    public string PackageFileName { get; init; } = DefaultPackageFileName;

    /// <summary>
    /// The publisher's public key: base64 SubjectPublicKeyInfo, or the same in PEM form. Empty means no package
    /// can be verified, so none is installed.
    /// </summary>
    public string VerificationKey { get; init; } = "";

    /// <summary>The program the verified package is handed to, as its one argument; never run through a shell.</summary>
    public string InstallerCommand { get; init; } = DefaultInstallerCommand;

    /// <summary>Time limit of the whole download.</summary>
    public TimeSpan DownloadTimeout { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Largest package accepted.</summary>
    public long MaxPackageBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>Largest statement accepted (one is about 250 bytes).</summary>
    public const long MaxSignatureBytes = 4096;

    /// <summary>The desktop's "open this file with its handler" program.</summary>
    public static string DefaultInstallerCommand =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The statement's address: <see cref="SignatureUrl"/>, or the package address's path plus ".sig".</summary>
    public string ResolveSignatureUrl(string packageUrl)
    {
        if (!string.IsNullOrEmpty(SignatureUrl)) return SignatureUrl;
        if (!Uri.TryCreate(packageUrl, UriKind.Absolute, out var package)) return packageUrl + SignatureSuffix;
        var builder = new UriBuilder(package);
        builder.Path += SignatureSuffix;
        return builder.Uri.AbsoluteUri;
    }
}
