using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace BusDash.Service.Api;

/// <summary>The game's ten achievements; each is unlocked once, and its first unlocking time is kept.</summary>
internal static class AchievementEndpoints
{
    /// <summary>The achievement ids: eighteen characters, the first sixteen shared.</summary>
    public static readonly IReadOnlyList<string> Catalogue = [.. Enumerable.Range(0, 10).Select(i => $"busdash-achieve-{i:00}")];

    public static void Map(IEndpointRouteBuilder api, IServiceStore store, TimeProvider clock)
    {
        api.MapGet("/players/{playerId}/achievements", (HttpContext context, string playerId) =>
        {
            PlayerRecord player = Caller.AuthenticateAs(context, store, playerId);
            return ApiResults.Ok(new { achievements = store.Achievements(player.Id, Catalogue).Select(a => View(a)) });
        });

        api.MapPost("/players/{playerId}/achievements/{achievementId}", (HttpContext context, string playerId, string achievementId) =>
        {
            PlayerRecord player = Caller.AuthenticateAs(context, store, playerId);
            if (!Catalogue.Contains(achievementId, StringComparer.Ordinal))
                throw new Refusal(StatusCodes.Status404NotFound, $"unknown achievement '{JsonBody.Shorten(achievementId)}'");
            AchievementRecord unlocked = store.Unlock(player.Id, achievementId, clock.GetUtcNow(), out bool newly);
            return ApiResults.Ok(View(unlocked, newly));
        });
    }

    private static object View(AchievementRecord a, bool? newlyUnlocked = null) => new
    {
        id = a.Id,
        unlocked = a.UnlockedAt is not null,
        unlocked_at = a.UnlockedAt is { } at ? ApiResults.Time(at) : null,
        newly_unlocked = newlyUnlocked,
    };
}
