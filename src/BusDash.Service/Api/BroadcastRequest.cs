using Microsoft.AspNetCore.Http;

namespace BusDash.Service.Api;

/// <summary>
/// The body of an operator's notification to every player: "contents" and "data" as in a player's
/// notification, an optional "send_after" (default now; the same window) and an optional
/// "active_since", a time not after now: then only the players active since then receive it.
/// </summary>
internal sealed record BroadcastRequest(
    IReadOnlyDictionary<string, string> Contents,
    IReadOnlyDictionary<string, string>? Data,
    string? SendAfter,
    string? ActiveSince) : IValidatedRequest
{
    public static async ValueTask<BroadcastRequest> BindAsync(HttpContext context)
    {
        JsonBody body = await JsonBody.ReadAsync(context.Request, "contents", "data", "send_after", "active_since").ConfigureAwait(false);
        return new BroadcastRequest(body.Map("contents"), body.OptionalMap("data"), body.OptionalString("send_after"), body.OptionalString("active_since"));
    }

    /// <summary>When it is due: <see cref="SendAfter"/>, or <paramref name="now"/> without one.</summary>
    public DateTimeOffset SendAfterTime(DateTimeOffset now) => SendAfter is null ? now : NotificationRequest.Time(SendAfter)!.Value;

    public DateTimeOffset? ActiveSinceTime => ActiveSince is null ? null : NotificationRequest.Time(ActiveSince);

    (string Field, string Reason)? IValidatedRequest.Check(DateTimeOffset now)
    {
        if (NotificationRequest.CheckTexts(Contents, Data) is { } texts)
            return texts;
        if (SendAfter is not null && NotificationRequest.CheckTime(SendAfter, "send_after", now) is { } sendAfter)
            return sendAfter;
        if (ActiveSince is null)
            return null;
        if (Checks.Text(ActiveSince, "active_since", 64) is string text)
            return ("active_since", text);
        if (ActiveSinceTime is not DateTimeOffset since)
            return ("active_since", NotificationRequest.TimeFormat("active_since", ActiveSince));
        return since > now ? ("active_since", "active_since must not lie after now") : null;
    }
}
