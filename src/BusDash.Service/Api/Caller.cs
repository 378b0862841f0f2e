using BusDash.Service.Store;
using Microsoft.AspNetCore.Http;

namespace BusDash.Service.Api;

/// <summary>Who a request acts for: the player of the token in its "Authorization: Bearer" header.</summary>
internal static class Caller
{
    private const string Scheme = "Bearer ";

    /// <summary>The token's player; refused with 401 without a token or with one that names nobody.</summary>
    public static PlayerRecord Authenticate(HttpContext context, IServiceStore store)
    {
        string header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith(Scheme, StringComparison.Ordinal))
            throw new Refusal(StatusCodes.Status401Unauthorized, "a player token is needed: Authorization: Bearer TOKEN");
        string token = header[Scheme.Length..].Trim();
        if (!Tokens.IsWellFormed(token) || store.FindPlayerByToken(Tokens.Hash(token)) is not PlayerRecord player)
            throw new Refusal(StatusCodes.Status401Unauthorized, "the player token is not valid");
        return player;
    }

    /// <summary>The token's player, who must be the player the address names: a token never acts for another.</summary>
    public static PlayerRecord AuthenticateAs(HttpContext context, IServiceStore store, string playerId)
    {
        PlayerRecord player = Authenticate(context, store);
        if (!string.Equals(player.Id, playerId, StringComparison.Ordinal))
            throw new Refusal(StatusCodes.Status403Forbidden, "the token belongs to another player");
        return player;
    }
}
