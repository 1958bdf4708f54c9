using System.Security.Cryptography;
using System.Text;

namespace Corvex;

/// <summary>
/// Keeps small secrets (the remembered password) unreadable at rest: AES-256-GCM under a per-user key held in a
/// file of the app's data folder that only the user can read (mode 0600 on Unix; on Windows the user's profile
/// already keeps other users out). The key is made on first use. A protected text reads "g1:" followed by the
/// base64 of nonce, cipher text and tag; it carries no ",", so it sits safely inside a comma-separated record.
/// The context given to <see cref="Protect"/> is bound in as associated data, so a protected text copied under
/// another record does not open.
/// </summary>
public sealed class SecretProtector
{
    public const string KeyFileName = "secret.key";
    public const string Prefix = "g1:";

    private const int KeyBytes = 32;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OpenToOthers = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private readonly byte[] _key;

    private SecretProtector(byte[] key, string keyPath)
    {
        _key = key;
        KeyPath = keyPath;
    }

    /// <summary>The key file this protector uses.</summary>
    public string KeyPath { get; }

    /// <summary>
    /// The protector of the data folder: reads its key file, or makes one when it is missing. A key file of the
    /// wrong size is set aside (".unreadable") and replaced, so secrets protected under it no longer open.
    /// Null, with an error line, when the folder cannot hold a key.
    /// </summary>
    public static SecretProtector? ForFolder(string dataFolder)
    {
        if (!AesGcm.IsSupported)
        {
            Debug.LogError("AES-GCM is not available on this machine; no password is remembered");
            return null;
        }
        try
        {
            Directory.CreateDirectory(dataFolder);
            var path = Path.Combine(dataFolder, KeyFileName);
            var key = ReadKey(path) ?? CreateKey(path);
            return new SecretProtector(key, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Debug.LogError("No key for protected settings in " + dataFolder + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The secret in protected form.</summary>
    public string Protect(string secret, string context)
    {
        var plain = Encoding.UTF8.GetBytes(secret);
        var blob = new byte[NonceBytes + plain.Length + TagBytes];
        var nonce = blob.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(_key, TagBytes))
            aes.Encrypt(nonce, plain, blob.AsSpan(NonceBytes, plain.Length), blob.AsSpan(NonceBytes + plain.Length), Encoding.UTF8.GetBytes(context));
        CryptographicOperations.ZeroMemory(plain);
        return Prefix + Convert.ToBase64String(blob);
    }

    /// <summary>The secret back from its protected form; null when it is not one of ours or does not open.</summary>
    public string? Unprotect(string protectedText, string context)
    {
        if (!protectedText.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        byte[] blob;
        try { blob = Convert.FromBase64String(protectedText[Prefix.Length..]); }
        catch (FormatException) { return null; }
        if (blob.Length < NonceBytes + TagBytes) return null;
        int length = blob.Length - NonceBytes - TagBytes;
        var plain = new byte[length];
        try
        {
            using var aes = new AesGcm(_key, TagBytes);
            aes.Decrypt(blob.AsSpan(0, NonceBytes), blob.AsSpan(NonceBytes, length), blob.AsSpan(NonceBytes + length), plain, Encoding.UTF8.GetBytes(context));
            return Encoding.UTF8.GetString(plain);
        }
        catch (CryptographicException)
        {
            return null;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private static byte[]? ReadKey(string path)
    {
        if (!File.Exists(path)) return null;
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & OpenToOthers) != 0)
        {
            // Someone widened it; take it back to the owner before trusting it any further.
            Debug.LogError("The key file " + path + " was readable by other users; it is now the owner's only");
            File.SetUnixFileMode(path, OwnerOnly);
        }
        var key = File.ReadAllBytes(path);
        if (key.Length == KeyBytes) return key;
        Debug.LogError("The key file " + path + " is damaged and was set aside; remembered passwords must be typed again");
        File.Move(path, path + ".unreadable", overwrite: true);
        return null;
    }

    private static byte[] CreateKey(string path)
    {
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        var tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try
        {
            using (var stream = new FileStream(tmp, options))
            {
                stream.Write(key);
                stream.Flush(flushToDisk: true);
            }
            try
            {
                File.Move(tmp, path, overwrite: false);
                return key;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another instance made the key first: use that one.
                return ReadKey(path) ?? throw new IOException("The key file " + path + " could not be read");
            }
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }
}
