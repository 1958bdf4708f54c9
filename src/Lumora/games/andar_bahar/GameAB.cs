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
public partial class GameAB : WheelRoundController, GameCentre, IRoundMoney, IShellGameScreen
{
    /// <summary>The game's two-letter mark in the room-id text.</summary>
    public const string RoomMark = "AB";

    public GameAB() : base(RoomMark) { }

    public const string BlinkState = "blinkanim";
    public const string FrameIdleState = "FrameWinIdle", FrameWinState = "FrameWin";
    public const string SparkleIdleState = "HighLightSparkleIdle", SparkleState = "HighLightSparkle";
    public const string DateFormat = "dd-MM-yyyy", TimeFormat = "hh:mm:ss tt";

    /// <summary>The countdown second at which the wheel panel slides in.</summary>
    public const int PanelInSecond = 2;
    /// <summary>An "init" or "reconnect" with fewer seconds left shows the wheel panel at once.</summary>
    public const int PanelInAtInitBelow = 3;
    /// <summary>The status line empties this long after each message.</summary>
    public const float StatusSeconds = 5f;
    /// <summary>The wheel panel's local y when out, and its slide time.</summary>
    public const float PanelOutY = 3000f, PanelSlideSeconds = 1f;

    // ---- round state (the shared part is WheelRoundController's) ----

    private static readonly RuntimeStatic<List<ButtonAB>> s_betButtons = new();

    /// <summary>Every slot that has become active and is not destroyed.</summary>
    public static List<ButtonAB> betButtons => s_betButtons.Value ??= new List<ButtonAB>();

    /// <summary>Seat counts of the random-bet buttons of the number grid.</summary>
    public int[] sec2RandBetChips = [5, 10, 15, 20, 25, 50, 75];

    public int andarBetWinChips { get; set; }
    public int baharBetWinChips { get; set; }
    public int doubleBetWinChips { get; set; }
    public int totalBetWinChips { get; set; }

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
        MuteButtonPressed(GameShell.MuteFlag);

        GameShell.OnClick(clearBtn, () => { GameShell.PlayMusic(Music.UNDO); ClearBtnPressed(); });
        GameShell.OnClick(rebetBtn, () => { GameShell.PlayMusic(Music.BUTTON); RepeatBtnPressed(); });
        GameShell.OnClick(doubleUpBtn, () => { GameShell.PlayMusic(Music.BUTTON); DoubleBtnPressed(); });
        GameShell.OnClick(muteButton, GameShell.ToggleMute);
        GameShell.OnClick(infoBtn, () => { GameShell.PlayMusic(Music.BUTTON); InfoPanel?.OnInfoPressed(); });
        GameShell.OnClick(removeBtn, () => { GameShell.PlayMusic(Music.CHIPS); RemoveBtnPressed(); });
        GameShell.OnClick(exitBtn, GameShell.ShowExitPopup);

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
            GameShell.OnClick(button, () => RandBet(GridSeats.DoubleSection, count, button));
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

    public override void UpdateStatusMsg(string msg)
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

    protected override Text? RoomIdText => txtRoomID;

    /// <summary>Shows the balance on the board, and in the header so the two never disagree.</summary>
    public override void UpdateBalance(int amount)
    {
        gameBalTxt.Value = amount.ToString(CultureInfo.InvariantCulture);
        UIManager.Instance?.UpdateBalance(amount);
    }

    public void GameHistoryItemClicked(string item) => InfoPanel?.GameHistoryClciked(item);

    public void UpdateBettingResponse(KvObject data, int balance, int inPlay) => ShowHallMoney(balance, inPlay);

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
        GameShell.CloseWinDialog();
        txtInPlay.Value = "0";
        RestartCountdown();
        SendClearRequest();
    }

    public override void EnablePlayButton(ButtonType type, bool enable)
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
    public override void SwitchDoubleBtn(bool showDouble) { }

    // ---- round display ----

    /// <summary>Countdown display: two digits at least, on the red background at 5 s or less, else the green one.</summary>
    public override void UpdateTimer(int seconds)
    {
        if (txtTimer is null) return;
        txtTimer.Value = RoundTexts.Timer(seconds);
        if (timerBg is not null) timerBg.Sprite = seconds <= NoMoreBetSecond ? redTimerBg : greenTimerBg;
    }

    public override void UpdateInPlayChips(int amount)
    {
        if (txtInPlay is not null) txtInPlay.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The round message of the current state, with the betting covers.</summary>
    public override void UpdateMsg()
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
                GameShell.PlayEffects(Effects.PLACE_BET);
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
    public override void ShowSpinHistory()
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
    public override void DisableUI()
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

    /// <summary>The wheel panel comes in at once when the round has too little time left for its slide at 2 s.</summary>
    protected override void TakeHistory(List<SpinHistory> history)
    {
        OpenPanel(gameTimeR < PanelInAtInitBelow);
        base.TakeHistory(history);
    }

    /// <summary>Stands the two rings on a draw at once (the last draw of the history).</summary>
    protected override void SetWheelImmediate(string draw)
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

    protected override void ShowPowerModeBeforeSpin() => WheelCS?.ShowPowerModeBeforeSpin(bonusSpin, bonusValue);

    protected override void ShowWinText(string text) => winTxt.Value = text;

    protected override void OnCountdownTick(int secondsLeft)
    {
        UpdateTimer(secondsLeft);
        if (secondsLeft <= PanelInSecond && !_panelIn) OpenPanel(true);
        if (secondsLeft <= NoMoreBetSecond)
        {
            gameState = GameState.STOP_BETTING;
            if (secondsLeft == NoMoreBetSecond)
            {
                GameShell.PlayEffects(Effects.NO_MORE_BET);
                UpdateMsg();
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

    private static void SetChildText(SceneObject tile, int index, string value)
    {
        if (index < tile.ChildCount && tile.GetChild(index).GetComponent<Text>() is { } t) t.Value = value;
    }

    public WheelAB? WheelCS => wheel.GetComponent<WheelAB>();

    public HighLightAB? HighLightCS => highlight.GetComponent<HighLightAB>();

    public InfoPanelAB? InfoPanel => infoPanel?.GetComponent<InfoPanelAB>();
}
