using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// The "bet" command a game sends once a round when betting closes, built from its bet book. The wire form
/// (keys and their order) lives in <see cref="Protocol"/>; this is the games' one way to it.
/// </summary>
public static class BetPayload
{
    /// <summary>The seat form of the book: one {"seat", "bet"} per booked seat in the book's order, then "cmd".
    /// An empty book gives an empty "bets" array, which is still sent.</summary>
    public static KvObject SeatForm(BetBook book) => Protocol.BetSeats(book.Seats);

    /// <summary>Sends the book's "bet" command through the server link; logs and drops it when there is no link.</summary>
    public static void Send(BetBook book)
    {
        var link = BrixoConnect.Instance;
        if (link is null)
        {
            Debug.LogError("bet not sent: no server link");
            return;
        }
        link.SendExtensionRequest(Protocol.CmdBet, SeatForm(book));
        book.Sent = true;
    }
}
