using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// The session state every game shares (balance, user name, rules, bet limits, payout map, history list, slot
/// names) and the dispatcher of the game server's replies while a game runs: it stores what belongs to the
/// session and hands the rest to the current game through <see cref="UIManager"/>. It also sends "spawnMe"
/// and "reconnect", corrects the round timer once a round by the measured lag, and ends the game on "stop"
/// or a lag that is too high.
/// </summary>
public class GameController : Component
{
    public const string LogExceptionPrefix = "Exception handling response: ";
    public const string LogExceptionSeparator = " >>> ";
    public const string UnableToConnectServer = "Unable to connect server...";
    /// <summary>
    /// OnPingPong counts lag in whole seconds, so 5999 ms is 5 and still gets corrected, while 6000
    /// ms is 6 and reaches the abort.
    /// </summary>
    public const string LogLagTooHigh = "Lag greater than 5 secs";

    /// <summary>A lag report at or above this many milliseconds ends the game.</summary>
    public const int LagAbortMilliseconds = 6000;

    private static readonly RuntimeStatic<GameController> s_instance = new();

    /// <summary>
    /// Overwritten by the init, reconnect, bet and bet_not_saved replies, by a lucky reply that
    /// carries a win, and by LoginController when the lobby data holds a whole number.
    /// </summary>
    public int balance { get; set; }
    public string userName = "";
    public string rules = "";
    public int singleBetLimit;
    public int doubleBetLimit;
    public int tripleBetLimit;
    /// <summary>
    /// While true, OnPingPong ignores further reports. It is set there and not cleared in this
    /// class, so another correction needs it set back to false from outside.
    /// </summary>
    public bool lagProcessed;
    /// <summary>
    /// Filled in Start with "00" to "99", so the index equals the number: entry 7 is "07".
    /// section3Slots does the same with three digits, "000" to "999".
    /// </summary>
    public List<string> section2Slots = new();
    public List<string> section3Slots = new();
    /// <summary>
    /// Prize by section number, filled from the optional prize list of an init or reconnect reply.
    /// </summary>
    public Dictionary<int, int> betPriceMap = new();
    public List<GameHistory> gameHistory = new();
    public GameManager? gameMan;
    public DateTime requesTime;

    /// <summary>
    /// Lets Awake and Start both ask for the subscription without OnPingPong being attached twice,
    /// which would handle each report twice.
    /// </summary>
    private bool _pingSubscribed;

    /// <summary>The scene's one controller, found on first use and cached.</summary>
    public static GameController? Instance => s_instance.GetOrFind();

    protected override void Awake()
    {
        SubscribePingPong();
    }

    protected override void Start()
    {
        Runtime.ScreenSleepAllowed = false;
        // Second attempt, for the case where the link could not be found yet during Awake; it does
        // nothing if that one succeeded.
        SubscribePingPong();
        gameMan = UIManager.FindRoot("Canvas")?.GetComponent<GameManager>();
        AudioManager.Instance?.wheelSpinSound?.Stop();

        // Emptied before filling, so that the index still matches the number if the lists already
        // hold entries.
        section2Slots.Clear();
        for (int i = 0; i < 100; i++) section2Slots.Add(i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        section3Slots.Clear();
        for (int i = 0; i < 1000; i++) section3Slots.Add(i.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        // The link outlives the scene, so both handlers must come off here or it would go on
        // calling a destroyed controller.
        var link = BrixoConnect.Instance;
        if (link != null)
        {
            link.onPingPong -= OnPingPong;
            link.onExtensionResponse -= OnExtensionResponse;
        }
    }

    private void SubscribePingPong()
    {
        if (_pingSubscribed) return;
        var link = BrixoConnect.Instance;
        if (link == null) return;
        link.onPingPong += OnPingPong;
        _pingSubscribed = true;
    }

    // ---- listening ----

    /// <summary>Attaches the reply handler exactly once (in place of the one that listens while a screen loads).</summary>
    public void AddListener() => ListenWith(OnExtensionResponse);

    public void RemoveListener()
    {
        var link = BrixoConnect.Instance;
        if (link == null) return;
        link.onExtensionResponse -= OnExtensionResponse;
        link.onExtensionResponse -= OnReplyWhileLoading;
    }

    /// <summary>
    /// While a game screen loads, nothing of a round may reach it before its session starts, but a "stop" must
    /// still end the session: this handler hears only that. <see cref="AddListener"/> replaces it.
    /// </summary>
    public void ListenWhileLoading() => ListenWith(OnReplyWhileLoading);

    /// <summary>One of the two handlers, attached once.</summary>
    private void ListenWith(Action<string, KvObject> handler)
    {
        RemoveListener();
        var link = BrixoConnect.Instance;
        if (link != null) link.onExtensionResponse += handler;
    }

    private void OnReplyWhileLoading(string cmd, KvObject data)
    {
        if (cmd != Protocol.ReplyStop) return;
        Debug.Log("OnExtensionResponse :cmd - " + cmd + " (while the game screen loads)");
        StopTeardown();
    }

    // ---- requests ----

    public void SendSpawnRequest()
    {
        requesTime = DateTime.Now;
        Debug.Log(requesTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + " : reques time");
        BrixoConnect.Instance?.SendExtensionRequest(Protocol.CmdSpawnMe, Protocol.SpawnMe());
    }

    public void SendReconnectRequest(string command)
    {
        Debug.Log("GC: SendReconnectRequest");
        // The command is used twice, as the request's name and as the "cmd" value inside it.
        BrixoConnect.Instance?.SendExtensionRequest(command, Protocol.Reconnect(command));
    }

    /// <summary>For the host to call by name when the app returns to the front.</summary>
    public void GoToMaximize(string message)
    {
        Debug.Log("GC: GoToMaximize " + message);
        // Asks for the round's state again only when there is a connection and a running game; the
        // reply then clears the table and rebuilds it. The message is only logged.
        if (BrixoConnect.IsConnected && UIManager.Instance is { GameActive: true })
            SendReconnectRequest(Protocol.CmdReconnect);
    }

    public void GoToMinimize()
    {
    }

    public void Disconnect()
    {
        Debug.Log("player ------------ Disconnect");
        // Detached before closing, so a reply that arrives while the connection goes down is no
        // longer dispatched.
        RemoveListener();
        BrixoConnect.Instance?.CloseConnection();
    }

    // ---- reply dispatch ----

    public void OnExtensionResponse(string cmd, KvObject data)
    {
        Debug.Log("OnExtensionResponse :cmd - " + cmd);
        try
        {
            // An exception from a bad reply is logged and goes no further, so later replies are
            // still handled. Fields assigned before the throw keep their new values.
            Dispatch(cmd, data);
        }
        catch (Exception e)
        {
            Debug.Log(LogExceptionPrefix + e.Message + LogExceptionSeparator + e.StackTrace);
        }
    }

    private void Dispatch(string cmd, KvObject data)
    {
        var ui = UIManager.Instance;
        switch (cmd)
        {
            case Protocol.ReplyInit:
                ApplyRoundState(data, reconnect: false);
                break;
            case Protocol.ReplyReconnect:
                ui?.ClearGame();
                ApplyRoundState(data, reconnect: true);
                break;
            case Protocol.ReplyLucky:
                ApplyLucky(data);
                break;
            case Protocol.ReplyReset:
            {
                rules = data.GetText(Protocol.KeyRules);
                singleBetLimit = data.GetInt(Protocol.KeySingleBetLimit);
                doubleBetLimit = data.GetInt(Protocol.KeyDoubleBetLimit);
                tripleBetLimit = data.GetInt(Protocol.KeyTripleBetLimit);
                var roundId = Decimal(data.GetInt(Protocol.KeySpinNo));
                var sec = data.GetInt(Protocol.KeySec);
                RequireUi(ui).UpdateResetResponse(roundId, sec);
                break;
            }
            case Protocol.ReplyBet:
            {
                var newBalance = data.GetInt(Protocol.KeyBalance);
                Debug.Log("balkance: " + newBalance);
                var inPlay = data.GetInt(Protocol.KeyInPlayBet);
                Debug.Log("inplay: " + inPlay);
                TakeHallBalance(newBalance);
                ui?.UpdateBetResponse(balance, inPlay);
                break;
            }
            case Protocol.ReplyBetNotSaved:
                TakeHallBalance(data.GetInt(Protocol.KeyBalance));
                RequireUi(ui).UpdateBalance(balance);
                ui!.UpdateBetNotSavedResponse(balance);
                break;
            case Protocol.ReplyStopBetting:
                ui?.UpdateStopBettingResponse();
                break;
            case Protocol.ReplyTransferPoints:
                RequireUi(ui).UpdateTransferPointsResponse(data.GetInt(Protocol.KeyTransferPoints));
                break;
            case Protocol.ReplyAdjustPoints:
                RequireUi(ui).UpdateAdjustPointsResponse(data.GetInt(Protocol.KeyAdjustPoints));
                break;
            case Protocol.ReplyStop:
                StopTeardown();
                break;
            case Protocol.ReplyHistory:
                break;
            case Protocol.ReplyTimer:
                _ = data.GetInt(Protocol.KeySec);
                break;
            default:
                // "clrsb", "double", "bonus" and the other recognised ones, and any unknown command: nothing.
                break;
        }
    }

    /// <summary>
    /// A balance the hall sent, as the session keeps it: less the chips the open game has booked on its board and
    /// not yet sent, which the hall does not know of. Returns the balance kept.
    /// </summary>
    public int TakeHallBalance(int hallBalance)
    {
        long kept = (long)hallBalance - UnsentChipsOfGame();
        balance = (int)Math.Clamp(kept, int.MinValue, int.MaxValue);
        return balance;
    }

    private static int UnsentChipsOfGame() =>
        UIManager.Instance?.gameInterface is IRoundMoney game and not Component { IsDestroyed: true } ? game.UnsentChips : 0;

    /// <summary>
    /// For replies that are pointless without an interface: the exception ends up in
    /// OnExtensionResponse and is logged, whereas the "ui?." cases skip the call silently.
    /// </summary>
    private static UIManager RequireUi(UIManager? ui) =>
        ui ?? throw new InvalidOperationException("No UIManager in the scene to forward the reply to");

    /// <summary>
    /// Writes round numbers as plain digits whatever the device's language.
    /// </summary>
    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void ApplyRoundState(KvObject data, bool reconnect)
    {
        var id = data.GetInt(Protocol.KeyId);
        // Looked up before any field is assigned, so a reply with an unknown user id leaves the
        // session values untouched.
        var user = BrixoConnect.Instance?.GetUserById(id)
            ?? throw new InvalidOperationException("No user with id " + id + " in the client's user list");
        userName = user.Name;

        balance = data.GetInt(Protocol.KeyBalance);
        var inPlay = data.GetInt(Protocol.KeyInPlayInit);
        var roundId = Decimal(data.GetInt(Protocol.KeySpinNo));
        var sec = data.GetInt(Protocol.KeySec);

        var history = ReadHistory(data.GetKvArray(Protocol.KeyResult));

        rules = data.GetText(Protocol.KeyRules);
        singleBetLimit = data.GetInt(Protocol.KeySingleBetLimit);
        doubleBetLimit = data.GetInt(Protocol.KeyDoubleBetLimit);
        tripleBetLimit = data.GetInt(Protocol.KeyTripleBetLimit);

        var powerSpinMode = data.GetBool(Protocol.KeyPowerSpinMode);
        // With the mode off the value key is not read and 1 is used, which agrees with ApplyLucky,
        // where a psv of 1 also counts as off.
        var powerSpinValue = powerSpinMode ? data.GetInt(Protocol.KeyPowerSpinValue) : 1;
        Debug.Log("powerSpinMode: " + powerSpinMode);
        Debug.Log("powerSpinValue: " + powerSpinValue);

        if (data.ContainsKey(Protocol.KeyPrizeChips))
        {
            var prizes = data.GetKvArray(Protocol.KeyPrizeChips);
            for (int i = 0; i < prizes.Count; i++)
            {
                var entry = prizes.GetKvObject(i);
                var prize = entry.GetInt(Protocol.KeyPrize);
                var section = entry.GetInt(Protocol.KeySection);
                // The first prize for a section stays: if section 2 is stored with 90, a later
                // entry of 80 for it is dropped, also when it comes in a later reply, since the
                // map is not emptied here.
                betPriceMap.TryAdd(section, prize);
            }
        }

        var started = data.GetBool(Protocol.KeyStarted);

        var ui = RequireUi(UIManager.Instance);
        if (reconnect)
            ui.UpdateReconnectResponse(userName, balance, inPlay, roundId, sec, rules, singleBetLimit, doubleBetLimit,
                tripleBetLimit, powerSpinMode, powerSpinValue, history, started);
        else
            ui.UpdateInitResponse(userName, balance, inPlay, roundId, sec, rules, singleBetLimit, doubleBetLimit,
                tripleBetLimit, powerSpinMode, powerSpinValue, history, started);
    }

    private void ApplyLucky(KvObject data)
    {
        var psv = data.GetInt(Protocol.KeyPsv);
        Debug.Log(psv + " psv");
        var powerSpinMode = psv > 1;
        var luckyNo = data.GetText(Protocol.KeyLm);

        var wins = new TotalWinAmount();
        int win = 0;
        bool hasWin = false;
        if (data.ContainsKey(Protocol.KeyWin))
        {
            win = data.GetInt(Protocol.KeyWin);
            wins.singleWin = data.GetInt(Protocol.KeySingleBetWon);
            wins.doubleWin = data.GetInt(Protocol.KeyDoubleBetWon);
            wins.tripleWin = data.GetInt(Protocol.KeyTripleBetWon);
            if (data.ContainsKey(Protocol.KeyAndharBetWon)) wins.andarWin = data.GetInt(Protocol.KeyAndharBetWon);
            if (data.ContainsKey(Protocol.KeyBaharBetWon)) wins.baharWin = data.GetInt(Protocol.KeyBaharBetWon);
            TakeHallBalance(data.GetInt(Protocol.KeyBalance));
            hasWin = true;
        }

        var roundId = Decimal(data.GetInt(Protocol.KeyGid));
        var history = ReadHistory(data.GetKvArray(Protocol.KeyLuckyNos));
        RequireUi(UIManager.Instance).UpdateLuckyResponse(luckyNo, hasWin, win, wins, history, balance, roundId,
            powerSpinMode, psv);
    }

    private static List<SpinHistory> ReadHistory(KvArray results)
    {
        // Keeps the order in which the server sent the results; an empty array gives an empty
        // list.
        var list = new List<SpinHistory>(results.Count);
        for (int i = 0; i < results.Count; i++)
        {
            var entry = results.GetKvObject(i);
            list.Add(new SpinHistory(entry.GetText(Protocol.KeyLuckyNo), entry.GetInt(Protocol.KeyBonus)));
        }
        return list;
    }

    // ---- lag correction ----

    public void OnPingPong(int lag)
    {
        var ui = UIManager.Instance;
        int remaining = ui?.gameTimeR ?? 0;
        if (remaining <= 0 || lagProcessed) return;
        int d = lag / 1000;
        if (remaining - d <= 0) return;
        if (lag < LagAbortMilliseconds)
        {
            ui!.gameTimeR = remaining - d;
        }
        else
        {
            Debug.Log(LogLagTooHigh);
            LagAbort();
        }
        lagProcessed = true;
    }

    // ---- teardowns ----

    /// <summary>
    /// The steps the logout, own-exit and lost-connection teardowns begin with: stop listening, stop the game and
    /// then clear it, stop this controller's step routines and cancel the link's delayed calls (the keep-alive),
    /// and leave the game (a load under way ends, the screen goes). The screens that follow differ per teardown
    /// and are the login controller's.
    /// </summary>
    public void StopAndClearGame()
    {
        RemoveListener();
        var ui = UIManager.Instance;
        ui?.StopGame();
        ui?.ClearGame();
        StopAllCoroutines();
        BrixoConnect.Instance?.CancelInvoke();
        ui?.LeaveGame();
    }

    /// <summary>The server ended the session: the game is cleared, then stopped; OK on the alert ends the app.</summary>
    private void StopTeardown() => Teardown(setQuit: true);

    /// <summary>
    /// The lag is too high to play on: the game ends as after "stop", but OK on the alert does not end the app.
    /// The session's link is dropped and made anew (the retry panel says so meanwhile), so the login screen the
    /// player is left on can log in again instead of hiding behind the retry panel on a link that stays up.
    /// </summary>
    public void LagAbort()
    {
        Teardown(setQuit: false);
        BrixoConnect.Instance?.Redial();
    }

    private void Teardown(bool setQuit)
    {
        RemoveListener();
        var ui = UIManager.Instance;
        ui?.ClearGame();
        ui?.StopGame();
        StopAllCoroutines();
        BrixoConnect.Instance?.CancelInvoke();
        if (ui == null) return;
        ui.LeaveGame();
        ui.EnableHeader(false);
        ui.RestLoginAndLobby(true, false);
        ui.frontPanel?.SetActive(true);
        ui.retryConPanel?.SetActive(true);
        var alert = ui.alertDialog?.GetComponent<AlertDialog>();
        if (alert != null)
        {
            alert.SetText(UnableToConnectServer);
            if (setQuit) alert.quitB = true;
            alert.ButtonEnable(true);
        }
        ui.alertDialog?.SetActive(true);
    }
}
