using System.Collections.Concurrent;
using System.Diagnostics;
using Lumora.GameServer.Wire;

namespace Lumora.GameServer;

/// <summary>
/// The client of the real-time game server: one link at a time, zone login, rooms, users and their variables,
/// extension requests and responses, and a lag monitor.
/// <para>
/// Thread-safe mode (the default): the network work runs on threads of its own, and every event is queued and handed
/// to the listeners only inside <see cref="ProcessEvents()"/>, on the caller's thread, in arrival order. The session
/// state the properties show (connected, rooms, users) changes when its event is delivered, so what the app reads
/// always agrees with the events it has seen. With <c>threadSafe: false</c> events are raised at once on the
/// network threads.
/// </para>
/// <para>
/// The queue is bounded (<see cref="ClientConfig.MaxQueuedEvents"/>, <see cref="ClientConfig.MaxQueuedEventBytes"/>):
/// a server that sends more than the app takes is disconnected with the reason logged, and the ConnectionLost that
/// follows is queued behind the events already waiting, whatever the bound. <see cref="ProcessEvents(TimeSpan)"/>
/// delivers within a time budget, so a backlog is spread over several pumps instead of freezing one.
/// </para>
/// </summary>
public sealed class GameServerClient : IDisposable
{
    /// <summary>The reason text of a connection lost through <see cref="Disconnect"/>.</summary>
    public const string ManualDisconnectReason = "manual";
    public const string HttpTunnelNotSupported = "HTTP tunnelling is not supported";

    private readonly bool _threadSafe;
    private readonly TimeProvider _clock;
    private readonly ConcurrentQueue<Delivery> _queue = new();
    // What the queue holds, for its bounds; updated after each enqueue and dequeue, so a reading may lag by one.
    private int _queuedEvents;
    private long _queuedBytes;
    private readonly object _listenerLock = new();
    private readonly Dictionary<ServerEventType, List<Action<ServerEvent>>> _listeners = [];
    private readonly object _stateLock = new();
    private readonly object _inlineDispatchLock = new();

    // Session state as delivered to the app (guarded by _stateLock).
    private readonly Dictionary<int, User> _users = [];
    private readonly Dictionary<int, Room> _rooms = [];
    private readonly List<Room> _joinedRooms = [];
    private ClientLink? _link;
    private int _generation;
    private bool _connected;
    private bool _connecting;
    private User? _me;
    private Room? _lastJoinedRoom;
    private string? _zone;
    private ClientConfig? _config;

    // Lag monitor.
    private readonly object _lagLock = new();
    private Timer? _lagTimer;
    private int _lagQueueSize = 10;
    private readonly Queue<int> _lagValues = new();
    private long _pingSequence;
    private readonly ConcurrentDictionary<long, long> _pingsInFlight = new();
    private bool _disposed;

    /// <param name="threadSafe">queue events for <see cref="ProcessEvents()"/> (true) or raise them on the network threads</param>
    /// <param name="clock">the clock <see cref="ProcessEvents(TimeSpan)"/> measures its budget on; the system's when null</param>
    public GameServerClient(bool threadSafe = true, TimeProvider? clock = null)
    {
        _threadSafe = threadSafe;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>Where the client writes why a link closed and, with <see cref="ClientConfig.Debug"/>, its traffic. Called on any thread.</summary>
    public Action<string>? Logger { get; set; }

    /// <summary>Texts by login error code; a login error's "errorMessage" is the text for its code when one is here.</summary>
    public IDictionary<int, string> LoginErrorTexts { get; } = new ConcurrentDictionary<int, string>();

    public bool IsThreadSafe => _threadSafe;

    /// <summary>Events waiting for <see cref="ProcessEvents()"/>.</summary>
    public int QueuedEventCount => _queue.Count;

    /// <summary>Wire bytes of the server frames behind the waiting events.</summary>
    public long QueuedEventBytes => Math.Max(0, Interlocked.Read(ref _queuedBytes));

    public bool IsConnected { get { lock (_stateLock) return _connected; } }
    public bool IsConnecting { get { lock (_stateLock) return _connecting; } }

    /// <summary>The client's own user once logged in.</summary>
    public User? MySelf { get { lock (_stateLock) return _me; } }

    /// <summary>The room the client joined last (the room it is back in after leaving a game room), or null.</summary>
    public Room? LastJoinedRoom { get { lock (_stateLock) return _lastJoinedRoom; } }

    public IReadOnlyList<Room> JoinedRooms { get { lock (_stateLock) return _joinedRooms.ToArray(); } }

    /// <summary>The zone of the current login, or before a login the configured zone.</summary>
    public string CurrentZone { get { lock (_stateLock) return _zone ?? _config?.Zone ?? ""; } }

    public ClientConfig? Config { get { lock (_stateLock) return _config; } }

    public User? GetUserById(int id)
    {
        lock (_stateLock) return _users.GetValueOrDefault(id);
    }

    public Room? GetRoomById(int id)
    {
        lock (_stateLock) return _rooms.GetValueOrDefault(id);
    }

    public void AddEventListener(ServerEventType type, Action<ServerEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (_listenerLock)
        {
            if (!_listeners.TryGetValue(type, out var list)) _listeners[type] = list = [];
            list.Add(handler);
        }
    }

    public void RemoveEventListener(ServerEventType type, Action<ServerEvent> handler)
    {
        lock (_listenerLock)
            if (_listeners.TryGetValue(type, out var list)) list.Remove(handler);
    }

    public void RemoveAllEventListeners()
    {
        lock (_listenerLock) _listeners.Clear();
    }

    /// <summary>
    /// Starts a connection attempt; its end is the Connection event ("success" true, or false with "errorMessage").
    /// A link already open or opening is closed first, without an event.
    /// </summary>
    public void Connect(ClientConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var cfg = config.Clone();
        ClientLink link;
        int generation;
        lock (_stateLock)
        {
            _link?.Close(null);
            ResetSessionLocked();
            _config = cfg;
            _connecting = true;
            generation = ++_generation;
            link = new ClientLink(this, cfg, generation);
            _link = link;
        }
        if (cfg.UseHttpTunnel)
        {
            Log("connect refused: " + HttpTunnelNotSupported);
            link.Close(null);
            PostConnectionResult(generation, false, HttpTunnelNotSupported);
            return;
        }
        link.Start();
    }

    /// <summary>Closes the link. When the app had been told of the connection, a ConnectionLost with reason "manual" follows.</summary>
    public void Disconnect()
    {
        bool wasConnected;
        ClientLink? link;
        int generation;
        lock (_stateLock)
        {
            link = _link;
            wasConnected = _connected;
            _link = null;
            _connected = false;
            _connecting = false;
            generation = ++_generation;
        }
        StopLagTimer();
        link?.Close(ManualDisconnectReason);
        if (wasConnected)
        {
            Post(new Delivery(generation, true, () =>
            {
                lock (_stateLock) ResetSessionLocked();
                return ServerEvent.Of(ServerEventType.ConnectionLost, (ServerEventParams.Reason, ManualDisconnectReason));
            }));
        }
    }

    /// <summary>Logs in to <paramref name="zone"/> (the configured zone when empty) with a parameter object.</summary>
    public void Login(string userName, string password, string? zone, KvObject? parameters)
    {
        var link = CurrentLinkOrLog("login");
        if (link is null) return;
        string z = string.IsNullOrEmpty(zone) ? link.Config.Zone : zone;
        var msg = WireProtocol.Message(WireProtocol.Login)
            .PutUtfString(WireProtocol.KeyZone, z ?? "")
            .PutUtfString(WireProtocol.KeyUser, userName ?? "")
            .PutText(WireProtocol.KeyPass, password ?? "")
            .PutKvObject(WireProtocol.KeyParams, parameters ?? new KvObject());
        if (link.Config.Debug) Log($"send login to zone '{z}' as '{userName}'");
        link.Send(msg);
    }

    public void Logout()
    {
        var link = CurrentLinkOrLog("logout");
        if (link is null) return;
        if (link.Config.Debug) Log("send logout");
        link.Send(WireProtocol.Message(WireProtocol.Logout));
    }

    /// <summary>Sends an extension command to <paramref name="room"/>, or to the room joined last when null.</summary>
    public void SendExtensionRequest(string command, KvObject? parameters, Room? room = null)
    {
        if (string.IsNullOrEmpty(command)) throw new ArgumentException("An extension command needs a name.", nameof(command));
        var link = CurrentLinkOrLog("extension request '" + command + "'");
        if (link is null) return;
        int roomId = (room ?? LastJoinedRoom)?.Id ?? WireProtocol.NoRoom;
        var msg = WireProtocol.Message(WireProtocol.Extension)
            .PutUtfString(WireProtocol.KeyCmd, command)
            .PutInt(WireProtocol.KeyRoom, roomId)
            .PutKvObject(WireProtocol.KeyParams, parameters ?? new KvObject());
        if (link.Config.Debug) Log($"send extension '{command}' to room {roomId}");
        link.Send(msg);
    }

    /// <summary>Turns the lag monitor on or off: a ping every interval; each answer raises PingPong with the average of the last <paramref name="queueSize"/> round trips.</summary>
    public void EnableLagMonitor(bool on, int intervalSeconds = 4, int queueSize = 10)
    {
        if (on && intervalSeconds < 1) throw new ArgumentOutOfRangeException(nameof(intervalSeconds), intervalSeconds, "The interval is at least one second.");
        EnableLagMonitor(on, TimeSpan.FromSeconds(Math.Max(1, intervalSeconds)), queueSize);
    }

    public void EnableLagMonitor(bool on, TimeSpan interval, int queueSize)
    {
        if (!on)
        {
            StopLagTimer();
            return;
        }
        if (interval <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(interval), interval, "The interval must be positive.");
        if (queueSize < 1) throw new ArgumentOutOfRangeException(nameof(queueSize), queueSize, "The averaging queue holds at least one value.");
        lock (_lagLock)
        {
            _lagTimer?.Dispose();
            _lagQueueSize = queueSize;
            _lagValues.Clear();
            _pingsInFlight.Clear();
            // The first ping goes out at once so the app has a figure without waiting a whole interval.
            _lagTimer = new Timer(_ => SendPing(), null, TimeSpan.Zero, interval);
        }
    }

    /// <summary>Delivers the events queued now to their listeners, in arrival order, on the calling thread. Returns how many it took.</summary>
    public int ProcessEvents() => Pump(null);

    /// <summary>
    /// Delivers queued events in arrival order until <paramref name="budget"/> is spent (at least one, so a backlog
    /// always moves) or the events queued at the call are done; the rest wait for the next pump. Returns how many it took.
    /// </summary>
    public int ProcessEvents(TimeSpan budget) => Pump(budget);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopLagTimer();
        ClientLink? link;
        lock (_stateLock)
        {
            link = _link;
            _link = null;
            _connected = _connecting = false;
            _generation++;
            ResetSessionLocked();
        }
        link?.Close(ManualDisconnectReason);
        _queue.Clear();
        Interlocked.Exchange(ref _queuedEvents, 0);
        Interlocked.Exchange(ref _queuedBytes, 0);
        RemoveAllEventListeners();
    }

    // ---- called by the link, on network threads ----

    internal void Log(string line)
    {
        var logger = Logger;
        if (logger is not null)
        {
            try { logger("[GameServer] " + line); }
            catch (Exception) { /* a broken log sink must not take the link down */ }
        }
        else Trace.WriteLine("[GameServer] " + line);
    }

    internal void PostConnectionResult(int generation, bool success, string? error)
    {
        Post(new Delivery(generation, false, () =>
        {
            lock (_stateLock)
            {
                _connecting = false;
                _connected = success;
                if (!success && _link?.Generation == generation) _link = null;
            }
            return success
                ? ServerEvent.Of(ServerEventType.Connection, (ServerEventParams.Success, true))
                : ServerEvent.Of(ServerEventType.Connection, (ServerEventParams.Success, false), (ServerEventParams.ErrorMessage, error ?? "connection failed"));
        }));
    }

    internal void PostConnectionLost(int generation, string reason)
    {
        Post(new Delivery(generation, false, () =>
        {
            lock (_stateLock)
            {
                _connected = false;
                _connecting = false;
                if (_link?.Generation == generation) _link = null;
                ResetSessionLocked();
            }
            return ServerEvent.Of(ServerEventType.ConnectionLost, (ServerEventParams.Reason, reason));
        }));
        StopLagTimer();
    }

    /// <summary>
    /// Queues what one server message means. Returns null, or the reason the link must close because the server has
    /// sent more than the app takes (see <see cref="ClientConfig.MaxQueuedEvents"/>). A message of the wrong shape
    /// throws <see cref="KvException"/>, which closes the link as well.
    /// </summary>
    internal string? HandleServerMessage(int generation, KvObject msg, int frameBytes, ClientConfig config)
    {
        var delivery = ToDelivery(generation, msg);
        return delivery is null ? null : PostFromServer(delivery with { Bytes = frameBytes }, config);
    }

    private Delivery? ToDelivery(int generation, KvObject msg)
    {
        string type = msg.GetUtfString(WireProtocol.Type);
        switch (type)
        {
            case WireProtocol.LoginOk:
            {
                string zone = msg.GetUtfString(WireProtocol.KeyZone);
                var me = ParseUser(msg.GetKvObject(WireProtocol.KeyMe), isItMe: true);
                return new Delivery(generation, false, () =>
                {
                    User user;
                    lock (_stateLock)
                    {
                        _users.Clear();
                        user = Materialise(me);
                        _me = user;
                        _zone = zone;
                    }
                    return ServerEvent.Of(ServerEventType.Login, (ServerEventParams.User, user), (ServerEventParams.Zone, zone));
                });
            }
            case WireProtocol.LoginError:
            case WireProtocol.JoinError:
            {
                int code = msg.GetInt(WireProtocol.KeyCode);
                string text = msg.GetText(WireProtocol.KeyMessage);
                bool login = type == WireProtocol.LoginError;
                short shortCode = (short)Math.Clamp(code, short.MinValue, short.MaxValue);
                return new Delivery(generation, false, () =>
                {
                    string message = login && LoginErrorTexts.TryGetValue(code, out var known) ? known : text;
                    return ServerEvent.Of(login ? ServerEventType.LoginError : ServerEventType.RoomJoinError,
                        (ServerEventParams.ErrorMessage, message), (ServerEventParams.ErrorCode, shortCode));
                });
            }
            case WireProtocol.LogoutOk:
                return new Delivery(generation, false, () =>
                {
                    string zone;
                    lock (_stateLock)
                    {
                        zone = _zone ?? "";
                        ResetSessionLocked();
                    }
                    return ServerEvent.Of(ServerEventType.Logout, (ServerEventParams.Zone, zone));
                });
            case WireProtocol.Join:
            {
                var room = ParseRoom(msg.GetKvObject(WireProtocol.KeyRoom));
                var usersArr = msg.GetKvArray(WireProtocol.KeyUsers);
                var users = new List<ParsedUser>(usersArr.Count);
                for (int i = 0; i < usersArr.Count; i++) users.Add(ParseUser(usersArr.GetKvObject(i), isItMe: false));
                int? left = msg.ContainsKey(WireProtocol.KeyLeft) ? msg.GetInt(WireProtocol.KeyLeft) : null;
                return new Delivery(generation, false, () =>
                {
                    lock (_stateLock)
                    {
                        if (left is int leftId) _joinedRooms.RemoveAll(r => r.Id == leftId);
                        _rooms[room.Id] = room;
                        _joinedRooms.RemoveAll(r => r.Id == room.Id);
                        _joinedRooms.Add(room);
                        _lastJoinedRoom = room;
                        foreach (var u in users) Materialise(u);
                    }
                    return ServerEvent.Of(ServerEventType.RoomJoin, (ServerEventParams.Room, room));
                });
            }
            case WireProtocol.UserVariables:
            {
                int userId = msg.GetInt(WireProtocol.KeyUser);
                var vars = ParseVariables(msg.GetKvArray(WireProtocol.KeyVars));
                return new Delivery(generation, false, () =>
                {
                    User? user;
                    lock (_stateLock)
                    {
                        user = _users.GetValueOrDefault(userId);
                        if (user is not null) foreach (var v in vars) user.SetVariable(v);
                    }
                    if (user is null)
                    {
                        Log($"variables for unknown user {userId} ignored");
                        return null;
                    }
                    return ServerEvent.Of(ServerEventType.UserVariablesUpdate, (ServerEventParams.User, user),
                        (ServerEventParams.ChangedVars, (IReadOnlyList<string>)vars.Select(v => v.Name).ToArray()));
                });
            }
            case WireProtocol.Extension:
            {
                string cmd = msg.GetUtfString(WireProtocol.KeyCmd);
                int roomId = msg.GetInt(WireProtocol.KeyRoom);
                var p = msg.GetKvObject(WireProtocol.KeyParams);
                return new Delivery(generation, false, () =>
                    ServerEvent.Of(ServerEventType.ExtensionResponse, (ServerEventParams.Cmd, cmd), (ServerEventParams.Params, p),
                        (ServerEventParams.Room, GetRoomById(roomId))));
            }
            case WireProtocol.Exit:
            {
                int roomId = msg.GetInt(WireProtocol.KeyRoom);
                int userId = msg.GetInt(WireProtocol.KeyUser);
                int? back = msg.ContainsKey(WireProtocol.KeyBack) ? msg.GetInt(WireProtocol.KeyBack) : null;
                return new Delivery(generation, false, () =>
                {
                    Room room;
                    User user;
                    lock (_stateLock)
                    {
                        room = _rooms.GetValueOrDefault(roomId) ?? new Room(roomId, "", false);
                        user = _users.GetValueOrDefault(userId) ?? new User(userId, "", false);
                        if (user.IsItMe)
                        {
                            _joinedRooms.RemoveAll(r => r.Id == roomId);
                            Room? now = back is int b ? _rooms.GetValueOrDefault(b) : null;
                            if (now is not null && !_joinedRooms.Contains(now)) _joinedRooms.Add(now);
                            _lastJoinedRoom = now ?? (_joinedRooms.Count > 0 ? _joinedRooms[^1] : null);
                        }
                        else _users.Remove(userId);
                    }
                    return ServerEvent.Of(ServerEventType.UserExitRoom, (ServerEventParams.Room, room), (ServerEventParams.User, user));
                });
            }
            case WireProtocol.Pong:
                return OnPong(generation, msg.GetLong(WireProtocol.KeySequence));
            case WireProtocol.Hello:
                return null;
            default:
                throw new KvException($"unknown message '{KvRules.Shorten(type)}'");
        }
    }

    // ---- internals ----

    private ClientLink? CurrentLinkOrLog(string what)
    {
        ClientLink? link;
        lock (_stateLock) link = _connected ? _link : null;
        if (link is null) Log($"not connected: {what} not sent");
        return link;
    }

    private void Post(Delivery d)
    {
        if (_disposed) return;
        if (!_threadSafe)
        {
            lock (_inlineDispatchLock) Deliver(d);
            return;
        }
        _queue.Enqueue(d);
        Interlocked.Increment(ref _queuedEvents);
        Interlocked.Add(ref _queuedBytes, d.Bytes);
    }

    /// <summary>
    /// Queues an event a server frame caused, within the queue's bounds; the reason to close the link when they are
    /// reached. The link's own end (Connection, ConnectionLost) goes through <see cref="Post"/> and is never refused.
    /// </summary>
    private string? PostFromServer(Delivery d, ClientConfig config)
    {
        if (_threadSafe)
        {
            int events = Volatile.Read(ref _queuedEvents);
            long bytes = Interlocked.Read(ref _queuedBytes);
            // One frame is always taken into an empty queue: its size is bounded by the frame limit already.
            if (events >= config.MaxQueuedEvents || (events > 0 && bytes + d.Bytes > config.MaxQueuedEventBytes))
                return $"the server overran the event queue ({events} events of {bytes} bytes wait for the app; "
                     + $"the limit is {config.MaxQueuedEvents} events or {config.MaxQueuedEventBytes} bytes)";
        }
        Post(d);
        return null;
    }

    private int Pump(TimeSpan? budget)
    {
        long start = _clock.GetTimestamp();
        // Only what is queued now: a listener that causes new events sees them at the next pump, not in a loop here.
        int pending = _queue.Count;
        int taken = 0;
        while (taken < pending && _queue.TryDequeue(out var d))
        {
            taken++;
            Interlocked.Decrement(ref _queuedEvents);
            Interlocked.Add(ref _queuedBytes, -d.Bytes);
            Deliver(d);
            if (budget is TimeSpan b && _clock.GetElapsedTime(start) >= b) break;
        }
        return taken;
    }

    private void Deliver(Delivery d)
    {
        if (!d.Always)
        {
            lock (_stateLock)
                if (d.Generation != _generation) return;
        }
        ServerEvent? e;
        try { e = d.Apply(); }
        catch (Exception ex)
        {
            Log("event could not be applied: " + ex.Message);
            return;
        }
        if (e is null) return;
        Action<ServerEvent>[] handlers;
        lock (_listenerLock)
        {
            if (!_listeners.TryGetValue(e.Type, out var list) || list.Count == 0) return;
            handlers = list.ToArray();
        }
        foreach (var h in handlers)
        {
            try { h(e); }
            catch (Exception ex)
            {
                // One listener's fault must not stop the others or the pump.
                Log($"a {e.Type} listener failed: {ex}");
            }
        }
    }

    private void ResetSessionLocked()
    {
        _users.Clear();
        _rooms.Clear();
        _joinedRooms.Clear();
        _me = null;
        _lastJoinedRoom = null;
        _zone = null;
    }

    private void SendPing()
    {
        ClientLink? link;
        lock (_stateLock) link = _link;
        if (link is null || !link.IsOpen) return;
        long n = Interlocked.Increment(ref _pingSequence);
        _pingsInFlight[n] = Stopwatch.GetTimestamp();
        // Pings the server never answered must not pile up.
        if (_pingsInFlight.Count > 64)
            foreach (var k in _pingsInFlight.Keys.Where(k => k < n - 32)) _pingsInFlight.TryRemove(k, out _);
        link.Send(WireProtocol.Message(WireProtocol.Ping).PutLong(WireProtocol.KeySequence, n));
    }

    private Delivery? OnPong(int generation, long n)
    {
        if (!_pingsInFlight.TryRemove(n, out long sent)) return null;
        int rtt = (int)Math.Min(int.MaxValue, Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
        int average;
        lock (_lagLock)
        {
            _lagValues.Enqueue(rtt);
            while (_lagValues.Count > _lagQueueSize) _lagValues.Dequeue();
            average = (int)Math.Round(_lagValues.Average());
        }
        return new Delivery(generation, false, () => ServerEvent.Of(ServerEventType.PingPong, (ServerEventParams.LagValue, average)));
    }

    private void StopLagTimer()
    {
        lock (_lagLock)
        {
            _lagTimer?.Dispose();
            _lagTimer = null;
            _pingsInFlight.Clear();
        }
    }

    private sealed record ParsedUser(int Id, string Name, bool IsItMe, List<UserVariable> Variables);

    private static Room ParseRoom(KvObject o) =>
        new(o.GetInt(WireProtocol.KeyId), o.GetUtfString(WireProtocol.KeyName), o.GetBool(WireProtocol.KeyGame));

    private static ParsedUser ParseUser(KvObject o, bool isItMe) =>
        new(o.GetInt(WireProtocol.KeyId), o.GetUtfString(WireProtocol.KeyName), isItMe, ParseVariables(o.GetKvArray(WireProtocol.KeyVars)));

    private static List<UserVariable> ParseVariables(KvArray arr)
    {
        var list = new List<UserVariable>(arr.Count);
        for (int i = 0; i < arr.Count; i++)
        {
            var v = arr.GetKvObject(i);
            string name = v.GetUtfString(WireProtocol.KeyVarName);
            list.Add(new UserVariable(name, v.GetKvType(WireProtocol.KeyVarValue), v.GetValue(WireProtocol.KeyVarValue)));
        }
        return list;
    }

    /// <summary>Adds or refreshes a user in the list; the own user keeps its object (and IsItMe) across rooms.</summary>
    private User Materialise(ParsedUser p)
    {
        bool mine = p.IsItMe || (_me is not null && _me.Id == p.Id);
        if (!_users.TryGetValue(p.Id, out var user) || user.Name != p.Name)
        {
            user = new User(p.Id, p.Name, mine);
            _users[p.Id] = user;
            if (mine) _me = user;
        }
        foreach (var v in p.Variables) user.SetVariable(v);
        return user;
    }

    /// <summary>
    /// A queued event: <see cref="Apply"/> updates the session state on the delivering thread and builds the event;
    /// <see cref="Bytes"/> is the size of the server frame behind it (0 for the link's own events).
    /// </summary>
    private sealed record Delivery(int Generation, bool Always, Func<ServerEvent?> Apply, long Bytes = 0);
}
