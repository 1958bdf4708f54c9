/*
 * Runs the hall's game port, from accepting a connection to stopping. StartAsync opens the
 * accounts, builds the rooms and starts the accept loop and the idle sweeper; Admit turns an
 * accepted connection into a HallSession, whose messages come back through HandleAsync for the
 * hello, login, room moves and password changes. Other commands sent in a game room go to that
 * room's IRoomGame, which answers through its RoomHost. One lock guards who is online and which
 * room holds whom, and games are called outside it. Games are plugged in before the start, and the
 * accounts close last.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Lumora.GameServer;
using Lumora.GameServer.Wire;
using Lumora.LocalHall.Games;

namespace Lumora.LocalHall;

/// <summary>Login refusal codes of the hall.</summary>
public static class HallLoginCodes
{
    /// <summary>The zone named in the login does not exist.</summary>
    public const int UnknownZone = 2;
    public const int EmptyField = 200;
    /// <summary>
    /// Also the answer for a blocked account when the password is wrong, because the block is
    /// looked at only after the password check.
    /// </summary>
    public const int WrongPassword = 201;
    public const int UnknownUser = 202;
    /// <summary>
    /// Sent in two cases: this connection already has a login, or the account is online on another
    /// connection. The message text tells them apart.
    /// </summary>
    public const int AlreadyLoggedIn = 203;
    /// <summary>
    /// Also covers a "game_version" that is missing, not text or not readable as a version, once a
    /// minimum is set.
    /// </summary>
    public const int OldVersion = 204;
    public const int Blocked = 206;
    /// <summary>Too many failed logins from this address or on this account: the message says how long to wait.</summary>
    public const int TryLater = 207;
    /// <summary>The hall is at one of its limits (sessions, password checks waiting); the message says so.</summary>
    public const int Busy = 208;
}

/// <summary>The extension commands and keys the hall itself handles; the rest belongs to the rooms' games.</summary>
public static class HallCommands
{
    /// <summary>
    /// Asks for a room while in the lobby. A granted request is answered with a join message; a
    /// refused one with this same command and empty parameters.
    /// </summary>
    public const string JoinRoom = "join_room";
    public const string PasswordChange = "password_change";
    public const string PasswordChangeSuccess = "password_change_success";
    /// <summary>
    /// The one answer to a password change that did not happen, whatever the cause: an empty field,
    /// a wrong current password, the login guard or a full queue.
    /// </summary>
    public const string PasswordChangeInvalid = "password_change_invalid";
    /// <summary>
    /// Taken by the hall while the player is in a game room, so the room's game never receives it
    /// as a command.
    /// </summary>
    public const string CloseGame = "close_game";
    /// <summary>
    /// Dropped without a log line in a game room, though it is still counted. In the lobby it is
    /// logged as ignored like any unknown command.
    /// </summary>
    public const string Dummy = "dummy";

    public const string KeyRoomName = "room_name";
    public const string KeyGameVersion = "game_version";
    public const string KeyNewPassword = "new_password";
    public const string KeyCurrentPassword = "cur_password";

    public const string VarName = "name";
    /// <summary>
    /// Sent at login and again by PublishBalance, while the name and the rooms go out at login
    /// only.
    /// </summary>
    public const string VarBalance = "balance";
    /// <summary>
    /// The game room names joined with commas, as in "LM1,STW1,KX2,AB1,HR1", so a room name holding
    /// a comma would read as two.
    /// </summary>
    public const string VarRooms = "rooms";
}

/// <summary>
/// The local hall's session server: a TCP listener (loopback, port 9945 by default) speaking the game-server wire form;
/// one zone; accounts with salted password hashes and balances kept in the data folder; a lobby room and the game rooms
/// "LM1", "STW1", "KX2", "AB1", "HR1", each with an optional <see cref="IRoomGame"/>. Start it in-process with
/// <see cref="StartAsync"/>; <c>dotnet run --project src/Lumora.LocalHall</c> runs it on its own.
/// </summary>
public sealed class HallServer : IAsyncDisposable
{
    /// <summary>
    /// Clients name rooms by id. The lobby is 1 and the game rooms follow in the order of the
    /// options, so the default "LM1" is 2 and "HR1" is 6.
    /// </summary>
    private const int LobbyId = 1;

    /// <summary>
    /// Guards _online, the rooms' Members, and changes to a session's Account, UserId and Room,
    /// which must agree with one another. Keep calls into a game out of it, since a game may hold
    /// its own lock while it calls back here.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Open connections by session id, logged in or not. It is concurrent because the accept loop
    /// adds, closing sessions remove and the sweeper walks it, none of them under the lock.
    /// </summary>
    private readonly ConcurrentDictionary<int, HallSession> _sessions = new();
    /// <summary>
    /// Logged-in sessions by account name. Case is ignored, so "Demo" and "demo" cannot be online
    /// side by side.
    /// </summary>
    private readonly Dictionary<string, HallSession> _online = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Filled while the hall opens and not changed afterwards, as is the map by id. Names are
    /// compared with case, unlike account names.
    /// </summary>
    private readonly Dictionary<string, HallRoom> _roomsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, HallRoom> _roomsById = [];
    private readonly CancellationTokenSource _stop = new();
    private TcpListener? _listener;
    private Task? _acceptLoop;
    private Timer? _sweeper;
    private HallAccounts? _accounts;
    private ConnectionGate? _admission;
    private LoginGuard? _guard;
    private PasswordWorker? _passwords;
    private ThrottledLog? _throttled;
    /// <summary>
    /// Both goodbyes are encoded once at the start, so turning a connection away under load costs
    /// no encoding.
    /// </summary>
    private byte[]? _pendingRefusal;
    private byte[]? _fullRefusal;
    private DescriptorBudget _descriptors = null!;
    private Version? _minimumVersion;
    private int _nextSessionId;
    /// <summary>
    /// A new number for each login rather than one per account. It lets a message meant for an
    /// earlier login of the same account be told from the present one.
    /// </summary>
    private int _nextUserId;
    /// <summary>
    /// Only moves forward. A start that fails leaves it at 1, so the same instance cannot be
    /// started a second time.
    /// </summary>
    private int _state; // 0 new, 1 running, 2 stopped

    /// <summary>
    /// Keeps the caller's options object itself and opens nothing; most settings are read from it
    /// when the hall starts or at the moment they are needed.
    /// </summary>
    public HallServer(HallOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
    }

    public HallOptions Options { get; }

    /// <summary>The port listened on (the picked one when <see cref="HallOptions.Port"/> is 0); valid after start.</summary>
    public int Port { get; private set; }

    public HallCounters Counters { get; } = new();

    /// <summary>The account store; valid after start.</summary>
    public HallAccounts Accounts => _accounts ?? throw new InvalidOperationException("The hall has not started.");

    /// <summary>True when this start created the accounts file with the demo account.</summary>
    public bool CreatedDemoAccount { get; private set; }

    /// <summary>
    /// Counts connections, including those that have not logged in; OnlineUsers has the logged-in
    /// accounts.
    /// </summary>
    public int SessionCount => _sessions.Count;

    public IReadOnlyList<string> OnlineUsers
    {
        // Copied under the lock, so the caller can walk the list while players come and go.
        get { lock (_gate) return _online.Keys.ToArray(); }
    }

    /// <summary>The room a logged-in account is in, or null.</summary>
    public string? RoomOf(string account)
    {
        lock (_gate) return _online.TryGetValue(account, out var s) ? s.Room?.Name : null;
    }

    /// <summary>Plugs a game into a game room; before <see cref="StartAsync"/> only.</summary>
    public void PlugGame(string roomName, IRoomGame game)
    {
        // The games are matched to rooms once, when the hall opens, so one added later would never
        // be started.
        if (_state != 0) throw new InvalidOperationException("Games are plugged in before the hall starts.");
        // A second game for the same room replaces the first. Whether the name is a game room is
        // checked at the start, not here.
        Options.Games[roomName] = game;
    }

    public Task StartAsync(CancellationToken cancel = default)
    {
        // The exchange lets one caller through even when two start at once. It comes before the
        // cancellation check, so a start cancelled at this point has used up the instance too.
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0) throw new InvalidOperationException("The hall was started already.");
        cancel.ThrowIfCancellationRequested();
        // Parsed before anything is opened, so a malformed minimum version fails the start with
        // nothing to undo.
        _minimumVersion = ParseMinimumVersion(Options.MinimumGameVersion);
        _accounts = HallAccounts.Open(Options.DataDirectory, Options.PasswordIterations, Options.DemoUserName, Options.DemoPassword, Options.DemoBalance, out bool created, Log);
        try
        {
            Open(created);
        }
        catch
        {
            // A start that fails (a room named twice, a port in use) leaves no database or workers open behind it.
            _listener?.Stop();
            // Cleared as well as closed, so a later StopAsync does not dispose them again and
            // Accounts throws as it did before the start.
            _listener = null;
            _passwords?.Dispose();
            _passwords = null;
            _accounts.Dispose();
            _accounts = null;
            throw;
        }
        // Ten sweeps a second, so an idle connection is closed about 100 ms after its deadline at
        // the latest when the timer runs on time.
        _sweeper = new Timer(_ => SweepIdle(), null, TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(100));
        // The listener has been open since Open, so clients that connected meanwhile wait in its
        // backlog until this loop takes them.
        _acceptLoop = Task.Run(AcceptLoopAsync);
        Log($"listening on {Options.Address}:{Port}, zone {Options.Zone}" + (Options.TlsCertificate is null ? "" : $" (TLS offered; plain TCP: {Options.PlainTcp})")
            + $"; at most {Options.MaxSessions} sessions, {Options.MaxPendingConnections} not logged in ({Options.MaxPendingPerAddress} per address)");
        // With the default limits the need is 2000 + 512 plus the reserve. The sum is made in long
        // so that very large settings cannot overflow an int. A process without a known limit
        // skips the warning.
        if (_descriptors!.Limit is long limit && limit < (long)Options.MaxSessions + Options.MaxPendingConnections + DescriptorBudget.Reserve)
            Log($"the process may open {limit} files, fewer than the connection limits need: new connections are refused "
                + $"while fewer than {DescriptorBudget.Reserve} are left");
        return Task.CompletedTask;
    }

    /// <summary>The rooms, the limits, the password workers and the listener, over the opened accounts.</summary>
    private void Open(bool created)
    {
        // Set before the rooms and games exist, so the records can already log when a game starts.
        _accounts!.Records.Log = Log;
        CreatedDemoAccount = created;
        if (created) Log($"created {_accounts.FilePath} with the demo account '{Options.DemoUserName}'");

        // The lobby must be added under LobbyId before the game rooms take the ids after it; login
        // and leaving a room look it up by that id.
        AddRoom(new HallRoom(LobbyId, Options.LobbyRoomName, isGame: false, game: null, this));
        int id = LobbyId;
        foreach (string name in Options.GameRooms)
        {
            // The lobby is in the map already, so a game room that takes the lobby's name is
            // refused here as well.
            if (_roomsByName.ContainsKey(name)) throw new ArgumentException($"The room '{name}' is named twice.");
            AddRoom(new HallRoom(++id, name, isGame: true, Options.Games.TryGetValue(name, out var game) ? game : null, this));
        }
        // Catches a game plugged in under a misspelt name or into the lobby, which would otherwise
        // never be started. The opposite case, a game room without a game, is allowed.
        foreach (string name in Options.Games.Keys)
            if (!_roomsByName.TryGetValue(name, out var r) || !r.IsGame) throw new ArgumentException($"A game is plugged into '{name}', which is not a game room.");

        _admission = new ConnectionGate(Options);
        _guard = new LoginGuard(Options.LoginLimits);
        _throttled = new ThrottledLog(Log, TimeSpan.FromSeconds(1));
        var encoder = new KvEncoder(Options.Limits);
        _pendingRefusal = encoder.EncodeToArray(WireProtocol.Message(WireProtocol.Bye).PutText(WireProtocol.KeyReason, RefusedConnectionReason));
        _fullRefusal = encoder.EncodeToArray(WireProtocol.Message(WireProtocol.Bye).PutText(WireProtocol.KeyReason, FullReason));
        _descriptors = DescriptorBudget.ForThisProcess();
        _passwords = new PasswordWorker(Options.PasswordWorkers, Options.PasswordQueue);

        var listener = new TcpListener(Options.Address, Options.Port);
        // Up to 512 connections, or fewer if the system caps it, may wait to be accepted. A port
        // in use fails here, and StartAsync then closes what was opened.
        listener.Start(512);
        _listener = listener;
        // Read back from the socket because port 0 in the options lets the system choose.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Games start last, when the accounts, rooms and port their host relies on are ready. One
        // that throws is logged and its room stays open, so a broken game does not stop the hall.
        foreach (var room in _roomsById.Values)
        {
            if (room.Game is null) continue;
            try { room.Game.Start(room.Host); }
            catch (Exception e) { Log($"the game of {room.Name} failed to start: {e}"); }
        }
    }

    /// <summary>Says goodbye to every client ("the hall is shutting down"), closes them and stops the games.</summary>
    public async Task StopAsync()
    {
        // Only the first call on a started hall does the work; a later one returns at once without
        // waiting for the first. A hall stopped before its start moves to 2 as well and can no
        // longer be started.
        if (Interlocked.Exchange(ref _state, 2) != 1) return;
        _stop.Cancel();
        _listener?.Stop();
        // Waits for a sweep already under way, so no idle close runs beside the closing below.
        if (_sweeper is not null) await _sweeper.DisposeAsync().ConfigureAwait(false);
        var sessions = _sessions.Values.ToArray();
        foreach (var s in sessions) s.Close("the hall is shutting down", bye: true);
        // Lets the goodbyes be written, but for 3 seconds at most, so a client that does not read
        // cannot hold up the stop.
        await Task.WhenAny(Task.WhenAll(sessions.Select(s => s.WriterDone)), Task.Delay(TimeSpan.FromSeconds(3))).ConfigureAwait(false);
        if (_acceptLoop is not null) await _acceptLoop.ConfigureAwait(false);
        // After the sessions are told to close and before the accounts are disposed, since the
        // password work uses the account store.
        _passwords?.Dispose();
        _throttled?.Flush();
        foreach (var room in _roomsById.Values)
        {
            if (room.Game is null) continue;
            try { room.Game.Stop(); }
            catch (Exception e) { Log($"the game of {room.Name} failed to stop: {e}"); }
        }
        // Last: the rooms have written their final movements.
        _accounts?.Dispose();
        Log("stopped");
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    internal void Log(string line)
    {
        // Taken into a local because the option can be changed by its owner between the null check
        // and the call.
        var log = Options.Log;
        if (log is null) return;
        try { log("[hall] " + line); }
        catch (Exception) { /* a broken sink must not take a session down */ }
    }

    private void AddRoom(HallRoom room)
    {
        _roomsByName[room.Name] = room;
        _roomsById[room.Id] = room;
    }

    private static Version? ParseMinimumVersion(string? text)
    {
        // Null or blank means no check, and logins then need no "game_version" at all.
        if (string.IsNullOrWhiteSpace(text)) return null;
        return TryParseVersion(text, out var v) ? v : throw new ArgumentException($"The minimum game version '{text}' is not a version like 1.2.3.");
    }

    /// <summary>
    /// Reads "3" as 3.0, because Version needs at least two parts. A part left out ranks below
    /// zero, so 1.2 is older than 1.2.0, which matters when the minimum names three parts.
    /// </summary>
    private static bool TryParseVersion(string text, out Version version)
    {
        version = new Version(0, 0);
        string t = text.Trim();
        if (t.Length == 0) return false;
        if (!t.Contains('.')) t += ".0";
        if (!Version.TryParse(t, out var v)) return false;
        version = v;
        return true;
    }

    /// <summary>What a connection refused at the door is told; the log has the numbers.</summary>
    public const string RefusedConnectionReason = "the hall takes no more connections for now: too many have not logged in";
    public const string FullReason = "the hall takes no more connections for now: it is full";

    /// <summary>
    /// Accepts until the stop token is cancelled or the listener is closed. StopAsync awaits this
    /// task, so each way of stopping ends the loop quietly instead of throwing.
    /// </summary>
    private async Task AcceptLoopAsync()
    {
        var listener = _listener!;
        int failures = 0;
        while (!_stop.IsCancellationRequested)
        {
            TcpClient tcp;
            try
            {
                tcp = await listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
                // One accepted connection ends the run of failures, so the next failure waits 10
                // ms again.
                failures = 0;
            }
            catch (OperationCanceledException) { break; }
            catch (ObjectDisposedException) { break; }
            catch (SocketException e)
            {
                // Stopping the listener can surface as a socket error too, which is then neither
                // logged nor retried.
                if (_stop.IsCancellationRequested) break;
                // Out of descriptors or buffers: trying again at once only spins and floods the log. Wait, longer each
                // time, while the sessions that end make room; the ones already open are served meanwhile.
                var wait = AcceptBackoff(++failures);
                _throttled!.Write("accept", $"accept failed ({e.SocketErrorCode}): {e.Message}; trying again in {wait.TotalMilliseconds:0} ms");
                try { await Task.Delay(wait, _stop.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { break; }
                // No connection was accepted, so there is nothing to admit.
                continue;
            }
            Admit(tcp);
        }
    }

    /// <summary>
    /// Doubles from 10 ms: failure 1 waits 10 ms, 2 waits 20 ms, 7 waits 640 ms, and from 8 on
    /// (1280 by the formula) it is held at 1000 ms. Capping the exponent at 10 keeps the power
    /// small however long the failures go on.
    /// </summary>
    internal static TimeSpan AcceptBackoff(int failures) =>
        TimeSpan.FromMilliseconds(Math.Min(1000, 10 * Math.Pow(2, Math.Min(failures - 1, 10))));

    /// <summary>
    /// Decides at the door whether a connection becomes a session. It runs on the accept loop, so
    /// it must not wait for the peer.
    /// </summary>
    private void Admit(TcpClient tcp)
    {
        IPEndPoint? remote;
        try { remote = tcp.Client.RemoteEndPoint as IPEndPoint; }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { remote = null; }
        // A peer that has gone already has no address to count it under, so it is dropped without
        // a goodbye or a refusal count.
        if (remote is null)
        {
            tcp.Dispose();
            return;
        }
        // Asked before TryAdmit, so a connection refused for want of descriptors does not take a
        // place among those not logged in.
        if (!_descriptors.HasRoom())
        {
            Counters.CountRefusal();
            _throttled!.Write("refused", $"connection from {remote} refused: the process is near its limit of {_descriptors.Limit} open files");
            Refuse(tcp, _fullRefusal!);
            return;
        }
        // Null means admitted; otherwise the text is the reason for the log, while the peer gets
        // the fixed goodbye without the numbers.
        string? refusal = _admission!.TryAdmit(ConnectionGate.KeyOf(remote.Address));
        if (refusal is not null)
        {
            Counters.CountRefusal();
            _throttled!.Write("refused", $"connection from {remote} refused: {refusal}");
            Refuse(tcp, _pendingRefusal!);
            return;
        }
        _descriptors.Took();
        // Turns off the delay that gathers small writes, so short game messages leave at once.
        tcp.NoDelay = true;
        var session = new HallSession(this, tcp, Interlocked.Increment(ref _nextSessionId), remote) { Pending = true };
        // Listed before it runs, so that even a session that ends at once is found and removed by
        // OnSessionClosed.
        _sessions[session.Id] = session;
        Counters.CountConnection();
        Log($"session {session.Id} opened from {session.Remote}");
        // Not awaited, so the accept loop goes on to the next connection while the session runs
        // for as long as it lasts.
        _ = Task.Run(session.RunAsync);
    }

    /// <summary>
    /// Says goodbye and closes, without a session or a wait: a refusal costs its descriptor only for this moment.
    /// What the peer sent already is read away first, so the close is an orderly one that lets the goodbye arrive.
    /// </summary>
    private static void Refuse(TcpClient tcp, byte[] bye)
    {
        try
        {
            var socket = tcp.Client;
            // Makes the calls below return at once when the peer is slow. The overloads with an
            // error result are used so that "would block" comes back as a value and not as an
            // exception.
            socket.Blocking = false;
            Span<byte> sink = stackalloc byte[512];
            // Reads at most 8 times 512 bytes, 4096 in all, so a peer that keeps sending cannot
            // hold the accept loop here.
            for (int i = 0; i < 8 && socket.Available > 0; i++) socket.Receive(sink, SocketFlags.None, out _);
            socket.Send(bye, SocketFlags.None, out _);
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        finally { tcp.Dispose(); }
    }

    private void SweepIdle()
    {
        long now = Stopwatch.GetTimestamp();
        foreach (var s in _sessions.Values)
        {
            // Passes over sessions already closed, those with a password check running and those
            // whose deadline is still ahead. A logged-in session has long.MaxValue as its
            // deadline, so it is never idle here.
            if (s.IsClosed || Volatile.Read(ref s.ChecksUnderWay) > 0 || Volatile.Read(ref s.LoginDeadline) > now) continue;
            s.Close($"idle: no login within {Options.IdleLoginDeadline.TotalSeconds:0.###} s", bye: true);
        }
        _throttled?.Flush();
    }

    /// <summary>
    /// Ends the hall's part in a session: its entry, its place at the door, the count and its room.
    /// The reason is counted as the full text, which is why HallCounters.Closes looks reasons up by
    /// their beginning.
    /// </summary>
    internal void OnSessionClosed(HallSession s, string reason)
    {
        _sessions.TryRemove(s.Id, out _);
        _admission!.Leave(s);
        Counters.CountClose(reason);
        Log($"session {s.Id} closed: {reason}");
        LeaveEverything(s);
    }

    /// <summary>Takes the session out of its room and the online list; its game hears the player left.</summary>
    private void LeaveEverything(HallSession s)
    {
        HallRoom? gameRoom = null;
        RoomPlayer player;
        lock (_gate)
        {
            // No account means not logged in or already taken out, so a close after a logout does
            // nothing more and the game hears of the leaving once.
            if (s.Account is null) return;
            // Built before the account is cleared below, because the game still needs the name and
            // user id of the player who left.
            player = new RoomPlayer(s.UserId, s.Account);
            var room = s.Room;
            room?.Members.Remove(s);
            if (room is { IsGame: true }) gameRoom = room;
            s.Room = null;
            // Removes the entry only when it belongs to this session, so that another session's
            // login under the same name stays online.
            if (_online.TryGetValue(s.Account, out var holder) && holder == s) _online.Remove(s.Account);
            s.Account = null;
        }
        // Outside the lock: a game may hold its own lock while it sends through the host, which takes this one.
        gameRoom?.NotifyLeft(player);
    }

    // ---- messages, one session at a time on its handler task ----

    internal ValueTask HandleAsync(HallSession s, KvObject msg)
    {
        string type = msg.GetUtfString(WireProtocol.Type);
        // The first message must be a hello with the hall's own protocol version. Another type
        // throws, while another version gets a goodbye that names both. After that a second hello
        // falls through to the unknown messages and throws.
        if (!s.Greeted)
        {
            if (type != WireProtocol.Hello) throw new KvException($"expected a hello, got '{Clip(type)}'");
            int v = msg.GetInt(WireProtocol.KeyVersion);
            if (v != WireProtocol.Version)
            {
                s.Close($"protocol version {v} is not supported (this hall speaks {WireProtocol.Version})", bye: true);
                return ValueTask.CompletedTask;
            }
            s.Greeted = true;
            s.Send(WireProtocol.Message(WireProtocol.Hello).PutInt(WireProtocol.KeyVersion, WireProtocol.Version).PutInt(WireProtocol.KeyMaxFrame, Options.MaxFrameBytes));
            return ValueTask.CompletedTask;
        }
        switch (type)
        {
            case WireProtocol.Login: return HandleLoginAsync(s, msg);
            case WireProtocol.Logout: HandleLogout(s); break;
            case WireProtocol.Extension: return HandleExtensionAsync(s, msg);
            // Returns the sender's sequence number unchanged, so it can match the answer to its
            // ping. It works before a login too.
            case WireProtocol.Ping: s.Send(WireProtocol.Message(WireProtocol.Pong).PutLong(WireProtocol.KeySequence, msg.GetLong(WireProtocol.KeySequence))); break;
            default: throw new KvException($"unknown message '{Clip(type)}'");
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Keeps text sent by a client from filling the log: 40 characters stay whole, and longer text
    /// becomes its first 40 and three dots.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>
    /// Checks that cost little come first, so a login with the wrong zone, an empty field or an old
    /// version takes no password worker. Each refusal leaves the connection open for another try.
    /// </summary>
    private async ValueTask HandleLoginAsync(HallSession s, KvObject msg)
    {
        string zone = msg.GetUtfString(WireProtocol.KeyZone);
        string user = msg.GetUtfString(WireProtocol.KeyUser);
        string pass = msg.GetText(WireProtocol.KeyPass);
        var p = msg.GetKvObject(WireProtocol.KeyParams);

        if (s.Account is not null)
        {
            RefuseLogin(s, HallLoginCodes.AlreadyLoggedIn, "This connection is logged in already.", user);
            return;
        }
        if (!string.Equals(zone, Options.Zone, StringComparison.Ordinal))
        {
            RefuseLogin(s, HallLoginCodes.UnknownZone, $"Zone '{zone}' does not exist.", user);
            return;
        }
        if (string.IsNullOrWhiteSpace(user) || string.IsNullOrEmpty(pass))
        {
            RefuseLogin(s, HallLoginCodes.EmptyField, "All fields are required.", user);
            return;
        }
        if (_minimumVersion is not null)
        {
            // A value that is not text becomes null and is refused like a missing one.
            string? version = p.ContainsKey(HallCommands.KeyGameVersion) ? p.GetValue(HallCommands.KeyGameVersion) as string : null;
            if (version is null || !TryParseVersion(version, out var v) || v < _minimumVersion)
            {
                RefuseLogin(s, HallLoginCodes.OldVersion, $"Game version {version ?? "(none)"} is older than {Options.MinimumGameVersion}.", user);
                return;
            }
        }

        // A connection whose password is being checked has spoken: on a busy machine the check can outlast the
        // idle deadline, and a player must not be turned away for the hall's own slowness. The guard's limit on
        // checks per address keeps this from holding connections open.
        Interlocked.Increment(ref s.ChecksUnderWay);
        (PasswordCheck, AccountInfo?)? checkedPassword;
        try
        {
            // The last argument turns off the usual log line, because CheckPasswordAsync has
            // logged the refusal itself.
            checkedPassword = await CheckPasswordAsync(s, user, () =>
            {
                var result = Accounts.CheckPassword(user, pass, out var found);
                return (result, found);
            }, r => r.result switch
            {
                PasswordCheck.Ok => LoginOutcome.Ok,
                PasswordCheck.UnknownUser => LoginOutcome.UnknownUser,
                _ => LoginOutcome.WrongPassword,
            }, (code, text) => RefuseLogin(s, code, text, user, log: false)).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref s.ChecksUnderWay);
            s.ExtendLoginDeadline();
        }
        // A null result does not match the pair pattern. The session has then been answered
        // already or the hall is stopping, so nothing more is sent.
        if (checkedPassword is not var (check, account)) return;
        switch (check)
        {
            case PasswordCheck.UnknownUser:
                RefuseLogin(s, HallLoginCodes.UnknownUser, "Invalid user name.", user);
                return;
            case PasswordCheck.WrongPassword:
                RefuseLogin(s, HallLoginCodes.WrongPassword, "Wrong password.", user);
                return;
        }
        // Reached after the password was accepted, so a wrong guess gets 201 and does not reveal
        // the block.
        if (account!.Blocked)
        {
            RefuseLogin(s, HallLoginCodes.Blocked, "The account is blocked.", user);
            return;
        }

        HallRoom lobby;
        // The checks and the entry into _online share one hold of the lock. Two connections
        // logging in to one account at the same time therefore cannot both get past the test, and
        // the last free place cannot be given twice.
        lock (_gate)
        {
            // The session may have closed while its password was checked; a closed one must not be put online.
            if (s.IsClosed) return;
            if (_online.ContainsKey(account.Name))
            {
                RefuseLogin(s, HallLoginCodes.AlreadyLoggedIn, "The user is logged in already.", user);
                return;
            }
            if (_online.Count >= Options.MaxSessions)
            {
                _throttled!.Write("full", $"session {s.Id}: login of '{Clip(user)}' refused: {_online.Count} sessions are logged in, the most this hall takes");
                RefuseLogin(s, HallLoginCodes.Busy, "The hall is full. Please try again later.", user, log: false);
                return;
            }
            _online[account.Name] = s;
            s.Account = account.Name;
            // Set together with the account and the room, because the games' sends compare all
            // three before they reach the session.
            s.UserId = Interlocked.Increment(ref _nextUserId);
            lobby = _roomsById[LobbyId];
            lobby.Members.Add(s);
            s.Room = lobby;
            // A deadline that never passes takes the session out of the idle sweep until a logout
            // restarts it.
            Volatile.Write(ref s.LoginDeadline, long.MaxValue);
        }
        // Gives back the place among connections not logged in. OnSessionClosed calls Leave again
        // later, so it has to bear a session that has left already.
        _admission!.Leave(s);
        Counters.CountLogin();
        Log($"session {s.Id} logged in as '{account.Name}' (user {s.UserId})");
        var me = UserObject(s, account.Name);
        // The client is told in this order: who it is, that it is in the lobby, then its name,
        // balance and rooms. The join message carries no room left, since a login comes from none.
        s.Send(WireProtocol.Message(WireProtocol.LoginOk).PutUtfString(WireProtocol.KeyZone, Options.Zone).PutKvObject(WireProtocol.KeyMe, me));
        s.Send(JoinMessage(lobby, s, left: null));
        SendVariables(s, account.Name, Accounts.GetBalance(account.Name), withName: true);
    }

    /// <summary>
    /// Runs password work for <paramref name="account"/> past the login guard and on the password worker, and tells
    /// the guard what came of it. Null when it did not run: the session was told why (or has closed).
    /// </summary>
    private async ValueTask<T?> CheckPasswordAsync<T>(HallSession s, string account, Func<T> work, Func<T, LoginOutcome> outcomeOf,
        Action<int, string> refuse) where T : struct
    {
        var guard = _guard!;
        // When this refuses, End is not called, as nothing was begun. A wait above zero comes from
        // earlier failures; zero means too many checks are running at once.
        if (!guard.TryBegin(s.AddressKey, account, out var wait))
        {
            Counters.CountLoginSlowed();
            // Rounded up so that a client waiting the time it was told does not come back early:
            // 2.3 s is announced as 3 s.
            string text = wait > TimeSpan.Zero
                ? $"Too many failed logins. Please wait {Math.Ceiling(wait.TotalSeconds):0} s and try again."
                : "Too many logins at once. Please try again in a moment.";
            _throttled!.Write("slowed", $"session {s.Id} from {s.RemoteAddress}: password check for '{Clip(account)}' refused with {HallLoginCodes.TryLater}: {text}");
            refuse(HallLoginCodes.TryLater, text);
            return null;
        }
        // Stands unless the work finishes, so a full queue, a stop or a storage failure is
        // reported to the guard as not checked and not as a wrong password.
        var outcome = LoginOutcome.NotChecked;
        try
        {
            if (!_passwords!.TryRun(work, out var running))
            {
                _throttled!.Write("busy", $"session {s.Id}: password check for '{Clip(account)}' refused: {Options.PasswordQueue} checks are waiting");
                refuse(HallLoginCodes.Busy, "The hall is busy. Please try again in a moment.");
                return null;
            }
            var result = await running.ConfigureAwait(false);
            outcome = outcomeOf(result);
            return result;
        }
        catch (OperationCanceledException)
        {
            return null; // the hall is stopping
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException or KeyNotFoundException
                                      or System.Data.Common.DbException)
        {
            // A storage failure is answered as busy and the session lives on. Exceptions of other
            // types pass to the caller, after the guard has been told.
            Log($"session {s.Id}: the password of '{Clip(account)}' could not be checked: {e.GetType().Name}: {e.Message}");
            refuse(HallLoginCodes.Busy, "The hall cannot check the password now. Please try again later.");
            return null;
        }
        finally
        {
            // Runs on each way out once TryBegin has agreed, so a check the guard counted as begun
            // is also ended.
            guard.End(s.AddressKey, account, outcome);
        }
    }

    /// <summary>
    /// Logs and answers but does not close the connection. Callers pass log: false when the refusal
    /// was already written to the throttled log, so that a flood of logins does not fill the
    /// session log.
    /// </summary>
    private void RefuseLogin(HallSession s, int code, string text, string user, bool log = true)
    {
        if (log) Log($"session {s.Id} login refused with {code} for '{Clip(user)}': {text}");
        s.Send(WireProtocol.Message(WireProtocol.LoginError).PutInt(WireProtocol.KeyCode, code).PutText(WireProtocol.KeyMessage, text));
    }

    private void HandleLogout(HallSession s)
    {
        // Kept for the log line below, because LeaveEverything clears the session's account.
        string? name = s.Account;
        if (name is null)
        {
            Log($"session {s.Id}: logout without a login ignored");
            return;
        }
        LeaveEverything(s);
        // The deadline was set to never at login; restarting it puts the connection back under the
        // idle sweep, and Reenter counts it among those not logged in again.
        s.RestartLoginDeadline();
        _admission!.Reenter(s);
        Log($"session {s.Id} logged out '{name}'");
        s.Send(WireProtocol.Message(WireProtocol.LogoutOk));
    }

    /// <summary>
    /// The three fields are read before the login is looked at, so a message lacking one is handled
    /// as malformed even when it would have been ignored.
    /// </summary>
    private ValueTask HandleExtensionAsync(HallSession s, KvObject msg)
    {
        string cmd = msg.GetUtfString(WireProtocol.KeyCmd);
        int roomId = msg.GetInt(WireProtocol.KeyRoom);
        var p = msg.GetKvObject(WireProtocol.KeyParams);
        string? account = s.Account;
        if (account is null)
        {
            Log($"session {s.Id}: '{Clip(cmd)}' before a login ignored");
            return ValueTask.CompletedTask;
        }
        // Counted before the room is checked, so the counters include commands that are then
        // ignored.
        Counters.CountCommand(account, cmd);
        var room = s.Room;
        // A command names the room it was meant for. One sent just before a move, say for room 2
        // when the player is back in lobby 1, is dropped rather than given to the wrong room.
        if (room is null || room.Id != roomId)
        {
            Log($"session {s.Id}: '{Clip(cmd)}' for room {roomId} ignored: '{account}' is in {room?.Name ?? "no room"}");
            return ValueTask.CompletedTask;
        }
        var player = new RoomPlayer(s.UserId, account);
        if (!room.IsGame)
        {
            switch (cmd)
            {
                case HallCommands.JoinRoom: JoinGameRoom(s, player, p); break;
                case HallCommands.PasswordChange: return ChangePasswordAsync(s, player, p);
                default: Log($"session {s.Id}: lobby command '{Clip(cmd)}' ignored"); break;
            }
            return ValueTask.CompletedTask;
        }
        // The hall takes its own two commands first; the rest go to the game with their parameters
        // unexamined.
        switch (cmd)
        {
            case HallCommands.CloseGame: LeaveGameRoom(s, player, room); break;
            case HallCommands.Dummy: break;
            default: room.Command(player, cmd, p); break;
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Called only for a session in the lobby, so moving from one game room to another goes through
    /// close_game first.
    /// </summary>
    private void JoinGameRoom(HallSession s, RoomPlayer player, KvObject p)
    {
        // A missing name and one that is not text both become null and are refused like an unknown
        // room, without an exception.
        string? name = p.ContainsKey(HallCommands.KeyRoomName) && p.GetKvType(HallCommands.KeyRoomName) == KvType.Text ? p.GetText(HallCommands.KeyRoomName) : null;
        HallRoom? target = null;
        HallRoom? from = null;
        lock (_gate)
        {
            // The account is tested again under the lock, because a session that closed in the
            // meantime must not be put back into a room.
            if (name is not null && _roomsByName.TryGetValue(name, out var r) && r.IsGame && s.Account is not null)
            {
                target = r;
                from = s.Room;
                from?.Members.Remove(s);
                r.Members.Add(s);
                s.Room = r;
            }
        }
        if (target is null)
        {
            Log($"session {s.Id}: join_room '{Clip(name ?? "(none)")}' refused");
            s.Send(ExtensionMessage(HallCommands.JoinRoom, LobbyId, new KvObject()));
            return;
        }
        Log($"session {s.Id} '{player.Name}' joined {target.Name}");
        s.Send(JoinMessage(target, s, from?.Id));
        // Called after the join message is sent and outside the lock, so what the game sends on
        // hearing of the player comes after the client was told of the room.
        target.NotifyJoined(player);
    }

    private void LeaveGameRoom(HallSession s, RoomPlayer player, HallRoom room)
    {
        HallRoom lobby;
        lock (_gate)
        {
            // The session may have closed since the command was read; LeaveEverything has then
            // told the game, and going on would tell it twice.
            if (s.Room != room) return;
            room.Members.Remove(s);
            lobby = _roomsById[LobbyId];
            lobby.Members.Add(s);
            s.Room = lobby;
        }
        Log($"session {s.Id} '{player.Name}' left {room.Name}");
        s.Send(WireProtocol.Message(WireProtocol.Exit).PutInt(WireProtocol.KeyRoom, room.Id).PutInt(WireProtocol.KeyUser, player.UserId).PutInt(WireProtocol.KeyBack, lobby.Id));
        // The player is in the lobby by now, so the game can no longer send to them through its
        // host, but a balance it publishes while settling still arrives.
        room.NotifyLeft(player);
    }

    private async ValueTask ChangePasswordAsync(HallSession s, RoomPlayer player, KvObject p)
    {
        string? replacement = p.ContainsKey(HallCommands.KeyNewPassword) && p.GetKvType(HallCommands.KeyNewPassword) == KvType.Text ? p.GetText(HallCommands.KeyNewPassword) : null;
        string? current = p.ContainsKey(HallCommands.KeyCurrentPassword) && p.GetKvType(HallCommands.KeyCurrentPassword) == KvType.Text ? p.GetText(HallCommands.KeyCurrentPassword) : null;
        bool ok = false;
        // An empty new password is refused here, without using up a check at the guard.
        if (!string.IsNullOrEmpty(replacement) && current is not null)
        {
            // The current password is guessed at like a login's, so it passes the same guard and worker.
            var changed = await CheckPasswordAsync(s, player.Name, () => Accounts.ChangePassword(player.Name, current, replacement),
                done => done ? LoginOutcome.Ok : LoginOutcome.WrongPassword, (_, _) => { }).ConfigureAwait(false);
            // Null, meaning the check did not run, counts as refused. The guard's own message is
            // dropped by the empty callback above, as the client gets a plain yes or no.
            ok = changed == true;
        }
        Log($"session {s.Id} '{player.Name}' password change " + (ok ? "done" : "refused"));
        s.Send(ExtensionMessage(ok ? HallCommands.PasswordChangeSuccess : HallCommands.PasswordChangeInvalid, LobbyId, new KvObject()));
    }

    // ---- messages to clients ----

    internal static KvObject ExtensionMessage(string cmd, int roomId, KvObject data) =>
        WireProtocol.Message(WireProtocol.Extension).PutUtfString(WireProtocol.KeyCmd, cmd).PutInt(WireProtocol.KeyRoom, roomId).PutKvObject(WireProtocol.KeyParams, data);

    /// <summary>
    /// Tells a session which room it is in now. The key for the room left is present only on a
    /// move: 1 when coming from the lobby, absent at login.
    /// </summary>
    private KvObject JoinMessage(HallRoom room, HallSession s, int? left)
    {
        var roomObj = new KvObject().PutInt(WireProtocol.KeyId, room.Id).PutUtfString(WireProtocol.KeyName, room.Name).PutBool(WireProtocol.KeyGame, room.IsGame);
        // Only the player's own user: the game needs no list of strangers, and it keeps one player's name from the others.
        var users = new KvArray().AddKvObject(UserObject(s, s.Account ?? ""));
        var msg = WireProtocol.Message(WireProtocol.Join).PutKvObject(WireProtocol.KeyRoom, roomObj).PutKvArray(WireProtocol.KeyUsers, users);
        if (left is int l) msg.PutInt(WireProtocol.KeyLeft, l);
        return msg;
    }

    private static KvObject UserObject(HallSession s, string name) =>
        new KvObject().PutInt(WireProtocol.KeyId, s.UserId).PutUtfString(WireProtocol.KeyName, name).PutKvArray(WireProtocol.KeyVars, new KvArray());

    internal void SendVariables(HallSession s, string account, int balance, bool withName)
    {
        var vars = new KvArray();
        if (withName) vars.AddKvObject(Variable(HallCommands.VarName).PutUtfString(WireProtocol.KeyVarValue, account));
        vars.AddKvObject(Variable(HallCommands.VarBalance).PutInt(WireProtocol.KeyVarValue, balance));
        if (withName) vars.AddKvObject(Variable(HallCommands.VarRooms).PutUtfString(WireProtocol.KeyVarValue, string.Join(",", Options.GameRooms)));
        s.Send(WireProtocol.Message(WireProtocol.UserVariables).PutInt(WireProtocol.KeyUser, s.UserId).PutKvArray(WireProtocol.KeyVars, vars));
    }

    private static KvObject Variable(string name) => new KvObject().PutUtfString(WireProtocol.KeyVarName, name);

    /// <summary>
    /// Sends only if the account is online, under the same login and still in the room. The user id
    /// guards against a RoomPlayer the game kept from before a new login: same name, other number.
    /// False tells the game that the message was not passed on.
    /// </summary>
    internal bool TrySendToRoomPlayer(HallRoom room, RoomPlayer to, string command, KvObject data)
    {
        HallSession? s;
        lock (_gate) s = _online.GetValueOrDefault(to.Name);
        if (s is null || s.UserId != to.UserId || s.Room != room) return false;
        return s.Send(ExtensionMessage(command, room.Id, data));
    }

    /// <summary>
    /// Sends the account's "balance" variable to its session when that is in the lobby or in <paramref name="from"/>.
    /// A session in another game room is left alone: its game shows the hall's balance less the chips it has booked
    /// and not sent yet, and the variable would overwrite that; the game's next reply brings the balance anyway.
    /// </summary>
    internal void PublishBalance(HallRoom from, RoomPlayer player)
    {
        HallSession? s;
        lock (_gate)
        {
            s = _online.GetValueOrDefault(player.Name);
            // For a game in "LM1", a player in "LM1" or the lobby passes and one in "KX2" does
            // not; a session without a room fails as well. The user id is not compared, since the
            // balance belongs to the account and not to one login.
            if (s is null || s.Account is null || (s.Room != from && s.Room is not { IsGame: false })) return;
        }
        SendVariables(s, s.Account, Accounts.GetBalance(player.Name), withName: false);
    }

    internal IReadOnlyList<RoomPlayer> PlayersOf(HallRoom room)
    {
        // Copied while the lock is held, so a game can walk the players as others join and leave.
        // The list may be out of date by the time of a send, which then returns false.
        lock (_gate) return room.Members.Where(m => m.Account is not null).Select(m => new RoomPlayer(m.UserId, m.Account!)).ToArray();
    }
}

/// <summary>A room of the zone: the lobby or a game room with its game.</summary>
internal sealed class HallRoom
{
    private readonly HallServer _hall;

    public HallRoom(int id, string name, bool isGame, IRoomGame? game, HallServer hall)
    {
        Id = id;
        Name = name;
        IsGame = isGame;
        Game = game;
        _hall = hall;
        Host = new RoomHost(this, hall);
    }

    public int Id { get; }
    public string Name { get; }
    public bool IsGame { get; }
    public IRoomGame? Game { get; }
    /// <summary>
    /// What the game gets at its start: the hall as seen from this one room, so a game cannot send
    /// as another room.
    /// </summary>
    public RoomHost Host { get; }

    /// <summary>Guarded by the hall's lock.</summary>
    public HashSet<HallSession> Members { get; } = [];

    /// <summary>
    /// The game is known to be there when the action runs, because Call returns first for a room
    /// without one.
    /// </summary>
    public void NotifyJoined(RoomPlayer p) => Call(() => Game!.OnPlayerJoined(p), "joining");

    public void NotifyLeft(RoomPlayer p) => Call(() => Game!.OnPlayerLeft(p), "leaving");

    /// <summary>
    /// Tests for a game itself, although Call does too, so that a command to an empty room leaves a
    /// line in the log.
    /// </summary>
    public void Command(RoomPlayer p, string cmd, KvObject data)
    {
        if (Game is null)
        {
            _hall.Log($"{Name} has no game: '{cmd}' from '{p.Name}' ignored");
            return;
        }
        Call(() => Game.OnCommand(p, cmd, data), $"command '{cmd}' of");
    }

    /// <summary>A game's fault is logged; the player's session and the hall go on.</summary>
    private void Call(Action action, string what)
    {
        if (Game is null) return;
        try { action(); }
        catch (Exception e) { _hall.Log($"the game of {Name} failed on {what} a player: {e}"); }
    }

    internal sealed class RoomHost(HallRoom room, HallServer hall) : IGameRoomHost
    {
        public string RoomName => room.Name;
        /// <summary>
        /// Looked up on each use and throws before the accounts are open. Games start after that
        /// and are stopped before the store is disposed, so it is there for as long as they run.
        /// </summary>
        public IHallWallet Wallet => hall.Accounts;
        public Records.HallRecords Records => hall.Accounts.Records;
        public string DataDirectory => hall.Options.DataDirectory;
        public IReadOnlyList<RoomPlayer> Players => hall.PlayersOf(room);
        public bool Send(RoomPlayer to, string command, KvObject data) => hall.TrySendToRoomPlayer(room, to, command, data);
        public void PublishBalance(RoomPlayer player) => hall.PublishBalance(room, player);
        /// <summary>
        /// Puts the room's name first, so a line from "LM1" reaches the log as "[hall] LM1: ...".
        /// </summary>
        public void Log(string line) => hall.Log($"{room.Name}: {line}");
    }
}
