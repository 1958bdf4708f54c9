using System.Globalization;
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// Round controller of the Andar Bahar game (room "AB1"): the screen component the shell creates from the
/// "gameAB1" template and drives through <see cref="GameCentre"/>. It runs the round states, the one-second
/// countdown with the sliding wheel panel, the status line, timer, clock, room id, balance and history displays;
/// the bet book and bet actions are in GameAB.Bets.cs and the result sequence after a draw in GameAB.Result.cs.
/// </summary>
public partial class GameAB : Component, GameCentre, IRoundMoney, IShellGameScreen
{
    /// <summary>The game's two-letter mark in the room-id text.</summary>
    public const string RoomMark = "AB";

    public const string NotEnoughPointsAlert = "NOT ENOUGH POINTS AND TOP UP YOUR ACCOUNT OR CONTACT ADMINISTATOR";
    public const string MaxLimitAlert = "MAXIMUN BET LIMIT REACHED";
    public const string InsufficientBalanceAlert = "Insufficient Balance..\nContact admin.";
    public const string TransferredFormat = "Rs.{0} has been added to your balance.";
    public const string AdjustedFormat = "Rs.{0} has been deducted from your balance.";
    public const string BlinkState = "blinkanim";
    public const string FrameIdleState = "FrameWinIdle", FrameWinState = "FrameWin";
    public const string SparkleIdleState = "HighLightSparkleIdle", SparkleState = "HighLightSparkle";
    public const string DateFormat = "dd-MM-yyyy", TimeFormat = "hh:mm:ss tt";

    /// <summary>Seconds left below which an "init" or "reconnect" closes betting at once.</summary>
    public const int MinSecondsToBet = 6;
    /// <summary>The countdown second that closes betting with its sound and message; the timer turns red from it.</summary>
    public const int NoMoreBetSecond = 5;
    /// <summary>The countdown second at which the wheel panel slides in.</summary>
    public const int PanelInSecond = 2;
    /// <summary>An "init" or "reconnect" with fewer seconds left shows the wheel panel at once.</summary>
    public const int PanelInAtInitBelow = 3;
    /// <summary>The status line empties this long after each message.</summary>
    public const float StatusSeconds = 5f;
    /// <summary>The wheel panel's local y when out, and its slide time.</summary>
    public const float PanelOutY = 3000f, PanelSlideSeconds = 1f;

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

    /// <summary>The routines and delayed calls of the last draw's result sequence.</summary>
    public readonly ResultSequence resultSequence = new();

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

    private static readonly RuntimeStatic<List<ButtonAB>> s_betButtons = new();

    /// <summary>Every slot that has become active and is not destroyed.</summary>
    public static List<ButtonAB> betButtons => s_betButtons.Value ??= new List<ButtonAB>();

    /// <summary>Seat counts of the random-bet buttons of the number grid.</summary>
    public int[] sec2RandBetChips = [5, 10, 15, 20, 25, 50, 75];

    public int andarBetWinChips { get; set; }
    public int baharBetWinChips { get; set; }
    public int doubleBetWinChips { get; set; }
    public int totalBetWinChips { get; set; }

    public SceneObject? winDialog { get; set; }

    public SceneObject? spinWheelCtrl2, spinWheelCtrl3;
    public SpinWheelnew? spinScriptCS2, spinScriptCS3;
    public Animator? infoAnimator;

    // ---- scene data (set by the screen template) ----

    public SceneObject andarBetContainer = null!, baharBetContainer = null!, doubleBetContainer = null!;
    public Template andarBetSlotPrefab = null!, baharBetSlotPrefab = null!, doubleBetSlotPrefab = null!;
    public Sprite? andarImg, baharImg, andarSelectedImg, baharSelectedImg;
    public Sprite? redImg, greenImg, redSelectedImg, greenSelectedImg;
    public SceneObject wheelPanel = null!;
    public SceneObject wheel = null!;
    public SceneObject highlight = null!;
    public Button clearBtn = null!, rebetBtn = null!, doubleUpBtn = null!, infoBtn = null!, removeBtn = null!;
    public Sprite? clearBtnEnabled, rebetBtnEnabled, doubleBtnEnabled, removeBtnEnabled;
    public Button? exitBtn, muteButton;
    public Sprite? muteOn, muteOff;
    public Button[] secLeftRandom = [];
    public Sprite? randSpritesEnabled, randSpritesDisabled;
    public SceneObject[] selectedChip = [];
    public SceneObject chipHighLight = null!;
    public Text? txtTimer;
    public Text txtMsg = null!, txtInPlay = null!, gameBalTxt = null!, winTxt = null!;
    public Text? txtRoomID;
    public Image? timerBg;
    public Sprite? greenTimerBg, redTimerBg;
    public Text? currentDate, currentTime;
    public Animator? blinkAnimator;
    public Animator? frameSparkle, highlightAnimator;
    public Image ButtonBlocker = null!, ButtonBlocker2 = null!;
    public SceneObject[] gamePlayHis = [];
    public Text[] spinTime = [];
    public Text Result = null!;
    public SceneObject? centreImage;
    public SceneObject? infoPanel;
    public SceneObject betSlotInfoLayer = null!;
    public SceneObject winDialogPrefab = null!;
    public Text? gameVersion;
    public Text? nextSpin;

    // Seat key to its slot, filled when the slots are made: every seat reaches its own slot by key.
    private readonly Dictionary<string, ButtonAB> _seatButtons = new(StringComparer.Ordinal);

    protected override void Start()
    {
        if (gameVersion is not null)
        {
            gameVersion.Owner.SetActive(false);
            gameVersion.Value = "V " + Runtime.Services.App.Version;
        }
        FirstGame = true;
        winTxt.Owner.SetActive(false);
    }

    protected override void Update()
    {
        // The clock is written each frame as the texts read; only a new second makes new texts.
        var now = DateTime.Now;
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        if (second == _clockSecond) return;
        _clockSecond = second;
        if (currentDate is not null) currentDate.Value = now.ToString(DateFormat, CultureInfo.CurrentCulture);
        if (currentTime is not null) currentTime.Value = now.ToString(TimeFormat, CultureInfo.CurrentCulture);
    }

    private long _clockSecond = -1;

    // The wheel panel was last sent in (true) or out.
    private bool _panelIn;

    protected override void OnDestroy()
    {
        if (winDialog is { IsDestroyed: false }) winDialog.Destroy();
    }

    // ---- GameCentre ----

    public void Init(string gameId)
    {
        CreateSlots();
        infoPanel?.SetActive(false);
        MuteButtonPressed(AndarBaharShell.MuteFlag);

        AndarBaharShell.OnClick(clearBtn, () => { AndarBaharShell.PlayMusic(Music.UNDO); ClearBtnPressed(); });
        AndarBaharShell.OnClick(rebetBtn, () => { AndarBaharShell.PlayMusic(Music.BUTTON); RepeatBtnPressed(); });
        AndarBaharShell.OnClick(doubleUpBtn, () => { AndarBaharShell.PlayMusic(Music.BUTTON); DoubleBtnPressed(); });
        AndarBaharShell.OnClick(muteButton, AndarBaharShell.ToggleMute);
        AndarBaharShell.OnClick(infoBtn, () => { AndarBaharShell.PlayMusic(Music.BUTTON); InfoPanel?.OnInfoPressed(); });
        AndarBaharShell.OnClick(removeBtn, () => { AndarBaharShell.PlayMusic(Music.CHIPS); RemoveBtnPressed(); });
        AndarBaharShell.OnClick(exitBtn, AndarBaharShell.ShowExitPopup);

        EnablePlayButton(ButtonType.CLEAR, false);
        EnablePlayButton(ButtonType.REPEAT, false);
        EnablePlayButton(ButtonType.DOUBLE, false);
        EnablePlayButton(ButtonType.REMOVE, false);
        highlight.SetActive(false);
        infoAnimator = infoBtn.GetComponent<Animator>();

        for (int i = 0; i < secLeftRandom.Length && i < sec2RandBetChips.Length; i++)
        {
            var button = secLeftRandom[i];
            int count = sec2RandBetChips[i];
            AndarBaharShell.OnClick(button, () => RandBet(GridSeats.DoubleSection, count, button));
        }

        var firstChip = selectedChip.Length > 0 ? selectedChip[0].GetComponent<BetChipAB>() : null;
        if (firstChip is not null)
        {
            firstChip.selected = true;
            curChip = firstChip.chips;
        }

        frameSparkle?.Play(FrameIdleState);
        highlightAnimator?.Play(SparkleIdleState);

        spinWheelCtrl2 = wheel.FindChild("midWheel");
        spinScriptCS2 = spinWheelCtrl2?.GetComponent<SpinWheelnew>();
        spinWheelCtrl3 = wheel.FindChild("innerWheel");
        spinScriptCS3 = spinWheelCtrl3?.GetComponent<SpinWheelnew>();

        winDialog = winDialogPrefab;
        winDialog.GetComponent<WinDialog>()?.EnableDialog(false);
        winDialog.SetParent(betSlotInfoLayer);
    }

    /// <summary>Makes the ten Andar slots, the ten Bahar slots and the hundred number slots afresh.</summary>
    private void CreateSlots()
    {
        _seatButtons.Clear();
        EmptyContainer(andarBetContainer);
        EmptyContainer(baharBetContainer);
        EmptyContainer(doubleBetContainer);
        for (int i = 0; i < 10; i++)
            MakeSlot(andarBetContainer, andarBetSlotPrefab, "A" + i, i.ToString(CultureInfo.InvariantCulture), ButtonAB.ButtonSection.ANDAR, andarImg, false);
        for (int i = 0; i < 10; i++)
            MakeSlot(baharBetContainer, baharBetSlotPrefab, "B" + i, i.ToString(CultureInfo.InvariantCulture), ButtonAB.ButtonSection.BAHAR, baharImg, false);
        for (int i = 0; i < 100; i++)
        {
            bool red = (i / 10 + i % 10) % 2 == 1;
            var slot = MakeSlot(doubleBetContainer, doubleBetSlotPrefab, i.ToString("D2", CultureInfo.InvariantCulture),
                i.ToString(CultureInfo.InvariantCulture), ButtonAB.ButtonSection.DOUBLE, red ? redImg : greenImg, red);
            if (slot.Label is { } label) label.OutlineWidth = 0;
        }
    }

    private static void EmptyContainer(SceneObject container)
    {
        foreach (var child in container.Children.ToList())
            if (!child.IsDestroyed) child.Destroy();
    }

    private ButtonAB MakeSlot(SceneObject container, Template template, string name, string label, ButtonAB.ButtonSection section, Sprite? background, bool red)
    {
        var o = SceneObject.Instantiate(template, container);
        o.Name = name;
        o.Transform.LocalScale = Vector2.One;
        var slot = o.GetComponent<ButtonAB>()!;
        slot.buttonSection = section;
        slot.redBtn = red;
        slot.gameS = this;
        if (o.GetComponent<Image>() is { } image && background is not null) image.Sprite = background;
        if (slot.Label is { } text) text.Value = label;
        _seatButtons[name] = slot;
        return slot;
    }

    public void ClearGame()
    {
        RoundMoney.ReturnUnsent(this);
        seatBetDict.Clear();
        ResetBetButtons();
        GameController.Instance?.gameHistory.Clear();
        spinHistoryDict.Clear();
        seatBetDict.Clear();
        ResetBetButtons();
    }

    public void UpdateStatusMsg(string msg)
    {
        txtMsg.Value = msg;
        Invoke(nameof(ClearStatusMsg), StatusSeconds);
        if (blinkAnimator is not null)
        {
            blinkAnimator.Owner.SetActive(true);
            blinkAnimator.Play(BlinkState);
        }
    }

    /// <summary>The delayed end of a status message.</summary>
    public void ClearStatusMsg() => txtMsg.Value = "";

    public void UpdateRoomID(string roomId)
    {
        if (txtRoomID is not null) txtRoomID.Value = RoundTexts.RoomId(roomId, RoomMark);
    }

    /// <summary>Shows the balance on the board, and in the header so the two never disagree.</summary>
    public void UpdateBalance(int amount)
    {
        gameBalTxt.Value = amount.ToString(CultureInfo.InvariantCulture);
        UIManager.Instance?.UpdateBalance(amount);
    }

    public void UpdateGameTimer(int seconds, bool flag) => countdown.Decrement(seconds);

    public void GameHistoryItemClicked(string item) => InfoPanel?.GameHistoryClciked(item);

    /// <summary>A copy of the book in its order (the interface's map type).</summary>
    public Dictionary<string, int> seatBetDictR => new(seatBetDict, StringComparer.Ordinal);

    public bool bonusSpinR => bonusSpin;

    public int bonusValueR => bonusValue;

    public int curChipR { get => curChip; set => curChip = value; }

    public void UpdateInitResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started) =>
        StartRoundFrom(balance, inPlay, roomId, secondsLeft, powerSpinMode, powerSpinValue, history, balanceEarly: false);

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
        FillSpinHistory(history);
        resultSequence.Await(luckyNo);
        resultSequence.Run(this, WaitForGameOver(luckyNo, winAmount, wins, hasWin, balance));
        FirstGame = false;
        bonusSpin = powerSpinMode;
        bonusValue = powerSpinValue;
    }

    public void UpdateBettingResponse(KvObject data, int balance, int inPlay)
    {
        SetBalanceShown(balance);
        txtInPlay.Value = inPlay.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateDoubleResponse(int balance, int inPlay, KvArray bets)
    {
        for (int i = 0; i < bets.Count; i++)
        {
            if (bets.GetKvType(i) != KvType.Object) continue;
            var o = bets.GetKvObject(i);
            if (o.Count == 0 || o.GetKvType(o.Keys[0]) != KvType.Int) continue;
            string seat = o.Keys[0];
            int amount = o.GetInt(seat);
            UpdateChipsOnSeat(seat, amount, false);
            this.bets.Put(seat, amount);
        }
        SetBalanceShown(balance);
        txtInPlay.Value = inPlay.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateClearResponse(int balance, int inPlay)
    {
        txtInPlay.Value = inPlay.ToString(CultureInfo.InvariantCulture);
        SetBalanceShown(balance);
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
        OpenPanel(false);
        if (bets.IsEmpty)
        {
            previousBet.Clear();
            EnablePlayButton(ButtonType.REPEAT, false);
        }
        else
        {
            EnablePlayButton(ButtonType.REPEAT, true);
            bets.KeepForRepeat();
        }
        gameState = GameState.COUNTDOWN;
        UpdateMsg();
        WheelCS?.ShowPowerModeOnReset(bonusSpin, bonusValue);
        ResetBetButtons();
        UpdateRoomID(roundId);
        countdown.Begin(this, seconds);
        UpdateTimer(gameTimeR);
        var gc = GameController.Instance;
        if (gc is not null) gc.lagProcessed = false;
        HighLightCS?.StopHighlightAnim();
        AndarBaharShell.CloseWinDialog();
        txtInPlay.Value = "0";
        RestartCountdown();
        SendClearRequest();
    }

    public void UpdateRebetResponse(KvArray bets, int balance, int inPlay) => ApplySeatArray(bets, balance, inPlay);

    public void UpdateBetArrResponse(KvArray bets, int inPlay, int balance) => ApplySeatArray(bets, balance, inPlay);

    public void UpdateRandomBetResponse(KvArray bets, int balance, int inPlay) => ApplySeatArray(bets, balance, inPlay);

    public void UpdateClrSbResponse(int balance, string seat, int lastBet, int inPlay)
    {
        SetBalanceShown(balance);
        txtInPlay.Value = inPlay.ToString(CultureInfo.InvariantCulture);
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

    public void UpdateClrMbResponse(KvArray bets, int balance, int inPlay)
    {
        foreach (var (seat, amount) in SeatArray(bets))
        {
            UpdateChipsOnSeat(seat, amount, false);
            this.bets.Remove(seat);
            if (amount > 0) this.bets.Put(seat, amount);
        }
        this.balance = balance;
        Debug.Log("OnExtensionResponse : clrmb Ack..... " + inPlay);
        UpdateBalance(balance);
        txtInPlay.Value = inPlay.ToString(CultureInfo.InvariantCulture);
        if (this.bets.IsEmpty) BookEmptied();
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
        SetBalanceShown(balance);
        UpdateStatusMsg(Constants.BET_NOT_SAVED);
        SendClearRequest();
    }

    public void StopGame()
    {
        EndResult();
        AndarBaharShell.Mute(true);
        gameState = GameState.STOP_COUNTDOWN;
    }

    public void EnablePlayButton(ButtonType type, bool enable)
    {
        switch (type)
        {
            case ButtonType.CLEAR: SwitchButton(clearBtn, clearBtnEnabled, enable); break;
            case ButtonType.INFO: SwitchButton(infoBtn, null, enable); break;
            case ButtonType.REPEAT: SwitchButton(rebetBtn, rebetBtnEnabled, enable); break;
            case ButtonType.DOUBLE: SwitchButton(doubleUpBtn, doubleBtnEnabled, enable); break;
            case ButtonType.REMOVE: SwitchButton(removeBtn, removeBtnEnabled, enable); break;
        }
    }

    /// <summary>"adjust_points": the one rule of every game (<see cref="RoundMoney.AdjustPoints"/>).</summary>
    public void UpdateAdjustPointResponse(int points)
    {
        RoundMoney.AdjustPoints(this, points, AndarBaharShell.ShowAlertDialog, InsufficientBalanceAlert, AdjustedFormat);
        Debug.Log("adjust_points: " + points);
    }

    public void UpdateTransferPointResponse(int points)
    {
        balance = (int)Math.Clamp((long)balance + points, int.MinValue, int.MaxValue);
        UpdateBalance(balance);
        Debug.Log("transfer_points: " + points);
        UpdateStatusMsg(string.Format(CultureInfo.InvariantCulture, TransferredFormat, points));
    }

    // ---- what the shell asks of the screen ----

    SceneObject? IShellGameScreen.infoPanel => infoPanel;

    Sprite? IShellGameScreen.redSelectedImg => redSelectedImg;

    Sprite? IShellGameScreen.greenSelectedImg => greenSelectedImg;

    /// <summary>The shell has shown the screen: the centre image, an empty result text.</summary>
    public void OnShownByShell()
    {
        centreImage?.SetActive(true);
        Result.Value = "";
    }

    /// <summary>The mute button's picture for the shell's mute flag.</summary>
    public void MuteButtonPressed(bool mute)
    {
        if (muteButton is not null) SetSprite(muteButton, mute ? muteOn : muteOff);
    }

    /// <summary>The slots call it; this game has no DOUBLE/REPEAT swap.</summary>
    public void SwitchDoubleBtn(bool showDouble) { }

    // ---- round display ----

    /// <summary>Countdown display: two digits at least, on the red background at 5 s or less, else the green one.</summary>
    public void UpdateTimer(int seconds)
    {
        if (txtTimer is null) return;
        txtTimer.Value = RoundTexts.Timer(seconds);
        if (timerBg is not null) timerBg.Sprite = seconds <= NoMoreBetSecond ? redTimerBg : greenTimerBg;
    }

    public void UpdateInPlayChips(int amount)
    {
        if (txtInPlay is not null) txtInPlay.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The round message of the current state, with the betting covers.</summary>
    public void UpdateMsg()
    {
        switch (gameState)
        {
            case GameState.STOP_BETTING:
                UpdateStatusMsg(Constants.NO_MORE_PLAY);
                ButtonBlocker.Owner.SetActive(true);
                ButtonBlocker2.Owner.SetActive(true);
                Debug.Log("blocker active: ");
                break;
            case GameState.COUNTDOWN:
                AndarBaharShell.PlayEffects(Effects.PLACE_BET);
                ButtonBlocker.Owner.SetActive(false);
                ButtonBlocker2.Owner.SetActive(false);
                UpdateStatusMsg(Constants.PLACE_YOUR_CHIPS);
                break;
        }
    }

    /// <summary>Slides the wheel panel in (y 0) or out (y 3000) over a second.</summary>
    public void OpenPanel(bool open)
    {
        _panelIn = open;
        wheelPanel.KillTweens();
        var group = wheelPanel.GetComponent<CanvasGroup>();
        if (open)
        {
            WheelCS?.CancelTweens();
            HighLightCS?.Reset();
            Result.Value = "";
            winTxt.Owner.SetActive(false);
            if (group is not null) group.Alpha = 1f;
        }
        float y = open ? 0f : PanelOutY;
        wheelPanel.KillTweens();
        var panel = wheelPanel;
        panel.Transform.TweenLocalMove(new Vector2(panel.Transform.LocalPosition.X, y), PanelSlideSeconds).OnComplete(() =>
        {
            if (panel.IsDestroyed) return;
            if (!open && group is not null) group.Alpha = 0f;
            panel.KillTweens();
            panel.Transform.LocalPosition = new Vector2(0, y);
        });
    }

    /// <summary>The wheel panel stands over the betting table, or is sliding in or out.</summary>
    public bool TableCovered => wheelPanel.GetComponent<CanvasGroup>() is { Alpha: > 0f };

    /// <summary>History tiles: tile k shows the Andar digit, the Bahar digit, the number and the power label of draw k.</summary>
    public void ShowSpinHistory()
    {
        foreach (var (k, entry) in spinHistoryDict)
        {
            // Older entries than there are tiles have no tile; a value that is not two digits is skipped.
            if (k < 0 || k >= gamePlayHis.Length) continue;
            if (string.IsNullOrEmpty(entry.luckyNo)) continue;
            if (!IsDraw(entry.luckyNo))
            {
                Debug.Log("history entry " + k + " is not a two-digit draw: " + entry.luckyNo);
                continue;
            }
            var tile = gamePlayHis[k];
            SetChildText(tile, 0, entry.luckyNo[0].ToString());
            SetChildText(tile, 1, entry.luckyNo[1].ToString());
            SetChildText(tile, 2, entry.luckyNo);
            SetChildText(tile, 3, entry.bonusSpin > 1 ? entry.bonusSpin.ToString(CultureInfo.InvariantCulture) + "K" : "K");
        }
    }

    /// <summary>Closes betting and sends the round's one "bet" command.</summary>
    public void DisableUI()
    {
        gameState = GameState.STOP_BETTING;
        InfoPanel?.OnCloseInfoDialog();
        EnablePlayButton(ButtonType.CLEAR, false);
        EnablePlayButton(ButtonType.DOUBLE, false);
        EnablePlayButton(ButtonType.INFO, false);
        EnablePlayButton(ButtonType.REPEAT, false);
        EnablePlayButton(ButtonType.REMOVE, false);
        EndRemoveMode();
        // Closed shows as closed whatever closed it: the cover goes up over the board at once.
        UpdateMsg();
        SendAllBetRequest();
    }

    /// <summary>A drawn value the wheel can show: two decimal digits.</summary>
    public static bool IsDraw(string? value) => value is { Length: 2 } && char.IsAsciiDigit(value[0]) && char.IsAsciiDigit(value[1]);

    private void StartRoundFrom(int balance, int inPlayShown, string roomId, int secondsLeft, bool powerSpinMode,
        int powerSpinValue, List<SpinHistory> history, bool balanceEarly)
    {
        EndResult();
        FirstGame = true;
        countdown.Begin(this, secondsLeft);
        inPlay = 0;
        bets.Reset();
        spinHistoryDict.Clear();
        OpenPanel(secondsLeft < PanelInAtInitBelow);
        FillSpinHistory(history);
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
        txtInPlay.Value = inPlayShown.ToString(CultureInfo.InvariantCulture);
        UpdateMsg();
        bonusValue = powerSpinValue;
        bonusSpin = powerSpinMode;
        WheelCS?.ShowPowerModeBeforeSpin(powerSpinMode, powerSpinValue);
        if (!balanceEarly) SetBalanceShown(balance);
        winTxt.Value = "0";
        RestartCountdown();
    }

    private void FillSpinHistory(List<SpinHistory> history)
    {
        spinHistoryDict.Clear();
        for (int i = 0; i < history.Count; i++) spinHistoryDict[i] = history[i];
    }

    private void SetBalanceShown(int value)
    {
        balance = value;
        UpdateBalance(value);
    }

    /// <summary>Stands the two rings on a draw at once (the last draw of the history).</summary>
    private void SetWheelImmediate(string draw)
    {
        if (!IsDraw(draw))
        {
            Debug.Log("last draw is not two digits, the wheel stays: " + draw);
            return;
        }
        int d1 = draw[0] - '0', d2 = draw[1] - '0';
        if (spinScriptCS2 is not null)
        {
            spinScriptCS2.temp = d1;
            spinScriptCS2.startRotationImmediate(d1.ToString(CultureInfo.InvariantCulture), 2);
        }
        if (spinScriptCS3 is not null)
        {
            spinScriptCS3.temp = d2;
            spinScriptCS3.startRotationImmediate(d2.ToString(CultureInfo.InvariantCulture), 3);
        }
    }

    private void RestartCountdown() => countdown.Restart(this, OnCountdownTick);

    private void OnCountdownTick(int secondsLeft)
    {
        UpdateTimer(secondsLeft);
        if (secondsLeft <= PanelInSecond && !_panelIn) OpenPanel(true);
        if (secondsLeft <= NoMoreBetSecond)
        {
            gameState = GameState.STOP_BETTING;
            if (secondsLeft == NoMoreBetSecond)
            {
                AndarBaharShell.PlayEffects(Effects.NO_MORE_BET);
                UpdateMsg();
            }
        }
        if (secondsLeft <= 0) gameState = GameState.STOP_COUNTDOWN;
    }

    private void ApplySeatArray(KvArray array, int balance, int inPlay)
    {
        foreach (var (seat, amount) in SeatArray(array))
        {
            UpdateChipsOnSeat(seat, amount, false);
            bets.Put(seat, amount);
        }
        SetBalanceShown(balance);
        txtInPlay.Value = inPlay.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The {"seat", "bet"} entries of a reply array; entries of another shape are skipped with a log line.</summary>
    private static IEnumerable<(string Seat, int Amount)> SeatArray(KvArray array)
    {
        for (int i = 0; i < array.Count; i++)
        {
            if (array.GetKvType(i) != KvType.Object) { Debug.Log("seat entry " + i + " is not an object"); continue; }
            var o = array.GetKvObject(i);
            string? seat = o.ContainsKey(Protocol.KeySeat) && o.GetKvType(Protocol.KeySeat) is KvType.Text or KvType.UtfString
                ? (o.GetKvType(Protocol.KeySeat) == KvType.Text ? o.GetText(Protocol.KeySeat) : o.GetUtfString(Protocol.KeySeat))
                : null;
            if (seat is null || !o.ContainsKey(Protocol.KeyBetAmount) || o.GetKvType(Protocol.KeyBetAmount) != KvType.Int)
            {
                Debug.Log("seat entry " + i + " lacks its seat or bet");
                continue;
            }
            yield return (seat, o.GetInt(Protocol.KeyBetAmount));
        }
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

    private static void SetChildText(SceneObject tile, int index, string value)
    {
        if (index < tile.ChildCount && tile.GetChild(index).GetComponent<Text>() is { } t) t.Value = value;
    }

    public WheelAB? WheelCS => wheel.GetComponent<WheelAB>();

    public HighLightAB? HighLightCS => highlight.GetComponent<HighLightAB>();

    public InfoPanelAB? InfoPanel => infoPanel?.GetComponent<InfoPanelAB>();
}
