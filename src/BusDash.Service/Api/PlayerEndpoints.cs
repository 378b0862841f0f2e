using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace BusDash.Service.Api;

/// <summary>
/// Sign-in of an installation: a new player id and its token, answered this once (only the token's
/// hash is kept). Every later call carries the token.
/// </summary>
internal static class PlayerEndpoints
{
    public const int MaxNameLength = 24;

    public static void Map(IEndpointRouteBuilder api, IServiceStore store, TimeProvider clock)
    {
        api.MapPost("/players", async (HttpContext context) =>
        {
            JsonBody body = await JsonBody.ReadAsync(context.Request, "name").ConfigureAwait(false);
            string name = Name(body);
            string id = Tokens.NewPlayerId();
            string token = Tokens.NewToken();
            store.CreatePlayer(id, name, Tokens.Hash(token), clock.GetUtcNow());
            return ApiResults.Ok(new { player_id = id, token, name }, StatusCodes.Status201Created);
        });

        api.MapGet("/players/{playerId}", (HttpContext context, string playerId) =>
        {
            PlayerRecord player = Caller.AuthenticateAs(context, store, playerId);
            return ApiResults.Ok(new { player_id = player.Id, name = player.Name });
        });

        api.MapPut("/players/{playerId}", async (HttpContext context, string playerId) =>
        {
            PlayerRecord player = Caller.AuthenticateAs(context, store, playerId);
            JsonBody body = await JsonBody.ReadAsync(context.Request, "name").ConfigureAwait(false);
            string name = Name(body);
            store.RenamePlayer(player.Id, name);
            return ApiResults.Ok(new { player_id = player.Id, name });
        });
    }

    private static string Name(JsonBody body)
    {
        string name = JsonBody.Text(body.Required("name"), "name", MaxNameLength).Trim();
        return name.Length > 0 ? name : throw Refusal.BadRequest("name must not be blank");
    }
}
