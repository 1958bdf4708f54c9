// The admin web API's history, result-list and report endpoints, answered from the hall's records.
using System.Text.Json;
using Lumora.LocalHall.Web.Admin;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Data.Sqlite;

namespace Lumora.LocalHall.Web;

/// <summary>What the admin web API's endpoints read and how they count days and pages.</summary>
public sealed class AdminApiOptions
{
    /// <summary>The hall's data folder, where the records database lives.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>
    /// The time zone whose calendar days the day stamps name. The clients send their own local day with no zone, so
    /// the hall counts days in one zone of its own: the machine's, unless set.
    /// </summary>
    public TimeZoneInfo TimeZone { get; init; } = TimeZoneInfo.Local;

    /// <summary>The hall's clock; "today" of a request that names no day comes from it.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// Entries per page. The client's panels step their offset by 100 from one page to the next, so a page holds
    /// 100 entries and every entry is on exactly one page.
    /// </summary>
    public int PageSize { get; init; } = 100;

    /// <summary>Where refused requests and record failures are written.</summary>
    public Action<string> Log { get; init; } = _ => { };
}

/// <summary>
/// Four read-only GET endpoints of the admin web API; they identify the player by the "username" value alone, as
/// the operator's admin service does:
/// <list type="bullet">
/// <item>"/admin/api/gameHistory.php?username&amp;gameName[&amp;fromDate&amp;toDate][&amp;offset]": the player's rounds of a game.</item>
/// <item>"/admin/api/playerGames.php?username&amp;gameName[&amp;offset]": the same list; with "fromDate" and "toDate"
/// instead of "gameName", the player's report totals over every game.</item>
/// <item>"/admin/api/index?username&amp;gameName[&amp;offset]": the same list (the Andar Bahar panel's later pages).</item>
/// <item>"/admin/api/listTodayGames.php?username&amp;game&amp;fromDate&amp;toDate&amp;time[&amp;offset]": the game's draws.</item>
/// </list>
/// A list request without days lists the hall's current day. Lists are newest first, <see cref="AdminApiOptions.PageSize"/>
/// entries from "offset". A missing or malformed value is answered 400 with {"error": reason}; an unreadable records
/// file 503 with the same form; never a stack trace.
/// </summary>
public static class AdminApiEndpoints
{
    public const string GameHistoryPath = "/admin/api/gameHistory.php";
    public const string PlayerGamesPath = "/admin/api/playerGames.php";
    public const string IndexPath = "/admin/api/index";
    public const string ListTodayGamesPath = "/admin/api/listTodayGames.php";

    /// <summary>How the result list writes a draw time: the hall's local time.</summary>
    public const string SpinTimeFormat = "yyyy-MM-dd HH:mm:ss";

    public static IEndpointRouteBuilder MapAdminApiEndpoints(this IEndpointRouteBuilder app, string dataDirectory, Action<string>? log = null) =>
        app.MapAdminApiEndpoints(new AdminApiOptions { DataDirectory = dataDirectory, Log = log ?? (_ => { }) });

    public static IEndpointRouteBuilder MapAdminApiEndpoints(this IEndpointRouteBuilder app, AdminApiOptions options)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.PageSize);
        var reader = new AdminRecordsReader(options.DataDirectory);
        app.MapGet(GameHistoryPath, c => Answer(c, options, q => History(q, reader, options, datesAllowed: true)));
        app.MapGet(PlayerGamesPath, c => Answer(c, options, q =>
            q.Has("gameName") ? History(q, reader, options, datesAllowed: false) : Report(q, reader, options)));
        app.MapGet(IndexPath, c => Answer(c, options, q => History(q, reader, options, datesAllowed: false)));
        app.MapGet(ListTodayGamesPath, c => Answer(c, options, q => Results(q, reader, options)));
        return app;
    }

    private static async Task Answer(HttpContext context, AdminApiOptions options, Func<AdminQuery, Action<Utf8JsonWriter>> handle)
    {
        int status = StatusCodes.Status200OK;
        Action<Utf8JsonWriter> body;
        try
        {
            body = handle(new AdminQuery(context.Request.Query));
        }
        catch (AdminQueryException e)
        {
            status = StatusCodes.Status400BadRequest;
            body = Error(e.Message);
            options.Log("admin web API: refused " + context.Request.Path + ": " + e.Message);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or FormatException or InvalidCastException)
        {
            status = StatusCodes.Status503ServiceUnavailable;
            body = Error("the records cannot be read");
            options.Log("admin web API: the records cannot be read for " + context.Request.Path + ": " + e.Message);
        }
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        context.Response.Headers.CacheControl = "no-store";
        await context.Response.Body.WriteAsync(Json(body), context.RequestAborted).ConfigureAwait(false);
    }

    private static Action<Utf8JsonWriter> History(AdminQuery q, AdminRecordsReader reader, AdminApiOptions options, bool datesAllowed)
    {
        var user = q.UserName("username");
        var game = q.GameName("gameName");
        var (from, to) = datesAllowed && (q.Has("fromDate") || q.Has("toDate")) ? Range(q, options) : Today(options);
        var offset = q.Offset("offset");
        var page = reader.PlayerRounds(user, game, from, to, offset, options.PageSize);
        return w =>
        {
            w.WriteStartObject();
            w.WriteNumber("totalCount", page.TotalCount);
            w.WriteStartArray("data");
            foreach (var round in page.Rows)
            {
                w.WriteStartObject();
                w.WriteNumber("gameId", round.RoundId);
                w.WriteNumber("playedChips", round.Played);
                w.WriteNumber("winChips", round.Won);
                w.WriteNumber("bonusSpinVal", round.PowerSpin);
                w.WriteString("luckyNo", round.Draw);
                w.WriteStartArray("bets");
                foreach (var bet in round.Bets)
                {
                    w.WriteStartObject();
                    w.WriteString("seatNo", bet.Seat);
                    w.WriteNumber("chips", bet.Chips);
                    w.WriteNumber("prize", bet.Prize);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                // The hall's games book seats only; group bets are listed for the panels that read them.
                w.WriteStartArray("groupBets");
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        };
    }

    private static Action<Utf8JsonWriter> Report(AdminQuery q, AdminRecordsReader reader, AdminApiOptions options)
    {
        var user = q.UserName("username");
        var (from, to) = Range(q, options);
        var totals = reader.Totals(user, from, to);
        // The hall pays every win at the draw, so all of it is claimed; it keeps no retailer commission.
        long claimed = totals.Won, unclaimed = 0, points = 0;
        long ntp = totals.Played - totals.Won - points;
        return w =>
        {
            w.WriteStartObject();
            w.WriteNumber("playedChips", totals.Played);
            w.WriteNumber("winChips", totals.Won);
            w.WriteNumber("claimedChips", claimed);
            w.WriteNumber("unClaimedChips", unclaimed);
            w.WriteNumber("stokezPoints", points);
            w.WriteNumber("ntp", ntp);
            w.WriteEndObject();
        };
    }

    private static Action<Utf8JsonWriter> Results(AdminQuery q, AdminRecordsReader reader, AdminApiOptions options)
    {
        q.UserName("username");
        var game = q.GameName("game");
        var (from, to) = Range(q, options);
        // The client's clock is only checked for form: a client whose clock runs behind still sees the day's draws.
        q.UtcTime("time");
        var offset = q.Offset("offset");
        var page = reader.Draws(game, from, to, offset, options.PageSize);
        return w =>
        {
            w.WriteStartObject();
            w.WriteNumber("totalCount", page.TotalCount);
            w.WriteStartArray("data");
            foreach (var draw in page.Rows)
            {
                w.WriteStartObject();
                w.WriteString("spinTime", TimeZoneInfo.ConvertTime(draw.DrawnAt, options.TimeZone)
                    .ToString(SpinTimeFormat, System.Globalization.CultureInfo.InvariantCulture));
                w.WriteString("luckyNo", draw.Draw);
                w.WriteNumber("bonusSpinVal", draw.PowerSpin);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        };
    }

    /// <summary>From the start of "fromDate" to the end of "toDate", both days of the hall's zone.</summary>
    private static (DateTimeOffset From, DateTimeOffset To) Range(AdminQuery q, AdminApiOptions options)
    {
        var from = q.Day("fromDate");
        var to = q.Day("toDate");
        return (DayStart(from, options.TimeZone), DayStart(to, options.TimeZone, nextDay: true));
    }

    private static (DateTimeOffset From, DateTimeOffset To) Today(AdminApiOptions options)
    {
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(options.Clock.GetUtcNow(), options.TimeZone).DateTime);
        return (DayStart(today, options.TimeZone), DayStart(today, options.TimeZone, nextDay: true));
    }

    /// <summary>The first instant of a day in a zone (or of the day after it); a midnight skipped by a clock change moves on to the hour after.</summary>
    public static DateTimeOffset DayStart(DateOnly day, TimeZoneInfo zone, bool nextDay = false)
    {
        if (nextDay)
        {
            if (day == DateOnly.MaxValue) return DateTimeOffset.MaxValue;
            day = day.AddDays(1);
        }
        var local = day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        while (zone.IsInvalidTime(local)) local = local.AddMinutes(30);
        try
        {
            return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(local, zone), TimeSpan.Zero);
        }
        catch (ArgumentOutOfRangeException)
        {
            return local.Year < 2 ? DateTimeOffset.MinValue : DateTimeOffset.MaxValue;
        }
    }

    private static Action<Utf8JsonWriter> Error(string reason) => w =>
    {
        w.WriteStartObject();
        w.WriteString("error", reason);
        w.WriteEndObject();
    };

    private static ReadOnlyMemory<byte> Json(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer)) body(writer);
        return buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
    }
}
