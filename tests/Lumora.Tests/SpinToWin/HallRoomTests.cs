/*
 * Drives the hall's round room without a client: a fixture starts the room with scripted draws and
 * a clock moved by hand, spawns one player, and passes requests straight to the room's handler.
 * The replies, the wallet, the stored round and the log lines are then read back. Settlement and
 * drawing are also checked on the rules object alone. The room takes scripted draws in the order
 * its round asks for them, so their sequence belongs to the scenario.
 */
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.SpinToWin;

/// <summary>The hall's "STW1" rules on the shared round cycle: reading "bet", the draw, settlement and records.</summary>
public class HallRoomTests
{
    private static readonly RoomPlayer Ann = new(7, "ann");

    private sealed class Fixture : RoomFixture<RoundRoom>
    {
        public Fixture(SpinToWinOptions options, params int[] draws)
        {
            Wallet["ann"] = 10_000;
            Start(new RoundRoom(options, new SpinToWinRules(options), Wallet, Replies, Records, Clock, new ScriptedDraws(draws), LogLine));
            Room.Handle(Ann, "spawnMe", new KvObject());
        }
    }

    /// <summary>
    /// Betting runs 20 seconds up to the draw. With the default chance of 0 no power spin is drawn,
    /// so the first scripted number is the digit.
    /// </summary>
    private static SpinToWinOptions Short(double powerChance = 0, int power = 2) => new()
    {
        RoundSeconds = 20, StopBettingSecondsLeft = 3, ResultSeconds = 10, SingleBetLimit = 500,
        PowerSpinChance = powerChance, PowerSpinValues = [power],
    };

    /// <summary>
    /// Adds one entry per tuple and keeps repeated seats apart, which the summed-limit case depends
    /// on: 300 and 300 on "3" must reach the room as two entries.
    /// </summary>
    private static KvObject Bets(params (string Seat, int Chips)[] seats)
    {
        var arr = new KvArray();
        foreach (var (seat, chips) in seats) arr.AddKvObject(new KvObject().PutText("seat", seat).PutInt("bet", chips));
        return new KvObject().PutKvArray("bets", arr).PutUtfString("cmd", "bet");
    }

    /// <summary>
    /// A win is chips x 9 x power spin, with a power value of 0 counted as 1. So 100 on "7" pays
    /// 900, or 2700 at 3, and a draw of "2" pays 40 x 9 = 360. A draw without chips on it, or one
    /// that is no digit, pays 0.
    /// </summary>
    public static TheoryData<string, int, int, long> SettleCases => new()
    {
        // draw, power-spin value, bet on "7" (and 40 on "2"), single win
        { "7", 1, 100, 900 },
        { "7", 3, 100, 2700 },
        { "7", 0, 100, 900 },
        { "2", 1, 100, 360 },
        { "5", 5, 100, 0 },
        { "x", 1, 100, 0 },
    };

    [Theory]
    [MemberData(nameof(SettleCases))]
    public void A_digit_pays_the_prize_times_the_power_spin_only_when_drawn(string draw, int power, int onSeven, long win)
    {
        var rules = new SpinToWinRules(new SpinToWinOptions());
        var w = rules.Settle(new Dictionary<string, int> { ["7"] = onSeven, ["2"] = 40 }, draw, power);
        Assert.Equal(win, w.Single);
        Assert.Equal(win, w.Total);
        Assert.Equal(0, w.Double + w.Triple);
        // Seats lists winners only, so a round without a win leaves it empty even though two seats
        // were staked.
        Assert.Equal(win > 0 ? 1 : 0, w.Seats.Count);
    }

    [Fact]
    public void The_draw_is_one_digit_from_the_draw_source()
    {
        var rules = new SpinToWinRules(new SpinToWinOptions());
        var draws = new ScriptedDraws(0, 9, 4);
        Assert.Equal(["0", "9", "4"], new[] { rules.Draw(draws), rules.Draw(draws), rules.Draw(draws) });
        // The broken source returns the exclusive upper bound itself, one past the last digit; the
        // rules must throw instead of turning it into a seat.
        Assert.Throws<InvalidOperationException>(() => rules.Draw(new BrokenDraws()));
        Assert.All(Enumerable.Range(0, 200).Select(_ => rules.Draw(new SecureDrawSource())), d => Assert.True(SpinToWinRules.IsSeat(d)));
    }

    private sealed class BrokenDraws : IDrawSource
    {
        public int Next(int maxExclusive) => maxExclusive;
    }

    [Fact]
    public void A_round_books_draws_pays_with_the_power_spin_and_keeps_its_records_under_STW1()
    {
        // Power spin drawn at the round's start (chance 1, value 3), then the digit 7.
        using var f = new Fixture(Short(powerChance: 1, power: 3) with { Room = "STW1" }, 0, 0, 7);
        // The fixture's "spawnMe" was answered with this "init", so the power spin is already
        // known while betting is open.
        var init = f.Replies.Last(7, "init");
        Assert.True(init.GetBool("power_spin_mode"));
        Assert.Equal(3, init.GetInt("power_spin_value"));
        Assert.Equal(500, init.GetInt("single_bet_limit"));

        f.Room.Handle(Ann, "bet", Bets(("7", 100), ("2", 50)));
        var bet = f.Replies.Last(7, "bet");
        Assert.Equal(9_850, bet.GetInt("balance"));
        Assert.Equal(150, bet.GetInt("inplay"));

        // These 20 seconds are the whole betting time, which brings the round to its draw and
        // payout.
        f.Advance(20);
        var lucky = f.Replies.Last(7, "lucky");
        Assert.Equal("7", lucky.GetText("lm"));
        Assert.Equal(3, lucky.GetInt("psv"));
        Assert.Equal(100 * 9 * 3, lucky.GetInt("single_bet_won"));
        // The stake left the wallet when the bet was booked (10,000 - 150 = 9,850), and the prize
        // is added to that; the losing 50 on "2" does not come back.
        Assert.Equal(9_850 + 2_700, f.Wallet["ann"]);

        var round = f.Records.GetRound("STW1", 1)!;
        Assert.Equal("7", round.Draw);
        Assert.Equal(3, round.PowerSpin);
        var rows = f.BetsOf("STW1", 1).OrderBy(r => r.Seat).ToList();
        // Losing seats are recorded too, with a prize of 0.
        Assert.Equal([("2", 50, 0L), ("7", 100, 2700L)], rows.Select(r => (r.Seat, r.Chips, r.Prize)));
    }

    /// <summary>
    /// Each entry breaks one rule. The eleven entries use seats 0 to 9 and then 0 again at 1 chip
    /// each, so limit and balance are both met and only the number of entries is wrong. The long
    /// bet has a valid amount in the wrong type.
    /// </summary>
    public static TheoryData<string, KvObject> BadBets => new()
    {
        { "no bets array", new KvObject().PutUtfString("cmd", "bet") },
        { "bets not an array", new KvObject().PutText("bets", "7") },
        { "two-digit seat", Bets(("12", 10)) },
        { "letter seat", Bets(("O", 10)) },
        { "empty seat", Bets(("", 10)) },
        { "zero bet", Bets(("3", 0)) },
        { "negative bet", Bets(("3", -10)) },
        { "over the limit", Bets(("3", 501)) },
        { "over the limit when summed", Bets(("3", 300), ("3", 300)) },
        { "over the balance", Bets(("1", 500), ("2", 500), ("3", 500), ("4", 500), ("5", 500), ("6", 500), ("7", 500), ("8", 500), ("9", 500), ("0", 500)) },
        { "eleven entries", Bets(Enumerable.Range(0, 11).Select(i => ((i % 10).ToString(), 1)).ToArray()) },
        { "long bet", new KvObject().PutKvArray("bets", new KvArray().AddKvObject(new KvObject().PutText("seat", "3").PutLong("bet", 10))) },
        { "entry not an object", new KvObject().PutKvArray("bets", new KvArray().AddInt(3)) },
    };

    [Theory]
    [MemberData(nameof(BadBets))]
    public void A_bad_bet_is_refused_with_bet_not_saved_and_a_log_line_and_books_nothing(string why, KvObject data)
    {
        using var f = new Fixture(Short(), 4);
        // Ten seats at 500 make 5,000, which the usual 10,000 would cover. The wallet is lowered
        // before the balance is noted for the comparison below.
        if (why == "over the balance") f.Wallet["ann"] = 4_000;
        int before = f.Wallet["ann"];
        f.Room.Handle(Ann, "bet", data);
        var refused = f.Replies.Last(7, "bet_not_saved");
        Assert.Equal(before, refused.GetInt("balance"));
        Assert.Equal(before, f.Wallet["ann"]);
        Assert.Contains(f.Log, l => l.StartsWith("STW1: bet_not_saved for ann: ", StringComparison.Ordinal));
        Assert.Equal(0, f.Room.InPlayOf("ann"));
    }

    [Fact]
    public void Options_that_cannot_work_are_refused()
    {
        // Passes by not throwing: the defaults have to be a valid set.
        new SpinToWinOptions().Validate();
        Assert.Equal("STW1", new SpinToWinOptions().Room);
        Assert.Throws<ArgumentException>(() => new SpinToWinOptions { Prize = 0 }.Validate());
        // Each value is positive, but 100,000,000 x 9 x 5 is 4,500,000,000, more than an int can
        // hold.
        Assert.Throws<ArgumentException>(() => new SpinToWinOptions { SingleBetLimit = 100_000_000, PowerSpinValues = [5] }.Validate());
        Assert.Throws<ArgumentException>(() => new SpinToWinOptions { RoundSeconds = 0 }.Validate());
        // The game's constructor validates its options itself, so bad ones fail before any room is
        // opened.
        Assert.Throws<ArgumentException>(() => new SpinToWinHallGame(new SpinToWinOptions { Prize = -1 }));
    }
}
