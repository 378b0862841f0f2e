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
    public DateTimeOffset? SendAfterTime
    {
        get
        {
            if (DateTime.TryParseExact(SendAfter, SendAfterPattern, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime utc))
                return new DateTimeOffset(utc, TimeSpan.Zero);
            int t = SendAfter.IndexOf('T', StringComparison.Ordinal);
            if (t >= 0 && (SendAfter.EndsWith('Z') || SendAfter.LastIndexOfAny(['+', '-']) > t)
                && DateTimeOffset.TryParse(SendAfter, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset iso))
                return iso.ToUniversalTime();
            return null;
        }
    }

    public static async ValueTask<NotificationRequest> BindAsync(HttpContext context)
    {
        JsonBody body = await JsonBody.ReadAsync(context.Request, "contents", "data", "include_player_ids", "send_after").ConfigureAwait(false);
        return new NotificationRequest(body.Map("contents"), body.OptionalMap("data"), body.StringList("include_player_ids", NotAList), body.String("send_after"));
    }

    (string Field, string Reason)? IValidatedRequest.Check(DateTimeOffset now)
    {
        if (Checks.Map(Contents, "contents", 8, IsLanguage, MaxTextLength) is string contents)
            return ("contents", contents);
        if (!Contents.TryGetValue("en", out string? english) || english.Length == 0)
            return ("contents", "contents must hold an \"en\" text");
        if (Data is not null && Checks.Map(Data, "data", 8, k => k.Length is > 0 and <= 32 && !k.Any(char.IsControl), 256) is string data)
            return ("data", data);
        if (IncludePlayerIds.Count is 0 or > MaxRecipients)
            return ("include_player_ids", NotAList);
        foreach (string id in IncludePlayerIds)
        {
            if (Checks.Text(id, "include_player_ids[]", Tokens.PlayerIdLength) is string problem)
                return ("include_player_ids", problem);
            if (!Tokens.IsPlayerId(id))
                return ("include_player_ids", $"include_player_ids holds a malformed player id '{id}'");
        }
        if (Checks.Text(SendAfter, "send_after", 64) is string text)
            return ("send_after", text);
        if (SendAfterTime is not DateTimeOffset sendAfter)
            return ("send_after", $"send_after must be a UTC time as \"{SendAfterPattern}\" or ISO 8601 with an offset, not '{JsonBody.Shorten(SendAfter)}'");
        if (sendAfter < now - EarliestBehind || sendAfter > now + LatestAhead)
            return ("send_after", $"send_after must lie between {EarliestBehind.TotalDays:0} day before and {LatestAhead.TotalDays:0} days after now");
        return null;
    }

    private static bool IsLanguage(string key) =>
        key.Length is >= 2 and <= 8 && key.All(c => char.IsAsciiLetterLower(c) || c == '-') && char.IsAsciiLetterLower(key[0]);
}
