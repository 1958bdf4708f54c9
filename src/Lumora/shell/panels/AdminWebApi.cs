using System.Globalization;
using System.Text;
using Lumora.Engine.Hosting;

namespace Corvex;

/// <summary>
/// Where the admin web API's history, result and report requests go: the host (with its port) of the plain HTTP
/// service, and the limits of one request. The host is only a host: anything that would change the address's
/// path, user or scheme makes the settings unusable, and every request then fails at once with a log line.
/// </summary>
public sealed class AdminApiSettings
{
    /// <summary>The admin web API's host, e.g. "127.0.0.1:8080"; empty when none is configured.</summary>
    public string Host { get; init; } = "";

    /// <summary>
    /// Time limit of one request. The panels wait with their overlay shown, so a service that never answers must
    /// end the wait: a reply later than this counts as no reply.
    /// </summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest reply accepted; a page of 100 rounds with their bets is far below it.</summary>
    public long MaxReplyBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>The settings for a service known by its base address ("http://127.0.0.1:8080/").</summary>
    public static AdminApiSettings FromBaseAddress(Uri baseAddress, TimeSpan? timeout = null) => new()
    {
        Host = baseAddress.Authority,
        RequestTimeout = timeout ?? TimeSpan.FromSeconds(15),
    };

    /// <summary>Null when <see cref="Host"/> is a plain host with an optional port; the reason otherwise.</summary>
    public string? HostProblem()
    {
        if (string.IsNullOrWhiteSpace(Host)) return "no admin web API host is set";
        if (!Uri.TryCreate("http://" + Host + "/", UriKind.Absolute, out var uri)
            || !string.Equals(uri.Authority, Host, StringComparison.OrdinalIgnoreCase)
            || uri.UserInfo.Length > 0 || uri.AbsolutePath != "/")
            return "the admin web API host setting is not a host name with an optional port";
        return null;
    }
}

/// <summary>
/// The admin web API as the information panels use it: builds each request's address (path, query keys in their
/// fixed order, values URL-encoded), starts it on the client's HTTP layer with the settings' limits, and knows the
/// panels' clock. One instance per runtime, set by the client's set-up with <see cref="Install"/>; the panels find
/// it through <see cref="Current"/> unless their scene data names one.
/// </summary>
public sealed class AdminWebApi
{
    public const string BasePath = "/admin/api/";
    public const string GameHistoryPath = "gameHistory.php";
    public const string PlayerGamesPath = "playerGames.php";
    public const string IndexPath = "index";
    public const string ListTodayGamesPath = "listTodayGames.php";

    /// <summary>The `time` value of the result list: UTC, invariant digits.</summary>
    public const string UtcTimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private static readonly RuntimeStatic<AdminWebApi> s_current = new();

    public AdminWebApi(HttpService http, AdminApiSettings settings, TimeProvider? clock = null)
    {
        Http = http;
        Settings = settings;
        Clock = clock ?? TimeProvider.System;
    }

    public HttpService Http { get; }
    public AdminApiSettings Settings { get; }

    /// <summary>The clock and time zone of "today" and of the UTC stamp; tests give a fixed one.</summary>
    public TimeProvider Clock { get; }

    /// <summary>The instance of the current runtime, or null.</summary>
    public static AdminWebApi? Current => s_current.Value;

    /// <summary>Makes <paramref name="api"/> the instance the panels of <paramref name="runtime"/> use.</summary>
    public static void Install(EngineRuntime runtime, AdminWebApi api)
    {
        using var _ = runtime.Enter();
        s_current.Value = api;
    }

    /// <summary>The clock of the current runtime's instance, or the system clock.</summary>
    public static TimeProvider CurrentClock => Current?.Clock ?? TimeProvider.System;

    /// <summary>"http://" + host + "/admin/api/".</summary>
    public string BaseAddress => "http://" + Settings.Host + BasePath;

    /// <summary>The device's local date now.</summary>
    public DateOnly Today => LocalToday(Clock);

    /// <summary>The local date of <paramref name="clock"/>.</summary>
    public static DateOnly LocalToday(TimeProvider clock) => DateOnly.FromDateTime(clock.GetLocalNow().DateTime);

    /// <summary>Starts a GET of <paramref name="address"/> with the settings' limits; a bad host setting fails it at once.</summary>
    public HttpGet Get(string address)
    {
        var problem = Settings.HostProblem();
        if (problem != null) return HttpGet.Failed(new Uri("about:invalid"), problem);
        return Http.Get(address, Settings.MaxReplyBytes, Settings.RequestTimeout);
    }

    // ---- request addresses ----

    /// <summary>History, first page: the day's rounds from offset 0.</summary>
    public string HistoryFirstPage(string userName, string gameName, string dayStamp) =>
        Address(GameHistoryPath, ("username", userName), ("gameName", gameName), ("fromDate", dayStamp), ("toDate", dayStamp), ("offset", "0"));

    /// <summary>History, later pages.</summary>
    public string HistoryPage(string userName, string gameName, int offset) =>
        Address(PlayerGamesPath, ("username", userName), ("gameName", gameName), ("offset", Number(offset)));

    /// <summary>Report totals between two day stamps.</summary>
    public string ReportTotals(string userName, string fromDate, string toDate) =>
        Address(PlayerGamesPath, ("username", userName), ("fromDate", fromDate), ("toDate", toDate));

    /// <summary>Andar Bahar history, first page.</summary>
    public string AndarBaharHistoryFirstPage(string userName) =>
        Address(GameHistoryPath, ("username", userName), ("gameName", WebNames.AndarBahar), ("offset", "0"));

    /// <summary>Andar Bahar history, later pages.</summary>
    public string AndarBaharHistoryPage(string userName, int offset) =>
        Address(IndexPath, ("username", userName), ("gameName", WebNames.AndarBahar), ("offset", Number(offset)));

    /// <summary>The result list of a game for a day, with the current UTC time.</summary>
    public string ResultList(string userName, string game, string dayStamp, int offset) =>
        Address(ListTodayGamesPath, ("username", userName), ("game", game), ("fromDate", dayStamp), ("toDate", dayStamp),
            ("time", UtcStamp(Clock.GetUtcNow())), ("offset", Number(offset)));

    /// <summary>Horse-race history (the room name is its web name).</summary>
    public string HorseRaceHistory(string userName, string roomName) =>
        Address(GameHistoryPath, ("username", userName), ("gameName", roomName));

    /// <summary>The base address, the path and the query in the order given, each value URL-encoded.</summary>
    public string Address(string path, params (string Key, string Value)[] query)
    {
        var sb = new StringBuilder(BaseAddress).Append(path);
        for (int i = 0; i < query.Length; i++)
            sb.Append(i == 0 ? '?' : '&').Append(query[i].Key).Append('=').Append(Uri.EscapeDataString(query[i].Value));
        return sb.ToString();
    }

    /// <summary>The `time` value for an instant.</summary>
    public static string UtcStamp(DateTimeOffset now) => now.UtcDateTime.ToString(UtcTimeFormat, CultureInfo.InvariantCulture);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The games' web names, as the admin web API knows them.</summary>
public static class WebNames
{
    public const string Lumora = "LM1";
    public const string SpinToWin = "STW1";
    public const string CardWheel = "KX2";
    public const string AndarBahar = "AB1";

    /// <summary>The web name of a wheel game's history; any other game type is asked for as the Andar Bahar game.</summary>
    public static string ForHistory(UIManager.GameType type) => type switch
    {
        UIManager.GameType.LUMORA => Lumora,
        UIManager.GameType.GameS2W => SpinToWin,
        UIManager.GameType.GameKX => CardWheel,
        _ => AndarBahar,
    };
}

/// <summary>
/// Day stamps: the milliseconds from 1970-01-01 00:00 to 00:00 of a calendar day, counted with no time-zone
/// shift (whole days times the milliseconds of a day), written in the custom format "####" with invariant digits:
/// no separators, no decimals, and an empty text for day 0.
/// </summary>
public static class DayStamp
{
    public const long DayMilliseconds = 86_400_000L;
    public const string Format = "####";

    public static readonly DateOnly Epoch = new(1970, 1, 1);

    public static long Milliseconds(DateOnly day) => (long)(day.DayNumber - Epoch.DayNumber) * DayMilliseconds;

    public static string Text(DateOnly day) => Milliseconds(day).ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Today's stamp on <paramref name="clock"/>.</summary>
    public static string Today(TimeProvider clock) => Text(AdminWebApi.LocalToday(clock));

    /// <summary>A day as the panels write it: day/month/year with no leading zeros ("5/3/2024").</summary>
    public static string DayMonthYear(DateOnly day) =>
        day.Day.ToString(CultureInfo.InvariantCulture) + "/" + day.Month.ToString(CultureInfo.InvariantCulture) + "/"
        + day.Year.ToString(CultureInfo.InvariantCulture);
}
