using System.Globalization;
using System.Text.Json;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace BusDash.Service.Api;

/// <summary>
/// Scheduled notifications. A post carries "contents" (texts by language, "en" required), an optional
/// "data" map handed back when the notification is opened, "include_player_ids" and "send_after"
/// (UTC, "dddd, dd MMMM yyyy HH:mm:ss" in the invariant culture, or ISO 8601 with its offset).
/// A player schedules only for itself. A notification is listed as scheduled until it is delivered,
/// and as due from its time on until it is opened: delivered and opened are marked apart, and marking
/// again changes nothing, so a client may repeat a mark whose answer it did not get.
/// </summary>
internal static class NotificationEndpoints
{
    public const string SendAfterPattern = "dddd, dd MMMM yyyy HH:mm:ss";
    public const int MaxScheduledPerPlayer = 50;
    public const int MaxTextLength = 500;
    public static readonly TimeSpan LatestAhead = TimeSpan.FromDays(400);
    public static readonly TimeSpan EarliestBehind = TimeSpan.FromDays(1);

    public static void Map(IEndpointRouteBuilder api, IServiceStore store, TimeProvider clock)
    {
        api.MapPost("/notifications", async (HttpContext context) =>
        {
            PlayerRecord sender = Caller.Authenticate(context, store);
            JsonBody body = await JsonBody.ReadAsync(context.Request, "contents", "data", "include_player_ids", "send_after").ConfigureAwait(false);
            DateTimeOffset now = clock.GetUtcNow();
            NewNotification notification = Read(body, sender, store, now);
            IReadOnlyList<NotificationRecord> added = store.AddNotifications(notification, now, MaxScheduledPerPlayer)
                ?? throw new Refusal(StatusCodes.Status409Conflict, $"a player may have at most {MaxScheduledPerPlayer} notifications waiting");
            return ApiResults.Ok(new { ids = added.Select(n => n.Id), recipients = added.Count }, StatusCodes.Status201Created);
        });

        api.MapGet("/players/{playerId}/notifications", (HttpContext context, string playerId) =>
        {
            PlayerRecord player = Caller.AuthenticateAs(context, store, playerId);
            return ApiResults.Ok(new { notifications = store.Undelivered(player.Id).Select(View) });
        });

        api.MapGet("/players/{playerId}/notifications/due", (HttpContext context, string playerId) =>
        {
            PlayerRecord player = Caller.AuthenticateAs(context, store, playerId);
            return ApiResults.Ok(new { notifications = store.Unopened(player.Id, clock.GetUtcNow()).Select(View) });
        });

        api.MapPost("/players/{playerId}/notifications/{notificationId}/{state}", (HttpContext context, string playerId, string notificationId, string state) =>
        {
            PlayerRecord player = Caller.AuthenticateAs(context, store, playerId);
            if (state is not ("delivered" or "opened"))
                throw new Refusal(StatusCodes.Status404NotFound, $"a notification is marked delivered or opened, not '{JsonBody.Shorten(state)}'");
            if (!long.TryParse(notificationId, NumberStyles.None, CultureInfo.InvariantCulture, out long id)
                || store.Mark(player.Id, id, state == "opened", clock.GetUtcNow()) is not NotificationRecord marked)
                throw new Refusal(StatusCodes.Status404NotFound, $"the player has no notification '{JsonBody.Shorten(notificationId)}'");
            return ApiResults.Ok(View(marked));
        });
    }

    private static NewNotification Read(JsonBody body, PlayerRecord sender, IServiceStore store, DateTimeOffset now)
    {
        Dictionary<string, string> contents = JsonBody.StringMap(body.Required("contents"), "contents", 8, IsLanguage, MaxTextLength);
        if (!contents.TryGetValue("en", out string? english) || english.Length == 0)
            throw Refusal.BadRequest("contents must hold an \"en\" text");
        Dictionary<string, string>? data = body.Optional("data") is JsonElement d
            ? JsonBody.StringMap(d, "data", 8, k => k.Length is > 0 and <= 32 && !k.Any(char.IsControl), 256)
            : null;
        List<string> recipients = Recipients(body.Required("include_player_ids"));
        if (store.UnknownPlayers(recipients) is [string unknown, ..])
            throw Refusal.BadRequest($"include_player_ids names no player '{unknown}'");
        if (recipients.Any(r => r != sender.Id))
            throw new Refusal(StatusCodes.Status403Forbidden, "include_player_ids may name only the token's own player");
        DateTimeOffset sendAfter = SendAfter(JsonBody.Text(body.Required("send_after"), "send_after", 64));
        if (sendAfter < now - EarliestBehind || sendAfter > now + LatestAhead)
            throw Refusal.BadRequest($"send_after must lie between {EarliestBehind.TotalDays:0} day before and {LatestAhead.TotalDays:0} days after now");
        return new NewNotification(contents, data, recipients, sendAfter, sender.Id);
    }

    private static List<string> Recipients(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is 0 or > 10)
            throw Refusal.BadRequest("include_player_ids must be a list of 1 to 10 player ids");
        var ids = new List<string>();
        foreach (JsonElement item in value.EnumerateArray())
        {
            string id = JsonBody.Text(item, "include_player_ids[]", Tokens.PlayerIdLength);
            ids.Add(Tokens.IsPlayerId(id) ? id : throw Refusal.BadRequest($"include_player_ids holds a malformed player id '{id}'"));
        }
        return ids;
    }

    private static DateTimeOffset SendAfter(string text)
    {
        if (DateTime.TryParseExact(text, SendAfterPattern, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime utc))
            return new DateTimeOffset(utc, TimeSpan.Zero);
        if (text.Contains('T', StringComparison.Ordinal) && (text.EndsWith('Z') || text.LastIndexOfAny(['+', '-']) > text.IndexOf('T', StringComparison.Ordinal))
            && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset iso))
            return iso.ToUniversalTime();
        throw Refusal.BadRequest($"send_after must be a UTC time as \"{SendAfterPattern}\" or ISO 8601 with an offset, not '{JsonBody.Shorten(text)}'");
    }

    private static bool IsLanguage(string key) =>
        key.Length is >= 2 and <= 8 && key.All(c => char.IsAsciiLetterLower(c) || c == '-') && char.IsAsciiLetterLower(key[0]);

    private static object View(NotificationRecord n) => new
    {
        id = n.Id,
        contents = n.Contents,
        data = n.Data,
        send_after = ApiResults.Time(n.SendAfter),
        status = n.OpenedAt is not null ? "opened" : n.DeliveredAt is not null ? "delivered" : "scheduled",
        delivered_at = n.DeliveredAt is { } d ? ApiResults.Time(d) : null,
        opened_at = n.OpenedAt is { } o ? ApiResults.Time(o) : null,
    };
}
