using System.Globalization;
using System.Text.Json;

namespace Corvex;

/// <summary>A reply of the admin web API that cannot be read: not JSON, a key missing, a value of another type.</summary>
public sealed class AdminReplyException(string message) : Exception(message);

/// <summary>One round of a history reply.</summary>
public sealed record HistoryRow(int PlayedChips, int WinChips, int GameId, int BonusSpinVal, string LuckyNo,
    List<Bets>? Bets = null, List<GroupBets>? GroupBets = null);

/// <summary>A history reply: the number of entries on the server and the rounds of this page.</summary>
public sealed record HistoryReply(int TotalCount, List<HistoryRow> Rows);

/// <summary>One row of a result list.</summary>
public sealed record ResultRow(string SpinTime, string LuckyNo, int BonusSpinVal);

/// <summary>A result-list reply.</summary>
public sealed record ResultReply(int TotalCount, List<ResultRow> Rows);

/// <summary>The report totals, in the order the report shows them.</summary>
public readonly record struct ReportTotals(int Played, int Won, int Claimed, int Unclaimed, int Points, int Ntp);

/// <summary>Which optional keys of a history row a panel reads.</summary>
[Flags]
public enum HistoryKeys
{
    None = 0,
    /// <summary>"bonusSpinVal" (every panel but the Andar Bahar one).</summary>
    BonusSpin = 1,
    /// <summary>"bets" and "groupBets" (the horse-race panel).</summary>
    Bets = 2,
}

/// <summary>
/// Reads the admin web API's replies strictly: an integer key must hold a JSON integer in the 32-bit range, a text
/// key a JSON string, the group bets' "prize" a JSON number. A reply is read whole before anything is changed, so
/// an unreadable one leaves every list as it was. Also the small rules the panels share: page count, display
/// game id, power-spin label.
/// </summary>
public static class AdminReplies
{
    /// <summary>Deepest nesting of a reply: object, array, row, bet list, bet.</summary>
    public const int MaxDepth = 16;

    /// <summary>
    /// Entries per page. The panels step their offset by this many from one page to the next, and the page count
    /// divides by the same number, so every entry of the list can be reached.
    /// </summary>
    public const int PageSize = 100;

    public const string TotalEntriesSuffix = " total entrys";
    public const string TotalPagesSuffix = " Total pages";

    /// <summary>Pages of a list of <paramref name="totalCount"/> entries: rounded up, 0 for none.</summary>
    public static int PageCount(int totalCount) => totalCount <= 0 ? 0 : (int)(((long)totalCount + PageSize - 1) / PageSize);

    /// <summary>The two-letter mark of a game's round ids; the card wheel game has none.</summary>
    public static string GameIdMark(UIManager.GameType type) => type switch
    {
        UIManager.GameType.LUMORA => "LM",
        UIManager.GameType.GameS2W => "SW",
        UIManager.GameType.AB1 => "AB",
        UIManager.GameType.ROKAN => "RK",
        _ => "",
    };

    /// <summary>The round id in decimal with the game's mark inserted at its middle (length / 2).</summary>
    public static string DisplayGameId(int gameId, UIManager.GameType type) => DisplayGameId(gameId, GameIdMark(type));

    public static string DisplayGameId(int gameId, string mark)
    {
        var id = gameId.ToString(CultureInfo.InvariantCulture);
        return mark.Length == 0 ? id : id.Insert(id.Length / 2, mark);
    }

    /// <summary>The power-spin label of a result row: "K" for 1, otherwise the value followed by "K".</summary>
    public static string BonusLabel(int bonusSpinVal) =>
        bonusSpinVal == 1 ? "K" : bonusSpinVal.ToString(CultureInfo.InvariantCulture) + "K";

    /// <summary>
    /// The shared record of one history row as each panel fills it: the wheel games' panel with the row's power-spin
    /// value; the Andar Bahar panel with played minus won in that place (its balance column) and empty bet lists;
    /// the horse-race panel with the row's bets split by seat length (1, 2, 3 characters; others dropped), each list
    /// sorted by seat, and its group bets in reply order.
    /// </summary>
    public static GameHistory ToGameHistory(HistoryRow row, UIManager.GameType type)
    {
        var id = DisplayGameId(row.GameId, type);
        switch (type)
        {
            case UIManager.GameType.AB1:
                return new GameHistory(row.PlayedChips, row.WinChips, id, row.PlayedChips - row.WinChips, row.LuckyNo,
                    new List<Bets>(), new List<Bets>(), new List<Bets>(), new List<GroupBets>());
            case UIManager.GameType.ROKAN:
                var byLength = new[] { new List<Bets>(), new List<Bets>(), new List<Bets>() };
                foreach (var bet in row.Bets ?? [])
                    if (bet.seatNo.Length is >= 1 and <= 3) byLength[bet.seatNo.Length - 1].Add(bet);
                foreach (var list in byLength) list.Sort((a, b) => string.CompareOrdinal(a.seatNo, b.seatNo));
                return new GameHistory(row.PlayedChips, row.WinChips, id, row.BonusSpinVal, row.LuckyNo,
                    byLength[0], byLength[1], byLength[2], row.GroupBets ?? new List<GroupBets>());
            default:
                return new GameHistory(row.PlayedChips, row.WinChips, id, row.BonusSpinVal, row.LuckyNo);
        }
    }

    /// <summary>Reads a history reply.</summary>
    public static HistoryReply ReadHistory(string text, HistoryKeys keys = HistoryKeys.BonusSpin)
    {
        using var doc = Parse(text);
        var root = RootObject(doc);
        int total = Int(root, "totalCount");
        var rows = new List<HistoryRow>();
        foreach (var row in Array(root, "data"))
        {
            if (row.ValueKind != JsonValueKind.Object) throw new AdminReplyException("an element of \"data\" is not an object");
            int played = Int(row, "playedChips");
            int won = Int(row, "winChips");
            int gameId = Int(row, "gameId");
            int bonus = (keys & HistoryKeys.BonusSpin) != 0 ? Int(row, "bonusSpinVal") : 0;
            string lucky = Text(row, "luckyNo");
            List<Bets>? bets = null;
            List<GroupBets>? groups = null;
            if ((keys & HistoryKeys.Bets) != 0)
            {
                bets = new List<Bets>();
                foreach (var b in Array(row, "bets"))
                {
                    if (b.ValueKind != JsonValueKind.Object) throw new AdminReplyException("an element of \"bets\" is not an object");
                    bets.Add(new Bets(Text(b, "seatNo"), Int(b, "chips"), Int(b, "prize")));
                }
                groups = new List<GroupBets>();
                foreach (var g in Array(row, "groupBets"))
                {
                    if (g.ValueKind != JsonValueKind.Object) throw new AdminReplyException("an element of \"groupBets\" is not an object");
                    groups.Add(new GroupBets(Text(g, "group"), Text(g, "seatNo"), Int(g, "chips"), Double(g, "prize")));
                }
            }
            rows.Add(new HistoryRow(played, won, gameId, bonus, lucky, bets, groups));
        }
        return new HistoryReply(total, rows);
    }

    /// <summary>Reads a result-list reply.</summary>
    public static ResultReply ReadResults(string text)
    {
        using var doc = Parse(text);
        var root = RootObject(doc);
        int total = Int(root, "totalCount");
        var rows = new List<ResultRow>();
        foreach (var row in Array(root, "data"))
        {
            if (row.ValueKind != JsonValueKind.Object) throw new AdminReplyException("an element of \"data\" is not an object");
            rows.Add(new ResultRow(Text(row, "spinTime"), Text(row, "luckyNo"), Int(row, "bonusSpinVal")));
        }
        return new ResultReply(total, rows);
    }

    /// <summary>Reads a report-totals reply.</summary>
    public static ReportTotals ReadReport(string text)
    {
        using var doc = Parse(text);
        var root = RootObject(doc);
        return new ReportTotals(Int(root, "playedChips"), Int(root, "winChips"), Int(root, "claimedChips"),
            Int(root, "unClaimedChips"), Int(root, "stokezPoints"), Int(root, "ntp"));
    }

    private static JsonDocument Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new AdminReplyException("the reply is empty");
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            throw new AdminReplyException("the reply is not JSON: " + e.Message);
        }
    }

    private static JsonElement RootObject(JsonDocument doc)
    {
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new AdminReplyException("the reply is not a JSON object");
        return doc.RootElement;
    }

    private static JsonElement Value(JsonElement o, string key)
    {
        if (!o.TryGetProperty(key, out var v)) throw new AdminReplyException("\"" + key + "\" is missing");
        return v;
    }

    private static int Int(JsonElement o, string key)
    {
        var v = Value(o, key);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
            throw new AdminReplyException("\"" + key + "\" is not a whole number in the 32-bit range");
        return n;
    }

    private static double Double(JsonElement o, string key)
    {
        var v = Value(o, key);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new AdminReplyException("\"" + key + "\" is not a number");
        return d;
    }

    private static string Text(JsonElement o, string key)
    {
        var v = Value(o, key);
        if (v.ValueKind != JsonValueKind.String) throw new AdminReplyException("\"" + key + "\" is not a text");
        return v.GetString() ?? "";
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement o, string key)
    {
        var v = Value(o, key);
        if (v.ValueKind != JsonValueKind.Array) throw new AdminReplyException("\"" + key + "\" is not an array");
        return v.EnumerateArray();
    }
}
