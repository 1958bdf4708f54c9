/*
 * Pins the command that carries a bet book to the hall: its keys, their order and the type of its
 * values. Both tests pass a BetBook to BetPayload.SeatForm and read the resulting object back.
 */
using Corvex;

namespace Lumora.Tests.TripleNumber;

/// <summary>The "bet" command's exact form.</summary>
public class BetPayloadTests
{
    [Fact]
    public void Seat_form_lists_each_seat_in_book_order_then_cmd()
    {
        var book = new BetBook();
        book.Add("512", 30);
        book.Add("7", 10);
        var o = BetPayload.SeatForm(book);
        // The key order is part of the form, and so are the types: cmd is a UtfString while seat
        // is a Text.
        Assert.Equal(["bets", "cmd"], o.Keys);
        Assert.Equal(Lumora.GameServer.KvType.UtfString, o.GetKvType("cmd"));
        Assert.Equal("bet", o.GetUtfString("cmd"));
        var bets = o.GetKvArray("bets");
        Assert.Equal(2, bets.Count);
        var first = bets.GetKvObject(0);
        Assert.Equal(["seat", "bet"], first.Keys);
        Assert.Equal(Lumora.GameServer.KvType.Text, first.GetKvType("seat"));
        // Seat 512 comes first because it was booked first; sorting by key or number would break
        // this.
        Assert.Equal("512", first.GetText("seat"));
        Assert.Equal(30, first.GetInt("bet"));
        Assert.Equal("7", bets.GetKvObject(1).GetText("seat"));
    }

    [Fact]
    public void An_empty_book_still_sends_an_empty_array() =>
        Assert.Equal(0, BetPayload.SeatForm(new BetBook()).GetKvArray("bets").Count);
}
