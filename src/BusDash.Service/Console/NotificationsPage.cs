using System.Globalization;
using BusDash.Service.Api;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace BusDash.Service.Console;

/// <summary>
/// A notification to every player, or to those active since a date: its texts, the coins it pays
/// when opened, and when it is due; then the operator's notifications with how many are waiting and opened.
/// </summary>
internal static class NotificationsPage
{
    public const int Listed = 50;

    private const string Path = ConsolePage.Root + "/notifications";

    public static void Map(RouteGroupBuilder pages)
    {
        pages.MapGet("/notifications", (HttpContext context, IServiceStore store, string? sent, string? full) => Show(context, store, SentNotice(sent, full), null, null));
        pages.MapPost("/notifications", Send);
    }

    private static string? SentNotice(string? sent, string? full) =>
        int.TryParse(sent, NumberStyles.None, CultureInfo.InvariantCulture, out int recipients)
            ? $"Sent to {recipients} player(s)." + (int.TryParse(full, NumberStyles.None, CultureInfo.InvariantCulture, out int left) && left > 0 ? $" {left} had {NotificationEndpoints.MaxScheduledPerPlayer} waiting already and were left out." : "")
            : null;

    private static async Task<IResult> Show(HttpContext context, IServiceStore store, string? notice, IFormCollection? form, (string Field, string Reason)? problem)
    {
        string antiforgery = ConsoleSecurity.FormToken(context);
        string Value(string name, string fallback = "") => form?[name].ToString() ?? fallback;
        string? Error(string field) => problem is (string f, string reason) && f == field ? reason : null;
        var html = new Html();
        html.Notice(notice).Notice(problem is (_, string why) ? "Not sent: " + why : null, problem: true);
        html.Raw("<h2>Send a notification</h2>").Form(Path, antiforgery).Raw("<div class=\"columns\">")
            .Field("text", "Text (English)", Value("text"), $"Shown in the game's banner and on the desktop; at most {NotificationRequest.MaxTextLength} characters", error: Error("contents"), extra: $" maxlength=\"{NotificationRequest.MaxTextLength}\" required")
            .Field("language", "Another language (optional)", Value("language"), "Its code, such as de or pt-br", extra: " maxlength=\"8\"")
            .Field("translation", "Text in that language", Value("translation"), extra: $" maxlength=\"{NotificationRequest.MaxTextLength}\"")
            .Field("coins", "Coins paid when it is opened", Value("coins", "0"), "0 for none", type: "number", error: Error("data"), extra: " min=\"0\" max=\"1000000\" step=\"1\"")
            .Field("due", "Due (UTC, optional)", Value("due"), "Empty: at once; at most 400 days ahead", type: "datetime-local", error: Error("send_after"))
            .Raw("</div><fieldset><legend>Who receives it</legend><div class=\"choices\">")
            .Raw("<div><input type=\"radio\" id=\"to-all\" name=\"audience\" value=\"all\"").Raw(Value("audience", "all") == "all" ? " checked" : "").Raw("><label for=\"to-all\"> Every player (not banned)</label></div>")
            .Raw("<div><input type=\"radio\" id=\"to-active\" name=\"audience\" value=\"active\"").Raw(Value("audience") == "active" ? " checked" : "").Raw("><label for=\"to-active\"> Players active since the date below</label></div></div>")
            .Field("since", "Active since (UTC date)", Value("since"), type: "date", error: Error("active_since"))
            .Raw("</fieldset>").Button("Send").Raw("</form>");

        IReadOnlyList<SentNotification> sent = await store.OperatorNotificationsAsync(Listed, context.RequestAborted).ConfigureAwait(false);
        html.Raw("<h2>Sent from this console</h2>");
        if (sent.Count == 0)
        {
            html.Raw("<p>None yet.</p>");
        }
        else
        {
            html.Raw("<table><thead><tr><th scope=\"col\">Sent</th><th scope=\"col\">Due</th><th scope=\"col\">Text</th><th scope=\"col\" class=\"number\">Coins</th><th scope=\"col\" class=\"number\">Players</th><th scope=\"col\" class=\"number\">Waiting</th><th scope=\"col\" class=\"number\">Delivered</th><th scope=\"col\" class=\"number\">Opened</th></tr></thead><tbody>");
            foreach (SentNotification n in sent)
            {
                html.Raw("<tr><td>").Text(Html.Time(n.CreatedAt)).Raw("</td><td>").Text(Html.Time(n.SendAfter)).Raw("</td><td>").Text(n.Contents.GetValueOrDefault("en"));
                foreach ((string language, string text) in n.Contents.Where(c => c.Key != "en"))
                    html.Raw("<br><span lang=\"").Text(language).Raw("\">").Text($"{language}: {text}").Raw("</span>");
                html.Raw("</td><td class=\"number\">").Text(n.Data?.GetValueOrDefault("coins") ?? "0")
                    .Raw("</td><td class=\"number\">").Text(Html.Number(n.Recipients))
                    .Raw("</td><td class=\"number\">").Text(Html.Number(n.Recipients - n.Delivered))
                    .Raw("</td><td class=\"number\">").Text(Html.Number(n.Delivered))
                    .Raw("</td><td class=\"number\">").Text(Html.Number(n.Opened)).Raw("</td></tr>");
            }
            html.Raw("</tbody></table>");
        }
        return ConsoleEndpoints.Page(ConsolePage.Render("Notifications", Path, antiforgery, html.ToString()), problem is null ? StatusCodes.Status200OK : StatusCodes.Status400BadRequest);
    }

    private static async Task<IResult> Send(HttpContext context, IServiceStore store, TimeProvider clock, ILogger<ConsoleSession> log)
    {
        if (await ConsoleEndpoints.FormAsync(context).ConfigureAwait(false) is not IFormCollection form)
            return ConsoleEndpoints.Forged();
        DateTimeOffset now = clock.GetUtcNow();
        var contents = new Dictionary<string, string>(StringComparer.Ordinal) { ["en"] = form["text"].ToString().Trim() };
        string language = form["language"].ToString().Trim().ToLowerInvariant();
        string translation = form["translation"].ToString().Trim();
        if (language.Length > 0 || translation.Length > 0)
            contents[language] = translation;
        string coins = form["coins"].ToString().Trim();
        Dictionary<string, string>? data = coins is "" or "0" ? null : new() { ["coins"] = coins };
        string? due = form["due"].ToString() is { Length: > 0 } local ? Utc(local) : null;
        string? since = form["audience"] == "active" ? form["since"].ToString() is { Length: > 0 } day ? Utc(day + "T00:00") : "" : null;
        var request = new BroadcastRequest(contents, data, due, since);
        (string Field, string Reason)? problem = ((IValidatedRequest)request).Check(now);
        if (problem is null && data is not null && (!int.TryParse(coins, NumberStyles.None, CultureInfo.InvariantCulture, out int paid) || paid > 1_000_000))
            problem = ("data", "the coins must be a whole number from 0 to 1,000,000");
        if (problem is null && since == "")
            problem = ("active_since", "choose the date the players must have been active since");
        if (problem is not null)
            return await Show(context, store, null, form, problem).ConfigureAwait(false);
        Broadcast broadcast = await store.BroadcastAsync(new NewBroadcast(contents, data, request.SendAfterTime(now), request.ActiveSinceTime), now, NotificationEndpoints.MaxScheduledPerPlayer, context.RequestAborted).ConfigureAwait(false);
        log.Broadcast(broadcast.Recipients, broadcast.Full, NotificationEndpoints.MaxScheduledPerPlayer);
        return ConsoleEndpoints.SeeOther(FormattableString.Invariant($"{Path}?sent={broadcast.Recipients}&full={broadcast.Full}"));
    }

    /// <summary>A browser's local date and time field (no zone), read as UTC: "2026-12-24T08:30" becomes "2026-12-24T08:30:00Z".</summary>
    private static string Utc(string local) => local.Length == 16 ? local + ":00Z" : local + "Z";
}
