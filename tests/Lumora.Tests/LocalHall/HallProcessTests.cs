/*
 * Runs the hall's program as a child process limited to 512 open descriptors, floods it with idle
 * connections and checks that it refuses new ones before it runs out. The order matters: the
 * player logs in, the baseline of descriptors is taken, the flood comes and goes, and a second
 * client logs in. Later bounds are measured from that baseline, so it must include the player but
 * none of the flood. The nested HallProcess hides the namespace's type of the same name; it starts
 * the program through bash and gathers its output, from which the test reads the port and the demo
 * password.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Lumora.GameServer;

namespace Lumora.Tests.LocalHall;

/// <summary>The hall run on its own, as its program, with a descriptor limit lowered for it alone.</summary>
public sealed partial class HallProcessTests
{
    [Fact]
    public async Task Near_its_descriptor_limit_the_hall_refuses_new_connections_keeps_its_player_and_takes_logins_again_once_the_idle_go()
    {
        // The test needs bash, ulimit and /proc; on other systems it returns at once and counts as
        // passed.
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(Path.GetTempPath(), "lumora-hall-proc-" + Guid.NewGuid().ToString("N"));
        // Limits far above what 512 descriptors hold, so the flood meets the descriptor limit, not the hall's own.
        const int limit = 512;
        // Both pending limits of 5,000 lie above the 2,000 connections tried below. Start does not
        // wait for the hall to be ready; the WaitFor calls below do.
        var hall = HallProcess.Start(limit, data, "--max-pending", "5000", "--max-pending-per-address", "5000", "--login-deadline", "3");
        var idle = new List<RawPeer>();
        try
        {
            // The program is started with port 0, so the real port is known only from the line it
            // prints.
            int port = int.Parse(hall.WaitFor(ListeningLine()).Groups[1].Value);
            string password = hall.WaitFor(DemoLine()).Groups[1].Value;
            var config = new ClientConfig { Host = "127.0.0.1", Port = port, Zone = Lumora.LocalHall.HallOptions.DefaultZone };

            using var player = new TestClient();
            LogIn(player, config, password);
            player.Client.EnableLagMonitor(true, TimeSpan.FromMilliseconds(200), 1);
            // Taken with the player connected, so its socket is part of the count.
            int baseline = hall.OpenDescriptors();

            var flood = Stopwatch.StartNew();
            // One 3 s deadline covers all 2,000 attempts, which start together; those not open by
            // then are given up.
            using (var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(3)))
            {
                var opened = await Task.WhenAll(Enumerable.Range(0, 2000).Select(async _ =>
                {
                    // Failed connects are expected here and become null, and the test sets no
                    // minimum for how many open.
                    try { return await RawPeer.ConnectAsync(port, "127.0.0.2", deadline.Token); }
                    catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or OperationCanceledException) { return null; }
                }));
                idle.AddRange(opened.OfType<RawPeer>());
            }
            TestHall.WaitUntil(() => hall.Lines.Any(l => l.Contains("refused: the process is near its limit of 512 open files", StringComparison.Ordinal)),
                "the hall to refuse near its descriptor limit", 20);
            Assert.False(hall.HasExited, "the hall died: " + hall.Output);
            // It stops short of the limit, where the runtime could not even start a thread.
            Assert.InRange(hall.OpenDescriptors(), baseline, limit - 64);

            // The player already in is served all the while: its pings keep being answered.
            int pongs = player.Events.Count(e => e.Type == ServerEventType.PingPong);
            player.WaitFor(ServerEventType.PingPong, e => player.Events.IndexOf(e) >= pongs, 20);

            // The refusals log a line a second at most, never a line a connection.
            int refusalLines = hall.Lines.Count(l => l.Contains("refused: the process is near its limit", StringComparison.Ordinal));
            // Counted from the start of the flood: 4.2 s elapsed would allow at most 7 lines.
            Assert.InRange(refusalLines, 1, (int)flood.Elapsed.TotalSeconds + 3);

            foreach (var p in idle) p.Dispose();
            // Emptied so that the finally block does not dispose the same peers again.
            idle.Clear();
            // The idle ones go at their deadline and their descriptors with them; a new login is taken.
            TestHall.WaitUntil(() => hall.OpenDescriptors() <= baseline + 16, "the hall's descriptors to come back down", 30);
            // Both clients use the demo account, so the first leaves before the second logs in.
            player.Client.Logout();
            player.WaitFor(ServerEventType.Logout);
            using var next = new TestClient();
            LogIn(next, config, password);
            Assert.False(hall.HasExited);
            // Lines keeps everything printed since the start, stderr included, so this covers the
            // whole run.
            Assert.DoesNotContain(hall.Lines, l => l.Contains("accept failed", StringComparison.Ordinal) || l.Contains("Out of memory", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var p in idle) p.Dispose();
            // The process must be gone before its data folder is deleted.
            hall.Dispose();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void LogIn(TestClient client, ClientConfig config, string password)
    {
        client.Client.Connect(config);
        // The Connection event carries a success flag, so a failed connect stops here and not as a
        // missing login.
        Assert.True((bool)client.WaitFor(ServerEventType.Connection, seconds: 20).Params["success"]!);
        client.Client.Login("demo", password, null, new KvObject().PutText("game_version", "1.0"));
        client.WaitFor(ServerEventType.Login, seconds: 20);
    }

    /// <summary>
    /// Stderr lines are queued with a prefix, so the ^ anchor lets only standard output match.
    /// </summary>
    [GeneratedRegex(@"^Lumora local hall on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningLine();

    [GeneratedRegex(@"^Demo account: demo / (\S+)")]
    private static partial Regex DemoLine();

    /// <summary>The hall's program in a child process whose open-file limit is set before it starts.</summary>
    private sealed class HallProcess : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Filled by the process's output callbacks on other threads while the test reads it, hence
        /// a concurrent queue.
        /// </summary>
        private readonly ConcurrentQueue<string> _lines = new();

        private HallProcess(Process process) => _process = process;

        public IEnumerable<string> Lines => _lines;
        public string Output => string.Join('\n', _lines);
        public bool HasExited => _process.HasExited;

        public static HallProcess Start(int descriptorLimit, string data, params string[] args)
        {
            var psi = new ProcessStartInfo("bash")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            // exec keeps the pid, so the descriptors counted are the hall's own.
            psi.ArgumentList.Add("-c");
            // The limit set by ulimit survives exec. The first argument after the script, the
            // dll's path, becomes $0 and the rest become $@, so the shell never parses them as
            // code. If ulimit fails, && keeps the hall from starting.
            psi.ArgumentList.Add($"ulimit -n {descriptorLimit} && exec dotnet \"$0\" \"$@\"");
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lumora.LocalHall.dll"));
            foreach (var a in new[] { "--port", "0", "--web-port", "0", "--http-port", "0", "--data", data }.Concat(args)) psi.ArgumentList.Add(a);
            var p = new Process { StartInfo = psi };
            var hall = new HallProcess(p);
            // Attached before reading begins, so no line is lost; a null Data marks the end of the
            // stream.
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) hall._lines.Enqueue(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) hall._lines.Enqueue("stderr: " + e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return hall;
        }

        /// <summary>
        /// Searches all lines so far on each poll, so a line printed before the call is found too.
        /// </summary>
        public Match WaitFor(Regex line, double seconds = 60)
        {
            Match? found = null;
            // Also ends when the process exits, so an early death is reported with its output
            // without waiting out the time.
            TestHall.WaitUntil(() => (found = _lines.Select(l => line.Match(l)).FirstOrDefault(m => m.Success)) is not null || _process.HasExited,
                "the hall to print " + line, seconds);
            return found ?? throw new InvalidOperationException("the hall ended: " + Output);
        }

        /// <summary>
        /// Linux lists one entry in this folder for each descriptor the process has open.
        /// </summary>
        public int OpenDescriptors() => Directory.GetFileSystemEntries($"/proc/{_process.Id}/fd").Length;

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                // The process may exit between the check and the kill, which then throws; that
                // case needs no more work.
                try { _process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                _process.WaitForExit(10_000);
            }
            _process.Dispose();
        }
    }
}
