namespace Lumora.GameServer;

/// <summary>The session events a <see cref="GameServerClient"/> raises.</summary>
public enum ServerEventType
{
    Connection,
    ConnectionLost,
    Login,
    LoginError,
    Logout,
    RoomJoin,
    RoomJoinError,
    UserVariablesUpdate,
    ExtensionResponse,
    UserExitRoom,
    PingPong,
}

/// <summary>
/// One session event and its parameters. Parameter names and types:
/// Connection: "success" bool, "errorMessage" string on failure.
/// ConnectionLost: "reason" string.
/// Login: "user" <see cref="User"/>, "zone" string.
/// LoginError: "errorMessage" string, "errorCode" short.
/// Logout: "zone" string.
/// RoomJoin: "room" <see cref="Room"/>.
/// RoomJoinError: "errorMessage" string, "errorCode" short.
/// UserVariablesUpdate: "user" <see cref="User"/>, "changedVars" IReadOnlyList&lt;string&gt;.
/// ExtensionResponse: "cmd" string, "params" <see cref="KvObject"/>, "room" <see cref="Room"/> or null.
/// UserExitRoom: "room" <see cref="Room"/>, "user" <see cref="User"/>.
/// PingPong: "lagValue" int (average round trip in ms).
/// </summary>
public sealed class ServerEvent
{
    public ServerEvent(ServerEventType type, IReadOnlyDictionary<string, object?> parameters)
    {
        Type = type;
        Params = parameters;
    }

    public ServerEventType Type { get; }
    public IReadOnlyDictionary<string, object?> Params { get; }

    public override string ToString() => Type + "(" + string.Join(", ", Params.Select(p => p.Key + "=" + p.Value)) + ")";

    internal static ServerEvent Of(ServerEventType type, params (string Key, object? Value)[] values)
    {
        var d = new Dictionary<string, object?>(values.Length, StringComparer.Ordinal);
        foreach (var (k, v) in values) d[k] = v;
        return new ServerEvent(type, d);
    }
}

/// <summary>Parameter names of <see cref="ServerEvent.Params"/>.</summary>
public static class ServerEventParams
{
    public const string Success = "success";
    public const string Reason = "reason";
    public const string ErrorMessage = "errorMessage";
    public const string ErrorCode = "errorCode";
    public const string Room = "room";
    public const string User = "user";
    public const string Zone = "zone";
    public const string ChangedVars = "changedVars";
    public const string Cmd = "cmd";
    public const string Params = "params";
    public const string LagValue = "lagValue";
}
