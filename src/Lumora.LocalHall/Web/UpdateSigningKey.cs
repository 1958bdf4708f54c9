// The key with which the hall signs the update packages it publishes.
using System.Security.Cryptography;

namespace Lumora.LocalHall.Web;

/// <summary>
/// An ECDSA P-256 key made at the hall's first start and kept in its folder (private key owner-only, public
/// key beside it). It signs the statement published beside each package (<see cref="UpdateStatement"/>) over
/// SHA-256, in the fixed-size IEEE P1363 form (r then s, 64 bytes). A client is given
/// <see cref="PublicKeyBase64"/> (the SubjectPublicKeyInfo in base64) as its verification key.
/// </summary>
public sealed class UpdateSigningKey : IDisposable
{
    public const string PrivateKeyFileName = "update-signing.key";
    public const string PublicKeyFileName = "update-signing.pub";

    private readonly ECDsa _key;

    private UpdateSigningKey(ECDsa key) => _key = key;

    /// <summary>The public key as base64 SubjectPublicKeyInfo, one line: the client's verification key setting.</summary>
    public string PublicKeyBase64 => Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());

    /// <summary>The public key in PEM form.</summary>
    public string PublicKeyPem => _key.ExportSubjectPublicKeyInfoPem();

    /// <summary>Loads the key from <paramref name="folder"/>, or makes one there at first start.</summary>
    public static UpdateSigningKey LoadOrCreate(string folder, Action<string> log)
    {
        PrivateFiles.CreateFolder(folder);
        var keyPath = Path.Combine(folder, PrivateKeyFileName);
        var pubPath = Path.Combine(folder, PublicKeyFileName);
        var key = ECDsa.Create();
        if (File.Exists(keyPath))
        {
            try
            {
                key.ImportFromPem(File.ReadAllText(keyPath));
                if (key.KeySize != 256) throw new CryptographicException("the key is not a P-256 key");
                if (!File.Exists(pubPath)) File.WriteAllText(pubPath, key.ExportSubjectPublicKeyInfoPem());
                return new UpdateSigningKey(key);
            }
            catch (Exception e) when (e is CryptographicException or ArgumentException or IOException or UnauthorizedAccessException)
            {
                log("Update signing key unreadable, a new one is made (clients need the new verification key): " + e.Message);
                try { File.Move(keyPath, keyPath + ".unreadable", overwrite: true); }
                catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
                {
                    log("Could not set aside " + keyPath + ": " + moveFailure.Message);
                }
            }
        }
        key.Dispose();
        key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        PrivateFiles.WriteText(keyPath, key.ExportPkcs8PrivateKeyPem());
        File.WriteAllText(pubPath, key.ExportSubjectPublicKeyInfoPem());
        var made = new UpdateSigningKey(key);
        log("Update signing key created: " + pubPath);
        return made;
    }

    /// <summary>This key's signature of <paramref name="data"/>.</summary>
    public byte[] Sign(ReadOnlySpan<byte> data) =>
        _key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    /// <summary>Whether <paramref name="signature"/> is this key's signature of <paramref name="data"/>.</summary>
    public bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature) =>
        _key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    public void Dispose() => _key.Dispose();
}
