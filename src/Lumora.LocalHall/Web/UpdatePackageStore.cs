// The update package the hall publishes and its detached signature.
namespace Lumora.LocalHall.Web;

/// <summary>
/// The folder "update" that holds the one published package (by default "Veska.apk") and beside it its
/// detached signature (the same name plus ".sig"). <see cref="Publish"/> writes both; a package dropped into
/// the folder by hand is signed at the next start (putting it there is the act of publishing; whoever can
/// write there can read the signing key as well).
/// </summary>
public sealed class UpdatePackageStore
{
    public const string DefaultPackageFileName = "Veska.apk";
    public const string SignatureSuffix = ".sig";

    private readonly UpdateSigningKey _key;
    private readonly Action<string> _log;
    private readonly object _gate = new();

    public UpdatePackageStore(string folder, string packageFileName, UpdateSigningKey key, Action<string> log)
    {
        if (packageFileName.Length == 0 || packageFileName != Path.GetFileName(packageFileName) || packageFileName is "." or "..")
            throw new ArgumentException("The package file name must be a plain file name", nameof(packageFileName));
        Folder = folder;
        PackageFileName = packageFileName;
        _key = key;
        _log = log;
        Directory.CreateDirectory(folder);
    }

    public string Folder { get; }
    public string PackageFileName { get; }
    public string SignatureFileName => PackageFileName + SignatureSuffix;
    public string PackagePath => Path.Combine(Folder, PackageFileName);
    public string SignaturePath => Path.Combine(Folder, SignatureFileName);

    /// <summary>Publishes <paramref name="package"/>: the package and then its signature, each replaced whole.</summary>
    public void Publish(byte[] package)
    {
        lock (_gate)
        {
            var signature = _key.Sign(package);
            // Package first, signature second: a client that reads in between gets the new package with the old
            // signature, which fails its check, never a package that passes without being signed.
            ReplaceFile(PackagePath, package);
            ReplaceFile(SignaturePath, signature);
            _log("Update package published: " + PackageFileName + " (" + package.Length + " bytes)");
        }
    }

    /// <summary>Signs a package that has no signature, or one that no longer matches it.</summary>
    public void SignIfNeeded()
    {
        lock (_gate)
        {
            if (!File.Exists(PackagePath)) return;
            try
            {
                if (File.Exists(SignaturePath) && _key.VerifyFile(PackagePath, File.ReadAllBytes(SignaturePath))) return;
                ReplaceFile(SignaturePath, _key.SignFile(PackagePath));
                _log("Update package " + PackageFileName + " found unsigned; signed with the hall's key");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log("Update package " + PackageFileName + " could not be signed: " + e.Message);
            }
        }
    }

    private static void ReplaceFile(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}
