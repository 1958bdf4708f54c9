using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Lumora.Tests.LocalHall;

/// <summary>
/// The hall's own program in a process of its own (its built dll beside the tests), on ephemeral ports, for tests
/// that stop it the hard way.
/// </summary>
internal sealed partial class HallProcess : IDisposable
{
    private const int SigTerm = 15;

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output = new();

    private HallProcess(Process process) => _process = process;

    /// <summary>The game server's port, once the program said it listens.</summary>
    public int Port { get; private set; }

    public IEnumerable<string> Output => _output;

    public bool HasExited => _process.HasExited;

    /// <summary>Starts the program on <paramref name="dataDirectory"/> with <paramref name="args"/> added; does not wait.</summary>
    public static HallProcess Launch(string dataDirectory, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "Lumora.LocalHall.dll"), "--port", "0", "--web-port", "0", "--http-port", "0", "--data", dataDirectory, .. args])
            start.ArgumentList.Add(a);
        var p = new HallProcess(Process.Start(start) ?? throw new InvalidOperationException("the hall's program did not start"));
        p._process.OutputDataReceived += (_, e) => p.Take(e.Data);
        p._process.ErrorDataReceived += (_, e) => p.Take(e.Data);
        p._process.BeginOutputReadLine();
        p._process.BeginErrorReadLine();
        return p;
    }

    /// <summary>Starts the program and waits until its game server listens.</summary>
    public static HallProcess Start(string dataDirectory, TimeSpan deadline, params string[] args)
    {
        var p = Launch(dataDirectory, args);
        var sw = Stopwatch.StartNew();
        while (p.Port == 0)
        {
            if (p._process.HasExited || sw.Elapsed > deadline)
            {
                string said = string.Join("\n", p._output);
                p.Dispose();
                throw new TimeoutException($"the hall did not come up within {deadline.TotalSeconds} s:\n{said}");
            }
            Thread.Sleep(5);
        }
        return p;
    }

    /// <summary>SIGKILL: the process gets no chance to finish anything.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill();
        if (!_process.WaitForExit(30_000)) throw new TimeoutException("the killed hall did not go");
    }

    /// <summary>SIGTERM, the orderly stop; returns the exit code.</summary>
    public int Stop(TimeSpan deadline)
    {
        if (!_process.HasExited && kill(_process.Id, SigTerm) != 0) throw new InvalidOperationException("SIGTERM failed: " + Marshal.GetLastPInvokeError());
        if (!_process.WaitForExit((int)deadline.TotalMilliseconds)) throw new TimeoutException("the hall did not stop:\n" + string.Join("\n", _output));
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    private void Take(string? line)
    {
        if (line is null) return;
        _output.Enqueue(line);
        var m = ListeningLine().Match(line);
        if (m.Success) Port = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"^Lumora local hall on 127\.0\.0\.1:(\d+),")]
    private static partial Regex ListeningLine();

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
