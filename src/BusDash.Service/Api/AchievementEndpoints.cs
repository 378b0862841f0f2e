/*
 * Serves a player's achievements over two routes, one listing them and one unlocking a single one.
 * Both handlers take the player from the authenticated user through Caller, pass the work to the
 * store and shape its records with Views. Catalogue decides which ids exist: it is handed to the
 * store for the list and tested before an unlocking.
 */
using System.Security.Claims;
using BusDash.Service.Limits;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace BusDash.Service.Api;

/// <summary>The game's ten achievements; each is unlocked once, and its first unlocking time is kept.</summary>
internal sealed class AchievementEndpoints
{
    /// <summary>The achievement ids: eighteen characters, the first sixteen shared.</summary>
    public static readonly IReadOnlyList<string> Catalogue = [.. Enumerable.Range(0, 10).Select(i => $"busdash-achieve-{i:00}")];

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/players/{playerId}/achievements", List).RequireAuthorization(OwnPlayerRequirement.Policy).WithName("achievements");
        // Unlocking writes, so unlike the list it is also rate limited.
        api.MapPost("/players/{playerId}/achievements/{achievementId}", Unlock).RequireAuthorization(OwnPlayerRequirement.Policy).RequireRateLimiting(RateLimiting.PlayerWrites)
            .ProducesProblem(StatusCodes.Status404NotFound).WithName("unlockAchievement");
    }

    private static async Task<Ok<AchievementsAnswer>> List(ClaimsPrincipal user, IServiceStore store, CancellationToken cancel)
    {
        // The handler does not read the route's playerId; the id comes from the token's claims.
        IReadOnlyList<AchievementRecord> achievements = await store.AchievementsAsync(Caller.Id(user), Catalogue, cancel).ConfigureAwait(false);
        return TypedResults.Ok(new AchievementsAnswer([.. achievements.Select(a => Views.Achievement(a))]));
    }

    private static async Task<Results<Ok<AchievementAnswer>, ProblemHttpResult>> Unlock(
        string achievementId, ClaimsPrincipal user, IServiceStore store, TimeProvider clock, ILogger<AchievementEndpoints> log, CancellationToken cancel)
    {
        // Tested before the store is called, so an unknown id is never written. The id is the
        // client's text and is shortened for the message.
        if (!Catalogue.Contains(achievementId, StringComparer.Ordinal))
            return Refusals.Problem(StatusCodes.Status404NotFound, $"unknown achievement '{JsonBody.Shorten(achievementId)}'");
        string id = Caller.Id(user);
        Unlocking unlocked = await store.UnlockAsync(id, achievementId, clock.GetUtcNow(), cancel).ConfigureAwait(false);
        // A repeated unlocking still answers 200, with the Newly flag false, and adds no log line.
        if (unlocked.Newly)
            log.Unlocked(id, achievementId);
        return TypedResults.Ok(Views.Achievement(unlocked.Achievement, unlocked.Newly));
    }
}
