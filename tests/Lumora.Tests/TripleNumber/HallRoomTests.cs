/*
 * Drives the hall's round engine through its command interface on a clock the tests move
 * themselves, and checks the replies, the wallet and the stored rounds. A test builds a Fixture,
 * sends commands with Room.Handle, moves time with Advance and reads back what a player was sent,
 * so the order of those calls decides in which phase a command lands. With the default options
 * betting is announced closed at 17 seconds, the draw falls at 20 and the next round opens at 30.
 * Scripted draws make the winnings exact numbers. The restart test builds its rooms by hand,
 * because it needs two of them on the same records.
 */
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;
using Lumora.LocalHall.Records;

namespace Lumora.Tests.TripleNumber;

/// <summary>The hall's "LM1" round engine on a manual clock: the cycle, booking, settlement and its records.</summary>
public class HallRoomTests
{
    /// <summary>
    /// The number addresses replies, as in Last(7, ...), while the name keys the wallet, the chips
    /// in play and the stored rows. Both must match the entries the Fixture puts in the wallet.
    /// </summary>
    private static readonly RoomPlayer Ann = new(7, "ann");
    private static readonly RoomPlayer Bob = new(8, "bob");

    /// <summary>
    /// Bob's balance of 50 is small on purpose of the refusal cases: two bets of 30 fit it one by
    /// one but not together. The wallet is filled before Start, so the room opens with both
    /// accounts present.
    /// </summary>
    private sealed class Fixture : RoomFixture<TripleNumberRoom>
    {
        public Fixture(IDrawSource? draws = null, TripleNumberOptions? options = null)
        {
            Wallet["ann"] = 1000;
            Wallet["bob"] = 50;
            // A PowerSpinChance of 0 keeps the multiplier at 1 and leaves the first scripted
            // number for the draw itself. With a chance above 0 the script must begin with the
            // roll and the multiplier index, or 345 would be used up by the wrong step.
            Start(new TripleNumberRoom(options ?? new TripleNumberOptions { RoundSeconds = 20, StopBettingSecondsLeft = 3, ResultSeconds = 10, PowerSpinChance = 0 },
                Wallet, Replies, Records, Clock, draws ?? new ScriptedDraws(345)));
        }
    }

    /// <summary>
    /// Builds the "bet" command with the seat as text and the chips as an int, the types the room
    /// accepts. A seat given twice stays as two entries, so merging is left to the room. Called
    /// without seats it gives an empty array, which the room answers differently from a missing
    /// one.
    /// </summary>
    private static KvObject Bets(params (string Seat, int Chips)[] seats)
    {
        var arr = new KvArray();
        foreach (var (seat, chips) in seats) arr.AddKvObject(new KvObject().PutText("seat", seat).PutInt("bet", chips));
        return new KvObject().PutKvArray("bets", arr).PutUtfString("cmd", "bet");
    }

    [Fact]
    public void SpawnMe_is_answered_with_init_carrying_every_key_of_the_round_state()
    {
        using var f = new Fixture();
        f.Advance(4.5);
        f.Room.Handle(Ann, "spawnMe", new KvObject().PutUtfString("cmd", "spawnMe"));
        var init = f.Replies.Last(7, "init");
        // The comparison covers the order of the keys as well as their presence, so adding,
        // dropping or moving a key in the reply fails here.
        Assert.Equal(["id", "balance", "inPlay", "spin_no", "sec", "result", "rules", "single_bet_limit", "double_bet_limit",
            "triple_bet_limit", "power_spin_mode", "power_spin_value", "prize_chips", "started"], init.Keys);
        Assert.Equal(7, init.GetInt("id"));
        Assert.Equal(1000, init.GetInt("balance"));
        // 20 - 4.5 leaves 15.5 seconds, and the reply says 16: a started second counts as a whole
        // one.
        Assert.Equal(16, init.GetInt("sec"));
        Assert.Equal(1, init.GetInt("spin_no"));
        Assert.False(init.GetBool("power_spin_mode"));
        Assert.Equal(1, init.GetInt("power_spin_value"));
        Assert.True(init.GetBool("started"));
        var prizes = init.GetKvArray("prize_chips");
        Assert.Equal(3, prizes.Count);
        Assert.Equal(900, prizes.GetKvObject(2).GetInt("prize"));
        Assert.Equal(3, prizes.GetKvObject(2).GetInt("section"));
    }

    [Fact]
    public void A_full_round_books_closes_draws_settles_and_resets()
    {
        using var f = new Fixture(new ScriptedDraws(345));
        f.Room.Handle(Ann, "spawnMe", new KvObject());
        f.Room.Handle(Bob, "spawnMe", new KvObject());

        // The close is due at 20 - 3 = 17 seconds. Stopping at 16.9 and then at 17.1 pins it from
        // both sides.
        f.Advance(16.9);
        Assert.DoesNotContain(f.Replies.To(7), r => r.Command == "stop_betting");
        f.Advance(0.2);
        Assert.Equal(RoundPhase.Closing, f.Room.Phase);
        Assert.Equal(0, f.Replies.Last(7, "stop_betting").Count);

        // Bets still count between "stop_betting" and the draw: that is when the clients send them.
        f.Room.Handle(Ann, "bet", Bets(("5", 10), ("45", 20), ("345", 30), ("999", 40), ("45", 5)));
        var bet = f.Replies.Last(7, "bet");
        Assert.Equal(["balance", "inplay"], bet.Keys);
        // 10 + 20 + 30 + 40 + 5 = 105 leaves the wallet at booking time, before the draw, so the
        // later payout is added to 895 and not to 1000.
        Assert.Equal(1000 - 105, bet.GetInt("balance"));
        Assert.Equal(105, bet.GetInt("inplay"));

        f.Advance(3);
        Assert.Equal(RoundPhase.Result, f.Room.Phase);
        var lucky = f.Replies.Last(7, "lucky");
        Assert.Equal("345", lucky.GetText("lm"));
        Assert.Equal(1, lucky.GetInt("psv"));
        // Against 345 the seats 5, 45 and 345 match at 9, 90 and 900 times their chips. The two
        // bets on 45 count together as 25, giving 90 + 2250 + 27000 = 29340, and 999 adds nothing.
        Assert.Equal(10 * 9 + 25 * 90 + 30 * 900, lucky.GetInt("win"));
        Assert.Equal(90, lucky.GetInt("single_bet_won"));
        Assert.Equal(2250, lucky.GetInt("double_bet_won"));
        Assert.Equal(27000, lucky.GetInt("triple_bet_won"));
        Assert.Equal(895 + 29340, lucky.GetInt("balance"));
        Assert.Equal(1, lucky.GetInt("gid"));
        Assert.Equal("345", lucky.GetKvArray("lucky_nos").GetKvObject(0).GetText("lucky_no"));
        Assert.Equal(895 + 29340, f.Wallet["ann"]);

        // A player without a win gets the draw but no "win", so its client keeps the balance it has.
        var bobs = f.Replies.Last(8, "lucky");
        Assert.False(bobs.ContainsKey("win"));
        Assert.False(bobs.ContainsKey("balance"));

        // Ten more seconds end the result phase. The clock then stands 0.1 past the opening of
        // round 2, which still reports the full 20 seconds because of the rounding up.
        f.Advance(10);
        var reset = f.Replies.Last(7, "reset");
        Assert.Equal(["rules", "single_bet_limit", "double_bet_limit", "triple_bet_limit", "spin_no", "sec"], reset.Keys);
        Assert.Equal(2, reset.GetInt("spin_no"));
        Assert.Equal(20, reset.GetInt("sec"));

        var round = f.Records.GetRound("LM1", 1)!;
        Assert.Equal("345", round.Draw);
        Assert.False(round.Cancelled);
        // Five bets were sent but four rows are stored, since both entries for 45 became one row
        // of 25 chips. The losing 999 is stored too, with a prize of 0.
        var rows = f.BetsOf("LM1", 1);
        Assert.Equal(4, rows.Count);
        Assert.Contains(rows, r => r is { User: "ann", Seat: "45", Chips: 25, Prize: 2250 });
        Assert.Contains(rows, r => r is { Seat: "999", Prize: 0 });
        Assert.NotNull(f.Records.GetRound("LM1", 2));
    }

    /// <summary>
    /// Each entry pairs a reason, used only as the failure message, with a command that must be
    /// refused as a whole. The last one has a valid seat but carries its chips as text instead of
    /// an int.
    /// </summary>
    public static TheoryData<string, KvObject> RefusedBets => new()
    {
        { "over the balance", Bets(("1", 30), ("2", 30)) },
        { "over a limit", Bets(("12", 5001)) },
        { "a seat of four digits", Bets(("1234", 1)) },
        { "a seat with a letter", Bets(("1a", 1)) },
        { "a zero bet", Bets(("1", 0)) },
        { "a negative bet", Bets(("1", -10)) },
        { "no bets array", new KvObject().PutUtfString("cmd", "bet") },
        { "a bet of another type", new KvObject().PutKvArray("bets", new KvArray().AddKvObject(new KvObject().PutText("seat", "1").PutText("bet", "5"))) },
    };

    [Theory]
    [MemberData(nameof(RefusedBets))]
    public void A_bad_bet_is_answered_bet_not_saved_and_books_nothing(string why, KvObject data)
    {
        using var f = new Fixture();
        f.Room.Handle(Bob, "spawnMe", new KvObject());
        f.Room.Handle(Bob, "bet", data);
        // Takes the latest reply of whatever kind instead of asking for "bet_not_saved" by name,
        // so a bet accepted by mistake fails with the reason of its case.
        var reply = f.Replies.To(8).Last();
        Assert.True(reply.Command == "bet_not_saved", why);
        // The refusal carries the unchanged balance, and wallet and chips in play are checked as
        // well: a partly booked command, such as the first 30 of two, would show in one of them.
        Assert.Equal(50, reply.Data.GetInt("balance"));
        Assert.Equal(50, f.Wallet["bob"]);
        Assert.Equal(0, f.Room.InPlayOf("bob"));
    }

    [Fact]
    public void A_bet_after_the_draw_or_a_second_bet_in_a_round_is_not_saved_and_an_empty_one_is_a_plain_reply()
    {
        using var f = new Fixture();
        f.Room.Handle(Ann, "spawnMe", new KvObject());
        f.Room.Handle(Ann, "bet", Bets(("1", 10)));
        // The second bet fits the balance easily; it is refused because Ann already has one in
        // this round. 990 shows that only the first was taken.
        f.Room.Handle(Ann, "bet", Bets(("2", 10)));
        Assert.Equal("bet_not_saved", f.Replies.To(7).Last().Command);
        Assert.Equal(990, f.Wallet["ann"]);

        // An empty array counts as no bet, so it passes even after a booked one and reports the 10
        // chips still in play.
        f.Room.Handle(Ann, "bet", Bets());
        var empty = f.Replies.To(7).Last();
        Assert.Equal("bet", empty.Command);
        Assert.Equal(10, empty.Data.GetInt("inplay"));

        // At 20 seconds the draw has fallen and the result phase runs, which ends the time in
        // which bets are taken.
        f.Advance(20);
        f.Room.Handle(Ann, "bet", Bets(("3", 10)));
        Assert.Equal("bet_not_saved", f.Replies.To(7).Last().Command);
    }

    [Fact]
    public void Reconnect_keeps_the_players_bets_and_counts_down_the_seconds_left()
    {
        using var f = new Fixture();
        f.Room.Handle(Ann, "spawnMe", new KvObject());
        f.Room.Handle(Ann, "bet", Bets(("77", 40)));
        // Leaving neither refunds nor drops the booked 40, so the reconnect finds them in play and
        // a balance of 960. The 4.8 seconds left are reported as 5.
        f.Room.Leave(7);
        f.Advance(15.2);
        f.Room.Handle(Ann, "reconnect", new KvObject().PutUtfString("cmd", "reconnect"));
        var r = f.Replies.Last(7, "reconnect");
        Assert.Equal(5, r.GetInt("sec"));
        Assert.Equal(40, r.GetInt("inPlay"));
        Assert.Equal(960, r.GetInt("balance"));
    }

    [Fact]
    public void Power_spin_multiplies_the_wins_and_is_told_in_init_and_lucky()
    {
        // Power-spin roll 0 (below the chance), value index 1 (3x), then the draw 7.
        using var f = new Fixture(new ScriptedDraws(0, 1, 7),
            new TripleNumberOptions { RoundSeconds = 10, StopBettingSecondsLeft = 2, ResultSeconds = 5, PowerSpinChance = 0.5 });
        f.Room.Handle(Ann, "spawnMe", new KvObject());
        var init = f.Replies.Last(7, "init");
        Assert.True(init.GetBool("power_spin_mode"));
        Assert.Equal(3, init.GetInt("power_spin_value"));
        f.Room.Handle(Ann, "bet", Bets(("7", 10), ("07", 10), ("007", 10)));
        f.Advance(10);
        var lucky = f.Replies.Last(7, "lucky");
        Assert.Equal("007", lucky.GetText("lm"));
        Assert.Equal(3, lucky.GetInt("psv"));
        // The draw 7 is padded to "007", so the seats "7", "07" and "007" all match its last
        // digits: (90 + 900 + 9000) x 3 = 29970.
        Assert.Equal((10 * 9 + 10 * 90 + 10 * 900) * 3, lucky.GetInt("win"));
    }

    [Fact]
    public void A_round_left_undrawn_by_a_stopped_hall_is_refunded_and_the_next_run_continues_the_numbers()
    {
        // The records live in a real directory because the second run must read what the first one
        // wrote. The wallet and the clock are shared by both runs and stand for what outlives the
        // hall.
        var dir = Directory.CreateTempSubdirectory("lm1-records-").FullName;
        try
        {
            var wallet = new MemoryWallet { ["ann"] = 100 };
            var clock = new ManualClock();
            var options = new TripleNumberOptions { RoundSeconds = 10, StopBettingSecondsLeft = 2, ResultSeconds = 5, PowerSpinChance = 0 };
            using (var records = new HallRecords(dir))
            {
                var room = new TripleNumberRoom(options, wallet, new RecordingReplies(), records, clock, new ScriptedDraws(123));
                room.Start(startTimer: false);
                // Without the timer, time passes only when the clock is moved and Tick is called.
                // The first pair draws 123 for round 1; the second, 5 seconds later, opens round
                // 2, which takes the bet of 60.
                clock.Advance(10);
                room.Tick();
                clock.Advance(5);
                room.Tick();
                room.Handle(Ann, "bet", Bets(("1", 60)));
                Assert.Equal(40, wallet["ann"]);
                // Simulates a crash: the room is never disposed, so nothing refunds the round yet.
            }
            using (var records = new HallRecords(dir))
            {
                var replies = new RecordingReplies();
                using var room = new TripleNumberRoom(options, wallet, replies, records, clock, new ScriptedDraws(5));
                // Start settles the leftovers before it opens a round: the undrawn round 2 is
                // marked cancelled, its 60 chips go back to make 100, and numbering goes on at 3
                // so that no number is used twice.
                room.Start(startTimer: false);
                Assert.Equal(100, wallet["ann"]);
                Assert.True(records.GetRound("LM1", 2)!.Cancelled);
                Assert.Equal(3, room.RoundId);
                room.Handle(Ann, "spawnMe", new KvObject());
                // The cancelled round has no draw, so the newest result in the history is the 123
                // of round 1, read back from the records.
                Assert.Equal("123", replies.Last(7, "init").GetKvArray("result").GetKvObject(0).GetText("lucky_no"));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Draws_are_uniform_over_the_thousand_numbers()
    {
        var counts = new int[10];
        // The fixed seed makes the run repeatable, so the range check cannot fail by chance on one
        // run and pass on the next. One second of betting and no result time let the loop collect
        // a draw per pass.
        using var f = new Fixture(new SeededDrawSource(99), new TripleNumberOptions { RoundSeconds = 1, StopBettingSecondsLeft = 0, ResultSeconds = 0, PowerSpinChance = 0, HistoryLength = 1 });
        for (int i = 0; i < 2000; i++)
        {
            f.Advance(1);
            counts[f.Room.LastDraw![0] - '0']++;
        }
        // Each leading digit expects 200; a fair source stays well inside 140..260.
        Assert.All(counts, c => Assert.InRange(c, 140, 260));
    }

    /// <summary>
    /// A seat wins when the draw ends with it. So 34 loses although 345 begins with it, and 045
    /// loses because a three-digit seat has to equal the whole draw.
    /// </summary>
    [Theory]
    [InlineData("345", "5", true)]
    [InlineData("345", "45", true)]
    [InlineData("345", "345", true)]
    [InlineData("345", "4", false)]
    [InlineData("345", "34", false)]
    [InlineData("345", "045", false)]
    public void Settlement_matches_the_last_digits_of_the_draw(string draw, string seat, bool wins) =>
        Assert.Equal(wins, TripleNumberPayout.Wins(seat, draw));

    [Fact]
    public void Options_that_cannot_work_are_refused_at_start()
    {
        Assert.Throws<ArgumentException>(() => new TripleNumberOptions { StopBettingSecondsLeft = 90, RoundSeconds = 60 }.Validate());
        // At 900 times the chips, a bet of int.MaxValue would win far more than an int can hold.
        Assert.Throws<ArgumentException>(() => new TripleNumberOptions { TripleBetLimit = int.MaxValue }.Validate());
    }
}
