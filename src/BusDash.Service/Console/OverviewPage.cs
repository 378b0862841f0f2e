using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace BusDash.Service.Console;

/// <summary>The overview: players and their activity, scores, notifications, the store, the version and the health checks.</summary>
internal static class OverviewPage
{
    public static void Map(RouteGroupBuilder pages) => pages.MapGet("/", Show);

    private static async Task<IResult> Show(HttpContext context, IServiceStore store, HealthCheckService health, ConsoleFacts facts, TimeProvider clock)
    {
        CancellationToken cancel = context.RequestAborted;
        StoreOverview figures = await store.OverviewAsync(clock.GetUtcNow(), cancel).ConfigureAwait(false);
        HealthReport report = await health.CheckHealthAsync(cancel).ConfigureAwait(false);
        var html = new Html();
        html.Raw("<h2>Players</h2><dl class=\"figures\">");
        Figure(html, "Players", figures.Players);
        Figure(html, "Active in the last day", figures.ActiveLastDay);
        Figure(html, "Active in the last week", figures.ActiveLastWeek);
        Figure(html, "Banned", figures.Banned);
        Figure(html, "Scores on the board", figures.Scores);
        html.Raw("</dl><h2>Notifications</h2><dl class=\"figures\">");
        Figure(html, "Waiting", figures.NotificationsWaiting);
        Figure(html, "Delivered", figures.NotificationsDelivered);
        Figure(html, "Opened", figures.NotificationsOpened);
        html.Raw("</dl><h2>Service</h2><table><tbody>")
            .Raw("<tr><th scope=\"row\">Store</th><td>").Text(facts.Store).Raw("</td></tr>")
            .Raw("<tr><th scope=\"row\">Version</th><td>").Text(facts.Version).Raw("</td></tr>")
            .Raw("<tr><th scope=\"row\">Health</th><td>").Text(report.Status.ToString()).Raw("</td></tr>");
        foreach ((string name, HealthReportEntry entry) in report.Entries)
            html.Raw("<tr><th scope=\"row\">Check: ").Text(name).Raw("</th><td>").Text(entry.Status.ToString()).Text(entry.Description is { Length: > 0 } why ? " — " + why : "").Raw("</td></tr>");
        html.Raw("</tbody></table><p class=\"hint\">Active: signed in, scored, unlocked an achievement, scheduled a notification or had one delivered or opened. Times are UTC.</p>");
        return ConsoleEndpoints.Page(ConsolePage.Render("Overview", ConsolePage.Root, ConsoleSecurity.FormToken(context), html.ToString()));
    }

    private static void Figure(Html html, string label, long value) =>
        html.Raw("<div><dt>").Text(label).Raw("</dt><dd>").Text(Html.Number(value)).Raw("</dd></div>");
}
