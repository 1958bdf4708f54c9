// The signed statement that binds a published update package to the version it is for.
using System.Security.Cryptography;
using System.Text;

namespace Lumora.LocalHall.Web;

/// <summary>
/// What the hall publishes beside a package (as its ".sig" file): four lines naming the form, the version the
/// package is for, its length in bytes and its SHA-256 digest, then one line with the hall's ECDSA P-256
/// signature (SHA-256, IEEE P1363 form, base64) over the exact bytes of the four lines before it:
/// <code>
/// lumora-update-statement 1
/// version: 2.0
/// length: 10000
/// sha256: 9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a08
/// signature: 3q2+7w...
/// </code>
/// A client installs a package only when the signature verifies, the version is the one the version file
/// names and the length and digest are those of the bytes it downloaded: an altered package fails, and so does
/// a correctly signed package of another version. Lines end in a single LF; the version is taken as written
/// after "version: ", so it may not hold a line break or any other control character.
/// </summary>
public sealed record UpdateStatement(string Version, long Length, string Sha256Hex)
{
    public const string Header = "lumora-update-statement 1";
    private const string VersionKey = "version: ";
    private const string LengthKey = "length: ";
    private const string DigestKey = "sha256: ";
    private const string SignatureKey = "signature: ";

    /// <summary>Whether a version can be written into a statement.</summary>
    public static bool IsSignable(string version) => version.Length > 0 && !version.Any(char.IsControl);

    /// <summary>The statement of the package at <paramref name="path"/> for <paramref name="version"/> (read as a stream).</summary>
    public static UpdateStatement OfFile(string path, string version)
    {
        using var stream = File.OpenRead(path);
        var digest = SHA256.HashData(stream);
        return new UpdateStatement(version, stream.Length, Convert.ToHexStringLower(digest));
    }

    /// <summary>The statement of <paramref name="package"/> for <paramref name="version"/>.</summary>
    public static UpdateStatement Of(ReadOnlySpan<byte> package, string version) =>
        new(version, package.Length, Convert.ToHexStringLower(SHA256.HashData(package)));

    /// <summary>The file's bytes: the four stated lines and the signature line.</summary>
    public byte[] SignWith(UpdateSigningKey key)
    {
        if (!IsSignable(Version)) throw new ArgumentException("A version with a control character cannot be stated", nameof(Version));
        var body = Encoding.UTF8.GetBytes(Header + "\n" + VersionKey + Version + "\n" + LengthKey + Length + "\n" + DigestKey + Sha256Hex + "\n");
        var line = Encoding.UTF8.GetBytes(SignatureKey + Convert.ToBase64String(key.Sign(body)) + "\n");
        return [.. body, .. line];
    }

    /// <summary>The statement a file holds when it is one that <paramref name="key"/> signed; null for anything else.</summary>
    public static UpdateStatement? Read(byte[] file, UpdateSigningKey key)
    {
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(file); }
        catch (DecoderFallbackException) { return null; }
        var lines = text.Split('\n');
        if (lines.Length != 6 || lines[5].Length != 0 || lines[0] != Header) return null;
        if (!lines[1].StartsWith(VersionKey, StringComparison.Ordinal) || !lines[2].StartsWith(LengthKey, StringComparison.Ordinal)
            || !lines[3].StartsWith(DigestKey, StringComparison.Ordinal) || !lines[4].StartsWith(SignatureKey, StringComparison.Ordinal))
            return null;
        if (!long.TryParse(lines[2].AsSpan(LengthKey.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long length))
            return null;
        byte[] signature;
        try { signature = Convert.FromBase64String(lines[4][SignatureKey.Length..]); }
        catch (FormatException) { return null; }
        int signedBytes = Encoding.UTF8.GetByteCount(string.Join('\n', lines, 0, 4)) + 1;
        if (!key.Verify(file.AsSpan(0, signedBytes), signature)) return null;
        return new UpdateStatement(lines[1][VersionKey.Length..], length, lines[3][DigestKey.Length..]);
    }
}
