using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// Round controller of the card wheel game (room "KX2"): the screen component the shell creates from the
/// "gameKX" template and drives through <see cref="GameCentre"/>. It runs the round states, the one-second
/// countdown, the status line, the action buttons, the sliding wheel panel, the history strip and the room id;
/// the bet book and bet actions are in GameJoker.Bets.cs and the result sequence after a draw in
/// GameJoker.Result.cs.
/// </summary>
public partial class GameJoker : WheelRoundController, GameCentre, IRoundMoney, IShellGameScreen
{
    /// <summary>The game's two-letter mark in the room-id text.</summary>
    public const string RoomMark = "KX";

    public GameJoker() : base(RoomMark) { }

    public const string PlayCaption = "Play";
    public const string VersionPrefix = "V ";

    /// <summary>The countdown second of the "Last chance" message.</summary>
    public const int LastChanceSecond = 15;
    /// <summary>The second at which the wheel panel slides in.</summary>
    public const int OpenPanelSecond = 2;
    /// <summary>The timer bar is full over this many seconds.</summary>
    public const float TimerBarSeconds = 180f;
    /// <summary>A status message clears itself after this long.</summary>
    public const float StatusSeconds = 3f;
    /// <summary>The wheel panel's slide, and where it rests when out of sight.</summary>
    public const float PanelSlideSeconds = 1f;
    public const float PanelHiddenX = -3000f;

    /// <summary>Win-label colours.</summary>
    public static readonly Color32 WinGreen = new(0, 255, 0, 255);
    public static readonly Color32 WinBlack = new(0, 0, 0, 255);

    /// <summary>The outline of the black group captions: the caption template's dark outline would swallow black
    /// text, and a light one keeps it readable on the gold buttons and on every chip face.</summary>
    public static readonly Color32 BlackCaptionOutline = new(255, 255, 255, 235);

    // ---- round state (the shared part is WheelRoundController's; its book holds the cell bets) ----

    /// <summary>Points keyed by group key. No action books into it; it is walked after the cells.</summary>
    public readonly Dictionary<string, int> groupBetDict = new();
    public readonly Dictionary<string, int> previousGroupBet = new();

    public int singleBetWinChips { get; set; }
    public int doubleBetWinChips { get; set; }
    public int totalBetWinChips { get; set; }

    public SceneObject? spinWheelCtrl0, spinWheelCtrl1;
    public SpinWheelnew? spinScriptCS0, spinScriptCS1;

    private static readonly RuntimeStatic<List<ButtonKX>> s_betButtons = new();
    private static readonly RuntimeStatic<List<GroupButtonKX>> s_grpBetButtons = new();

    /// <summary>Every card cell that has become active, shared by the screens of the runtime.</summary>
    public static List<ButtonKX> betButtons => s_betButtons.Value ??= new List<ButtonKX>();

    /// <summary>Every row and column button that has become active.</summary>
    public static List<GroupButtonKX> grpBetButtons => s_grpBetButtons.Value ??= new List<GroupButtonKX>();

    // ---- scene data (set by the screen template) ----

    public Button clearBtn = null!, rebetBtn = null!, doubleUpBtn = null!, RemoveBtn = null!, infoBtn = null!, muteBtn = null!;
    public Sprite? BtnEnabled, muteOn, muteOff;
    public Sprite? normalSprite, betSprite, winSprite;
    public Sprite? normalPlayWinBG, wonPlayWinBG;
    public Image playWinWI0 = null!, playWinWI1 = null!;
    public Text winTxt0 = null!, winTxt1 = null!, winNameTxt0 = null!, winNameTxt1 = null!;
    public Text txtInPlay0 = null!, txtInPlay1 = null!, Balance0 = null!, Balance1 = null!;
    public Text txtTimer = null!;
    public Image timerBg = null!;
    public Text txtMsg = null!;
    public Text? txtRoomID;
    public Text? gameVersion;
    public Image ButtonBlocker = null!;
    public SceneObject Result = null!;
    public SceneObject[] gamePlayHis = [];
    public Sprite[] CardValueI = [], CardSuiteI = [], chipSprite = [];
    public SceneObject[] selectedChip = [];
    public SceneObject chipHighlight = null!;
    public SceneObject wheel = null!;
    public SceneObject highlight = null!;
    public SceneObject WheelPanel = null!;
    public SceneObject[] wheelPanelButtons = [];
    public SceneObject rowWheelPanel = null!, columnWheelPanel = null!;
    public SceneObject rowButtonPanel = null!, columnButtonPanel = null!, betButtonContainer = null!;
    public Template chipVPrefab = null!;
    public SceneObject winDialogPrefab = null!;
    public SceneObject? infoPanel;

    /// <summary>Where the chip captions sit on each kind of parent, and their size (the canvas runs y down).</summary>
    public static readonly Vector2 PanelCellCaptionAt = new(0, 30), PanelGroupCaptionAt = new(32, 12);
    public static readonly Vector2 RowCaptionAt = new(50, 20), ColumnCaptionAt = new(45, 20), CellCaptionAt = new(0, 55);
    public static readonly Vector2 SmallCaption = new(60, 60), LargeCaption = new(80, 80);

    protected override void Awake()
    {
        FirstGame = true;
        if (gameVersion is not null)
        {
            gameVersion.Owner.SetActive(false);
            gameVersion.Value = VersionPrefix + Runtime.Services.App.Version;
        }
    }

    // ---- GameCentre ----

    public void Init(string gameId)
    {
        MuteBtnPressed(GameShell.MuteFlag);
        Result.SetActive(false);
        GameShell.OnClick(muteBtn, GameShell.ToggleMute);
        infoPanel?.SetActive(false);

        GameShell.OnClick(clearBtn, () => { GameShell.PlayMusic(Music.UNDO); SendClearRequest(); });
        GameShell.OnClick(rebetBtn, () => { GameShell.PlayMusic(Music.BUTTON); SendRebetRequest(OnError); });
        GameShell.OnClick(doubleUpBtn, () => { GameShell.PlayMusic(Music.BUTTON); SendDoubleRequest(OnError); });
        GameShell.OnClick(infoBtn, () => { GameShell.PlayMusic(Music.BUTTON); GameShell.OpenInfoPanel(infoPanel); });
        GameShell.OnClick(RemoveBtn, () => { GameShell.PlayMusic(Music.BUTTON); RemoveBtnPressed(); });

        if (normalPlayWinBG is not null)
        {
            playWinWI0.Sprite = normalPlayWinBG;
            playWinWI1.Sprite = normalPlayWinBG;
        }
        EnablePlayButton(ButtonType.CLEAR, false);
        EnablePlayButton(ButtonType.DOUBLE, false);
        EnablePlayButton(ButtonType.REMOVE, false);
        EnablePlayButton(ButtonType.REPEAT, false);
        SwitchDoubleBtn(true);

        var firstChip = selectedChip.Length > 0 ? selectedChip[0].GetComponent<BetChipKX>() : null;
        curChip = firstChip?.chips ?? 0;
        highlight.SetActive(false);
        WheelPanel.Transform.LocalPosition = new Vector2(PanelHiddenX, 0);
        if (firstChip is not null)
        {
            firstChip.selected = true;
            chipHighlight.Transform.LocalPosition = firstChip.Transform.LocalPosition;
        }

        spinWheelCtrl0 = wheel.FindDescendant("outerWheel");
        spinWheelCtrl1 = wheel.FindDescendant("midWheel");
        spinScriptCS0 = spinWheelCtrl0?.GetComponent<SpinWheelnew>();
        spinScriptCS1 = spinWheelCtrl1?.GetComponent<SpinWheelnew>();

        foreach (var cell in wheelPanelButtons) MakeCaption(cell, PanelCellCaptionAt, SmallCaption, null);
        foreach (var child in rowWheelPanel.Children) MakeCaption(child, PanelGroupCaptionAt, SmallCaption, Color32.Black);
        foreach (var child in columnWheelPanel.Children) MakeCaption(child, PanelGroupCaptionAt, SmallCaption, Color32.Black);
        for (int i = 0; i < rowButtonPanel.ChildCount; i++)
            BindGroupCaption(rowButtonPanel.GetChild(i), RowCaptionAt, i < rowWheelPanel.ChildCount ? rowWheelPanel.GetChild(i) : null);
        for (int i = 0; i < columnButtonPanel.ChildCount; i++)
            BindGroupCaption(columnButtonPanel.GetChild(i), ColumnCaptionAt, i < columnWheelPanel.ChildCount ? columnWheelPanel.GetChild(i) : null);
        for (int i = 0; i < betButtonContainer.ChildCount; i++)
        {
            var cell = betButtonContainer.GetChild(i);
            var caption = MakeCaption(cell, CellCaptionAt, LargeCaption, null);
            if (cell.GetComponent<ButtonKX>() is { } kx)
            {
                kx.valueChipG = caption;
                kx.wheelButton = i < wheelPanelButtons.Length ? wheelPanelButtons[i] : null;
            }
        }

        winDialog = winDialogPrefab;
        winDialog.GetComponent<WinDialog>()?.EnableDialog(false);
    }

    /// <summary>The cell book and the group counters emptied, then the board.</summary>
    protected override void EmptyBoard()
    {
        seatBetDict.Clear();
        groupBetDict.Clear();
        ResetBetButtons();
    }

    /// <summary>Writes the status line; it clears itself after 3 s (an earlier message's clearing is not cancelled).</summary>
    public override void UpdateStatusMsg(string msg)
    {
        txtMsg.Value = msg;
        Invoke(nameof(hideMsg), StatusSeconds);
    }

    public void hideMsg() => txtMsg.Value = "";

    protected override Text? RoomIdText => txtRoomID;

    /// <summary>Shows the balance on the board, and in the header so the two never disagree.</summary>
    public override void UpdateBalance(int amount)
    {
        Balance0.Value = amount.ToString();
        Balance1.Value = amount.ToString();
        UIManager.Instance?.UpdateBalance(amount);
    }

    public override void UpdateInPlayChips(int amount)
    {
        txtInPlay0.Value = amount.ToString();
        txtInPlay1.Value = amount.ToString();
    }

    public void GameHistoryItemClicked(string item) => GameShell.HistoryItemClicked(infoPanel, item);

    /// <summary>"reconnect": the screen is cleared, then the same steps as "init", the balance among them in its place.</summary>
    public override void UpdateReconnectResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started)
    {
        ClearGame();
        StartRoundFrom(balance, inPlay, roomId, secondsLeft, powerSpinMode, powerSpinValue, history, balanceEarly: false);
    }

    public override void UpdateDoubleResponse(int balance, int inPlay, KvArray bets) => ApplyCellArray(bets, balance, inPlay, dropEmpty: false);

    public override void UpdateRebetResponse(KvArray bets, int balance, int inPlay) => ApplyCellArray(bets, balance, inPlay, dropEmpty: false);

    public override void UpdateBetArrResponse(KvArray bets, int inPlay, int balance) => ApplyCellArray(bets, balance, inPlay, dropEmpty: false);

    public override void UpdateRandomBetResponse(KvArray bets, int balance, int inPlay) => ApplyCellArray(bets, balance, inPlay, dropEmpty: false);

    public override void UpdateClrMbResponse(KvArray bets, int balance, int inPlay) => ApplyCellArray(bets, balance, inPlay, dropEmpty: true);

    public override void UpdateClearResponse(int balance, int inPlay)
    {
        this.balance = balance;
        this.inPlay = inPlay;
        ShowBalanceAndInPlay();
        ClearGame();
    }

    public override void UpdateClrSbResponse(int balance, string seat, int lastBet, int inPlay)
    {
        this.balance = balance;
        this.inPlay = inPlay;
        ShowBalanceAndInPlay();
        if (!CardBoard.IsCardCode(seat)) return;
        bets.Set(seat, lastBet);
        UpdateChipsOnSeat(seat, Math.Max(0, lastBet), false);
    }

    public void UpdateResetResponse(string roundId, int seconds)
    {
        EndResult();
        bets.Sent = false;
        inPlay = 0;
        previousBet.Clear();
        previousGroupBet.Clear();
        FirstGame = false;
        foreach (var (seat, points) in seatBetDict) previousBet[seat] = points;
        foreach (var (key, points) in groupBetDict) previousGroupBet[key] = points;
        Debug.Log(previousBet.Count + " pr bet gr " + previousGroupBet.Count);
        gameState = GameState.COUNTDOWN;
        UpdateMsg();
        WheelCS?.ShowPowerModeOnReset(bonusValue, bonusSpin);
        ResetBetButtons();
        UpdateRoomID(roundId);
        countdown.Begin(this, seconds);
        UpdateTimer(gameTimeR);
        var gc = GameController.Instance;
        if (gc is not null) gc.lagProcessed = false;
        seatBetDict.Clear();
        GameShell.CloseWinDialog(CloseWinDialog);
        UpdateInPlayChips(0);
        RestartCountdown();
        SendClearRequest();
        if (previousBet.Count > 0 || previousGroupBet.Count > 0) EnablePlayButton(ButtonType.REPEAT, true);
        else EnablePlayButton(ButtonType.REMOVE, false);
    }

    public override void EnablePlayButton(ButtonType type, bool enable)
    {
        Button? button = type switch
        {
            ButtonType.CLEAR => clearBtn,
            ButtonType.INFO => infoBtn,
            ButtonType.REPEAT => rebetBtn,
            ButtonType.DOUBLE => doubleUpBtn,
            ButtonType.REMOVE => RemoveBtn,
            _ => null,
        };
        if (button is null) return;
        if (enable)
        {
            if (type != ButtonType.INFO && button.GetComponent<Image>() is { } image && BtnEnabled is not null) image.Sprite = BtnEnabled;
            if (type == ButtonType.REPEAT) SwitchDoubleBtn(false);
            if (type == ButtonType.REMOVE) SwitchDoubleBtn(true);
        }
        button.Interactable = enable;
    }

    // ---- what the shell asks of the screen ----

    SceneObject? IShellGameScreen.infoPanel => infoPanel;

    void IShellGameScreen.MuteButtonPressed(bool mute) => MuteBtnPressed(mute);

    void IShellGameScreen.CloseWinDialog() => CloseWinDialog();

    /// <summary>The mute button's face for the shell's mute flag.</summary>
    public void MuteBtnPressed(bool mute)
    {
        if (muteBtn.GetComponent<Image>() is { } image)
        {
            var face = mute ? muteOn : muteOff;
            if (face is not null) image.Sprite = face;
        }
    }

    // ---- round display ----

    /// <summary>Timer text (two digits at least) and bar ((180 - t) / 180 full).</summary>
    public override void UpdateTimer(int seconds)
    {
        txtTimer.Value = RoundTexts.Timer(seconds);
        timerBg.FillAmount = (TimerBarSeconds - seconds) / TimerBarSeconds;
    }

    /// <summary>The round message of the current state, with the board's blocker.</summary>
    public override void UpdateMsg()
    {
        switch (gameState)
        {
            case GameState.STOP_BETTING:
                UpdateStatusMsg(Constants.NO_MORE_PLAY);
                EnableBlocker(true);
                break;
            case GameState.COUNTDOWN:
                UpdateStatusMsg(Constants.PLACE_YOUR_CHIPS);
                GameShell.PlayEffects(Effects.PLACE_CHIPS);
                EnableBlocker(false);
                break;
        }
    }

    public void EnableBlocker(bool on) => ButtonBlocker.Owner.SetActive(on);

    /// <summary>True: REMOVE shown in the shared place; false: REPEAT shown.</summary>
    public override void SwitchDoubleBtn(bool showRemove)
    {
        RemoveBtn.Owner.SetActive(showRemove);
        rebetBtn.Owner.SetActive(!showRemove);
    }

    public void RemoveBtnPressed()
    {
        if (!BettingOpen) return;
        RemoveMode = true;
        RemoveBtn.Interactable = false;
        chipHighlight.SetActive(false);
    }

    /// <summary>Clears every cell and group button, then sets the action buttons for what the book still holds.</summary>
    public override void ResetBetButtons()
    {
        RemoveMode = false;
        foreach (var b in betButtons.ToList())
            if (!b.IsDestroyed && b.Game == this) b.clear();
        foreach (var g in grpBetButtons.ToList())
            if (!g.IsDestroyed && g.Game == this) g.clear();
        long sum = 0;
        foreach (var b in betButtons)
            if (b.Game == this && seatBetDict.TryGetValue(b.seat, out int v)) sum += v;
        if (sum <= 0)
        {
            EnablePlayButton(ButtonType.CLEAR, false);
            EnablePlayButton(ButtonType.DOUBLE, false);
            if (previousBet.Count > 0 || previousGroupBet.Count > 0)
            {
                EnablePlayButton(ButtonType.REPEAT, true);
                EnablePlayButton(ButtonType.REMOVE, false);
                SwitchDoubleBtn(false);
            }
            else
            {
                EnablePlayButton(ButtonType.REPEAT, false);
                EnablePlayButton(ButtonType.REMOVE, false);
                SwitchDoubleBtn(FirstGame);
            }
        }
        EnablePlayButton(ButtonType.INFO, true);
    }

    /// <summary>Slides the wheel panel in (open) or out of sight; each call restarts the slide.</summary>
    public void OpenPanel(bool open)
    {
        WheelPanel.KillTweens();
        var t = WheelPanel.Transform;
        if (open)
        {
            var to = new Vector2(0, t.LocalPosition.Y);
            t.TweenLocalMove(to, PanelSlideSeconds).OnComplete(() =>
            {
                WheelPanel.KillTweens();
                t.LocalPosition = Vector2.Zero;
            });
        }
        else
        {
            highlight.GetComponent<HighLightKX>()?.Reset();
            var to = new Vector2(PanelHiddenX, t.LocalPosition.Y);
            t.TweenLocalMove(to, PanelSlideSeconds).OnComplete(() => t.LocalPosition = new Vector2(PanelHiddenX, 0));
        }
    }

    /// <summary>Draws the history strip: slot k shows entry k's card and, for a power spin of 2 or more, its badge.</summary>
    public override void ShowSpinHistory()
    {
        foreach (var (k, entry) in spinHistoryDict) UpdateGamePlayHistory(k, entry.luckyNo, entry.bonusSpin);
    }

    public void UpdateGamePlayHistory(int k, string luckyNo, int bonus)
    {
        if (gamePlayHis.Length == 0) return;
        // Entries past the strip's slots have nowhere to go; codes outside the card tables are not drawn.
        if (k < 0 || k >= gamePlayHis.Length) return;
        if (luckyNo is not { Length: 2 }) return;
        if (!CardBoard.IsCardCode(luckyNo))
        {
            Debug.Log("history entry " + k + " is not a card code: " + luckyNo);
            return;
        }
        var slot = gamePlayHis[k];
        SetImage(slot, 0, At(CardValueI, CardBoard.ValueOf(luckyNo)));
        SetImage(slot, 1, At(CardSuiteI, CardBoard.SuitOf(luckyNo)));
        if (slot.ChildCount > 2)
        {
            var badge = slot.GetChild(2);
            var sprites = WheelCS?.powerValSprite ?? [];
            if (bonus >= 2 && bonus - 1 < sprites.Length)
            {
                if (badge.GetComponent<Image>() is { } image) image.Sprite = sprites[bonus - 1];
                badge.SetActive(true);
            }
            else
            {
                badge.SetActive(false);
            }
        }
    }

    /// <summary>The past draws from the hall's list, each drawn value logged with " lucky".</summary>
    public override void UpdateSpinHistory(List<SpinHistory> history)
    {
        base.UpdateSpinHistory(history);
        foreach (var entry in history) Debug.Log(entry.luckyNo + " lucky");
    }

    /// <summary>Win labels green and lit (true) or black on their plain backgrounds (false).</summary>
    public void SwitchSpritePlayWin(bool won)
    {
        if (won)
        {
            if (wonPlayWinBG is not null) { playWinWI0.Sprite = wonPlayWinBG; playWinWI1.Sprite = wonPlayWinBG; }
            foreach (var t in new[] { winTxt0, winTxt1, winNameTxt0, winNameTxt1 }) t.Color = WinGreen;
            winTxt0.Owner.SetActive(true);
            winTxt1.Owner.SetActive(true);
        }
        else
        {
            foreach (var t in new[] { winTxt0, winTxt1, winNameTxt0, winNameTxt1 }) t.Color = WinBlack;
            if (normalPlayWinBG is not null) { playWinWI0.Sprite = normalPlayWinBG; playWinWI1.Sprite = normalPlayWinBG; }
        }
    }

    public void EnableWinLabel(bool on)
    {
        winTxt0.Owner.SetActive(on);
        winTxt1.Owner.SetActive(on);
    }

    public void UpdateWonChips(string text)
    {
        winTxt0.Value = text;
        winTxt1.Value = text;
    }

    /// <summary>Closes betting and sends the round's one "bet" command.</summary>
    public override void DisableUI()
    {
        gameState = GameState.STOP_BETTING;
        GameShell.CloseInfoDialog();
        EnablePlayButton(ButtonType.CLEAR, false);
        EnablePlayButton(ButtonType.DOUBLE, false);
        EnablePlayButton(ButtonType.INFO, false);
        EnablePlayButton(ButtonType.REPEAT, false);
        foreach (var b in betButtons.ToList())
            if (!b.IsDestroyed && b.Game == this) b.clearPlay(true);
        foreach (var g in grpBetButtons.ToList())
            if (!g.IsDestroyed && g.Game == this) g.clearPlay(true);
        EnablePlayButton(ButtonType.REMOVE, false);
        RemoveMode = false;
        SwitchSpritePlayWin(false);
        // Closed shows as closed whatever closed it: the cover goes up over the board at once.
        UpdateMsg();
        SendAllBetRequest();
    }

    /// <summary>The cell book and the group counters, with their copies for REPEAT.</summary>
    protected override void ResetBook()
    {
        base.ResetBook();
        groupBetDict.Clear();
        previousGroupBet.Clear();
    }

    /// <summary>The hall's past draws, entry by entry: with 2 s or less left each one slides the wheel panel in (so
    /// the slide restarts); the rings stand on the latest at once.</summary>
    protected override void TakeHistory(List<SpinHistory> history)
    {
        for (int k = 0; k < history.Count; k++)
        {
            if (gameTimeR <= OpenPanelSecond) OpenPanel(true);
            spinHistoryDict[k] = history[k];
            if (k == 0)
            {
                Debug.Log(history[k].luckyNo + " lucky");
                SetWheelImmediate(history[k].luckyNo);
            }
        }
    }

    protected override void ShowPowerModeBeforeSpin() => WheelCS?.ShowPowerModeBeforeSpin(bonusValue, bonusSpin);

    protected override void ShowWinText(string text) => UpdateWonChips(text);

    /// <summary>Stands both rings on a card at once (the latest draw of the history).</summary>
    protected override void SetWheelImmediate(string code)
    {
        if (!CardBoard.IsCardCode(code))
        {
            // A draw the rings have no section for is reported; the round itself goes on.
            Debug.LogError("latest draw is not a card code, the wheel stays: " + code);
            return;
        }
        if (spinScriptCS0 is { } outer)
        {
            outer.temp = CardBoard.ValueOf(code);
            outer.startRotationImmediate(code, 1);
        }
        if (spinScriptCS1 is { } mid)
        {
            mid.temp = CardBoard.SuitOf(code);
            mid.startRotationImmediate(code, 2);
        }
    }

    protected override void OnCountdownTick(int t)
    {
        UpdateTimer(t);
        if (t == LastChanceSecond)
        {
            GameShell.PlayEffects(Effects.FINAL_CHANCE);
            UpdateStatusMsg(Constants.LAST_CHANCE);
        }
        if (t == NoMoreBetSecond)
        {
            UpdateResult("");
            WheelCS?.CancelTweens();
        }
        if (t == OpenPanelSecond) OpenPanel(true);
        if (t <= NoMoreBetSecond)
        {
            gameState = GameState.STOP_BETTING;
            if (t == NoMoreBetSecond)
            {
                GameShell.PlayEffects(Effects.NO_MORE_BET);
                UpdateMsg();
            }
        }
        if (t <= 0) gameState = GameState.STOP_COUNTDOWN;
    }

    /// <summary>A reply's seat array onto the book and the board; the clear-many form drops emptied seats.</summary>
    private void ApplyCellArray(KvArray array, int balance, int inPlay, bool dropEmpty)
    {
        for (int i = 0; i < array.Count; i++)
        {
            if (array.GetKvType(i) != KvType.Object) continue;
            var o = array.GetKvObject(i);
            if (!o.ContainsKey(Protocol.KeySeat) || !o.ContainsKey(Protocol.KeyBetAmount)) continue;
            string seat = o.GetText(Protocol.KeySeat);
            int amount = o.GetInt(Protocol.KeyBetAmount);
            if (!CardBoard.IsCardCode(seat)) continue;
            if (dropEmpty && amount <= 0) seatBetDict.Remove(seat);
            else seatBetDict[seat] = amount;
            UpdateChipsOnSeat(seat, amount, false);
        }
        if (dropEmpty && seatBetDict.Count == 0) BookEmptied();
        this.balance = balance;
        this.inPlay = inPlay;
        ShowBalanceAndInPlay();
    }

    /// <summary>Creates one chip caption under <paramref name="parent"/>: image off, text "Play".</summary>
    private SceneObject MakeCaption(SceneObject parent, Vector2 at, Vector2 size, Color32? textColour)
    {
        var caption = SceneObject.Instantiate(chipVPrefab, parent);
        caption.Transform.LocalPosition = at;
        caption.Transform.SizeDelta = size;
        if (caption.GetComponent<Image>() is { } image) image.Enabled = false;
        if (caption.ChildCount > 0 && caption.GetChild(0).GetComponent<Text>() is { } text)
        {
            text.Value = PlayCaption;
            if (textColour is { } c)
            {
                text.Color = c;
                text.OutlineColor = BlackCaptionOutline;
            }
        }
        return caption;
    }

    private void BindGroupCaption(SceneObject button, Vector2 at, SceneObject? wheelCopy)
    {
        var caption = MakeCaption(button, at, LargeCaption, Color32.Black);
        if (button.GetComponent<GroupButtonKX>() is { } group)
        {
            group.valueChipG = caption;
            group.wheelButton = wheelCopy;
        }
    }

    internal static Sprite? At(Sprite[] sprites, int index) => (uint)index < (uint)sprites.Length ? sprites[index] : null;

    private static void SetImage(SceneObject slot, int child, Sprite? sprite)
    {
        if (slot.ChildCount <= child || slot.GetChild(child).GetComponent<Image>() is not { } image) return;
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    internal WheelKX? WheelCS => wheel.GetComponent<WheelKX>();
}
