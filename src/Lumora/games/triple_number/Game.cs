using Lumora.Engine.Animation;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// Round controller of the triple-number game (Lumora, room "LM1"): the screen component the shell creates
/// from the "game90" template and drives through <see cref="GameCentre"/>. It runs the round states, the
/// one-second countdown, the status line, timer, room id, balance and history displays; the bet book and bet
/// actions are in Game.Bets.cs and the result sequence after a draw in Game.Result.cs.
/// </summary>
public partial class Game : Component, GameCentre, IRoundMoney, IShellGameScreen
{
    /// <summary>The game's two-letter mark in the room-id text.</summary>
    public const string RoomMark = "LM";

    public const string NotEnoughPointsAlert = "NOT ENOUGH POINTS AND TOP UP YOUR ACCOUNT OR CONTACT ADMINISTATOR";
    public const string MaxLimitAlert = "MAXIMUN BET LIMIT REACHED";
    public const string InsufficientBalanceAlert = "Insufficient Balance..\nContact admin.";
    public const string TransferredFormat = "Rs.{0} has been added to your balance.";
    public const string AdjustedFormat = "Rs.{0} has been deducted from your balance.";
    public const string StatusBlinkState = "Blink";

    /// <summary>Timer colour for 5 s or less, and in "No More Play".</summary>
    public static readonly Color32 TimerRed = new(255, 0, 0, 255);
    /// <summary>Timer colour for 6 to 90 s.</summary>
    public static readonly Color32 TimerYellow = new(232, 232, 64, 255);
    /// <summary>Timer colour when betting opens.</summary>
    public static readonly Color32 TimerOpen = new(244, 208, 16, 255);

    /// <summary>Seconds left below which an "init" or "reconnect" closes betting at once.</summary>
    public const int MinSecondsToBet = 6;
    /// <summary>The countdown second that closes betting with its sound and message.</summary>
    public const int NoMoreBetSecond = 5;
    /// <summary>The countdown second of the "Last chance" message.</summary>
    public const int LastChanceSecond = 15;
    /// <summary>Above this many seconds the timer keeps its colour.</summary>
    public const int TimerColourCeiling = 90;

    // ---- round state ----

    public GameState gameState = GameState.INITIATED;

    /// <summary>The countdown: seconds left, its lock and its routine.</summary>
    public readonly Countdown countdown = new();

    /// <summary>Seconds left in the round; the lag correction writes it without the countdown's lock.</summary>
    public int gameTimeR { get => countdown.Seconds; set => countdown.Seconds = value; }

    /// <summary>The lock of the countdown's one-second decrement.</summary>
    public object lock_ => countdown.Lock;

    /// <summary>Value of the selected chip.</summary>
    public int curChip;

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

    /// <summary>Past draws by position, 0 the most recent.</summary>
    public readonly Dictionary<int, SpinHistory> spinHistoryDict = new();

    public bool bonusSpin;
    public int bonusValue;

    public bool FirstGame { get; set; }
    public bool RemoveMode;
    public int tripleBetTabIndex { get; set; }

    public int singleBetWinChips { get; set; }
    public int doubleBetWinChips { get; set; }
    public int tripleBetWinChips { get; set; }
    public int totalBetWinChips { get; set; }

    public SceneObject? winDialog { get; set; }

    private static readonly RuntimeStatic<List<UISetup>> s_betButtons = new();

    /// <summary>Every seat button that has become active, shared by the games of the runtime.</summary>
    public static List<UISetup> betButtons => s_betButtons.Value ??= new List<UISetup>();

    /// <summary>Seat counts of the random-bet buttons of the two-digit grid and of the triple panel.</summary>
    public int[] sec2RandBetChips = [5, 10, 15, 20, 25, 50, 75];
    public int[] sec3RandBetChips = [5, 10, 15, 20, 25, 50, 100];

    public SceneObject? spinWheelCtrl, spinWheelCtrl2, spinWheelCtrl3;
    public SpinWheelnew? spinScriptCS, spinScriptCS2, spinScriptCS3;

    // ---- scene data (set by the screen template) ----

    public SceneObject singleBetContainer = null!, doubleBetContainer = null!, tripleBetContainer = null!;
    public Template singleBetSlotPrefab = null!, doubleBetSlotPrefab = null!, tripleBetSlotPrefab = null!;
    public Sprite? redImg, greenImg, redSelectedImg, greenSelectedImg;
    public SceneObject rightPanel = null!;
    public SceneObject buttonControl = null!;
    public SceneObject wheel = null!;
    public SceneObject highlight = null!;
    public Button clearBtn = null!, rebetBtn = null!, doubleUpBtn = null!, infoBtn = null!, RemoveBtn = null!;
    public Sprite? clearBtnEnabled, rebetBtnEnabled, doubleUpBtnEnabled, infoBtnEnabled, removeEnabled;
    public Button[] secLeftRandom = [], secRightRandom = [];
    public Sprite? randSpritesEnabled, randSpritesDisabled;
    public SceneObject[] selectedChip = [];
    public SceneObject chipHighLight = null!;
    public Text txtTimer = null!, txtMsg = null!, txtInPlay = null!, balanceTxt = null!, winTxt = null!;
    public Text? txtRoomID;
    public Animator? blinkAnimator;
    public Image ButtonBlocker = null!;
    public Text[] gamePlayHis = [];
    public Text Result = null!;
    public SceneObject? centreImage;
    public SceneObject? infoPanel;
    public SceneObject betSlotInfoLayer = null!;
    public SceneObject winDialogPrefab = null!;
    public Text? gameVersion;

    /// <summary>The routines and delayed calls of the last draw's result sequence.</summary>
    public readonly ResultSequence resultSequence = new();

    // Seat key to its button, filled when the grids are built: every seat reaches its own button by key.
    private readonly Dictionary<string, UISetup> _seatButtons = new(StringComparer.Ordinal);

    protected override void Start()
    {
        if (gameVersion is not null)
        {
            gameVersion.Value = "V " + Runtime.Services.App.Version;
            gameVersion.Owner.SetActive(false);
        }
        FirstGame = true;
        winTxt.Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (winDialog is { IsDestroyed: false }) winDialog.Destroy();
    }

    // ---- GameCentre ----

    public void Init(string gameId)
    {
        BuildGrids();
        infoPanel?.SetActive(false);

        TripleNumberUi.OnClick(clearBtn, () => { TripleNumberShell.PlayMusic(Music.UNDO); ClearBtnPressed(); });
        TripleNumberUi.OnClick(rebetBtn, () => { TripleNumberShell.PlayMusic(Music.CHIPS); RepeatBtnPressed(); });
        TripleNumberUi.OnClick(doubleUpBtn, () => { TripleNumberShell.PlayMusic(Music.CHIPS); DoubleBtnPressed(); });
        TripleNumberUi.OnClick(infoBtn, () => { TripleNumberShell.PlayMusic(Music.CHIPS); TripleNumberShell.OpenInfoPanel(infoPanel); });
        TripleNumberUi.OnClick(RemoveBtn, () => { TripleNumberShell.PlayMusic(Music.CHIPS); RemoveBtnPressed(); });
        clearBtn.Interactable = false;
        rebetBtn.Interactable = false;
        doubleUpBtn.Interactable = false;
        RemoveBtn.Interactable = false;

        var firstChip = selectedChip.Length > 0 ? selectedChip[0].GetComponent<BetChipLM>() : null;
        curChip = firstChip?.chips ?? 0;
        highlight.SetActive(false);

        WireRandomButtons(secLeftRandom, sec2RandBetChips, GridSeats.DoubleSection);
        WireRandomButtons(secRightRandom, sec3RandBetChips, GridSeats.TripleSection);
        if (firstChip is not null) firstChip.selected = true;

        spinWheelCtrl = wheel.FindDescendant("outerWheel");
        spinWheelCtrl2 = wheel.FindDescendant("midWheel");
        spinWheelCtrl3 = wheel.FindDescendant("innerWheel");
        spinScriptCS = spinWheelCtrl?.GetComponent<SpinWheelnew>();
        spinScriptCS2 = spinWheelCtrl2?.GetComponent<SpinWheelnew>();
        spinScriptCS3 = spinWheelCtrl3?.GetComponent<SpinWheelnew>();

        winDialog = winDialogPrefab;
        winDialog.GetComponent<WinDialog>()?.EnableDialog(false);
        winDialog.SetParent(betSlotInfoLayer);

        SwitchDoubleBtn(true);
    }

    public void ClearGame()
    {
        RoundMoney.ReturnUnsent(this);
        var panels = PanelSwitch;
        panels?.ResetTabs();
        panels?.Switch(0);
        seatBetDict.Clear();
        ResetInplayBets();
        ResetBetButtons();
        ClearHistory();
        seatBetDict.Clear();
        ResetBetButtons();
    }

    public void UpdateStatusMsg(string msg)
    {
        txtMsg.Value = msg;
        if (blinkAnimator is not null)
        {
            blinkAnimator.Owner.SetActive(true);
            blinkAnimator.Play(StatusBlinkState);
        }
    }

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

    public void GameHistoryItemClicked(string item) => TripleNumberShell.HistoryItemClicked(infoPanel, item);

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
        ResetInplayBets();
        CloseActiveTrays();
        ClearGame();
        StartRoundFrom(balance, inPlay, roomId, secondsLeft, powerSpinMode, powerSpinValue, history, balanceEarly: true);
    }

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

    public void UpdateBettingResponse(KvObject data, int balance, int inPlay)
    {
        this.balance = balance;
        UpdateBalance(balance);
        txtInPlay.Value = inPlay.ToString();
    }

    public void UpdateDoubleResponse(int balance, int inPlay, KvArray bets)
    {
        for (int i = 0; i < bets.Count; i++)
        {
            var o = bets.GetKvObject(i);
            if (o.Count == 0) continue;
            string seat = o.Keys[0];
            int amount = o.GetInt(seat);
            UpdateChipsOnSeat(seat, amount, false);
            seatBetDict[seat] = amount;
        }
        this.balance = balance;
        UpdateBalance(balance);
        txtInPlay.Value = inPlay.ToString();
    }

    public void UpdateClearResponse(int balance, int inPlay)
    {
        txtInPlay.Value = inPlay.ToString();
        ResetInplayBets();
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
        if (bets.KeepForRepeat())
        {
            FirstGame = false;
            SwitchDoubleBtn(false);
        }
        if (bets.HasPrevious)
        {
            EnablePlayButton(ButtonType.REPEAT, true);
            SwitchDoubleBtn(false);
        }
        gameState = GameState.COUNTDOWN;
        UpdateMsg();
        WheelCS?.ShowPowerModeOnReset(bonusValue, bonusSpin);
        ResetBetButtons();
        PanelSwitch?.Reset();
        UpdateRoomID(roundId);
        countdown.Begin(this, seconds);
        UpdateTimer(gameTimeR);
        var gc = GameController.Instance;
        if (gc is not null) gc.lagProcessed = false;
        highlight.GetComponent<Highlight>()?.StopHighlightAnim();
        seatBetDict.Clear();
        TripleNumberShell.CloseWinDialog(this);
        txtInPlay.Value = inPlay.ToString();
        RestartCountdown();
        ResetInplayBets();
        SendClearRequest();
    }

    public void UpdateRebetResponse(KvArray bets, int balance, int inPlay) => ApplySeatArray(bets, balance, inPlay);

    public void UpdateRandomBetResponse(KvArray bets, int balance, int inPlay) => ApplySeatArray(bets, balance, inPlay);

    public void UpdateBetArrResponse(KvArray bets, int inPlay, int balance)
    {
        ApplySeatArray(bets, balance, inPlay);
        GroupBtnScript.RefreshInfoUI();
    }

    public void UpdateClrSbResponse(int balance, string seat, int lastBet, int inPlay)
    {
        this.balance = balance;
        UpdateBalance(balance);
        txtInPlay.Value = inPlay.ToString();
        if (lastBet > 0)
        {
            seatBetDict[seat] = lastBet;
            SeatButton(seat)?.OnUndo(lastBet);
        }
        else
        {
            seatBetDict.Remove(seat);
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
        this.balance = balance;
        Debug.Log("OnExtensionResponse : clrmb Ack..... " + inPlay);
        UpdateBalance(balance);
        txtInPlay.Value = inPlay.ToString();
        GroupBtnScript.RefreshInfoUI();
        if (seatBetDict.Count == 0) BookEmptied();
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
        TripleNumberShell.Mute(true);
        gameState = GameState.STOP_COUNTDOWN;
    }

    public void EnablePlayButton(ButtonType type, bool enable)
    {
        switch (type)
        {
            case ButtonType.CLEAR: SwitchButton(clearBtn, clearBtnEnabled, enable); break;
            case ButtonType.REPEAT: SwitchButton(rebetBtn, rebetBtnEnabled, enable); break;
            case ButtonType.DOUBLE: SwitchButton(doubleUpBtn, doubleUpBtnEnabled, enable); break;
            case ButtonType.REMOVE: SwitchButton(RemoveBtn, removeEnabled, enable); break;
            case ButtonType.INFO:
                if (enable) SetSprite(infoBtn, infoBtnEnabled);
                break;
        }
    }

    /// <summary>"adjust_points": the one rule of every game (<see cref="RoundMoney.AdjustPoints"/>).</summary>
    public void UpdateAdjustPointResponse(int points)
    {
        RoundMoney.AdjustPoints(this, points, TripleNumberShell.ShowAlertDialog, InsufficientBalanceAlert, AdjustedFormat);
        Debug.Log("adjust_points: " + points);
    }

    public void UpdateTransferPointResponse(int points)
    {
        balance = (int)Math.Clamp((long)balance + points, int.MinValue, int.MaxValue);
        UpdateBalance(balance);
        Debug.Log("transfer_points: " + points);
        UpdateStatusMsg(string.Format(TransferredFormat, points));
    }

    // ---- what the shell asks of the screen ----

    SceneObject? IShellGameScreen.infoPanel => infoPanel;

    Sprite? IShellGameScreen.redSelectedImg => redSelectedImg;

    Sprite? IShellGameScreen.greenSelectedImg => greenSelectedImg;

    /// <summary>The shell has shown the screen: triple panel 0, the centre image, an empty result text.</summary>
    public void OnShownByShell()
    {
        PanelSwitch?.Switch(0);
        centreImage?.SetActive(true);
        Result.Value = "";
    }

    // ---- operations other parts call ----

    public void CloseActiveTrays() => buttonControl.GetComponent<ButtonControl>()?.CloseActiveTrays();

    /// <summary>True: DOUBLE shown and REPEAT hidden; false: the reverse. They share one place on screen.</summary>
    public void SwitchDoubleBtn(bool showDouble)
    {
        doubleUpBtn.Owner.SetActive(showDouble);
        rebetBtn.Owner.SetActive(!showDouble);
    }

    // ---- round display ----

    /// <summary>Countdown display: two digits at least; red at 5 s or less, yellow from 6 to 90, kept above.</summary>
    public void UpdateTimer(int seconds)
    {
        txtTimer.Value = RoundTexts.Timer(seconds);
        if (seconds <= NoMoreBetSecond) txtTimer.Color = TimerRed;
        else if (seconds <= TimerColourCeiling) txtTimer.Color = TimerYellow;
    }

    /// <summary>The round message of the current state.</summary>
    public void UpdateMsg()
    {
        switch (gameState)
        {
            case GameState.STOP_BETTING:
                UpdateStatusMsg(Constants.NO_MORE_PLAY);
                txtTimer.Color = TimerRed;
                ButtonBlocker.Owner.SetActive(true);
                break;
            case GameState.COUNTDOWN:
                UpdateStatusMsg(Constants.PLACE_YOUR_CHIPS);
                TripleNumberShell.PlayEffects(Effects.PLACE_CHIPS);
                txtTimer.Color = TimerOpen;
                ButtonBlocker.Owner.SetActive(false);
                break;
        }
    }

    /// <summary>History tiles: the drawn value "abc" of position k shows a, b and c in three rows.</summary>
    public void ShowSpinHistory()
    {
        int columns = gamePlayHis.Length / 3;
        foreach (var (k, entry) in spinHistoryDict)
        {
            // The strip has ten columns; older entries and values that are not three digits have no tile.
            if (k < 0 || k >= columns) continue;
            if (!IsDraw(entry.luckyNo))
            {
                Debug.Log("history entry " + k + " is not a three-digit draw: " + entry.luckyNo);
                continue;
            }
            gamePlayHis[k].Value = entry.luckyNo[0].ToString();
            gamePlayHis[k + columns].Value = entry.luckyNo[1].ToString();
            gamePlayHis[k + 2 * columns].Value = entry.luckyNo[2].ToString();
        }
    }

    public void UpdateSpinHistory(List<SpinHistory> history)
    {
        spinHistoryDict.Clear();
        for (int i = 0; i < history.Count; i++) spinHistoryDict[i] = history[i];
    }

    public void ClearHistory()
    {
        GameController.Instance?.gameHistory.Clear();
        spinHistoryDict.Clear();
    }

    /// <summary>Closes betting and sends the round's one "bet" command.</summary>
    public void DisableUI()
    {
        gameState = GameState.STOP_BETTING;
        TripleNumberShell.CloseInfoDialog();
        EnablePlayButton(ButtonType.CLEAR, false);
        EnablePlayButton(ButtonType.DOUBLE, false);
        EnablePlayButton(ButtonType.REPEAT, false);
        EnablePlayButton(ButtonType.REMOVE, false);
        RemoveMode = false;
        WheelCS?.CancelTweens();
        // Closed shows as closed whatever closed it: the cover goes up over the board at once.
        UpdateMsg();
        CloseActiveTrays();
        SendAllBetRequest();
    }

    /// <summary>A drawn value the wheel can show: three decimal digits.</summary>
    public static bool IsDraw(string? value) =>
        value is { Length: 3 } && char.IsAsciiDigit(value[0]) && char.IsAsciiDigit(value[1]) && char.IsAsciiDigit(value[2]);

    private void StartRoundFrom(int balance, int inPlayShown, string roomId, int secondsLeft, bool powerSpinMode,
        int powerSpinValue, List<SpinHistory> history, bool balanceEarly)
    {
        EndResult();
        FirstGame = true;
        countdown.Begin(this, secondsLeft);
        inPlay = 0;
        bets.Reset();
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

    /// <summary>Stands the three rings on a draw at once (the last draw of the history).</summary>
    private void SetWheelImmediate(string draw)
    {
        if (!IsDraw(draw))
        {
            Debug.Log("last draw is not three digits, the wheel stays: " + draw);
            return;
        }
        var rings = new[] { spinScriptCS, spinScriptCS2, spinScriptCS3 };
        for (int i = 0; i < 3; i++)
        {
            if (rings[i] is not { } ring) continue;
            ring.temp = draw[i] - '0';
            ring.startRotationImmediate(draw[i].ToString(), i + 1);
        }
    }

    private void RestartCountdown() => countdown.Restart(this, OnCountdownTick);

    private void OnCountdownTick(int secondsLeft)
    {
        UpdateTimer(secondsLeft);
        if (secondsLeft == LastChanceSecond)
        {
            TripleNumberShell.PlayEffects(Effects.FINAL_CHANCE);
            UpdateStatusMsg(Constants.LAST_CHANCE);
        }
        if (secondsLeft <= NoMoreBetSecond)
        {
            gameState = GameState.STOP_BETTING;
            if (secondsLeft == NoMoreBetSecond)
            {
                TripleNumberShell.PlayEffects(Effects.NO_MORE_BET);
                UpdateMsg();
                CloseActiveTrays();
                Result.Value = "";
                WheelCS?.HideCentreImage();
            }
        }
        if (secondsLeft <= 0) gameState = GameState.STOP_COUNTDOWN;
    }

    private void ApplySeatArray(KvArray array, int balance, int inPlay)
    {
        for (int i = 0; i < array.Count; i++)
        {
            var o = array.GetKvObject(i);
            string seat = o.GetText(Protocol.KeySeat);
            int amount = o.GetInt(Protocol.KeyBetAmount);
            UpdateChipsOnSeat(seat, amount, false);
            seatBetDict[seat] = amount;
        }
        this.balance = balance;
        UpdateBalance(balance);
        txtInPlay.Value = inPlay.ToString();
    }

    private static void SwitchButton(Button button, Sprite? enabledSprite, bool on)
    {
        if (on) SetSprite(button, enabledSprite);
        button.Interactable = on;
    }

    private static void SetSprite(Button button, Sprite? sprite)
    {
        var image = button.GetComponent<Image>();
        if (image is not null && sprite is not null) image.Sprite = sprite;
    }

    private Wheel? WheelCS => wheel.GetComponent<Wheel>();

    /// <summary>The switch of the ten triple panels.</summary>
    public tripleNumberPanelSwitch? PanelSwitch => rightPanel.GetComponent<tripleNumberPanelSwitch>();
}
