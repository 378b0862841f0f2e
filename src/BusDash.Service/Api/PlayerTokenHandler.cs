using System.Security.Claims;
using System.Text.Encodings.Web;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace BusDash.Service.Api;

/// <summary>
/// Who a request acts for: the player of the token in its "Authorization: Bearer" header. No token,
/// or one that names nobody, has expired (see <see cref="TokenLifetime"/>) or was revoked, is refused
/// with 401 where a player is needed, so that the game signs in anew; a token on another player's
/// address with 403 (see <see cref="OwnPlayerRequirement"/>). A token in use is renewed now and then.
/// </summary>
internal sealed class PlayerTokenHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, IServiceStore store, TimeProvider clock, TokenLifetime lifetime)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Bearer";

    private const string Prefix = SchemeName + " ";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        string header = Request.Headers.Authorization.ToString();
        if (!header.StartsWith(Prefix, StringComparison.Ordinal))
            return AuthenticateResult.NoResult();
        string token = header[Prefix.Length..].Trim();
        if (!Tokens.IsWellFormed(token) || await store.FindPlayerByTokenAsync(Tokens.Hash(token), Context.RequestAborted).ConfigureAwait(false) is not PlayerRecord player)
            return AuthenticateResult.Fail("the player token is not valid");
        DateTimeOffset now = clock.GetUtcNow();
        if (player.TokenRevokedAt is not null)
            return AuthenticateResult.Fail("the player token has been revoked");
        if (lifetime.HasExpired(player, now))
            return AuthenticateResult.Fail("the player token has expired");
        if (lifetime.IsDueForRenewal(player, now))
            await RenewAsync(player.Id, now).ConfigureAwait(false);
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, player.Id), new Claim(ClaimTypes.Name, player.Name)], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    /// <summary>A renewal the store cannot make now is made at a later request; this one goes on, and a write of its own meets the same refusal.</summary>
    private async Task RenewAsync(string playerId, DateTimeOffset now)
    {
        try
        {
            await store.RenewTokenAsync(playerId, now, Context.RequestAborted).ConfigureAwait(false);
        }
        catch (StoreUnavailableException)
        {
        }
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        AuthenticateResult result = await HandleAuthenticateOnceSafeAsync().ConfigureAwait(false);
        Response.Headers.WWWAuthenticate = SchemeName;
        await Refusals.WriteAsync(Context, StatusCodes.Status401Unauthorized,
            result.Failure?.Message ?? "a player token is needed: Authorization: Bearer TOKEN").ConfigureAwait(false);
    }

    protected override async Task HandleForbiddenAsync(AuthenticationProperties properties) =>
        await Refusals.WriteAsync(Context, StatusCodes.Status403Forbidden, "the token belongs to another player").ConfigureAwait(false);
}
