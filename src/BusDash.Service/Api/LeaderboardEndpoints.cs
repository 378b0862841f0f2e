/*
 * Takes in players' scores and answers the leaderboard. Map ties a POST to Submit and a GET to
 * Board. Both learn the player from the token through Caller.Id, leave the ranking to the store
 * and turn its result into an answer. Submit also hands the store the limits and the current time,
 * then chooses the status from the refusal the store gives back, if any.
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

/// <summary>The one leaderboard: a player's best score counts; the top 100 and the caller's own rank.</summary>
internal sealed class LeaderboardEndpoints
{
    public const int TopCount = 100;

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapPost("/players/{playerId}/scores", Submit).RequireAuthorization(OwnPlayerRequirement.Policy).RequireRateLimiting(RateLimiting.PlayerWrites).Accepts<ScoreRequest>("application/json")
            .ProducesProblem(StatusCodes.Status422UnprocessableEntity).WithName("submitScore");
        api.MapGet("/leaderboard", Board).RequireAuthorization().WithName("leaderboard");
    }

    /// <summary>A banned player's score is refused with 403; one that rises beyond the limits with 422 and the reason.</summary>
    private static async Task<Results<Ok<ScoreAnswer>, ProblemHttpResult>> Submit(
        ScoreRequest request, ClaimsPrincipal user, IServiceStore store, ScoreLimits limits, TimeProvider clock, ILogger<LeaderboardEndpoints> log, CancellationToken cancel)
    {
        string id = Caller.Id(user);
        ScoreSubmission result = await store.SubmitScoreAsync(id, (int)request.Score, limits, clock.GetUtcNow(), cancel).ConfigureAwait(false);
        // This test must come before the next one, whose pattern matches every refusal: the other
        // way round, a banned player would get 422 and be logged as implausible.
        if (result.Refused is { Banned: true } banned)
            return Refusals.Problem(StatusCodes.Status403Forbidden, banned.Reason);
        if (result.Refused is ScoreRefusal refused)
        {
            log.Implausible(id, request.Score, result.Best, refused.Reason);
            return Refusals.Problem(StatusCodes.Status422UnprocessableEntity, refused.Reason);
        }
        log.Scored(id, request.Score, result.Best, result.Rank);
        // Reached only without a refusal, and answered with 200 whether or not Improved is set.
        return TypedResults.Ok(new ScoreAnswer(result.Best, result.Improved, result.Rank));
    }

    private static async Task<Ok<LeaderboardAnswer>> Board(ClaimsPrincipal user, IServiceStore store, CancellationToken cancel)
    {
        Leaderboard board = await store.LeaderboardAsync(Caller.Id(user), TopCount, cancel).ConfigureAwait(false);
        // The caller's own row travels apart from the top rows, and stays null when the store
        // gives none.
        return TypedResults.Ok(new LeaderboardAnswer([.. board.Top.Select(Views.Row)], board.Players, board.Own is null ? null : Views.Row(board.Own)));
    }
}
