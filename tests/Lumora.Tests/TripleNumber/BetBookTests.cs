/*
 * Checks the bet book and the pure rules around it: booking order, the copy kept for a repeat, the
 * coin and limit checks, the seat keys of rows and columns, and two display texts. Each test fills
 * its own BetBook and passes it to BetRules or BetPayload, so nothing but the constant limits is
 * shared. Seats are string keys whose length picks the limit. The rules report a refusal by
 * throwing and a pass by returning, so a bare call to a validation is itself an assertion.
 */
using Corvex;

namespace Lumora.Tests.TripleNumber;

/// <summary>The composed bet book and the validations the wheel games share.</summary>
public class BetBookTests
{
    private static readonly KeyLengthLimits Limits = new(Single: 300, Double: 500, Triple: 1000);

    [Fact]
    public void The_book_keeps_the_order_of_booking_when_a_seat_is_emptied_and_booked_again()
    {
        var book = new BetBook();
        book.Add("5", 100);
        book.Add("37", 200);
        book.Add("512", 300);
        // Setting a seat to zero removes it instead of leaving an empty entry, so booking it again
        // puts it last. A plain Dictionary may reuse the freed slot and list it in its old place.
        book.Set("37", 0);
        book.Add("9", 10);
        Assert.Equal(["5", "512", "9"], book.Seats.Keys);
        book.Add("37", 50);
        Assert.Equal(["5", "512", "9", "37"], book.Seats.Keys);
        // 100 + 300 + 10 + 50; the 200 first booked on "37" is gone.
        Assert.Equal(460, book.Total());
        // The "bet" command lists them in that order.
        var bets = BetPayload.SeatForm(book).GetKvArray("bets");
        Assert.Equal(["5", "512", "9", "37"], Enumerable.Range(0, bets.Count).Select(i => bets.GetKvObject(i).GetText("seat")));
        book.KeepForRepeat();
        Assert.Equal(["5", "512", "9", "37"], book.Previous.Keys);
    }

    [Fact]
    public void KeepForRepeat_replaces_the_copy_only_when_the_round_had_bets()
    {
        var book = new BetBook();
        book.Add("7", 50);
        Assert.True(book.KeepForRepeat());
        book.Clear();
        // An empty round returns false and leaves the earlier copy in place, so the 50 on "7" can
        // still be repeated.
        Assert.False(book.KeepForRepeat());
        Assert.Equal(50, book.Previous["7"]);
        Assert.Equal(50, book.PreviousTotal());
    }

    [Theory]
    // balance, chip, seat, already booked, expected failure (null = passes)
    [InlineData(100, 50, "3", 50, null)]
    [InlineData(40, 50, "3", 0, typeof(NotEnoughCoinsException))]
    [InlineData(1000, 100, "07", 500, typeof(MaxLimitReachedException))]
    [InlineData(1000, 100, "07", 400, null)]
    [InlineData(5000, 1, "999", 1000, typeof(MaxLimitReachedException))]
    [InlineData(5000, 5000, "ABCD", 0, null)]
    public void Single_validation_checks_balance_then_the_limit_of_the_key_length(int balance, int chip, string seat, int booked, Type? fails)
    {
        var book = new BetBook();
        // A zero means the seat starts unbooked. With 500 on "07", a chip of 100 makes 600 and
        // breaks the two-digit limit of 500; with 400 it lands exactly on 500 and passes. The
        // four-letter key has no limit among the three.
        if (booked > 0) book.Add(seat, booked);
        var e = Record.Exception(() => BetRules.ValidateSingle(balance, chip, seat, book, Limits));
        // The exact exception type is compared, and null on both sides means the bet was accepted.
        Assert.Equal(fails, e?.GetType());
    }

    [Fact]
    public void Row_validation_needs_ten_chips_and_stops_at_the_first_seat_over_its_limit()
    {
        var book = new BetBook();
        var row = GridSeats.RowOrColumn(2, row: true, tab: 0, digit: 3);
        // Ten seats at 10 each cost 100, so a balance of 90 is too small and the 100 used at the
        // end is just enough.
        Assert.Throws<NotEnoughCoinsException>(() => BetRules.ValidateMulti(90, 10, row, book, Limits));
        // "35" is the sixth seat of the row 30 to 39. It already holds the full two-digit limit,
        // so one more chip of 10 refuses the whole row.
        book.Add("35", 500);
        Assert.Throws<MaxLimitReachedException>(() => BetRules.ValidateMulti(1000, 10, row, book, Limits));
        book.Set("35", 0);
        BetRules.ValidateMulti(100, 10, row, book, Limits);
    }

    [Fact]
    public void Double_validation_passes_when_the_first_seat_alone_fits()
    {
        var book = new BetBook();
        Assert.Throws<NotEnoughCoinsException>(() => BetRules.ValidateDouble(1000, book));
        book.Add("5", 100);
        book.Add("37", 200);
        // Doubling everything would cost 300, yet 100 passes because it covers the first seat,
        // "5". With 99 not even that seat fits, and an empty book is refused at any of the
        // balances tried.
        BetRules.ValidateDouble(100, book);
        Assert.Throws<NotEnoughCoinsException>(() => BetRules.ValidateDouble(99, book));
    }

    [Fact]
    public void Repeat_and_random_validations()
    {
        var book = new BetBook();
        book.Previous["7"] = 50;
        book.Previous["123"] = 20;
        // The repeat costs 50 + 20 = 70, so 60 fails and exactly 70 passes.
        Assert.Throws<NotEnoughCoinsException>(() => BetRules.ValidateRebet(60, book));
        BetRules.ValidateRebet(70, book);
        Assert.Throws<NotEnoughCoinsException>(() => BetRules.ValidateRandom(5, 10, 4));
        BetRules.ValidateRandom(5, 10, 5);
    }

    [Theory]
    [InlineData(2, true, 0, 3, "30", "39")]
    [InlineData(2, false, 0, 3, "03", "93")]
    [InlineData(3, true, 5, 3, "530", "539")]
    [InlineData(3, false, 5, 3, "503", "593")]
    [InlineData(3, true, 0, 0, "000", "009")]
    public void Rows_and_columns_name_their_ten_seats_in_booking_order(int section, bool row, int tab, int digit, string first, string last)
    {
        // A row fixes the tens digit and counts the units, 30 to 39; a column fixes the units and
        // counts the tens, 03 to 93. In the three-digit section the tab leads, so tab 5 and digit
        // 3 give 530 to 539.
        var keys = GridSeats.RowOrColumn(section, row, tab, digit);
        Assert.Equal(10, keys.Length);
        Assert.Equal(first, keys[0]);
        Assert.Equal(last, keys[9]);
        Assert.Equal(10, keys.Distinct().Count());
    }

    [Fact]
    public void PickDistinct_never_picks_a_seat_twice_and_stops_at_the_pool_size()
    {
        var pool = GridSeats.Section(3, 7);
        Assert.Equal("700", pool[0]);
        Assert.Equal("799", pool[99]);
        var rnd = new Random(4);
        // Asking for 150 from a pool of 100 returns all 100 seats once, without an error or an
        // endless search. The seed keeps the run repeatable.
        var picks = GridSeats.PickDistinct(pool, 150, rnd.Next);
        Assert.Equal(100, picks.Count);
        Assert.Equal(100, picks.Distinct().Count());
    }

    /// <summary>
    /// An odd length leaves the longer half after the mark, as "12345" shows, but a single digit
    /// stands before it. An empty id gives the mark alone.
    /// </summary>
    [Theory]
    [InlineData("1234", "12LM34")]
    [InlineData("12345", "12LM345")]
    [InlineData("7", "7LM")]
    [InlineData("", "LM")]
    public void Room_id_text_puts_the_mark_in_the_middle(string round, string shown) =>
        Assert.Equal(shown, RoundTexts.RoomId(round, "LM"));

    /// <summary>
    /// Short values are padded with a zero, and longer ones such as 120 are shown whole.
    /// </summary>
    [Theory]
    [InlineData(5, "05")]
    [InlineData(15, "15")]
    [InlineData(120, "120")]
    [InlineData(0, "00")]
    public void Timer_text_has_at_least_two_digits(int s, string shown) => Assert.Equal(shown, RoundTexts.Timer(s));
}
