using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// The app's one link to the game server: settings, the client object, connecting and the retry machine, the
/// client's session events turned into the app's own event slots, the keep-alive while in a game room, the lag
/// monitor, and every request the app sends. It lives for the whole run; a second one destroys itself.
/// </summary>
public class BrixoConnect : Component
{
    /// <summary>Consecutive failed attempts at which the link gives up.</summary>
    public const int MAX_RETRY_ATTEMPTS = 2;

    /// <summary>One-second ticks before a new attempt.</summary>
    public const int RECONNECT_WAIT_TIME = 3;

    /// <summary>A successful attempt that takes this long (game seconds) marks the connection as slow.</summary>
    public const double SlowConnectionSeconds = 8.0;

    /// <summary>Seconds between keep-alives while in a game room.</summary>
    public const float KeepAliveSeconds = 120f;

    /// <summary>Lag monitor: seconds between measurements, and how many make the average.</summary>
    public const int LagMonitorIntervalSeconds = 10;
    public const int LagMonitorQueueSize = 10;

    public const string LogLoginSuccess = "OnLogin Success";
    public const string LogRoomJoinSuccess = "OnRoomJoin Success";
    public const string RoomJoinFailedPrefix = "Room join failed: ";
    public const string ConnectionLostPrefix = "Connection was lost; reason is: ";

    /// <summary>
    /// Real time one frame may spend delivering the link's events. A server that sends faster than that only makes
    /// its events wait for later frames (and, past the client's queue bound, loses its link): the window stays
    /// responsive either way. A few replies a second take microseconds.
    /// </summary>
    public static readonly TimeSpan EventPumpBudget = TimeSpan.FromMilliseconds(5);

    private static readonly RuntimeStatic<BrixoConnect> mInstance = new();
    private static readonly RuntimeStatic<GameServerClient> s_client = new();
    private static readonly RuntimeStatic<string> s_deviceId = new();

    // ---- settings (the scene may override them before the component wakes) ----
    public string defaultHost;
    public string defaultZone;
    public int defaultTcpPort;
    public float timeLeft = 1;

    // ---- state ----
    private ClientConfig _config = new();
    public int noOfRetryAttempts;
    public int reconnectCounter;
    public bool canAttempt;
    public double conAttemptStartTime;
    public double conAttemptEndTime;
    public bool slowInternetConnectivity;
    private CrossThreadLog? _clientLog;
    private int _pumpFrame = -1;
    private TimeSpan _pumpedThisFrame;

    /// <summary>The current link has a logged-in session: its login was answered, with no logout or loss since.</summary>
    public bool IsLoggedIn { get; private set; }

    /// <summary>A login went out on the current link and has no answer yet.</summary>
    public bool IsLoginPending { get; private set; }

    /// <summary>
    /// The link lost last had no session and no login under way on it: a hall may close such a link once it has
    /// idled for a while. Set before <see cref="onConnectionLost"/> is raised.
    /// </summary>
    public bool LostIdle { get; private set; }

    // ---- event slots ----
    public event Action<string>? onError;
    public event Action<string, string>? onLoginError;
    public event Action<string>? onRoomJoined;
    public event Action? onLoginSuccess;
    public event Action? onLogout;
    public event Action<string, string>? onLobbyDataRecieved;
    public event Action? onUDPInitSuccess;
#pragma warning disable CS0067 // declared for subscribers; the server link never raises it
    public event Action<string>? onUDPInitFailure;
    public event Action<string>? onConStatusUpdate;
#pragma warning restore CS0067
    public event Action<bool>? onConnection;
    public event Action<string>? onConnectionLost;
    public event Action<string, KvObject>? onExtensionResponse;
    public event Action<int>? onPingPong;
    public event Action? onUserLeaveRoom;

    public BrixoConnect()
    {
        var settings = ServerLinkSettings.Current;
        defaultHost = settings.Host;
        defaultZone = settings.Zone;
        defaultTcpPort = settings.Port;
    }

    /// <summary>The component that registered itself first; null before one exists.</summary>
    public static BrixoConnect? Instance
    {
        get
        {
            var v = mInstance.Value;
            return v is { IsDestroyed: false } ? v : null;
        }
    }

    /// <summary>The current client object (replaced on every new attempt).</summary>
    public static GameServerClient? Client => s_client.Value;

    /// <summary>A client object exists.</summary>
    public static bool IsInitialized => s_client.Value != null;

    /// <summary>A client exists and is connected.</summary>
    public static bool IsConnected => s_client.Value is { IsConnected: true };

    public bool IsSlowInternetConnectivity => slowInternetConnectivity;

    /// <summary>The configuration every new client connects with.</summary>
    public ClientConfig Config => _config;

    /// <summary>
    /// This install's stable device id, sent at login where a phone sends its secure id. Kept in the data folder.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var id = s_deviceId.Value;
            if (id != null) return id;
            var folder = EngineRuntime.Current?.Services.App.PersistentDataPath ?? Path.GetTempPath();
            id = DeviceId.GetOrCreate(folder);
            if (EngineRuntime.Current != null) s_deviceId.Value = id;
            return id;
        }
    }

    protected override void Awake()
    {
        var registered = Instance;
        if (registered != null && registered != this)
        {
            Owner.Destroy();
            return;
        }
        mInstance.Value = this;
        Owner.KeepAcrossSceneLoads();

        var settings = ServerLinkSettings.Current;
        _config = new ClientConfig
        {
            Host = defaultHost,
            Port = defaultTcpPort,
            Zone = defaultZone,
            Debug = false,
            UseHttpTunnel = false,
            UseTls = settings.UseTls,
            TlsTargetHost = settings.TlsTargetHost,
            TlsExtraRootCertificatePath = settings.TlsAuthorityFile,
        };
    }

    protected override void OnDestroy()
    {
        if (mInstance.Value != this) return;
        CloseConnection();
    }

    // ---- connecting ----

    /// <summary>Drops the current client (if any) and makes a fresh one with every event handler registered once.</summary>
    public void InitBrixo()
    {
        var old = s_client.Value;
        if (old != null)
        {
            old.RemoveAllEventListeners();
            try { old.Dispose(); }
            catch (Exception e) { Debug.Log("Dropping the old game-server client failed: " + e.Message); }
        }

        ForgetSession();
        var client = new GameServerClient(threadSafe: true);
        // The client writes why a link closed from its network threads; those lines reach the app's log in order.
        var log = _clientLog ??= new CrossThreadLog(Runtime);
        client.Logger = log.Write;
        foreach (var (code, text) in Protocol.LoginErrorTexts) client.LoginErrorTexts[code] = text;
        client.AddEventListener(ServerEventType.Connection, e => Guard(e, OnConnection));
        client.AddEventListener(ServerEventType.PingPong, e => Guard(e, OnPingPong));
        client.AddEventListener(ServerEventType.ConnectionLost, e => Guard(e, OnConnectionLost));
        client.AddEventListener(ServerEventType.Login, e => Guard(e, OnLogin));
        client.AddEventListener(ServerEventType.LoginError, e => Guard(e, OnLoginError));
        client.AddEventListener(ServerEventType.RoomJoin, e => Guard(e, OnRoomJoin));
        client.AddEventListener(ServerEventType.Logout, e => Guard(e, OnLogout));
        client.AddEventListener(ServerEventType.RoomJoinError, e => Guard(e, OnRoomJoinError));
        client.AddEventListener(ServerEventType.UserVariablesUpdate, e => Guard(e, OnUserVariablesUpdate));
        client.AddEventListener(ServerEventType.ExtensionResponse, e => Guard(e, OnExtensionResponse));
        client.AddEventListener(ServerEventType.UserExitRoom, e => Guard(e, OnUserExitRoom));
        s_client.Value = client;
    }

    /// <summary>Starts a connection attempt with the stored configuration.</summary>
    public void Connect()
    {
        conAttemptStartTime = Time.Time;
        var client = s_client.Value;
        if (client == null)
        {
            Debug.LogError("Connect called before InitBrixo; no client to connect");
            return;
        }
        client.Connect(_config.Clone());
    }

    /// <summary>If connected: removes the client's listeners and disconnects. Otherwise nothing.</summary>
    public void CloseConnection()
    {
        var client = s_client.Value;
        if (client is not { IsConnected: true }) return;
        client.RemoveAllEventListeners();
        client.Disconnect();
        ForgetSession();
    }

    /// <summary>
    /// Leaves a lost link down: no new attempt is pending, and the next <see cref="Connect"/> starts with a full
    /// set of retries. For a link that had no session to keep, which the next login connects anew.
    /// </summary>
    public void StandDown()
    {
        canAttempt = false;
        reconnectCounter = 0;
        noOfRetryAttempts = 0;
        timeLeft = 1;
    }

    /// <summary>
    /// Drops the link on purpose and lets the retry machine make a new one about 3 s later, as after a loss; the
    /// session of the old link ends with it. Nothing is raised for the dropped link.
    /// </summary>
    public void Redial()
    {
        if (s_client.Value is not { IsConnected: true }) return;
        CloseConnection();
        noOfRetryAttempts++;
        canAttempt = noOfRetryAttempts < MAX_RETRY_ATTEMPTS;
        reconnectCounter = 0;
        timeLeft = 1;
        Debug.Log("The link is dropped and will be made anew");
    }

    private void ForgetSession()
    {
        IsLoggedIn = false;
        IsLoginPending = false;
    }

    // ---- per frame: the reconnect delay; per fixed step: the event pump ----

    protected override void Update()
    {
        _clientLog?.Flush();
        var client = s_client.Value;
        if (client == null || client.IsConnected || client.IsConnecting || !canAttempt) return;
        timeLeft -= Time.DeltaTime;
        if (timeLeft >= 0) return;
        reconnectCounter++;
        timeLeft = 1;
        if (reconnectCounter == RECONNECT_WAIT_TIME)
        {
            canAttempt = false;
            reconnectCounter = 0;
            InitBrixo();
            Connect();
        }
    }

    protected override void FixedUpdate()
    {
        var client = s_client.Value;
        if (client == null) return;
        _clientLog?.Flush();
        // The budget is the frame's, shared by the fixed steps a long frame runs to catch up.
        if (_pumpFrame != Time.FrameCount)
        {
            _pumpFrame = Time.FrameCount;
            _pumpedThisFrame = TimeSpan.Zero;
        }
        var left = EventPumpBudget - _pumpedThisFrame;
        if (left <= TimeSpan.Zero) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        client.ProcessEvents(left);
        _pumpedThisFrame += System.Diagnostics.Stopwatch.GetElapsedTime(start);
    }

    // ---- requests ----

    /// <summary>Sends an extension command with its object to the room joined last, over TCP.</summary>
    public void SendExtensionRequest(string command, KvObject parameters)
    {
        var client = s_client.Value;
        if (client is not { IsConnected: true })
        {
            Debug.Log("Not connected; \"" + command + "\" was not sent");
            return;
        }
        client.SendExtensionRequest(command, parameters);
    }

    /// <summary>Sends a login to the client's zone. The password goes to the server only, never to a log.</summary>
    public void SendLoginRequest(string userName, string password)
    {
        var client = s_client.Value;
        if (client is not { IsConnected: true })
        {
            Debug.Log("Not connected; the login was not sent");
            return;
        }
        var zone = string.IsNullOrEmpty(client.CurrentZone) ? _config.Zone : client.CurrentZone;
        client.Login(userName, password, zone, Protocol.LoginParameters(Runtime.Services.App.Version, deviceUniqueIdentifier));
        IsLoginPending = true;
    }

    public void SendLogoutRequest()
    {
        var client = s_client.Value;
        if (client is not { IsConnected: true })
        {
            Debug.Log("Not connected; the logout was not sent");
            return;
        }
        client.Logout();
    }

    /// <summary>The keep-alive: "dummy" while connected and in a game room, otherwise nothing.</summary>
    public void SendNeverExpireSessionRequest()
    {
        var client = s_client.Value;
        if (client is not { IsConnected: true } || client.LastJoinedRoom is not { IsGame: true }) return;
        client.SendExtensionRequest(Protocol.CmdDummy, Protocol.Dummy());
    }

    /// <summary>Asks the server for a game room.</summary>
    public void JoinRoom(string roomName)
    {
        SendExtensionRequest(Protocol.CmdJoinRoom, Protocol.JoinRoom(roomName, Runtime.Services.App.Version));
    }

    /// <summary>The user the client's user list holds under that id, or null.</summary>
    public User? GetUserById(int id) => s_client.Value?.GetUserById(id);

    // ---- client event handlers ----

    private void Guard(ServerEvent e, Action<ServerEvent> handler)
    {
        try
        {
            handler(e);
        }
        catch (Exception ex)
        {
            Debug.LogError("Exception handling server event " + e.Type + ": " + ex.Message + " >>> " + ex.StackTrace);
        }
    }

    private static T? Param<T>(ServerEvent e, string name) =>
        e.Params.TryGetValue(name, out var v) && v is T t ? t : default;

    private void OnConnection(ServerEvent e)
    {
        conAttemptEndTime = Time.Time;
        if (Param<bool>(e, ServerEventParams.Success))
        {
            canAttempt = false;
            noOfRetryAttempts = 0;
            if (conAttemptEndTime - conAttemptStartTime >= SlowConnectionSeconds) slowInternetConnectivity = true;
            onConnection?.Invoke(true);
            return;
        }

        Debug.Log("Connection attempt failed: " + (Param<string>(e, ServerEventParams.ErrorMessage) ?? ""));
        timeLeft = 1;
        noOfRetryAttempts++;
        if (noOfRetryAttempts < MAX_RETRY_ATTEMPTS)
        {
            UIManager.Instance?.retryConPanel?.SetActive(true);
            canAttempt = true;
        }
        else
        {
            onConnection?.Invoke(false);
        }
    }

    private void OnConnectionLost(ServerEvent e)
    {
        LostIdle = !IsLoggedIn && !IsLoginPending;
        ForgetSession();
        noOfRetryAttempts++;
        if (noOfRetryAttempts < MAX_RETRY_ATTEMPTS) canAttempt = true;
        timeLeft = 1;
        var reason = ConnectionLostPrefix + (Param<string>(e, ServerEventParams.Reason) ?? "");
        Debug.Log(reason);
        onConnectionLost?.Invoke(reason);
    }

    private void OnPingPong(ServerEvent e)
    {
        onPingPong?.Invoke(Param<int>(e, ServerEventParams.LagValue));
    }

    private void OnLogin(ServerEvent e)
    {
        Debug.Log(LogLoginSuccess);
        IsLoggedIn = true;
        IsLoginPending = false;
        onLoginSuccess?.Invoke();
        s_client.Value?.EnableLagMonitor(true, LagMonitorIntervalSeconds, LagMonitorQueueSize);
    }

    private void OnLoginError(ServerEvent e)
    {
        var message = Param<string>(e, ServerEventParams.ErrorMessage) ?? "";
        var code = e.Params.TryGetValue(ServerEventParams.ErrorCode, out var c) ? Convert.ToString(c, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
        IsLoginPending = false;
        onLoginError?.Invoke(message, code);
    }

    private void OnRoomJoin(ServerEvent e)
    {
        CancelInvoke(nameof(SendNeverExpireSessionRequest));
        InvokeRepeating(nameof(SendNeverExpireSessionRequest), KeepAliveSeconds, KeepAliveSeconds);
        Debug.Log(LogRoomJoinSuccess);
        var room = Param<Room>(e, ServerEventParams.Room);
        if (room is { IsGame: true }) onRoomJoined?.Invoke(room.Name);
        else onUDPInitSuccess?.Invoke();
    }

    private void OnLogout(ServerEvent e)
    {
        IsLoggedIn = false;
        onLogout?.Invoke();
    }

    private void OnRoomJoinError(ServerEvent e)
    {
        onError?.Invoke(RoomJoinFailedPrefix + (Param<string>(e, ServerEventParams.ErrorMessage) ?? ""));
    }

    private void OnUserVariablesUpdate(ServerEvent e)
    {
        var user = Param<User>(e, ServerEventParams.User);
        string name = "", balance = "";
        if (user != null)
        {
            foreach (var v in user.Variables)
            {
                switch (v.Name)
                {
                    case "name": name = v.AsText(); break;
                    case "balance": balance = v.AsText(); break;
                    case "rooms": Debug.Log(v.AsText() + "rooms"); break;
                }
            }
        }
        onLobbyDataRecieved?.Invoke(name, balance);
    }

    private void OnExtensionResponse(ServerEvent e)
    {
        var cmd = Param<string>(e, ServerEventParams.Cmd) ?? "";
        var data = Param<KvObject>(e, ServerEventParams.Params) ?? new KvObject();
        // Commands go to the room joined last and its replies come back from it; a reply addressed to any other
        // room would change a game the player is not looking at, so it goes no further.
        var room = Param<Room>(e, ServerEventParams.Room);
        var current = s_client.Value?.LastJoinedRoom;
        if (room is null || current is null || room.Id != current.Id)
        {
            Debug.Log("Reply \"" + cmd + "\" for " + (room is null ? "an unknown room" : "room \"" + room.Name + "\", which the client is not in,")
                + " dropped");
            return;
        }
        onExtensionResponse?.Invoke(cmd, data);
    }

    private void OnUserExitRoom(ServerEvent e)
    {
        var room = Param<Room>(e, ServerEventParams.Room);
        var user = Param<User>(e, ServerEventParams.User);
        if (room is { IsGame: true } && user is { IsItMe: true }) onUserLeaveRoom?.Invoke();
    }
}
