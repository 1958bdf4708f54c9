using Lumora.GameServer;
using Lumora.LocalHall.Records;

namespace Lumora.LocalHall.Games;

/// <summary>How a hall game sends its extension replies to one player of its room.</summary>
public interface IRoomReplies
{
    /// <summary>Queues the reply <paramref name="command"/> with <paramref name="data"/> for <paramref name="to"/>.
    /// Must not block: the game calls it while it holds its own lock.</summary>
    void Send(RoomPlayer to, string command, KvObject data);

    /// <summary>
    /// Tells a player who is no longer in the room its balance (the lobby shows it): on leaving, and again when a
    /// round it had bets in is settled after it left. Must not block.
    /// </summary>
    void PublishBalance(RoomPlayer to) { }
}

/// <summary>Where a round of a round-based room stands.</summary>
public enum RoundPhase
{
    /// <summary>Not started yet.</summary>
    Idle,
    /// <summary>The countdown runs; bets are taken.</summary>
    Betting,
    /// <summary>"stop_betting" went out; the clients' "bet" commands are still booked until the draw.</summary>
    Closing,
    /// <summary>Drawn and settled; the clients show the result until the next "reset".</summary>
    Result,
    /// <summary>Stopped for good.</summary>
    Stopped,
}

/// <summary>
/// The round engine of a game room. Each round: a countdown of <see cref="RoundOptions.RoundSeconds"/> during
/// which "spawnMe" and "reconnect" are answered with the round's state; "stop_betting"
/// <see cref="RoundOptions.StopBettingSecondsLeft"/> before the draw; each client's one "bet" command booked
/// against its balance and answered "bet" or "bet_not_saved"; the draw; "lucky" with each player's settled wins;
/// then "reset" with the next round. What differs per game (the "bets" form, seat limits, the draw, the
/// settlement, extra "init" keys) comes from its <see cref="IRoundRules"/>. Every round, bet and prize is written
/// to <see cref="HallRecords"/> when the room has them.
/// </summary>
/// <example>
/// A game's hall room is its rules plus a small <see cref="RoundHallGame"/>:
/// <code>
/// public sealed class MyRules : IRoundRules { ... }
/// public sealed class MyHallGame(MyOptions? o = null, TimeProvider? clock = null, IDrawSource? draws = null, bool keepRecords = true)
///     : RoundHallGame(o ?? new MyOptions(), opts => new MyRules((MyOptions)opts), clock, draws, keepRecords);
/// hall.PlugGame("MY1", new MyHallGame());
/// </code>
/// </example>
/// <remarks>
/// Time comes from a <see cref="TimeProvider"/> and moves the round only when <see cref="Tick"/> runs (a timer
/// calls it every 50 ms once <see cref="Start"/> ran; tests with a manual clock call it after advancing). All
/// public members are thread-safe.
/// </remarks>
public class RoundRoom : IDisposable
{
    private readonly RoundOptions _options;
    private readonly IRoundRules _rules;
    private readonly IHallWallet _wallet;
    private readonly IRoomReplies _replies;
    private readonly HallRecords? _records;
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;
    private readonly object _gate = new();

    private readonly Dictionary<int, Member> _members = new();
    // This round's booked bets per account name: a player who drops and comes back keeps them.
    private readonly Dictionary<string, Dictionary<string, int>> _bets = new(StringComparer.Ordinal);
    // Who booked them, so a player who has left hears its balance when the round is settled.
    private readonly Dictionary<string, RoomPlayer> _bettors = new(StringComparer.Ordinal);
    private readonly List<(string Draw, int PowerSpin)> _history = new();

    private IDrawSource _draws;
    private ITimer? _timer;
    private long _nextRoundId = 1;
    private long _roundRow = -1;
    private DateTimeOffset _stopAt, _drawAt, _resetAt;

    /// <summary>
    /// One player in the room. Its client sends one "bet" for each "stop_betting" it is sent (and at once for an
    /// "init" or "reconnect" with little time left), in order, however late: so the rounds it was prompted for and
    /// has not answered yet tell which round its next "bet" was made for.
    /// </summary>
    private sealed class Member(RoomPlayer player)
    {
        /// <summary>More unanswered prompts than this means the client is not answering them; the oldest go.</summary>
        public const int MaxPrompts = 8;

        public RoomPlayer Player = player;
        public bool Spawned;
        // Rounds whose "stop_betting" went to this player and that no "bet" of it has answered yet, oldest first.
        public readonly Queue<long> Prompts = new();
        // The round of the last "init", "reconnect" or "reset" sent: what a "bet" no prompt accounts for was made for.
        public long KnownRound;
        // The round the player's last "bet" was taken to be for.
        public long AnsweredRound;

        /// <summary>The round the "bet" that just came in was made for.</summary>
        public long RoundOfNextBet(long current)
        {
            long round = Prompts.Count > 0 ? Prompts.Dequeue() : KnownRound > 0 ? KnownRound : current;
            AnsweredRound = round;
            return round;
        }
    }

    public RoundRoom(RoundOptions options, IRoundRules rules, IHallWallet wallet, IRoomReplies replies,
        HallRecords? records = null, TimeProvider? clock = null, IDrawSource? draws = null, Action<string>? log = null)
    {
        options.Validate();
        _options = options;
        _rules = rules;
        _wallet = wallet;
        _replies = replies;
        _records = records;
        _clock = clock ?? TimeProvider.System;
        _draws = draws ?? new SecureDrawSource();
        _log = log ?? (_ => { });
    }

    public RoundOptions Options => _options;

    public IRoundRules Rules => _rules;

    /// <summary>The random source of draws and power spins; tests set a seeded one.</summary>
    public IDrawSource Draws
    {
        get { lock (_gate) return _draws; }
        set { lock (_gate) _draws = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    public RoundPhase Phase { get; private set; } = RoundPhase.Idle;

    /// <summary>The number of the round under way ("spin_no", "gid").</summary>
    public long RoundId { get; private set; }

    /// <summary>Power-spin value of the round under way (1 when off).</summary>
    public int PowerSpin { get; private set; } = 1;

    /// <summary>The last draw, or null before the first.</summary>
    public string? LastDraw { get { lock (_gate) return _history.Count > 0 ? _history[0].Draw : null; } }

    /// <summary>Whole seconds left to the draw, rounded up; 0 once drawn.</summary>
    public int SecondsLeft { get { lock (_gate) return SecondsLeftAt(_clock.GetUtcNow()); } }

    /// <summary>The chips <paramref name="user"/> has booked this round.</summary>
    public int InPlayOf(string user)
    {
        lock (_gate) return _bets.TryGetValue(user, out var b) ? SumOf(b) : 0;
    }

    /// <summary>
    /// Opens the room: refunds the bets of rounds a previous run left undrawn, loads the draw history and the
    /// next round number from the records, starts the first round now and the 50 ms tick timer.
    /// </summary>
    public void Start(bool startTimer = true)
    {
        lock (_gate)
        {
            if (Phase != RoundPhase.Idle) return;
            if (_records is not null)
            {
                foreach (var round in _records.UnsettledRounds(_options.Room))
                {
                    foreach (var (user, chips) in round.ChipsByUser)
                    {
                        int refund = (int)Math.Min(chips, int.MaxValue);
                        _wallet.Credit(user, refund);
                        _log($"{_options.Room}: refunded {refund} to {user} for undrawn round {round.RoundId}");
                    }
                    _records.CancelRound(round.Round);
                }
                foreach (var d in _records.LastDraws(_options.Room, _options.HistoryLength))
                    _history.Add((d.Draw, d.PowerSpin));
                _nextRoundId = _records.NextRoundId(_options.Room);
            }
            BeginRound(_clock.GetUtcNow());
        }
        if (startTimer) _timer = _clock.CreateTimer(_ => SafeTick(), null, TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(50));
    }

    /// <summary>A player entered the room. Nothing is sent until its "spawnMe" or "reconnect".</summary>
    public void Enter(RoomPlayer player)
    {
        lock (_gate) _members[player.UserId] = new Member(player);
    }

    /// <summary>A player left the room (or lost its session). Its booked bets stay and are settled; it hears its balance.</summary>
    public void Leave(int userId)
    {
        lock (_gate)
        {
            if (!_members.Remove(userId, out var member)) return;
            _replies.PublishBalance(member.Player);
        }
    }

    /// <summary>One extension command of a player in the room.</summary>
    public void Handle(RoomPlayer player, string command, KvObject data)
    {
        lock (_gate)
        {
            if (Phase is RoundPhase.Idle or RoundPhase.Stopped) return;
            AdvanceTo(_clock.GetUtcNow());
            if (!_members.TryGetValue(player.UserId, out var member))
            {
                member = new Member(player);
                _members[player.UserId] = member;
            }
            switch (command)
            {
                case "spawnMe":
                case "reconnect":
                    member.Spawned = true;
                    member.KnownRound = RoundId;
                    _replies.Send(player, command == "spawnMe" ? "init" : "reconnect", RoundState(player));
                    break;
                case "bet":
                    long madeFor = member.RoundOfNextBet(RoundId);
                    if (madeFor == RoundId) Book(player, data);
                    else Refuse(player, $"the bet was made for round {madeFor}, round {RoundId} is under way");
                    break;
                default:
                    _log($"{_options.Room}: ignored command '{command}' from {player.Name}");
                    break;
            }
        }
    }

    /// <summary>Moves the round on to the clock's present time: "stop_betting", the draw, "reset".</summary>
    public void Tick()
    {
        lock (_gate)
        {
            if (Phase is RoundPhase.Idle or RoundPhase.Stopped) return;
            AdvanceTo(_clock.GetUtcNow());
        }
    }

    /// <summary>Stops the room. A round that was not drawn is cancelled and its bets refunded.</summary>
    public void Dispose()
    {
        _timer?.Dispose();
        lock (_gate)
        {
            if (Phase is RoundPhase.Betting or RoundPhase.Closing) CancelRound("the room stopped");
            Phase = RoundPhase.Stopped;
        }
    }

    private void SafeTick()
    {
        try
        {
            Tick();
        }
        catch (Exception e)
        {
            _log($"{_options.Room}: round tick failed: {e.Message}");
        }
    }

    private void AdvanceTo(DateTimeOffset now)
    {
        // A loop, so a clock that jumped (a test, a stalled machine) still passes every step in order.
        for (int guard = 0; guard < 16; guard++)
        {
            switch (Phase)
            {
                case RoundPhase.Betting when now >= _stopAt:
                    Phase = RoundPhase.Closing;
                    PromptBets();
                    Broadcast("stop_betting", _ => new KvObject());
                    continue;
                case RoundPhase.Closing when now >= _drawAt:
                    DrawAndSettle(now);
                    continue;
                case RoundPhase.Result when now >= _resetAt:
                    // Keep the cycle on its timeline, unless the clock jumped past a whole round.
                    BeginRound(now - _resetAt < TimeSpan.FromSeconds(_options.RoundSeconds) ? _resetAt : now);
                    foreach (var m in _members.Values)
                        if (m.Spawned) m.KnownRound = RoundId;
                    Broadcast("reset", _ => ResetState());
                    continue;
            }
            return;
        }
    }

    /// <summary>Each player about to hear "stop_betting" owes this round a "bet", unless it has answered it already.</summary>
    private void PromptBets()
    {
        foreach (var m in _members.Values)
        {
            if (!m.Spawned || m.AnsweredRound == RoundId) continue;
            if (m.Prompts.Count >= Member.MaxPrompts)
            {
                _log($"{_options.Room}: {m.Player.Name} left {m.Prompts.Count} rounds unanswered; the oldest is dropped");
                m.Prompts.Dequeue();
            }
            m.Prompts.Enqueue(RoundId);
        }
    }

    private void BeginRound(DateTimeOffset start)
    {
        RoundId = _nextRoundId++;
        PowerSpin = DrawPowerSpin();
        _bets.Clear();
        _bettors.Clear();
        _drawAt = start + TimeSpan.FromSeconds(_options.RoundSeconds);
        _stopAt = _drawAt - TimeSpan.FromSeconds(_options.StopBettingSecondsLeft);
        _resetAt = _drawAt + TimeSpan.FromSeconds(_options.ResultSeconds);
        _roundRow = _records?.StartRound(_options.Room, RoundId, PowerSpin, start) ?? -1;
        Phase = RoundPhase.Betting;
    }

    private int DrawPowerSpin()
    {
        if (_options.PowerSpinChance <= 0) return 1;
        // One in a million steps gives the chance a fine enough grain.
        const int grain = 1_000_000;
        if (_draws.Next(grain) >= _options.PowerSpinChance * grain) return 1;
        return _options.PowerSpinValues[_draws.Next(_options.PowerSpinValues.Count)];
    }

    private void DrawAndSettle(DateTimeOffset now)
    {
        string draw = _rules.Draw(_draws);
        Phase = RoundPhase.Result;
        _history.Insert(0, (draw, PowerSpin));
        if (_history.Count > _options.HistoryLength) _history.RemoveRange(_options.HistoryLength, _history.Count - _options.HistoryLength);

        var wins = new Dictionary<string, RoundWins>(StringComparer.Ordinal);
        var prizes = new List<BetPrize>();
        foreach (var (user, bets) in _bets)
        {
            var w = _rules.Settle(bets, draw, PowerSpin);
            wins[user] = w;
            foreach (var (seat, prize) in w.Seats) prizes.Add(new BetPrize(user, seat, prize));
        }
        // The record comes first: a win is never paid without its row.
        _records?.RecordDraw(_roundRow, draw, now, prizes);
        var balances = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (user, w) in wins)
            if (w.Total > 0) balances[user] = _wallet.Credit(user, (int)w.Total);
        _log($"{_options.Room}: round {RoundId} drew {draw} (power spin {PowerSpin}), {wins.Count} players, {balances.Count} winners");

        Broadcast("lucky", p =>
        {
            var o = new KvObject().PutInt("psv", PowerSpin).PutText("lm", draw);
            if (wins.TryGetValue(p.Name, out var w) && w.Total > 0)
            {
                o.PutInt("win", (int)w.Total)
                 .PutInt("single_bet_won", (int)w.Single)
                 .PutInt("double_bet_won", (int)w.Double)
                 .PutInt("triple_bet_won", (int)w.Triple);
                if (_rules.ReportsSideWins) o.PutInt("andhar_bet_won", (int)w.Andar).PutInt("bahar_bet_won", (int)w.Bahar);
                o.PutInt("balance", balances[p.Name]);
            }
            return o.PutInt("gid", (int)RoundId).PutKvArray("lucky_nos", History());
        });
        PublishToAbsentBettors();
        _bets.Clear();
        _bettors.Clear();
    }

    /// <summary>Players who booked bets this round and have left since hear their balance now it is settled.</summary>
    private void PublishToAbsentBettors()
    {
        foreach (var (user, player) in _bettors)
        {
            bool here = false;
            foreach (var m in _members.Values)
                if (string.Equals(m.Player.Name, user, StringComparison.Ordinal)) { here = true; break; }
            if (!here) _replies.PublishBalance(player);
        }
    }

    private void CancelRound(string why)
    {
        foreach (var (user, bets) in _bets)
        {
            int chips = SumOf(bets);
            if (chips > 0) _wallet.Credit(user, chips);
        }
        if (_roundRow >= 0) _records?.CancelRound(_roundRow);
        _log($"{_options.Room}: round {RoundId} cancelled ({why}); {_bets.Count} players refunded");
        _bets.Clear();
        _bettors.Clear();
    }

    private void Book(RoomPlayer player, KvObject data)
    {
        var seats = new Dictionary<string, int>(StringComparer.Ordinal);
        string? refusal = _rules.ReadBets(data, seats);
        if (refusal is null && seats.Count == 0)
        {
            // Nothing booked this time; the client still learns its balance and what it already has in play.
            _replies.Send(player, "bet", BetReply(player.Name));
            return;
        }
        if (refusal is null && Phase != RoundPhase.Betting && Phase != RoundPhase.Closing)
            refusal = "betting is closed";
        if (refusal is null && _bets.TryGetValue(player.Name, out var booked))
        {
            if (SameSeats(booked, seats))
            {
                // The client answered a second prompt of the round ("init" with little time left, then "stop_betting")
                // with the same bets: they are booked once, and it hears so again.
                _replies.Send(player, "bet", BetReply(player.Name));
                return;
            }
            refusal = "this round's bets are already booked";
        }
        int total = 0;
        if (refusal is null)
        {
            long sum = 0;
            foreach (var (seat, chips) in seats)
            {
                if (chips > _rules.LimitFor(seat)) { refusal = $"seat {seat} over its limit"; break; }
                sum += chips;
            }
            if (refusal is null && sum > int.MaxValue) refusal = "total out of range";
            total = (int)Math.Min(sum, int.MaxValue);
        }
        if (refusal is null && !_wallet.TryDebit(player.Name, total, out _))
            refusal = "over the balance";
        if (refusal is not null)
        {
            Refuse(player, refusal);
            return;
        }
        _bets[player.Name] = seats;
        _bettors[player.Name] = player;
        if (_roundRow >= 0) _records?.AddBets(_roundRow, player.Name, seats, _clock.GetUtcNow());
        _replies.Send(player, "bet", BetReply(player.Name));
    }

    /// <summary>"bet_not_saved" with the balance: nothing was taken.</summary>
    private void Refuse(RoomPlayer player, string why)
    {
        _log($"{_options.Room}: bet_not_saved for {player.Name}: {why}");
        _replies.Send(player, "bet_not_saved", new KvObject().PutInt("balance", _wallet.GetBalance(player.Name)));
    }

    private static bool SameSeats(Dictionary<string, int> a, Dictionary<string, int> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (seat, chips) in a)
            if (!b.TryGetValue(seat, out int other) || other != chips) return false;
        return true;
    }

    private KvObject BetReply(string user) =>
        new KvObject().PutInt("balance", _wallet.GetBalance(user)).PutInt("inplay", _bets.TryGetValue(user, out var b) ? SumOf(b) : 0);

    private KvObject RoundState(RoomPlayer player)
    {
        var state = new KvObject()
            .PutInt("id", player.UserId)
            .PutInt("balance", _wallet.GetBalance(player.Name))
            .PutInt("inPlay", _bets.TryGetValue(player.Name, out var b) ? SumOf(b) : 0)
            .PutInt("spin_no", (int)RoundId)
            .PutInt("sec", SecondsLeftAt(_clock.GetUtcNow()))
            .PutKvArray("result", History())
            .PutText("rules", _options.Rules)
            .PutInt("single_bet_limit", _options.SingleBetLimit)
            .PutInt("double_bet_limit", _options.DoubleBetLimit)
            .PutInt("triple_bet_limit", _options.TripleBetLimit)
            .PutBool("power_spin_mode", PowerSpin > 1)
            .PutInt("power_spin_value", PowerSpin);
        _rules.AddRoundState(state);
        return state.PutBool("started", Phase == RoundPhase.Betting);
    }

    private KvObject ResetState() => new KvObject()
        .PutText("rules", _options.Rules)
        .PutInt("single_bet_limit", _options.SingleBetLimit)
        .PutInt("double_bet_limit", _options.DoubleBetLimit)
        .PutInt("triple_bet_limit", _options.TripleBetLimit)
        .PutInt("spin_no", (int)RoundId)
        .PutInt("sec", SecondsLeftAt(_clock.GetUtcNow()));

    private KvArray History()
    {
        var arr = new KvArray();
        foreach (var (draw, psv) in _history)
            arr.AddKvObject(new KvObject().PutText("lucky_no", draw).PutInt("bonus", psv));
        return arr;
    }

    private int SecondsLeftAt(DateTimeOffset now)
    {
        if (Phase is not (RoundPhase.Betting or RoundPhase.Closing)) return 0;
        double s = (_drawAt - now).TotalSeconds;
        return s <= 0 ? 0 : (int)Math.Ceiling(s - 1e-9);
    }

    private void Broadcast(string command, Func<RoomPlayer, KvObject> build)
    {
        foreach (var m in _members.Values)
            if (m.Spawned) _replies.Send(m.Player, command, build(m.Player));
    }

    private static int SumOf(Dictionary<string, int> bets)
    {
        long t = 0;
        foreach (var v in bets.Values) t += v;
        return (int)Math.Min(t, int.MaxValue);
    }
}
