using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace BusDash.Service.Api;

/// <summary>Tells a client, before it asks anything of a player, that the service is up and its store can be read.</summary>
internal sealed class StatusEndpoint
{
    public static void Map(IEndpointRouteBuilder api) => api.MapGet("/status", Status).AllowAnonymous().WithName("status");

    private static async Task<Results<Ok<StatusAnswer>, ProblemHttpResult>> Status(IServiceStore store, TimeProvider clock, ILogger<StatusEndpoint> log, CancellationToken cancel)
    {
        try
        {
            await store.ProbeAsync(write: false, clock.GetUtcNow(), cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.StoreUnreadable(e);
            return Refusals.Problem(StatusCodes.Status503ServiceUnavailable, "the service's store cannot be read");
        }
        return TypedResults.Ok(new StatusAnswer("ok"));
    }
}
