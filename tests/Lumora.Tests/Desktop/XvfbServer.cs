using System.Diagnostics;

namespace Lumora.Tests.Desktop;

/// <summary>
/// A private X server for window tests. Xvfb chooses a free display itself and reports it on a pipe once it
/// accepts connections (-displayfd), so parallel tests never race for a display number.
/// </summary>
internal sealed class XvfbServer : IDisposable
{
    private readonly Process _process;
    public string Display { get; }

    private XvfbServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public static string? BinaryPath => FindOnPath("Xvfb");

    /// <summary>Null when there is no Xvfb binary; otherwise a running server or an exception with its output.</summary>
    public static XvfbServer Start(int width = 1600, int height = 900, int timeoutMs = 15_000)
    {
        var psi = new ProcessStartInfo(BinaryPath ?? throw new InvalidOperationException("Xvfb not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var stderr = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var read = p.StandardOutput.ReadLineAsync();
        if (!read.Wait(timeoutMs) || string.IsNullOrWhiteSpace(read.Result))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            string err; lock (stderr) err = stderr.ToString();
            throw new InvalidOperationException($"Xvfb did not report a display within {timeoutMs} ms: {err}");
        }
        return new XvfbServer(p, ":" + read.Result.Trim());
    }

    /// <summary>Runs an X client (xdotool) against this display and returns its output; fails on a non-zero exit or the deadline.</summary>
    public string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(FindOnPath(tool) ?? throw new InvalidOperationException(tool + " not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) { p.Kill(); throw new Xunit.Sdk.XunitException($"{tool} {string.Join(' ', args)} hung"); }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new Xunit.Sdk.XunitException($"{tool} {string.Join(' ', args)} exited {p.ExitCode}: {error.Result}");
        return output.Result;
    }

    /// <summary>Like <see cref="Run"/> but returns null instead of failing on a non-zero exit (a search that found nothing yet).</summary>
    public string? TryRun(string tool, params string[] args)
    {
        try { return Run(tool, args); } catch (Xunit.Sdk.XunitException) { return null; }
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(5000); } } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
