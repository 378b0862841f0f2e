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
/// or one that names nobody, is refused with 401 where a player is needed; a token on another
/// player's address with 403 (see <see cref="OwnPlayerRequirement"/>).
/// </summary>
internal sealed class PlayerTokenHandler(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, IServiceStore store)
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
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, player.Id), new Claim(ClaimTypes.Name, player.Name)], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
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
