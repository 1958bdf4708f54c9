using System.Security.Cryptography;

namespace Corvex;

/// <summary>The outcome of a package check: valid, or why not.</summary>
public readonly record struct PackageCheck(bool Valid, string Reason)
{
    public static PackageCheck Ok => new(true, "signature valid");
    public static PackageCheck Fail(string reason) => new(false, reason);
}

/// <summary>
/// Checks that a written update package comes unaltered from the publisher: its detached signature (ECDSA P-256
/// over SHA-256, IEEE P1363 form) must verify with the publisher's public key from the settings. A missing or
/// malformed key or signature fails the check; so does any read error.
/// </summary>
public sealed class PackageVerifier
{
    private readonly byte[]? _publicKey;
    private readonly string _keyProblem = "";

    /// <param name="verificationKey">base64 SubjectPublicKeyInfo, or the same in PEM form</param>
    public PackageVerifier(string verificationKey)
    {
        if (string.IsNullOrWhiteSpace(verificationKey))
        {
            _keyProblem = "no verification key is set";
            return;
        }
        try
        {
            using var key = ECDsa.Create();
            if (verificationKey.Contains("-----BEGIN", StringComparison.Ordinal)) key.ImportFromPem(verificationKey);
            else key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(verificationKey.Trim()), out _);
            if (key.KeySize != 256) throw new CryptographicException("the key is not a P-256 key");
            _publicKey = key.ExportSubjectPublicKeyInfo();
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            _keyProblem = "the verification key is unusable: " + e.Message;
        }
    }

    /// <summary>Whether a usable key was given.</summary>
    public bool HasKey => _publicKey is not null;

    /// <summary>Checks the file at <paramref name="packagePath"/> against <paramref name="signature"/>.</summary>
    public PackageCheck Verify(string packagePath, byte[]? signature)
    {
        if (_publicKey is null) return PackageCheck.Fail(_keyProblem);
        if (signature is null || signature.Length == 0) return PackageCheck.Fail("the package has no signature");
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(_publicKey, out _);
            using var stream = File.OpenRead(packagePath);
            return key.VerifyData(stream, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)
                ? PackageCheck.Ok
                : PackageCheck.Fail("the signature does not match the package");
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            return PackageCheck.Fail("the package could not be checked: " + e.Message);
        }
    }
}
