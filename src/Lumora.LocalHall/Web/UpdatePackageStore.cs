// The update package the hall publishes and the signed statement of the version it is for.
namespace Lumora.LocalHall.Web;

/// <summary>
/// The folder "update" that holds the one published package (by default "Veska.apk") and beside it its signed
/// statement (the same name plus ".sig", see <see cref="UpdateStatement"/>), which names the version the package
/// is for. <see cref="Publish"/> writes both; a package dropped into the folder by hand is signed at the next
/// start for the version the hall names then (putting it there is the act of publishing; whoever can write there
/// can read the signing key as well).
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

    /// <summary>Publishes <paramref name="package"/> as the package of <paramref name="version"/>: the package and then its statement, each replaced whole.</summary>
    public void Publish(byte[] package, string version)
    {
        if (!UpdateStatement.IsSignable(version))
            throw new ArgumentException("A package is published for a version without control characters", nameof(version));
        lock (_gate)
        {
            var statement = UpdateStatement.Of(package, version).SignWith(_key);
            // Package first, statement second: a client that reads in between gets the new package with the old
            // statement, which fails its check, never a package that passes without being signed.
            ReplaceFile(PackagePath, package);
            ReplaceFile(SignaturePath, statement);
            _log("Update package published: " + PackageFileName + " (" + package.Length + " bytes) for version " + version);
        }
    }

    /// <summary>The statement beside the package when it is this hall's and describes the package there now; null otherwise.</summary>
    public UpdateStatement? CurrentStatement()
    {
        lock (_gate)
        {
            if (!File.Exists(PackagePath) || !File.Exists(SignaturePath)) return null;
            var stated = UpdateStatement.Read(File.ReadAllBytes(SignaturePath), _key);
            if (stated is null) return null;
            var actual = UpdateStatement.OfFile(PackagePath, stated.Version);
            return actual == stated ? stated : null;
        }
    }

    /// <summary>
    /// Signs the package in the folder for <paramref name="version"/> when it has no statement of its own (none,
    /// another package's, or the bare signature of earlier halls). A package already stated for another version
    /// keeps its statement: re-signing it would pass an older package off as the named version. Clients then
    /// refuse it until a package for the named version is published, and the start says so.
    /// </summary>
    public void SignIfNeeded(string version)
    {
        lock (_gate)
        {
            if (!File.Exists(PackagePath)) return;
            try
            {
                var stated = CurrentStatement();
                if (stated is not null)
                {
                    if (stated.Version != version)
                        _log("Update package " + PackageFileName + " is signed for version " + stated.Version + " but the hall names " + version
                            + "; clients refuse it until a package for " + version + " is published");
                    return;
                }
                if (!UpdateStatement.IsSignable(version))
                {
                    _log("Update package " + PackageFileName + " cannot be signed: the version holds a control character");
                    return;
                }
                ReplaceFile(SignaturePath, UpdateStatement.OfFile(PackagePath, version).SignWith(_key));
                _log("Update package " + PackageFileName + " found unsigned; signed with the hall's key for version " + version);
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
