/*
 * Exercises the hall's horse race at two levels. The rule tests call HorseRaceRules directly for
 * the draw and the settlement, with no room or clock. The room tests build a Fixture, move its
 * manual clock, send commands through Room.Handle and read the outcome from the recorded replies,
 * wallet, records and log. The options tests check that unusable settings are refused both by
 * Validate and by the game's constructor.
 */
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.HorseRace;

/// <summary>The hall's "HR1" rules on the shared round cycle: draws, settlement, strict reading of "bet", options.</summary>
public class HallRoomTests
{
    /// <summary>
    /// Replies are looked up by the id 7, while the wallet, the chips in play and the log lines go
    /// by the name "ann", so both must stay in step with the tests.
    /// </summary>
    private static readonly RoomPlayer Ann = new(7, "ann");

    private sealed class Fixture : RoomFixture<RoundRoom>
    {
        public readonly HorseRaceOptions Options;

        public Fixture(IDrawSource draws, HorseRaceOptions? options = null)
        {
            // Seeded before the room starts and Ann joins. The balances expected below all count
            // from this 1000.
            Wallet["ann"] = 1000;
            // With these times betting stops 17 s into a round and the draw falls at 20 s. The
            // limit of 300 is well under the balance, so a test can break either one without the
            // other.
            Options = options ?? new HorseRaceOptions { RoundSeconds = 20, StopBettingSecondsLeft = 3, ResultSeconds = 20, SingleBetLimit = 300 };
            Start(new RoundRoom(Options, new HorseRaceRules(Options), Wallet, Replies, Records, Clock, draws, LogLine));
            Room.Handle(Ann, "spawnMe", new KvObject());
        }
    }

    /// <summary>
    /// Entries are written in the order given and a repeated seat is kept, not merged, which lets a
    /// case send two bets on one horse.
    /// </summary>
    private static KvObject Bets(params (string Seat, int Chips)[] seats)
    {
        var arr = new KvArray();
        foreach (var (seat, chips) in seats) arr.AddKvObject(new KvObject().PutText("seat", seat).PutInt("bet", chips));
        return new KvObject().PutKvArray("bets", arr).PutUtfString("cmd", "bet");
    }

    /// <summary>
    /// The first and last horse index and one between; the drawn text is the index itself, counted
    /// from 0.
    /// </summary>
    public static TheoryData<int, string> DrawCases => new() { { 0, "0" }, { 4, "4" }, { 9, "9" } };

    [Theory]
    [MemberData(nameof(DrawCases))]
    public void The_draw_is_one_horse_index_from_the_draw_source(int source, string draw)
    {
        var rules = new HorseRaceRules(new HorseRaceOptions());
        Assert.Equal(draw, rules.Draw(new ScriptedDraws(source)));
    }

    /// <summary>
    /// The ten horses are 0 to 9, so 10 and -1 are the nearest values outside on each side.
    /// </summary>
    [Fact]
    public void A_draw_source_out_of_range_is_refused_rather_than_drawing_a_horse_nobody_can_show()
    {
        var rules = new HorseRaceRules(new HorseRaceOptions());
        Assert.Throws<InvalidOperationException>(() => rules.Draw(new FixedDraw(10)));
        Assert.Throws<InvalidOperationException>(() => rules.Draw(new FixedDraw(-1)));
    }

    /// <summary>
    /// Ignores maxExclusive on purpose, so that the range check under test has to be the one in the
    /// rules.
    /// </summary>
    private sealed class FixedDraw(int value) : IDrawSource
    {
        public int Next(int maxExclusive) => value;
    }

    /// <summary>Bets, draw, power spin and the expected win.</summary>
    public static TheoryData<(string, int)[], string, int, long> SettleCases => new()
    {
        { [("3", 100)], "3", 1, 900 },
        { [("3", 100), ("4", 50)], "4", 1, 450 },
        { [("3", 100), ("4", 50)], "7", 1, 0 },
        { [("0", 10)], "0", 3, 270 },
        { [], "5", 1, 0 },
    };

    /// <summary>
    /// The win is the stake on the drawn horse times 9 times the power spin: 10 chips at power spin
    /// 3 give 10 * 9 * 3 = 270. Losing stakes are not subtracted, so 100 on "3" and 50 on "4" with
    /// "4" drawn still give 450. Without a win the seat list is empty rather than holding a zero
    /// entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(SettleCases))]
    public void Settlement_pays_the_drawn_horse_chips_times_payout_times_power_spin((string, int)[] bets, string draw, int psv, long win)
    {
        var rules = new HorseRaceRules(new HorseRaceOptions());
        var w = rules.Settle(bets.ToDictionary(b => b.Item1, b => b.Item2), draw, psv);
        Assert.Equal(win, w.Total);
        Assert.Equal(win, w.Single);
        Assert.Equal(0, w.Double + w.Triple);
        if (win > 0) Assert.Equal([(draw, win)], w.Seats);
        else Assert.Empty(w.Seats);
    }

    [Fact]
    public void A_round_books_the_bet_draws_and_pays_the_winner_into_the_wallet_and_records()
    {
        using var f = new Fixture(new ScriptedDraws(6));
        // Past the 17 s stop but before the draw at 20 s: the hall still accepts a bet in this
        // gap.
        f.Advance(17.5);
        f.Room.Handle(Ann, "bet", Bets(("6", 100), ("2", 300)));
        var bet = f.Replies.Last(7, "bet");
        Assert.Equal(600, bet.GetInt("balance"));
        Assert.Equal(400, bet.GetInt("inplay"));

        // Reaches 20.5 s, just past the draw. The stakes left 600, and 100 on "6" pays 900, hence
        // 1500.
        f.Advance(3);
        var lucky = f.Replies.Last(7, "lucky");
        Assert.Equal("6", lucky.GetText("lm"));
        Assert.Equal(900, lucky.GetInt("win"));
        Assert.Equal(900, lucky.GetInt("single_bet_won"));
        Assert.Equal(0, lucky.GetInt("double_bet_won"));
        Assert.Equal(1500, lucky.GetInt("balance"));
        Assert.Equal(1500, f.Wallet["ann"]);
        Assert.Equal("6", f.Replies.Last(7, "lucky").GetKvArray("lucky_nos").GetKvObject(0).GetText("lucky_no"));
        Assert.Equal("6", f.Records.LastDraws("HR1", 1).Single().Draw);
    }

    /// <summary>
    /// Each row is meant to break one rule only. Four horses at 300 each respect the limit but
    /// total 1200 against 1000 chips; two bets of 200 pass singly but make 400 on one seat; the
    /// eleven entries stake one chip each, so only their number is wrong.
    /// </summary>
    public static TheoryData<string, KvObject> BadBets => new()
    {
        { "no bets array", new KvObject().PutUtfString("cmd", "bet") },
        { "seat of two digits", Bets(("12", 10)) },
        { "seat not a digit", Bets(("x", 10)) },
        { "empty seat", Bets(("", 10)) },
        { "zero chips", Bets(("1", 0)) },
        { "negative chips", Bets(("1", -5)) },
        { "over the single limit", Bets(("1", 301)) },
        { "one seat summed over the limit", Bets(("1", 200), ("1", 200)) },
        { "over the balance", Bets(("1", 300), ("2", 300), ("3", 300), ("4", 300)) },
        { "eleven entries", Bets(Enumerable.Range(0, 11).Select(i => ((i % 10).ToString(), 1)).ToArray()) },
        { "bet not an int", new KvObject().PutKvArray("bets", new KvArray().AddKvObject(new KvObject().PutText("seat", "1").PutText("bet", "10"))) },
        { "entry not an object", new KvObject().PutKvArray("bets", new KvArray().AddText("1")) },
    };

    [Theory]
    [MemberData(nameof(BadBets))]
    public void Bad_bet_input_is_refused_with_bet_not_saved_and_a_log_line_and_books_nothing(string why, KvObject data)
    {
        using var f = new Fixture(new ScriptedDraws(1));
        f.Advance(5);
        f.Room.Handle(Ann, "bet", data);
        var refused = f.Replies.Last(7, "bet_not_saved");
        Assert.Equal(1000, refused.GetInt("balance"));
        Assert.Equal(1000, f.Wallet["ann"]);
        Assert.Equal(0, f.Room.InPlayOf("ann"));
        // Takes the same lock as the fixture's LogLine, which adds to this list.
        lock (f.Log) Assert.Contains(f.Log, l => l.StartsWith("HR1: bet_not_saved for ann: ", StringComparison.Ordinal));
        // The text only labels the case in the test's name; the discard counts as a use of the
        // parameter.
        _ = why;
    }

    /// <summary>
    /// The limit is inclusive: 300 passes here, while 301 is among the refused bets.
    /// </summary>
    [Fact]
    public void A_horse_exactly_at_the_limit_is_booked()
    {
        using var f = new Fixture(new ScriptedDraws(1));
        f.Room.Handle(Ann, "bet", Bets(("9", 300)));
        Assert.Equal(300, f.Replies.Last(7, "bet").GetInt("inplay"));
    }

    /// <summary>
    /// Settings a row leaves out keep their defaults. Those must be valid by themselves, as the
    /// last test checks, or a row could throw for a reason other than its own.
    /// </summary>
    public static TheoryData<string, HorseRaceOptions> BadOptions => new()
    {
        { "round no longer than the client's close", new HorseRaceOptions { RoundSeconds = 5 } },
        { "stop betting at the draw", new HorseRaceOptions { StopBettingSecondsLeft = 0 } },
        { "reset before the race ends", new HorseRaceOptions { ResultSeconds = 10 } },
        { "no payout", new HorseRaceOptions { Payout = 0 } },
        { "no limit", new HorseRaceOptions { SingleBetLimit = 0 } },
        { "win beyond the int range", new HorseRaceOptions { SingleBetLimit = 200_000_000, Payout = 9 } },
        { "power win beyond the int range", new HorseRaceOptions { SingleBetLimit = 30_000_000, PowerSpinChance = 0.5, PowerSpinValues = [5] } },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Options_that_cannot_work_are_refused(string why, HorseRaceOptions options)
    {
        Assert.Throws<ArgumentException>(options.Validate);
        Assert.Throws<ArgumentException>(() => new HorseRaceHallGame(options));
        _ = why;
    }

    [Fact]
    public void The_default_options_work_and_name_the_room()
    {
        var o = new HorseRaceOptions();
        o.Validate();
        Assert.Equal("HR1", o.Room);
        Assert.Equal(0, o.PowerSpinChance);
    }
}
