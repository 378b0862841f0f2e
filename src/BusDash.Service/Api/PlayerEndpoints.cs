/*
 * Creates players and lets each read or change its own name. SignIn needs no token and hands one
 * out; Get and Rename run under the own-player policy and take the id from the token's claims.
 * PlayerTokenHandler fills those claims from the store at each request.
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

/// <summary>
/// Sign-in of an installation: a new player id and its token, answered this once (only the token's
/// hash is kept). Every later call carries the token.
/// </summary>
internal sealed class PlayerEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        // Open to callers without a token, as they have none yet, and held back by the sign-up
        // limit instead of the one for player writes.
        api.MapPost("/players", SignIn).AllowAnonymous().RequireRateLimiting(RateLimiting.SignUp).Accepts<PlayerNameRequest>("application/json")
            .ProducesProblem(StatusCodes.Status429TooManyRequests).WithName("signIn");
        api.MapGet("/players/{playerId}", Get).RequireAuthorization(OwnPlayerRequirement.Policy).WithName("getPlayer");
        api.MapPut("/players/{playerId}", Rename).RequireAuthorization(OwnPlayerRequirement.Policy).RequireRateLimiting(RateLimiting.PlayerWrites).Accepts<PlayerNameRequest>("application/json").WithName("renamePlayer");
    }

    private static async Task<Created<SignedIn>> SignIn(PlayerNameRequest request, IServiceStore store, TimeProvider clock, ILogger<PlayerEndpoints> log, CancellationToken cancel)
    {
        string id = Tokens.NewPlayerId();
        string token = Tokens.NewToken();
        // The player is stored before the token is answered, so a failing store hands out no
        // token.
        await store.CreatePlayerAsync(id, request.Trimmed, Tokens.Hash(token), clock.GetUtcNow(), cancel).ConfigureAwait(false);
        log.SignedIn(id);
        return TypedResults.Created((string?)null, new SignedIn(id, token, request.Trimmed));
    }

    /// <summary>
    /// Needs no store call, as the claims already hold the name.
    /// </summary>
    private static Ok<PlayerAnswer> Get(ClaimsPrincipal user) => TypedResults.Ok(new PlayerAnswer(Caller.Id(user), Caller.Name(user)));

    private static async Task<Ok<PlayerAnswer>> Rename(PlayerNameRequest request, ClaimsPrincipal user, IServiceStore store, CancellationToken cancel)
    {
        string id = Caller.Id(user);
        await store.RenamePlayerAsync(id, request.Trimmed, cancel).ConfigureAwait(false);
        // Answers the new name from the request, because the claims still hold the old one.
        return TypedResults.Ok(new PlayerAnswer(id, request.Trimmed));
    }
}
