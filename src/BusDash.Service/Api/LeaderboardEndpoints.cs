using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace BusDash.Service.Api;

/// <summary>The one leaderboard: a player's best score counts; the top 100 and the caller's own rank.</summary>
internal static class LeaderboardEndpoints
{
    public const int TopCount = 100;

    public static void Map(IEndpointRouteBuilder api, IServiceStore store, TimeProvider clock)
    {
        api.MapPost("/players/{playerId}/scores", async (HttpContext context, string playerId) =>
        {
            PlayerRecord player = Caller.AuthenticateAs(context, store, playerId);
            JsonBody body = await JsonBody.ReadAsync(context.Request, "score").ConfigureAwait(false);
            int score = body.Int("score", 0, int.MaxValue);
            ScoreSubmission result = store.SubmitScore(player.Id, score, clock.GetUtcNow());
            return ApiResults.Ok(new { best = result.Best, improved = result.Improved, rank = result.Rank });
        });

        api.MapGet("/leaderboard", (HttpContext context) =>
        {
            PlayerRecord player = Caller.Authenticate(context, store);
            Leaderboard board = store.Leaderboard(player.Id, TopCount);
            return ApiResults.Ok(new
            {
                top = board.Top.Select(Entry),
                players = board.Players,
                own = board.Own is null ? null : Entry(board.Own),
            });
        });
    }

    private static object Entry(LeaderboardEntry e) => new { rank = e.Rank, name = e.Name, score = e.Score };
}
