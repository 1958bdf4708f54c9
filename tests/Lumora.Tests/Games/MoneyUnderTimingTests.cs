/*
 * Checks that the balance a player sees stays equal to the hall's wallet when frames stall,
 * messages come late or the player leaves early. Each nested test class passes its game code and a
 * Case to BalanceShownIsTheHalls, which chooses the draws, joins a Row for that game and hands it
 * to the method of the same name as the case. Row holds the time-stepping helpers, Row<TGame>
 * implements them over a rig and its LockStep, and the sealed rows map one game's fields, seat and
 * buttons onto the common names. The clocks move only when a case asks for frames, so a case has
 * to run time forward before it reads a result. Wallet is the hall's figure and Session the
 * client's, and the cases compare the two.
 */
using Corvex;
using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Tests.AndarBahar;
using Lumora.Tests.CardWheel;
using Lumora.Tests.HorseRace;
using Lumora.Tests.SpinToWin;
using Lumora.Tests.TripleNumber;

namespace Lumora.Tests.Games;

/// <summary>
/// The money on screen is the hall's whatever the timing, in all five games: one body per case, run for each game,
/// the real screen headless against the real hall, both clocks moved together in frames of uneven length
/// (10 to 40 ms), with stalls where a case needs them. A round is 30 s, the hall closes 3 s before its draw
/// (7 s in the early-close case) and shows the result for 20 s; the first round starts with the join, so the
/// second starts at 50 s on the hall's clock, closes at 75 s and draws at 80 s.
/// </summary>
/// <remarks>A class a game, so the five games run side by side (the rows of one class run one after another).</remarks>
public static class MoneyUnderTimingTests
{
    public sealed class LM1
    {
        [Theory]
        [MemberData(nameof(Cases), MemberType = typeof(MoneyUnderTimingTests))]
        public void The_balance_shown_is_the_halls(Case c) => BalanceShownIsTheHalls("LM1", c);
    }

    public sealed class STW1
    {
        [Theory]
        [MemberData(nameof(Cases), MemberType = typeof(MoneyUnderTimingTests))]
        public void The_balance_shown_is_the_halls(Case c) => BalanceShownIsTheHalls("STW1", c);
    }

    public sealed class KX2
    {
        [Theory]
        [MemberData(nameof(Cases), MemberType = typeof(MoneyUnderTimingTests))]
        public void The_balance_shown_is_the_halls(Case c) => BalanceShownIsTheHalls("KX2", c);
    }

    public sealed class AB1
    {
        [Theory]
        [MemberData(nameof(Cases), MemberType = typeof(MoneyUnderTimingTests))]
        public void The_balance_shown_is_the_halls(Case c) => BalanceShownIsTheHalls("AB1", c);
    }

    public sealed class HR1
    {
        [Theory]
        [MemberData(nameof(Cases), MemberType = typeof(MoneyUnderTimingTests))]
        public void The_balance_shown_is_the_halls(Case c) => BalanceShownIsTheHalls("HR1", c);
    }

    /// <summary>
    /// A member added here runs in all five games through Cases, and needs its own arm in the
    /// switch of BalanceShownIsTheHalls, which has no default arm.
    /// </summary>
    public enum Case
    {
        /// <summary>Uneven frames and a 4 s stall over a whole round.</summary>
        Clock,
        /// <summary>"stop_betting" with the client at 7 s, then every way of taking chips back.</summary>
        EarlyClose,
        /// <summary>A stall from 10 s left to 2 s into the next round: the missed draw, the late "bet".</summary>
        StallAcrossDraw,
        /// <summary>The hall runs ahead: "bet_not_saved" comes after "lucky", before the result is shown.</summary>
        NotSavedAfterLucky,
        /// <summary>
        /// The hall has not heard of the chips, so leaving must cost nothing.
        /// </summary>
        LeaveWithUnsentChips,
        /// <summary>
        /// The hall has accepted the stake, so leaving does not give it back.
        /// </summary>
        LeaveAfterTheBet,
        /// <summary>
        /// The hall has already paid when the player leaves, and the lobby must show the sum with
        /// the win in it.
        /// </summary>
        LeaveDuringAWin,
        /// <summary>The wheel-spin or race loop sounds with its spin only.</summary>
        SpinSound,
        /// <summary>The hall sends the balance (an operator's top-up) while chips are booked and not sent.</summary>
        HallBalanceWhileBooked,
    }

    public static TheoryData<Case> Cases() => new(Enum.GetValues<Case>());

    /// <summary>
    /// Upper limit of NextFrame. The client notices a moment only on a frame, so a correct reading
    /// may be late by up to this much.
    /// </summary>
    private const double MaxFrame = 0.04;
    /// <summary>
    /// Round2Close is checked against the moment BettingOpen turns false on the client, with 5 s
    /// left; with the usual setting the hall's own stop comes 2 s later, at 80 - 3 = 77.
    /// </summary>
    private const int Round2Start = 50, Round2Close = 75, Round2Draw = 80;

    private static void BalanceShownIsTheHalls(string game, Case c)
    {
        // One entry a round, in order; true means the draw lets the row's seat win.
        // StallAcrossDraw makes the second round the winner, so a missed draw wrongly paid would
        // show in the wallet. LeaveDuringAWin bets in the first round, so its first draw wins.
        bool[] wins = c switch
        {
            Case.StallAcrossDraw => [false, true, false, false],
            Case.LeaveDuringAWin => [true],
            _ => [false, false, false, false],
        };
        // The using disposes the rig even when an assertion in the case throws.
        using var row = Row.Join(game, stopBettingLeft: c == Case.EarlyClose ? 7 : 3, wins);
        switch (c)
        {
            case Case.Clock: Clock(row); break;
            case Case.EarlyClose: EarlyClose(row); break;
            case Case.StallAcrossDraw: StallAcrossDraw(row); break;
            case Case.NotSavedAfterLucky: NotSavedAfterLucky(row); break;
            case Case.LeaveWithUnsentChips: LeaveWithUnsentChips(row); break;
            case Case.LeaveAfterTheBet: LeaveAfterTheBet(row); break;
            case Case.LeaveDuringAWin: LeaveDuringAWin(row); break;
            case Case.SpinSound: SpinSound(row); break;
            case Case.HallBalanceWhileBooked: HallBalanceWhileBooked(row); break;
        }
    }

    private static void Clock(Row row)
    {
        // The hall time of the frame that handled "reset". The client's countdown starts here and
        // not at exactly 50, so the later marks are measured from r.
        double r = row.ToNextRound();
        Assert.InRange(r, Round2Start, Round2Start + MaxFrame);
        row.Run(Row.Settle);
        row.Book();
        // Counts run over the whole session, so they are taken before the stall and compared by
        // difference at the end.
        var sounds = row.PerSecondSounds.ToDictionary(s => s, row.SoundCount);
        int spins = row.SpinStarts;

        // A 4 s stall that skips the second of the last-chance call (or 15 s where a game has none).
        int stallAt = (row.LastChanceSecond ?? 15) + 2;
        Assert.True(row.RunUntil(() => row.Seconds == stallAt, 30), "the countdown did not reach " + stallAt);
        row.Frame(4);
        // The countdown is the time left rounded up. With r = 50.02 and the hall at 67.03, 12.99 s
        // remain and 13 is shown. The 1e-6 keeps rounding noise just above a whole second from
        // counting as one more.
        Assert.Equal((int)Math.Ceiling(r + 30 - row.HallTime - 1e-6), row.Seconds);
        // The client started its count at or up to a frame after the hall, so it may show one
        // second more but never less.
        Assert.InRange(row.Seconds - row.HallSecondsLeft, 0, 1);

        // Frames are stepped by hand here because two moments have to be caught on the way to the
        // next "reset": the first frame with betting closed and the first frame at zero.
        double? closed = null, zero = null;
        int resets = row.Handled("reset");
        while (row.Handled("reset") == resets)
        {
            // The next "reset" is due 20 s after the draw, at 100 s; 105 s ends the loop with a
            // message when it does not come.
            Assert.True(row.HallTime < Round2Draw + 25, "no reset after the draw");
            row.Frame(row.NextFrame());
            if (closed is null && !row.BettingOpen) closed = row.HallTime;
            if (zero is null && row.Seconds == 0) zero = row.HallTime;
        }
        // Within a frame of the marks the client took from the hall's "sec", so within two of the hall's own.
        Assert.InRange(closed!.Value - (r + 25), 0, MaxFrame + 1e-6);
        Assert.InRange(closed.Value, Round2Close, Round2Close + 2 * MaxFrame + 1e-6);
        Assert.InRange(zero!.Value - (r + 30), 0, MaxFrame + 1e-6);
        Assert.InRange(zero.Value, Round2Draw, Round2Draw + 2 * MaxFrame + 1e-6);
        // Exactly one more of each clip: the stall may neither swallow a call whose second was
        // skipped nor make it sound twice. A row with an empty PerSecondSounds checks nothing
        // here.
        foreach (var (clip, before) in sounds) Assert.Equal(before + 1, row.SoundCount(clip));
        Assert.Equal(spins + 1, row.SpinStarts);
        row.Run(0.5);
        row.AssertShowsTheWallet();
    }

    private static void EarlyClose(Row row)
    {
        // A bet in the first round gives REPEAT and DOUBLE something to work on in the second.
        row.Book();
        row.ToNextRound();
        row.Run(Row.Settle);
        row.Book();
        row.Book();
        // The count is taken first and then waited on to rise, because Handled counts from the
        // join and the first round has already had its own "stop_betting".
        int stops = row.Handled("stop_betting");
        Assert.True(row.RunUntil(() => row.Handled("stop_betting") > stops, 30), "no stop_betting");
        // The hall stops at 7 s left, and the client may still round its slightly later countdown
        // up to 8.
        Assert.InRange(row.Seconds, 7, 8);
        Assert.False(row.BettingOpen);
        Assert.True(row.BlockerUp);
        int bets = row.Handled("bet");
        Assert.True(row.RunUntil(() => row.Handled("bet") > bets, 2), "no bet reply");
        // Taken after the hall's reply, so this is the book the hall accepted. It lists the seats
        // one by one, which also reveals a change that leaves the total equal.
        string book = row.BookText;
        Assert.NotEqual("", book);

        // These clicks meet the blocker as a player's would, while the undo paths below call the
        // game's methods directly and so test the guard behind the blocker. The first comparison
        // in the loop covers the clicks too.
        row.Click(row.Seat, PointerButton.Right);
        row.Click(row.Seat);
        foreach (var (name, undo) in row.UndoPaths)
        {
            row.Do(undo);
            Assert.True(book == row.BookText, name + " changed the book");
        }
        Assert.Equal(row.HallInPlay.ToString(), row.InPlayShown);
        row.AssertShowsTheWallet();
    }

    private static void StallAcrossDraw(Row row)
    {
        row.ToNextRound();
        row.Run(Row.Settle);
        // Read after the first round, in which nothing was bet, and before the chips that the hall
        // will refuse.
        int before = row.Wallet;
        row.Book();
        Assert.True(row.RunUntil(() => row.Seconds == 10, 30), "the countdown did not reach 10");
        int spins = row.SpinStarts;
        // The whole machine stops through "stop_betting", the draw (which the booked seat would have won) and the
        // next "reset": the late "bet" is refused and nothing of the missed draw is shown.
        row.Frame(32);
        Assert.True(row.RunUntil(() => row.Handled("bet_not_saved") > 0, 3), "the late bet was not refused");
        row.Run(3);
        Assert.Equal(spins, row.SpinStarts);
        // A refused bet must leave no trace: no result running, no win message, nothing in play at
        // the hall, the old wallet and an empty book.
        Assert.False(row.ResultRunning);
        Assert.NotEqual(Constants.YOU_WIN, row.Status);
        Assert.Equal(0, row.HallInPlay);
        Assert.Equal(before, row.Wallet);
        Assert.Equal(0, row.BookTotal);
        row.AssertShowsTheWallet();
        // Checked after the extra 3 s, so a second refusal for the same chips would be counted.
        Assert.Equal(1, row.Handled("bet_not_saved"));

        // The round the player sees takes its own bet, and shows its own draw once.
        row.Book();
        int stake = row.BookTotal;
        int bets = row.Handled("bet");
        Assert.True(row.RunUntil(() => row.Handled("bet") > bets, 30), "no bet reply");
        Assert.Equal(stake, row.HallInPlay);
        Assert.Equal(before - stake, row.Wallet);
        row.ToNextRound();
        // The missed second draw was never shown and the third one was, hence one more than before
        // the stall and not two.
        Assert.Equal(spins + 1, row.SpinStarts);
        row.AssertShowsTheWallet();
    }

    private static void NotSavedAfterLucky(Row row)
    {
        row.ToNextRound();
        row.Run(Row.Settle);
        int before = row.Wallet;
        row.Book();
        Assert.True(row.RunUntil(() => row.Seconds == 12, 30), "the countdown did not reach 12");
        // The hall is 13 s ahead from here: its "stop_betting" and "lucky" come with 12 s still on the client's
        // clock, and the "bet" sent then is refused after the draw.
        row.HallAhead(13);
        Assert.True(row.RunUntil(() => row.Handled("bet_not_saved") > 0, 3), "no bet_not_saved");
        Assert.True(row.Handled("lucky") > 0);
        // The refusal means no stake was taken, although the client has already handled "lucky"
        // for this round.
        Assert.Equal(before, row.Wallet);
        row.ToNextRound();
        row.Run(0.5);
        row.AssertShowsTheWallet();
    }

    private static void LeaveWithUnsentChips(Row row)
    {
        int before = row.Wallet;
        row.Book();
        row.Book();
        // Booking lowers only the client's own balance; the wallet stays at its old value until a
        // bet reaches the hall, which the assertion after leaving relies on.
        Assert.Equal(before - row.BookTotal, row.Session);
        row.LeaveAndShowLobby();
        Assert.Equal(before, row.Wallet);
    }

    private static void LeaveAfterTheBet(Row row)
    {
        int before = row.Wallet;
        row.Book();
        int stake = row.BookTotal;
        // A count above zero is enough, since this is the first round after the join and no
        // earlier bet has been sent.
        Assert.True(row.RunUntil(() => row.Handled("bet") > 0, 30), "no bet reply");
        row.LeaveAndShowLobby();
        Assert.Equal(before - stake, row.Wallet);
    }

    private static void LeaveDuringAWin(Row row)
    {
        int before = row.Wallet;
        row.Book();
        int spins = row.SpinStarts;
        // 32 s covers the whole 30 s round from the join, with some room for the draw to arrive.
        Assert.True(row.RunUntil(() => row.SpinStarts > spins, 32), "the draw was not shown");
        row.Run(2);
        // Without this the case could pass on a losing seat. The pay is in the wallet 2 s after
        // the spin starts, and LeaveAndShowLobby then requires the same sum in the header.
        Assert.True(row.Wallet > before, "the seat did not win");
        row.LeaveAndShowLobby();
    }

    private static void SpinSound(Row row)
    {
        int spins = row.SpinStarts;
        Assert.True(row.RunUntil(() => row.SpinStarts > spins, 32), "the draw was not shown");
        row.Run(1);
        Assert.True(row.SpinSoundPlaying, "no spin sound during the spin");
        // SpinOver depends on the start time noted by RunUntil, so the spin has to be awaited with
        // RunUntil, as above, and not with bare frames.
        Assert.True(row.RunUntil(() => row.SpinOver, 20), "the spin did not end");
        row.Run(2);
        Assert.False(row.SpinSoundPlaying, "the spin sound goes on after the spin");
        row.ToNextRound();
        row.Run(3);
        Assert.False(row.SpinSoundPlaying, "the spin sound goes on into the next round");

        // Cut off: the player leaves while the next draw spins.
        spins = row.SpinStarts;
        Assert.True(row.RunUntil(() => row.SpinStarts > spins, 32), "the next draw was not shown");
        row.Run(1);
        Assert.True(row.SpinSoundPlaying);
        row.LeaveAndShowLobby();
        Assert.False(row.SpinSoundPlaying, "the spin sound goes on after leaving");
    }

    private static void HallBalanceWhileBooked(Row row)
    {
        row.Book();
        row.Book();
        int booked = row.BookTotal;
        row.PublishBalance(2500);
        // The hall's figure knows nothing of chips not yet sent, so the client must take them off
        // itself. With 20 booked, 2500 has to appear as 2480.
        Assert.True(row.RunUntil(() => row.Session == 2500 - booked, 2), "the hall's balance did not arrive");
        Assert.Equal((2500 - booked).ToString(), row.BalanceShown);
        Assert.Equal((2500 - booked).ToString(), row.Header);
        int bets = row.Handled("bet");
        Assert.True(row.RunUntil(() => row.Handled("bet") > bets, 30), "no bet reply");
        Assert.Equal(booked, row.HallInPlay);
        // Once the bet is accepted the wallet itself has dropped by the stake, so the shown sum
        // must stay the same; taking the chips off twice would fail here.
        row.AssertShowsTheWallet();
    }

    /// <summary>One game of the table: its rig in lock-step, and what the cases read and do on its screen.</summary>
    private abstract class Row : IDisposable
    {
        /// <summary>Seconds a new round's board takes to settle (the card wheel's panel slides away) before a click.</summary>
        public const double Settle = 1.5;

        /// <summary>
        /// The fixed seed gives each row the same sequence of frame lengths on each run, so a
        /// failure can be repeated.
        /// </summary>
        private readonly Random _frames = new(12345);
        /// <summary>
        /// Hall time of the last spin start seen by RunUntil, NaN until there is one.
        /// </summary>
        private double _spinStartedAt = double.NaN;

        /// <summary>
        /// The first number given to Draws must win on the row's Seat and the second must lose: for
        /// HR1 the seat is horse 4, with draws 4 and 3. Change a seat and its numbers together.
        /// </summary>
        public static Row Join(string game, double stopBettingLeft, bool[] wins) => game switch
        {
            "LM1" => new TripleRow(TripleRig.Join(TripleRig.ShortRound() with { StopBettingSecondsLeft = stopBettingLeft },
                viaLogin: true, draws: Draws(wins, 347, 345))),
            "STW1" => new SpinRow(SpinRig.Join(SpinRig.ShortRound() with { StopBettingSecondsLeft = stopBettingLeft },
                viaLogin: true, draws: Draws(wins, 4, 7))),
            // Cell index 4 is the Queen of hearts ("10"), 0 the Jack of hearts.
            "KX2" => new CardRow(CardWheelRig.Join(CardWheelRig.ShortRound() with { StopBettingSecondsLeft = stopBettingLeft },
                viaLogin: true, draws: Draws(wins, 4, 0))),
            "AB1" => new AndarRow(AndarRig.Join(AndarRig.ShortRound() with { StopBettingSecondsLeft = stopBettingLeft },
                viaLogin: true, draws: Draws(wins, 37, 58))),
            "HR1" => new HorseRow(HorseRig.Join(HorseRig.ShortRound() with { StopBettingSecondsLeft = stopBettingLeft },
                viaLogin: true, draws: Draws(wins, 4, 3))),
            _ => throw new ArgumentOutOfRangeException(nameof(game)),
        };

        /// <summary>
        /// Keeps the order of the rounds: false, true, false, false with 4 and 3 becomes 3, 4, 3,
        /// 3.
        /// </summary>
        private static int[] Draws(bool[] wins, int win, int lose) => wins.Select(w => w ? win : lose).ToArray();

        // ---- the rig and its clocks ----

        public abstract void Frame(double seconds);
        public abstract void HallAhead(double seconds);
        public abstract double HallTime { get; }
        /// <summary>
        /// A running count since the join. To wait for a new message, note the count and run until
        /// it is higher.
        /// </summary>
        public abstract int Handled(string command);
        public abstract void Do(Action action);
        public abstract void Click(SceneObject target, PointerButton button = PointerButton.Left);
        public abstract int Wallet { get; }
        public abstract int Session { get; }
        public abstract int HallInPlay { get; }
        public abstract int HallSecondsLeft { get; }
        public abstract string Header { get; }
        public abstract int SpinStarts { get; }
        public abstract int SoundCount(string clip);
        public abstract bool SpinSoundPlaying { get; }
        public abstract void LeaveAndShowLobby();
        /// <summary>The wallet is set to <paramref name="balance"/> and the hall sends it as the player's balance.</summary>
        public abstract void PublishBalance(int balance);
        public abstract void Dispose();

        // ---- the game's screen ----

        public abstract int Seconds { get; }
        public abstract bool BettingOpen { get; }
        public abstract bool BlockerUp { get; }
        public abstract SceneObject Seat { get; }

        /// <summary>One chip on the row's seat, clicked as the player does.</summary>
        public void Book()
        {
            int before = BookTotal;
            BookOnScreen();
            // A click that lands on a closed or covered board fails here, so a case cannot pass
            // without a stake.
            Assert.True(BookTotal > before, "the click booked nothing");
        }

        protected abstract void BookOnScreen();
        public abstract int BookTotal { get; }
        public abstract string BookText { get; }
        public abstract string BalanceShown { get; }
        public abstract string InPlayShown { get; }
        public abstract string Status { get; }
        public abstract bool ResultRunning { get; }
        public abstract IEnumerable<(string Name, Action Undo)> UndoPaths { get; }
        /// <summary>
        /// Clips that must sound exactly once in a round, whatever the frames skip.
        /// </summary>
        public virtual string[] PerSecondSounds => ["no_more_bet", "final_chance"];
        /// <summary>
        /// Null for a game without a last-chance call; Clock then stalls around 15 s.
        /// </summary>
        public virtual int? LastChanceSecond => null;
        /// <summary>Seconds the rings turn; the race's end is the track's own.</summary>
        public abstract float SpinSeconds { get; }

        /// <summary>The wheel stands (or the race has finished).</summary>
        public virtual bool SpinOver => !double.IsNaN(_spinStartedAt) && HallTime >= _spinStartedAt + SpinSeconds;

        /// <summary>
        /// NextDouble stays below 1, so a frame lasts from 10 ms to just under 40 ms; a draw of 0.5
        /// gives 25 ms.
        /// </summary>
        public double NextFrame() => 0.010 + _frames.NextDouble() * 0.030;

        /// <summary>
        /// The condition is tested before the first frame and again after the last one: one that
        /// already holds moves no time, and one met by the final frame still counts. It is
        /// evaluated inside Do because it reads live game objects.
        /// </summary>
        public bool RunUntil(Func<bool> condition, double maxSeconds)
        {
            double end = HallTime + maxSeconds;
            while (true)
            {
                bool held = false;
                Do(() => held = condition());
                if (held) return true;
                if (HallTime >= end) return false;
                int spins = SpinStarts;
                Frame(NextFrame());
                // Frame called directly does not pass here, so a spin that starts in such a frame
                // is not timed.
                if (SpinStarts > spins) _spinStartedAt = HallTime;
            }
        }

        /// <summary>
        /// Goes through RunUntil, so spins that start meanwhile are timed. It ends on the first
        /// frame at or after the mark: Run(1.5) takes 1.5 s to a little under 1.54 s.
        /// </summary>
        public void Run(double seconds)
        {
            double end = HallTime + seconds;
            RunUntil(() => false, seconds);
            if (HallTime < end - 1e-9) Frame(end - HallTime);
        }

        /// <summary>Runs to the next "reset" the client handles; returns the hall time it came at.</summary>
        public double ToNextRound()
        {
            int resets = Handled("reset");
            // Two resets lie 30 + 20 = 50 s apart, so 60 s is enough from any point in a round.
            Assert.True(RunUntil(() => Handled("reset") > resets, 60), "no reset");
            return HallTime;
        }

        /// <summary>
        /// Valid only while no unsent chips are booked, since those lower the client's balance and
        /// not the wallet.
        /// </summary>
        public void AssertShowsTheWallet()
        {
            int wallet = Wallet;
            Assert.Equal(wallet, Session);
            Assert.Equal(wallet.ToString(), BalanceShown);
        }
    }

    /// <summary>
    /// What the games share: clocks, wallet and lobby come from the rig, and the book is read
    /// through Bets. A game's row adds its own screen fields.
    /// </summary>
    private abstract class Row<TGame>(HallGameRig<TGame> rig) : Row where TGame : Component
    {
        protected readonly HallGameRig<TGame> Rig = rig;
        private readonly LockStep<TGame> _step = new(rig);

        protected TGame G => Rig.G;

        public override void Frame(double seconds) => _step.Frame(seconds);
        public override void HallAhead(double seconds) => _step.HallAhead(seconds);
        public override double HallTime => _step.HallTime;
        public override int Handled(string command) => _step.Handled(command);
        /// <summary>
        /// The using leaves the runtime again even when the action throws.
        /// </summary>
        public override void Do(Action action) { using (Rig.Host.Runtime.Enter()) action(); }
        public override void Click(SceneObject target, PointerButton button = PointerButton.Left) => _step.Click(target, button);
        public override int Wallet => Rig.WalletBalance;
        public override int Session => Rig.Controller.balance;
        public override int HallInPlay => Rig.Room.InPlayOf(Rig.Player);
        public override int HallSecondsLeft => Rig.Room.SecondsLeft;
        public override string Header => WheelScene.Built!.Header!.Header.balChipTxt?.Value ?? "";
        /// <summary>
        /// A spin is recognised by the looping sound it starts. Another looping clip in a game
        /// would be counted as a spin.
        /// </summary>
        public override int SpinStarts => Rig.Host.Audio.Started.Count(s => s.Loop);
        public override int SoundCount(string clip) => Rig.Sounds.Count(s => s == clip);
        public override bool SpinSoundPlaying => Rig.SpinSoundPlaying;

        public override void PublishBalance(int balance)
        {
            // The account is changed before the room sends the balance, so wallet and message
            // carry the same amount. Single requires exactly one player in the room.
            Rig.Hall.Accounts.SetBalance(Rig.Player, balance);
            var host = Rig.Recorder.RoomHost!;
            host.PublishBalance(host.Players.Single());
            _step.AwaitQueued();
        }

        public override void LeaveAndShowLobby()
        {
            Do(() => WheelScene.Built!.Manager.closeGameRequest());
            // The wallet is read anew on each check, so the header is held to the hall's latest
            // figure and not to the one at the moment of leaving.
            Assert.True(Rig.Until(() => Rig.UI.lobby!.ActiveSelf && !Rig.UI.GameActive && Header == Rig.WalletBalance.ToString()),
                "the lobby's header does not show the wallet: " + Header + " against " + Rig.WalletBalance);
            Assert.Equal(Rig.WalletBalance, Rig.Controller.balance);
        }

        public override void Dispose()
        {
            // The lock-step is built on the rig, so it goes first.
            _step.Dispose();
            Rig.Dispose();
        }

        /// <summary>
        /// The client's book, including chips the hall has not been sent.
        /// </summary>
        public override int BookTotal => (int)Bets.Total();
        /// <summary>
        /// Seat and amount pairs in the order of the book, such as 7=20,9=10.
        /// </summary>
        public override string BookText => string.Join(",", Bets.Seats.Select(kv => kv.Key + "=" + kv.Value));
        protected abstract BetBook Bets { get; }

        protected SceneObject At(string path) => Rig.At(path);

        protected override void BookOnScreen() => Click(Seat);

        /// <summary>The wheel games' result sequence.</summary>
        protected virtual ResultSequence? Sequence => null;

        public override bool ResultRunning
        {
            // Do takes an action without a result, so the value is carried out in a local.
            get { bool r = false; Do(() => r = Sequence?.Running(G) ?? false); return r; }
        }
    }

    private sealed class TripleRow(TripleRig rig) : Row<Game>(rig)
    {
        public override int Seconds => G.gameTimeR;
        public override bool BettingOpen => G.BettingOpen;
        public override bool BlockerUp => G.ButtonBlocker.Owner.ActiveSelf;
        public override SceneObject Seat => At("BetArea/SingleTray/Container/7");
        protected override BetBook Bets => G.bets;
        public override string BalanceShown => G.balanceTxt.Value;
        public override string InPlayShown => G.txtInPlay.Value;
        public override string Status => G.txtMsg.Value;
        public override int? LastChanceSecond => Game.LastChanceSecond;
        /// <summary>
        /// The rings stop at different times, so the spin is over only with the longest of them.
        /// </summary>
        public override float SpinSeconds => Corvex.SpinSound.LongestSpin(G.spinScriptCS, G.spinScriptCS2, G.spinScriptCS3);

        protected override ResultSequence Sequence => G.resultSequence;

        protected override void BookOnScreen()
        {
            var trays = G.buttonControl.GetComponent<ButtonControl>()!;
            // The seat lies in a tray that must be open with button 0 as the last one used.
            // Opening it takes 0.7 s of both clocks, so the first Book here costs time and later
            // ones usually do not.
            if (!trays.isTrayOpen || trays.lastButtonID != 0)
            {
                Click(At("BetArea/TrayButtons/BetButton0"));
                Run(0.7);
            }
            Click(Seat);
        }

        /// <summary>
        /// The order matters: REMOVE comes before the third entry so that the seat is tried in
        /// remove mode. The last entries would add chips instead of taking them, which a closed
        /// book must refuse as well.
        /// </summary>
        public override IEnumerable<(string, Action)> UndoPaths =>
        [
            ("the seat's undo", () => G.SeatButton("7")!.UndoBet()),
            ("REMOVE", G.RemoveBtnPressed),
            ("a seat in remove mode", () => G.SeatButton("7")!.UndoBet()),
            ("the rows' and columns' undo", () => { foreach (var b in G.Owner.GetComponentsInChildren<GroupBtnScript>(true)) b.Undo(); }),
            ("CLEAR", G.ClearBtnPressed),
            ("REPEAT", G.RepeatBtnPressed),
            ("DOUBLE", G.DoubleBtnPressed),
            ("a random bet", () => G.RandBet(GridSeats.DoubleSection, 5, null)),
        ];
    }

    private sealed class SpinRow(HallGameRig<GameSpin> rig) : Row<GameSpin>(rig)
    {
        public override int Seconds => G.gameTimeR;
        public override bool BettingOpen => G.BettingOpen;
        public override bool BlockerUp => G.ButtonBlocker.Owner.ActiveSelf;
        public override SceneObject Seat => At(SpinRig.Board + "4");
        protected override BetBook Bets => G.bets;
        public override string BalanceShown => G.balanceTxt.Value;
        public override string InPlayShown => G.txtInPlay.Value;
        public override string Status => G.txtMsg.Value;
        public override int? LastChanceSecond => GameSpin.LastChanceSecond;
        public override float SpinSeconds => Corvex.SpinSound.LongestSpin(G.spinScriptCS3);

        protected override ResultSequence Sequence => G.resultSequence;


        /// <summary>
        /// ODDS and EVENS would place chips on several seats, so they test that nothing is added
        /// after the close.
        /// </summary>
        public override IEnumerable<(string, Action)> UndoPaths =>
        [
            ("the seat's undo", () => G.SeatButton("4")!.UndoBet()),
            ("REMOVE", G.RemoveBtnPressed),
            ("CLEAR", G.ClearBtnPressed),
            ("REPEAT", G.RepeatBtnPressed),
            ("DOUBLE", G.DoubleBtnPressed),
            ("ODDS", G.OddsPressed),
            ("EVENS", G.EvensPressed),
        ];
    }

    private sealed class CardRow(CardWheelRig rig) : Row<GameJoker>(rig)
    {
        /// <summary>
        /// Kept under its own type for Named and Cell, as the inherited Rig is declared as the
        /// general HallGameRig.
        /// </summary>
        private readonly CardWheelRig _rig = rig;
        public override int Seconds => G.gameTimeR;
        public override bool BettingOpen => G.BettingOpen;
        public override bool BlockerUp => G.ButtonBlocker.Owner.ActiveSelf;
        public override SceneObject Seat => _rig.Named("10");
        protected override BetBook Bets => G.bets;
        public override string BalanceShown => G.Balance0.Value;
        public override string InPlayShown => G.txtInPlay0.Value;
        public override string Status => G.txtMsg.Value;
        public override int? LastChanceSecond => GameJoker.LastChanceSecond;
        public override float SpinSeconds => Corvex.SpinSound.LongestSpin(G.spinScriptCS0, G.spinScriptCS1);

        protected override ResultSequence Sequence => G.resultSequence;


        public override IEnumerable<(string, Action)> UndoPaths =>
        [
            ("the cell's undo", () => _rig.Cell("10").UndoLast()),
            ("the rows' and columns' undo", () => { foreach (var b in G.Owner.GetComponentsInChildren<GroupButtonKX>(true)) b.Undo(); }),
            ("REMOVE", G.RemoveBtnPressed),
            ("CLEAR", G.SendClearRequest),
            ("REPEAT", () => G.SendRebetRequest(G.OnError)),
            ("DOUBLE", () => G.SendDoubleRequest(G.OnError)),
        ];
    }

    private sealed class AndarRow(AndarRig rig) : Row<GameAB>(rig)
    {
        private readonly AndarRig _rig = rig;
        public override int Seconds => G.gameTimeR;
        public override bool BettingOpen => G.BettingOpen;
        public override bool BlockerUp => G.ButtonBlocker.Owner.ActiveSelf;
        public override SceneObject Seat => At(AndarRig.Andar + "A3");
        protected override BetBook Bets => G.bets;
        public override string BalanceShown => G.gameBalTxt.Value;
        public override string InPlayShown => G.txtInPlay.Value;
        public override string Status => G.txtMsg.Value;
        /// <summary>
        /// This game has no last-chance call, so only the closing call is counted and
        /// LastChanceSecond stays null.
        /// </summary>
        public override string[] PerSecondSounds => ["no_more_bet"];
        public override float SpinSeconds => Corvex.SpinSound.LongestSpin(G.spinScriptCS2, G.spinScriptCS3);

        protected override ResultSequence Sequence => G.resultSequence;


        public override IEnumerable<(string, Action)> UndoPaths =>
        [
            ("the slot's undo", () => _rig.Slot("A3").UndoBet()),
            ("the headers' undo", () => { foreach (var b in G.Owner.GetComponentsInChildren<GroupBtnAB>(true)) b.Undo(); }),
            ("REMOVE", G.RemoveBtnPressed),
            ("CLEAR", G.ClearBtnPressed),
            ("REPEAT", G.RepeatBtnPressed),
            ("DOUBLE", G.DoubleBtnPressed),
            ("a random bet", () => G.RandBet(GridSeats.DoubleSection, 5, null)),
        ];
    }

    private sealed class HorseRow(HallGameRig<GameRokan> rig) : Row<GameRokan>(rig)
    {
        public override int Seconds => (int)G.gameTime;
        public override bool BettingOpen => G.BettingOpen;
        public override bool BlockerUp => G.buttonBlocker.ActiveSelf;
        public override SceneObject Seat => At(HorseRig.Horses + "4");
        protected override BetBook Bets => G.bets;
        // The race screen shows its balance in the header only.
        public override string BalanceShown => Header;
        public override string InPlayShown => G.inplayTxt.Value;
        public override string Status => G.statusMsgTxt.Value;
        /// <summary>
        /// No clips are compared for the race; Clock still checks its marks and its single spin
        /// start.
        /// </summary>
        public override string[] PerSecondSounds => [];
        /// <summary>
        /// Not used for timing, because SpinOver, the only reader of this value, is overridden
        /// below.
        /// </summary>
        public override float SpinSeconds => 0;
        public override bool SpinOver => G.gameState == GameState.SHOWING_RESULT;
        /// <summary>
        /// The race has no ResultSequence, so a result counts as running while waitForGame is set
        /// or the state is SPINNING.
        /// </summary>
        public override bool ResultRunning => G.waitForGame is not null || G.gameState == GameState.SPINNING;


        public override IEnumerable<(string, Action)> UndoPaths =>
        [
            ("the horse's undo", () =>
            {
                var history = G.SeatButton("4")!.betHistory;
                // Undoes the newest entry of the horse's history. With an empty history there is
                // no last node to read, so nothing is sent.
                if (history.Count > 0) G.SendClearSingleBetRequest(history.Last!.Value, "4");
            }),
            ("CLEAR", G.SendClearRequest),
            ("DOUBLE", G.OnDoubleBtnClick),
            ("REPEAT", G.OnRepeatBtnClick),
        ];
    }
}
