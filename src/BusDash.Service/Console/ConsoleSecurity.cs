using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace BusDash.Service.Console;

/// <summary>
/// How the console knows its operator: the operator token typed once into the sign-in form, then a
/// session cookie (HttpOnly, SameSite=Strict, Secure on https, for /console only) naming a session the
/// server keeps for <see cref="SessionLifetime"/> after its last use. Every form carries an
/// anti-forgery token. A player's token, in a header or typed in, opens nothing.
/// </summary>
internal static class ConsoleSecurity
{
    public const string Scheme = "Console";
    public const string Policy = "console";
    public const string AntiforgeryField = "__antiforgery";
    public const string CookieName = "busdash-console";

    private const string OperatorClaim = "busdash-console-operator";

    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(8);

    public static void Add(IServiceCollection services, Microsoft.AspNetCore.Authentication.AuthenticationBuilder authentication,
        Microsoft.AspNetCore.Authorization.AuthorizationBuilder authorization, string operatorToken, TimeProvider clock)
    {
        // The keys that protect the session and anti-forgery cookies live in memory: the sessions do too.
        services.AddDataProtection().UseEphemeralDataProtectionProvider();
        services.AddSingleton(new ConsoleOperator(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(operatorToken))));
        var sessions = new ConsoleSessions(clock);
        services.AddSingleton(sessions);
        authentication.AddCookie(Scheme, cookie =>
        {
            cookie.Cookie.Name = CookieName;
            cookie.Cookie.Path = ConsolePage.Root;
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            cookie.ExpireTimeSpan = SessionLifetime;
            cookie.SlidingExpiration = true;
            cookie.SessionStore = sessions;
            cookie.TimeProvider = clock;
            cookie.LoginPath = ConsolePage.Root + "/sign-in";
            cookie.Events.OnRedirectToLogin = context =>
            {
                // A page asked for goes to the sign-in form; anything else is refused outright.
                if (HttpMethods.IsGet(context.Request.Method))
                    context.Response.Redirect(ConsolePage.Root + "/sign-in");
                else
                    context.Response.StatusCode = StatusCodes.Status401Unauthorized;
                return Task.CompletedTask;
            };
        });
        authorization.AddPolicy(Policy, policy => policy.AddAuthenticationSchemes(Scheme).RequireClaim(OperatorClaim));
        services.AddAntiforgery(antiforgery =>
        {
            antiforgery.FormFieldName = AntiforgeryField;
            antiforgery.HeaderName = null;
            antiforgery.Cookie.Name = CookieName + "-antiforgery";
            antiforgery.Cookie.Path = ConsolePage.Root;
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
            antiforgery.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
    }

    /// <summary>Starts a session when <paramref name="token"/> is the operator token; false (nothing started) otherwise.</summary>
    public static async Task<bool> SignInAsync(HttpContext context, string token)
    {
        ConsoleOperator operatorToken = context.RequestServices.GetRequiredService<ConsoleOperator>();
        if (!operatorToken.Is(token))
            return false;
        var identity = new ClaimsIdentity([new Claim(OperatorClaim, "true")], Scheme);
        await context.SignInAsync(Scheme, new ClaimsPrincipal(identity), new AuthenticationProperties { IsPersistent = false }).ConfigureAwait(false);
        return true;
    }

    public static Task SignOutAsync(HttpContext context) => context.SignOutAsync(Scheme);

    /// <summary>The token to put in a form of the page being made.</summary>
    public static string FormToken(HttpContext context) =>
        context.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(context).RequestToken!;

    /// <summary>Whether the form posted carries a valid anti-forgery token.</summary>
    public static async Task<bool> IsFormGenuineAsync(HttpContext context)
    {
        try
        {
            await context.RequestServices.GetRequiredService<IAntiforgery>().ValidateRequestAsync(context).ConfigureAwait(false);
            return true;
        }
        catch (AntiforgeryValidationException)
        {
            return false;
        }
    }

    /// <summary>The operator token's hash, compared in constant time; the token itself is not kept.</summary>
    internal sealed class ConsoleOperator(byte[] tokenHash)
    {
        public bool Is(string token) => CryptographicOperations.FixedTimeEquals(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)), tokenHash);
    }
}
