// Reads and checks the query values of the admin web API's requests.
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Lumora.LocalHall.Web.Admin;

/// <summary>A query value that is missing or malformed; the endpoint answers 400 with its message.</summary>
public sealed class AdminQueryException(string message) : Exception(message);

/// <summary>
/// The typed values of one admin web API query. Every reader rejects a key given more than once, and the
/// values are checked here, before any of them reaches a query of the records.
/// </summary>
public sealed class AdminQuery
{
    public const int MaxUserNameLength = 64;
    public const int MaxGameNameLength = 16;
    /// <summary>The client's UTC stamp of the result-list request.</summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private const long DayMilliseconds = 86_400_000L;

    private readonly IQueryCollection _query;

    public AdminQuery(IQueryCollection query) => _query = query;

    public bool Has(string key) => _query.ContainsKey(key);

    /// <summary>The player's name: present, at most <see cref="MaxUserNameLength"/> characters, no control characters.</summary>
    public string UserName(string key)
    {
        var value = Required(key);
        if (value.Length == 0) throw new AdminQueryException("\"" + key + "\" is empty");
        if (value.Length > MaxUserNameLength) throw new AdminQueryException("\"" + key + "\" is longer than " + MaxUserNameLength + " characters");
        foreach (var c in value)
            if (char.IsControl(c)) throw new AdminQueryException("\"" + key + "\" holds a control character");
        return value;
    }

    /// <summary>A game's web name: letters and digits only ("LM1", "HR1").</summary>
    public string GameName(string key)
    {
        var value = Required(key);
        if (value.Length == 0 || value.Length > MaxGameNameLength)
            throw new AdminQueryException("\"" + key + "\" must be 1 to " + MaxGameNameLength + " letters or digits");
        foreach (var c in value)
            if (!char.IsAsciiLetterOrDigit(c)) throw new AdminQueryException("\"" + key + "\" must be letters or digits only");
        return value;
    }

    /// <summary>
    /// A day stamp: decimal milliseconds from 1970-01-01 to the start of a calendar day. A stamp that falls inside a
    /// day counts as that day; one outside the calendar's range is malformed.
    /// </summary>
    public DateOnly Day(string key)
    {
        var value = Required(key);
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ms))
            throw new AdminQueryException("\"" + key + "\" is not a whole number of milliseconds");
        long days = ms >= 0 ? ms / DayMilliseconds : -((-ms + DayMilliseconds - 1) / DayMilliseconds);
        long dayNumber = Epoch.DayNumber + days;
        if (dayNumber < DateOnly.MinValue.DayNumber || dayNumber > DateOnly.MaxValue.DayNumber)
            throw new AdminQueryException("\"" + key + "\" is outside the calendar");
        return DateOnly.FromDayNumber((int)dayNumber);
    }

    /// <summary>A paging offset: a whole number from 0; absent means 0.</summary>
    public int Offset(string key)
    {
        if (!Has(key)) return 0;
        var value = Required(key);
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var offset))
            throw new AdminQueryException("\"" + key + "\" is not a whole number");
        if (offset < 0) throw new AdminQueryException("\"" + key + "\" is negative");
        return offset;
    }

    /// <summary>A UTC time in <see cref="TimeFormat"/>.</summary>
    public DateTimeOffset UtcTime(string key)
    {
        var value = Required(key);
        if (!DateTime.TryParseExact(value, TimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            throw new AdminQueryException("\"" + key + "\" is not a time of the form " + TimeFormat);
        return new DateTimeOffset(DateTime.SpecifyKind(t, DateTimeKind.Utc));
    }

    /// <summary>1970-01-01, day 0 of the stamps.</summary>
    public static readonly DateOnly Epoch = new(1970, 1, 1);

    private string Required(string key)
    {
        if (!_query.TryGetValue(key, out var values) || values.Count == 0)
            throw new AdminQueryException("\"" + key + "\" is missing");
        if (values.Count > 1) throw new AdminQueryException("\"" + key + "\" is given more than once");
        return values[0] ?? "";
    }
}
