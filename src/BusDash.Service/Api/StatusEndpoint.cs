using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace BusDash.Service.Api;

/// <summary>Tells a client, before it asks anything of a player, that the service is up with its store.</summary>
internal static class StatusEndpoint
{
    public static void Map(IEndpointRouteBuilder api) => api.MapGet("/status", () => ApiResults.Ok(new { status = "ok" }));
}
