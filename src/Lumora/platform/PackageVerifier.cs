using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Corvex;

/// <summary>The outcome of a package check: valid, or why not.</summary>
public readonly record struct PackageCheck(bool Valid, string Reason)
{
    public static PackageCheck Ok => new(true, "signature valid");
    public static PackageCheck Fail(string reason) => new(false, reason);
}

/// <summary>
/// Checks that a written update package comes unaltered from the publisher and is the version the hall names.
/// Beside the package the publisher serves a signed statement (its ".sig" file): four lines naming the form, the
/// version, the package's length and its SHA-256 digest, then a line with the ECDSA P-256 signature (SHA-256,
/// IEEE P1363 form, base64) over the exact bytes of those four lines:
/// <code>
/// lumora-update-statement 1
/// version: 2.0
/// length: 10000
/// sha256: 9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a08
/// signature: 3q2+7w...
/// </code>
/// The package passes only when the signature verifies with the publisher's key from the settings, the stated
/// version is the expected one character for character, and the file has the stated length and digest. So a
/// correctly signed package of an older version fails as surely as an altered one. A missing or malformed key or
/// statement fails the check; so does any read error.
/// </summary>
public sealed class PackageVerifier
{
    public const string StatementHeader = "lumora-update-statement 1";

    private static readonly string[] s_keys = ["version: ", "length: ", "sha256: ", "signature: "];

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

    /// <summary>
    /// Checks the file at <paramref name="packagePath"/> against the signed <paramref name="statement"/>, which must
    /// name <paramref name="version"/>.
    /// </summary>
    public PackageCheck Verify(string packagePath, byte[]? statement, string version)
    {
        if (_publicKey is null) return PackageCheck.Fail(_keyProblem);
        if (statement is null || statement.Length == 0) return PackageCheck.Fail("the package has no signature");
        if (!TryRead(statement, out var signed, out var stated, out var signature))
            return PackageCheck.Fail("the signature file is not a signed statement of a package");
        try
        {
            using (var key = ECDsa.Create())
            {
                key.ImportSubjectPublicKeyInfo(_publicKey, out _);
                if (!key.VerifyData(statement.AsSpan(0, signed), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
                    return PackageCheck.Fail("the signature does not match the statement");
            }
            // Only what the publisher signed is read from here on.
            if (!string.Equals(stated.Version, version, StringComparison.Ordinal))
                return PackageCheck.Fail("the package is signed for version \"" + stated.Version + "\", not \"" + version + "\"");
            using var stream = File.OpenRead(packagePath);
            if (stream.Length != stated.Length)
                return PackageCheck.Fail("the package is " + stream.Length + " bytes, its statement says " + stated.Length);
            var digest = SHA256.HashData(stream);
            return CryptographicOperations.FixedTimeEquals(digest, stated.Digest)
                ? PackageCheck.Ok
                : PackageCheck.Fail("the package does not match its signed digest");
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            return PackageCheck.Fail("the package could not be checked: " + e.Message);
        }
    }

    private readonly record struct Stated(string Version, long Length, byte[] Digest);

    /// <summary>Splits a statement into its signed part (a byte count), what it states and the signature; false for anything malformed.</summary>
    private static bool TryRead(byte[] statement, out int signedBytes, out Stated stated, out byte[] signature)
    {
        signedBytes = 0;
        stated = default;
        signature = [];
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(statement); }
        catch (DecoderFallbackException) { return false; }
        var lines = text.Split('\n');
        if (lines.Length != 6 || lines[0] != StatementHeader || lines[5].Length != 0) return false;
        var values = new string[s_keys.Length];
        for (int i = 0; i < s_keys.Length; i++)
        {
            if (!lines[i + 1].StartsWith(s_keys[i], StringComparison.Ordinal)) return false;
            values[i] = lines[i + 1][s_keys[i].Length..];
        }
        if (!long.TryParse(values[1], NumberStyles.None, CultureInfo.InvariantCulture, out long length)) return false;
        if (values[2].Length != 64) return false;
        try
        {
            stated = new Stated(values[0], length, Convert.FromHexString(values[2]));
            signature = Convert.FromBase64String(values[3]);
        }
        catch (FormatException) { return false; }
        signedBytes = Encoding.UTF8.GetByteCount(text.AsSpan(0, text.Length - lines[4].Length - 1));
        return true;
    }
}
