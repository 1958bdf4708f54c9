using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// The one place that fixes the wire form of what the app exchanges with the game server beyond the client's
/// own session events: command names, reply names, keys, the login parameters and the login refusal texts.
/// Commands are built here with their keys in the order the server expects.
/// </summary>
public static class Protocol
{
    // ---- commands the app sends ----
    public const string CmdSpawnMe = "spawnMe";
    public const string CmdReconnect = "reconnect";
    public const string CmdBet = "bet";
    public const string CmdCloseGame = "close_game";
    public const string CmdPasswordChange = "password_change";
    public const string CmdJoinRoom = "join_room";
    public const string CmdDummy = "dummy";

    // ---- replies the app reads ----
    public const string ReplyInit = "init";
    public const string ReplyReconnect = "reconnect";
    public const string ReplyLucky = "lucky";
    public const string ReplyReset = "reset";
    public const string ReplyBet = "bet";
    public const string ReplyBetNotSaved = "bet_not_saved";
    public const string ReplyStopBetting = "stop_betting";
    public const string ReplyStop = "stop";
    public const string ReplyHistory = "history";
    public const string ReplyTimer = "timer";
    public const string ReplyTransferPoints = "transfer_points";
    public const string ReplyAdjustPoints = "adjust_points";
    public const string ReplyPasswordChangeInvalid = "password_change_invalid";
    public const string ReplyPasswordChangeSuccess = "password_change_success";
    public const string ReplyJoinRoom = "join_room";

    /// <summary>Replies the server may send that the app recognises and leaves alone.</summary>
    public static readonly IReadOnlyList<string> IgnoredReplies = new[]
    {
        "clrsb", "double", "bonus", "betting", "clear", "clrmb", "randomBet", "betarr", "reBet", "paySlip", "max",
    };

    // ---- keys ----
    public const string KeyCmd = "cmd";
    public const string KeyBets = "bets";
    public const string KeySeat = "seat";
    public const string KeySeats = "seats";
    public const string KeyBetAmount = "bet";
    public const string KeyGroupId = "group_id";
    public const string KeyNewPassword = "new_password";
    public const string KeyCurPassword = "cur_password";
    public const string KeyRoomName = "room_name";
    public const string KeyGameVersion = "game_version";
    public const string KeyGameType = "game_type";
    public const string KeyMacAddress = "mac_address";
    public const string KeyDeviceType = "device_type";

    public const string KeyId = "id";
    public const string KeyBalance = "balance";
    public const string KeyInPlayInit = "inPlay";
    public const string KeyInPlayBet = "inplay";
    public const string KeySpinNo = "spin_no";
    public const string KeySec = "sec";
    public const string KeyResult = "result";
    public const string KeyLuckyNo = "lucky_no";
    public const string KeyBonus = "bonus";
    public const string KeyRules = "rules";
    public const string KeySingleBetLimit = "single_bet_limit";
    public const string KeyDoubleBetLimit = "double_bet_limit";
    public const string KeyTripleBetLimit = "triple_bet_limit";
    public const string KeyPowerSpinMode = "power_spin_mode";
    public const string KeyPowerSpinValue = "power_spin_value";
    public const string KeyPrizeChips = "prize_chips";
    public const string KeyPrize = "prize";
    public const string KeySection = "section";
    public const string KeyStarted = "started";
    public const string KeyPsv = "psv";
    public const string KeyLm = "lm";
    public const string KeyWin = "win";
    public const string KeySingleBetWon = "single_bet_won";
    public const string KeyDoubleBetWon = "double_bet_won";
    public const string KeyTripleBetWon = "triple_bet_won";
    public const string KeyAndharBetWon = "andhar_bet_won";
    public const string KeyBaharBetWon = "bahar_bet_won";
    public const string KeyGid = "gid";
    public const string KeyLuckyNos = "lucky_nos";
    public const string KeyTransferPoints = "transfer_points";
    public const string KeyAdjustPoints = "adjust_points";

    /// <summary>The device type this client announces at login and room join.</summary>
    public const string DeviceTypeMobile = "M";

    /// <summary>The group id under which the card wheel game sends each single cell.</summary>
    public const string SingleCellGroupId = "GRP1";

    /// <summary>Login refusal texts by error code; 205 has none.</summary>
    public static readonly IReadOnlyDictionary<int, string> LoginErrorTexts = new Dictionary<int, string>
    {
        [200] = "All fields are required.",
        [201] = "Incorrect pasword",
        [202] = "Invalid Username",
        [203] = "User already logged In",
        [204] = "Please upgrade to the latest version to continue playing Lumora.",
        [206] = "Please Contact Office",
    };

    // ---- builders ----

    /// <summary>The parameter object of the login request.</summary>
    public static KvObject LoginParameters(string gameVersion, string deviceId) => new KvObject()
        .PutText(KeyGameVersion, gameVersion)
        .PutText(KeyMacAddress, deviceId)
        .PutText(KeyDeviceType, DeviceTypeMobile);

    /// <summary>"spawnMe": asks for the state of the round under way.</summary>
    public static KvObject SpawnMe() => new KvObject().PutUtfString(KeyCmd, CmdSpawnMe);

    /// <summary>"reconnect" (or whatever command is given): asks again for the round's state.</summary>
    public static KvObject Reconnect(string command = CmdReconnect) => new KvObject().PutUtfString(KeyCmd, command);

    /// <summary>"bet" in the seat form: one {"seat", "bet"} per booked seat, in the order given; an empty book sends an empty array.</summary>
    public static KvObject BetSeats(IEnumerable<KeyValuePair<string, int>> book)
    {
        var bets = new KvArray();
        foreach (var (seat, chips) in book)
            bets.AddKvObject(new KvObject().PutText(KeySeat, seat).PutInt(KeyBetAmount, chips));
        return new KvObject().PutKvArray(KeyBets, bets).PutUtfString(KeyCmd, CmdBet);
    }

    /// <summary>
    /// "bet" in the group form: each booked card cell as group "GRP1" with one seat; then each group bet as
    /// "GRP" + its number of cells with one seat object per cell.
    /// </summary>
    public static KvObject BetGroups(IEnumerable<KeyValuePair<string, int>> cells,
        IEnumerable<(IReadOnlyList<string> Seats, int Chips)>? groups = null)
    {
        var bets = new KvArray();
        foreach (var (seat, chips) in cells)
            bets.AddKvObject(GroupEntry(SingleCellGroupId, new[] { seat }, chips));
        if (groups != null)
            foreach (var (seats, chips) in groups)
                bets.AddKvObject(GroupEntry("GRP" + seats.Count, seats, chips));
        return new KvObject().PutKvArray(KeyBets, bets).PutUtfString(KeyCmd, CmdBet);
    }

    private static KvObject GroupEntry(string groupId, IReadOnlyList<string> seats, int chips)
    {
        var seatArray = new KvArray();
        foreach (var s in seats) seatArray.AddKvObject(new KvObject().PutText(KeySeat, s));
        return new KvObject().PutText(KeyGroupId, groupId).PutKvArray(KeySeats, seatArray).PutInt(KeyBetAmount, chips);
    }

    /// <summary>"close_game": the player leaves the game room.</summary>
    public static KvObject CloseGame() => new KvObject().PutUtfString(KeyCmd, CmdCloseGame);

    /// <summary>"password_change" with the two passwords as typed. Never log the result.</summary>
    public static KvObject PasswordChange(string newPassword, string curPassword) => new KvObject()
        .PutText(KeyNewPassword, newPassword)
        .PutText(KeyCurPassword, curPassword)
        .PutUtfString(KeyCmd, CmdPasswordChange);

    /// <summary>"join_room": carries no "cmd" key.</summary>
    public static KvObject JoinRoom(string roomName, string gameVersion) => new KvObject()
        .PutText(KeyRoomName, roomName)
        .PutText(KeyGameVersion, gameVersion)
        .PutText(KeyGameType, DeviceTypeMobile);

    /// <summary>"dummy": the keep-alive, an empty object.</summary>
    public static KvObject Dummy() => new KvObject();
}
