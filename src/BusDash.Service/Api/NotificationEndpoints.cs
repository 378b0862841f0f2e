/*
 * Lets a player schedule notifications, list them and mark them delivered or opened. Map ties one
 * handler to each route, and every handler takes the acting player from the token through
 * Caller.Id. Schedule checks the recipients before it asks the store to add anything, while
 * Waiting and Due differ only in the store query and share List for the answer. The store keeps
 * all state; the handlers pass it the current time where a call depends on it.
 */
using System.Globalization;
using System.Security.Claims;
using BusDash.Service.Limits;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace BusDash.Service.Api;

/// <summary>
/// Scheduled notifications (see <see cref="NotificationRequest"/>). A player schedules only for
/// itself. A notification is listed as scheduled until it is delivered, and as due from its time on
/// until it is opened: delivered and opened are marked apart, and marking again changes nothing, so a
/// client may repeat a mark whose answer it did not get.
/// </summary>
internal sealed class NotificationEndpoints
{
    /// <summary>
    /// The operator's broadcast passes this same limit to the store, so a change here moves both.
    /// </summary>
    public const int MaxScheduledPerPlayer = 50;

    public static void Map(IEndpointRouteBuilder api)
    {
        // This address holds no {playerId} for the own-player policy to compare, so Schedule
        // itself checks that the sender is the recipient.
        api.MapPost("/notifications", Schedule).RequireAuthorization().RequireRateLimiting(RateLimiting.PlayerWrites).Accepts<NotificationRequest>("application/json")
            .ProducesProblem(StatusCodes.Status403Forbidden).ProducesProblem(StatusCodes.Status409Conflict).WithName("scheduleNotification");
        api.MapGet("/players/{playerId}/notifications", Waiting).RequireAuthorization(OwnPlayerRequirement.Policy).WithName("notifications");
        api.MapGet("/players/{playerId}/notifications/due", Due).RequireAuthorization(OwnPlayerRequirement.Policy).WithName("dueNotifications");
        // {state} accepts any word here; Mark narrows it to the two it knows, so another word gets
        // a 404 that names it.
        api.MapPost("/players/{playerId}/notifications/{notificationId}/{state}", Mark).RequireAuthorization(OwnPlayerRequirement.Policy).RequireRateLimiting(RateLimiting.PlayerWrites)
            .ProducesProblem(StatusCodes.Status404NotFound).WithName("markNotification");
    }

    private static async Task<Results<Created<NotificationsAdded>, ProblemHttpResult>> Schedule(
        NotificationRequest request, ClaimsPrincipal user, IServiceStore store, TimeProvider clock, ILogger<NotificationEndpoints> log, CancellationToken cancel)
    {
        string sender = Caller.Id(user);
        // The list pattern matches when at least one id is unknown, and the refusal names only the
        // first. This runs before the sender check, so an unknown id gives 400 and a known but
        // foreign one 403.
        if (await store.UnknownPlayersAsync(request.IncludePlayerIds, cancel).ConfigureAwait(false) is [string unknown, ..])
            return Refusals.Problem(StatusCodes.Status400BadRequest, $"include_player_ids names no player '{unknown}'");
        if (request.IncludePlayerIds.Any(r => r != sender))
            return Refusals.Problem(StatusCodes.Status403Forbidden, "include_player_ids may name only the token's own player");
        // Relies on the request having passed its Check, which refuses a text that names no time;
        // with such a text SendAfterTime is null and Value would throw.
        DateTimeOffset sendAfter = request.SendAfterTime!.Value;
        var notification = new NewNotification(request.Contents, request.Data, request.IncludePlayerIds, sendAfter, sender);
        // Null from the store means the limit was reached, and becomes the 409 below.
        if (await store.AddNotificationsAsync(notification, clock.GetUtcNow(), MaxScheduledPerPlayer, cancel).ConfigureAwait(false) is not { } added)
        {
            log.ScheduleFull(sender, MaxScheduledPerPlayer);
            return Refusals.Problem(StatusCodes.Status409Conflict, $"a player may have at most {MaxScheduledPerPlayer} notifications waiting");
        }
        log.Scheduled(sender, added.Count, sendAfter);
        // The null address leaves out the Location header; the cast picks the string overload over
        // the Uri one.
        return TypedResults.Created((string?)null, new NotificationsAdded([.. added.Select(n => n.Id)], added.Count));
    }

    private static async Task<Ok<NotificationsAnswer>> Waiting(ClaimsPrincipal user, IServiceStore store, CancellationToken cancel) =>
        List(await store.UndeliveredAsync(Caller.Id(user), cancel).ConfigureAwait(false));

    private static async Task<Ok<NotificationsAnswer>> Due(ClaimsPrincipal user, IServiceStore store, TimeProvider clock, CancellationToken cancel) =>
        List(await store.UnopenedAsync(Caller.Id(user), clock.GetUtcNow(), cancel).ConfigureAwait(false));

    private static async Task<Results<Ok<NotificationAnswer>, ProblemHttpResult>> Mark(
        string notificationId, string state, ClaimsPrincipal user, IServiceStore store, TimeProvider clock, CancellationToken cancel)
    {
        if (state is not ("delivered" or "opened"))
            return Refusals.Problem(StatusCodes.Status404NotFound, $"a notification is marked delivered or opened, not '{JsonBody.Shorten(state)}'");
        // NumberStyles.None takes digits only, so "12" goes on to the store, while "-5", " 12" or
        // a number too large for a long ends in the same 404 as an id the store does not find for
        // this player.
        if (!long.TryParse(notificationId, NumberStyles.None, CultureInfo.InvariantCulture, out long id)
            || await store.MarkAsync(Caller.Id(user), id, state == "opened", clock.GetUtcNow(), cancel).ConfigureAwait(false) is not NotificationRecord marked)
            return Refusals.Problem(StatusCodes.Status404NotFound, $"the player has no notification '{JsonBody.Shorten(notificationId)}'");
        return TypedResults.Ok(Views.Notification(marked));
    }

    private static Ok<NotificationsAnswer> List(IReadOnlyList<NotificationRecord> notifications) =>
        TypedResults.Ok(new NotificationsAnswer([.. notifications.Select(Views.Notification)]));
}
