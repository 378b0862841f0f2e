using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace BusDash.Service.Api;

/// <summary>
/// The operator's requests: the "Authorization: Bearer" header must carry the operator token of the
/// settings, compared in constant time over the two tokens' hashes. No token, or a wrong one, is
/// refused with 401; a player's token with 403, as it names someone who may not moderate.
/// </summary>
internal sealed class OperatorTokenHandler(IOptionsMonitor<OperatorTokenOptions> options, ILoggerFactory logger, UrlEncoder encoder, IServiceStore store)
    : AuthenticationHandler<OperatorTokenOptions>(options, logger, encoder)
{
    public const string SchemeName = "Operator";

    /// <summary>The claim only the operator's identity holds.</summary>
    public const string OperatorClaim = "busdash-operator";

    private const string Prefix = PlayerTokenHandler.SchemeName + " ";

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        string header = Request.Headers.Authorization.ToString();
        if (!header.StartsWith(Prefix, StringComparison.Ordinal))
            return AuthenticateResult.NoResult();
        string token = header[Prefix.Length..].Trim();
        if (CryptographicOperations.FixedTimeEquals(Hash(token), Options.TokenHash))
        {
            var identity = new ClaimsIdentity([new Claim(OperatorClaim, "true")], SchemeName);
            return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
        }
        if (Tokens.IsWellFormed(token) && await store.FindPlayerByTokenAsync(Tokens.Hash(token), Context.RequestAborted).ConfigureAwait(false) is PlayerRecord player)
        {
            // Known, but as a player: the policy refuses it with 403.
            var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, player.Id)], SchemeName);
            return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
        }
        return AuthenticateResult.Fail("the operator token is not valid");
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        AuthenticateResult result = await HandleAuthenticateOnceSafeAsync().ConfigureAwait(false);
        Response.Headers.WWWAuthenticate = PlayerTokenHandler.SchemeName;
        await Refusals.WriteAsync(Context, StatusCodes.Status401Unauthorized,
            result.Failure?.Message ?? "the operator token is needed: Authorization: Bearer TOKEN").ConfigureAwait(false);
    }

    protected override async Task HandleForbiddenAsync(AuthenticationProperties properties) =>
        await Refusals.WriteAsync(Context, StatusCodes.Status403Forbidden, "a player's token does not reach the operator's endpoints").ConfigureAwait(false);
}

/// <summary>The operator token's hash, made once from the settings; the token itself is not kept.</summary>
internal sealed class OperatorTokenOptions : AuthenticationSchemeOptions
{
    public byte[] TokenHash { get; set; } = [];
}
