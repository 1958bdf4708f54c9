using Lumora.Engine.UI;
using Lumora.GameServer;

namespace Corvex;

// The bet book's actions: a chip on a slot, a row or a column, undo, CLEAR, REPEAT, DOUBLE, REMOVE, the random
// bets on the number grid, the reset of the slots and the round's "bet" command. They change only the client's
// book, balance and displays; the server hears of the bets through the one "bet" command.
public partial class GameAB
{
    /// <summary>The three limits as <see cref="GameController"/> holds them now; every seat here takes the double one.</summary>
    public KeyLengthLimits Limits => KeyLengthLimits.Current;

    /// <summary>A chip of <see cref="WheelRoundController.curChip"/> on one slot.</summary>
    public void SendBetRequest(string seat, Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        int chip = curChip;
        try
        {
            BetRules.ValidateSingle(balance, chip, seat, bets, Limits);
        }
        catch (Exception e) when (e is NotEnoughCoinsException or MaxLimitReachedException)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
            return;
        }
        inPlay += chip;
        balance -= chip;
        ShowBalanceAndInPlay();
        int amount = bets.Add(seat, chip);
        UpdateChipsOnSeat(seat, amount, false);
    }

    /// <summary>A chip on each of the ten number slots of a row (tens digit) or column (units digit).</summary>
    public void SendBetArrayRequest(int section, bool row, int tab, string groupName, Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        if (!int.TryParse(groupName, out int digit) || digit is < 0 or > 9)
        {
            Debug.LogError("group button '" + groupName + "' is not a digit");
            return;
        }
        var seats = GridSeats.RowOrColumn(GridSeats.DoubleSection, row, 0, digit);
        int chip = curChip;
        try
        {
            if (balance < 10L * chip) throw new NotEnoughCoinsException();
            foreach (var seat in seats)
            {
                Debug.Log(groupName);
                BetRules.ValidateSingle(balance, chip, seat, bets, Limits);
            }
        }
        catch (Exception e) when (e is NotEnoughCoinsException or MaxLimitReachedException)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
            return;
        }
        int total = 0;
        foreach (var seat in seats)
        {
            int amount = bets.Add(seat, chip);
            UpdateChipsOnSeat(seat, amount, false);
            total += chip;
        }
        balance -= total;
        inPlay += total;
        ShowBalanceAndInPlay();
        GroupBtnScript.RefreshInfoUI();
    }

    /// <summary>Undoes a slot's last chip of <paramref name="lastBet"/>.</summary>
    public void SendClearSingleBetRequest(int lastBet, string seat, bool group)
    {
        if (!BettingOpen) return;
        balance += lastBet;
        inPlay -= lastBet;
        ShowBalanceAndInPlay();
        if (lastBet > 0 && !group)
        {
            Debug.Log("lastbet: " + lastBet);
            int left = bets.AmountOn(seat) - lastBet;
            if (bets.Contains(seat)) bets.Put(seat, left);
            OnUndo(seat, left);
        }
    }

    /// <summary>Undoes the last chip of each seat of a row or column; the array holds {"seat", "bet"} per seat.</summary>
    public void SendUndoGroupBetRequest(KvArray seats)
    {
        if (!BettingOpen) return;
        int sum = 0;
        foreach (var (seat, b) in SeatReplies.Entries(seats))
        {
            sum += b;
            int left = bets.AmountOn(seat) - b;
            if (bets.Contains(seat)) bets.Put(seat, left);
            OnUndo(seat, left);
        }
        balance += sum;
        inPlay -= sum;
        ShowBalanceAndInPlay();
        GroupBtnScript.RefreshInfoUI();
        if (bets.IsEmpty) BookEmptied();
    }

    /// <summary>The slot of <paramref name="seat"/> drops its last increment and shows <paramref name="remaining"/>.</summary>
    public override void OnUndo(string seat, int remaining) => SeatButton(seat)?.OnUndo(remaining);

    /// <summary>Shows an amount on a seat's slot.</summary>
    public override void UpdateChipsOnSeat(string seat, int amount, bool undo)
    {
        winTxt.Owner.SetActive(false);
        var slot = SeatButton(seat);
        if (slot is null)
        {
            Debug.Log("KeyNotFound");
            return;
        }
        slot.valueUpdates(amount, undo);
    }

    public void ClearBtnPressed()
    {
        SendClearRequest();
        if (bets.HasPrevious) EnablePlayButton(ButtonType.REPEAT, true);
    }

    /// <summary>Gives the booked chips back to the balance and empties the book (only while betting is open).</summary>
    public override void SendClearRequest()
    {
        if (!BettingOpen) return;
        balance += inPlay;
        inPlay = 0;
        txtInPlay.Value = "0";
        UpdateBalance(balance);
        ClearGame();
    }

    /// <summary>REPEAT: the book of the last round with bets takes the place of this round's.</summary>
    public void RepeatBtnPressed()
    {
        EnablePlayButton(ButtonType.DOUBLE, true);
        if (!BettingOpen) return;
        // The previous round's bets are booked only when the balance, with this round's bets given back, covers
        // them: a REPEAT past the balance would show a negative balance and make the hall refuse the whole round.
        long returnedFirst = bets.Total();
        if (balance + returnedFirst < bets.PreviousTotal())
        {
            var e = new NotEnoughCoinsException();
            Debug.Log(e.Message);
            OnError(e);
            return;
        }
        EnablePlayButton(ButtonType.REPEAT, false);
        int sum = 0;
        foreach (var seat in bets.Seats.Keys.ToList())
        {
            sum += bets.AmountOn(seat);
            bets.Put(seat, 0);
            UpdateChipsOnSeat(seat, 0, false);
        }
        balance += sum;
        inPlay -= sum;
        bets.Clear();
        int total = 0;
        foreach (var (seat, amount) in bets.Previous.ToList())
        {
            UpdateChipsOnSeat(seat, amount, false);
            bets.Put(seat, amount);
            total += amount;
        }
        balance -= total;
        inPlay += total;
        ShowBalanceAndInPlay();
    }

    /// <summary>DOUBLE: each seat, in book order, as far as the balance reaches, takes twice its chips.</summary>
    public void DoubleBtnPressed()
    {
        if (!BettingOpen) return;
        long running = 0;
        var listed = new List<(string Seat, int Amount)>();
        foreach (var (seat, amount) in bets.Seats)
        {
            running += amount;
            if (running <= balance) listed.Add((seat, amount));
        }
        if (listed.Count == 0)
        {
            var e = new NotEnoughCoinsException();
            Debug.Log(e.Message);
            OnError(e);
            return;
        }
        long required = bets.Total();
        Debug.Log("chipsRequired after: " + required);
        var limits = Limits;
        bool overLimit = false;
        int charged = 0;
        foreach (var (seat, current) in listed)
        {
            long doubled = 2L * current;
            Debug.Log("doubledChips: " + doubled + ",tripleBetLimit: " + (GameController.Instance?.tripleBetLimit ?? 0));
            if (!limits.Allows(seat, doubled))
            {
                overLimit = true;
                continue;
            }
            UpdateChipsOnSeat(seat, (int)doubled, false);
            bets.Put(seat, (int)doubled);
            charged += current;
        }
        Debug.Log("chipsRequired: " + required + ", balance: " + balance);
        if (balance < required)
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
        balance -= charged;
        inPlay += charged;
        ShowBalanceAndInPlay();
    }

    /// <summary>REMOVE: the next click on a slot or header takes its last chip off.</summary>
    public void RemoveBtnPressed()
    {
        if (!BettingOpen) return;
        RemoveMode = true;
        removeBtn.Interactable = false;
        chipHighLight.SetActive(false);
    }

    /// <summary>
    /// Ends remove mode. The chip marker that REMOVE hid comes back with it, so the chip still selected shows as
    /// selected whichever way remove mode ended (a chip chosen, the book emptied, betting closed, a new round).
    /// </summary>
    public void EndRemoveMode()
    {
        RemoveMode = false;
        chipHighLight.SetActive(true);
    }

    /// <summary>A random-bet button: <paramref name="count"/> random number slots of one chip each.</summary>
    public void RandBet(int section, int count, Button? pressed)
    {
        GameShell.PlayMusic(Music.BUTTON);
        var r = GenRandomBet(section, count, OnError);
        if (r is RandomBet.FULL or RandomBet.PARTIAL)
        {
            foreach (var b in secLeftRandom) SetSprite(b, randSpritesDisabled);
            if (pressed is not null) SetSprite(pressed, randSpritesEnabled);
        }
        if (r is RandomBet.PARTIAL or RandomBet.NONE)
        {
            Debug.Log("show warning");
            UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
            GameShell.ShowAlertDialog(NotEnoughPointsAlert);
        }
    }

    /// <summary>
    /// Picks <paramref name="count"/> distinct number slots and books one chip on each that the balance, with the
    /// grid's bets given back, covers; the grid's earlier bets are replaced, the Andar and Bahar slots stay.
    /// </summary>
    public RandomBet GenRandomBet(int section, int count, Action<Exception>? onError)
    {
        var gc = GameController.Instance;
        List<string> pool = gc is { section2Slots.Count: 100 } ? gc.section2Slots : GridSeats.Section(GridSeats.DoubleSection, 0);
        int c = curChip;
        int b = balance;
        long held = bets.TotalOn(pool);
        try
        {
            BetRules.ValidateRandom(b, c, held);
        }
        catch (NotEnoughCoinsException e)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
            return RandomBet.FULL;
        }
        var picked = GridSeats.PickDistinct(pool, count, NextRandom);
        long required = 0;
        var listed = new List<string>();
        foreach (var seat in picked)
        {
            required += c;
            if (b + held >= required) listed.Add(seat);
        }
        if (BettingOpen && listed.Count > 0)
        {
            foreach (var seat in pool.Where(bets.Contains).ToList())
            {
                bets.Remove(seat);
                SeatButton(seat)?.clear();
            }
            balance += (int)held;
            inPlay -= (int)held;
            var limits = Limits;
            bool overLimit = false;
            int placed = 0;
            foreach (var seat in listed)
            {
                if (!limits.Allows(seat, c))
                {
                    overLimit = true;
                    continue;
                }
                bets.Put(seat, c);
                UpdateChipsOnSeat(seat, c, false);
                placed += c;
            }
            balance -= placed;
            inPlay += placed;
            ShowBalanceAndInPlay();
            if (overLimit)
            {
                GameShell.ShowAlertDialog(MaxLimitAlert);
                UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
            }
        }
        return required <= b + held ? RandomBet.FULL : listed.Count > 0 ? RandomBet.PARTIAL : RandomBet.NONE;
    }

    /// <summary>The round's one "bet" command: every seat of the book, even when it is empty.</summary>
    public void SendAllBetRequest() => BetPayload.Send(bets);

    /// <summary>Clears every registered slot and the random buttons, then sets the action buttons for an empty book.</summary>
    public override void ResetBetButtons()
    {
        foreach (var slot in betButtons.ToList())
            if (!slot.IsDestroyed && slot.gameS == this) slot.clear();
        // Slots not yet active are not registered, but a reply may already have booked them.
        foreach (var slot in _seatButtons.Values)
            if (!slot.Registered && !slot.IsDestroyed && slot.chipValue > 0) slot.clear();
        foreach (var button in secLeftRandom) SetSprite(button, randSpritesDisabled);
        EnablePlayButton(ButtonType.CLEAR, false);
        EnablePlayButton(ButtonType.DOUBLE, false);
        EnablePlayButton(ButtonType.REMOVE, false);
        EndRemoveMode();
        EnablePlayButton(ButtonType.INFO, true);
    }

    /// <summary>Error callback of REPEAT, DOUBLE and the random bets.</summary>
    public void OnError(Exception e)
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

    /// <summary>The slot of a seat key, or null for a key with no slot on this screen.</summary>
    public ButtonAB? SeatButton(string seat) => _seatButtons.TryGetValue(seat, out var b) && !b.IsDestroyed ? b : null;

    /// <summary>What an emptied book switches off: CLEAR, DOUBLE and REMOVE, and remove mode (this game has no
    /// DOUBLE/REPEAT swap).</summary>
    protected override void BookEmptied()
    {
        EnablePlayButton(ButtonType.CLEAR, false);
        EnablePlayButton(ButtonType.DOUBLE, false);
        EnablePlayButton(ButtonType.REMOVE, false);
        EndRemoveMode();
    }

    private int NextRandom(int maxExclusive) => Runtime.Services.Random.Range(0, maxExclusive);
}
