using System.Collections;
using Lumora.Engine.Scene;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// What the four wheel games add to <see cref="RoundController"/>: the remaining-time property is the round
/// clock itself (so the lag correction moves the countdown), the selected chip, the copy kept for REPEAT, the
/// result sequence a "lucky" starts, and what they do alike: "init" and "reconnect" (one routine, with hooks
/// where a game's round starts differently), clearing the round, "bet", "stop_betting", "bet_not_saved", the
/// stop, and the seat replies of the interface.
/// </summary>
public abstract class WheelRoundController : RoundController
{
    public const string MaxLimitAlert = "MAXIMUN BET LIMIT REACHED";

    /// <summary>Seconds left below which an "init" or "reconnect" closes betting at once.</summary>
    public const int MinSecondsToBet = 6;
    /// <summary>The countdown second that closes betting with its sound and message.</summary>
    public const int NoMoreBetSecond = 5;

    protected WheelRoundController(string roomMark) : base(roomMark) { }

    /// <summary>Seconds left in the round; the lag correction writes it without the countdown's lock.</summary>
    public int gameTimeR { get => countdown.Seconds; set => countdown.Seconds = value; }

    public void UpdateGameTimer(int seconds, bool flag) => countdown.Decrement(seconds);

    /// <summary>Value of the selected chip.</summary>
    public int curChip;

    public int curChipR { get => curChip; set => curChip = value; }

    /// <summary>A seat click removes its last chip instead of adding one.</summary>
    public bool RemoveMode;

    /// <summary>The previous round's bets, the source of REPEAT.</summary>
    public OrderedDictionary<string, int> previousBet => bets.Previous;

    /// <summary>True from start-up and after each "init" or "reconnect" until the round's draw.</summary>
    public bool FirstGame { get; set; }

    /// <summary>The win dialog object of the screen.</summary>
    public SceneObject? winDialog { get; set; }

    /// <summary>The routines and delayed calls of the last draw's result sequence.</summary>
    public readonly ResultSequence resultSequence = new();

    /// <summary>The result sequence of a draw: it waits for the countdown to end, then shows the draw and the wins.</summary>
    public abstract IEnumerator WaitForGameOver(string luckyNo, int winAmount, TotalWinAmount wins, bool hasWin, int newBalance);

    /// <summary>Ends what is left of the last draw's result sequence ("reset", "init"/"reconnect", the stop).</summary>
    protected abstract void EndResult();

    /// <summary>The session's list of past rounds (the information panels') and the past draws are emptied;
    /// the history tiles keep what they show.</summary>
    public void ClearHistory()
    {
        GameController.Instance?.gameHistory.Clear();
        spinHistoryDict.Clear();
    }

    /// <summary>Closes betting and sends the round's one "bet" command.</summary>
    public abstract void DisableUI();

    // ---- "init" and "reconnect" ----

    public void UpdateInitResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started) =>
        StartRoundFrom(balance, inPlay, roomId, secondsLeft, powerSpinMode, powerSpinValue, history, balanceEarly: false);

    /// <summary>"reconnect": the screen is cleared, then the round starts as at "init", with the hall's balance
    /// shown as soon as the state is set.</summary>
    public virtual void UpdateReconnectResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started)
    {
        ClearGame();
        StartRoundFrom(balance, inPlay, roomId, secondsLeft, powerSpinMode, powerSpinValue, history, balanceEarly: true);
    }

    /// <summary>
    /// The round as the hall gives it at "init" or "reconnect": a fresh book, the past draws with the wheel
    /// standing on the last one, betting open or (with too little time left) closed at once with the round's
    /// "bet" sent, the displays, the power spin, the hall's balance, and the countdown restarted.
    /// </summary>
    protected void StartRoundFrom(int balance, int inPlayShown, string roomId, int secondsLeft, bool powerSpinMode,
        int powerSpinValue, List<SpinHistory> history, bool balanceEarly)
    {
        EndResult();
        FirstGame = true;
        countdown.Begin(this, secondsLeft);
        inPlay = 0;
        ResetBook();
        spinHistoryDict.Clear();
        TakeHistory(history);
        ShowSpinHistory();
        if (gameTimeR < MinSecondsToBet)
        {
            gameState = GameState.STOP_BETTING;
            DisableUI();
        }
        else
        {
            gameState = GameState.COUNTDOWN;
        }
        if (balanceEarly) SetBalanceShown(balance);
        UpdateRoomID(roomId);
        UpdateTimer(gameTimeR);
        UpdateInPlayChips(inPlayShown);
        UpdateMsg();
        bonusValue = powerSpinValue;
        bonusSpin = powerSpinMode;
        ShowPowerModeBeforeSpin();
        if (!balanceEarly) SetBalanceShown(balance);
        ShowWinText("0");
        RestartCountdown();
    }

    /// <summary>Empties this round's book and the copy kept for REPEAT.</summary>
    protected virtual void ResetBook() => bets.Reset();

    /// <summary>The hall's past draws go into <see cref="RoundController.spinHistoryDict"/>, and the wheel stands on the last one at once.</summary>
    protected virtual void TakeHistory(List<SpinHistory> history)
    {
        UpdateSpinHistory(history);
        if (history.Count > 0) SetWheelImmediate(history[0].luckyNo);
    }

    /// <summary>Stands the wheel on a draw at once, with no spin.</summary>
    protected abstract void SetWheelImmediate(string draw);

    /// <summary>The power-spin badge as the round starts (from <see cref="RoundController.bonusValue"/> and <see cref="RoundController.bonusSpin"/>).</summary>
    protected abstract void ShowPowerModeBeforeSpin();

    /// <summary>The win label's text.</summary>
    protected abstract void ShowWinText(string text);

    /// <summary>
    /// Empties the round (before a "reconnect" is applied, and in every teardown): chips booked and not sent go back
    /// to the balance, the book and the board are emptied, the session's past rounds and the past draws forgotten (the
    /// history tiles keep what they show), then the book and the board emptied once more.
    /// </summary>
    public void ClearGame()
    {
        RoundMoney.ReturnUnsent(this);
        EmptyBoard();
        ClearHistory();
        seatBetDict.Clear();
        ResetBetButtons();
    }

    /// <summary>The book emptied and every seat button reset.</summary>
    protected virtual void EmptyBoard()
    {
        seatBetDict.Clear();
        ResetBetButtons();
    }

    /// <summary>Every seat button cleared and the action buttons set for what the book still holds.</summary>
    public abstract void ResetBetButtons();

    public abstract void ShowSpinHistory();

    /// <summary>The countdown display for <paramref name="seconds"/> left.</summary>
    public abstract void UpdateTimer(int seconds);

    /// <summary>The round message of the current state.</summary>
    public abstract void UpdateMsg();

    /// <summary>Stores the balance and shows it.</summary>
    protected void SetBalanceShown(int value)
    {
        balance = value;
        UpdateBalance(value);
    }

    // ---- the countdown ----

    /// <summary>Stops the running countdown and starts the round's one routine.</summary>
    protected void RestartCountdown() => countdown.Restart(this, OnCountdownTick);

    /// <summary>What the game does as the count reaches <paramref name="secondsLeft"/> (once for each second, in order).</summary>
    protected abstract void OnCountdownTick(int secondsLeft);

    // ---- the round's replies ----

    public void UpdateLuckyResponse(string luckyNo, bool hasWin, int winAmount, TotalWinAmount wins,
        List<SpinHistory> history, int balance, string roundId, bool powerSpinMode, int powerSpinValue)
    {
        UpdateSpinHistory(history);
        resultSequence.Await(luckyNo);
        resultSequence.Run(this, WaitForGameOver(luckyNo, winAmount, wins, hasWin, balance));
        FirstGame = false;
        bonusSpin = powerSpinMode;
        bonusValue = powerSpinValue;
    }

    /// <summary>"bet": the hall's balance after the stake (the session holds it already) is shown at once.</summary>
    public void UpdateBetResponse(int balance, int inPlay)
    {
        Debug.Log("balkance: " + balance);
        Debug.Log("inplay: " + inPlay);
        UpdateBalance(balance);
    }

    public void UpdateStopBettingResponse() => DisableUI();

    /// <summary>"bet_not_saved": the hall's balance, the message, and the clear action (which acts only while
    /// betting is open, so after "stop_betting" the book stays).</summary>
    public void UpdateBetNotSavedResponse(int balance)
    {
        SetBalanceShown(balance);
        UpdateStatusMsg(Constants.BET_NOT_SAVED);
        SendClearRequest();
    }

    // ---- the seat replies of the interface (no hall of this system sends them) ----

    /// <summary>The seat's button shows <paramref name="amount"/>.</summary>
    public abstract void UpdateChipsOnSeat(string seat, int amount, bool undo);

    /// <summary>The seat's button drops its last chip and shows <paramref name="remaining"/>.</summary>
    public abstract void OnUndo(string seat, int remaining);

    /// <summary>True shows DOUBLE (REMOVE in the card wheel game) in the place it shares with REPEAT; false REPEAT.</summary>
    public abstract void SwitchDoubleBtn(bool show);

    public virtual void UpdateDoubleResponse(int balance, int inPlay, KvArray bets)
    {
        foreach (var (seat, amount) in SeatReplies.FirstKeyEntries(bets))
        {
            UpdateChipsOnSeat(seat, amount, false);
            this.bets.Put(seat, amount);
        }
        ShowHallMoney(balance, inPlay);
    }

    public virtual void UpdateClearResponse(int balance, int inPlay)
    {
        UpdateInPlayChips(inPlay);
        SetBalanceShown(balance);
        ClearGame();
    }

    public virtual void UpdateRebetResponse(KvArray bets, int balance, int inPlay) => ApplySeatArray(bets, balance, inPlay);

    public virtual void UpdateBetArrResponse(KvArray bets, int inPlay, int balance) => ApplySeatArray(bets, balance, inPlay);

    public virtual void UpdateRandomBetResponse(KvArray bets, int balance, int inPlay) => ApplySeatArray(bets, balance, inPlay);

    public virtual void UpdateClrSbResponse(int balance, string seat, int lastBet, int inPlay)
    {
        ShowHallMoney(balance, inPlay);
        if (lastBet > 0)
        {
            bets.Put(seat, lastBet);
            OnUndo(seat, lastBet);
        }
        else
        {
            bets.Remove(seat);
        }
    }

    public virtual void UpdateClrMbResponse(KvArray bets, int balance, int inPlay)
    {
        foreach (var (seat, amount) in SeatReplies.Entries(bets))
        {
            UpdateChipsOnSeat(seat, amount, false);
            this.bets.Remove(seat);
            if (amount > 0) this.bets.Put(seat, amount);
        }
        this.balance = balance;
        Debug.Log("OnExtensionResponse : clrmb Ack..... " + inPlay);
        UpdateBalance(balance);
        UpdateInPlayChips(inPlay);
        if (this.bets.IsEmpty) BookEmptied();
    }

    /// <summary>Each {"seat", "bet"} of a reply onto its button and into the book; then the hall's money shows.</summary>
    protected void ApplySeatArray(KvArray array, int balance, int inPlay)
    {
        foreach (var (seat, amount) in SeatReplies.Entries(array))
        {
            UpdateChipsOnSeat(seat, amount, false);
            bets.Put(seat, amount);
        }
        ShowHallMoney(balance, inPlay);
    }

    /// <summary>What an emptied book switches off: CLEAR, DOUBLE and REMOVE, remove mode; REPEAT shown in DOUBLE's place.</summary>
    protected virtual void BookEmptied()
    {
        EnablePlayButton(ButtonType.CLEAR, false);
        EnablePlayButton(ButtonType.DOUBLE, false);
        EnablePlayButton(ButtonType.REMOVE, false);
        RemoveMode = false;
        SwitchDoubleBtn(false);
    }

    public abstract void EnablePlayButton(ButtonType type, bool enable);

    /// <summary>The balance and in-play amount a reply carries: the balance stored and shown, the amount shown.</summary>
    protected void ShowHallMoney(int balance, int inPlay)
    {
        SetBalanceShown(balance);
        UpdateInPlayChips(inPlay);
    }

    /// <summary>The balance and the chips in play as the game holds them.</summary>
    protected void ShowBalanceAndInPlay()
    {
        UpdateBalance(balance);
        UpdateInPlayChips(inPlay);
    }

    /// <summary>The session is over for this screen: the result sequence ends, the spin sound stops and the
    /// effects are audible again.</summary>
    public void StopGame()
    {
        EndResult();
        GameShell.Mute(true);
        gameState = GameState.STOP_COUNTDOWN;
    }
}
