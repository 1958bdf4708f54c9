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
public partial class GameSpin : WheelRoundController, GameCentre, IRoundMoney, IShellGameScreen
{
    /// <summary>The game's two-letter mark in the room-id text.</summary>
    public const string RoomMark = "SW";

    public GameSpin() : base(RoomMark) { }

    public const string VersionPrefix = "V ";

    /// <summary>The countdown second of the "Last chance" message.</summary>
    public const int LastChanceSecond = 10;
    /// <summary>The timer bar is full at this many seconds and more.</summary>
    public const float TimerBarFullSeconds = 90f;
    /// <summary>How long a status line stays up.</summary>
    public const float StatusSeconds = 3f;
    /// <summary>How far a history cell's text rises above the cell's bottom when the cell shows a power-spin badge.</summary>
    public const float HistoryBadgeRaise = 25f;

    // ---- round state (the shared part is WheelRoundController's; FirstGame decides DOUBLE or REPEAT at a
    // reset of the buttons) ----

    /// <summary>The countdown routine started last.</summary>
    public Coroutine? counterCoroutine => countdown.Routine;

    /// <summary>The single-number win of the last draw.</summary>
    public int singleBetWinChips { get; set; }

    // ---- bet book (GameSpin.Bets.cs) ----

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

        GameShell.OnClick(clearBtn, () => { GameShell.PlayMusic(Music.UNDO); ClearBtnPressed(); });
        GameShell.OnClick(rebetBtn, () => { GameShell.PlayMusic(Music.BUTTON); RepeatBtnPressed(); });
        GameShell.OnClick(doubleUpBtn, () => { GameShell.PlayMusic(Music.BUTTON); DoubleBtnPressed(); });
        GameShell.OnClick(infoBtn, () => { GameShell.PlayMusic(Music.BUTTON); GameShell.OpenInfoPanel(infoPanel); });
        GameShell.OnClick(oddsBtn, () => { GameShell.PlayMusic(Music.BUTTON); OddsPressed(); });
        GameShell.OnClick(evensBtn, () => { GameShell.PlayMusic(Music.BUTTON); EvensPressed(); });
        GameShell.OnClick(removeBtn, () => { GameShell.PlayMusic(Music.CHIPS); RemoveBtnPressed(); });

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

    public override void UpdateStatusMsg(string msg)
    {
        txtMsg.Value = msg;
        InstructionPanel?.Owner.SetActive(true);
        Invoke(nameof(hideInstruction), StatusSeconds);
    }

    /// <summary>The delayed hide of the status panel.</summary>
    public void hideInstruction() => InstructionPanel?.Owner.SetActive(false);

    protected override Text? RoomIdText => txtRoomID;

    /// <summary>Shows the balance on the board, and in the header so the two never disagree.</summary>
    public override void UpdateBalance(int amount)
    {
        balanceTxt.Value = amount.ToString();
        UIManager.Instance?.UpdateBalance(amount);
    }

    public override void UpdateInPlayChips(int amount) => txtInPlay.Value = amount.ToString();

    public void GameHistoryItemClicked(string item) => GameShell.HistoryItemClicked(infoPanel, item);

    public void UpdateBettingResponse(KvObject data, int balance, int inPlay) => ShowHallMoney(balance, inPlay);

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
        GameShell.CloseWinDialog(CloseWinDialog);
        txtInPlay.Value = inPlay.ToString();
        RestartCountdown();
        SendClearRequest();
    }

    public override void EnablePlayButton(ButtonType type, bool enable)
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

    // ---- what the shell asks of the screen ----

    SceneObject? IShellGameScreen.infoPanel => infoPanel;

    /// <summary>The shell has shown the screen: the result text starts empty.</summary>
    public void OnShownByShell() => Result.Value = "";

    // ---- operations other parts call ----

    /// <summary>True: DOUBLE shown and REPEAT hidden; false: the reverse. They share one place on screen.</summary>
    public override void SwitchDoubleBtn(bool showDouble)
    {
        doubleUpBtn.Owner.SetActive(showDouble);
        rebetBtn.Owner.SetActive(!showDouble);
    }

    /// <summary>The screen's quit action: the shell's exit pop-up.</summary>
    public void Quit() => GameShell.ShowExitPopup();

    // ---- round display ----

    /// <summary>The timer as minutes:seconds and the bar filled by the share of 90 s left.</summary>
    public override void UpdateTimer(int t)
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
    public override void UpdateMsg()
    {
        InstructionPanel?.Owner.SetActive(true);
        switch (gameState)
        {
            case GameState.COUNTDOWN:
                UpdateStatusMsg(Constants.PLACE_YOUR_CHIPS);
                GameShell.PlayEffects(Effects.PLACE_CHIPS);
                ButtonBlocker.Owner.SetActive(false);
                break;
            case GameState.STOP_BETTING:
                UpdateStatusMsg(Constants.NO_MORE_PLAY);
                ButtonBlocker.Owner.SetActive(true);
                break;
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
    public override void ResetBetButtons()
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
    public override void ShowSpinHistory()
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

    /// <summary>Stands the wheel on the last draw at once.</summary>
    protected override void SetWheelImmediate(string draw)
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

    protected override void ShowPowerModeBeforeSpin() => WheelCS?.ShowPowerModeBeforeSpin(bonusValue, bonusSpin);

    protected override void ShowWinText(string text) => winTxt.Value = text;

    protected override void OnCountdownTick(int secondsLeft)
    {
        UpdateTimer(secondsLeft);
        if (secondsLeft == LastChanceSecond)
        {
            UpdateStatusMsg(Constants.LAST_CHANCE);
            InstructionPanel?.Owner.SetActive(true);
            GameShell.PlayEffects(Effects.FINAL_CHANCE);
        }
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
