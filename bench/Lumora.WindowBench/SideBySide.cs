/*
 * Measures two programs through their standard streams and /proc, with Xvfb, xdotool and import as
 * helpers. SideBySide.Run starts an Xvfb and a Child for each program, waits for both windows,
 * then follows the client's "tour:" lines. At each "tour: at" line MeasureScreen grabs the window,
 * samples both programs and adds to _rows, after which "next" is sent; "tour: done" leads to the
 * summary. Reader callbacks fill each Child's line queue, and NextLine and WaitFor drain it, so a
 * line taken by one is gone for the other.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Lumora.WindowBench;

/// <summary>
/// One run: two X servers, the client walking its screens in one and the bare program in the other, both focused
/// and running the whole time, so whatever else loads the machine loads both alike. When the client reports a
/// screen, its window is grabbed and the bare program shows the same picture; then both are sampled over the same
/// windows of time: frames (each program's own count), CPU seconds a wall second (the kernel's account of the
/// whole process) and the main thread's CPU per frame (the scheduler's account of that thread).
/// </summary>
internal sealed class SideBySide(BenchOptions options)
{
    private static readonly TimeSpan ReplyDeadline = TimeSpan.FromSeconds(30);
    private static readonly double TicksPerSecond = 100; // USER_HZ, the unit of utime and stime in /proc

    /// <summary>
    /// Filled in walk order, window by window; PrintSummary groups it by screen, and GroupBy keeps
    /// the order in which screens first appear.
    /// </summary>
    private readonly List<Row> _rows = new();
    private readonly string _work = Path.Combine(Path.GetTempPath(), "lumora-window-bench-" + Guid.NewGuid().ToString("N"));

    private sealed record Row(string Screen, int Window, Figures Client, Figures Bare);

    /// <summary>
    /// CpuPerSecond covers the whole process, so several busy threads can take it above 1.
    /// MainMsPerFrame is 0 when no frame was drawn in the window.
    /// </summary>
    public readonly record struct Figures(double FramesPerSecond, double CpuPerSecond, double MainMsPerFrame);

    public int Run()
    {
        Directory.CreateDirectory(_work);
        // Disposal runs in reverse order of declaration: both programs end before the X servers
        // they are connected to.
        using var clientX = Xvfb.Start();
        using var bareX = Xvfb.Start();
        Console.WriteLine($"window-bench: client on {clientX.Display}, bare program on {bareX.Display}; {options.Windows} windows of {options.Seconds:F0} s a screen");
        var self = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Lumora.WindowBench.exe" : "Lumora.WindowBench");
        // Without a native launcher beside the assembly, the executable running this process (the
        // dotnet host) is given the assembly's path as its first argument.
        using var bare = File.Exists(self)
            ? Child.Start(self, ["--bare"], bareX.Display, "bare")
            : Child.Start(Environment.ProcessPath!, [typeof(SideBySide).Assembly.Location, "--bare"], bareX.Display, "bare");
        // The client's data goes under the work folder, so it is deleted with it at the end.
        var clientArgs = new List<string> { "--data", Path.Combine(_work, "data"), "--bench-tour", "86400" };
        clientArgs.AddRange(options.ProgramArgs);
        using var client = Child.Start(options.Program, clientArgs, clientX.Display, "client");
        try
        {
            string bareWindow = bareX.WaitForWindow(BareWindow.Title, bare);
            string clientWindow = clientX.WaitForWindow("Lumora", client);
            bareX.Focus(bareWindow);
            clientX.Focus(clientWindow);
            while (true)
            {
                // The five minutes apply to each wait for a line, not to the whole walk. Null
                // means the client exited with nothing left to read.
                var line = client.NextLine(TimeSpan.FromMinutes(5)) ?? throw new BenchException("the client's walk ended without saying so: " + client.Tail());
                // The order of these tests matters: a failure is printed before it is thrown, and
                // lines that are neither the end nor an arrival are passed over. "tour: at shop"
                // gives the screen "shop".
                if (line.StartsWith("tour: ", StringComparison.Ordinal)) Console.WriteLine(line);
                if (line.StartsWith("tour: failed", StringComparison.Ordinal)) throw new BenchException(line);
                if (line == "tour: done") break;
                if (!line.StartsWith("tour: at ", StringComparison.Ordinal)) continue;
                string screen = line["tour: at ".Length..];
                MeasureScreen(screen, clientX, clientWindow, client, bare);
                client.Send("next");
            }
        }
        finally
        {
            // Runs after a failure as well. The bare program is told to quit, the client is given
            // Stop's grace period to exit by itself, and the folder is deleted once both have been
            // stopped. A folder that cannot be deleted does not spoil the result.
            bare.Send("quit");
            client.Stop();
            bare.Stop();
            try { Directory.Delete(_work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        PrintSummary();
        return 0;
    }

    private void MeasureScreen(string screen, Xvfb clientX, string clientWindow, Child client, Child bare)
    {
        // The screen's name becomes a file name, so it must be valid as one.
        var picture = Path.Combine(_work, screen + ".png");
        clientX.Run("import", "-window", clientWindow, picture);
        bare.Send("show " + picture);
        // The reply comes after the PNG is loaded as a texture. With the pause that follows, the
        // grab and the load stay out of the first window.
        bare.WaitFor(l => l == "shown", ReplyDeadline);
        Thread.Sleep(1000);
        // Both programs are read in the same order at each edge, and each reading carries its own
        // timestamp, so the short gap between the two reads does not skew either rate.
        var c0 = Sample(client);
        var b0 = Sample(bare);
        // A window starts from the reading that closed the one before, so three windows take four
        // readings of each program and leave no gap between them.
        for (int w = 1; w <= options.Windows; w++)
        {
            Thread.Sleep(TimeSpan.FromSeconds(options.Seconds));
            var c1 = Sample(client);
            var b1 = Sample(bare);
            var row = new Row(screen, w, Between(c0, c1), Between(b0, b1));
            _rows.Add(row);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "window-bench: {0,-18} window {1}: client {2,6:F1} fps {3,5:F2} CPU s/s {4,6:F2} ms main/frame | bare {5,6:F1} fps {6,5:F2} CPU s/s {7,6:F2} ms main/frame | ratio {8:F2}",
                screen, w, row.Client.FramesPerSecond, row.Client.CpuPerSecond, row.Client.MainMsPerFrame,
                row.Bare.FramesPerSecond, row.Bare.CpuPerSecond, row.Bare.MainMsPerFrame, row.Client.CpuPerSecond / row.Bare.CpuPerSecond));
            (c0, b0) = (c1, b1);
        }
    }

    /// <summary>
    /// Running totals at one moment, except WallTicks, which is a Stopwatch timestamp; they gain
    /// meaning only as differences in Between.
    /// </summary>
    private readonly record struct Reading(long WallTicks, long Frames, double ProcessCpu, long MainNs);

    /// <summary>Frames from the program's own counter (asked on its standard input), CPU from /proc.</summary>
    private static Reading Sample(Child p)
    {
        p.Send("count");
        var reply = p.WaitFor(l => l.StartsWith("frames ", StringComparison.Ordinal) || l.StartsWith("tour: count ", StringComparison.Ordinal), ReplyDeadline);
        // Handles both reply forms. "frames 120" yields 120 from the bare number, and a part such
        // as "frames=120" yields it from the text after the sign. NumberStyles.None admits digits
        // alone, the last match wins, and with no match the count stays 0.
        long frames = 0;
        foreach (var part in reply.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.StartsWith("frames=", StringComparison.Ordinal)) frames = long.Parse(part[7..], CultureInfo.InvariantCulture);
            else if (long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out long n)) frames = n;
        }
        // Read after the reply has come, so CPU time and frame count belong to nearly the same
        // moment. The last parenthesis is sought because the command name may contain one itself.
        var stat = File.ReadAllText($"/proc/{p.Pid}/stat");
        // Fields after the command name (which sits in parentheses and may hold spaces): utime and stime are the 12th and 13th.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // User plus system time, in seconds: 200 and 50 ticks give 2.5.
        double cpu = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
        // On Linux the main thread's id equals the process id, hence the pid twice. The first
        // field is that thread's time on a CPU in nanoseconds.
        var sched = File.ReadAllText($"/proc/{p.Pid}/task/{p.Pid}/schedstat");
        long mainNs = long.Parse(sched[..sched.IndexOf(' ')], CultureInfo.InvariantCulture);
        return new Reading(Stopwatch.GetTimestamp(), frames, cpu, mainNs);
    }

    /// <summary>
    /// For 10 s with 600 frames, 2.5 s of CPU and 1.2e9 ns on the main thread this gives 60 fps,
    /// 0.25 CPU s/s and 2 ms a frame.
    /// </summary>
    private static Figures Between(Reading a, Reading b)
    {
        double wall = (double)(b.WallTicks - a.WallTicks) / Stopwatch.Frequency;
        long frames = b.Frames - a.Frames;
        return new Figures(frames / wall, (b.ProcessCpu - a.ProcessCpu) / wall, frames == 0 ? 0 : (b.MainNs - a.MainNs) / 1e6 / frames);
    }

    private void PrintSummary()
    {
        Console.WriteLine();
        Console.WriteLine("| screen | client fps | bare fps | client CPU s/s | bare CPU s/s | ratio (range) | client main ms/frame | bare main ms/frame |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var g in _rows.GroupBy(r => r.Screen))
        {
            var rows = g.ToList();
            double Mean(Func<Row, double> f) => rows.Average(f);
            // Per-window ratios serve only for the range; the ratio column divides the mean CPU
            // figures. Client 0.2 and 0.3 against bare 0.1 and 0.3 prints 1.25 (1.00-2.00),
            // whereas averaging the ratios would give 1.5.
            var ratios = rows.Select(r => r.Client.CpuPerSecond / r.Bare.CpuPerSecond).ToList();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1:F1} | {2:F1} | {3:F2} | {4:F2} | {5:F2} ({6:F2}-{7:F2}) | {8:F2} | {9:F2} |",
                g.Key, Mean(r => r.Client.FramesPerSecond), Mean(r => r.Bare.FramesPerSecond), Mean(r => r.Client.CpuPerSecond), Mean(r => r.Bare.CpuPerSecond),
                Mean(r => r.Client.CpuPerSecond) / Mean(r => r.Bare.CpuPerSecond), ratios.Min(), ratios.Max(),
                Mean(r => r.Client.MainMsPerFrame), Mean(r => r.Bare.MainMsPerFrame)));
        }
    }
}

/// <summary>A private X server; Xvfb picks a free display itself and names it on a pipe (-displayfd).</summary>
internal sealed class Xvfb : IDisposable
{
    private readonly Process _process;

    private Xvfb(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public string Display { get; }

    public static Xvfb Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // "-displayfd 1" sends the display number to the redirected standard output. "-noreset"
        // keeps the server from resetting when its last client disconnects, as short-lived xdotool
        // calls do.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x900x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new BenchException("cannot start Xvfb: " + e.Message); }
        // The error stream is drained and dropped, since a full pipe would block the server.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var read = p.StandardOutput.ReadLineAsync();
        // A server that dies early closes the pipe, which gives null here instead of a number; a
        // silent one runs into the 15 seconds.
        if (!read.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(read.Result))
        {
            p.Kill();
            throw new BenchException("Xvfb named no display");
        }
        return new Xvfb(p, ":" + read.Result.Trim());
    }

    /// <summary>Runs an X client on this display; its standard output, or an exception naming the failure.</summary>
    public string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the tool runs. Waiting for the exit first could hang on a
        // tool blocked by a full pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new BenchException($"{tool} hung"); }
        if (p.ExitCode != 0) throw new BenchException($"{tool} {string.Join(' ', args)} exited {p.ExitCode}: {error.Result}");
        return output.Result;
    }

    /// <summary>
    /// Polls for up to two minutes; owner serves only to add the program's last lines to the error.
    /// </summary>
    public string WaitForWindow(string title, Child owner)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        while (DateTime.UtcNow < until)
        {
            // A failed search counts as "not there yet" and is tried again after the pause.
            try
            {
                // xdotool takes the name as a regular expression; the anchors demand the whole
                // title, so a longer one that merely contains it does not match.
                var id = Run("xdotool", "search", "--onlyvisible", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (id is not null) return id.Trim();
            }
            catch (BenchException) { }
            Thread.Sleep(200);
        }
        throw new BenchException($"no window '{title}' on {Display}: {owner.Tail()}");
    }

    /// <summary>Parks the pointer in a corner away from the window and gives the window the keyboard focus.</summary>
    public void Focus(string window)
    {
        // The last pixel of the 1600x900 screen that Start asks for, counted from 0.
        Run("xdotool", "mousemove", "1599", "899");
        Run("xdotool", "windowfocus", "--sync", window);
    }

    public void Dispose()
    {
        try { _process.Kill(); _process.WaitForExit(5000); } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

/// <summary>A program run with its standard streams piped: lines it prints are kept in order, lines can be sent to it.</summary>
internal sealed class Child : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Holds lines of both output streams until they are taken. It has no bound, so a reader
    /// callback never waits for the measuring thread.
    /// </summary>
    private readonly BlockingCollection<string> _lines = new();
    /// <summary>
    /// A separate copy of the latest 20 lines for error messages, as lines taken from the queue are
    /// gone. Locked because the two streams' callbacks may run at the same time.
    /// </summary>
    private readonly Queue<string> _tail = new();
    private readonly string _name;

    private Child(Process process, string name)
    {
        _process = process;
        _name = name;
    }

    public int Pid => _process.Id;

    public static Child Start(string program, IEnumerable<string> args, string display, string name)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = display;
        // Selects OpenAL Soft's null output, so neither program needs a sound device.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new BenchException($"cannot start {program}: {e.Message}"); }
        var child = new Child(p, name);
        // Handlers are attached before reading begins, so the first lines are not lost.
        p.OutputDataReceived += (_, e) => child.Take(e.Data);
        p.ErrorDataReceived += (_, e) => child.Take(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return child;
    }

    private void Take(string? line)
    {
        // Null marks the end of a stream, not an empty line.
        if (line is null) return;
        lock (_tail)
        {
            _tail.Enqueue(line);
            while (_tail.Count > 20) _tail.Dequeue();
        }
        _lines.Add(line);
    }

    public string Tail() { lock (_tail) return string.Join(" | ", _tail); }

    public void Send(string line)
    {
        // A broken pipe means the program has gone. It is ignored here so that the "quit" sent
        // during cleanup cannot hide the first error; a caller waiting for a reply learns of the
        // exit from NextLine.
        try
        {
            _process.StandardInput.WriteLine(line);
            _process.StandardInput.Flush();
        }
        catch (IOException) { }
    }

    public string? NextLine(TimeSpan deadline)
    {
        // The queue comes first, so lines left by an exited program are still delivered. Once the
        // deadline passes with nothing queued, null stands for an exited program and the exception
        // for a live but silent one.
        if (_lines.TryTake(out var line, deadline)) return line;
        if (_process.HasExited) return null;
        throw new BenchException($"{_name} printed nothing for {deadline.TotalSeconds:F0} s: {Tail()}");
    }

    /// <summary>Skips lines until one matches; lines of the walk that come meanwhile are shown.</summary>
    public string WaitFor(Func<string, bool> match, TimeSpan deadline)
    {
        // One deadline covers the whole wait: with 30 s allowed, an unrelated line after 10 s
        // leaves 20 s for the answer.
        var until = DateTime.UtcNow + deadline;
        while (true)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new BenchException($"{_name} did not answer within {deadline.TotalSeconds:F0} s: {Tail()}");
            var line = NextLine(left) ?? throw new BenchException($"{_name} ended: {Tail()}");
            if (match(line)) return line;
            if (line.StartsWith("tour: ", StringComparison.Ordinal) && !line.StartsWith("tour: count", StringComparison.Ordinal)) Console.WriteLine(line);
        }
    }

    public void Stop()
    {
        // Returns at once for an ended program, so Dispose can call this again after Run has.
        // Otherwise it waits 5 s for a voluntary exit, then kills the program with its children
        // and waits up to 5 s more.
        if (_process.HasExited) return;
        if (!_process.WaitForExit(5000))
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _process.WaitForExit(5000);
        }
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
        _lines.Dispose();
    }
}
