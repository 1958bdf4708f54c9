using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// Reading the seat arrays of the hall's bet replies. An entry of another shape is skipped with a log line, so
/// one bad entry neither fails the reply nor books a wrong seat.
/// </summary>
public static class SeatReplies
{
    /// <summary>The {"seat", "bet"} entries of <paramref name="array"/>.</summary>
    public static IEnumerable<(string Seat, int Amount)> Entries(KvArray array)
    {
        for (int i = 0; i < array.Count; i++)
        {
            if (array.GetKvType(i) != KvType.Object) { Debug.Log("seat entry " + i + " is not an object"); continue; }
            var o = array.GetKvObject(i);
            string? seat = o.ContainsKey(Protocol.KeySeat) && o.GetKvType(Protocol.KeySeat) is KvType.Text or KvType.UtfString
                ? (o.GetKvType(Protocol.KeySeat) == KvType.Text ? o.GetText(Protocol.KeySeat) : o.GetUtfString(Protocol.KeySeat))
                : null;
            if (seat is null || !o.ContainsKey(Protocol.KeyBetAmount) || o.GetKvType(Protocol.KeyBetAmount) != KvType.Int)
            {
                Debug.Log("seat entry " + i + " lacks its seat or bet");
                continue;
            }
            yield return (seat, o.GetInt(Protocol.KeyBetAmount));
        }
    }

    /// <summary>The entries of the DOUBLE reply's form: each object's first key is the seat, its int the amount.</summary>
    public static IEnumerable<(string Seat, int Amount)> FirstKeyEntries(KvArray array)
    {
        for (int i = 0; i < array.Count; i++)
        {
            if (array.GetKvType(i) != KvType.Object) continue;
            var o = array.GetKvObject(i);
            if (o.Count == 0 || o.GetKvType(o.Keys[0]) != KvType.Int) continue;
            yield return (o.Keys[0], o.GetInt(o.Keys[0]));
        }
    }
}
