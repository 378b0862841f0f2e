using System.Net.Sockets;
using BusDash.Service.Api;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace BusDash.Service;

/// <summary>
/// The game's service on Kestrel: the configuration documents and pictures, and under /v1 the
/// players, the leaderboard, the achievements and the scheduled notifications.
/// </summary>
public static class ServiceServer
{
    public const string ApiPrefix = "/v1";

    /// <summary>Opens the database, starts listening and answers once the addresses are bound.</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancel = default)
    {
        IServiceStore? store = options.Store ?? (options.DatabasePath is null ? null : new SqliteServiceStore(options.DatabasePath));
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        bool started = false;
        if (options.OwnsProcess)
        {
            // A start that fails is reported by the caller, in a line of its own; until the server is up,
            // the framework's own account of it (with its stack) is left out.
            builder.Logging.AddSimpleConsole(c => c.SingleLine = true).AddFilter((category, level) =>
                (started || level < LogLevel.Error)
                && level >= (category?.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal) == true ? LogLevel.Warning : LogLevel.Information));
        }
        else
        {
            builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
            builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(2));
        }
        if (options.Listener is null)
            builder.WebHost.UseUrls([.. options.Urls]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            if (options.Listener is Socket listener)
                kestrel.ListenHandle((ulong)listener.SafeHandle.DangerousGetHandle());
            // The limits the game's own configuration host always had: a short request head, read within
            // a few seconds; and request bodies no larger than the API's largest JSON.
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestLineSize = 8 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 8 * 1024;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(5);
            kestrel.Limits.MaxRequestBodySize = JsonBody.MaxBytes;
        });
        WebApplication app = builder.Build();
        string address = "";
        var content = new ContentEndpoint(options.Content, () => address);
        app.Use(Refusals);
        app.UseStatusCodePages(StatusReason);
        app.MapWhen(c => !c.Request.Path.StartsWithSegments(ApiPrefix, StringComparison.Ordinal), branch => branch.Run(content.Answer));
        if (store is null && options.StoreUnavailable is string reason)
        {
            app.Map(ApiPrefix + "/{**rest}", () => ApiResults.Refuse(StatusCodes.Status503ServiceUnavailable, reason));
        }
        else if (store is not null)
        {
            RouteGroupBuilder api = app.MapGroup(ApiPrefix);
            StatusEndpoint.Map(api);
            PlayerEndpoints.Map(api, store, options.Clock);
            LeaderboardEndpoints.Map(api, store, options.Clock);
            AchievementEndpoints.Map(api, store, options.Clock);
            NotificationEndpoints.Map(api, store, options.Clock);
        }
        try
        {
            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch when (options.Listener is null)
        {
            // A socket handed over stays its owner's to close; the server let go of everything else.
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        started = true;
        if (options.Listener is Socket taken)
        {
            address = $"http://{taken.LocalEndPoint}";
            // The server's own socket object owns the handle now and closes it when the server stops.
            taken.SafeHandle.SetHandleAsInvalid();
        }
        else
        {
            address = app.Urls.First().TrimEnd('/');
        }
        return new RunningServer(app, address);
    }

    /// <summary>A refused request and a request Kestrel found malformed are answered with their status and reason.</summary>
    private static async Task Refusals(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (Exception e) when (e is Refusal or BadHttpRequestException && !context.Response.HasStarted)
        {
            (int status, string reason) = e is Refusal r ? (r.Status, r.Message) : (((BadHttpRequestException)e).StatusCode, e.Message);
            context.Response.Clear();
            await ApiResults.Refuse(status, reason).ExecuteAsync(context).ConfigureAwait(false);
        }
    }

    /// <summary>A status without a body of its own (an unknown path, a wrong method) still says why.</summary>
    private static Task StatusReason(StatusCodeContext context)
    {
        HttpResponse response = context.HttpContext.Response;
        if (HttpMethods.IsHead(context.HttpContext.Request.Method))
            return Task.CompletedTask;
        return ApiResults.Refuse(response.StatusCode, ReasonPhrases.GetReasonPhrase(response.StatusCode)).ExecuteAsync(context.HttpContext);
    }

    /// <summary>Hosted inside another program, the server leaves Ctrl+C and SIGTERM to that program.</summary>
    private sealed class HostedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
