using System.Globalization;
using System.Reflection;
using System.Text;

namespace Lumora.LocalHall;

/// <summary>
/// One data folder belongs to one running program: two halls on one records.db would draw the same rounds twice
/// and both stall, two clients would overwrite each other's settings. The holder keeps an operating-system lock on
/// a byte of the folder's <see cref="FileName"/>, which the system drops when the process ends however it ends
/// (kill -9 included), so a crash never leaves the folder locked. The file says who holds it (pid and program);
/// a second start reads that, says it, and touches nothing else. The file itself stays: removing it would let a
/// starter that opened it just before lock a file no one else sees.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file in the data folder.</summary>
    public const string FileName = "lumora.lock";

    // The locked byte lies past anything written, so a reader of the holder's name is never kept out by the lock.
    private const long LockOffset = 1L << 30;

    // Folders this process holds. The system's lock is the process's, and closing any other handle on the file
    // drops it, so a second claim from the same process must be refused before the file is opened.
    private static readonly Dictionary<string, string> s_held = new(StringComparer.Ordinal);

    private readonly FileStream _file;
    private int _released;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    /// <summary>The folder held (full path).</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes <paramref name="folder"/> (created when missing) for this process, naming it <paramref name="program"/>
    /// (the entry assembly's name when null). Throws <see cref="DataFolderInUseException"/> when another program,
    /// or another part of this one, holds it.
    /// </summary>
    public static DataFolderLock Acquire(string folder, string? program = null)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        program ??= Assembly.GetEntryAssembly()?.GetName().Name ?? "Lumora";
        int pid = Environment.ProcessId;
        lock (s_held)
        {
            if (s_held.TryGetValue(full, out var holder)) throw new DataFolderInUseException(full, pid, holder + " (this same program)");
            Directory.CreateDirectory(full);
            var file = Open(Path.Combine(full, FileName), full);
            try
            {
                if (!OperatingSystem.IsMacOS()) file.Lock(LockOffset, 1);
            }
            catch (IOException)
            {
                var (holderPid, holderProgram) = ReadHolder(file);
                file.Dispose();
                throw new DataFolderInUseException(full, holderPid, holderProgram);
            }
            catch
            {
                file.Dispose();
                throw;
            }
            try
            {
                var text = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
                    $"pid={pid}\nprogram={program}\nstarted={DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss zzz}\n"));
                file.SetLength(0);
                file.Write(text);
                file.Flush(flushToDisk: true);
            }
            catch (IOException)
            {
                // The lock is what counts; a holder that could not write its name is still the holder.
            }
            s_held.Add(full, program);
            return new DataFolderLock(full, file);
        }
    }

    private static FileStream Open(string path, string folder)
    {
        // macOS has no byte-range lock here; the whole file is held instead, which also keeps the holder's name unread.
        if (!OperatingSystem.IsMacOS()) return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException) when (File.Exists(path)) { throw new DataFolderInUseException(folder, null, null); }
    }

    /// <summary>What the holder wrote, or nulls while it has not written yet.</summary>
    private static (int? Pid, string? Program) ReadHolder(FileStream file)
    {
        try
        {
            var buffer = new byte[1024];
            file.Position = 0;
            int n = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            int? pid = null;
            string? program = null;
            foreach (var line in Encoding.UTF8.GetString(buffer, 0, n).Split('\n'))
            {
                if (line.StartsWith("pid=", StringComparison.Ordinal) && int.TryParse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int p)) pid = p;
                else if (line.StartsWith("program=", StringComparison.Ordinal)) program = line[8..].Trim();
            }
            return (pid, string.IsNullOrEmpty(program) ? null : program);
        }
        catch (IOException) { return (null, null); }
    }

    /// <summary>Gives the folder up (the process's end does as well).</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        lock (s_held)
        {
            try { if (!OperatingSystem.IsMacOS()) _file.Unlock(LockOffset, 1); }
            catch (IOException) { }
            _file.Dispose();
            s_held.Remove(Folder);
        }
    }
}

/// <summary>The data folder is held by another running program; the message names it, for the user.</summary>
public sealed class DataFolderInUseException(string folder, int? holderPid, string? holderProgram)
    : IOException(Describe(folder, holderPid, holderProgram))
{
    public string Folder { get; } = folder;
    public int? HolderPid { get; } = holderPid;
    public string? HolderProgram { get; } = holderProgram;

    private static string Describe(string folder, int? pid, string? program)
    {
        string who = (program, pid) switch
        {
            ({ } name, int p) => $"{name} (pid {p.ToString(CultureInfo.InvariantCulture)})",
            ({ } name, null) => name,
            (null, int p) => $"another program (pid {p.ToString(CultureInfo.InvariantCulture)})",
            _ => "another program",
        };
        return $"the data folder {folder} is in use by {who}; one data folder belongs to one running program: close that one, or start this one with another data folder";
    }
}
