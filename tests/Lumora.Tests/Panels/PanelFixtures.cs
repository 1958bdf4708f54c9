// Shared pieces of the panel tests: a fixed clock, a hall web server over seeded records, a scripted HTTP peer.
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lumora.LocalHall.Records;
using Lumora.LocalHall.Web;

namespace Lumora.Tests.Panels;

/// <summary>A clock standing at one instant in one time zone.</summary>
public sealed class FixedClock(DateTimeOffset utcNow, TimeZoneInfo? zone = null) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = utcNow;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone { get; } = zone ?? TimeZoneInfo.Utc;
}

/// <summary>One round the fixture recorded for a player, with what the admin web API must report for it.</summary>
public sealed record SeededRound(string Game, long RoundId, string Draw, int PowerSpin, int Played, int Won, DateOnly Day);

/// <summary>
/// A hall web server on ephemeral loopback ports whose admin web API reads a records database seeded through
/// <see cref="HallRecords"/>: 350 drawn rounds of "LM1" today and 5 yesterday for the player, 2 of "STW1" today,
/// another player's bets on the first rounds, a cancelled round and one never drawn. The hall's day is UTC and its
/// clock stands at <see cref="Now"/>.
/// </summary>
public sealed class AdminHallFixture : IAsyncLifetime
{
    public const string Player = "demo";
    public const string Rival = "rival";
    public const int TodayRounds = 350;

    public static readonly DateTimeOffset Now = new(2025, 3, 5, 15, 0, 0, TimeSpan.Zero);
    public static readonly DateOnly Today = DateOnly.FromDateTime(Now.UtcDateTime);
    public static readonly DateOnly Yesterday = Today.AddDays(-1);

    private readonly string _folder = Directory.CreateTempSubdirectory("lumora-admin-").FullName;
    private readonly List<string> _log = [];

    public HallWebServer Web { get; private set; } = null!;
    public List<SeededRound> Rounds { get; } = [];
    public Uri HttpBase => Web.HttpBaseAddress!;
    public IReadOnlyList<string> Log { get { lock (_log) return _log.ToArray(); } }

    /// <summary>The player's rounds of one game and day, newest first (the order the lists use).</summary>
    public List<SeededRound> PlayerRounds(string game, DateOnly day) =>
        Rounds.Where(r => r.Game == game && r.Day == day).OrderByDescending(r => r.RoundId).ToList();

    public async Task InitializeAsync()
    {
        using (var records = new HallRecords(_folder)) Seed(records);
        Web = await HallWebServer.StartAsync(new HallWebOptions
        {
            DataFolder = _folder,
            HttpPort = 0,
            Log = line => { lock (_log) _log.Add(line); },
            Endpoints =
            [
                app => app.MapAdminApiEndpoints(new AdminApiOptions
                {
                    DataDirectory = _folder,
                    TimeZone = TimeZoneInfo.Utc,
                    Clock = new FixedClock(Now),
                    Log = line => { lock (_log) _log.Add(line); },
                }),
            ],
        });
    }

    private void Seed(HallRecords records)
    {
        long id = 1;
        var yesterdayStart = new DateTimeOffset(Yesterday.ToDateTime(new TimeOnly(20, 0)), TimeSpan.Zero);
        for (int i = 0; i < 5; i++) Round(records, "LM1", id++, yesterdayStart.AddMinutes(2 * i), Player);
        var todayStart = new DateTimeOffset(Today.ToDateTime(new TimeOnly(0, 10)), TimeSpan.Zero);
        for (int i = 0; i < TodayRounds; i++)
            Round(records, "LM1", id++, todayStart.AddMinutes(2 * i), Player, withRival: i < 3);
        Round(records, "STW1", 1, todayStart.AddMinutes(1), Player);
        Round(records, "STW1", 2, todayStart.AddMinutes(3), Player);

        // A round the hall stopped in (refunded and cancelled) and the round still running: neither is listed.
        var cancelled = records.StartRound("LM1", id++, 1, Now.AddMinutes(-30));
        records.AddBets(cancelled, Player, [new("5", 500)], Now.AddMinutes(-30));
        records.CancelRound(cancelled);
        var running = records.StartRound("LM1", id, 1, Now.AddMinutes(-1));
        records.AddBets(running, Player, [new("6", 700)], Now.AddMinutes(-1));
    }

    private void Round(HallRecords records, string game, long roundId, DateTimeOffset drawnAt, string user, bool withRival = false)
    {
        int k = (int)roundId;
        int powerSpin = k % 4 == 0 ? 2 : 1;
        string draw = (k * 37 % 1000).ToString("000", CultureInfo.InvariantCulture);
        int single = 10 + k % 5;
        bool wins = k % 3 == 0;
        var row = records.StartRound(game, roundId, powerSpin, drawnAt.AddSeconds(-60));
        records.AddBets(row, user, [new("7", single), new("45", 20)], drawnAt.AddSeconds(-30));
        if (withRival) records.AddBets(row, Rival, [new("7", 1000)], drawnAt.AddSeconds(-30));
        var prizes = new List<BetPrize>();
        if (wins) prizes.Add(new BetPrize(user, "7", 90));
        if (withRival) prizes.Add(new BetPrize(Rival, "7", 9000));
        records.RecordDraw(row, draw, drawnAt, prizes);
        Rounds.Add(new SeededRound(game, roundId, draw, powerSpin, single + 20, wins ? 90 : 0, DateOnly.FromDateTime(drawnAt.UtcDateTime)));
    }

    public async Task DisposeAsync()
    {
        await Web.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What the scripted peer does with one request.</summary>
public sealed record StubReply(int Status, string Body, TimeSpan Delay = default, bool Hang = false)
{
    public static StubReply Json(string body) => new(200, body);
}

/// <summary>
/// A plain HTTP peer on an ephemeral loopback port that answers every request through a script, for the replies a
/// real hall never gives: error statuses, bodies that are not JSON, late replies and requests never answered.
/// It keeps the path and query of each request.
/// </summary>
public sealed class ScriptedHttpPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _requests = [];
    private readonly List<TcpClient> _held = [];

    public ScriptedHttpPeer(Func<string, StubReply> script)
    {
        Script = script;
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public Func<string, StubReply> Script { get; set; }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Host => "127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    public IReadOnlyList<string> Requests { get { lock (_requests) return _requests.ToArray(); } }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[4096];
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) { client.Dispose(); return; }
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            var target = head.ToString().Split(' ')[1];
            lock (_requests) _requests.Add(target);
            var reply = Script(target);
            if (reply.Hang)
            {
                lock (_held) _held.Add(client);
                return;
            }
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token);
            var body = Encoding.UTF8.GetBytes(reply.Body);
            var headers = "HTTP/1.1 " + reply.Status.ToString(CultureInfo.InvariantCulture) + " Scripted\r\nContent-Type: application/json\r\n"
                + "Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture) + "\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(headers), _stop.Token);
            await stream.WriteAsync(body, _stop.Token);
            await stream.FlushAsync(_stop.Token);
            client.Dispose();
        }
        catch (Exception)
        {
            client.Dispose();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
