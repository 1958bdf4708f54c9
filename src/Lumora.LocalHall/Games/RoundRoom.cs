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
/// <see cref="RoundOptions.StopBettingSecondsLeft"/> before the draw; each client's one "bet" command staked
/// against its balance and answered "bet" or "bet_not_saved"; the draw; "lucky" with each player's settled wins;
/// then "reset" with the next round. What differs per game (the "bets" form, seat limits, the draw, the
/// settlement, extra "init" keys) comes from its <see cref="IRoundRules"/>.
/// </summary>
/// <example>
/// A game's hall room is its rules plus a small <see cref="RoundHallGame"/>:
/// <code>
/// public sealed class MyRules : IRoundRules { ... }
/// public sealed class MyHallGame(MyOptions? o = null, TimeProvider? clock = null, IDrawSource? draws = null)
///     : RoundHallGame(o ?? new MyOptions(), opts => new MyRules((MyOptions)opts), clock, draws);
/// hall.PlugGame("MY1", new MyHallGame());
/// </code>
/// </example>
/// <remarks>
/// <para>Money moves through an <see cref="IRoundLedger"/>: each stake, the settlement of a draw and the refund of
/// an undrawn round is one movement with its record. The room hands a movement over while it holds its lock and
/// hears back when it is durable; it never holds its lock while the disk writes, so other rooms and this room's
/// other players never wait on a write. Whatever depends on a movement waits for its answer instead: the reply to
/// the stake, the draw (until every stake of the round is answered), "lucky" and the next "reset" (until the
/// settlement is), and any other answer to the same player meanwhile.</para>
/// <para>Time comes from a <see cref="TimeProvider"/> and moves the round only when <see cref="Tick"/> runs (a timer
/// calls it every 50 ms once <see cref="Start"/> ran; tests with a manual clock call it after advancing), or when a
/// movement's answer lets it go on. All public members are thread-safe.</para>
/// </remarks>
public class RoundRoom : IDisposable
{
    /// <summary>How long a stopping room waits for its last movements to be written.</summary>
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(30);

    /// <summary>A settlement that could not be written is tried again after this long.</summary>
    private static readonly TimeSpan SettleRetry = TimeSpan.FromSeconds(1);

    private readonly RoundOptions _options;
    private readonly IRoundRules _rules;
    private readonly IRoundLedger _ledger;
    private readonly IRoomReplies _replies;
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;
    private readonly object _gate = new();

    private readonly Dictionary<int, Member> _members = new();
    // This round's bets per account name, taken or on their way to the disk: a player who drops and comes back keeps them.
    private readonly Dictionary<string, Booking> _bookings = new(StringComparer.Ordinal);
    private readonly List<(string Draw, int PowerSpin)> _history = new();

    private IDrawSource _draws;
    private ITimer? _timer;
    private long _nextRoundId = 1;
    private DateTimeOffset _stopAt, _drawAt, _resetAt;
    private bool _advancing;

    // The round's stakes handed to the ledger and not answered yet; the draw waits for them.
    private int _staking;
    // The drawn round until the ledger has settled it; "lucky" and the next round wait for that.
    private Drawn? _drawn;
    private bool _settling;
    private DateTimeOffset _settleAgainAt;
    // Set while the room stops: the last movement it handed over has been answered.
    private ManualResetEventSlim? _stopped;

    /// <summary>
    /// One player in the room. Its client sends one "bet" for each "stop_betting" it is sent (and at once for an
    /// "init" or "reconnect" with little time left), in order, however late: so the rounds it was prompted for and
    /// has not answered yet tell which round its next "bet" was made for.
    /// </summary>
    /// <remarks>
    /// A "bet" for an earlier round that comes in once the current round's "stop_betting" has gone out is either that
    /// late answer, with the current round's answer right behind it (a client that wakes from a stall answers both at
    /// once), or the current round's answer from a client that never answered the earlier prompt. It is held: a
    /// second "bet" before the draw shows it was the late one (refused, and the second is the round's), none shows it
    /// was the round's own (booked at the draw, as the time it came in allows).
    /// </remarks>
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
        // A "bet" waiting to show which round it was for, and when it came in.
        public (KvObject Data, DateTimeOffset At)? Held;

        /// <summary>The round the "bet" that just came in was made for.</summary>
        public long RoundOfNextBet(long current)
        {
            long round = Prompts.Count > 0 ? Prompts.Dequeue() : KnownRound > 0 ? KnownRound : current;
            AnsweredRound = round;
            return round;
        }
    }

    /// <summary>One player's bets of the round: taken once the ledger says so.</summary>
    private sealed class Booking(RoomPlayer player, Dictionary<string, int> seats, int total)
    {
        public readonly RoomPlayer Player = player;
        public readonly Dictionary<string, int> Seats = seats;
        public readonly int Total = total;
        public bool Taken;
        // Answers to this player that wait for the ledger's answer to the stake.
        public List<Action>? Waiting;
    }

    /// <summary>A draw and what it paid, until its settlement is durable.</summary>
    private sealed record Drawn(Settlement Settlement, Dictionary<string, RoundWins> Wins, Dictionary<string, RoomPlayer> Bettors);

    /// <summary>A room over a wallet and, optionally, a record of its own (see <see cref="WalletLedger"/>).</summary>
    public RoundRoom(RoundOptions options, IRoundRules rules, IHallWallet wallet, IRoomReplies replies,
        HallRecords? records = null, TimeProvider? clock = null, IDrawSource? draws = null, Action<string>? log = null)
        : this(options, rules, LedgerOf(wallet, records), replies, clock, draws, log)
    {
    }

    /// <summary>A room that moves money through <paramref name="ledger"/> (the hall passes its database).</summary>
    public RoundRoom(RoundOptions options, IRoundRules rules, IRoundLedger ledger, IRoomReplies replies,
        TimeProvider? clock = null, IDrawSource? draws = null, Action<string>? log = null)
    {
        options.Validate();
        _options = options;
        _rules = rules;
        _ledger = ledger;
        _replies = replies;
        _clock = clock ?? TimeProvider.System;
        _draws = draws ?? new SecureDrawSource();
        _log = log ?? (_ => { });
    }

    /// <summary>The hall's accounts keep their balances in their own database, which then moves the money itself.</summary>
    private static IRoundLedger LedgerOf(IHallWallet wallet, HallRecords? records) =>
        wallet is HallAccounts accounts && (records is null || ReferenceEquals(records, accounts.Records))
            ? accounts.Records
            : new WalletLedger(wallet, records);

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

    /// <summary>True while a stake or a settlement of this room waits for the ledger: its replies ("bet", "lucky")
    /// go out when the ledger answers, on the ledger's thread. Tests on a manual clock wait for this to clear
    /// before they move the clock on.</summary>
    public bool AwaitsLedger { get { lock (_gate) return _staking > 0 || _settling; } }

    /// <summary>Power-spin value of the round under way (1 when off).</summary>
    public int PowerSpin { get; private set; } = 1;

    /// <summary>The last draw that was settled, or null before the first.</summary>
    public string? LastDraw { get { lock (_gate) return _history.Count > 0 ? _history[0].Draw : null; } }

    /// <summary>Whole seconds left to the draw, rounded up; 0 once drawn.</summary>
    public int SecondsLeft { get { lock (_gate) return SecondsLeftAt(_clock.GetUtcNow()); } }

    /// <summary>The chips <paramref name="user"/> has staked this round (taken by the ledger).</summary>
    public int InPlayOf(string user)
    {
        lock (_gate) return InPlay(user);
    }

    /// <summary>
    /// Opens the room: refunds the rounds a previous run left undrawn, loads the draw history and the next round
    /// number, starts the first round now and the 50 ms tick timer.
    /// </summary>
    public void Start(bool startTimer = true)
    {
        lock (_gate)
        {
            if (Phase != RoundPhase.Idle) return;
            var resume = _ledger.OpenRoom(_options.Room, _options.HistoryLength, _log);
            foreach (var d in resume.LastDraws) _history.Add((d.Draw, d.PowerSpin));
            _nextRoundId = resume.NextRoundId;
            BeginRound(_clock.GetUtcNow());
        }
        if (startTimer) _timer = _clock.CreateTimer(_ => SafeTick(), null, TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(50));
    }

    /// <summary>A player entered the room. Nothing is sent until its "spawnMe" or "reconnect".</summary>
    public void Enter(RoomPlayer player)
    {
        lock (_gate) _members[player.UserId] = new Member(player);
    }

    /// <summary>A player left the room (or lost its session). Its bets stay and are settled; it hears its balance.</summary>
    public void Leave(int userId)
    {
        lock (_gate)
        {
            if (!_members.Remove(userId, out var member)) return;
            // A stake still on its way tells the balance once it is answered.
            if (_bookings.TryGetValue(member.Player.Name, out var b) && !b.Taken) return;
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
                    string reply = command == "spawnMe" ? "init" : "reconnect";
                    AfterStake(player.Name, () => _replies.Send(player, reply, RoundState(player)));
                    break;
                case "bet":
                    if (member.Held is not null)
                    {
                        member.Held = null;
                        AfterStake(player.Name, () => Refuse(player, $"the bet was made for an earlier round, round {RoundId} is under way"));
                    }
                    long madeFor = member.RoundOfNextBet(RoundId);
                    if (madeFor == RoundId) Book(player, data, _clock.GetUtcNow());
                    else if (member.Prompts.Contains(RoundId)) member.Held = (data, _clock.GetUtcNow());
                    else AfterStake(player.Name, () => Refuse(player, $"the bet was made for round {madeFor}, round {RoundId} is under way"));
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

    /// <summary>
    /// Stops the room. A round that was not drawn is refunded; the call returns once the room's last movements are
    /// written (a settlement that never was is refunded by the next start instead).
    /// </summary>
    public void Dispose()
    {
        _timer?.Dispose();
        ManualResetEventSlim? wait = null;
        lock (_gate)
        {
            if (Phase == RoundPhase.Stopped) return;
            if (Phase is RoundPhase.Betting or RoundPhase.Closing || _settling)
            {
                wait = _stopped = new ManualResetEventSlim();
                if (Phase is RoundPhase.Betting or RoundPhase.Closing) RefundRound("the room stopped");
            }
            Phase = RoundPhase.Stopped;
        }
        if (wait is null) return;
        if (!wait.Wait(StopWait)) _log($"{_options.Room}: stopping failed to wait for its last movement to be written; the next start settles it from the records");
        lock (_gate) _stopped = null;
        wait.Dispose();
    }

    private void SafeTick()
    {
        try
        {
            Tick();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"{_options.Room}: round tick failed: {e.Message}");
        }
    }

    /// <summary>Lets the round go on after a movement's answer, unless the room is already doing so further up.</summary>
    private void Advance()
    {
        if (Phase is not (RoundPhase.Idle or RoundPhase.Stopped)) AdvanceTo(_clock.GetUtcNow());
    }

    private void AdvanceTo(DateTimeOffset now)
    {
        if (_advancing) return;
        _advancing = true;
        try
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
                    case RoundPhase.Closing when now >= _drawAt && BookHeld():
                        continue;
                    case RoundPhase.Closing when now >= _drawAt && _staking == 0:
                        DrawAndSettle(now);
                        continue;
                    case RoundPhase.Result when _drawn is not null && !_settling && now >= _settleAgainAt:
                        SubmitSettlement();
                        continue;
                    case RoundPhase.Result when _drawn is null && now >= _resetAt:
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
        finally
        {
            _advancing = false;
        }
    }

    /// <summary>
    /// At the draw, a held "bet" that no second one followed was the answer to this round's prompt: its client never
    /// answered an earlier one. It is booked for this round; the prompts before it are dropped. True when one was.
    /// </summary>
    private bool BookHeld()
    {
        bool any = false;
        foreach (var m in _members.Values)
        {
            if (m.Held is not { } held) continue;
            m.Held = null;
            while (m.Prompts.Count > 0 && m.Prompts.Peek() <= RoundId) m.Prompts.Dequeue();
            m.AnsweredRound = RoundId;
            Book(m.Player, held.Data, held.At);
            any = true;
        }
        return any;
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
        _bookings.Clear();
        _drawn = null;
        _drawAt = start + TimeSpan.FromSeconds(_options.RoundSeconds);
        _stopAt = _drawAt - TimeSpan.FromSeconds(_options.StopBettingSecondsLeft);
        _resetAt = _drawAt + TimeSpan.FromSeconds(_options.ResultSeconds);
        _ledger.OpenRound(_options.Room, RoundId, PowerSpin, start);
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

        var wins = new Dictionary<string, RoundWins>(StringComparer.Ordinal);
        var bettors = new Dictionary<string, RoomPlayer>(StringComparer.Ordinal);
        var prizes = new List<BetPrize>();
        foreach (var (user, booking) in _bookings)
        {
            if (!booking.Taken) continue;
            var w = _rules.Settle(booking.Seats, draw, PowerSpin);
            wins[user] = w;
            bettors[user] = booking.Player;
            foreach (var (seat, prize) in w.Seats) prizes.Add(new BetPrize(user, seat, prize));
        }
        _drawn = new Drawn(new Settlement(_options.Room, RoundId, draw, now, prizes), wins, bettors);
        SubmitSettlement();
    }

    private void SubmitSettlement()
    {
        var drawn = _drawn!;
        _settling = true;
        try
        {
            _ledger.Settle(drawn.Settlement, outcome => OnSettled(drawn, outcome));
        }
        catch
        {
            // As with a stake: a ledger that takes no movement leaves the room waiting for no answer.
            _settling = false;
            throw;
        }
    }

    /// <summary>The draw is paid: now the players hear of it, and the next round can start.</summary>
    private void OnSettled(Drawn drawn, SettleOutcome outcome)
    {
        lock (_gate)
        {
            _settling = false;
            if (!ReferenceEquals(drawn, _drawn)) return;
            if (outcome.Error is not null)
            {
                _log($"{_options.Room}: settling round {drawn.Settlement.RoundId} failed ({outcome.Error}); trying again");
                _settleAgainAt = _clock.GetUtcNow() + SettleRetry;
                if (Phase == RoundPhase.Stopped) Quiet();
                return;
            }
            _drawn = null;
            var s = drawn.Settlement;
            // The history, "lucky" and the log show a draw once it is paid.
            _history.Insert(0, (s.Draw, PowerSpin));
            if (_history.Count > _options.HistoryLength) _history.RemoveRange(_options.HistoryLength, _history.Count - _options.HistoryLength);
            int winners = 0;
            foreach (var w in drawn.Wins.Values)
                if (w.Total > 0) winners++;
            _log($"{_options.Room}: round {s.RoundId} drew {s.Draw} (power spin {PowerSpin}), {drawn.Wins.Count} players, {winners} winners"
                + (outcome.Applied ? "" : "; it had been settled before, nothing more was paid"));
            Broadcast("lucky", p => Lucky(p, drawn, outcome));
            foreach (var (user, player) in drawn.Bettors)
                if (!IsHere(user)) _replies.PublishBalance(player);
            _bookings.Clear();
            if (Phase == RoundPhase.Stopped) Quiet();
            else Advance();
        }
    }

    private KvObject Lucky(RoomPlayer p, Drawn drawn, SettleOutcome outcome)
    {
        var s = drawn.Settlement;
        var o = new KvObject().PutInt("psv", PowerSpin).PutText("lm", s.Draw);
        if (drawn.Wins.TryGetValue(p.Name, out var w) && w.Total > 0)
        {
            o.PutInt("win", (int)w.Total)
             .PutInt("single_bet_won", (int)w.Single)
             .PutInt("double_bet_won", (int)w.Double)
             .PutInt("triple_bet_won", (int)w.Triple);
            if (_rules.ReportsSideWins) o.PutInt("andhar_bet_won", (int)w.Andar).PutInt("bahar_bet_won", (int)w.Bahar);
            o.PutInt("balance", outcome.Balances.TryGetValue(p.Name, out int b) ? b : _ledger.BalanceOf(p.Name));
        }
        return o.PutInt("gid", (int)s.RoundId).PutKvArray("lucky_nos", History());
    }

    private void RefundRound(string why)
    {
        long round = RoundId;
        var stakes = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (user, b) in _bookings)
            if (b.Taken) stakes[user] = b.Total;
        try
        {
            _ledger.Refund(new RefundOrder(_options.Room, round, stakes), outcome =>
            {
                lock (_gate)
                {
                    _log(outcome.Error is null
                        ? $"{_options.Room}: round {round} cancelled ({why}); {outcome.Paid.Count} players refunded"
                        : $"{_options.Room}: refunding round {round} failed ({outcome.Error}); the next start refunds it");
                    _bookings.Clear();
                    Quiet();
                }
            });
        }
        catch
        {
            // A ledger that takes no movement: nothing will answer, and the next start refunds the round.
            Quiet();
            throw;
        }
    }

    private void Quiet() => _stopped?.Set();

    /// <param name="receivedAt">When the "bet" came in: a bet that came before the draw is booked even when it was held until then.</param>
    private void Book(RoomPlayer player, KvObject data, DateTimeOffset receivedAt)
    {
        var seats = new Dictionary<string, int>(StringComparer.Ordinal);
        string? refusal = _rules.ReadBets(data, seats);
        if (refusal is not null)
        {
            AfterStake(player.Name, () => Refuse(player, refusal));
            return;
        }
        if (seats.Count == 0)
        {
            // Nothing to take this time; the client still learns its balance and what it already has in play.
            AfterStake(player.Name, () => _replies.Send(player, "bet", BetReply(player.Name)));
            return;
        }
        if (_bookings.TryGetValue(player.Name, out var booked))
        {
            // Decided once the first stake is answered: it may yet be refused.
            if (!booked.Taken) (booked.Waiting ??= []).Add(() => Book(player, data, receivedAt));
            // The client answered a second prompt of the round ("init" with little time left, then "stop_betting")
            // with the same bets: they are taken once, and it hears so again.
            else if (SameSeats(booked.Seats, seats)) _replies.Send(player, "bet", BetReply(player.Name));
            else Refuse(player, "this round's bets are already booked");
            return;
        }
        var now = _clock.GetUtcNow();
        if (Phase is not (RoundPhase.Betting or RoundPhase.Closing) || receivedAt >= _drawAt)
        {
            Refuse(player, "betting is closed");
            return;
        }
        long sum = 0, mostWon = _rules.MostWon(seats, PowerSpin);
        foreach (var (seat, chips) in seats)
        {
            if (chips > _rules.LimitFor(seat))
            {
                Refuse(player, $"seat {seat} over its limit");
                return;
            }
            sum += chips;
        }
        if (sum > int.MaxValue)
        {
            Refuse(player, "total out of range");
            return;
        }
        var booking = new Booking(player, seats, (int)sum);
        _bookings[player.Name] = booking;
        _staking++;
        try
        {
            _ledger.Stake(new StakeOrder(_options.Room, RoundId, player.Name, seats, (int)sum, mostWon, now), outcome => OnStaked(booking, outcome));
        }
        catch
        {
            // A ledger that takes no movement (it is closing) leaves nothing waiting for an answer that never comes.
            _staking--;
            _bookings.Remove(player.Name);
            throw;
        }
    }

    /// <summary>The ledger has answered a stake: the player hears it, then whatever waited for it.</summary>
    private void OnStaked(Booking booking, StakeOutcome outcome)
    {
        lock (_gate)
        {
            _staking--;
            var player = booking.Player;
            if (outcome.Taken)
            {
                booking.Taken = true;
                _replies.Send(player, "bet", BetReply(player.Name));
            }
            else
            {
                if (_bookings.TryGetValue(player.Name, out var b) && ReferenceEquals(b, booking)) _bookings.Remove(player.Name);
                _log($"{_options.Room}: bet_not_saved for {player.Name}: {outcome.Refusal}");
                _replies.Send(player, "bet_not_saved", new KvObject().PutInt("balance", outcome.Balance));
            }
            var waiting = booking.Waiting;
            booking.Waiting = null;
            if (waiting is not null)
                foreach (var answer in waiting) answer();
            if (!IsHere(player.Name)) _replies.PublishBalance(player);
            Advance();
        }
    }

    /// <summary>Answers the player now, or after its stake on its way to the disk, so the answers keep their order.</summary>
    private void AfterStake(string user, Action answer)
    {
        if (_bookings.TryGetValue(user, out var b) && !b.Taken) (b.Waiting ??= []).Add(answer);
        else answer();
    }

    private bool IsHere(string user)
    {
        foreach (var m in _members.Values)
            if (string.Equals(m.Player.Name, user, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>"bet_not_saved" with the balance: nothing was taken.</summary>
    private void Refuse(RoomPlayer player, string why)
    {
        _log($"{_options.Room}: bet_not_saved for {player.Name}: {why}");
        _replies.Send(player, "bet_not_saved", new KvObject().PutInt("balance", _ledger.BalanceOf(player.Name)));
    }

    private static bool SameSeats(Dictionary<string, int> a, Dictionary<string, int> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (seat, chips) in a)
            if (!b.TryGetValue(seat, out int other) || other != chips) return false;
        return true;
    }

    private int InPlay(string user) => _bookings.TryGetValue(user, out var b) && b.Taken ? b.Total : 0;

    private KvObject BetReply(string user) =>
        new KvObject().PutInt("balance", _ledger.BalanceOf(user)).PutInt("inplay", InPlay(user));

    private KvObject RoundState(RoomPlayer player)
    {
        var state = new KvObject()
            .PutInt("id", player.UserId)
            .PutInt("balance", _ledger.BalanceOf(player.Name))
            .PutInt("inPlay", InPlay(player.Name))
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
}
