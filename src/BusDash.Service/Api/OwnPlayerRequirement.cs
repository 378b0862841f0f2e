using System.Security.Claims;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace BusDash.Service.Api;

/// <summary>A token acts only for its own player: the player the address names ({playerId}) must be the token's.</summary>
internal sealed class OwnPlayerRequirement : AuthorizationHandler<OwnPlayerRequirement, HttpContext>, IAuthorizationRequirement
{
    public const string Policy = "own-player";

    protected override Task HandleRequirementAsync(AuthorizationHandlerContext context, OwnPlayerRequirement requirement, HttpContext resource)
    {
        if (context.User.FindFirstValue(ClaimTypes.NameIdentifier) is string id
            && string.Equals(resource.GetRouteValue("playerId") as string, id, StringComparison.Ordinal))
            context.Succeed(requirement);
        return Task.CompletedTask;
    }
}
