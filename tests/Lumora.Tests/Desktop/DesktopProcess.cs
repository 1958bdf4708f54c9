using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lumora.Tests.Desktop;

/// <summary>
/// Runs the built desktop program as a child process (MonoGame allows one window per process) and collects
/// its output lines, so tests can wait for a line with a deadline.
/// </summary>
internal sealed class DesktopProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly ConcurrentQueue<string> _all = new();
    private readonly ConcurrentQueue<string> _errors = new();

    /// <summary>The program's entry assembly, copied next to the tests by the project reference.</summary>
    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Lumora.Desktop.dll");

    private DesktopProcess(Process process) => _process = process;

    /// <param name="env">Variables to set; a null value removes the variable.</param>
    public static DesktopProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null) => Start(DllPath, args, env);

    /// <summary>The standalone hall's program, copied next to the tests by the project reference.</summary>
    public static string HallDllPath => Path.Combine(AppContext.BaseDirectory, "Lumora.LocalHall.dll");

    /// <summary>Runs another of the built programs (<paramref name="dll"/>) the same way.</summary>
    public static DesktopProcess Start(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No sound card here: OpenAL's null driver keeps audio paced and quiet.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
        var dp = new DesktopProcess(p);
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) { dp._all.Enqueue(e.Data); dp._lines.Add(e.Data); } };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) dp._errors.Enqueue(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return dp;
    }

    /// <summary>Runs to the end (killed at the deadline) and returns the exit code with both outputs.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, int timeoutMs = 60_000)
    {
        using var p = Start(args, env);
        int code = p.WaitForExit(timeoutMs);
        return (code, p.Stdout, p.Stderr);
    }

    public string Stdout => string.Join('\n', _all);
    /// <summary>The process id.</summary>
    public int Id => _process.Id;
    public string Stderr => string.Join('\n', _errors);

    /// <summary>Waits until a stdout line satisfies <paramref name="match"/>; fails with everything seen so far at the deadline.</summary>
    public string WaitForLine(Func<string, bool> match, int timeoutMs = 30_000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || _process.HasExited && _lines.Count == 0)
                throw new Xunit.Sdk.XunitException($"no matching line within {timeoutMs} ms (exited: {_process.HasExited}).\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
            if (_lines.TryTake(out var line, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200)) && match(line)) return line;
        }
    }

    /// <summary>Waits for the process to end; kills it at the deadline and fails.</summary>
    public int WaitForExit(int timeoutMs)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            Kill();
            throw new Xunit.Sdk.XunitException($"program still running after {timeoutMs} ms.\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
        }
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    public void Kill()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        _lines.Dispose();
    }
}
