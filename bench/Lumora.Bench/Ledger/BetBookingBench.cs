using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;

namespace Lumora.Bench.Ledger;

/// <summary>
/// Bets booked by the hall's round rooms against its accounts, with the hall's own data folder on disk: the five
/// rooms of a started hall, a data folder holding <see cref="Accounts"/> accounts, and players' "bet" commands handed
/// to the rooms, three seats each, until the rooms have them booked. "One at a time" hands over ten bets one after
/// another, each waited for (an operation is one bet: its latency alone); "all at once" hands over every account's
/// bet (at most 5,000) from 32 threads at once, as the sessions' handlers do when a round's "stop_betting" goes out
/// (an operation is the whole burst). The network is left out; the hall round-trip bench has it.
/// </summary>
/// <remarks>
/// Uses only what every version of the hall offers (its server, the rooms' <c>Handle</c> and <c>InPlayOf</c>, an
/// old accounts file in the data folder), so the same file measures the hall before and after a change.
/// </remarks>
[Config(typeof(Rounds))]
public class BetBookingBench
{
    private static readonly string[] Rooms = ["LM1", "STW1", "KX2", "AB1", "HR1"];
    private readonly ManualClock _clock = new();
    private readonly KvObject[] _bets = new KvObject[5];
    private string _dir = null!;
    private HallServer _hall = null!;
    private RoundRoom[] _rooms = null!;
    private string[] _names = null!;
    private int[] _round = null!;
    private Random _random = null!;

    /// <summary>Accounts in the hall's data folder.</summary>
    [Params(10, 1_000, 10_000)]
    public int Accounts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lumora-bench-ledger-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _names = Enumerable.Range(0, Accounts).Select(i => $"player{i:00000}").ToArray();
        WriteAccounts(_dir, _names);
        var options = new HallOptions { Port = 0, DataDirectory = _dir };
        _hall = new HallServer(options);
        var games = new RoundHallGame[]
        {
            new TripleNumberHallGame(new TripleNumberOptions { PowerSpinChance = 0 }, clock: _clock),
            new SpinToWinHallGame(new SpinToWinOptions { PowerSpinChance = 0 }, clock: _clock),
            new CardWheelHallGame(new CardWheelOptions { PowerSpinChance = 0 }, clock: _clock),
            new AndarBaharHallGame(new AndarBaharOptions { PowerSpinChance = 0 }, clock: _clock),
            new HorseRaceHallGame(new HorseRaceOptions(), clock: _clock),
        };
        for (int i = 0; i < games.Length; i++) _hall.PlugGame(Rooms[i], games[i]);
        _hall.StartAsync().GetAwaiter().GetResult();
        _rooms = games.Select(g => g.Room!).ToArray();
        _bets[0] = Bets(("7", 5), ("45", 5), ("123", 5));
        _bets[1] = Bets(("1", 5), ("4", 5), ("8", 5));
        _bets[2] = GroupBets("00", "13", "22");
        _bets[3] = Bets(("A3", 5), ("B7", 5), ("37", 5));
        _bets[4] = Bets(("2", 5), ("5", 5), ("9", 5));
        _random = new Random(Accounts);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _hall.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Starts a fresh round in every room (the last one drawn and paid) and picks who bets in it.</summary>
    [IterationSetup]
    public void NextRound()
    {
        var before = _rooms.Select(r => r.RoundId).ToArray();
        _clock.Advance(90);
        foreach (var r in _rooms) r.Tick();
        for (int i = 0; i < _rooms.Length; i++)
            while (_rooms[i].RoundId == before[i] || _rooms[i].Phase != RoundPhase.Betting)
            {
                Thread.Sleep(1);
                _rooms[i].Tick();
            }
        _round = Enumerable.Range(0, _names.Length).OrderBy(_ => _random.Next()).ToArray();
    }

    /// <summary>The bets of the "all at once" burst: every account once, at most 5,000.</summary>
    public int Burst => Math.Min(5_000, Accounts);

    [Benchmark(Description = "one at a time (per bet)", OperationsPerInvoke = 10)]
    public void OneAtATime()
    {
        for (int i = 0; i < 10; i++)
        {
            int who = _round[i];
            Hand(who);
            while (!Booked(who)) Thread.Yield();
        }
    }

    [Benchmark(Description = "all at once (per burst)")]
    public void AllAtOnce()
    {
        Parallel.For(0, Burst, new ParallelOptions { MaxDegreeOfParallelism = 32 }, i => Hand(_round[i]));
        // They are booked about in the order handed over: follow them from the front, now and then.
        for (int next = 0; next < Burst;)
        {
            if (Booked(_round[next])) next++;
            else Thread.Sleep(1);
        }
    }

    private void Hand(int who) => _rooms[who % 5].Handle(new RoomPlayer(who + 1, _names[who]), "bet", _bets[who % 5]);

    /// <summary>Booked once the room counts the bets in play (after the disk has them, where the hall waits for it).</summary>
    private bool Booked(int who) => _rooms[who % 5].InPlayOf(_names[who]) > 0;

    /// <summary>In this process (the hall's files stay where the setup made them), one round per invocation.</summary>
    private sealed class Rounds : ManualConfig
    {
        public Rounds() => AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(1)
            .WithIterationCount(10)
            .WithInvocationCount(1)
            .WithUnrollFactor(1));
    }

    /// <summary>An accounts file in the form every hall reads (hashes no one logs in with: nothing here logs in).</summary>
    private static void WriteAccounts(string dir, string[] names)
    {
        var salt = Convert.ToBase64String(new byte[16]);
        var hash = Convert.ToBase64String(new byte[32]);
        var accounts = names.Select(n => new { name = n, salt, hash, iterations = 100_000, balance = 1_000_000_000, blocked = false });
        File.WriteAllText(Path.Combine(dir, "accounts.json"), JsonSerializer.Serialize(new { version = 1, accounts }));
    }

    private static KvObject Bets(params (string Seat, int Chips)[] seats)
    {
        var arr = new KvArray();
        foreach (var (seat, chips) in seats) arr.AddKvObject(new KvObject().PutText("seat", seat).PutInt("bet", chips));
        return new KvObject().PutKvArray("bets", arr).PutUtfString("cmd", "bet");
    }

    private static KvObject GroupBets(params string[] cells)
    {
        var arr = new KvArray();
        foreach (var cell in cells)
            arr.AddKvObject(new KvObject().PutText("group_id", "GRP1").PutKvArray("seats", new KvArray().AddKvObject(new KvObject().PutText("seat", cell))).PutInt("bet", 5));
        return new KvObject().PutKvArray("bets", arr).PutUtfString("cmd", "bet");
    }

    /// <summary>A clock that moves only when the benchmark says, so the rounds wait for it.</summary>
    private sealed class ManualClock : TimeProvider
    {
        private long _ticks = DateTimeOffset.UtcNow.UtcTicks;

        public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

        public void Advance(double seconds) => Interlocked.Add(ref _ticks, TimeSpan.FromSeconds(seconds).Ticks);
    }
}
