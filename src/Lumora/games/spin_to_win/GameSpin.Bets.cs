namespace Corvex;

// The bet book's actions: a chip on a digit, ODDS and EVENS, DOUBLE, REPEAT, CLEAR, REMOVE, the undo of a seat's
// last increment and the round's "bet" command. They change only the client's book, balance and displays; the
// server hears of the bets through the one "bet" command when betting closes.
public partial class GameSpin
{
    /// <summary>The group name of ODDS and of EVENS.</summary>
    public const string OddsName = "O", EvensName = "E";

    /// <summary>The digits of ODDS and of EVENS, in booking order.</summary>
    public static readonly string[] OddDigits = ["1", "3", "5", "7", "9"], EvenDigits = ["0", "2", "4", "6", "8"];

    /// <summary>The three limits as <see cref="GameController"/> holds them now.</summary>
    public KeyLengthLimits Limits => KeyLengthLimits.Current;

    /// <summary>One chip of <see cref="WheelRoundController.curChip"/> on one digit, from its number button.</summary>
    public void SendBetRequest(string seat, Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        try
        {
            ValidateSingleBet(curChip, seat, false);
        }
        catch (Exception e) when (e is NotEnoughCoinsException or MaxLimitReachedException)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
            return;
        }
        inPlay += curChip;
        balance -= curChip;
        ShowBalanceAndInPlay();
        int amount = bets.Add(seat, curChip);
        UpdateChipsOnSeat(seat, amount, false);
    }

    public void OddsPressed()
    {
        SendBetArrayRequest(1, true, 1, OddsName, OnError);
        EnablePlayButton(ButtonType.REPEAT, false);
    }

    public void EvensPressed()
    {
        SendBetArrayRequest(1, true, 1, EvensName, OnError);
        EnablePlayButton(ButtonType.REPEAT, false);
    }

    /// <summary>One chip on each odd ("O") or even ("E") digit; section, row and tab are not used.</summary>
    public void SendBetArrayRequest(int section, bool row, int tab, string name, Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        try
        {
            ValidateOEBet(section, row, tab, name);
        }
        catch (Exception e) when (e is NotEnoughCoinsException or MaxLimitReachedException)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
            return;
        }
        int charge = 0;
        foreach (var seat in DigitsOf(name))
        {
            int amount = bets.Add(seat, curChip);
            UpdateChipsOnSeat(seat, amount, false);
            charge += curChip;
        }
        balance -= charge;
        inPlay += charge;
        ShowBalanceAndInPlay();
    }

    public void DoubleBtnPressed() => SendDoubleRequest(OnError);

    public void SendDoubleRequest(Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        try
        {
            ValidateDoubleBet();
        }
        catch (NotEnoughCoinsException e)
        {
            onError?.Invoke(e);
            return;
        }
        long running = 0;
        var picked = new List<(string Seat, int Amount)>();
        foreach (var (seat, amount) in bets.Seats)
        {
            running += amount;
            if (running <= balance) picked.Add((seat, amount));
        }
        Debug.Log("chipsRequired after: " + running);
        var limits = Limits;
        bool overLimit = false;
        int charge = 0;
        foreach (var (seat, amount) in picked)
        {
            long doubled = 2L * amount;
            Debug.Log("doubledChips: " + doubled + ",tripleBetLimit: " + (GameController.Instance?.tripleBetLimit ?? 0));
            if (limits.Allows(seat, doubled))
            {
                bets.Put(seat, (int)doubled);
                UpdateChipsOnSeat(seat, (int)doubled, false);
                charge += amount;
            }
            else
            {
                overLimit = true;
            }
        }
        Debug.Log("chipsRequired: " + running + ", balance: " + balance);
        if (balance < running)
        {
            Debug.Log("bugggger");
            UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
            GameShell.ShowAlertDialog(NotEnoughPointsAlert);
        }
        if (overLimit)
        {
            GameShell.ShowAlertDialog(MaxLimitAlert);
            UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
        }
        balance -= charge;
        inPlay += charge;
        ShowBalanceAndInPlay();
    }

    public void RepeatBtnPressed()
    {
        EnablePlayButton(ButtonType.REPEAT, false);
        SendRebetRequest(OnError);
    }

    /// <summary>Books the previous round's bets again; their amounts are not checked against the limits.</summary>
    public void SendRebetRequest(Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        try
        {
            ValidateRebet();
        }
        catch (NotEnoughCoinsException e)
        {
            onError?.Invoke(e);
            return;
        }
        long returned = 0;
        foreach (var seat in bets.Seats.Keys.ToList())
        {
            returned += bets.AmountOn(seat);
            UpdateChipsOnSeat(seat, 0, false);
        }
        balance = (int)(balance + returned);
        inPlay = (int)(inPlay - returned);
        bets.Clear();
        int charge = 0;
        foreach (var (seat, amount) in bets.Previous.ToList())
        {
            UpdateChipsOnSeat(seat, amount, false);
            bets.Put(seat, amount);
            charge += amount;
        }
        balance -= charge;
        inPlay += charge;
        ShowBalanceAndInPlay();
    }

    public void ClearBtnPressed()
    {
        SendClearRequest();
        if (bets.HasPrevious) EnablePlayButton(ButtonType.REPEAT, true);
    }

    /// <summary>Gives the booked chips back to the balance and clears the round (only while betting is open).</summary>
    public override void SendClearRequest()
    {
        if (!BettingOpen) return;
        balance += inPlay;
        inPlay = 0;
        ShowBalanceAndInPlay();
        ClearGame();
    }

    public void RemoveBtnPressed()
    {
        if (!BettingOpen) return;
        RemoveMode = true;
        removeBtn.Interactable = false;
        chipHighLight.SetActive(false);
    }

    /// <summary>Takes back one increment of <paramref name="lastBet"/> from a seat (a number button's undo).</summary>
    public void SendClearSingleBetRequest(int lastBet, string seat, bool group)
    {
        // Once betting has closed the round's bets are the hall's: an undo would hand back chips already staked.
        if (!BettingOpen) return;
        balance += lastBet;
        inPlay -= lastBet;
        ShowBalanceAndInPlay();
        if (lastBet <= 0 || group) return;
        Debug.Log("lastbet: " + lastBet);
        int left = bets.AmountOn(seat) - lastBet;
        if (bets.Contains(seat)) bets.Put(seat, left);
        OnUndo(seat, left);
    }

    /// <summary>Passes a seat's new total to its button after an undo.</summary>
    public override void OnUndo(string seat, int chip) => SeatButton(seat)?.OnUndo(chip);

    /// <summary>Shows a seat's new total on its button; placing a bet hides the last draw's win label.</summary>
    public override void UpdateChipsOnSeat(string seat, int chip, bool undo)
    {
        winTxt.Owner.SetActive(false);
        SeatButton(seat)?.valueUpdates(chip, false);
    }

    /// <summary>The round's one "bet" command: every seat of the book in its order, even when it is empty.</summary>
    public void SendAllBetRequest() => BetPayload.Send(bets);

    /// <summary>One chip of <paramref name="bet"/> on <paramref name="seat"/>: the balance and the seat's limit.</summary>
    public void ValidateSingleBet(int bet, string seat, bool group) => BetRules.ValidateSingle(balance, bet, seat, bets, Limits);

    /// <summary>ODDS and EVENS: five chips within the balance, then each digit of the parity within its limit.</summary>
    public void ValidateOEBet(int section, bool row, int tab, string name)
    {
        if (balance < 5L * curChip) throw new NotEnoughCoinsException();
        foreach (var seat in DigitsOf(name)) ValidateSingleBet(curChip, seat, false);
    }

    public void ValidateDoubleBet() => BetRules.ValidateDouble(balance, bets);

    public void ValidateRebet() => BetRules.ValidateRebet(balance, bets);

    /// <summary>Error callback of ODDS, EVENS, DOUBLE and REPEAT: status line and alert.</summary>
    public void OnError(Exception e)
    {
        UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
        GameShell.ShowAlertDialog(NotEnoughPointsAlert);
        if (e is MaxLimitReachedException)
        {
            GameShell.ShowAlertDialog(MaxLimitAlert);
            UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
        }
    }

    /// <summary>The five digits of "E" (even) or of any other name (odd).</summary>
    public static string[] DigitsOf(string name) => name == EvensName ? EvenDigits : OddDigits;

}
