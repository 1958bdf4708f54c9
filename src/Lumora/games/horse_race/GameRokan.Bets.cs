using System.Globalization;

namespace Corvex;

// The bet book's actions: a chip on a horse, undo of a horse's last increment, CLEAR, DOUBLE, REPEAT, the reset of
// the horse buttons and the round's "bet" command. They change only the client's book, balance and displays;
// the server hears of the bets through the one "bet" command at "stop_betting".
public partial class GameRokan
{
    /// <summary>The horse limit as the bet rules read it: every horse key is one character long.</summary>
    public KeyLengthLimits Limits => new(singleBetLimit, int.MaxValue, int.MaxValue);

    /// <summary>Books the current chip on a horse.</summary>
    public void SendBetRequest(string seat, Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        int amount = betChipsController.curSelectedChip;
        try
        {
            ValidateSingleBet(amount, seat);
        }
        catch (Exception e) when (e is NotEnoughCoinsException or MaxLimitReachedException)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
            return;
        }
        inPlay += amount;
        balance -= amount;
        ShowBalanceAndInPlay();
        int entry = bets.Add(seat, amount);
        UpdateChipsOnSeat(seat, entry);
    }

    /// <summary>The balance must cover the chip and the horse's new total must stay within the single limit.</summary>
    public void ValidateSingleBet(int amount, string seat) => BetRules.ValidateSingle(balance, amount, seat, bets, Limits);

    /// <summary>The horse's button shows <paramref name="amount"/>; the win label goes off while bets change.</summary>
    public void UpdateChipsOnSeat(string seat, int amount)
    {
        EnableWinLabel(false);
        var button = SeatButton(seat);
        button?.ValueUpdates(amount, false);
    }

    /// <summary>Undo of one increment of <paramref name="amount"/> on a horse.</summary>
    public void SendClearSingleBetRequest(int amount, string seat)
    {
        if (!BettingOpen) return;
        balance += amount;
        inPlay -= amount;
        ShowBalanceAndInPlay();
        if (amount > 0)
        {
            int left = bets.AmountOn(seat) - amount;
            if (bets.Contains(seat)) bets.Put(seat, left);
            OnUndo(seat, left);
        }
    }

    public void OnUndo(string seat, int total) => SeatButton(seat)?.OnUndo(total);

    /// <summary>CLEAR: the chips in play go back to the balance and the book empties (only while betting is open).</summary>
    public override void SendClearRequest()
    {
        if (!BettingOpen) return;
        balance += inPlay;
        inPlay = 0;
        UpdateInPlayChips(0);
        UpdateBalance(balance);
        EmptyBook();
    }

    /// <summary>
    /// The server has answered a "bet" with nothing booked ("bet" with in-play 0, "bet_not_saved") while betting is
    /// open, so the answer is to an earlier round's "bet": the session took its balance less the chips this board
    /// has not sent, and those come back as the book empties.
    /// </summary>
    public void ClearVoidBook()
    {
        if (!BettingOpen) return;
        balance += bets.Unsent(inPlay);
        inPlay = 0;
        UpdateInPlayChips(0);
        EmptyBook();
    }

    private void EmptyBook()
    {
        bets.Clear();
        foreach (var button in betButtons.ToList()) button.Clear();
        clearBtn.Interactable = false;
        doubleBtn.Interactable = false;
        EnablePlayButton(ButtonType.REPEAT, bets.HasPrevious);
    }

    /// <summary>Every registered horse button cleared; CLEAR and DOUBLE off, INFO on. Balance and in-play stay.</summary>
    public void ResetBetButtons()
    {
        foreach (var button in betButtons.ToList()) button.Clear();
        clearBtn.Interactable = false;
        doubleBtn.Interactable = false;
        infoBtn.Interactable = true;
    }

    public void OnDoubleBtnClick() => SendDoubleRequest(OnError);

    public void OnRepeatBtnClick() => SendRebetRequest(OnError);

    /// <summary>DOUBLE: doubles the leading run of the book whose entries together fit the balance.</summary>
    public void SendDoubleRequest(Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        try
        {
            ValidateDoubleBet();
        }
        catch (NotEnoughCoinsException e)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
            return;
        }
        long running = 0;
        var qualifying = new List<string>();
        foreach (var (seat, amount) in bets.Seats)
        {
            running += amount;
            if (running <= balance) qualifying.Add(seat);
        }
        long total = bets.Total();
        Debug.Log("chipsRequired after: " + total.ToString(CultureInfo.InvariantCulture));
        bool overLimit = false;
        long added = 0;
        foreach (var seat in qualifying)
        {
            int old = bets.AmountOn(seat);
            long doubled = 2L * old;
            if (!Limits.Allows(seat, doubled))
            {
                overLimit = true;
                continue;
            }
            UpdateChipsOnSeat(seat, (int)doubled);
            bets.Put(seat, (int)doubled);
            added += old;
        }
        Debug.Log("chipsRequired: " + total.ToString(CultureInfo.InvariantCulture) + ", balance: " + balance.ToString(CultureInfo.InvariantCulture));
        if (balance < total) UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
        if (overLimit) UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
        balance -= (int)added;
        inPlay += (int)added;
        ShowBalanceAndInPlay();
    }

    /// <summary>DOUBLE needs at least the book's first entry within the balance.</summary>
    public void ValidateDoubleBet() => BetRules.ValidateDouble(balance, bets);

    /// <summary>REPEAT: the previous round's book replaces this round's.</summary>
    public void SendRebetRequest(Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        try
        {
            ValidateRebet();
        }
        catch (Exception e) when (e is NotEnoughCoinsException or MaxLimitReachedException)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
            return;
        }
        long returned = 0;
        foreach (var seat in bets.Seats.Keys.ToList())
        {
            returned += bets.AmountOn(seat);
            bets.Put(seat, 0);
            UpdateChipsOnSeat(seat, 0);
            // The chips just handed back take their increments with them: an undo after REPEAT must take back
            // what REPEAT booked, never hand back again chips already returned here.
            SeatButton(seat)?.ForgetIncrements();
        }
        balance += (int)returned;
        inPlay -= (int)returned;
        bets.Clear();
        long total = 0;
        foreach (var (seat, amount) in bets.Previous.ToList())
        {
            UpdateChipsOnSeat(seat, amount);
            bets.Put(seat, amount);
            total += amount;
        }
        balance -= (int)total;
        inPlay += (int)total;
        ShowBalanceAndInPlay();
        EnablePlayButton(ButtonType.REPEAT, false);
    }

    /// <summary>
    /// REPEAT needs the whole previous book within the balance, and each horse within today's limit: the hall
    /// refuses a round with any horse over it, and every bet of the round would be lost with it.
    /// </summary>
    public void ValidateRebet()
    {
        BetRules.ValidateRebet(balance, bets);
        foreach (var (seat, amount) in bets.Previous)
            if (!Limits.Allows(seat, amount)) throw new MaxLimitReachedException();
    }

    /// <summary>Sends the round's "bet" command with the whole book, also when it is empty.</summary>
    public void SendAllBetRequest() => BetPayload.Send(bets);

    /// <summary>The error callback of DOUBLE and REPEAT: status line and alert.</summary>
    public void OnError(Exception? e)
    {
        if (e is MaxLimitReachedException)
        {
            UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
            GameShell.ShowAlertDialog(Constants.MAX_LIMIT_REACHED);
        }
        else
        {
            UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
            GameShell.ShowAlertDialog(NotEnoughPointsAlert);
        }
    }

    /// <summary>The horse button of a seat: the object named like the seat below the screen.</summary>
    public Button_RK? SeatButton(string seat)
    {
        foreach (var b in betButton)
            if (b.Owner.Name == seat) return b;
        return Owner.FindDescendant(seat)?.GetComponent<Button_RK>();
    }

    private void ShowBalanceAndInPlay()
    {
        UpdateBalance(balance);
        UpdateInPlayChips(inPlay);
    }
}
