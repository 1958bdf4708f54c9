namespace Lumora.GameServer.Wire;

/// <summary>
/// The session messages both ends exchange. Every frame is one object whose "t" names the message; the other keys
/// are listed with each message. Both the client and the hall use these names, so they appear only here.
/// </summary>
public static class WireProtocol
{
    /// <summary>Bumped when a message changes shape; the hall refuses a hello of another version.</summary>
    public const int Version = 1;

    public const string Type = "t";

    // Client to server.
    /// <summary>hello: "v" int. The first frame of a link; the server answers hello with "v" and "maxFrame".</summary>
    public const string Hello = "hello";
    /// <summary>login: "zone" UTF string, "user" UTF string, "pass" text, "params" object.</summary>
    public const string Login = "login";
    /// <summary>logout: no keys.</summary>
    public const string Logout = "logout";
    /// <summary>xt (both ways): "cmd" UTF string, "room" int (-1: no room), "params" object.</summary>
    public const string Extension = "xt";
    /// <summary>ping: "n" long; the server echoes it in pong.</summary>
    public const string Ping = "ping";

    // Server to client.
    /// <summary>login: "zone", "me" user object.</summary>
    public const string LoginOk = "login";
    /// <summary>loginErr / joinErr: "code" int, "msg" text.</summary>
    public const string LoginError = "loginErr";
    public const string LogoutOk = "logout";
    /// <summary>join: "room" room object, "users" array of user objects, optional "left" int (the room the move left).</summary>
    public const string Join = "join";
    public const string JoinError = "joinErr";
    /// <summary>uvars: "user" int id, "vars" array of variable objects (a null value deletes the variable).</summary>
    public const string UserVariables = "uvars";
    /// <summary>exit: "room" int, "user" int, optional "back" int (the room the user is in again).</summary>
    public const string Exit = "exit";
    public const string Pong = "pong";
    /// <summary>bye: "reason" text; the server closes the link after it.</summary>
    public const string Bye = "bye";

    // Keys.
    public const string KeyVersion = "v";
    public const string KeyMaxFrame = "maxFrame";
    public const string KeyZone = "zone";
    public const string KeyUser = "user";
    public const string KeyPass = "pass";
    public const string KeyParams = "params";
    public const string KeyCmd = "cmd";
    public const string KeyRoom = "room";
    public const string KeySequence = "n";
    public const string KeyMe = "me";
    public const string KeyCode = "code";
    public const string KeyMessage = "msg";
    public const string KeyUsers = "users";
    public const string KeyLeft = "left";
    public const string KeyVars = "vars";
    public const string KeyBack = "back";
    public const string KeyReason = "reason";

    /// <summary>Room object: "id" int, "name" UTF string, "game" bool.</summary>
    public const string KeyId = "id";
    public const string KeyName = "name";
    public const string KeyGame = "game";
    /// <summary>Variable object: "n" UTF string name, "v" any value.</summary>
    public const string KeyVarName = "n";
    public const string KeyVarValue = "v";

    public const int NoRoom = -1;

    public static KvObject Message(string type) => new KvObject().PutUtfString(Type, type);
}
