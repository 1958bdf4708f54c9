/*
 * Plays rounds in rooms over a real database file and compares the replies, the balances and the
 * recorded bets. Ledger is the shared fixture: it writes an accounts file, opens the store from
 * it, and builds rooms that move only when a test advances the clock and ticks them. Database
 * answers come back asynchronously, so tests wait for a reply before they check money. AssertBooks
 * then recomputes balances from the records. The tests cover repeated settlement, restarts, the
 * top of the balance range, a locked database and many players at once.
 */
using System.Diagnostics;
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;
using Lumora.LocalHall.Records;
using Microsoft.Data.Sqlite;

namespace Lumora.Tests.LocalHall;

/// <summary>
/// Round rooms moving money in the hall's own database: each stake, settlement and refund once, with its record,
/// the rooms never waiting on the disk while they hold their lock.
/// </summary>
public sealed class LedgerTests
{
    /// <summary>
    /// Replies are looked up by the user id and money by the name, so both must differ between
    /// players.
    /// </summary>
    private static readonly RoomPlayer Ann = new(7, "ann");
    private static readonly RoomPlayer Bob = new(8, "bob");

    // 20 s rounds: "stop_betting" at 17 s, the draw at 20 s, the next "reset" at 30 s.
    private static readonly TripleNumberOptions Quick = new() { RoundSeconds = 20, StopBettingSecondsLeft = 3, ResultSeconds = 10, PowerSpinChance = 0 };

    /// <summary>A data folder with accounts imported from an old accounts file (so no slow hashing), and rooms over it.</summary>
    private sealed class Ledger : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "lumora-ledger-" + Guid.NewGuid().ToString("N"));
        public readonly ManualClock Clock = new();
        public readonly RecordingReplies Replies = new();
        /// <summary>
        /// Opening balances, the base from which AssertBooks recomputes what each player should
        /// have now.
        /// </summary>
        public readonly Dictionary<string, int> Starts;
        /// <summary>
        /// Replaceable because the restart test closes the store and opens it again; Dispose closes
        /// whichever one is current.
        /// </summary>
        public HallAccounts Accounts;

        public Ledger(params (string Name, int Balance)[] players)
        {
            Starts = players.ToDictionary(p => p.Name, p => p.Balance);
            // Has to come before Open, which imports this file into the new database.
            LedgerCheck.WriteOldAccounts(Dir, players.Select(p => (p.Name, "pw", p.Balance, false)));
            Accounts = Open();
        }

        /// <summary>
        /// Read through Accounts each time, so that after a reopen it gives the records of the new
        /// store and not of the closed one.
        /// </summary>
        public HallRecords Records => Accounts.Records;

        public HallAccounts Open() => HallAccounts.Open(Dir, 0, "demo", "pw", 0, out _);

        public TripleNumberRoom Room(params int[] draws)
        {
            var room = new TripleNumberRoom(Quick, Records, Replies, Clock, new ScriptedDraws(draws));
            // Without the timer a round moves only through Tick and the answers from the records,
            // which keeps the tests repeatable.
            room.Start(startTimer: false);
            return room;
        }

        /// <summary>
        /// The clock is shared by all rooms of the fixture but only the given room is ticked; any
        /// other needs a Tick of its own.
        /// </summary>
        public void Advance(RoundRoom room, double seconds)
        {
            Clock.Advance(seconds);
            room.Tick();
        }

        /// <summary>Waits for the player's <paramref name="n"/>-th reply named <paramref name="command"/>.</summary>
        public KvObject Reply(RoomPlayer p, string command, int n = 1)
        {
            // Polls because a reply that depends on the database arrives later. Replies are kept,
            // so n counts from 1 over the whole test: the "bet" of a third round is number 3.
            TestHall.WaitUntil(() => Replies.To(p.UserId).Count(r => r.Command == command) >= n, $"{p.Name}'s {command} #{n}");
            return Replies.To(p.UserId).Where(r => r.Command == command).ElementAt(n - 1).Data;
        }

        /// <summary>Checks that every player's balance adds up from the records and nothing is recorded twice.</summary>
        public LedgerCheck AssertBooks()
        {
            // Reads the file on a separate connection and sees only committed work, so wait for
            // the relevant reply before calling this.
            var check = LedgerCheck.Read(Records.FilePath!);
            Assert.Empty(check.Faults);
            Assert.Empty(check.Unbalanced(Starts));
            return check;
        }

        public void Dispose()
        {
            // Closes the store first, so the database file is released before its folder is
            // deleted.
            Accounts.Dispose();
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    private static KvObject Bets(params (string Seat, int Chips)[] seats)
    {
        var arr = new KvArray();
        foreach (var (seat, chips) in seats) arr.AddKvObject(new KvObject().PutText("seat", seat).PutInt("bet", chips));
        return new KvObject().PutKvArray("bets", arr).PutUtfString("cmd", "bet");
    }

    /// <summary>
    /// Turns a callback into a blocking call. Null stands for "no answer yet", hence the class
    /// constraint, and the volatile access lets the callback come from another thread.
    /// </summary>
    private static T Await<T>(Action<Action<T>> start) where T : class
    {
        T? result = null;
        start(r => Volatile.Write(ref result, r));
        TestHall.WaitUntil(() => Volatile.Read(ref result) is not null, "the ledger's answer");
        return result!;
    }

    [Fact]
    public void A_round_stakes_settles_and_pays_each_chip_once_and_a_second_settlement_or_refund_moves_nothing()
    {
        using var l = new Ledger(("ann", 1000), ("bob", 50));
        using var room = l.Room(345);
        room.Handle(Ann, "spawnMe", new KvObject());
        room.Handle(Bob, "spawnMe", new KvObject());
        l.Advance(room, 17.1);
        room.Handle(Ann, "bet", Bets(("345", 10), ("5", 20)));
        // 60 is more than Bob's 50, so the stake is refused and his balance stays as it was.
        room.Handle(Bob, "bet", Bets(("1", 60)));
        var bet = l.Reply(Ann, "bet");
        Assert.Equal(970, bet.GetInt("balance"));
        Assert.Equal(30, bet.GetInt("inplay"));
        Assert.Equal(50, l.Reply(Bob, "bet_not_saved").GetInt("balance"));

        // 345 pays the triple 10 x 900 and the single 20 x 9.
        l.Advance(room, 3);
        var lucky = l.Reply(Ann, "lucky");
        Assert.Equal(9180, lucky.GetInt("win"));
        Assert.Equal(970 + 9180, lucky.GetInt("balance"));
        // Bob hears the draw too, but with no saved stake there is no new balance to tell him.
        Assert.False(l.Reply(Bob, "lucky").ContainsKey("balance"));
        var books = l.AssertBooks();
        // 1000 - 30 + 9180 = 10150.
        Assert.Equal(new PlayerBooks(10150, 30, 9180, 0), books.Players["ann"]);

        // Round 1 is already settled. Were this order applied again, Ann would gain another 9000;
        // the refund after it would give her back 30.
        var again = Await<SettleOutcome>(done => l.Records.Settle(new Settlement("LM1", 1, "345", l.Clock.GetUtcNow(), [new BetPrize("ann", "345", 9000)]), done));
        Assert.False(again.Applied);
        var refund = Await<RefundOutcome>(done => l.Records.Refund(new RefundOrder("LM1", 1, new Dictionary<string, int> { ["ann"] = 30 }), done));
        Assert.False(refund.Applied);
        Assert.Equal(10150, l.Accounts.GetBalance("ann"));
        l.AssertBooks();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_undrawn_round_is_refunded_once_whether_the_hall_crashed_or_stopped_and_however_often_it_starts_again(bool cleanStop)
    {
        using var l = new Ledger(("ann", 1000));
        var room = l.Room(1);
        room.Handle(Ann, "spawnMe", new KvObject());
        l.Advance(room, 17.1);
        room.Handle(Ann, "bet", Bets(("7", 300)));
        Assert.Equal(700, l.Reply(Ann, "bet").GetInt("balance"));
        // A crash leaves the room as it is; a clean stop refunds its round on the way out.
        if (cleanStop) room.Dispose();
        l.Accounts.Dispose();
        // Read straight from the file, since the store is closed. After a crash the 300 is still
        // staked; after a clean stop it has already been returned.
        Assert.Equal(cleanStop ? 1000 : 700, LedgerCheck.Read(Path.Combine(l.Dir, HallRecords.FileName)).Players["ann"].Balance);

        // The second pass shows that a start finds nothing left to refund once an earlier one, or
        // the clean stop, has done it.
        for (int start = 0; start < 2; start++)
        {
            l.Accounts = l.Open();
            // The balance is checked with no waiting, so the refund must be complete by the time
            // the room has started.
            using (l.Room()) Assert.Equal(1000, l.Accounts.GetBalance("ann"));
            var books = l.AssertBooks();
            // A refund does not erase the stake: 300 stays recorded as staked and is balanced by
            // 300 refunded.
            Assert.Equal(new PlayerBooks(1000, 300, 0, 300), books.Players["ann"]);
            l.Accounts.Dispose();
        }
        // Leaves an open store behind for the fixture's Dispose to close.
        l.Accounts = l.Open();
    }

    [Fact]
    public void A_stake_whose_win_could_pass_the_balance_range_is_refused_whole_and_a_win_that_fits_is_paid_in_full()
    {
        const int rich = int.MaxValue - 10_000;
        using var l = new Ledger(("ann", rich));
        using var room = l.Room(5);
        room.Handle(Ann, "spawnMe", new KvObject());
        l.Advance(room, 17.1);
        // 2,000 on the single 5 could win 18,000: more than the 12,000 left in the range after the stake.
        room.Handle(Ann, "bet", Bets(("5", 2000)));
        Assert.Equal(rich, l.Reply(Ann, "bet_not_saved").GetInt("balance"));
        // The refusal must leave no bet row behind, not just an unchanged balance.
        Assert.Equal(0, l.AssertBooks().Bets);

        // After this stake 11,000 is left in the range and the win is at most 9,000, so it is
        // accepted.
        room.Handle(Ann, "bet", Bets(("5", 1000)));
        Assert.Equal(rich - 1000, l.Reply(Ann, "bet").GetInt("balance"));
        l.Advance(room, 3);
        Assert.Equal(rich - 1000 + 9000, l.Reply(Ann, "lucky").GetInt("balance"));
        Assert.Equal(rich + 8000, l.Accounts.GetBalance("ann"));
        l.AssertBooks();
    }

    [Fact]
    public void Rooms_answer_at_once_while_the_disk_is_held_and_a_draw_waits_for_its_stakes()
    {
        using var l = new Ledger(("ann", 1000), ("bob", 1000));
        using var triple = l.Room(345);
        using var spin = new RoundRoom(new SpinToWinOptions { RoundSeconds = 20, StopBettingSecondsLeft = 3, ResultSeconds = 10, PowerSpinChance = 0 },
            new SpinToWinRules(new SpinToWinOptions()), l.Records, l.Replies, l.Clock, new ScriptedDraws(4));
        spin.Start(startTimer: false);
        triple.Handle(Ann, "spawnMe", new KvObject());
        l.Advance(triple, 17.1);
        // Advance ticked only the triple room; this brings the second room up to the same time.
        spin.Tick();

        // Another connection holds the file's write lock: the records' writer waits for the disk as it would for a slow one.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = l.Records.FilePath, Pooling = false }.ToString());
        other.Open();
        // A transaction that is not deferred takes the write lock at once, while reads can still
        // go on.
        var hold = other.BeginTransaction(deferred: false);
        var sw = Stopwatch.StartNew();
        triple.Handle(Ann, "bet", Bets(("45", 100)));
        spin.Handle(Bob, "spawnMe", new KvObject());
        triple.Handle(new RoomPlayer(9, "carl"), "spawnMe", new KvObject());
        // Moves the clock past the draw at 20 s while Ann's stake is still waiting to be written.
        l.Advance(triple, 3);
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), $"the rooms waited {sw.Elapsed} for the disk");
        // Players can enter while the lock is held, so an "init" with its balance must not depend
        // on a write.
        Assert.Equal(1000, l.Reply(Bob, "init").GetInt("balance"));
        l.Reply(new RoomPlayer(9, "carl"), "init");
        // Ann's stake is not answered yet, and the round cannot be drawn without it.
        Assert.DoesNotContain(l.Replies.To(Ann.UserId), r => r.Command is "bet" or "lucky");
        // The clock says 20.1 s, yet the room stays in Closing: drawing now would leave out a
        // stake whose outcome is unknown.
        Assert.Equal(RoundPhase.Closing, triple.Phase);

        // Frees the write lock. No Tick follows, so the stake's answer itself has to carry the
        // overdue round on to its draw.
        hold.Rollback();
        hold.Dispose();
        Assert.Equal(900, l.Reply(Ann, "bet").GetInt("balance"));
        // 345 pays the pair 45: 100 x 90.
        Assert.Equal(900 + 9000, l.Reply(Ann, "lucky").GetInt("balance"));
        // The exact order matters: the player must learn that the bet was taken before hearing the
        // result.
        Assert.Equal(["init", "stop_betting", "bet", "lucky"], l.Replies.To(Ann.UserId).Select(r => r.Command));
        l.AssertBooks();
    }

    [Fact]
    public void Many_players_in_five_rooms_staking_at_once_are_all_answered_and_the_books_balance()
    {
        const int perRoom = 40;
        // 200 players, 40 to a room: player i plays in room i % 5 with user id i + 1.
        var players = Enumerable.Range(0, 5 * perRoom).Select(i => ($"p{i:000}", 10_000)).ToArray();
        using var l = new Ledger(players);
        var options = new TripleNumberOptions { RoundSeconds = 20, StopBettingSecondsLeft = 3, ResultSeconds = 10, PowerSpinChance = 0 };
        var rooms = Enumerable.Range(0, 5).Select(k =>
        {
            // Each room needs its own name because rounds are recorded by game and round number,
            // and all five rooms play the same numbers. The seed makes the draws repeatable.
            var room = new TripleNumberRoom(options with { Room = "R" + k }, l.Records, l.Replies, l.Clock, new SeededDrawSource(k));
            room.Start(startTimer: false);
            return room;
        }).ToArray();
        try
        {
            var seats = new[] { ("1", 10), ("23", 5), ("456", 2) };
            for (int round = 1; round <= 3; round++)
            {
                Parallel.For(0, players.Length, i => rooms[i % 5].Handle(new RoomPlayer(i + 1, players[i].Item1), "spawnMe", new KvObject()));
                l.Clock.Advance(17.1);
                foreach (var r in rooms) r.Tick();
                // Stakes arrive from several threads at once, both within one room and across
                // rooms that share one store.
                Parallel.For(0, players.Length, i => rooms[i % 5].Handle(new RoomPlayer(i + 1, players[i].Item1), "bet", Bets(seats)));
                // Every stake must be answered before time moves on. A refused one would never
                // produce its "bet", so this wait would fail.
                for (int i = 0; i < players.Length; i++) l.Reply(new RoomPlayer(i + 1, players[i].Item1), "bet", round);
                l.Clock.Advance(3);
                foreach (var r in rooms) r.Tick();
                for (int i = 0; i < players.Length; i++) l.Reply(new RoomPlayer(i + 1, players[i].Item1), "lucky", round);
                // 17.1 + 3 + 10 = 30.1 s passes the "reset" at 30 s, so the next pass starts in a
                // new round.
                l.Clock.Advance(10);
                foreach (var r in rooms) r.Tick();
            }
            Assert.DoesNotContain(l.Replies.Sent, r => r.Command == "bet_not_saved");
            var books = l.AssertBooks();
            // Three rounds of 10 + 5 + 2 = 17 chips, so 51 staked by each player, whatever was
            // drawn.
            Assert.All(books.Players.Values, p => Assert.Equal(3 * 17, p.Staked));
        }
        finally
        {
            // Rooms go before the store they write to, which the fixture closes only when the
            // method ends.
            foreach (var r in rooms) r.Dispose();
        }
    }
}
