using Microsoft.AspNetCore.Http;

namespace BusDash.Service.Api;

/// <summary>The body of a score: {"score"}, a whole number from 0 to 2147483647.</summary>
internal sealed record ScoreRequest(long Score) : IValidatedRequest
{
    public static async ValueTask<ScoreRequest> BindAsync(HttpContext context) =>
        new((await JsonBody.ReadAsync(context.Request, "score").ConfigureAwait(false)).WholeNumber("score"));

    (string Field, string Reason)? IValidatedRequest.Check(DateTimeOffset now) =>
        Score is < 0 or > int.MaxValue ? ("score", $"score must be a whole number from 0 to {int.MaxValue}") : null;
}
