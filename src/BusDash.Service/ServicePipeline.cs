/*
 * Puts the middleware in order and maps the endpoints on the application that ServiceApplication
 * built, before it starts. Order matters: each step sees only what earlier ones have set, such as
 * the client's address, the chosen endpoint and the user. What is mapped depends on whether a
 * store was registered and an operator token given.
 */
using BusDash.Service.Api;
using BusDash.Service.Console;
using BusDash.Service.Monitoring;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Prometheus;

namespace BusDash.Service;

/// <summary>
/// What a request passes through: the forwarded headers of a trusted proxy, refusals as problem
/// details, the request log and metrics, the player's token, then under /v1 the API, /health,
/// /metrics and /openapi/v1.json, and for every other target the configuration content.
/// </summary>
internal static class ServicePipeline
{
    /// <summary>
    /// Matched by whole segments: /v1/x is under it, /v1beta is not.
    /// </summary>
    public const string ApiPrefix = "/v1";

    public static void Map(WebApplication app, ServerOptions options)
    {
        ServiceMetrics metrics = app.Services.GetRequiredService<ServiceMetrics>();
        app.UseForwardedHeaders();
        if (options.ConsoleOnLoopbackOnly)
            ConsoleEndpoints.KeepToLoopback(app);
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        // Needs the services that ConfigureLogging adds under this same condition.
        if (options.OwnsProcess)
            app.UseHttpLogging();
        // Chooses the endpoint here, so that metrics, authorization, rate limits and IsContent can
        // all read it.
        app.UseRouting();
        app.UseHttpMetrics(http => http.SetMetricFactory(metrics.Factory));
        bool hasApi = app.Services.GetService<IServiceStore>() is not null;
        if (hasApi)
        {
            // These need services registered only with a store. The limiter comes last, when the
            // user is known.
            app.UseAuthentication();
            app.UseAuthorization();
            app.UseRateLimiter();
        }
        ContentEndpoint content = app.Services.GetRequiredService<ContentEndpoint>();
        // Endpoints mapped below still win, as routing has already chosen. An unknown path under
        // /v1 skips this branch and ends as a 404.
        app.MapWhen(IsContent, branch => branch.Run(content.Answer));

        app.MapHealthChecks("/health", new HealthCheckOptions { ResponseWriter = HealthAnswer.WriteAsync });
        app.MapMetrics("/metrics", metrics.Registry);
        app.MapOpenApi();
        if (hasApi)
        {
            RouteGroupBuilder api = app.MapGroup(ApiPrefix).AddEndpointFilter<ValidationFilter>().ProducesProblem(StatusCodes.Status400BadRequest)
                .ProducesProblem(StatusCodes.Status401Unauthorized).ProducesProblem(StatusCodes.Status403Forbidden);
            StatusEndpoint.Map(api);
            PlayerEndpoints.Map(api);
            LeaderboardEndpoints.Map(api);
            AchievementEndpoints.Map(api);
            NotificationEndpoints.Map(api);
            if (options.OperatorToken is not null)
            {
                OperatorEndpoints.Map(api);
                ConsoleEndpoints.Map(app);
            }
            else
            {
                ConsoleEndpoints.MapAbsent(app);
            }
        }
        else if (options.StoreUnavailable is string reason)
        {
            // The catch-all also takes /v1 itself, with any method. With neither a store nor a
            // reason, /v1 answers 404.
            app.Map(ApiPrefix + "/{**rest}", () => Refusals.Problem(StatusCodes.Status503ServiceUnavailable, reason)).ExcludeFromDescription();
        }
    }

    /// <summary>A request no endpoint takes, outside the API: the content's to answer.</summary>
    private static bool IsContent(HttpContext context) =>
        context.GetEndpoint() is null && !context.Request.Path.StartsWithSegments(ApiPrefix, StringComparison.Ordinal);
}
