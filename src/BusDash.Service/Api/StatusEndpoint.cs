using BusDash.Service.Monitoring;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace BusDash.Service.Api;

/// <summary>
/// Tells a client, before it asks anything of a player, that the service is up and its store can be
/// read, and written as far as the store knows: a store whose last write failed is written to again,
/// so that the answer is 503 with the reason until it can be.
/// </summary>
internal sealed class StatusEndpoint
{
    public static void Map(IEndpointRouteBuilder api) =>
        api.MapGet("/status", Status).AllowAnonymous().ProducesProblem(StatusCodes.Status503ServiceUnavailable).WithName("status");

    private static async Task<Results<Ok<StatusAnswer>, ProblemHttpResult>> Status(
        IServiceStore store, TimeProvider clock, LogThrottle throttle, ILogger<StatusEndpoint> log, CancellationToken cancel)
    {
        try
        {
            // A store that cannot serve throws StoreUnavailableException, answered with its reason as every call's is.
            await store.ProbeAsync(write: false, clock.GetUtcNow(), cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not (OperationCanceledException or StoreUnavailableException))
        {
            if (throttle.Allow("status", out _))
                log.StoreUnreadable(e);
            return Refusals.Problem(StatusCodes.Status503ServiceUnavailable, "the service's store cannot be read");
        }
        return TypedResults.Ok(new StatusAnswer("ok"));
    }
}
