using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;

namespace BusDash.Service.Console;

/// <summary>
/// The operator console under /console: its assets and sign-in form for anyone who reaches it, and
/// behind a console session its pages (overview, leaderboard, notifications, configuration) and sign-out.
/// </summary>
internal static class ConsoleEndpoints
{
    /// <summary>The largest form the console takes: a configuration document, encoded as a form field.</summary>
    public const long MaxFormBytes = 4L * Config.DocumentCheck.MaxBytes;

    private const long MaxSmallFormBytes = 16 * 1024;

    /// <summary>Refuses the console to any but a loopback address, before anything else sees the request (the game's own service).</summary>
    public static void KeepToLoopback(WebApplication app) =>
        app.UseWhen(context => IsConsole(context) && !IsLoopback(context.Connection.RemoteIpAddress), branch => branch.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }));

    public static void Map(WebApplication app)
    {
        RouteGroupBuilder console = app.MapGroup(ConsolePage.Root).ExcludeFromDescription().AddEndpointFilter(async (context, next) =>
        {
            IHeaderDictionary headers = context.HttpContext.Response.Headers;
            headers.ContentSecurityPolicy = "default-src 'self'; frame-ancestors 'none'; form-action 'self'; base-uri 'none'";
            headers.XContentTypeOptions = "nosniff";
            headers.CacheControl = "no-cache, no-store";
            headers.Pragma = "no-cache";
            headers["Referrer-Policy"] = "no-referrer";
            return await next(context).ConfigureAwait(false);
        });
        console.MapGet("/assets/{name}", (string name) => ConsoleAssets.Serve(name));
        console.MapGet("/sign-in", (Func<HttpContext, IResult>)SignInPage);
        console.MapPost("/sign-in", (Func<HttpContext, Task<IResult>>)SignIn);
        RouteGroupBuilder pages = console.MapGroup("").RequireAuthorization(ConsoleSecurity.Policy);
        pages.MapPost("/sign-out", (Func<HttpContext, Task<IResult>>)SignOut);
        OverviewPage.Map(pages);
        LeaderboardPage.Map(pages);
        NotificationsPage.Map(pages);
        ConfigurationPage.Map(pages);
    }

    /// <summary>Without an operator token there is no console: whatever is asked of it, by any method, is 404.</summary>
    public static void MapAbsent(WebApplication app)
    {
        app.Map(ConsolePage.Root, () => Results.NotFound()).ExcludeFromDescription();
        app.Map(ConsolePage.Root + "/{**rest}", () => Results.NotFound()).ExcludeFromDescription();
    }

    /// <summary>A page as the answer, with <paramref name="status"/>.</summary>
    public static IResult Page(string html, int status = StatusCodes.Status200OK) => Results.Content(html, "text/html; charset=utf-8", null, status);

    /// <summary>
    /// The form posted, once its size is within <paramref name="maxBytes"/> and its anti-forgery token
    /// is valid; null otherwise (the answer is then <see cref="Forged"/>).
    /// </summary>
    public static async Task<IFormCollection?> FormAsync(HttpContext context, long maxBytes = MaxSmallFormBytes)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = maxBytes;
        if (!context.Request.HasFormContentType)
            return null;
        try
        {
            IFormCollection form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            return await ConsoleSecurity.IsFormGenuineAsync(context).ConfigureAwait(false) ? form : null;
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The answer to a form without a valid anti-forgery token, or too large.</summary>
    public static IResult Forged() => Page(ConsolePage.Render("Form refused", null, null,
        "<p>The form was refused: it was too large, or it did not come from a page of this console (its anti-forgery token was missing or stale). Go back, reload the page and try again.</p><p><a href=\"/console\">Back to the console</a></p>"),
        StatusCodes.Status400BadRequest);

    /// <summary>After an action: see the page it was made on, with what it did.</summary>
    public static IResult SeeOther(string location) => Results.Redirect(location, permanent: false, preserveMethod: false);

    private static IResult SignInPage(HttpContext context) => Page(SignInForm(context, null));

    private static async Task<IResult> SignIn(HttpContext context)
    {
        if (await FormAsync(context).ConfigureAwait(false) is not IFormCollection form)
            return Forged();
        string token = form["token"].ToString().Trim();
        if (!await ConsoleSecurity.SignInAsync(context, token).ConfigureAwait(false))
            return Page(SignInForm(context, token.Length == 0 ? "Type the operator token." : "That is not the operator token."), StatusCodes.Status401Unauthorized);
        return SeeOther(ConsolePage.Root);
    }

    private static async Task<IResult> SignOut(HttpContext context)
    {
        if (await FormAsync(context).ConfigureAwait(false) is null)
            return Forged();
        await ConsoleSecurity.SignOutAsync(context).ConfigureAwait(false);
        return SeeOther(ConsolePage.Root + "/sign-in");
    }

    private static string SignInForm(HttpContext context, string? problem)
    {
        var html = new Html();
        html.Notice(problem, problem: true)
            .Raw("<p>Sign in with the operator token of this service's settings (<code>OperatorToken</code>). A player's token does not open the console.</p>")
            .Form(ConsolePage.Root + "/sign-in", ConsoleSecurity.FormToken(context))
            .Field("token", "Operator token", "", type: "password", extra: " autocomplete=\"current-password\" required" + (problem is null ? " autofocus" : ""))
            .Button("Sign in").Raw("</form>");
        return ConsolePage.Render("Sign in", null, null, html.ToString());
    }

    private static bool IsConsole(HttpContext context) => context.Request.Path.StartsWithSegments(ConsolePage.Root, StringComparison.Ordinal);

    private static bool IsLoopback(IPAddress? address) => address is not null && IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);
}
