/*
 * Keeps the player's bets in step in four places: the book in bets, the pair balance and inPlay,
 * the seat buttons, and the tray labels of ButtonControl. A typical action returns if betting is
 * closed, lets BetRules refuse it before anything changes, then moves the same amount between
 * balance and inPlay and writes the book. The seat button is redrawn before UpdateButtonControl is
 * called, because ButtonControl recounts its labels from the chipValue of the seat buttons.
 * Refusals go to the caller's onError; OnError turns them into an alert and a status message.
 * SendAllBetRequest finally hands the whole book to BetPayload.
 */
using Lumora.Engine.UI;
using Lumora.GameServer;

namespace Corvex;

// The bet book's actions: a chip on a seat, a row or a column, undo, CLEAR, REPEAT, DOUBLE, REMOVE, the random
// bets, the reset of the seat buttons and the round's "bet" command. They change only the client's book,
// balance and displays; the server hears of the bets through the one "bet" command.
public partial class Game
{
    /// <summary>The three limits as <see cref="GameController"/> holds them now.</summary>
    public KeyLengthLimits Limits => KeyLengthLimits.Current;

    /// <summary>A chip of <see cref="WheelRoundController.curChip"/> on one seat.</summary>
    public void SendBetRequest(string seat, Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        try
        {
            // Throws before anything is changed, so a refused chip leaves balance, book and button
            // as they were. Only the two exception types below are reported through onError;
            // another one passes to the caller.
            BetRules.ValidateSingle(balance, curChip, seat, bets, Limits);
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
        // Add gives the seat's new sum, which the button then shows: a chip of 10 on a seat
        // holding 20 gives 30.
        int amount = bets.Add(seat, curChip);
        UpdateChipsOnSeat(seat, amount, false);
        UpdateButtonControl(seat.Length, curChip, true);
    }

    /// <summary>A chip on each of the ten seats of a row or column of the two-digit grid or a triple panel.</summary>
    public void SendBetArrayRequest(int section, bool row, int tab, string groupName, Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        if (!int.TryParse(groupName, out int digit) || digit is < 0 or > 9)
        {
            Debug.LogError("group button '" + groupName + "' is not a digit");
            return;
        }
        var seats = GridSeats.RowOrColumn(section, row, tab, digit);
        try
        {
            // The seats are checked together before the first is booked, so the group gets all its
            // chips or none.
            BetRules.ValidateMulti(balance, curChip, seats, bets, Limits);
        }
        catch (Exception e) when (e is NotEnoughCoinsException or MaxLimitReachedException)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
            return;
        }
        foreach (var seat in seats)
        {
            int amount = bets.Add(seat, curChip);
            UpdateChipsOnSeat(seat, amount, false);
            UpdateButtonControl(seat.Length, curChip, true);
        }
        // The factor 10 relies on RowOrColumn giving exactly ten seats: a chip of 5 moves 50. With
        // another seat count, balance and book would drift apart.
        balance -= 10 * curChip;
        inPlay += 10 * curChip;
        ShowBalanceAndInPlay();
        GroupBtnScript.RefreshInfoUI();
    }

    /// <summary>Undoes a seat's last chip of <paramref name="lastBet"/>.</summary>
    public void SendClearSingleBetRequest(int lastBet, string seat, bool group)
    {
        if (!BettingOpen) return;
        // The money moves even when group is set; the book and the seat button change only for a
        // lastBet above 0 outside a group. A seat of 30 with a lastBet of 10 is left with 20.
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
        // A non-zero curChip makes Inplay recount from the buttons even when this undo has emptied
        // the book; the chip itself is not added to a label.
        UpdateButtonControl(seat.Length, curChip, true);
    }

    /// <summary>Undoes the last chip of each seat of a row or column; the array holds {"seat", "bet"} per seat.</summary>
    public void SendUndoGroupBetRequest(KvArray seats)
    {
        if (!BettingOpen) return;
        // Refunds are summed here and paid once after the loop: seats giving back 10, 10 and 5
        // raise the balance by 25.
        int total = 0;
        for (int i = 0; i < seats.Count; i++)
        {
            var o = seats.GetKvObject(i);
            string seat = o.GetText(Protocol.KeySeat);
            int b = o.GetInt(Protocol.KeyBetAmount);
            total += b;
            int left = bets.AmountOn(seat) - b;
            if (bets.Contains(seat)) bets.Put(seat, left);
            OnUndo(seat, left);
            UpdateButtonControl(seat.Length, left, true);
        }
        balance += total;
        inPlay -= total;
        ShowBalanceAndInPlay();
        GroupBtnScript.RefreshInfoUI();
        if (bets.IsEmpty) BookEmptied();
    }

    public void ClearBtnPressed()
    {
        SendClearRequest();
        chipHighLight.SetActive(true);
        // SendRebetRequest switches REPEAT off; clearing switches it on again, provided there is
        // an earlier book to place.
        if (bets.HasPrevious) EnablePlayButton(ButtonType.REPEAT, true);
    }

    /// <summary>Gives the booked chips back to the balance and empties the book (only while betting is open).</summary>
    public override void SendClearRequest()
    {
        if (!BettingOpen) return;
        // inPlay must be paid back before it is zeroed, or the chips would be lost: balance 70 and
        // inPlay 30 become 100 and 0.
        balance += inPlay;
        inPlay = 0;
        txtInPlay.Value = "0";
        UpdateBalance(balance);
        ResetInplayBets();
        for (int k = 1; k <= 3; k++) UpdateButtonControl(k, 0, false);
        CloseActiveTrays();
        ClearGame();
    }

    public void RepeatBtnPressed() => SendRebetRequest(OnError);

    /// <summary>
    /// Replaces the present book with bets.Previous rather than adding to it: the chips on the
    /// table are refunded, then the earlier amounts are paid. With a balance of 100, 30 on the
    /// table and an earlier book of 50, the balance goes to 130 and then 80, and inPlay ends at 50.
    /// </summary>
    public void SendRebetRequest(Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        // Switched off before the validation, so it is also off after a refusal.
        EnablePlayButton(ButtonType.REPEAT, false);
        try
        {
            BetRules.ValidateRebet(balance, bets);
        }
        catch (NotEnoughCoinsException e)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
            return;
        }
        int returned = 0;
        // Goes over a copy of the keys, because the loop writes to the book it is reading.
        foreach (var seat in bets.Seats.Keys.ToList())
        {
            returned += bets.AmountOn(seat);
            bets.Put(seat, 0);
            UpdateChipsOnSeat(seat, 0, false);
            UpdateButtonControl(seat.Length, 0, false);
        }
        balance += returned;
        inPlay -= returned;
        bets.Clear();
        int total = 0;
        foreach (var (seat, amount) in bets.Previous.ToList())
        {
            UpdateChipsOnSeat(seat, amount, false);
            bets.Put(seat, amount);
            total += amount;
            UpdateButtonControl(seat.Length, amount, true);
        }
        balance -= total;
        inPlay += total;
        ShowBalanceAndInPlay();
    }

    public void DoubleBtnPressed() => SendDoubleRequest(OnError);

    /// <summary>
    /// Doubles seats in the book's order as far as the balance reaches, so the result can be
    /// partial; a shortage and a limit each raise their own alert.
    /// </summary>
    public void SendDoubleRequest(Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        try
        {
            BetRules.ValidateDouble(balance, bets);
        }
        catch (NotEnoughCoinsException e)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
            return;
        }
        long running = 0;
        var listed = new List<(string Seat, int Amount)>();
        // running also counts seats that did not fit, so nothing after the first misfit is listed.
        // With a balance of 100 and seats of 60, 50 and 10 it runs 60, 110, 120, and only the 60
        // is doubled. Listing first also keeps the Put calls below out of this enumeration.
        foreach (var (seat, amount) in bets.Seats)
        {
            running += amount;
            if (running <= balance) listed.Add((seat, amount));
        }
        Debug.Log("chipsRequired after: " + running);
        var limits = Limits;
        bool overLimit = false;
        int added = 0;
        foreach (var (seat, amount) in listed)
        {
            // 2L makes the product a long, so a large amount cannot wrap round before the limit
            // check.
            long doubled = 2L * amount;
            Debug.Log("doubledChips: " + doubled + ",tripleBetLimit: " + (GameController.Instance?.tripleBetLimit ?? 0));
            // A seat over its limit keeps its old amount and costs nothing, while the rest are
            // still doubled.
            if (!limits.Allows(seat, doubled))
            {
                overLimit = true;
                continue;
            }
            UpdateChipsOnSeat(seat, (int)doubled, false);
            bets.Put(seat, (int)doubled);
            added += amount;
            UpdateButtonControl(seat.Length, amount, true);
        }
        Debug.Log("chipsRequired: " + running + ", balance: " + balance);
        // Must stay ahead of the deduction below: running is compared with the balance as it was
        // before the doubling was paid.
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
        balance -= added;
        inPlay += added;
        ShowBalanceAndInPlay();
    }

    public void RemoveBtnPressed()
    {
        if (!BettingOpen) return;
        // Stays set until it is put back, as ResetBetButtons does.
        RemoveMode = true;
        RemoveBtn.Interactable = false;
        chipHighLight.SetActive(false);
    }

    /// <summary>A random-bet button: <paramref name="count"/> random seats of one chip on a section.</summary>
    public void RandBet(int section, int count, Button? pressed)
    {
        GameShell.PlayMusic(Music.BUTTON);
        var r = GenRandomBet(section, count, OnError);
        // FULL and PARTIAL move the highlight to the pressed button; PARTIAL and NONE show the
        // warning. PARTIAL therefore does both.
        if (r is RandomBet.FULL or RandomBet.PARTIAL)
        {
            foreach (var b in section == GridSeats.DoubleSection ? secLeftRandom : secRightRandom) SetSprite(b, randSpritesDisabled);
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
    /// Replaces the chips on the pool with one chip on each of count random seats, so the chips
    /// already there help to pay for the new ones. The result tells how far the money reached.
    /// </summary>
    public RandomBet GenRandomBet(int section, int count, Action<Exception>? onError)
    {
        var gc = GameController.Instance;
        // The controller's list is used only at its full size; otherwise GridSeats builds the
        // seats. Triples are cut into blocks of 100 by tab: tab 3 takes entries 300 to 399, and
        // the clamp keeps GetRange inside the list.
        List<string> pool = section == GridSeats.DoubleSection
            ? (gc is { section2Slots.Count: 100 } ? gc.section2Slots : GridSeats.Section(GridSeats.DoubleSection, 0))
            : (gc is { section3Slots.Count: 1000 }
                ? gc.section3Slots.GetRange(Math.Clamp(tripleBetTabIndex, 0, 9) * 100, 100)
                : GridSeats.Section(GridSeats.TripleSection, Math.Clamp(tripleBetTabIndex, 0, 9)));
        long held = bets.TotalOn(pool);
        try
        {
            // The validation's own picks are made and dropped, as the booking below makes its own.
            GridSeats.PickDistinct(pool, count, NextRandom);
            BetRules.ValidateRandom(balance, curChip, held);
        }
        catch (NotEnoughCoinsException e)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
            // onError has already been told; with RandBet's OnError that means the alert is up,
            // and PARTIAL or NONE would show it a second time. FULL does not mean here that chips
            // were placed.
            return RandomBet.FULL;
        }
        var oldSeats = pool.Where(bets.Contains).ToList();
        var picked = GridSeats.PickDistinct(pool, count, NextRandom);
        long required = 0;
        var newBets = new List<string>();
        foreach (var seat in picked)
        {
            required += curChip;
            // held counts as money because the old chips are refunded below. With a chip of 10,
            // held 20, balance 15 and five picks, 35 covers 10, 20 and 30 but not 40, so three
            // seats are kept and the outcome is PARTIAL.
            if (held + balance >= required) newBets.Add(seat);
        }
        // Outcome also runs after the balance has changed, so it needs the value from before the
        // refund and the new bets.
        int balanceBefore = balance;
        // With betting closed the picks are still judged and reported, but nothing is booked.
        if (!BettingOpen) return Outcome();

        foreach (var seat in oldSeats)
        {
            bets.Remove(seat);
            UpdateChipsOnSeat(seat, 0, false);
            if (bets.IsEmpty)
            {
                ResetInplayBets();
                UpdateButtonControl(seat.Length, 0, true);
            }
        }
        balance += (int)held;
        inPlay -= (int)held;
        var limits = Limits;
        bool overLimit = false;
        int placed = 0;
        foreach (var seat in newBets)
        {
            // The pool was emptied above, so one chip is the seat's whole amount, both for this
            // check and for the Put.
            if (!limits.Allows(seat, curChip))
            {
                overLimit = true;
                continue;
            }
            bets.Put(seat, curChip);
            UpdateChipsOnSeat(seat, curChip, false);
            placed += curChip;
            UpdateButtonControl(section, curChip, true);
        }
        balance -= placed;
        inPlay += placed;
        ShowBalanceAndInPlay();
        if (overLimit)
        {
            GameShell.ShowAlertDialog(MaxLimitAlert);
            UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
        }
        return Outcome();

        // Judges money only: a seat refused by its limit does not lower the outcome, as it has its
        // own alert.
        RandomBet Outcome() => held + balanceBefore >= required ? RandomBet.FULL : newBets.Count > 0 ? RandomBet.PARTIAL : RandomBet.NONE;
    }

    /// <summary>The round's one "bet" command: every seat of the book, even when it is empty.</summary>
    public void SendAllBetRequest() => BetPayload.Send(bets);

    /// <summary>Clears every registered seat button and the random buttons, then sets the action buttons for an empty book.</summary>
    public override void ResetBetButtons()
    {
        // Works on a copy of the list and passes over destroyed buttons and those whose gameS is
        // another game.
        foreach (var b in betButtons.ToList())
            if (!b.IsDestroyed && b.gameS == this) b.clear();
        // Seats of a panel that was never shown are not registered yet, but a REPEAT may have booked them.
        foreach (var b in _seatButtons.Values)
            if (!b.Registered && b.chipValue > 0) b.clear();
        foreach (var b in secLeftRandom) SetSprite(b, randSpritesDisabled);
        foreach (var b in secRightRandom) SetSprite(b, randSpritesDisabled);
        EnablePlayButton(ButtonType.CLEAR, false);
        EnablePlayButton(ButtonType.DOUBLE, false);
        EnablePlayButton(ButtonType.REMOVE, false);
        RemoveMode = false;
        SwitchDoubleBtn(FirstGame);
        EnablePlayButton(ButtonType.INFO, true);
    }

    /// <summary>Shows an amount on a seat's button.</summary>
    public override void UpdateChipsOnSeat(string seat, int amount, bool undo)
    {
        winTxt.Owner.SetActive(false);
        // A seat without a button is skipped. The undo argument is not passed on; valueUpdates
        // gets false in either case.
        SeatButton(seat)?.valueUpdates(amount, false);
    }

    public override void OnUndo(string seat, int remaining) => SeatButton(seat)?.OnUndo(remaining);

    /// <summary>
    /// Has ButtonControl refresh its labels; amount is not added to them. If amount plus the book's
    /// total is not 0, the three kinds are recounted from the seat buttons; otherwise only the
    /// given kind is zeroed. Inplay does not read flag.
    /// </summary>
    public void UpdateButtonControl(int kind, int amount, bool flag) =>
        buttonControl.GetComponent<ButtonControl>()?.Inplay(kind, amount, flag);

    /// <summary>
    /// Also sets the win labels to 0 and hides the win highlights, not just the amounts in play.
    /// </summary>
    public void ResetInplayBets() => buttonControl.GetComponent<ButtonControl>()?.ResetInplayBets();

    /// <summary>Error callback of REPEAT, DOUBLE and the random bets.</summary>
    public void OnError(Exception e)
    {
        // Anything other than a limit error is reported as too few points.
        if (e is MaxLimitReachedException)
        {
            GameShell.ShowAlertDialog(MaxLimitAlert);
            UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
        }
        else
        {
            UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
            GameShell.ShowAlertDialog(NotEnoughPointsAlert);
        }
    }

    /// <summary>The button of a seat key, or null for a key with no seat on this screen.</summary>
    public UISetup? SeatButton(string seat) => _seatButtons.GetValueOrDefault(seat);

    private int NextRandom(int maxExclusive) => Runtime.Services.Random.Range(0, maxExclusive);

    /// <summary>
    /// Pairs buttons and counts by index; if one array is longer, its surplus entries are left
    /// unwired.
    /// </summary>
    private void WireRandomButtons(Button[] buttons, int[] counts, int section)
    {
        for (int i = 0; i < buttons.Length && i < counts.Length; i++)
        {
            // The click handler needs these copies made inside the loop: it would otherwise read i
            // at click time, when the loop has already run past the last pair.
            var button = buttons[i];
            int count = counts[i];
            GameShell.OnClick(button, () => RandBet(section, count, button));
        }
    }
}
