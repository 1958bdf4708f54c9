/*
 * Starts the hall as a child process on a fresh data folder, joins many simulated players to it
 * and prints tables of what they measured. Execute reads the options and owns the temporary
 * folder; Run writes the accounts, starts the hall, creates the clients, waits for them to join,
 * measures and reports. Each LoadClient is driven by its listeners alone, and they all write to a
 * single Stats object that Run polls from the main thread. The order matters: the accounts file
 * must exist before the hall starts, and Stats ignores pings and bets until Measure is called, so
 * joining does not colour the figures.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Lumora.GameServer;

namespace Lumora.Bench.Load;

/// <summary>
/// A load run against the hall's own program: N logged-in clients spread over the five game rooms, betting as the
/// real client does (one "bet" with a few seats when "stop_betting" comes, so all of a round's bets reach the hall
/// within the same second), with the lag monitor's pings every two seconds. It reports the sessions held, the
/// round trips of the pings and of the bets, and how many bets were refused; a bet is sent when "stop_betting"
/// arrives, before the hall's close at the draw, so the target is none.
/// <code>dotnet run -c Release --project bench/Lumora.Bench -- load [--clients 3000] [--rounds 3] [--round-seconds 20] [--hall DLL --bare]</code>
/// <c>--hall</c> runs another build of the hall's program; <c>--bare</c> passes it nothing but its ports and data folder
/// (for a hall from before its limits and short rounds existed: its rounds are then its own 60 s).
/// </summary>
public static partial class LoadRun
{
    /// <summary>
    /// Client i plays in Rooms[i % 5], so 3,000 clients make 600 per room. LoadClient.Bet chooses
    /// the form of its seats by these same names.
    /// </summary>
    private static readonly string[] Rooms = ["LM1", "STW1", "KX2", "AB1", "HR1"];

    /// <summary>
    /// The result is an exit code: 0 needs no refused bet, no counted connection loss and every
    /// client still connected when the sessions were counted; anything else gives 1.
    /// </summary>
    public static int Execute(string[] args)
    {
        int clients = Option(args, "--clients", 3000);
        int rounds = Option(args, "--rounds", 3);
        int roundSeconds = Option(args, "--round-seconds", 20);
        int hallAt = Array.IndexOf(args, "--hall");
        // A "--hall" given last, with no path after it, falls back to the dll beside this program.
        string hall = hallAt >= 0 && hallAt + 1 < args.Length ? Path.GetFullPath(args[hallAt + 1]) : Path.Combine(AppContext.BaseDirectory, "Lumora.LocalHall.dll");
        bool bare = args.Contains("--bare");
        // A bare hall is not told the round length, so this value only serves the printed line and
        // the deadline in Run.
        if (bare) roundSeconds = 60;
        string dir = Path.Combine(Path.GetTempPath(), "lumora-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Run(clients, rounds, roundSeconds, dir, hall, bare);
        }
        finally
        {
            // Run has disposed of the hall process by now, so it no longer holds files here. A
            // folder that was never created raises an IOException as well and is passed over.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int Run(int clients, int rounds, int roundSeconds, string dir, string program, bool bare)
    {
        var total = Stopwatch.StartNew();
        Console.WriteLine($"// load run: {clients} clients, {rounds} rounds of {roundSeconds} s, {Environment.ProcessorCount} cores");
        var players = Enumerable.Range(0, clients).Select(i => ($"load{i:00000}", $"pw-{i}-{Guid.NewGuid():N}")).ToArray();
        WriteAccounts(dir, players);
        Console.WriteLine($"// {clients} accounts written in {total.Elapsed.TotalSeconds:0.0} s");

        // Every client connects from the same loopback address, so the limits per address must
        // have room for all of them, just like the overall ones: 3,000 clients give "3100".
        string room = (clients + 100).ToString(CultureInfo.InvariantCulture);
        using var hall = HallProgram.Start(program, dir, bare ? [] :
        [
            "--fast-rounds", roundSeconds.ToString(CultureInfo.InvariantCulture),
            "--max-sessions", room, "--max-pending", room, "--max-pending-per-address", room, "--password-queue", room, "--checks-per-address", room,
        ]);
        Console.WriteLine($"// hall {program} up on port {hall.Port}");

        var stats = new Stats();
        var all = new List<LoadClient>(clients);
        var login = Stopwatch.StartNew();
        for (int i = 0; i < clients; i++)
        {
            // The constructor starts connecting at once. The index is also the random seed, so a
            // client draws the same sequence of seats and chips in each run on the same runtime.
            all.Add(new LoadClient(hall.Port, players[i].Item1, players[i].Item2, Rooms[i % Rooms.Length], stats, i));
            // Connections open a hundred at a time, as players arrive over a few seconds.
            if (i % 100 == 99) Thread.Sleep(20);
        }
        // Clients that gave up count too, so a few failed connections do not hold the run for the
        // full five minutes.
        if (!WaitUntil(() => stats.Ready + stats.Lost >= clients, TimeSpan.FromMinutes(5)))
            Console.WriteLine($"// only {stats.Ready} of {clients} clients got into their rooms");
        Console.WriteLine($"// {stats.Ready} clients logged in and in their rooms after {login.Elapsed.TotalSeconds:0.0} s ({stats.Retries} connections tried again)");

        // Measure whole rounds from here.
        stats.Measure();
        int stopsAtStart = stats.StopBettings;
        // Each client in a room counts its own "stop_betting", so 3 rounds with 3,000 ready
        // clients wait for 9,000 more of them.
        int want = stopsAtStart + rounds * stats.Ready;
        // The deadline is twice the playing time plus a minute: 3 rounds of 20 s give 180 s.
        // Running past it is not an error here; the report is still printed, with bets lacking an
        // answer in the last column.
        WaitUntil(() => stats.StopBettings >= want && stats.Answered >= stats.BetsSent, TimeSpan.FromSeconds(rounds * roundSeconds * 2 + 60));
        // A client counts its "stop_betting" before it sends its bet, so the wait above can end
        // with the last bet still on its way. The pause leaves time for it and its answer.
        Thread.Sleep(2000);
        var report = stats.Report();
        // Counted while the hall is still up, because stopping it further down ends the sessions.
        int held = all.Count(c => c.Connected);
        Console.WriteLine();
        Console.WriteLine($"| clients | sessions held at the end | connections lost | bets sent | taken (\"bet\") | refused (\"bet_not_saved\") | unanswered |");
        Console.WriteLine($"|---:|---:|---:|---:|---:|---:|---:|");
        Console.WriteLine($"| {clients} | {held} | {stats.Lost} | {report.Sent} | {report.Taken} | {report.Refused} | {report.Sent - report.Taken - report.Refused} |");
        Console.WriteLine();
        Console.WriteLine($"| round trip | samples | median | p99 | max |");
        Console.WriteLine($"|---|---:|---:|---:|---:|");
        Console.WriteLine(Row("ping (lag monitor)", report.Pings));
        Console.WriteLine(Row("\"bet\" to its answer", report.BetTrips));
        Console.WriteLine(Row("ping within 3 s of a \"stop_betting\"", report.BurstPings));
        Console.WriteLine();
        Console.WriteLine($"// {rounds} rounds measured; whole run {total.Elapsed.TotalSeconds:0} s; hall exit code {hall.Stop()}");
        foreach (var c in all) c.Dispose();
        return report.Refused == 0 && stats.Lost == 0 && held == clients ? 0 : 1;
    }

    /// <summary>
    /// Expects the samples in ascending order, as Stats.Report returns them, since the last one is
    /// printed as the maximum. An empty array gets dashes, as it has no last element to read.
    /// </summary>
    private static string Row(string what, double[] ms) => ms.Length == 0
        ? $"| {what} | 0 | - | - | - |"
        : $"| {what} | {ms.Length} | {Pct(ms, 0.5):0.0} ms | {Pct(ms, 0.99):0.0} ms | {ms[^1]:0.0} ms |";

    /// <summary>
    /// Takes the sample at the truncated index without interpolating: 5 samples at 0.5 give index
    /// 2, the middle one, and 50 at 0.99 give index 49, the largest. The Min keeps a p of 1 inside
    /// the array.
    /// </summary>
    private static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    /// <summary>
    /// Accepts plain digits above zero only. A missing value, "0", "-5", "abc" or a number too
    /// large for an int all give the fallback silently.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }

    /// <summary>
    /// Tests the condition before the deadline, so one that already holds returns at once. It polls
    /// every 50 ms, which means the condition runs repeatedly and must be cheap and free of side
    /// effects.
    /// </summary>
    private static bool WaitUntil(Func<bool> condition, TimeSpan deadline)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > deadline) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>An accounts file with real password hashes (100,000 PBKDF2 iterations): the hall imports it on start.</summary>
    private static void WriteAccounts(string dir, (string Name, string Password)[] players)
    {
        Directory.CreateDirectory(dir);
        // Elements declared as object are serialized by their run-time type, which is how the
        // properties of the anonymous objects reach the file.
        var accounts = new object[players.Length];
        // Hashing dominates the cost here, so it is spread over the cores. Each pass writes only
        // its own slot, so no lock is needed and the order of the players is kept.
        Parallel.For(0, players.Length, i =>
        {
            byte[] salt = RandomNumberGenerator.GetBytes(16);
            byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(players[i].Password), salt, 100_000, HashAlgorithmName.SHA256, 32);
            // The iterations value has to match the count passed to Pbkdf2 above, or the stored
            // hash would not describe the password the client logs in with.
            accounts[i] = new { name = players[i].Name, salt = Convert.ToBase64String(salt), hash = Convert.ToBase64String(hash), iterations = 100_000, balance = 100_000_000, blocked = false };
        });
        File.WriteAllText(Path.Combine(dir, "accounts.json"), JsonSerializer.Serialize(new { version = 1, accounts }));
    }

    /// <summary>What the clients saw, from the moment measuring starts.</summary>
    private sealed class Stats
    {
        /// <summary>
        /// Filled from many clients' threads at once, hence concurrent queues; they are sorted only
        /// when the report is made.
        /// </summary>
        private readonly ConcurrentQueue<double> _pings = new(), _betTrips = new(), _burstPings = new();
        private volatile bool _measuring;
        /// <summary>
        /// Timestamp of the latest "stop_betting" seen by any client in any room, so the burst
        /// window in Ping is common to all rooms.
        /// </summary>
        private long _lastStop;
        private int _ready, _lost, _stops, _sent, _taken, _refused, _retries;

        public int Ready => Volatile.Read(ref _ready);
        public int Lost => Volatile.Read(ref _lost);
        public int StopBettings => Volatile.Read(ref _stops);
        public int BetsSent => Volatile.Read(ref _sent);
        public int Answered => Volatile.Read(ref _taken) + Volatile.Read(ref _refused);

        public void Measure() => _measuring = true;

        public void Joined() => Interlocked.Increment(ref _ready);
        public void ConnectionLost() => Interlocked.Increment(ref _lost);
        public void Retried() => Interlocked.Increment(ref _retries);
        public int Retries => Volatile.Read(ref _retries);

        /// <summary>
        /// The time is noted even before measuring, so a ping early in the measured period can
        /// still be matched to a stop just before it. Only the count waits for Measure.
        /// </summary>
        public void StopBetting()
        {
            Interlocked.Exchange(ref _lastStop, Stopwatch.GetTimestamp());
            if (_measuring) Interlocked.Increment(ref _stops);
        }

        /// <summary>
        /// Tells the caller whether this bet was counted. The client keeps the answer in _measured,
        /// so replies to bets sent before measuring are left out and Answered cannot pass BetsSent.
        /// </summary>
        public bool BetSent()
        {
            if (!_measuring) return false;
            Interlocked.Increment(ref _sent);
            return true;
        }

        public void BetAnswered(bool taken, double ms)
        {
            // The conditional picks a reference to one of the two counters, so the increment acts
            // on the field itself. Measuring is not checked here because only counted bets are
            // reported.
            Interlocked.Increment(ref taken ? ref _taken : ref _refused);
            _betTrips.Enqueue(ms);
        }

        public void Ping(int ms)
        {
            if (!_measuring) return;
            _pings.Enqueue(ms);
            // A ping in the burst window goes into both queues, so the burst row is a subset of
            // the full ping row. The window is judged by when the ping's result arrives.
            if (Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastStop)) < TimeSpan.FromSeconds(3)) _burstPings.Enqueue(ms);
        }

        public (int Sent, int Taken, int Refused, double[] Pings, double[] BetTrips, double[] BurstPings) Report() =>
            (BetsSent, Volatile.Read(ref _taken), Volatile.Read(ref _refused), Sorted(_pings), Sorted(_betTrips), Sorted(_burstPings));

        private static double[] Sorted(ConcurrentQueue<double> q)
        {
            var a = q.ToArray();
            Array.Sort(a);
            return a;
        }
    }

    /// <summary>One player, its events handled on the link's own threads.</summary>
    private sealed class LoadClient : IDisposable
    {
        private readonly GameServerClient _client = new(threadSafe: false);
        private readonly Random _random;
        private readonly string _room;
        private readonly Stats _stats;
        private long _betSentAt;
        /// <summary>
        /// True while a counted bet awaits its answer.
        /// </summary>
        private bool _measured;
        private int _attempts;

        /// <summary>
        /// Listeners are added before Connect so that no early event is missed. They form a chain:
        /// connection, login, lobby join, "join_room", game room join, "spawnMe", and finally
        /// "init", which marks the client as ready.
        /// </summary>
        public LoadClient(int port, string name, string password, string room, Stats stats, int seed)
        {
            _room = room;
            _stats = stats;
            _random = new Random(seed);
            var config = new ClientConfig { Host = "127.0.0.1", Port = port, Zone = "DravoVeskaGamezPHP" };
            _client.AddEventListener(ServerEventType.Connection, e =>
            {
                if (e.Params[ServerEventParams.Success] is true)
                    _client.Login(name, password, null, new KvObject().PutText("game_version", "1.0").PutText("mac_address", "load").PutText("device_type", "M"));
                // Like the real client, a failed connection is tried again a little later, a few times.
                else if (++_attempts < 5)
                {
                    _stats.Retried();
                    // The delay runs off the event thread, so the handler returns at once. With
                    // the limit above, a client tries five times in all, and the fifth failure
                    // counts as a lost connection.
                    Task.Delay(1000).ContinueWith(_ => _client.Connect(config), TaskScheduler.Default);
                }
                else _stats.ConnectionLost();
            });
            _client.AddEventListener(ServerEventType.RoomJoin, e =>
            {
                var joined = (Room)e.Params[ServerEventParams.Room]!;
                // The first join is the lobby, which is not a game room; from there the client
                // asks for its game room and this same listener runs again.
                if (!joined.IsGame)
                {
                    _client.EnableLagMonitor(true, TimeSpan.FromSeconds(2), 1);
                    _client.SendExtensionRequest("join_room", new KvObject().PutText("room_name", room).PutText("game_version", "1.0").PutText("game_type", "M"));
                }
                else _client.SendExtensionRequest("spawnMe", new KvObject().PutUtfString("cmd", "spawnMe"));
            });
            _client.AddEventListener(ServerEventType.ConnectionLost, _ => _stats.ConnectionLost());
            _client.AddEventListener(ServerEventType.LoginError, e => Console.WriteLine($"// {name}: login refused: {e.Params[ServerEventParams.ErrorMessage]}"));
            _client.AddEventListener(ServerEventType.PingPong, e => _stats.Ping((int)e.Params[ServerEventParams.LagValue]!));
            _client.AddEventListener(ServerEventType.ExtensionResponse, e =>
            {
                switch ((string)e.Params[ServerEventParams.Cmd]!)
                {
                    case "init":
                        _stats.Joined();
                        break;
                    case "stop_betting":
                        _stats.StopBetting();
                        Bet();
                        break;
                    // The guard covers both commands. Clearing the flag makes the first answer the
                    // only one counted for a bet.
                    case "bet" or "bet_not_saved" when _measured:
                        _measured = false;
                        _stats.BetAnswered((string)e.Params[ServerEventParams.Cmd]! == "bet", Stopwatch.GetElapsedTime(_betSentAt).TotalMilliseconds);
                        break;
                }
            });
            _client.Connect(config);
        }

        public bool Connected => _client.IsConnected;

        public void Dispose() => _client.Dispose();

        private void Bet()
        {
            var arr = new KvArray();
            var taken = new HashSet<string>();
            // Draws one to five seats, as the upper bound is exclusive. A seat drawn twice is
            // skipped, so the bet may be shorter, but the first draw is always new and the bet is
            // never empty.
            for (int i = _random.Next(1, 6); i > 0; i--)
            {
                // Padding keeps the forms distinct: in LM1 a 7 can come out as "7", "07" or "007",
                // three different seats. KX2 cells run from "00" to "23", with a first digit up to
                // 2 and a second up to 3.
                string seat = _room switch
                {
                    "LM1" => _random.Next(3) switch { 0 => $"{_random.Next(10)}", 1 => $"{_random.Next(100):D2}", _ => $"{_random.Next(1000):D3}" },
                    "AB1" => _random.Next(3) switch { 0 => $"A{_random.Next(10)}", 1 => $"B{_random.Next(10)}", _ => $"{_random.Next(100):D2}" },
                    "KX2" => $"{_random.Next(3)}{_random.Next(4)}",
                    _ => $"{_random.Next(10)}",
                };
                if (!taken.Add(seat)) continue;
                // Multiples of 5 from 5 to 95.
                int chips = 5 * _random.Next(1, 20);
                arr.AddKvObject(_room == "KX2"
                    ? new KvObject().PutText("group_id", "GRP1").PutKvArray("seats", new KvArray().AddKvObject(new KvObject().PutText("seat", seat))).PutInt("bet", chips)
                    : new KvObject().PutText("seat", seat).PutInt("bet", chips));
            }
            // Both fields are set before sending, because the answer may be handled on another
            // thread as soon as the request is out. Building the seats first keeps that work out
            // of the round trip.
            _measured = _stats.BetSent();
            _betSentAt = Stopwatch.GetTimestamp();
            _client.SendExtensionRequest("bet", new KvObject().PutKvArray("bets", arr).PutUtfString("cmd", "bet"));
        }
    }

    /// <summary>The hall's program (its dll beside this one) in a process of its own.</summary>
    private sealed partial class HallProgram : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Zero until the hall has printed its port; written by the output callbacks and polled by
        /// Start, hence volatile.
        /// </summary>
        private volatile int _port;

        private HallProgram(Process process) => _process = process;

        public int Port => _port;

        /// <summary>
        /// Passes port 0 and learns the real port from the hall's own output, so it returns only
        /// once that line has been read. An exit before then, or 60 s without the line, throws.
        /// </summary>
        public static HallProgram Start(string program, string dir, string[] args)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in (string[])[program, "--port", "0", "--web-port", "0", "--http-port", "0", "--data", dir, .. args])
                start.ArgumentList.Add(a);
            var p = new HallProgram(Process.Start(start)!);
            // Both streams are read for as long as the hall runs: a full pipe would otherwise
            // block it in the middle of a measurement.
            p._process.OutputDataReceived += (_, e) => p.Take(e.Data);
            p._process.ErrorDataReceived += (_, e) => p.Take(e.Data);
            p._process.BeginOutputReadLine();
            p._process.BeginErrorReadLine();
            if (!WaitUntil(() => p._port != 0 || p._process.HasExited, TimeSpan.FromSeconds(60)) || p._process.HasExited)
                throw new InvalidOperationException("the hall did not start");
            return p;
        }

        /// <summary>
        /// Asks the hall to end with SIGTERM (15), so it can shut down by itself and give a
        /// meaningful exit code. After 60 s without an exit it returns -1 and leaves the killing to
        /// Dispose.
        /// </summary>
        public int Stop()
        {
            if (!_process.HasExited) kill(_process.Id, 15);
            _process.WaitForExit(60_000);
            return _process.HasExited ? _process.ExitCode : -1;
        }

        public void Dispose()
        {
            // Reached with a live process when Run fails before Stop, or when Stop ran out of
            // time.
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }

        private void Take(string? line)
        {
            // A null line marks the end of the stream.
            if (line is null) return;
            var m = Listening().Match(line);
            if (m.Success) _port = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            // The hall's own word on trouble goes through; its routine lines do not.
            if (line.Contains("fail", StringComparison.OrdinalIgnoreCase) || line.Contains("refused", StringComparison.OrdinalIgnoreCase)
                || line.Contains("could not", StringComparison.OrdinalIgnoreCase) || line.Contains("full", StringComparison.OrdinalIgnoreCase))
                Console.WriteLine("// hall: " + line);
        }

        [GeneratedRegex(@"^Lumora local hall on 127\.0\.0\.1:(\d+),")]
        private static partial Regex Listening();

        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);
    }
}
