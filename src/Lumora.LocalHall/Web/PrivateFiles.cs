// Writes files that hold private keys so that only the hall's own user can read them.
using System.Text;

namespace Lumora.LocalHall.Web;

/// <summary>
/// Creates folders and files readable by the owner alone (0700 / 0600 on Unix). A key file is written to a
/// temporary name with those rights from its first byte and then renamed over the old one, so a crash never
/// leaves half a key and no other user ever sees it readable. On Windows the user's profile folder already
/// keeps other users out, so the default rights are used there.
/// </summary>
public static class PrivateFiles
{
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates <paramref name="path"/> (owner-only on Unix) if it does not exist yet.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else
        {
            Directory.CreateDirectory(path, OwnerFolder);
            // A folder made earlier by someone else's umask is narrowed as well.
            File.SetUnixFileMode(path, OwnerFolder);
        }
    }

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>, owner read/write only.</summary>
    public static void WriteText(string path, string text) => WriteBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, owner read/write only.</summary>
    public static void WriteBytes(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerFile;
        using (var stream = new FileStream(tmp, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, OwnerFile);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Whether the file can be read or written by anyone but its owner (always false on Windows).</summary>
    public static bool IsOpenToOthers(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        var mode = File.GetUnixFileMode(path);
        return (mode & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0;
    }
}
