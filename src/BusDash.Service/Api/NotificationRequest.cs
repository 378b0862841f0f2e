using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace BusDash.Service.Api;

/// <summary>
/// The body of a scheduled notification: "contents" (texts by language, "en" required), an optional
/// "data" map handed back when the notification is opened, "include_player_ids" and "send_after"
/// (UTC, "dddd, dd MMMM yyyy HH:mm:ss" in the invariant culture, or ISO 8601 with its offset), from a
/// day before to 400 days after now.
/// </summary>
internal sealed record NotificationRequest(
    IReadOnlyDictionary<string, string> Contents,
    IReadOnlyDictionary<string, string>? Data,
    IReadOnlyList<string> IncludePlayerIds,
    string SendAfter) : IValidatedRequest
{
    public const string SendAfterPattern = "dddd, dd MMMM yyyy HH:mm:ss";
    public const int MaxTextLength = 500;
    public const int MaxRecipients = 10;
    public static readonly TimeSpan LatestAhead = TimeSpan.FromDays(400);
    public static readonly TimeSpan EarliestBehind = TimeSpan.FromDays(1);

    private const string NotAList = "include_player_ids must be a list of 1 to 10 player ids";

    /// <summary>The time <see cref="SendAfter"/> names, or null.</summary>
    public DateTimeOffset? SendAfterTime => Time(SendAfter);

    /// <summary>The UTC time <paramref name="text"/> names, as <see cref="SendAfterPattern"/> or ISO 8601 with its offset; or null.</summary>
    public static DateTimeOffset? Time(string text)
    {
        if (DateTime.TryParseExact(text, SendAfterPattern, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime utc))
            return new DateTimeOffset(utc, TimeSpan.Zero);
        int t = text.IndexOf('T', StringComparison.Ordinal);
        if (t >= 0 && (text.EndsWith('Z') || text.LastIndexOfAny(['+', '-']) > t)
            && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset iso))
            return iso.ToUniversalTime();
        return null;
    }

    public static async ValueTask<NotificationRequest> BindAsync(HttpContext context)
    {
        JsonBody body = await JsonBody.ReadAsync(context.Request, "contents", "data", "include_player_ids", "send_after").ConfigureAwait(false);
        return new NotificationRequest(body.Map("contents"), body.OptionalMap("data"), body.StringList("include_player_ids", NotAList), body.String("send_after"));
    }

    (string Field, string Reason)? IValidatedRequest.Check(DateTimeOffset now)
    {
        if (CheckTexts(Contents, Data) is { } texts)
            return texts;
        if (IncludePlayerIds.Count is 0 or > MaxRecipients)
            return ("include_player_ids", NotAList);
        foreach (string id in IncludePlayerIds)
        {
            if (Checks.Text(id, "include_player_ids[]", Tokens.PlayerIdLength) is string problem)
                return ("include_player_ids", problem);
            if (!Tokens.IsPlayerId(id))
                return ("include_player_ids", $"include_player_ids holds a malformed player id '{id}'");
        }
        return CheckTime(SendAfter, "send_after", now);
    }

    /// <summary>The first thing wrong with a notification's texts: "contents" by language, "en" among them, and "data".</summary>
    public static (string Field, string Reason)? CheckTexts(IReadOnlyDictionary<string, string> contents, IReadOnlyDictionary<string, string>? data)
    {
        if (Checks.Map(contents, "contents", 8, IsLanguage, MaxTextLength) is string problem)
            return ("contents", problem);
        if (!contents.TryGetValue("en", out string? english) || english.Length == 0)
            return ("contents", "contents must hold an \"en\" text");
        if (data is not null && Checks.Map(data, "data", 8, k => k.Length is > 0 and <= 32 && !k.Any(char.IsControl), 256) is string bad)
            return ("data", bad);
        return null;
    }

    /// <summary>What is wrong with <paramref name="text"/> as the time a notification is due at <paramref name="now"/>, named <paramref name="field"/>.</summary>
    public static (string Field, string Reason)? CheckTime(string text, string field, DateTimeOffset now)
    {
        if (Checks.Text(text, field, 64) is string problem)
            return (field, problem);
        if (Time(text) is not DateTimeOffset time)
            return (field, TimeFormat(field, text));
        if (time < now - EarliestBehind || time > now + LatestAhead)
            return (field, $"{field} must lie between {EarliestBehind.TotalDays:0} day before and {LatestAhead.TotalDays:0} days after now");
        return null;
    }

    public static string TimeFormat(string field, string text) =>
        $"{field} must be a UTC time as \"{SendAfterPattern}\" or ISO 8601 with an offset, not '{JsonBody.Shorten(text)}'";

    private static bool IsLanguage(string key) =>
        key.Length is >= 2 and <= 8 && key.All(c => char.IsAsciiLetterLower(c) || c == '-') && char.IsAsciiLetterLower(key[0]);
}
