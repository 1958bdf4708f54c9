using System.Collections;
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// The shell controller of the main scene: holds the shell's screens, creates the game screen of a joined room
/// from its template under "Canvas" and keeps it as the current <see cref="GameCentre"/>, forwards the replies
/// <see cref="GameController"/> dispatches to it, answers the per-game lookups, and opens the exit pop-up
/// while the back key is held.
/// </summary>
public partial class UIManager : Component
{
    /// <summary>The game kinds; rooms "LM1", "STW1", "KX2", "AB1" and "HR1" map to them in this order.</summary>
    public enum GameType
    {
        LUMORA = 0,
        GameS2W = 1,
        GameKX = 2,
        AB1 = 3,
        ROKAN = 4,
    }

    public const string CanvasName = "Canvas";
    public const string MainCameraName = "Main Camera";

    public const string LoaderConnecting = "Connecting to server...";
    public const string LoaderGraphics = "Getting Graphics...";
    public const string Loader25 = "25%";
    public const string Loader75 = "75%";
    public const string Loader100 = "100%";
    public const string LoaderClosing = "LOADING...";
    public const string VersionPrefix = "V ";

    /// <summary>Shown when a joined room's game has no screen in this build.</summary>
    public const string MissingScreenAlert = "This game is not available in this version of Lumora.";

    public const string LogLoadEnded = "The game screen's load was ended by a teardown";

    /// <summary>The message pop-up hides itself this long after it was last shown.</summary>
    public const float MsgPopUpSeconds = 2f;

    // Load-step waits (game seconds).
    public const float LoadStepWait = 0.15f;
    public const float S2WStepWait = 0.2f;
    public const float S2WLastWait = 0.1f;
    public const float ClosingLoaderWait = 2.5f;
    public const float EndLoaderWait = 0.5f;

    private static readonly RuntimeStatic<UIManager> s_instance = new();

    /// <summary>The load step under way, if any.</summary>
    private Coroutine? _loading;

    public GameCentre? gameInterface;
    public GameType gameType = GameType.LUMORA;

    public SceneObject? frontPanel;
    public SceneObject? header;
    public SceneObject? login;
    public SceneObject? lobby;
    public SceneObject? gameLoader;
    public SceneObject? endLoader;
    public SceneObject? s2wLoader;
    public SceneObject? passwordDialog;
    public SceneObject? keyBtn;
    public SceneObject? retryConPanel;
    public SceneObject? networkErrorPanel;
    public SceneObject? signupPanel;
    public SceneObject? exitPopup;
    public SceneObject? updateDialog;
    public SceneObject? popUpMsg;
    public SceneObject? alertDialog;

    /// <summary>Names of the screen templates the game issues register with the runtime.</summary>
    public string game90 = "game90";
    public string gameS2W = "gameS2W";
    public string gameKX = "gameKX";
    public string gameAB1 = "gameAB1";
    /// <summary>The horse-race screen; the shell of old had none, so type 4 loads once a template is registered under this name.</summary>
    public string gameRokan = "gameHR1";

    public SceneObject? game;
    public bool GameActive;
    public bool rememberMe;
    public Toggle? rememberMeT;
    public bool muteB;
    public List<Text> gameVersion = new();
    public bool isWheelSpinning;

    /// <summary>The scene's one shell controller, found on first use and cached.</summary>
    public static UIManager? Instance => s_instance.GetOrFind();

    /// <summary>The root object of the current runtime with that name, or null.</summary>
    public static SceneObject? FindRoot(string name)
    {
        var rt = EngineRuntime.Current;
        if (rt == null) return null;
        foreach (var r in rt.RootObjects)
            if (r.Name == name && !r.IsDestroyed) return r;
        return null;
    }

    protected override void Awake()
    {
        s_instance.Value = this;
        exitPopup?.SetActive(false);
        header?.SetActive(false);
        passwordDialog?.SetActive(false);
        gameLoader?.SetActive(false);
        endLoader?.SetActive(false);
        s2wLoader?.SetActive(false);
        updateDialog?.SetActive(false);
        popUpMsg?.SetActive(false);
        if (rememberMeT != null) rememberMeT.IsOn = false;
        rememberMe = false;
        LoadUserRecord();
    }

    /// <summary>Reads the remember-me record into the login form; supplied by the login screen's code.</summary>
    partial void LoadUserRecord();

    protected override void Start()
    {
        var version = VersionPrefix + Runtime.Services.App.Version;
        foreach (var t in gameVersion) t.Value = version;
    }

    protected override void Update()
    {
        if (Runtime.GetKey(Key.Escape)) exitPopup?.SetActive(true);
    }

    // ---- screens and small operations ----

    public void EnableHeader(bool enable) => header?.SetActive(enable);

    public void EnableLogin(bool enable) => login?.SetActive(enable);

    public void EnableLobby(bool enable) => lobby?.SetActive(enable);

    public void RestLoginAndLobby(bool loginOn, bool lobbyOn)
    {
        EnableLogin(loginOn);
        EnableLobby(lobbyOn);
    }

    public void EnablePasswordButton(bool enable)
    {
        var button = keyBtn?.GetComponent<Button>();
        if (button != null) button.Interactable = enable;
    }

    public void UpdateBalance(int balance) => HeaderComponent?.UpdateBalance(balance);

    public void UpdateUserName(string name) => HeaderComponent?.UpdateUserName(name);

    private Header? HeaderComponent => header?.GetComponent<Header>() ?? Header.ins;

    public void ShowAlertDialog(string message)
    {
        alertDialog?.GetComponent<AlertDialog>()?.SetText(message);
        alertDialog?.SetActive(true);
    }

    public void ShowUpdateDialog(bool show) => updateDialog?.SetActive(show);

    /// <summary>Shows the message pop-up with the text in its third child; it hides 2 s after it was last shown.</summary>
    public void ShowMsgPopUp(string message)
    {
        if (popUpMsg == null) return;
        popUpMsg.SetActive(true);
        if (popUpMsg.ChildCount > 2)
        {
            var text = popUpMsg.GetChild(2).GetComponent<Text>();
            if (text != null) text.Value = message;
        }
        CancelInvoke(nameof(hideMsgPopUp));
        Invoke(nameof(hideMsgPopUp), MsgPopUpSeconds);
    }

    public void hideMsgPopUp() => popUpMsg?.SetActive(false);

    private void SetHeaderFirstChild(bool active)
    {
        if (header is { ChildCount: > 0 }) header.GetChild(0).SetActive(active);
    }

    // ---- the game router ----

    public void SwitchGame(GameType type, string roomName)
    {
        gameLoader?.SetActive(true);
        SetHeaderFirstChild(false);
        // A second join while a screen still loads: only the last one may make its screen and send "spawnMe".
        StopCoroutine(_loading);
        if (game != null)
        {
            // Gone by the end of this frame, well before the load step creates the next screen.
            if (!game.IsDestroyed) game.Destroy();
            game = null;
        }
        // The hall may end the session before the screen is up; its "stop" must not be lost while nobody listens.
        Controller?.ListenWhileLoading();
        _loading = StartCoroutine(LoadGame(type, roomName));
    }

    /// <summary>A game screen is being loaded: from the switch until its session starts (or its game is found to have no screen).</summary>
    public bool IsLoadingGame => _loading is { IsDone: false };

    /// <summary>
    /// What every teardown ends the game with: a load still under way stops where it is (its loaders go, no
    /// screen is made, nothing is sent), and the game screen is taken off the canvas; no game is active after it.
    /// </summary>
    public void LeaveGame()
    {
        GameActive = false;
        if (IsLoadingGame)
        {
            StopCoroutine(_loading);
            gameLoader?.SetActive(false);
            s2wLoader?.SetActive(false);
            Debug.Log(LogLoadEnded);
        }
        _loading = null;
        if (game is { IsDestroyed: false } left) UnloadGameScene(left.Name);
    }

    private static GameController? Controller => FindRoot(MainCameraName)?.GetComponent<GameController>();

    private string? TemplateFor(GameType type) => type switch
    {
        GameType.LUMORA => game90,
        GameType.GameS2W => gameS2W,
        GameType.GameKX => gameKX,
        GameType.AB1 => gameAB1,
        GameType.ROKAN => gameRokan,
        _ => null,
    };

    private IEnumerator LoadGame(GameType type, string roomName)
    {
        yield return new WaitForSeconds(LoadStepWait);
        SetLoaderText(gameLoader, LoaderConnecting);
        yield return new WaitForSeconds(LoadStepWait);

        var controller = Controller;
        var templateName = TemplateFor(type);
        if (templateName == null || !Runtime.Templates.TryGet(templateName, out var template))
        {
            // A room whose game has no screen here: say so, and leave the room, so the own-exit teardown brings
            // the lobby back behind the alert instead of leaving the player in the room with nothing to press.
            Debug.Log("No screen template \"" + (templateName ?? "") + "\" for game type " + type + " (room " + roomName + "); nothing was loaded");
            gameLoader?.SetActive(false);
            s2wLoader?.SetActive(false);
            ShowAlertDialog(MissingScreenAlert);
            BrixoConnect.Instance?.SendExtensionRequest(Protocol.CmdCloseGame, Protocol.CloseGame());
            yield break;
        }

        var audio = AudioManager.Instance;
        switch (type)
        {
            case GameType.LUMORA:
                gameType = GameType.LUMORA;
                CreateGame(template, roomName);
                SetLoaderText(gameLoader, LoaderGraphics);
                yield return new WaitForSeconds(LoadStepWait);
                gameLoader?.SetActive(false);
                StartSession(type, controller);
                audio?.SetWheelSpinClip(audio.wheelSpinClipLM);
                break;
            case GameType.GameS2W:
                gameLoader?.SetActive(false);
                s2wLoader?.SetActive(true);
                SetLoaderText(s2wLoader, Loader25);
                gameType = GameType.GameS2W;
                CreateGame(template, roomName);
                yield return new WaitForSeconds(S2WStepWait);
                SetLoaderText(s2wLoader, Loader75);
                yield return new WaitForSeconds(S2WStepWait);
                SetLoaderText(s2wLoader, Loader100);
                yield return new WaitForSeconds(S2WLastWait);
                s2wLoader?.SetActive(false);
                StartSession(type, controller);
                audio?.SetWheelSpinClip(audio.wheelSpinClipLM);
                break;
            case GameType.GameKX:
                gameType = GameType.GameKX;
                CreateGame(template, roomName);
                yield return new WaitForSeconds(LoadStepWait);
                gameLoader?.SetActive(false);
                StartSession(type, controller);
                audio?.SetWheelSpinClip(audio.wheelSpinClipKX);
                break;
            case GameType.AB1:
                gameType = GameType.AB1;
                audio?.SetWheelSpinClip(audio.wheelSpinClipLM);
                CreateGame(template, roomName);
                SetLoaderText(gameLoader, LoaderGraphics);
                gameLoader?.SetActive(false);
                StartSession(type, controller);
                break;
            case GameType.ROKAN:
                // Loaded like the card wheel game once its screen exists; the race track uses the common spin sound.
                gameType = GameType.ROKAN;
                CreateGame(template, roomName);
                yield return new WaitForSeconds(LoadStepWait);
                gameLoader?.SetActive(false);
                StartSession(type, controller);
                audio?.SetWheelSpinClip(audio.wheelSpinClipLM);
                break;
        }
    }

    private static void SetLoaderText(SceneObject? loader, string text) =>
        loader?.GetComponent<GenericLoader>()?.UpdateText(text);

    private void CreateGame(Template template, string roomName)
    {
        var canvas = FindRoot(CanvasName) ?? Owner;
        var created = SceneObject.Instantiate(template, canvas);
        var t = created.Transform;
        t.LocalScale = Vector2.One;
        t.Rotation = 0;
        t.OffsetMin = Vector2.Zero;
        t.OffsetMax = Vector2.Zero;
        game = created;
        AssignInterface();
        InitGame(roomName);
        created.SetActive(true);
        created.SetAsFirstSibling();
    }

    private void StartSession(GameType type, GameController? controller)
    {
        frontPanel?.SetActive(false);
        SwitchTab(false, type);
        controller?.AddListener();
        controller?.SendSpawnRequest();
        GameActive = true;
    }

    /// <summary>Binds the current game's controller from the created screen.</summary>
    public void AssignInterface()
    {
        if (game == null) return;
        if (gameType is < GameType.LUMORA or > GameType.ROKAN) return;
        var found = game.GetComponent<GameCentre>() ?? game.GetComponentInChildren<GameCentre>(includeInactive: true);
        if (found != null) gameInterface = found;
    }

    public void SwitchTab(bool isLobby, GameType type)
    {
        if (isLobby)
        {
            SetHeaderFirstChild(true);
            EnablePasswordButton(true);
            return;
        }
        switch (type)
        {
            case GameType.LUMORA:
            case GameType.GameS2W:
            case GameType.GameKX:
            // The horse-race screen is shown like the card wheel's: the game's close button and no password key.
            case GameType.ROKAN:
                Screen?.OnShownByShell();
                SetHeaderFirstChild(false);
                EnablePasswordButton(false);
                Header.ins?.SwitchGame(type);
                break;
            case GameType.AB1:
                Screen?.OnShownByShell();
                EnablePasswordButton(false);
                Header.ins?.SwitchGame(GameType.AB1);
                break;
        }
    }

    /// <summary>
    /// Takes the current game screen of that name off the canvas once the player has left it: it is switched off
    /// at once, so none of its routines run and nothing of it draws under the lobby or the login screen, and it is
    /// destroyed at the end of the frame with its tweens and delayed calls. The next game is made anew.
    /// </summary>
    public void UnloadGameScene(string name)
    {
        var left = game;
        if (left == null || left.IsDestroyed || left.Name != name) return;
        game = null;
        gameInterface = null;
        left.SetActive(false);
        left.Destroy();
    }

    // ---- forwarders to the current game ----

    /// <summary>
    /// The assigned game, or null when none is or its screen has been destroyed: a teardown after a switch to a
    /// room without a screen must not reach into the destroyed one.
    /// </summary>
    private GameCentre? AssignedGame => gameInterface is Component { IsDestroyed: true } ? null : gameInterface;

    public void InitGame(string id) => AssignedGame?.Init(id);

    public void ClearGame() => AssignedGame?.ClearGame();

    public int gameTimeR
    {
        get => AssignedGame?.gameTimeR ?? 0;
        set { var g = AssignedGame; if (g != null) g.gameTimeR = value; }
    }

    public Dictionary<string, int> seatBetDictR => Game().seatBetDictR;

    public bool powerSpinMode => Game().bonusSpinR;

    public int powerSpinValue => Game().bonusValueR;

    private GameCentre Game() =>
        AssignedGame ?? throw new InvalidOperationException("No game screen is loaded");

    public void UpdateInitResponse(string userName, int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started)
    {
        ShowSessionInHeader(userName, balance);
        Game().UpdateInitResponse(balance, inPlay, roomId, secondsLeft, rules, singleLimit, doubleLimit, tripleLimit,
            powerSpinMode, powerSpinValue, history, started);
    }

    public void UpdateReconnectResponse(string userName, int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started)
    {
        ShowSessionInHeader(userName, balance);
        Game().UpdateReconnectResponse(balance, inPlay, roomId, secondsLeft, rules, singleLimit, doubleLimit, tripleLimit,
            powerSpinMode, powerSpinValue, history, started);
    }

    private void ShowSessionInHeader(string userName, int balance)
    {
        UpdateBalance(balance);
        UpdateUserName(userName.ToUpperInvariant());
        if (balance <= 0) EnablePasswordButton(false);
    }

    public void UpdateLuckyResponse(string luckyNo, bool hasWin, int winAmount, TotalWinAmount wins,
        List<SpinHistory> history, int balance, string roundId, bool powerSpinMode, int powerSpinValue) =>
        Game().UpdateLuckyResponse(luckyNo, hasWin, winAmount, wins, history, balance, roundId, powerSpinMode, powerSpinValue);

    public void UpdateResetResponse(string roundId, int seconds) => Game().UpdateResetResponse(roundId, seconds);

    public void UpdateBetResponse(int balance, int inPlay) => AssignedGame?.UpdateBetResponse(balance, inPlay);

    public void UpdateStopBettingResponse() => AssignedGame?.UpdateStopBettingResponse();

    public void UpdateBetNotSavedResponse(int balance) => AssignedGame?.UpdateBetNotSavedResponse(balance);

    public void StopGame() => AssignedGame?.StopGame();

    public void UpdateAdjustPointsResponse(int points) => Game().UpdateAdjustPointResponse(points);

    public void UpdateTransferPointsResponse(int points) => Game().UpdateTransferPointResponse(points);

    // Forwarders of the interface's unused slots: no caller reaches them with effect.
    public void UpdateCheckNetworkResponse(string cmd, KvObject data) => Game().UpdateCheckNetworkResponse(cmd, data);
    public void UpdateBettingResponse(KvObject data, int balance, int inPlay) => Game().UpdateBettingResponse(data, balance, inPlay);
    public void UpdateDoubleResponse(int balance, int inPlay, KvArray bets) => Game().UpdateDoubleResponse(balance, inPlay, bets);
    public void UpdateClearResponse(int balance, int inPlay) => Game().UpdateClearResponse(balance, inPlay);
    public void UpdateStopResponse(string cmd, KvObject data) => Game().UpdateStopResponse(cmd, data);
    public void UpdateBonusResponse(bool powerMode, int powerValue) => Game().UpdateBonusResponse(powerMode, powerValue);
    public void UpdateHistoryResponse(string cmd, KvObject data) { }
    public void UpdateRebetResponse(KvArray bets, int balance, int inPlay) { }
    public void UpdateClrSbResponse(int balance, string seat, int lastBet, int inPlay) { }
    public void UpdateBetArrResponse(KvArray bets, int inPlay, int balance) { }
    public void UpdateClrMbResponse(KvArray bets, int balance, int inPlay) { }
    public void UpdateRandomBetResponse(KvArray bets, int balance, int inPlay) { }
    public void UpdatePaySlipResponse(string cmd, KvObject data) { }
    public void PopulatePaySlip() { }
    public void UpdateHID(string id) { }
    public void ShowPreviousGameHistory() { }

    // ---- per-game lookups (each gives nothing when no game screen exists) ----

    private IShellGameScreen? Screen => AssignedGame as IShellGameScreen;

    private IInfoPanelActions? InfoActions => infoPanel?.GetComponent<IInfoPanelActions>();

    /// <summary>The current game's information panel; the horse-race game keeps its own.</summary>
    public SceneObject? infoPanel => gameType == GameType.ROKAN ? null : Screen?.infoPanel;

    /// <summary>Selection pictures of the triple-number and Andar Bahar games.</summary>
    public Lumora.Engine.Rendering.Sprite? redSelectedImg =>
        gameType is GameType.LUMORA or GameType.AB1 ? Screen?.redSelectedImg : null;

    public Lumora.Engine.Rendering.Sprite? greenSelectedImg =>
        gameType is GameType.LUMORA or GameType.AB1 ? Screen?.greenSelectedImg : null;

    /// <summary>Sets the mute-button picture of the card wheel and Andar Bahar games (the others have none).</summary>
    public void Mute(bool mute)
    {
        if (gameType is GameType.GameKX or GameType.AB1) Screen?.MuteButtonPressed(mute);
    }

    /// <summary>The games call it at "reset"; the Andar Bahar and horse-race games close their own.</summary>
    public void CloseWinDialog()
    {
        if (gameType is GameType.LUMORA or GameType.GameS2W or GameType.GameKX) Screen?.CloseWinDialog();
    }

    /// <summary>The games call it when betting closes.</summary>
    public void OnCloseInfoDialog()
    {
        if (gameType is GameType.LUMORA or GameType.GameS2W or GameType.GameKX) InfoActions?.OnCloseInfoDialog();
    }

    // ---- shell button actions ----

    public void OnRulesPressed() { if (game is { IsDestroyed: false }) InfoActions?.OnRulesPressed(); }

    public void OnPayCheckPressed() { if (game is { IsDestroyed: false }) InfoActions?.OnPayCheckPressed(); }

    public void OnHistoryPressed() { if (game is { IsDestroyed: false }) InfoActions?.OnHistoryPressed(); }

    /// <summary>Minimising is left to the window system; this desktop build has no call for it, so it does nothing.</summary>
    public void OnMinimizeButtonClick()
    {
    }
}
