/*
 * Lists and searches players for a signed-in operator, and carries out score removals, bans and
 * renames. Show draws links to Confirm, which changes nothing and answers with a form; that form
 * posts to Act, which checks it, calls the store, logs, and redirects to Show with the action and
 * player id in the query so that Show can word a notice. The Actions table ties the three
 * together: its keys are the action names in the links, the posted path and that query.
 */
using BusDash.Service.Api;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace BusDash.Service.Console;

/// <summary>
/// The board's top 100 (and the banned players, to lift a ban), a search by name, and for each
/// player remove-score, ban or unban and rename, each through a page that asks for confirmation.
/// </summary>
internal static class LeaderboardPage
{
    /// <summary>
    /// Caps the board, the search results and the banned list, each on its own, and is the number
    /// printed in the board's heading.
    /// </summary>
    public const int Shown = 100;

    private const string Path = ConsolePage.Root + "/leaderboard";

    /// <summary>The actions, their button labels, their confirmation questions and what they say when done.</summary>
    private static readonly Dictionary<string, (string Label, string Question, string Done)> Actions = new(StringComparer.Ordinal)
    {
        ["remove-score"] = ("Remove score", "Remove the score of {0}? It leaves the board; a later post starts anew.", "The score of {0} was removed."),
        ["ban"] = ("Ban", "Ban {0}? Their score leaves the board and they can post none until the ban is lifted.", "{0} is banned: their score has left the board."),
        ["unban"] = ("Unban", "Lift the ban of {0}? Their score comes back to the board.", "The ban of {0} is lifted."),
        ["rename"] = ("Rename", "Rename {0}?", "Renamed to {0}."),
    };

    public static void Map(RouteGroupBuilder pages)
    {
        pages.MapGet("/leaderboard", Show);
        pages.MapGet("/leaderboard/confirm", Confirm);
        // A post to /leaderboard/confirm lands here too, with "confirm" as the action; it is no
        // key of Actions, so Act answers 404.
        pages.MapPost("/leaderboard/{action}", Act);
    }

    private static async Task<IResult> Show(HttpContext context, IServiceStore store, string? q, string? done, string? player)
    {
        CancellationToken cancel = context.RequestAborted;
        // The frame's sign-out form needs this token. Getting it can also set the anti-forgery
        // cookie, so it must come before the response starts.
        string antiforgery = ConsoleSecurity.FormToken(context);
        var html = new Html();
        // The name is read from the store now, after the action, so a rename's notice shows the
        // new name. An unknown action or player just gives no notice.
        if (done is not null && Actions.TryGetValue(done, out var action) && player is not null && await store.PlayerAsync(player, cancel).ConfigureAwait(false) is PlayerDetails acted)
            html.Notice(string.Format(System.Globalization.CultureInfo.InvariantCulture, action.Done, acted.Name));
        // A query of nothing but spaces counts as none and shows the board.
        string query = (q ?? "").Trim();
        html.Raw("<form method=\"get\" action=\"").Raw(Path).Raw("\" class=\"search\" role=\"search\">")
            .Field("q", "Search players by name", query, type: "search", extra: $" maxlength=\"{PlayerNameRequest.MaxNameLength}\"")
            .Button("Search").Raw("</form>");
        if (query.Length > 0)
        {
            // The field's maxlength binds only the browser, so a longer query typed into the
            // address is cut here; Math.Min keeps the range inside a shorter one.
            IReadOnlyList<PlayerDetails> found = await store.FindPlayersAsync(new PlayerQuery(query[..Math.Min(query.Length, PlayerNameRequest.MaxNameLength)], null, Shown), cancel).ConfigureAwait(false);
            html.Raw("<h2>Players named like “").Text(query).Raw("”</h2>");
            Players(html, found);
            html.Raw("<p><a href=\"").Raw(Path).Raw("\">Back to the board</a></p>");
        }
        else
        {
            IReadOnlyList<BoardEntry> board = await store.BoardAsync(Shown, cancel).ConfigureAwait(false);
            html.Raw("<h2>Top ").Text(Html.Number(Shown)).Raw("</h2>");
            if (board.Count == 0)
            {
                html.Raw("<p>No scores on the board yet.</p>");
            }
            else
            {
                html.Raw("<table><caption class=\"hint\">The board as the game shows it: equal scores share a rank.</caption><thead><tr><th scope=\"col\" class=\"number\">Rank</th><th scope=\"col\">Player</th><th scope=\"col\" class=\"number\">Score</th><th scope=\"col\">Actions</th></tr></thead><tbody>");
                foreach (BoardEntry entry in board)
                {
                    html.Raw("<tr><td class=\"number\">").Text(Html.Number(entry.Rank)).Raw("</td><td>").Text(entry.Name).Raw("</td><td class=\"number\">").Text(Html.Number(entry.Score)).Raw("</td><td>");
                    // Both flags are fixed because a board entry has a score, and a banned
                    // player's score is off the board.
                    ActionLinks(html, entry.PlayerId, entry.Name, hasScore: true, banned: false);
                    html.Raw("</td></tr>");
                }
                html.Raw("</tbody></table>");
            }
            // Banned players are missing from the board above, so without this list the operator
            // would have to search by name to reach Unban.
            IReadOnlyList<PlayerDetails> banned = await store.FindPlayersAsync(new PlayerQuery(null, null, Shown, BannedOnly: true), cancel).ConfigureAwait(false);
            html.Raw("<h2>Banned players</h2>");
            if (banned.Count == 0)
                html.Raw("<p>No player is banned.</p>");
            else
                Players(html, banned);
        }
        return ConsoleEndpoints.Page(ConsolePage.Render("Leaderboard", Path, antiforgery, html.ToString()));
    }

    private static void Players(Html html, IReadOnlyList<PlayerDetails> players)
    {
        // Only an empty search gets here: Show words an empty banned list itself.
        if (players.Count == 0)
        {
            html.Raw("<p>No player found.</p>");
            return;
        }
        html.Raw("<table><thead><tr><th scope=\"col\">Player</th><th scope=\"col\" class=\"number\">Best score</th><th scope=\"col\">Signed up</th><th scope=\"col\">Actions</th></tr></thead><tbody>");
        foreach (PlayerDetails p in players)
        {
            html.Raw("<tr><td>").Text(p.Name);
            // BannedAt is both the flag and the time: null means not banned.
            if (p.BannedAt is DateTimeOffset at)
                html.Raw(" <span class=\"badge\">banned ").Text(Html.Time(at)).Raw("</span>");
            // A null score prints "none", while a score of 0 prints "0".
            html.Raw("</td><td class=\"number\">").Text(p.Score is int score ? Html.Number(score) : "none").Raw("</td><td>").Text(Html.Time(p.CreatedAt)).Raw("</td><td>");
            ActionLinks(html, p.Id, p.Name, p.Score is not null, p.BannedAt is not null);
            html.Raw("</td></tr>");
        }
        html.Raw("</tbody></table>");
    }

    /// <summary>Links to the confirmation page of each action that applies, each naming its player for a screen reader.</summary>
    private static void ActionLinks(Html html, string playerId, string name, bool hasScore, bool banned)
    {
        html.Raw("<div class=\"actions\">");
        // Slots that don't apply are null and skipped below. A banned player without a score gets
        // Unban and Rename; an unbanned one with a score gets Remove score, Ban and Rename.
        foreach (string? action in new[] { hasScore ? "remove-score" : null, banned ? "unban" : "ban", "rename" })
        {
            if (action is null)
                continue;
            // The id is escaped for the URL first and then encoded for the attribute: an id of a&b
            // is written a%26b, so it can't start another query parameter.
            html.Raw("<a class=\"button secondary\" href=\"").Raw(Path).Raw("/confirm?action=").Text(action).Raw("&amp;player=").Text(Uri.EscapeDataString(playerId))
                .Raw("\" aria-label=\"").Text($"{Actions[action].Label}: {name}").Raw("\">").Text(Actions[action].Label).Raw("</a>");
        }
        html.Raw("</div>");
    }

    private static async Task<IResult> Confirm(HttpContext context, IServiceStore store, string? action, string? player)
    {
        // The action is checked against the table before the store is asked, and ConfirmPage
        // relies on that check when it indexes Actions.
        if (action is null || !Actions.TryGetValue(action, out var what) || player is null || await store.PlayerAsync(player, context.RequestAborted).ConfigureAwait(false) is not PlayerDetails details)
            return ConsoleEndpoints.Page(ConsolePage.Render("No such player", Path, ConsoleSecurity.FormToken(context), $"<p>There is no such player or action. <a href=\"{Path}\">Back to the leaderboard</a></p>"), StatusCodes.Status404NotFound);
        return ConsoleEndpoints.Page(ConfirmPage(context, action, details, null, null));
    }

    /// <summary>
    /// Confirm passes null for name and problem; Act passes the refused name and the reason, so the
    /// operator sees what was typed instead of the current name. The action must be a key of
    /// Actions, or the indexer throws.
    /// </summary>
    private static string ConfirmPage(HttpContext context, string action, PlayerDetails player, string? name, string? problem)
    {
        (string label, string question, _) = Actions[action];
        string antiforgery = ConsoleSecurity.FormToken(context);
        var html = new Html();
        // The name goes in as a format argument, so braces in it print as they are, and Text then
        // encodes the finished sentence.
        html.Raw("<p>").Text(string.Format(System.Globalization.CultureInfo.InvariantCulture, question, player.Name)).Raw("</p>")
            .Raw("<p class=\"hint\">Player id <span class=\"row-name\">").Text(player.Id).Raw("</span>, best score ").Text(player.Score is int s ? Html.Number(s) : "none").Raw(".</p>")
            .Form($"{Path}/{action}", antiforgery).Hidden("player", player.Id);
        if (action == "rename")
            html.Field("name", "New name", name ?? player.Name, $"1 to {PlayerNameRequest.MaxNameLength} characters", error: problem, extra: $" maxlength=\"{PlayerNameRequest.MaxNameLength}\" required autofocus");
        html.Raw("<div class=\"actions\">").Button(label, cssClass: action is "ban" or "remove-score" ? "danger" : "").Raw("<a class=\"button secondary\" href=\"").Raw(Path).Raw("\">Cancel</a></div></form>");
        return ConsolePage.Render($"{label} {player.Name}", Path, antiforgery, html.ToString());
    }

    private static async Task<IResult> Act(HttpContext context, string action, IServiceStore store, TimeProvider clock, ILogger<ConsoleSession> log)
    {
        // Size and anti-forgery token are checked inside FormAsync, so this has to come before
        // anything that changes the store.
        if (await ConsoleEndpoints.FormAsync(context).ConfigureAwait(false) is not IFormCollection form)
            return ConsoleEndpoints.Forged();
        CancellationToken cancel = context.RequestAborted;
        string playerId = form["player"].ToString();
        // Route and form values are checked afresh, since a post need not follow a visit to
        // Confirm. The player is read before the change, which lets the rename's log entry give
        // the old name.
        if (!Actions.ContainsKey(action) || await store.PlayerAsync(playerId, cancel).ConfigureAwait(false) is not PlayerDetails player)
            return ConsoleEndpoints.Page(ConsolePage.Render("No such player", Path, ConsoleSecurity.FormToken(context), $"<p>There is no such player or action. <a href=\"{Path}\">Back to the leaderboard</a></p>"), StatusCodes.Status404NotFound);
        switch (action)
        {
            case "remove-score":
                // Only a true answer from the store is logged; the redirect and its notice follow
                // either way.
                if (await store.RemoveScoreAsync(playerId, cancel).ConfigureAwait(false))
                    log.ScoreRemoved(playerId);
                break;
            case "ban" or "unban":
                // One call serves both ways: the flag is true for "ban" and false for "unban".
                await store.SetBannedAsync(playerId, action == "ban", clock.GetUtcNow(), cancel).ConfigureAwait(false);
                log.Banned(playerId, action == "ban" ? "banned" : "unbanned");
                break;
            case "rename":
                var request = new PlayerNameRequest(form["name"].ToString());
                // A result carrying a reason means the name is refused: the form comes back with
                // status 400 and the store is left alone.
                if (((IValidatedRequest)request).Check(clock.GetUtcNow()) is (_, string reason))
                    return ConsoleEndpoints.Page(ConfirmPage(context, action, player, request.Name, reason), StatusCodes.Status400BadRequest);
                // The trimmed name is what gets stored and logged, whereas a refused form shows
                // the name as request.Name holds it.
                await store.RenamePlayerAsync(playerId, request.Trimmed, cancel).ConfigureAwait(false);
                log.Renamed(playerId, player.Name, request.Trimmed);
                break;
        }
        // Answering with a redirect means that reloading the resulting page repeats a GET, not the
        // action. The action needs no escaping because it is a known key by now; the player id
        // does.
        return ConsoleEndpoints.SeeOther($"{Path}?done={action}&player={Uri.EscapeDataString(playerId)}");
    }
}
