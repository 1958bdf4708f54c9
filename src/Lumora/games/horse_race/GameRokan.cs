using System.Collections;
using System.Globalization;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// Round controller of the horse-race game (room "HR1"): the screen component the shell creates from the
/// "gameHR1" template and drives through <see cref="GameCentre"/>. It runs the round states and what each does to
/// the screen, the one-second countdown with its own seconds (<see cref="gameTime"/>, apart from the remaining-time
/// property the lag correction lowers), the replies, the timer, room id and in-play displays. The bet book and
/// its actions are in GameRokan.Bets.cs; the race is the <see cref="TrackController"/>'s.
/// </summary>
public partial class GameRokan : RoundController, GameCentre, IRoundMoney
{
    /// <summary>The game's two-letter mark in the room-id text.</summary>
    public const string RoomMark = "RK";

    public GameRokan() : base(RoomMark) { }

    /// <summary>The countdown second at which betting closes locally.</summary>
    public const int StopBettingSecond = 5;

    /// <summary>Seconds of a full timer ring.</summary>
    public const float TimerRingSeconds = 90f;

    // ---- round state (the shared part is RoundController's; its clock is behind gameTime) ----

    /// <summary>Seconds left in the round: from the server's whole seconds and the clock, never below 0.</summary>
    public float gameTime
    {
        get => countdown.Seconds;
        set => countdown.Seconds = Math.Max(0, (int)value);
    }

    // The remaining-time property of the interface: a number of its own that the countdown never reads, so the
    // session's lag correction (which finds it 0) leaves this game's countdown alone.
    private int _gameTimeR;

    /// <summary>The room name given to <see cref="Init"/>; the history request's game name.</summary>
    public string gameID = "";

    /// <summary>The copy of the book of the last round with bets (for REPEAT).</summary>
    public OrderedDictionary<string, int> previousBetDict => bets.Previous;

    /// <summary>The limit of chips on one horse, from the last "init" or "reconnect".</summary>
    public int singleBetLimit;

    /// <summary>Drawn horse index of the race under way.</summary>
    public string winNumer = "";

    /// <summary>The player's win of that draw.</summary>
    public int totalWinAmount;

    /// <summary>The wins of that draw as the session built them.</summary>
    public TotalWinAmount winTotal = new();

    /// <summary>The routine that waits for the countdown and then starts the race, or null.</summary>
    public Coroutine? waitForGame;

    /// <summary>The countdown routine last started.</summary>
    public Coroutine? countdownTimerCo => countdown.Routine;

    private static readonly RuntimeStatic<List<Button_RK>> s_betButtons = new();

    /// <summary>Every horse button that has been initialised; emptied at <see cref="GameState.INITIATED"/>.</summary>
    public static List<Button_RK> betButtons => s_betButtons.Value ??= new List<Button_RK>();

    /// <summary>The game's own sound player on the same object.</summary>
    public AudioManager_RK? audioManager => GetComponent<AudioManager_RK>();

    // ---- scene data (set by the screen template) ----

    public SceneObject bettingSection = null!;
    public TrackController trackSection = null!;
    public PrevSpinPanel prevSpinPanel = null!;
    public HorseData[] horselist = [];
    public Button_RK[] betButton = [];
    public Button clearBtn = null!, repeatBtn = null!, doubleBtn = null!, infoBtn = null!;
    public BetChipController_RK betChipsController = null!;
    public Timer_RK timerTxt = null!;
    public Image timerBG = null!;
    public Text inplayTxt = null!, winTxt = null!, statusMsgTxt = null!;
    public Text? roomIDTxt;
    public ScoreCard_RK scoreCard = null!;
    public SceneObject buttonBlocker = null!;
    public Windialog_RK winDialog = null!;
    public InfoPanel_RK infoPanel = null!;

    // ---- GameCentre ----

    public void Init(string gameId)
    {
        gameID = gameId ?? "";
        ChangeState(GameState.INITIATED);
    }

    public void ClearGame()
    {
        RoundMoney.ReturnUnsent(this);
        ClearSpinHistory();
        bets.Clear();
        ResetBetButtons();
        betChipsController.ResetChips();
        betChipsController.SelectChip(0);
    }

    public override void UpdateStatusMsg(string message) => statusMsgTxt.Value = message ?? "";

    protected override Text? RoomIdText => roomIDTxt;

    /// <summary>The header shows the balance: the race screen has no balance text of its own.</summary>
    public override void UpdateBalance(int amount) => GameShell.UpdateBalance(amount);

    public void UpdateGameTimer(int seconds, bool hide)
    {
        countdown.Decrement(seconds);
        if (!hide) UpdateTimer(gameTime, TimeFormat.SEC);
    }

    public int gameTimeR { get => _gameTimeR; set => _gameTimeR = value; }

    public void GameHistoryItemClicked(string item) => infoPanel.GameHistoryClciked(item);

    public int curChipR
    {
        get => betChipsController.curSelectedChip;
        set => betChipsController.curSelectedChip = value;
    }

    public void UpdateInitResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started) =>
        StartRoundFrom(balance, inPlay, roomId, secondsLeft, singleLimit, powerSpinMode, powerSpinValue, history);

    public void UpdateReconnectResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started) =>
        StartRoundFrom(balance, inPlay, roomId, secondsLeft, singleLimit, powerSpinMode, powerSpinValue, history);

    public void UpdateLuckyResponse(string luckyNo, bool hasWin, int winAmount, TotalWinAmount wins,
        List<SpinHistory> history, int balance, string roundId, bool powerSpinMode, int powerSpinValue)
    {
        bonusValue = powerSpinValue;
        bonusSpin = powerSpinMode;
        UpdateSpinHistory(history);
        if (HorseAt(luckyNo) is null)
        {
            // No horse carries that number: there is no race to run for it.
            Debug.Log("lucky: drawn value '" + luckyNo + "' is not a horse index; no race is run");
            return;
        }
        if (waitForGame is not null) StopCoroutine(waitForGame);
        waitForGame = StartCoroutine(WaitForGameOver(luckyNo, winAmount, wins ?? new TotalWinAmount(), hasWin));
    }

    public void UpdateClearResponse(int balance, int inPlay)
    {
        UpdateBalance(balance);
        UpdateInPlayChips(inPlay);
        ClearGame();
    }

    public void UpdateResetResponse(string roundId, int seconds)
    {
        EndRace();
        bets.Sent = false;
        countdown.Stop(this);
        UpdateBalance(balance);
        inPlay = 0;
        if (!bets.IsEmpty)
        {
            EnablePlayButton(ButtonType.REPEAT, true);
            bets.KeepForRepeat();
        }
        ResetBetButtons();
        UpdateRoomID(roundId);
        countdown.Begin(this, seconds);
        UpdateTimer(gameTime, TimeFormat.SEC);
        var gc = GameController.Instance;
        if (gc is not null) gc.lagProcessed = false;
        ChangeState(GameState.COUNTDOWN);
        bets.Clear();
        UpdateInPlayChips(inPlay);
        RestartCountdown();
    }

    public void UpdateRebetResponse(KvArray bets, int balance, int inPlay) => ApplySeatArray(bets, balance, inPlay);

    public void UpdateBetArrResponse(KvArray bets, int inPlay, int balance) => ApplySeatArray(bets, balance, inPlay);

    public void UpdateRandomBetResponse(KvArray bets, int balance, int inPlay) => ApplySeatArray(bets, balance, inPlay);

    public void UpdateClrMbResponse(KvArray array, int balance, int inPlay)
    {
        for (int i = 0; i < array.Count; i++)
        {
            if (!TryReadSeat(array, i, out string seat, out int amount)) continue;
            UpdateChipsOnSeat(seat, amount);
            bets.Remove(seat);
            if (amount > 0) bets.Put(seat, amount);
        }
        UpdateBalance(balance);
        UpdateInPlayChips(inPlay);
        if (bets.IsEmpty)
        {
            clearBtn.Interactable = false;
            doubleBtn.Interactable = false;
        }
        UpdateBalance(balance);
        UpdateInPlayChips(inPlay);
    }

    /// <summary>"bet": the server booked nothing (in-play 0), so the round's book is void.</summary>
    public void UpdateBetResponse(int balance, int inPlay)
    {
        if (inPlay <= 0) ClearVoidBook();
        UpdateBalance(this.balance);
    }

    /// <summary>"stop_betting": the round's one "bet" command goes out with the whole book.</summary>
    public void UpdateStopBettingResponse()
    {
        // The hall may close before this client's own 5 s mark: the book that goes out is final, so betting
        // closes here too and nothing more is booked or taken back.
        if (BettingOpen) ChangeState(GameState.STOP_BETTING);
        EnableBlocker(true);
        SendAllBetRequest();
    }

    public void UpdateBetNotSavedResponse(int balance)
    {
        UpdateStatusMsg(Constants.BET_NOT_ACCEPTED);
        ClearVoidBook();
        UpdateBalance(this.balance);
    }

    /// <summary>Does nothing; no code calls it.</summary>
    public void UpdateBetNotSavedResponse()
    {
    }

    /// <summary>
    /// The session is over for this screen (own exit, logout, lost link, "stop"). The screen stays behind the lobby
    /// or login until the next game replaces it, so a race waiting or under way is called off with it: its loop
    /// and its win fanfare would otherwise sound over the screens that follow.
    /// </summary>
    public void StopGame()
    {
        gameState = GameState.STOP_COUNTDOWN;
        countdown.Stop(this);
        EndRace();
    }

    /// <summary>
    /// A race waiting for the countdown or under way belongs to its own round: the next round (or the end of the
    /// game) calls it off with its loop, so no round races an older round's horse. A draw that never raced still
    /// joins the score card.
    /// </summary>
    private void EndRace()
    {
        bool missed = waitForGame is not null;
        if (waitForGame is not null) StopCoroutine(waitForGame);
        waitForGame = null;
        trackSection.Reset();
        if (missed) scoreCard.ShowSpinHistory(spinHistoryDict);
    }

    public void EnablePlayButton(ButtonType type, bool enable)
    {
        switch (type)
        {
            case ButtonType.CLEAR:
                clearBtn.Interactable = enable;
                if (enable) SwitchRepeat(false);
                break;
            case ButtonType.INFO:
                infoBtn.Interactable = enable;
                break;
            case ButtonType.REPEAT:
                SwitchRepeat(enable);
                repeatBtn.Interactable = enable;
                break;
            case ButtonType.DOUBLE:
                doubleBtn.Interactable = enable;
                break;
        }
    }

    // ---- operations the other components call ----

    /// <summary>The track calls it when the race ends.</summary>
    public void SpinComplete() => ChangeState(GameState.SHOWING_RESULT);

    /// <summary>The record of horse <paramref name="value"/> ("0" to "9"), or null when no horse has that index.</summary>
    public HorseData? HorseAt(string? value)
    {
        if (value is not { Length: > 0 } || !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int i)) return null;
        // The runners match the draw by its text ("3"), so "03" names no runner and would race without a winner.
        if (i.ToString(CultureInfo.InvariantCulture) != value) return null;
        return i >= 0 && i < horselist.Length ? horselist[i] : null;
    }

    // ---- the state switch ----

    public void ChangeState(GameState state)
    {
        gameState = state;
        switch (state)
        {
            case GameState.INITIATED:
                OnInitiated();
                break;
            case GameState.COUNTDOWN:
                SwitchToTrack(false);
                trackSection.Reset();
                prevSpinPanel.Owner.SetActive(false);
                betChipsController.DisableChips(true);
                PlayMusic(Music.PLACE_BET);
                SendClearRequest();
                infoPanel.EnablePanel(false);
                ResetBetButtons();
                EnableBlocker(false);
                infoBtn.Interactable = true;
                UpdateStatusMsg(Constants.PLACE_YOUR_CHIPS);
                break;
            case GameState.STOP_BETTING:
                SwitchToTrack(true);
                betChipsController.DisableChips(false);
                if (gameTime <= 0)
                {
                    SwitchToTrack(false);
                    prevSpinPanel.Owner.SetActive(true);
                }
                PlayMusic(Music.NO_MORE_BET);
                infoPanel.EnablePanel(false);
                EnableBlocker(true);
                infoBtn.Interactable = false;
                clearBtn.Interactable = false;
                EnablePlayButton(ButtonType.REPEAT, false);
                doubleBtn.Interactable = false;
                UpdateStatusMsg(Constants.NO_MORE_PLAY);
                break;
            case GameState.SPINNING:
                SwitchToTrack(true);
                break;
            case GameState.SHOWING_RESULT:
                EnableWinLabel(true);
                scoreCard.ShowSpinHistory(spinHistoryDict);
                if (totalWinAmount >= 1)
                {
                    UpdateStatusMsg(Constants.YOU_WIN);
                    PlayMusic(Music.WIN);
                }
                var horse = HorseAt(winNumer);
                if (horse is not null) winDialog.SetWinData(totalWinAmount, winTotal, horse);
                infoBtn.Interactable = true;
                break;
        }
    }

    private void OnInitiated()
    {
        var audio = audioManager;
        audio?.Mute(false);
        audio?.StopWheelSpin();
        betChipsController.DisableChips(false);
        trackSection.Reset();
        SwitchToTrack(false);
        infoPanel.EnablePanel(false);
        betButtons.Clear();

        AddAction(clearBtn, SendClearRequest);
        AddAction(doubleBtn, OnDoubleBtnClick);
        AddAction(repeatBtn, OnRepeatBtnClick);
        AddAction(infoBtn, OnInfoBtnClick);
        infoBtn.Interactable = false;
        clearBtn.Interactable = false;
        EnablePlayButton(ButtonType.REPEAT, false);
        doubleBtn.Interactable = false;

        foreach (var button in betButton)
        {
            button.Reset();
            button.InitButton();
        }
        var runners = trackSection.horses;
        for (int i = 0; i < runners.Length && i < horselist.Length; i++) runners[i].horseData = horselist[i];
        EnableBlocker(true);
        scoreCard.Reset();
        betChipsController.ResetChips();
        betChipsController.SelectChip(0);
        UpdateInPlayChips(0);
        UpdateWinChips(0);
        EnableWinLabel(false);
        winDialog.DisablePanel();
        prevSpinPanel.Owner.SetActive(false);
        UpdateBalance(balance);
        UpdateStatusMsg("");
        audio?.Mute(true);
    }

    private void AddAction(Button button, Action action) =>
        button.OnClick.AddListener(() =>
        {
            PlayMusic(Music.BUTTON);
            action();
        });

    private void OnInfoBtnClick() => infoPanel.EnablePanel(true);

    /// <summary>True shows the race view and hides the betting view; false the reverse.</summary>
    public void SwitchToTrack(bool enable)
    {
        bettingSection.SetActive(!enable);
        trackSection.Owner.SetActive(enable);
    }

    /// <summary>The game's own player sounds the clip, except while the screen is being set up.</summary>
    public void PlayMusic(Music music)
    {
        if (gameState != GameState.INITIATED) audioManager?.PlayMusic(music);
    }

    public void EnableBlocker(bool on) => buttonBlocker.SetActive(on);

    public void EnableWinLabel(bool on) => winTxt.Enabled = on;

    public override void UpdateInPlayChips(int n) => inplayTxt.Value = n.ToString(CultureInfo.InvariantCulture);

    public void UpdateWinChips(int n) => winTxt.Value = n.ToString(CultureInfo.InvariantCulture);

    /// <summary>True hides CLEAR and shows REPEAT in their shared place; false the reverse.</summary>
    public void SwitchRepeat(bool show)
    {
        clearBtn.Owner.SetActive(!show);
        repeatBtn.Owner.SetActive(show);
    }

    // ---- round display ----

    /// <summary>The countdown digits and the ring (full at 90 s and above, empty at 0).</summary>
    public void UpdateTimer(float seconds, TimeFormat format)
    {
        string text;
        if (format == TimeFormat.MIN_SEC)
        {
            float minutes = MathF.Floor(seconds / 60f);
            float rest = seconds - 60f * minutes;
            text = minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture);
        }
        else
        {
            text = seconds.ToString("00", CultureInfo.InvariantCulture);
        }
        // A round of 100 s or more needs the third digit; two digits alone would read 120 as 12.
        timerTxt.UpdateTimer(text, format == TimeFormat.SEC && text.Length > 2);
        timerBG.FillAmount = seconds / TimerRingSeconds;
    }

    public void ClearSpinHistory()
    {
        scoreCard.Reset();
        spinHistoryDict.Clear();
    }

    private void StartRoundFrom(int balanceShown, int inPlayShown, string roomId, int secondsLeft, int singleLimit,
        bool powerSpinMode, int powerSpinValue, List<SpinHistory> history)
    {
        EndRace();
        bets.Sent = false;
        singleBetLimit = singleLimit;
        countdown.Begin(this, secondsLeft);
        // The server's balance has just replaced the client's; chips the client booked but never sent are not
        // off it, so the countdown's clear must not hand them back a second time.
        inPlay = 0;
        UpdateSpinHistory(history);
        if (history.Count > 0)
        {
            var last = HorseAt(history[0].luckyNo);
            if (last is not null) prevSpinPanel.UpdateMsg(last);
            else Debug.Log("last draw '" + history[0].luckyNo + "' is not a horse index");
        }
        scoreCard.ShowSpinHistory(spinHistoryDict);
        ChangeState(gameTime <= StopBettingSecond ? GameState.STOP_BETTING : GameState.COUNTDOWN);
        UpdateBalance(balanceShown);
        UpdateRoomID(roomId);
        UpdateTimer(gameTime, TimeFormat.SEC);
        UpdateInPlayChips(inPlayShown);
        bonusValue = powerSpinMode ? powerSpinValue : 1;
        bonusSpin = powerSpinMode;
        UpdateBalance(balanceShown);
        RestartCountdown();
    }

    /// <summary>The round countdown: the digits each second, betting closed at 5 s, the state at 0.</summary>
    private void RestartCountdown()
    {
        if (gameTime < 1 || gameState == GameState.STOP_COUNTDOWN)
        {
            countdown.Stop(this);
            return;
        }
        countdown.Restart(this, OnCountdownTick);
    }

    private void OnCountdownTick(int secondsLeft)
    {
        UpdateTimer(secondsLeft, TimeFormat.SEC);
        if (secondsLeft == StopBettingSecond) ChangeState(GameState.STOP_BETTING);
        if (secondsLeft <= 0) gameState = GameState.STOP_COUNTDOWN;
    }

    /// <summary>Waits until no time is left, then runs the race to the drawn horse.</summary>
    private IEnumerator WaitForGameOver(string drawn, int win, TotalWinAmount totals, bool hasWin)
    {
        while (gameTime > 0) yield return null;
        winTxt.Value = hasWin ? win.ToString(CultureInfo.InvariantCulture) : "";
        winNumer = drawn;
        StartLuckyDraw(drawn, win, totals);
        waitForGame = null;
    }

    private void StartLuckyDraw(string drawn, int win, TotalWinAmount totals)
    {
        winTotal = totals;
        totalWinAmount = win;
        ChangeState(GameState.SPINNING);
        trackSection.StartRace(drawn);
    }

    private void ApplySeatArray(KvArray array, int balance, int inPlay)
    {
        for (int i = 0; i < array.Count; i++)
        {
            if (!TryReadSeat(array, i, out string seat, out int amount)) continue;
            UpdateChipsOnSeat(seat, amount);
            bets.Put(seat, amount);
        }
        UpdateBalance(balance);
        UpdateInPlayChips(inPlay);
    }

    private static bool TryReadSeat(KvArray array, int i, out string seat, out int amount)
    {
        seat = "";
        amount = 0;
        if (array.GetKvType(i) != KvType.Object) return false;
        var o = array.GetKvObject(i);
        if (!o.ContainsKey(Protocol.KeySeat) || !o.ContainsKey(Protocol.KeyBetAmount)) return false;
        if (o.GetKvType(Protocol.KeySeat) != KvType.Text || o.GetKvType(Protocol.KeyBetAmount) != KvType.Int) return false;
        seat = o.GetText(Protocol.KeySeat);
        amount = o.GetInt(Protocol.KeyBetAmount);
        return true;
    }
}
