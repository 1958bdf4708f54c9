using System.Globalization;

namespace Corvex;

/// <summary>
/// What a round controller offers for its money: the session's balance, the chips it has booked this round,
/// which of them have not been sent to the hall yet, and the displays and actions the money rules below use.
/// </summary>
public interface IRoundMoney
{
    /// <summary>Chips booked locally this round whose "bet" has not gone out; 0 once it has. A balance the hall
    /// sends does not know of them, so the session keeps it less these.</summary>
    int UnsentChips { get; }

    /// <summary>The session's one balance.</summary>
    int balance { get; set; }

    /// <summary>Chips booked this round, as the client counts them.</summary>
    int inPlay { get; set; }

    /// <summary>Bets are taken (and given back) only while this holds.</summary>
    bool BettingOpen { get; }

    void UpdateBalance(int amount);

    void UpdateInPlayChips(int amount);

    void UpdateStatusMsg(string msg);

    /// <summary>The clear action: while betting is open, every booked chip back to the balance and the board emptied.</summary>
    void SendClearRequest();
}

/// <summary>The money rules the five games share.</summary>
public static class RoundMoney
{
    /// <summary>
    /// The game is being cleared (the player leaves, the session ends, the round is fetched anew): chips booked
    /// on the board and never sent go back to the balance, and the balance the session holds is shown, so the
    /// lobby's header never keeps a figure the board had lowered.
    /// </summary>
    public static void ReturnUnsent(IRoundMoney game)
    {
        int back = game.UnsentChips;
        if (back > 0)
        {
            game.balance = (int)Math.Clamp((long)game.balance + back, int.MinValue, int.MaxValue);
            game.inPlay = 0;
            game.UpdateInPlayChips(0);
        }
        game.UpdateBalance(game.balance);
    }

    /// <summary>
    /// "adjust_points" of <paramref name="points"/>: the hall has taken them off the account. The balance covers
    /// them: they come off it. With the chips booked and not yet sent it does: those go back first (the clear
    /// action) and the player is told with <paramref name="alertText"/>. Beyond that nothing is taken off the
    /// screen, so the balance shown never goes negative; the player is told the same way, the "deducted" line
    /// does not show, and the hall's next balance sets the figure. Returns whether the points came off.
    /// </summary>
    public static bool AdjustPoints(IRoundMoney game, int points, Action<string> alert, string alertText, string deductedFormat)
    {
        long returnable = game.BettingOpen ? game.UnsentChips : 0;
        if (game.balance >= points)
        {
            game.balance -= points;
        }
        else if (game.balance + returnable >= points)
        {
            alert(alertText);
            game.SendClearRequest();
            game.balance -= points;
        }
        else
        {
            alert(alertText);
            game.UpdateBalance(game.balance);
            return false;
        }
        game.UpdateBalance(game.balance);
        game.UpdateStatusMsg(string.Format(CultureInfo.InvariantCulture, deductedFormat, points));
        return true;
    }
}
