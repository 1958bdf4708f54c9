using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// Round controller of the spin-to-win game (room "STW1"): the screen component the shell creates from the
/// "gameS2W" template and drives through <see cref="GameCentre"/>. It runs the round states, the one-second
/// countdown, the timer text and bar, the status line, the room id, the balance texts and the history strip;
/// the bet book and bet actions are in GameSpin.Bets.cs and the result sequence after a draw in GameSpin.Result.cs.
/// </summary>
public partial class GameSpin : Component, GameCentre, IRoundMoney, IShellGameScreen
{
    /// <summary>The game's two-letter mark in the room-id text.</summary>
    public const string RoomMark = "SW";

    public const string NotEnoughPointsAlert = "NOT ENOUGH POINTS AND TOP UP YOUR ACCOUNT OR CONTACT ADMINISTATOR";
    public const string MaxLimitAlert = "MAXIMUN BET LIMIT REACHED";
    public const string InsufficientBalanceAlert = "Insufficient Balance..\nContact admin.";
    public const string TransferredFormat = "Rs.{0} has been added to your balance.";
    public const string AdjustedFormat = "Rs.{0} has been deducted from your balance.";
    public const string VersionPrefix = "V ";

    /// <summary>Seconds left below which an "init" or "reconnect" closes betting at once.</summary>
    public const int MinSecondsToBet = 6;
    /// <summary>The countdown second that closes betting with its sound and message.</summary>
    public const int NoMoreBetSecond = 5;
    /// <summary>The countdown second of the "Last chance" message.</summary>
    public const int LastChanceSecond = 10;
    /// <summary>The timer bar is full at this many seconds and more.</summary>
    public const float TimerBarFullSeconds = 90f;
    /// <summary>How long a status line stays up.</summary>
    public const float StatusSeconds = 3f;
    /// <summary>How far a history cell's text rises above the cell's bottom when the cell shows a power-spin badge.</summary>
    public const float HistoryBadgeRaise = 25f;

    // ---- round state ----

    public GameState gameState = GameState.INITIATED;

    /// <summary>The countdown: seconds left, its lock and its routine.</summary>
    public readonly Countdown countdown = new();

    /// <summary>Seconds left in the round; the lag correction writes it without the countdown's lock.</summary>
    public int gameTimeR { get => countdown.Seconds; set => countdown.Seconds = value; }

    /// <summary>The lock of the countdown's one-second decrement.</summary>
    public object lock_ => countdown.Lock;

    /// <summary>The countdown routine started last.</summary>
    public Coroutine? counterCoroutine => countdown.Routine;

    /// <summary>From "init" and "reconnect" until the next "lucky": decides DOUBLE or REPEAT at a reset of the buttons.</summary>
    public bool FirstGame { get; set; }

    public bool bonusSpin;
    public int bonusValue;

    /// <summary>Past draws by position, 0 the most recent.</summary>
    public readonly Dictionary<int, SpinHistory> spinHistoryDict = new();

    /// <summary>The single-number win of the last draw.</summary>
    public int singleBetWinChips { get; set; }

    // ---- bet book (GameSpin.Bets.cs) ----

    /// <summary>This round's bet book and the copy kept for REPEAT.</summary>
    public readonly BetBook bets = new();

    public OrderedDictionary<string, int> seatBetDict => bets.Seats;
    public OrderedDictionary<string, int> previousBet => bets.Previous;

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

    /// <summary>The routines and delayed calls of the last draw's result sequence.</summary>
    public readonly ResultSequence resultSequence = new();

    /// <summary>Value of the selected chip.</summary>
    public int curChip;

    /// <summary>While set, a number-button click undoes instead of betting.</summary>
    public bool RemoveMode;

    private static readonly RuntimeStatic<List<Button_STW>> s_betButtons = new();

    /// <summary>Every number button that has become active.</summary>
    public static List<Button_STW> betButtons => s_betButtons.Value ??= new List<Button_STW>();

    // ---- scene data (set by the screen template) ----

    public Template singleBetSlotPrefab = null!;
    public SceneObject singleBetContainer = null!;
    public SceneObject betSlotInfoLayer = null!;
    public Button clearBtn = null!, rebetBtn = null!, infoBtn = null!, doubleUpBtn = null!, oddsBtn = null!, evensBtn = null!, removeBtn = null!;
    public Sprite? btnEnabled;
    public SceneObject wheel = null!;
    public SceneObject highlight = null!;
    public Text winTxt = null!;
    public Text txtInPlay = null!, balanceTxt = null!, txtTimer = null!, txtMsg = null!;
    public Text? txtRoomID;
    public InstructionPanel? InstructionPanel;
    public Image ButtonBlocker = null!;
    public Text Result = null!;
    public SceneObject[] gamePlayHis = [];
    public Color32[] scoreCardColors = [];
    public SceneObject[] selectedChip = [];
    public SceneObject chipHighLight = null!;
    public Sprite[] chipImage = [];
    public SceneObject? infoPanel;
    public SceneObject winDialogPrefab = null!;
    public Image? LoadingBatrBg;
    public Text? gameVersion;

    // ---- filled at Init ----

    public SceneObject? spinWheelCtrl3;
    public SpinWheelnew? spinScriptCS3;
    public SceneObject? winDialog { get; set; }

    // Seat key to its number button, filled when the buttons are built.
    private readonly Dictionary<string, Button_STW> _seatButtons = new(StringComparer.Ordinal);

    protected override void Start()
    {
        if (gameVersion is not null)
        {
            gameVersion.Value = VersionPrefix + Runtime.Services.App.Version;
            gameVersion.Owner.SetActive(false);
        }
        InstructionPanel?.Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (winDialog is { IsDestroyed: false }) winDialog.Destroy();
    }

    // ---- GameCentre ----

    public void Init(string gameId)
    {
        InitSingleBetContainer();
        FirstGame = true;
        infoPanel?.SetActive(false);

        SpinToWinShell.OnClick(clearBtn, () => { SpinToWinShell.PlayMusic(Music.UNDO); ClearBtnPressed(); });
        SpinToWinShell.OnClick(rebetBtn, () => { SpinToWinShell.PlayMusic(Music.BUTTON); RepeatBtnPressed(); });
        SpinToWinShell.OnClick(doubleUpBtn, () => { SpinToWinShell.PlayMusic(Music.BUTTON); DoubleBtnPressed(); });
        SpinToWinShell.OnClick(infoBtn, () => { SpinToWinShell.PlayMusic(Music.BUTTON); SpinToWinShell.OpenInfoPanel(infoPanel); });
        SpinToWinShell.OnClick(oddsBtn, () => { SpinToWinShell.PlayMusic(Music.BUTTON); OddsPressed(); });
        SpinToWinShell.OnClick(evensBtn, () => { SpinToWinShell.PlayMusic(Music.BUTTON); EvensPressed(); });
        SpinToWinShell.OnClick(removeBtn, () => { SpinToWinShell.PlayMusic(Music.CHIPS); RemoveBtnPressed(); });

        EnablePlayButton(ButtonType.CLEAR, false);
        EnablePlayButton(ButtonType.REPEAT, false);
        EnablePlayButton(ButtonType.DOUBLE, false);
        EnablePlayButton(ButtonType.REMOVE, false);

        highlight.SetActive(false);

        var firstChip = selectedChip.Length > 0 ? selectedChip[0].GetComponent<BetChipSTW>() : null;
        if (firstChip is not null) firstChip.selected = true;
        SwitchDoubleBtn(true);
        curChip = firstChip?.chips ?? 0;

        spinWheelCtrl3 = wheel.FindDescendant("innerWheel");
        spinScriptCS3 = spinWheelCtrl3?.GetComponent<SpinWheelnew>();

        winDialog = winDialogPrefab;
        winDialog.GetComponent<WindialogSTW>()?.EnableDialog(false);
        winDialog.SetParent(betSlotInfoLayer);
    }

    /// <summary>The ten number buttons, 1 to 9 then 0, each named after its digit (its seat key).</summary>
    public void InitSingleBetContainer()
    {
        foreach (var child in singleBetContainer.Children.ToList()) child.Destroy();
        _seatButtons.Clear();
        foreach (int digit in NumberOrder)
        {
            var copy = SceneObject.Instantiate(singleBetSlotPrefab, singleBetContainer);
            copy.Transform.LocalScale = System.Numerics.Vector2.One;
            string key = digit.ToString();
            if (copy.ChildCount > 0 && copy.GetChild(0).GetComponent<Text>() is { } label)
            {
                label.Value = key;
                // The digit's outline is the lit look of a booked seat; a fresh button shows it plain.
                label.OutlineWidth = 0;
            }
            copy.Name = key;
            if (copy.GetComponent<Button_STW>() is { } button) _seatButtons[key] = button;
        }
    }

    /// <summary>The order in which the number buttons are laid on the board.</summary>
    public static readonly int[] NumberOrder = [1, 2, 3, 4, 5, 6, 7, 8, 9, 0];

    public void ClearGame()
    {
        RoundMoney.ReturnUnsent(this);
        seatBetDict.Clear();
        ResetBetButtons();
        ClearHistory();
        seatBetDict.Clear();
        ResetBetButtons();
    }

    public void UpdateStatusMsg(string msg)
    {
        txtMsg.Value = msg;
        InstructionPanel?.Owner.SetActive(true);
        Invoke(nameof(hideInstruction), StatusSeconds);
    }

    /// <summary>The delayed hide of the status panel.</summary>
    public void hideInstruction() => InstructionPanel?.Owner.SetActive(false);

    public void UpdateRoomID(string roomId)
    {
        if (txtRoomID is not null) txtRoomID.Value = RoundTexts.RoomId(roomId, RoomMark);
    }

    /// <summary>Shows the balance on the board, and in the header so the two never disagree.</summary>
    public void UpdateBalance(int amount)
    {
        balanceTxt.Value = amount.ToString();
        UIManager.Instance?.UpdateBalance(amount);
    }

    public void UpdateInPlayChips(int amount) => txtInPlay.Value = amount.ToString();

    public void UpdateGameTimer(int seconds, bool flag) => countdown.Decrement(seconds);

    public void GameHistoryItemClicked(string item) => SpinToWinShell.HistoryItemClicked(infoPanel, item);

    /// <summary>A copy of the book in its order (the interface's map type).</summary>
    public Dictionary<string, int> seatBetDictR => new(seatBetDict, StringComparer.Ordinal);

    public bool bonusSpinR => bonusSpin;

    public int bonusValueR => bonusValue;

    public int curChipR { get => curChip; set => curChip = value; }

    public void UpdateInitResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started)
    {
        StartRoundFrom(balance, inPlay, roomId, secondsLeft, powerSpinMode, powerSpinValue, history, balanceEarly: false);
    }

    public void UpdateReconnectResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started)
    {
        ClearGame();
        StartRoundFrom(balance, inPlay, roomId, secondsLeft, powerSpinMode, powerSpinValue, history, balanceEarly: true);
    }

    public void UpdateLuckyResponse(string luckyNo, bool hasWin, int winAmount, TotalWinAmount wins,
        List<SpinHistory> history, int balance, string roundId, bool powerSpinMode, int powerSpinValue)
    {
        spinHistoryDict.Clear();
        for (int i = 0; i < history.Count; i++) spinHistoryDict[i] = history[i];
        resultSequence.Await(luckyNo);
        resultSequence.Run(this, WaitForGameOver(luckyNo, winAmount, wins, hasWin, balance));
        FirstGame = false;
        bonusSpin = powerSpinMode;
        bonusValue = powerSpinValue;
    }

    public void UpdateBettingResponse(KvObject data, int balance, int inPlay) => StoreAndShow(balance, inPlay);

    public void UpdateDoubleResponse(int balance, int inPlay, KvArray bets)
    {
        for (int i = 0; i < bets.Count; i++)
        {
            var o = bets.GetKvObject(i);
            if (o.Count == 0) continue;
            string seat = o.Keys[0];
            int amount = o.GetInt(seat);
            seatBetDict[seat] = amount;
            UpdateChipsOnSeat(seat, amount, false);
        }
        StoreAndShow(balance, inPlay);
    }

    public void UpdateClearResponse(int balance, int inPlay)
    {
        txtInPlay.Value = inPlay.ToString();
        this.balance = balance;
        UpdateBalance(balance);
        ClearGame();
    }

    public void UpdateBonusResponse(bool powerMode, int powerValue)
    {
        bonusValue = powerValue;
        bonusSpin = powerMode;
    }

    public void UpdateResetResponse(string roundId, int seconds)
    {
        EndResult();
        bets.Sent = false;
        inPlay = 0;
        EnablePlayButton(ButtonType.EVENS, true);
        EnablePlayButton(ButtonType.ODDS, true);
        if (!bets.IsEmpty)
        {
            EnablePlayButton(ButtonType.REPEAT, true);
            Debug.Log(bets.Count + " seatbet count");
            bets.KeepForRepeat();
        }
        else
        {
            previousBet.Clear();
            EnablePlayButton(ButtonType.REPEAT, false);
            SwitchDoubleBtn(true);
        }
        if (bets.HasPrevious) EnablePlayButton(ButtonType.REPEAT, true);
        gameState = GameState.COUNTDOWN;
        UpdateMsg();
        WheelCS?.ShowPowerModeOnReset(bonusValue, bonusSpin);
        ResetBetButtons();
        UpdateRoomID(roundId);
        countdown.Begin(this, seconds);
        var gc = GameController.Instance;
        if (gc is not null) gc.lagProcessed = false;
        highlight.GetComponent<HighlightSTW>()?.StopHighlightAnim();
        seatBetDict.Clear();
        SpinToWinShell.CloseWinDialog(this);
        txtInPlay.Value = inPlay.ToString();
        RestartCountdown();
        SendClearRequest();
    }

    public void UpdateRebetResponse(KvArray bets, int balance, int inPlay) => ApplySeatArray(bets, balance, inPlay);

    public void UpdateBetArrResponse(KvArray bets, int inPlay, int balance) => ApplySeatArray(bets, balance, inPlay);

    public void UpdateRandomBetResponse(KvArray bets, int balance, int inPlay) => ApplySeatArray(bets, balance, inPlay);

    public void UpdateClrSbResponse(int balance, string seat, int lastBet, int inPlay)
    {
        StoreAndShow(balance, inPlay);
        if (lastBet <= 0)
        {
            seatBetDict.Remove(seat);
        }
        else
        {
            seatBetDict[seat] = lastBet;
            SeatButton(seat)?.OnUndo(lastBet);
        }
    }

    public void UpdateClrMbResponse(KvArray bets, int balance, int inPlay)
    {
        for (int i = 0; i < bets.Count; i++)
        {
            var o = bets.GetKvObject(i);
            string seat = o.GetText(Protocol.KeySeat);
            int amount = o.GetInt(Protocol.KeyBetAmount);
            UpdateChipsOnSeat(seat, amount, false);
            seatBetDict.Remove(seat);
            if (amount > 0) seatBetDict[seat] = amount;
        }
        StoreAndShow(balance, inPlay);
        Debug.Log("OnExtensionResponse : clrmb Ack..... " + inPlay);
        if (seatBetDict.Count == 0)
        {
            EnablePlayButton(ButtonType.CLEAR, false);
            EnablePlayButton(ButtonType.DOUBLE, false);
            EnablePlayButton(ButtonType.REMOVE, false);
            RemoveMode = false;
            SwitchDoubleBtn(false);
        }
    }

    /// <summary>"bet": the hall's balance after the stake (the session holds it already) is shown at once.</summary>
    public void UpdateBetResponse(int balance, int inPlay)
    {
        Debug.Log("balkance: " + balance);
        Debug.Log("inplay: " + inPlay);
        UpdateBalance(balance);
    }

    public void UpdateStopBettingResponse() => DisableUI();

    public void UpdateBetNotSavedResponse(int balance)
    {
        this.balance = balance;
        UpdateBalance(balance);
        UpdateStatusMsg(Constants.BET_NOT_SAVED);
        SendClearRequest();
    }

    public void StopGame()
    {
        EndResult();
        SpinToWinShell.Mute(true);
        gameState = GameState.STOP_COUNTDOWN;
    }

    public void EnablePlayButton(ButtonType type, bool enable)
    {
        switch (type)
        {
            case ButtonType.CLEAR: SwitchButton(clearBtn, enable); break;
            case ButtonType.INFO: infoBtn.Interactable = enable; break;
            case ButtonType.REPEAT: SwitchButton(rebetBtn, enable, () => SwitchDoubleBtn(false)); break;
            case ButtonType.DOUBLE: SwitchButton(doubleUpBtn, enable, () => SwitchDoubleBtn(true)); break;
            case ButtonType.REMOVE: SwitchButton(removeBtn, enable); break;
            case ButtonType.ODDS: SwitchButton(oddsBtn, enable); break;
            case ButtonType.EVENS: SwitchButton(evensBtn, enable); break;
        }
    }

    /// <summary>"adjust_points": the one rule of every game (<see cref="RoundMoney.AdjustPoints"/>).</summary>
    public void UpdateAdjustPointResponse(int points)
    {
        RoundMoney.AdjustPoints(this, points, SpinToWinShell.ShowAlertDialog, InsufficientBalanceAlert, AdjustedFormat);
        Debug.Log(points);
    }

    public void UpdateTransferPointResponse(int points)
    {
        balance = (int)Math.Clamp((long)balance + points, int.MinValue, int.MaxValue);
        UpdateBalance(balance);
        Debug.Log(points);
        UpdateStatusMsg(string.Format(TransferredFormat, points));
    }

    // ---- what the shell asks of the screen ----

    SceneObject? IShellGameScreen.infoPanel => infoPanel;

    /// <summary>The shell has shown the screen: the result text starts empty.</summary>
    public void OnShownByShell() => Result.Value = "";

    // ---- operations other parts call ----

    /// <summary>True: DOUBLE shown and REPEAT hidden; false: the reverse. They share one place on screen.</summary>
    public void SwitchDoubleBtn(bool showDouble)
    {
        doubleUpBtn.Owner.SetActive(showDouble);
        rebetBtn.Owner.SetActive(!showDouble);
    }

    /// <summary>The screen's quit action: the shell's exit pop-up.</summary>
    public void Quit() => SpinToWinShell.ShowExitPopup();

    // ---- round display ----

    /// <summary>The timer as minutes:seconds and the bar filled by the share of 90 s left.</summary>
    public void UpdateTimer(int t)
    {
        if (LoadingBatrBg is not null) LoadingBatrBg.FillAmount = t / TimerBarFullSeconds;
        txtTimer.Value = TimerText(t);
    }

    /// <summary>75 s gives "01:15", 5 s "00:05"; a negative count shows as 00:00.</summary>
    public static string TimerText(int t)
    {
        t = Math.Max(0, t);
        int minutes = t / 60;
        int seconds = t - 60 * minutes;
        return minutes.ToString("00") + ":" + seconds.ToString("00");
    }

    /// <summary>The round message of the current state, with the board's blocker.</summary>
    public void UpdateMsg()
    {
        InstructionPanel?.Owner.SetActive(true);
        switch (gameState)
        {
            case GameState.COUNTDOWN:
                UpdateStatusMsg(Constants.PLACE_YOUR_CHIPS);
                SpinToWinShell.PlayEffects(Effects.PLACE_CHIPS);
                ButtonBlocker.Owner.SetActive(false);
                break;
            case GameState.STOP_BETTING:
                UpdateStatusMsg(Constants.NO_MORE_PLAY);
                ButtonBlocker.Owner.SetActive(true);
                break;
        }
    }

    /// <summary>Closes betting and sends the round's one "bet" command.</summary>
    public void DisableUI()
    {
        gameState = GameState.STOP_BETTING;
        SpinToWinShell.CloseInfoDialog();
        EnablePlayButton(ButtonType.CLEAR, false);
        EnablePlayButton(ButtonType.DOUBLE, false);
        EnablePlayButton(ButtonType.REPEAT, false);
        EnablePlayButton(ButtonType.REMOVE, false);
        EnablePlayButton(ButtonType.ODDS, false);
        EnablePlayButton(ButtonType.EVENS, false);
        RemoveMode = false;
        WheelCS?.CancelTweens();
        Result.Value = "";
        // Closed shows as closed whatever closed it: the cover goes up over the board at once.
        UpdateMsg();
        SendAllBetRequest();
    }

    /// <summary>Clears every number button, then sets the action buttons for an empty book.</summary>
    public void ResetBetButtons()
    {
        foreach (var b in betButtons.ToList())
            if (!b.IsDestroyed && b.Game == this) b.clear();
        // Buttons not yet active are not registered; a booking may still have reached them.
        foreach (var b in _seatButtons.Values)
            if (!b.IsDestroyed && !b.Registered && b.chipValue > 0) b.clear();
        if (bets.HasPrevious) SwitchDoubleBtn(false);
        EnablePlayButton(ButtonType.CLEAR, false);
        EnablePlayButton(ButtonType.DOUBLE, false);
        EnablePlayButton(ButtonType.REMOVE, false);
        RemoveMode = false;
        SwitchDoubleBtn(FirstGame);
        EnablePlayButton(ButtonType.INFO, true);
    }

    /// <summary>The history strip: each cell shows its draw in the digit's colour, with a badge for a power spin.</summary>
    public void ShowSpinHistory()
    {
        if (gamePlayHis.Length == 0) return;
        var badges = WheelCS?.powerValSprite ?? [];
        foreach (var (k, entry) in spinHistoryDict)
        {
            // The strip holds as many draws as it has cells; older ones are not drawn.
            if (k < 0 || k >= gamePlayHis.Length) continue;
            var cell = gamePlayHis[k];
            string value = entry.luckyNo ?? "";
            var text = cell.ChildCount > 0 ? cell.GetChild(0) : null;
            if (text?.GetComponent<Text>() is { } t) t.Value = value;
            int n = int.TryParse(value, out int parsed) ? parsed : 0;
            // A value beyond the colour table keeps the cell's colour rather than failing the strip.
            if (cell.GetComponent<Image>() is { } image && n >= 0 && n < scoreCardColors.Length) image.Color = scoreCardColors[n];
            var badge = cell.ChildCount > 1 ? cell.GetChild(1) : null;
            int b = entry.bonusSpin;
            if (b > 1 && b - 1 < badges.Length)
            {
                // The badge sits in the cell's lower part: the text's bottom edge moves up to clear it (y runs down,
                // so the bottom edge is the lower-right offset).
                if (text is not null) text.Transform.OffsetMax = new System.Numerics.Vector2(0, -HistoryBadgeRaise);
                if (badge is not null)
                {
                    badge.SetActive(true);
                    if (badge.GetComponent<Image>() is { } bi) bi.Sprite = badges[b - 1];
                }
            }
            else
            {
                if (text is not null) text.Transform.OffsetMax = System.Numerics.Vector2.Zero;
                badge?.SetActive(false);
            }
        }
    }

    public void ClearHistory()
    {
        GameController.Instance?.gameHistory.Clear();
        spinHistoryDict.Clear();
    }

    private void StartRoundFrom(int balance, int inPlayShown, string roomId, int secondsLeft, bool powerSpinMode,
        int powerSpinValue, List<SpinHistory> history, bool balanceEarly)
    {
        EndResult();
        bets.Sent = false;
        FirstGame = true;
        countdown.Begin(this, secondsLeft);
        inPlay = 0;
        seatBetDict.Clear();
        previousBet.Clear();
        spinHistoryDict.Clear();
        for (int i = 0; i < history.Count; i++) spinHistoryDict[i] = history[i];
        if (history.Count > 0) SetWheelImmediate(history[0].luckyNo);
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
        txtInPlay.Value = inPlayShown.ToString();
        UpdateMsg();
        bonusValue = powerSpinValue;
        bonusSpin = powerSpinMode;
        WheelCS?.ShowPowerModeBeforeSpin(powerSpinValue, powerSpinMode);
        if (!balanceEarly) SetBalanceShown(balance);
        winTxt.Value = "0";
        RestartCountdown();
    }

    private void SetBalanceShown(int value)
    {
        balance = value;
        UpdateBalance(value);
    }

    /// <summary>Stands the wheel on the last draw at once.</summary>
    private void SetWheelImmediate(string draw)
    {
        if (spinScriptCS3 is null) return;
        if (!int.TryParse(draw, out int digit))
        {
            Debug.Log("last draw is not a digit, the wheel stays: " + draw);
            return;
        }
        spinScriptCS3.temp = digit;
        spinScriptCS3.startRotationImmediate(draw, 1);
    }

    private void RestartCountdown() => countdown.Restart(this, OnCountdownTick);

    private void OnCountdownTick(int secondsLeft)
    {
        UpdateTimer(gameTimeR);
        if (gameTimeR == LastChanceSecond)
        {
            UpdateStatusMsg(Constants.LAST_CHANCE);
            InstructionPanel?.Owner.SetActive(true);
            SpinToWinShell.PlayEffects(Effects.FINAL_CHANCE);
        }
        if (gameTimeR <= NoMoreBetSecond)
        {
            gameState = GameState.STOP_BETTING;
            if (gameTimeR == NoMoreBetSecond)
            {
                SpinToWinShell.PlayEffects(Effects.NO_MORE_BET);
                UpdateMsg();
            }
        }
        if (gameTimeR <= 0) gameState = GameState.STOP_COUNTDOWN;
    }

    private void ApplySeatArray(KvArray array, int balance, int inPlay)
    {
        for (int i = 0; i < array.Count; i++)
        {
            var o = array.GetKvObject(i);
            string seat = o.GetText(Protocol.KeySeat);
            int amount = o.GetInt(Protocol.KeyBetAmount);
            seatBetDict[seat] = amount;
            UpdateChipsOnSeat(seat, amount, false);
        }
        StoreAndShow(balance, inPlay);
    }

    private void StoreAndShow(int balance, int inPlay)
    {
        this.balance = balance;
        UpdateBalance(balance);
        txtInPlay.Value = inPlay.ToString();
    }

    /// <summary>Switching on gives the button the enabled picture, runs the extra step, then makes it pressable;
    /// switching off only makes it not pressable.</summary>
    private void SwitchButton(Button button, bool on, Action? extra = null)
    {
        if (on)
        {
            if (button.GetComponent<Image>() is { } image && btnEnabled is not null) image.Sprite = btnEnabled;
            extra?.Invoke();
        }
        button.Interactable = on;
    }

    /// <summary>The number button of a seat key, or null for a key with no button on this screen.</summary>
    public Button_STW? SeatButton(string seat) =>
        _seatButtons.TryGetValue(seat, out var b) && !b.IsDestroyed && b.Owner.ActiveInHierarchy ? b : null;

    public WheelSTW? WheelCS => wheel.GetComponent<WheelSTW>();
}
