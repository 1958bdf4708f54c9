/*
 * Checks the hall's side of the card wheel, first rule by rule and then through a whole room. The
 * rule tests call ReadBets, Draw and Settle directly: ReadBets gives null for a good message and
 * fills the dictionary passed in, and the cell codes it yields are the ones Settle pays on. The
 * last test joins the same rules to a RoundRoom with a wallet, a clock and draws it controls, and
 * reads the outcome from the recorded replies. Time moves there only when the test advances the
 * clock and ticks the room.
 */
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;
using Lumora.LocalHall.Records;

namespace Lumora.Tests.CardWheel;

/// <summary>The hall's "KX2" rules: the strict reading of the group form of "bet", the draw, the settlement, the
/// options, and the room refusing bad bets with "bet_not_saved".</summary>
public class HallRoomTests
{
    /// <summary>
    /// Built on the default options and shared by the rule tests; the room test makes its own
    /// rules, because its cell limit and power-spin chance differ.
    /// </summary>
    private static readonly CardWheelRules Rules = new(new CardWheelOptions());

    /// <summary>The "bet" the client sends: each cell as {"group_id": "GRP1", "seats": [{"seat"}], "bet"}.</summary>
    internal static KvObject GroupBet(params (string Seat, int Chips)[] cells)
    {
        var bets = new KvArray();
        // A cell given twice becomes two entries. Nothing is merged here, so the summing is left
        // to ReadBets.
        foreach (var (seat, chips) in cells)
            bets.AddKvObject(new KvObject().PutText("group_id", "GRP1")
                .PutKvArray("seats", new KvArray().AddKvObject(new KvObject().PutText("seat", seat)))
                .PutInt("bet", chips));
        return new KvObject().PutKvArray("bets", bets).PutUtfString("cmd", "bet");
    }

    [Fact]
    public void The_group_form_is_read_into_cells_and_a_cell_named_twice_is_summed()
    {
        var seats = new Dictionary<string, int>();
        // Null means accepted. The two entries for "00" add up to 10 + 5 = 15, while "23" keeps
        // its 500.
        Assert.Null(Rules.ReadBets(GroupBet(("00", 10), ("23", 500), ("00", 5)), seats));
        Assert.Equal(new Dictionary<string, int> { ["00"] = 15, ["23"] = 500 }, seats);

        // A bets array with no entries is valid and books nothing. The client sends just that when
        // it closes betting with an empty board.
        var empty = new Dictionary<string, int>();
        Assert.Null(Rules.ReadBets(GroupBet(), empty));
        Assert.Empty(empty);
    }

    public static TheoryData<string, KvObject> BadBets()
    {
        // Starts from a valid entry and then applies one edit, so a row built with it is refused
        // for that edit alone. The rows count on a later Put under the same key replacing the
        // earlier value.
        KvObject Entry(Action<KvObject> edit)
        {
            var e = new KvObject().PutText("group_id", "GRP1")
                .PutKvArray("seats", new KvArray().AddKvObject(new KvObject().PutText("seat", "12"))).PutInt("bet", 10);
            edit(e);
            return new KvObject().PutKvArray("bets", new KvArray().AddKvObject(e));
        }
        // Each of the thirteen entries is valid by itself and they all name "00", so what is
        // refused is the number of entries, one more than the twelve cells, and not a bad cell or
        // amount.
        var tooMany = new KvArray();
        for (int i = 0; i < 13; i++) tooMany.AddKvObject(GroupBet(("00", 1)).GetKvArray("bets").GetKvObject(0));
        return new TheoryData<string, KvObject>
        {
            { "no bets array", new KvObject().PutUtfString("cmd", "bet") },
            { "bets not an array", new KvObject().PutText("bets", "00") },
            { "entry not an object", new KvObject().PutKvArray("bets", new KvArray().AddInt(3)) },
            { "seat form, not group form", new KvObject().PutKvArray("bets", new KvArray().AddKvObject(new KvObject().PutText("seat", "00").PutInt("bet", 5))) },
            { "other group id", Entry(e => e.PutText("group_id", "GRP3")) },
            { "two seats", Entry(e => e.PutKvArray("seats", new KvArray().AddKvObject(new KvObject().PutText("seat", "00")).AddKvObject(new KvObject().PutText("seat", "01")))) },
            { "no seats", Entry(e => e.PutKvArray("seats", new KvArray())) },
            { "value digit 3", Entry(e => e.PutKvArray("seats", new KvArray().AddKvObject(new KvObject().PutText("seat", "30")))) },
            { "suit digit 4", Entry(e => e.PutKvArray("seats", new KvArray().AddKvObject(new KvObject().PutText("seat", "04")))) },
            { "three characters", Entry(e => e.PutKvArray("seats", new KvArray().AddKvObject(new KvObject().PutText("seat", "012")))) },
            { "group key as seat", Entry(e => e.PutKvArray("seats", new KvArray().AddKvObject(new KvObject().PutText("seat", "AH")))) },
            { "zero chips", Entry(e => e.PutInt("bet", 0)) },
            { "negative chips", Entry(e => e.PutInt("bet", -10)) },
            { "chips as text", Entry(e => e.PutText("bet", "10")) },
            { "thirteen entries", new KvObject().PutKvArray("bets", tooMany) },
        };
    }

    [Theory]
    [MemberData(nameof(BadBets))]
    public void Anything_but_the_strict_group_form_is_refused(string why, KvObject data)
    {
        var seats = new Dictionary<string, int>();
        // A result other than null is the refusal; the row's label becomes the failure message, so
        // a failing case names itself.
        Assert.True(Rules.ReadBets(data, seats) is not null, why);
    }

    /// <summary>
    /// The first digit is the drawn number divided by 4 and the second is the remainder: 6 gives 1
    /// and 2, so "12", and 11 gives 2 and 3, so "23".
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(3, "03")]
    [InlineData(4, "10")]
    [InlineData(6, "12")]
    [InlineData(11, "23")]
    public void A_draw_is_a_card_code_from_one_of_twelve(int drawn, string code)
    {
        Assert.Equal(code, Rules.Draw(new ScriptedDraws(drawn)));
        var seen = new HashSet<string>();
        // A fixed seed makes the 400 draws the same on every run, so the count below can't fail by
        // chance.
        var seeded = new SeededDrawSource(5);
        for (int i = 0; i < 400; i++) seen.Add(Rules.Draw(seeded));
        // Twelve different codes, all of them valid, show that each cell can be drawn and nothing
        // else can.
        Assert.Equal(12, seen.Count);
        Assert.All(seen, c => Assert.True(CardWheelRules.IsCardCode(c)));
    }

    [Theory]
    [InlineData("12", 1, 110)]   // 10 on the drawn Queen of diamonds: 10 x 11
    [InlineData("12", 3, 330)]   // power spin 3 triples it
    [InlineData("12", 0, 110)]   // a power-spin value below 1 counts as 1
    [InlineData("13", 1, 0)]     // a neighbour of the same value pays nothing
    [InlineData("02", 1, 0)]     // nor one of the same suit
    public void Settlement_pays_the_drawn_card_alone(string draw, int powerSpin, long total)
    {
        // The two extra bets are there to catch a payment by group: "11" shares its value with
        // "12", and "22" shares its suit. A draw of "13" or "02" therefore has bets beside it but
        // none on it, and must pay 0.
        var bets = new Dictionary<string, int> { ["12"] = 10, ["11"] = 40, ["22"] = 5 };
        var wins = Rules.Settle(bets, draw, powerSpin);
        Assert.Equal(total, wins.Total);
        Assert.Equal(total, wins.Single);
        Assert.Equal(0, wins.Double + wins.Triple);
        // The winning cell is listed with its full payment, power spin included. A lost draw
        // leaves the list empty instead of adding an entry of 0.
        if (total > 0) Assert.Equal([("12", total)], wins.Seats);
        else Assert.Empty(wins.Seats);
        // Value digits end at 2, so "31" is no card; settling it throws and doesn't pass for a
        // lost round.
        Assert.Throws<ArgumentException>(() => Rules.Settle(bets, "31", 1));
    }

    [Fact]
    public void Options_that_cannot_work_are_refused()
    {
        // The defaults must pass, which ties each refusal below to the one property it changes.
        new CardWheelOptions().Validate();
        Assert.Equal("KX2", new CardWheelOptions().Room);
        Assert.Throws<ArgumentException>(() => new CardWheelOptions { CellPrize = -1 }.Validate());
        Assert.Throws<ArgumentException>(() => new CardWheelOptions { CellLimit = 0 }.Validate());
        Assert.Throws<ArgumentException>(() => new CardWheelOptions { CellLimit = 10_001 }.Validate());
        Assert.Throws<ArgumentException>(() => new CardWheelOptions { CellPrize = 200_000 }.Validate());
        // Here the constructor itself refuses the options, with no call to Validate by the caller.
        Assert.Throws<ArgumentException>(() => new CardWheelHallGame(new CardWheelOptions { RoundSeconds = 0 }));
    }

    [Fact]
    public void The_room_books_group_bets_settles_the_draw_and_refuses_bad_bets_with_a_log_line()
    {
        var clock = new ManualClock();
        var replies = new RecordingReplies();
        var wallet = new MemoryWallet { ["ann"] = 1000 };
        var log = new List<string>();
        using var records = HallRecords.InMemory();
        // With a power-spin chance of 0 the multiplier stays 1, so the win below is plainly 10 x
        // 11. The limit of 500 is what the bet of 501 breaks by one chip.
        var options = new CardWheelOptions { RoundSeconds = 20, StopBettingSecondsLeft = 3, ResultSeconds = 10, PowerSpinChance = 0, CellLimit = 500 };
        using var room = new RoundRoom(options, new CardWheelRules(options), wallet, replies, records, clock, new ScriptedDraws(6), line => { lock (log) log.Add(line); });
        // Without its own timer the room moves on only at the Tick below, so no draw can come in
        // between the bets.
        room.Start(startTimer: false);
        var ann = new RoomPlayer(7, "ann");
        room.Handle(ann, "spawnMe", new KvObject());
        Assert.Equal("init", replies.To(7)[0].Command);

        // A malformed bet and one over a cell's limit are refused, never thrown; the balance stays.
        room.Handle(ann, "bet", new KvObject().PutKvArray("bets", new KvArray().AddKvObject(new KvObject().PutText("seat", "12").PutInt("bet", 10))));
        Assert.Equal("bet_not_saved", replies.To(7)[^1].Command);
        Assert.Equal(1000, replies.To(7)[^1].Data.GetInt("balance"));
        room.Handle(ann, "bet", GroupBet(("12", 501)));
        Assert.Equal("bet_not_saved", replies.To(7)[^1].Command);
        lock (log) Assert.Contains(log, l => l.Contains("bet_not_saved for ann") && l.Contains("over its limit"));

        // Earlier refusals don't shut the player out. Both cells are within the limit, and the
        // balance falls by their sum: 1000 - 30 = 970.
        room.Handle(ann, "bet", GroupBet(("12", 10), ("13", 20)));
        var bet = replies.To(7)[^1];
        Assert.Equal("bet", bet.Command);
        Assert.Equal(970, bet.Data.GetInt("balance"));
        Assert.Equal(30, bet.Data.GetInt("inplay"));

        // Just past the 20 second round, so a single tick draws and settles. Number 6 gives "12":
        // the 10 chips there win 110, the 20 on "13" are lost, and 970 + 110 = 1080.
        clock.Advance(20.1);
        room.Tick();
        var lucky = replies.Last(7, "lucky");
        Assert.Equal("12", lucky.GetText("lm"));
        Assert.Equal(110, lucky.GetInt("win"));
        Assert.Equal(110, lucky.GetInt("single_bet_won"));
        Assert.Equal(1080, lucky.GetInt("balance"));
        Assert.Equal(1080, wallet["ann"]);
        Assert.Equal("12", lucky.GetKvArray("lucky_nos").GetKvObject(0).GetText("lucky_no"));
        // The draw is also kept under the room's name, with the multiplier it was played at.
        Assert.Equal([("12", 1)], records.LastDraws("KX2", 5).Select(d => (d.Draw, d.PowerSpin)));
    }
}
