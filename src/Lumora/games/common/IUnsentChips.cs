namespace Corvex;

/// <summary>
/// What a round controller tells the session about its money: the chips booked on the board this round and not
/// yet sent to the hall. A balance the hall sends does not know of them, so the session shows it less these.
/// </summary>
public interface IUnsentChips
{
    /// <summary>Chips booked locally this round whose "bet" has not gone out; 0 once it has.</summary>
    int UnsentChips { get; }
}
