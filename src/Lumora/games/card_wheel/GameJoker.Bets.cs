using Lumora.GameServer;

namespace Corvex;

// The bet book's actions: a chip on a card cell, on a row or a column, undo of a cell's or a group's last chip,
// CLEAR, REPEAT, DOUBLE, and the round's "bet" command in its group form. They change only the client's book,
// balance and displays; the server hears of the bets through the one "bet" command.
public partial class GameJoker
{
    /// <summary>The balance must cover the chip and the cell must stay within its cap.</summary>
    public void ValidateSingleBet(int bet, string seat, bool group)
    {
        if (balance < bet) throw new NotEnoughCoinsException();
        if ((long)bets.AmountOn(seat) + bet > CardBoard.CellCap) throw new MaxLimitReachedException();
    }

    /// <summary>A group needs its n chips within the balance, then each of its cells within its cap.</summary>
    public void ValidateMultiBet(bool row, int tab)
    {
        var cells = CardBoard.GroupCells(row, tab);
        if (balance < (long)cells.Length * curChip) throw new NotEnoughCoinsException();
        foreach (var code in cells)
        {
            try
            {
                ValidateSingleBet(curChip, code, false);
            }
            catch (Exception e)
            {
                Debug.Log(e.Message);
                throw;
            }
        }
    }

    public void ValidateRebet()
    {
        long total = 0;
        foreach (var v in previousBet.Values) total += v;
        if (balance < total) throw new NotEnoughCoinsException();
    }

    /// <summary>The seats DOUBLE may double: the book's prefix whose running total stays within the balance.</summary>
    public List<string> ValidateDoubleBet()
    {
        var listed = new List<string>();
        long running = 0;
        foreach (var (seat, points) in seatBetDict.Concat(groupBetDict))
        {
            running += points;
            if (running <= balance) listed.Add(seat);
        }
        if (listed.Count == 0) throw new NotEnoughCoinsException();
        return listed;
    }

    /// <summary>A chip of <see cref="WheelRoundController.curChip"/> on one card cell.</summary>
    public void SendBetRequest(string seat, Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        try
        {
            int bet = curChip;
            ValidateSingleBet(bet, seat, false);
            inPlay += bet;
            balance -= bet;
            ShowBalanceAndInPlay();
            int points = bets.Add(seat, bet);
            UpdateChipsOnSeat(seat, points, false);
        }
        catch (Exception e)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
        }
    }

    /// <summary>A chip on each cell of a row (suit digit <paramref name="tab"/>) or column (value digit).</summary>
    public void SendBetArrayRequest(int section, bool row, int tab, string groupKey, Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        try
        {
            ValidateMultiBet(row, tab);
            var group = GroupButton(groupKey);
            if (group is null)
            {
                Debug.LogError("no group button named " + groupKey);
                return;
            }
            group.GroupbetCount++;
            group.chipValueHistory.Add(curChip);
            int total = 0;
            foreach (var code in group.ConnectButtons)
            {
                if (Cell(code) is { } cell)
                {
                    cell.groupBetCount++;
                    cell.parentName.Add(groupKey);
                    cell.lastbetGroup = row;
                }
                if (!CardBoard.IsCardCode(code)) continue;
                int index = row ? CardBoard.ValueOf(code) : CardBoard.SuitOf(code);
                if ((uint)index < (uint)group.childBetValue.Length) group.childBetValue[index]++;
                int points = curChip + bets.AmountOn(code);
                UpdateChipsOnSeat(code, points, false);
                seatBetDict[code] = points;
                total += curChip;
            }
            balance -= total;
            inPlay += total;
            ShowBalanceAndInPlay();
            UpdateTotalBalanceGroup();
            GroupBtnScript.RefreshInfoUI();
        }
        catch (Exception e)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
        }
    }

    /// <summary>Shows a seat's new points on its cell (or group button); the cell records the change in its history.</summary>
    public override void UpdateChipsOnSeat(string seat, int points, bool undo)
    {
        EnableWinLabel(false);
        SwitchSpritePlayWin(false);
        var o = Owner.FindDescendant(seat);
        if (o?.GetComponent<ButtonKX>() is { } cell) cell.valueUpdates(points, false);
        else if (o?.GetComponent<GroupButtonKX>() is { } group) group.valueUpdates(points, false);
        UpdateTotalBalanceGroup();
    }

    /// <summary>Takes a cell's last chip of <paramref name="lastBet"/> back.</summary>
    public void SendClearSingleBetRequest(int lastBet, string seat, bool group)
    {
        if (!BettingOpen) return;
        // A cell never gives back more than it holds, so the book and the money stay in step.
        int take = Math.Clamp(lastBet, 0, group ? groupBetDict.GetValueOrDefault(seat) : bets.AmountOn(seat));
        balance += take;
        inPlay -= take;
        ShowBalanceAndInPlay();
        if (take > 0)
        {
            int left;
            if (group)
            {
                left = groupBetDict.GetValueOrDefault(seat) - take;
                groupBetDict[seat] = left;
            }
            else
            {
                left = bets.AmountOn(seat) - take;
                seatBetDict[seat] = left;
            }
            OnUndo(seat, left);
        }
    }

    /// <summary>Takes back the chips a group's right click listed: {"seat", "bet"} per cell.</summary>
    public void SendUndoGroupBetRequest(KvArray array)
    {
        if (!BettingOpen) return;
        int sum = 0;
        for (int i = 0; i < array.Count; i++)
        {
            var o = array.GetKvObject(i);
            string seat = o.GetText(Protocol.KeySeat);
            int take = Math.Clamp(o.GetInt(Protocol.KeyBetAmount), 0, bets.AmountOn(seat));
            sum += take;
            int left = bets.AmountOn(seat) - take;
            seatBetDict[seat] = left;
            OnUndo(seat, left);
        }
        balance += sum;
        inPlay -= sum;
        ShowBalanceAndInPlay();
        UpdateTotalBalanceGroup();
        if (seatBetDict.Count == 0)
        {
            EnablePlayButton(ButtonType.CLEAR, false);
            EnablePlayButton(ButtonType.DOUBLE, false);
            EnablePlayButton(ButtonType.REMOVE, false);
            RemoveMode = false;
            SwitchDoubleBtn(false);
        }
    }

    /// <summary>Hands a seat's new points to the undo of its cell (or group button).</summary>
    public override void OnUndo(string seat, int points)
    {
        var o = Owner.FindDescendant(seat);
        if (o?.GetComponent<ButtonKX>() is { } cell) cell.OnUndo(points);
        else if (o?.GetComponent<GroupButtonKX>() is { } group) group.OnUndo(points);
        else if (points <= 0) seatBetDict.Remove(seat);
    }

    /// <summary>CLEAR: every booked chip back to the balance and the board emptied (only while betting is open).</summary>
    public override void SendClearRequest()
    {
        if (!BettingOpen) return;
        balance += inPlay;
        inPlay = 0;
        UpdateInPlayChips(0);
        UpdateBalance(balance);
        ClearGroupButtonValue();
        ClearGame();
    }

    /// <summary>REPEAT: the book replaced by the previous round's bets.</summary>
    public void SendRebetRequest(Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        EnablePlayButton(ButtonType.REPEAT, false);
        try
        {
            ValidateRebet();
            int returned = 0;
            foreach (var seat in seatBetDict.Keys.Concat(groupBetDict.Keys).ToList())
            {
                returned += seatBetDict.TryGetValue(seat, out int v) ? v : groupBetDict.GetValueOrDefault(seat);
                if (seatBetDict.ContainsKey(seat)) seatBetDict[seat] = 0;
                else groupBetDict[seat] = 0;
                UpdateChipsOnSeat(seat, 0, false);
            }
            balance += returned;
            inPlay -= returned;
            seatBetDict.Clear();
            groupBetDict.Clear();
            int total = 0;
            foreach (var (seat, points) in previousBet.ToList())
            {
                UpdateChipsOnSeat(seat, points, false);
                seatBetDict[seat] = points;
                total += points;
            }
            foreach (var (key, points) in previousGroupBet.ToList())
            {
                groupBetDict[key] = points;
                total += points;
            }
            balance -= total;
            inPlay += total;
            ShowBalanceAndInPlay();
        }
        catch (Exception e)
        {
            Debug.Log(e.Message);
            onError?.Invoke(e);
        }
    }

    /// <summary>DOUBLE: each seat of the book's affordable prefix doubled, stopping at the first over the cap.</summary>
    public void SendDoubleRequest(Action<Exception>? onError)
    {
        if (!BettingOpen) return;
        int increase = 0;
        try
        {
            var listed = ValidateDoubleBet();
            long running = 0;
            foreach (var points in seatBetDict.Values.Concat(groupBetDict.Values)) running += points;
            foreach (var seat in listed)
            {
                int m = seatBetDict.TryGetValue(seat, out int v) ? v : groupBetDict.GetValueOrDefault(seat);
                long doubled = 2L * m;
                if (doubled > CardBoard.CellCap) throw new MaxLimitReachedException();
                UpdateChipsOnSeat(seat, (int)doubled, false);
                if (CardBoard.IsGroupKey(seat)) groupBetDict[seat] = (int)doubled;
                else seatBetDict[seat] = (int)doubled;
                increase += m;
            }
            if (balance < running)
            {
                UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
                GameShell.ShowAlertDialog(NotEnoughPointsAlert);
            }
            Charge(increase);
        }
        catch (Exception e)
        {
            // What was doubled before the seat that stopped it stays doubled, and is paid for.
            Charge(increase);
            Debug.Log(e.Message);
            onError?.Invoke(e);
        }

        void Charge(int amount)
        {
            balance -= amount;
            inPlay += amount;
            increase = 0;
            ShowBalanceAndInPlay();
            UpdateTotalBalanceGroup();
        }
    }

    /// <summary>Error callback of REPEAT and DOUBLE.</summary>
    public void OnError(Exception e)
    {
        Debug.Log(e.Message);
        if (e is MaxLimitReachedException)
        {
            GameShell.ShowAlertDialog(MaxLimitAlert);
            UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
        }
        else
        {
            GameShell.ShowAlertDialog(NotEnoughPointsAlert);
        }
    }

    /// <summary>The round's one "bet": each cell as group "GRP1" with one seat, then any group bet; sent even when empty.</summary>
    public void SendAllBetRequest()
    {
        var groups = new List<(IReadOnlyList<string> Seats, int Chips)>();
        foreach (var (key, points) in groupBetDict)
            if (GroupButton(key) is { } g) groups.Add((g.ConnectButtons, points));
        var data = Protocol.BetGroups(seatBetDict, groups);
        var link = BrixoConnect.Instance;
        if (link is null)
        {
            Debug.LogError("bet not sent: no server link");
            return;
        }
        link.SendExtensionRequest(Protocol.CmdBet, data);
        bets.Sent = true;
    }

    /// <summary>Every group button zeroes its per-cell counts and chip list.</summary>
    public void ClearGroupButtonValue()
    {
        foreach (var g in grpBetButtons.ToList())
            if (!g.IsDestroyed && g.Game == this) g.clearV();
    }

    /// <summary>Every group button recomputes its total.</summary>
    public void UpdateTotalBalanceGroup()
    {
        foreach (var g in grpBetButtons.ToList())
            if (!g.IsDestroyed && g.Game == this) g.UpdateTotalAmount();
    }

    public bool isGroupKey(string key) => CardBoard.IsGroupKey(key);

    /// <summary>The card cell named <paramref name="code"/> on this screen, or null.</summary>
    public ButtonKX? Cell(string code) => Owner.FindDescendant(code)?.GetComponent<ButtonKX>();

    /// <summary>The row or column button named <paramref name="key"/> on this screen, or null.</summary>
    public GroupButtonKX? GroupButton(string key) => Owner.FindDescendant(key)?.GetComponent<GroupButtonKX>();
}
