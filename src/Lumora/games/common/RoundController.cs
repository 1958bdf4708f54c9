using System.Globalization;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// What the five round controllers share behind <see cref="GameCentre"/>: the round state and clock, the bet
/// book and the chips in play, the session's one balance, the past draws, the power-spin values, the room-id
/// text with the game's mark, and the operator's "transfer_points" and "adjust_points". Each game lists
/// <see cref="GameCentre"/> itself and adds what its own round does.
/// </summary>
public abstract class RoundController : Component, IRoundMoney
{
    public const string NotEnoughPointsAlert = "NOT ENOUGH POINTS AND TOP UP YOUR ACCOUNT OR CONTACT ADMINISTATOR";
    public const string InsufficientBalanceAlert = "Insufficient Balance..\nContact admin.";
    public const string TransferredFormat = "Rs.{0} has been added to your balance.";
    public const string AdjustedFormat = "Rs.{0} has been deducted from your balance.";

    private readonly string _roomMark;

    /// <param name="roomMark">The game's two-letter mark in the room-id text ("12LM34").</param>
    protected RoundController(string roomMark) => _roomMark = roomMark;

    // ---- round state ----

    public GameState gameState = GameState.INITIATED;

    /// <summary>The round clock: seconds left, its lock and its routine.</summary>
    public readonly Countdown countdown = new();

    /// <summary>The lock of the countdown's one-second decrement.</summary>
    public object lock_ => countdown.Lock;

    /// <summary>Betting is open in the countdown (no game enters the last-warning state).</summary>
    public bool BettingOpen => gameState is GameState.COUNTDOWN or GameState.LAST_WARNING;

    // ---- money ----

    /// <summary>This round's bet book and the copy kept for REPEAT.</summary>
    public readonly BetBook bets = new();

    public OrderedDictionary<string, int> seatBetDict => bets.Seats;

    /// <summary>A copy of the book in its order (the interface's map type).</summary>
    public Dictionary<string, int> seatBetDictR => new(seatBetDict, StringComparer.Ordinal);

    /// <summary>Chips booked this round, as the client counts them.</summary>
    public int inPlay { get; set; }

    public int UnsentChips => bets.Unsent(inPlay);

    /// <summary>The session's one balance, held by <see cref="GameController"/>.</summary>
    public int balance
    {
        get => GameController.Instance?.balance ?? _orphanBalance;
        set
        {
            var gc = GameController.Instance;
            if (gc is not null) gc.balance = value;
            else _orphanBalance = value;
        }
    }

    // Only a screen built without the main scene (a test of the screen alone) keeps its balance here.
    private int _orphanBalance;

    // ---- draws ----

    /// <summary>Past draws by position, 0 the most recent, in the order the hall listed them.</summary>
    public readonly Dictionary<int, SpinHistory> spinHistoryDict = new();

    public bool bonusSpin;
    public int bonusValue;

    public bool bonusSpinR => bonusSpin;

    public int bonusValueR => bonusValue;

    /// <summary>Empties the past draws and fills them from the hall's list, at positions 0, 1, 2 ...</summary>
    public virtual void UpdateSpinHistory(List<SpinHistory> history)
    {
        spinHistoryDict.Clear();
        for (int i = 0; i < history.Count; i++) spinHistoryDict[i] = history[i];
    }

    public void UpdateBonusResponse(bool powerMode, int powerValue)
    {
        bonusValue = powerValue;
        bonusSpin = powerMode;
    }

    // ---- texts ----

    /// <summary>The text that shows the round id, when the screen has one.</summary>
    protected abstract Text? RoomIdText { get; }

    /// <summary>The round id with the game's mark in its middle (1234 shows as 12LM34, 7 as 7LM).</summary>
    public void UpdateRoomID(string roomId)
    {
        if (RoomIdText is { } text) text.Value = RoundTexts.RoomId(roomId, _roomMark);
    }

    public abstract void UpdateBalance(int amount);

    public abstract void UpdateInPlayChips(int amount);

    public abstract void UpdateStatusMsg(string msg);

    public abstract void SendClearRequest();

    // ---- the operator's points ----

    /// <summary>"transfer_points": the points join the balance, which shows; the log line is the amount alone.</summary>
    public void UpdateTransferPointResponse(int points)
    {
        balance = (int)Math.Clamp((long)balance + points, int.MinValue, int.MaxValue);
        UpdateBalance(balance);
        Debug.Log(points.ToString(CultureInfo.InvariantCulture));
        UpdateStatusMsg(string.Format(CultureInfo.InvariantCulture, TransferredFormat, points));
    }

    /// <summary>"adjust_points": the one rule of every game (<see cref="RoundMoney.AdjustPoints"/>).</summary>
    public void UpdateAdjustPointResponse(int points)
    {
        RoundMoney.AdjustPoints(this, points, GameShell.ShowAlertDialog, InsufficientBalanceAlert, AdjustedFormat);
        Debug.Log(points.ToString(CultureInfo.InvariantCulture));
    }
}
