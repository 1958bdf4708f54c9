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
public partial class Game : WheelRoundController, GameCentre, IRoundMoney, IShellGameScreen
{
    /// <summary>The game's two-letter mark in the room-id text.</summary>
    public const string RoomMark = "LM";

    public Game() : base(RoomMark) { }

    public const string StatusBlinkState = "Blink";

    /// <summary>Timer colour for 5 s or less, and in "No More Play".</summary>
    public static readonly Color32 TimerRed = new(255, 0, 0, 255);
    /// <summary>Timer colour for 6 to 90 s.</summary>
    public static readonly Color32 TimerYellow = new(232, 232, 64, 255);
    /// <summary>Timer colour when betting opens.</summary>
    public static readonly Color32 TimerOpen = new(244, 208, 16, 255);

    /// <summary>The countdown second of the "Last chance" message.</summary>
    public const int LastChanceSecond = 15;
    /// <summary>Above this many seconds the timer keeps its colour.</summary>
    public const int TimerColourCeiling = 90;

    // ---- round state (the shared part is WheelRoundController's) ----

    public int tripleBetTabIndex { get; set; }

    public int singleBetWinChips { get; set; }
    public int doubleBetWinChips { get; set; }
    public int tripleBetWinChips { get; set; }
    public int totalBetWinChips { get; set; }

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

        GameShell.OnClick(clearBtn, () => { GameShell.PlayMusic(Music.UNDO); ClearBtnPressed(); });
        GameShell.OnClick(rebetBtn, () => { GameShell.PlayMusic(Music.CHIPS); RepeatBtnPressed(); });
        GameShell.OnClick(doubleUpBtn, () => { GameShell.PlayMusic(Music.CHIPS); DoubleBtnPressed(); });
        GameShell.OnClick(infoBtn, () => { GameShell.PlayMusic(Music.CHIPS); GameShell.OpenInfoPanel(infoPanel); });
        GameShell.OnClick(RemoveBtn, () => { GameShell.PlayMusic(Music.CHIPS); RemoveBtnPressed(); });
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

    /// <summary>Triple panel 0 shown with its tabs reset, then the book, the trays' totals and the seats emptied.</summary>
    protected override void EmptyBoard()
    {
        var panels = PanelSwitch;
        panels?.ResetTabs();
        panels?.Switch(0);
        seatBetDict.Clear();
        ResetInplayBets();
        ResetBetButtons();
    }

    public override void UpdateStatusMsg(string msg)
    {
        txtMsg.Value = msg;
        if (blinkAnimator is not null)
        {
            blinkAnimator.Owner.SetActive(true);
            blinkAnimator.Play(StatusBlinkState);
        }
    }

    protected override Text? RoomIdText => txtRoomID;

    /// <summary>Shows the balance on the board, and in the header so the two never disagree.</summary>
    public override void UpdateBalance(int amount)
    {
        balanceTxt.Value = amount.ToString();
        UIManager.Instance?.UpdateBalance(amount);
    }

    public override void UpdateInPlayChips(int amount) => txtInPlay.Value = amount.ToString();

    public void GameHistoryItemClicked(string item) => GameShell.HistoryItemClicked(infoPanel, item);

    /// <summary>"reconnect": the trays' totals reset and the open tray closed before the screen is cleared.</summary>
    public override void UpdateReconnectResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started)
    {
        ResetInplayBets();
        CloseActiveTrays();
        base.UpdateReconnectResponse(balance, inPlay, roomId, secondsLeft, rules, singleLimit, doubleLimit, tripleLimit,
            powerSpinMode, powerSpinValue, history, started);
    }

    public void UpdateBettingResponse(KvObject data, int balance, int inPlay) => ShowHallMoney(balance, inPlay);

    public override void UpdateClearResponse(int balance, int inPlay)
    {
        txtInPlay.Value = inPlay.ToString();
        ResetInplayBets();
        this.balance = balance;
        UpdateBalance(balance);
        ClearGame();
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
        GameShell.CloseWinDialog(CloseWinDialog);
        txtInPlay.Value = inPlay.ToString();
        RestartCountdown();
        ResetInplayBets();
        SendClearRequest();
    }

    public override void UpdateBetArrResponse(KvArray bets, int inPlay, int balance)
    {
        base.UpdateBetArrResponse(bets, inPlay, balance);
        GroupBtnScript.RefreshInfoUI();
    }

    public override void UpdateClrMbResponse(KvArray bets, int balance, int inPlay)
    {
        base.UpdateClrMbResponse(bets, balance, inPlay);
        GroupBtnScript.RefreshInfoUI();
    }

    public override void EnablePlayButton(ButtonType type, bool enable)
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
    public override void SwitchDoubleBtn(bool showDouble)
    {
        doubleUpBtn.Owner.SetActive(showDouble);
        rebetBtn.Owner.SetActive(!showDouble);
    }

    // ---- round display ----

    /// <summary>Countdown display: two digits at least; red at 5 s or less, yellow from 6 to 90, kept above.</summary>
    public override void UpdateTimer(int seconds)
    {
        txtTimer.Value = RoundTexts.Timer(seconds);
        if (seconds <= NoMoreBetSecond) txtTimer.Color = TimerRed;
        else if (seconds <= TimerColourCeiling) txtTimer.Color = TimerYellow;
    }

    /// <summary>The round message of the current state.</summary>
    public override void UpdateMsg()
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
                GameShell.PlayEffects(Effects.PLACE_CHIPS);
                txtTimer.Color = TimerOpen;
                ButtonBlocker.Owner.SetActive(false);
                break;
        }
    }

    /// <summary>History tiles: the drawn value "abc" of position k shows a, b and c in three rows.</summary>
    public override void ShowSpinHistory()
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

    /// <summary>Closes betting and sends the round's one "bet" command.</summary>
    public override void DisableUI()
    {
        gameState = GameState.STOP_BETTING;
        GameShell.CloseInfoDialog();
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

    /// <summary>Stands the three rings on a draw at once (the last draw of the history).</summary>
    protected override void SetWheelImmediate(string draw)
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

    protected override void ShowPowerModeBeforeSpin() => WheelCS?.ShowPowerModeBeforeSpin(bonusValue, bonusSpin);

    protected override void ShowWinText(string text) => winTxt.Value = text;

    protected override void OnCountdownTick(int secondsLeft)
    {
        UpdateTimer(secondsLeft);
        if (secondsLeft == LastChanceSecond)
        {
            GameShell.PlayEffects(Effects.FINAL_CHANCE);
            UpdateStatusMsg(Constants.LAST_CHANCE);
        }
        if (secondsLeft <= NoMoreBetSecond)
        {
            gameState = GameState.STOP_BETTING;
            if (secondsLeft == NoMoreBetSecond)
            {
                GameShell.PlayEffects(Effects.NO_MORE_BET);
                UpdateMsg();
                CloseActiveTrays();
                Result.Value = "";
                WheelCS?.HideCentreImage();
            }
        }
        if (secondsLeft <= 0) gameState = GameState.STOP_COUNTDOWN;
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
