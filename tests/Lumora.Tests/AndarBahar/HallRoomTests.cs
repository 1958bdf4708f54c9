/*
 * Checks the hall's half of the game at two levels: the rules on their own, and a whole room on a
 * hand-moved clock. The rule tests call Settle, Draw, IsSeatKey and Validate directly. The room
 * tests build a Fixture, send "spawnMe" and then "bet" through Handle, and read the outcome from
 * the replies, the wallet, the records or the log. Phases change as Advance moves the clock, so
 * each step in a test depends on the seconds advanced before it.
 */
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.AndarBahar;

/// <summary>The hall's "AB1" rules and its room on a manual clock: seats, draw, settlement, strict "bet" reading.</summary>
public class HallRoomTests
{
    /// <summary>
    /// Replies are looked up by the id 7, while the wallet and InPlayOf go by the name "ann", so
    /// both parts must stay in step with the assertions.
    /// </summary>
    private static readonly RoomPlayer Ann = new(7, "ann");

    /// <summary>
    /// With these times betting closes 17 s into a round, the draw falls at 20 s and the reset at
    /// 30 s. A PowerSpinChance of 0 keeps prizes unmultiplied, so the expected wins are fixed.
    /// </summary>
    private static readonly AndarBaharOptions Quick = new()
    {
        RoundSeconds = 20, StopBettingSecondsLeft = 3, ResultSeconds = 10, PowerSpinChance = 0, DoubleBetLimit = 500,
    };

    private sealed class Fixture : RoomFixture<RoundRoom>
    {
        /// <summary>
        /// The draws are scripted in the order given, which lets a test know the result before it
        /// places its bets.
        /// </summary>
        public Fixture(params int[] draws)
        {
            // The balance cases are measured against these 1000 chips: 500 + 500 + 100 is refused,
            // while a bet of exactly 1000 is taken.
            Wallet["ann"] = 1000;
            Start(new RoundRoom(Quick, new AndarBaharRules(Quick), Wallet, Replies, Records, Clock, new ScriptedDraws(draws), LogLine));
        }
    }

    /// <summary>
    /// Repeated seats stay separate entries, so a test can check that the room sums them. With no
    /// arguments the array is present but empty, which is a different case from a message without
    /// "bets".
    /// </summary>
    private static KvObject Bets(params (string Seat, int Chips)[] seats)
    {
        var arr = new KvArray();
        foreach (var (seat, chips) in seats) arr.AddKvObject(new KvObject().PutText("seat", seat).PutInt("bet", chips));
        return new KvObject().PutKvArray("bets", arr).PutUtfString("cmd", "bet");
    }

    /// <summary>
    /// Single seats pay 9 times the chips and numbers 90 times, each multiplied by the power spin.
    /// With draw "99" and power spin 2, one chip each on A9, B9 and 99 gives 18, 18 and 180. The
    /// pairs 37/73 and 03/30 guard the digit order, and "00" guards the leading zero.
    /// </summary>
    public static TheoryData<string, string, long, long, long, int> Settlements => new()
    {
        // bets (seat=chips;...), draw, Andar win, Bahar win, number win, power spin
        { "A3=10;B7=10;37=10", "37", 90, 90, 900, 1 },
        { "A3=10;37=10", "37", 90, 0, 900, 1 },
        { "A7=10;B3=10;73=10", "37", 0, 0, 0, 1 },
        { "B0=20;00=5", "00", 0, 180, 450, 1 },
        { "A9=1;B9=1;99=1", "99", 18, 18, 180, 2 },
        { "A0=10;03=10;30=10", "03", 90, 0, 900, 1 },
        { "", "55", 0, 0, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Settlements))]
    public void Andar_pays_on_the_first_digit_Bahar_on_the_second_and_a_number_on_both(
        string bets, string draw, long andar, long bahar, long number, int psv)
    {
        var book = new Dictionary<string, int>();
        // Dropping empty entries turns the "" row into an empty book instead of a part without
        // "=", on which kv[1] would fail.
        foreach (var part in bets.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=');
            book[kv[0]] = int.Parse(kv[1]);
        }
        var w = new AndarBaharRules(new AndarBaharOptions()).Settle(book, draw, psv);
        Assert.Equal((andar, bahar, number), (w.Single, w.Double, w.Triple));
        Assert.Equal((andar, bahar), (w.Andar, w.Bahar));
        Assert.Equal(andar + bahar + number, w.Total);
        // Holds only if every listed seat has a prize, so losing seats must stay out of the
        // settlement's list.
        Assert.Equal(w.Seats.Count(s => s.Prize > 0), w.Seats.Count);
    }

    [Fact]
    public void The_draw_is_two_digits_from_the_draw_source_and_every_key_of_the_game_is_a_seat()
    {
        var rules = new AndarBaharRules(new AndarBaharOptions());
        Assert.Equal("07", rules.Draw(new ScriptedDraws(7)));
        Assert.Equal("93", rules.Draw(new ScriptedDraws(93)));
        for (int i = 0; i < 10; i++)
        {
            Assert.True(AndarBaharRules.IsSeatKey("A" + i));
            Assert.True(AndarBaharRules.IsSeatKey("B" + i));
        }
        for (int i = 0; i < 100; i++) Assert.True(AndarBaharRules.IsSeatKey(i.ToString("D2")));
        // "٣٤" consists of Unicode digits outside 0 to 9, so a key check built on char.IsDigit
        // would wrongly let it through. "7" fails because a number needs both digits, "07".
        foreach (var bad in new[] { "", "A", "5", "C1", "a1", "AA", "A10", "100", "7", " 1", "0x", "٣٤" })
            Assert.False(AndarBaharRules.IsSeatKey(bad), bad);
        Assert.Throws<ArgumentException>(() => rules.Settle(new Dictionary<string, int>(), "3", 1));
    }

    [Fact]
    public void Options_that_cannot_work_are_refused()
    {
        new AndarBaharOptions().Validate();
        Assert.Throws<ArgumentException>(() => new AndarBaharOptions { NumberPrize = -1 }.Validate());
        Assert.Throws<ArgumentException>(() => new AndarBaharOptions { DoubleBetLimit = 10_000_000 }.Validate());
        Assert.Throws<ArgumentException>(() => new AndarBaharOptions { RoundSeconds = 0 }.Validate());
        // The same kind of bad prize is refused when the game is constructed, without the caller
        // running Validate first.
        Assert.Throws<ArgumentException>(() => new AndarBaharHallGame(new AndarBaharOptions { AndarPrize = -9 }));
    }

    [Fact]
    public void A_round_books_the_seat_form_draws_settles_pays_records_and_reports_the_side_wins()
    {
        using var f = new Fixture(37);
        f.Room.Handle(Ann, "spawnMe", new KvObject());
        Assert.Equal(20, f.Replies.Last(7, "init").GetInt("sec"));
        // At 17.5 s the closing at 17 s has passed but the draw at 20 s has not. The bet that
        // follows must still be booked, because the room takes it after "stop_betting".
        f.Advance(17.5);
        Assert.Contains(f.Replies.To(7), r => r.Command == "stop_betting");
        f.Room.Handle(Ann, "bet", Bets(("A3", 10), ("B7", 20), ("37", 10), ("12", 50)));
        var bet = f.Replies.Last(7, "bet");
        Assert.Equal(910, bet.GetInt("balance"));
        Assert.Equal(90, bet.GetInt("inplay"));

        // The clock now stands at 20.5 s, past the draw. On 37, A3 pays 10 x 9 = 90, B7 pays 20 x
        // 9 = 180 and 37 pays 10 x 90 = 900, while 12 loses its 50.
        f.Advance(3);
        var lucky = f.Replies.Last(7, "lucky");
        Assert.Equal("37", lucky.GetText("lm"));
        Assert.Equal(90 + 180 + 900, lucky.GetInt("win"));
        Assert.Equal(90, lucky.GetInt("single_bet_won"));
        Assert.Equal(180, lucky.GetInt("double_bet_won"));
        Assert.Equal(900, lucky.GetInt("triple_bet_won"));
        Assert.Equal(90, lucky.GetInt("andhar_bet_won"));
        Assert.Equal(180, lucky.GetInt("bahar_bet_won"));
        Assert.Equal(910 + 1170, lucky.GetInt("balance"));
        Assert.Equal(2080, f.Wallet.GetBalance("ann"));
        Assert.Equal("37", lucky.GetKvArray("lucky_nos").GetKvObject(0).GetText("lucky_no"));

        Assert.Equal("37", f.Records.LastDraws("AB1", 1).Single().Draw);

        f.Advance(10);
        Assert.Contains(f.Replies.To(7), r => r.Command == "reset");
    }

    /// <summary>
    /// Each row should fail for one reason only. The 121 single chips on A1 stay below both the 500
    /// limit and the balance, so just the entry count, one more than the 120 seats, can refuse
    /// them.
    /// </summary>
    public static TheoryData<string, KvObject> BadBets => new()
    {
        { "no bets array", new KvObject().PutUtfString("cmd", "bet") },
        { "bets is text", new KvObject().PutText("bets", "A1") },
        { "unknown seat", Bets(("C1", 10)) },
        { "three-digit seat", Bets(("123", 10)) },
        { "lower-case seat", Bets(("a1", 10)) },
        { "zero chips", Bets(("A1", 0)) },
        { "negative chips", Bets(("A1", -50)) },
        { "over the limit", Bets(("05", 501)) },
        { "over the limit when summed", Bets(("05", 300), ("05", 300)) },
        { "over the balance", Bets(("A1", 500), ("B1", 500), ("11", 100)) },
        { "seat missing", new KvObject().PutKvArray("bets", new KvArray().AddKvObject(new KvObject().PutInt("bet", 5))) },
        { "bet as text", new KvObject().PutKvArray("bets", new KvArray().AddKvObject(new KvObject().PutText("seat", "A1").PutText("bet", "5"))) },
        { "entry not an object", new KvObject().PutKvArray("bets", new KvArray().AddInt(3)) },
        { "too many entries", Bets(Enumerable.Range(0, 121).Select(i => ("A1", 1)).ToArray()) },
    };

    [Theory]
    [MemberData(nameof(BadBets))]
    public void A_bet_the_hall_cannot_read_is_refused_with_bet_not_saved_and_a_log_line(string why, KvObject data)
    {
        using var f = new Fixture(37);
        f.Room.Handle(Ann, "spawnMe", new KvObject());
        f.Room.Handle(Ann, "bet", data);
        var refused = f.Replies.Last(7, "bet_not_saved");
        Assert.Equal(1000, refused.GetInt("balance"));
        Assert.Equal(1000, f.Wallet.GetBalance("ann"));
        Assert.Equal(0, f.Room.InPlayOf("ann"));
        // Holding the list's lock keeps any writer that takes the same lock from changing it
        // during the search.
        lock (f.Log) Assert.Contains(f.Log, l => l.Contains("bet_not_saved", StringComparison.Ordinal));
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void A_limit_equal_to_the_seat_total_and_an_empty_bets_array_are_taken()
    {
        using var f = new Fixture(37);
        f.Room.Handle(Ann, "spawnMe", new KvObject());
        // Both edges are met at once: 99 reaches its limit of 500 as 250 + 250, and with A1 the
        // total uses up the whole balance of 1000.
        f.Room.Handle(Ann, "bet", Bets(("A1", 500), ("99", 250), ("99", 250)));
        Assert.Equal(1000, f.Replies.Last(7, "bet").GetInt("inplay"));

        using var g = new Fixture(37);
        g.Room.Handle(Ann, "spawnMe", new KvObject());
        g.Room.Handle(Ann, "bet", Bets());
        Assert.Equal(0, g.Replies.Last(7, "bet").GetInt("inplay"));
    }
}
