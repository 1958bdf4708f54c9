using System.Globalization;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// On "Main Camera", next to <see cref="GameController"/>: turns the session events of <see cref="BrixoConnect"/>
/// into screen changes. It connects when the main scene starts, enables the login form once connected, sends
/// the login, reacts to its success or refusal, opens the lobby when the server puts the player in the lobby
/// room and a game when it puts the player in a game room, and tears the game down on a logout, the player's
/// own exit from a game room and a lost connection.
/// </summary>
public class LoginController : Component
{
    public const string SlowConnectionText = "Slow Internet Connectivity. Playing Lumora is not recommended on this connection";
    public const string LogLoginSuccess = "OnLogin Success";
    public const string LogUnauthorized = "unautherized user 206";
    public const string LogRoomName = "roomName: ";
    public const string WelcomePrefix = "Welcome, ";
    public const string CodeUpgrade = "204";
    public const string CodeUnauthorized = "206";

    public InputField? nameInput;
    public InputField? passInput;
    public Button? loginButton;
    /// <summary>The message box's text.</summary>
    public Text? errorText;
    /// <summary>The login form's status line.</summary>
    public Text? loginErrorTxt;
    public SceneObject? msgBox;

    private BrixoConnect? _link;

    /// <summary>The player asked to log in while the link was down: the login goes out once it is up.</summary>
    private bool _loginOnConnect;

    /// <summary>Room names and the game each opens.</summary>
    public static readonly IReadOnlyDictionary<string, UIManager.GameType> RoomGames = new Dictionary<string, UIManager.GameType>(StringComparer.Ordinal)
    {
        ["LM1"] = UIManager.GameType.LUMORA,
        ["STW1"] = UIManager.GameType.GameS2W,
        ["KX2"] = UIManager.GameType.GameKX,
        ["AB1"] = UIManager.GameType.AB1,
        ["HR1"] = UIManager.GameType.ROKAN,
    };

    protected override void Start()
    {
        var ui = UIManager.Instance;
        ui?.frontPanel?.SetActive(true);
        ui?.RestLoginAndLobby(true, false);
        Runtime.RunInBackground = true;
        Subscribe();
        if (errorText != null) errorText.Value = "";
        Reconnect();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        var link = BrixoConnect.Instance;
        if (link == null)
        {
            Debug.LogError("No BrixoConnect in the scene; the login flow cannot run");
            return;
        }
        Unsubscribe();
        _link = link;
        link.onConnection += OnConnection;
        link.onConnectionLost += OnConnectionLost;
        link.onLogout += OnLogout;
        link.onUDPInitSuccess += OnUDPInitSuccess;
        link.onUDPInitFailure += OnUDPInitFailure;
        link.onError += ShowErrorAndMsg;
        link.onLoginError += OnLoginError;
        link.onLoginSuccess += OnLoginSuccess;
        link.onLobbyDataRecieved += OnLobbyDataRecieved;
        link.onRoomJoined += OnRoomJoined;
        link.onConStatusUpdate += OnUpdateConnectionStatus;
        link.onUserLeaveRoom += OnUserLeaveRoom;
    }

    private void Unsubscribe()
    {
        // The link outlives the scene: a reloaded scene's controller must not find this one still attached.
        var link = _link;
        if (link == null) return;
        link.onConnection -= OnConnection;
        link.onConnectionLost -= OnConnectionLost;
        link.onLogout -= OnLogout;
        link.onUDPInitSuccess -= OnUDPInitSuccess;
        link.onUDPInitFailure -= OnUDPInitFailure;
        link.onError -= ShowErrorAndMsg;
        link.onLoginError -= OnLoginError;
        link.onLoginSuccess -= OnLoginSuccess;
        link.onLobbyDataRecieved -= OnLobbyDataRecieved;
        link.onRoomJoined -= OnRoomJoined;
        link.onConStatusUpdate -= OnUpdateConnectionStatus;
        link.onUserLeaveRoom -= OnUserLeaveRoom;
        _link = null;
    }

    private void Reconnect()
    {
        SetFormInteractable(false);
        if (BrixoConnect.IsInitialized && BrixoConnect.IsConnected)
        {
            OnConnection(true);
            return;
        }
        var link = BrixoConnect.Instance;
        if (link == null) return;
        link.InitBrixo();
        link.Connect();
    }

    private void SetFormInteractable(bool on)
    {
        if (nameInput != null) nameInput.Interactable = on;
        if (passInput != null) passInput.Interactable = on;
        if (loginButton != null) loginButton.Interactable = on;
    }

    // ---- the login ----

    /// <summary>
    /// The login action: the button's, and Return's on the login screen. The fields go as typed. A hall closes a
    /// link that idles without a login; when the link is down the login connects first and goes out once it is up.
    /// </summary>
    public void OnLoginButtonClick()
    {
        if (loginErrorTxt != null) loginErrorTxt.Value = Constants.SIGNUP_LOGGING_IN;
        var link = BrixoConnect.Instance;
        if (link == null) return;
        if (BrixoConnect.IsConnected)
        {
            SendLogin(link);
            return;
        }
        _loginOnConnect = true;
        // An attempt under way or due (a retry) brings the link up by itself.
        if (BrixoConnect.Client is { IsConnecting: true } || link.canAttempt) return;
        Debug.Log("The link is down; connecting for the login");
        link.StandDown();
        link.InitBrixo();
        link.Connect();
    }

    private void SendLogin(BrixoConnect link)
    {
        _loginOnConnect = false;
        link.SendLoginRequest(nameInput?.Value ?? "", passInput?.Value ?? "");
    }

    public void OnConnection(bool connected)
    {
        var ui = UIManager.Instance;
        ui?.retryConPanel?.SetActive(false);
        if (!connected)
        {
            _loginOnConnect = false;
            ui?.networkErrorPanel?.SetActive(true);
            return;
        }
        var link = BrixoConnect.Instance;
        if (link is { IsSlowInternetConnectivity: true }) ShowErrorAndMsg(SlowConnectionText);
        SetFormInteractable(true);
        if (_loginOnConnect && link != null) SendLogin(link);
    }

    public void OnLoginSuccess()
    {
        Debug.Log(LogLoginSuccess);
        var ui = UIManager.Instance;
        ui?.SaveUser();
        if (ui is { rememberMe: false })
        {
            if (nameInput != null) nameInput.Value = "";
            if (passInput != null) passInput.Value = "";
        }
    }

    public void OnLoginError(string message, string code)
    {
        if (loginErrorTxt != null) loginErrorTxt.Value = message;
        var ui = UIManager.Instance;
        switch (code)
        {
            case CodeUpgrade:
                ui?.ShowUpdateDialog(true);
                ui?.updateDialog?.GetComponent<UpdateDialog>()?.Upgrade();
                break;
            case CodeUnauthorized:
                Debug.Log(LogUnauthorized);
                ui?.ShowMsgPopUp(message);
                break;
        }
    }

    // ---- rooms ----

    /// <summary>The client entered the lobby room (the server does so by itself after a login).</summary>
    public void OnUDPInitSuccess() => Lobby?.OnLobbyJoined();

    public void OnUDPInitFailure(string message) => ShowErrorAndMsg(message);

    public void OnLobbyDataRecieved(string name, string balance)
    {
        var header = Header.ins;
        if (header?.usernameTxt != null) header.usernameTxt.Value = WelcomePrefix + name.ToUpperInvariant();
        if (header?.balChipTxt != null) header.balChipTxt.Value = balance;
        var controller = Controller;
        if (controller == null) return;
        if (!int.TryParse(balance, NumberStyles.Integer, CultureInfo.InvariantCulture, out var points))
        {
            Debug.Log("Balance \"" + balance + "\" is not a whole number; the session keeps " + controller.balance.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // While a game is open its board may hold chips the hall has not been sent yet: they stay off the balance.
        int kept = controller.TakeHallBalance(points);
        if (header?.balChipTxt != null) header.balChipTxt.Value = kept.ToString(CultureInfo.InvariantCulture);
        var ui = UIManager.Instance;
        if (ui is { GameActive: true, gameInterface: { } game } && game is not Component { IsDestroyed: true }) game.UpdateBalance(kept);
    }

    public void OnRoomJoined(string roomName)
    {
        Debug.Log(LogRoomName + roomName);
        var ui = UIManager.Instance;
        ui?.RestLoginAndLobby(false, false);
        if (!RoomGames.TryGetValue(roomName, out var type)) return;
        ui?.SwitchGame(type, roomName);
    }

    /// <summary>Shows the message box with the text.</summary>
    public void ShowErrorAndMsg(string message)
    {
        msgBox?.SetActive(true);
        if (errorText != null) errorText.Value = message;
    }

    /// <summary>Its slot is never raised.</summary>
    public void OnUpdateConnectionStatus(string status)
    {
    }

    // ---- teardowns ----

    public void OnLogout()
    {
        TearDown();
        var ui = UIManager.Instance;
        ui?.EnableHeader(false);
        ui?.frontPanel?.SetActive(true);
        ui?.RestLoginAndLobby(true, false);
    }

    public void OnUserLeaveRoom()
    {
        TearDown();
        var ui = UIManager.Instance;
        ui?.frontPanel?.SetActive(true);
        ui?.RestLoginAndLobby(false, true);
        Lobby?.OnLobbyJoined();
    }

    public void OnConnectionLost(string reason)
    {
        var link = BrixoConnect.Instance;
        if (link is { LostIdle: true } && OnIdleLoginScreen())
        {
            QuietLoss(link);
            return;
        }
        TearDown();
        var ui = UIManager.Instance;
        ui?.EnableHeader(false);
        ui?.RestLoginAndLobby(true, false);
        ui?.frontPanel?.SetActive(true);
        ui?.retryConPanel?.SetActive(true);
    }

    /// <summary>The login screen is up with no game on the way: a link lost here had nothing the player would miss.</summary>
    private static bool OnIdleLoginScreen()
    {
        var ui = UIManager.Instance;
        return ui != null && ui.login is { ActiveInHierarchy: true } && !ui.IsLoadingGame && !ui.GameActive;
    }

    /// <summary>
    /// A hall closes a link that has not logged in for a while. The player resting on the login form is not told:
    /// no retry, no panel; the form stays usable and the next login connects anew. (A loss with a login under
    /// way is a real one and goes the usual way.)
    /// </summary>
    private void QuietLoss(BrixoConnect link)
    {
        Debug.Log("No session was open on the lost link; the next login connects anew");
        link.StandDown();
        SetFormInteractable(true);
    }

    /// <summary>What every teardown starts with: stop listening, stop and clear the game, end the timers, leave the game.</summary>
    private static void TearDown() => Controller?.StopAndClearGame();

    private static GameController? Controller => UIManager.FindRoot(UIManager.MainCameraName)?.GetComponent<GameController>();

    private static LobbyCS? Lobby => UIManager.Instance?.lobby?.GetComponent<LobbyCS>();
}
