/*
 * Assembles the web application without starting it: settings first, then Kestrel, logging and the
 * registered services, all driven by one ServerOptions. ServicePipeline.Map then adds middleware
 * and endpoints to the result, and ServiceServer starts it. Two choices shape the registrations:
 * OwnsProcess decides on logging and on who handles process signals, and a null store leaves out
 * everything the API needs. ServicePipeline tests the same conditions, so the two must change
 * together.
 */
using System.Net.Sockets;
using System.Reflection;
using System.Text.Json;
using BusDash.Service.Api;
using BusDash.Service.Console;
using BusDash.Service.Limits;
using BusDash.Service.Monitoring;
using BusDash.Service.Operations;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpLogging;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace BusDash.Service;

/// <summary>The service's web application: its host settings, Kestrel, logging, and its services for dependency injection.</summary>
internal static class ServiceApplication
{
    /// <summary>
    /// The application for <paramref name="options"/> serving <paramref name="store"/>. Its settings are
    /// <see cref="ServerOptions.Settings"/> alone: hosted in the game, nothing of the process's
    /// environment reaches it.
    /// </summary>
    public static WebApplication Build(ServerOptions options, IServiceStore? store, Func<bool> started)
    {
        // Content root, environment name and arguments are given outright, so the working
        // directory, the environment variables and the command line do not decide them.
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
            Args = [],
        });
        // The slim builder has already added sources of its own, such as appsettings files and
        // environment variables; they must go before the given settings are added.
        builder.Configuration.Sources.Clear();
        if (options.Settings is not null)
            builder.Configuration.AddConfiguration(options.Settings);
        // What the builder sets itself (the addresses to listen on) goes here, over the settings.
        builder.Configuration.AddInMemoryCollection();
        ConfigureKestrel(builder, options);
        ConfigureLogging(builder, options, started);
        if (!options.OwnsProcess)
        {
            // The container resolves the last registration of a service, so this one replaces the
            // console lifetime the builder registered.
            builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
            builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(2));
        }
        AddServices(builder.Services, options, store);
        return builder.Build();
    }

    private static void ConfigureKestrel(WebApplicationBuilder builder, ServerOptions options)
    {
        // A socket handed over is already bound, so Urls counts only without one.
        if (options.Listener is null)
            builder.WebHost.UseUrls([.. options.Urls]);
        // The slim builder leaves HTTPS out; without this call, https addresses and certificates
        // from the Kestrel section would not work.
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Configure(builder.Configuration.GetSection("Kestrel"), reloadOnChange: false);
            // Kestrel gets the bare handle, which does not keep the Socket object alive: the
            // caller must hold it open until the server has started. ServiceServer then marks its
            // handle invalid, so that only one side closes it.
            if (options.Listener is Socket listener)
                kestrel.ListenHandle((ulong)listener.SafeHandle.DangerousGetHandle());
            // The limits the game's own configuration host always had: a short request head, read within
            // a few seconds; and request bodies no larger than the API's largest JSON.
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestLineSize = 8 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 8 * 1024;
            // Counts for the whole request head, so a client sending it byte by byte is cut off
            // after five seconds.
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(5);
            kestrel.Limits.MaxRequestBodySize = JsonBody.MaxBytes;
        });
    }

    private static void ConfigureLogging(WebApplicationBuilder builder, ServerOptions options, Func<bool> started)
    {
        builder.Logging.ClearProviders();
        // Hosted in another program, the server has no log provider left and writes nothing;
        // loggers can still be injected.
        if (!options.OwnsProcess)
            return;
        IConfigurationSection logging = builder.Configuration.GetSection("Logging");
        builder.Logging
            .AddConsole()
            .SetMinimumLevel(LogLevel.Information)
            .AddFilter("Microsoft.AspNetCore", LogLevel.Warning)
            .AddFilter("Microsoft.AspNetCore.HttpLogging", LogLevel.Information)
            // The settings come after the defaults above, so that theirs win.
            .AddConfiguration(logging);
        builder.Services.Configure<ConsoleLoggerOptions>(logging.GetSection("Console"));
        // A start that fails is reported by the caller, in a line of its own; until the server is up,
        // the framework's own account of it (with its stack) is left out. Every rule, the settings'
        // too, gets that condition, so each keeps its own level.
        builder.Services.PostConfigure<LoggerFilterOptions>(filters =>
        {
            // Copied first, because the list is emptied and refilled below. As a
            // post-configuration this runs after the defaults and the settings have added their
            // rules, so it sees both.
            LoggerFilterRule[] rules = [.. filters.Rules];
            filters.Rules.Clear();
            foreach (LoggerFilterRule rule in rules)
            {
                // The condition is asked at each log call, so it lifts as soon as started() turns
                // true. Before that, under a rule at Warning, a Warning passes and an Error is
                // dropped; afterwards both pass. A filter the rule already had must still agree.
                filters.Rules.Add(new LoggerFilterRule(rule.ProviderName, rule.CategoryName, rule.LogLevel,
                    (provider, category, level) => (started() || level < LogLevel.Error) && (rule.Filter?.Invoke(provider, category, level) ?? true)));
            }
        });
        builder.Services.AddHttpLogging(log =>
        {
            // Query strings, headers and bodies are not among the fields, so they stay out of the
            // log.
            log.LoggingFields = HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration;
            log.CombineLogs = true;
        });
    }

    private static void AddServices(IServiceCollection services, ServerOptions options, IServiceStore? store)
    {
        // Made here rather than by the container, because the store's wrapper below needs the same
        // instance that ServicePipeline later resolves.
        var metrics = new ServiceMetrics();
        services.AddSingleton(metrics);
        services.AddSingleton(options.Clock);
        services.AddSingleton(new ContentEndpoint(options.Content, new RequestAddress(options.PublicUrl)));
        MeasuredStore? measured = store is null ? null : new MeasuredStore(store, metrics);
        if (measured is not null)
        {
            metrics.Watch(measured);
            // Only the measured wrapper is registered, so whatever resolves IServiceStore is
            // counted. Without a store nothing is registered, which is how ServicePipeline knows
            // there is no API.
            services.AddSingleton<IServiceStore>(measured);
        }
        // Applies to JSON read and written by the endpoints: BannedAt becomes banned_at.
        services.ConfigureHttpJsonOptions(json => json.SerializerOptions.PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower);
        // The exception handler and the status code pages of the pipeline write their answers
        // through this service.
        services.AddProblemDetails(problems => problems.CustomizeProblemDetails = context =>
        {
            // The routing refuses a body of another type than the endpoint accepts before the endpoint reads it.
            if (context.ProblemDetails.Status == StatusCodes.Status415UnsupportedMediaType)
                context.ProblemDetails.Detail ??= JsonBody.NotJson;
        });
        services.AddExceptionHandler<Refusals.BadRequests>();
        if (measured is not null)
        {
            // The player's scheme is the default, so a policy that names no scheme, like the one
            // below, judges the player's token.
            AuthenticationBuilder authentication = services.AddAuthentication(PlayerTokenHandler.SchemeName)
                .AddScheme<AuthenticationSchemeOptions, PlayerTokenHandler>(PlayerTokenHandler.SchemeName, null);
            services.AddSingleton<IAuthorizationHandler, OwnPlayerRequirement>();
            AuthorizationBuilder authorization = services.AddAuthorizationBuilder()
                .AddPolicy(OwnPlayerRequirement.Policy, policy => policy.RequireAuthenticatedUser().AddRequirements(new OwnPlayerRequirement()));
            services.AddSingleton(options.ScoreLimits);
            RateLimiting.Add(services, options.RateLimits, options.Clock);
            // Without an operator token neither the operator's scheme nor its policy exists.
            // ServicePipeline maps the operator's endpoints under the same condition, since an
            // endpoint naming an unregistered policy fails.
            if (options.OperatorToken is string operatorToken)
            {
                byte[] hash = OperatorTokenHandler.Hash(operatorToken);
                authentication.AddScheme<OperatorTokenOptions, OperatorTokenHandler>(OperatorTokenHandler.SchemeName, o => o.TokenHash = hash);
                // The scheme must be named, or the default one would look for a player's token
                // here.
                authorization.AddPolicy(OperatorEndpoints.Policy, policy => policy.AddAuthenticationSchemes(OperatorTokenHandler.SchemeName).RequireClaim(OperatorTokenHandler.OperatorClaim));
                ConsoleSecurity.Add(services, authentication, authorization, operatorToken, options.Clock);
                services.AddSingleton(new ConsoleFacts(Describe(store!), Version, options.Content));
            }
            // Tested on the store as passed in, not on its measured wrapper. Backups on request
            // need only this; the schedule also needs an interval.
            if (store is IStoreBackup backed)
            {
                services.AddSingleton(_ => new DatabaseBackups(backed, options.Backups, options.Clock));
                if (options.Backups.Interval is TimeSpan interval)
                {
                    services.AddHostedService(s => new BackupSchedule(
                        s.GetRequiredService<DatabaseBackups>(), interval, options.Clock, s.GetRequiredService<IHostApplicationLifetime>(), s.GetRequiredService<ILogger<BackupSchedule>>()));
                }
            }
        }
        services.AddOpenApi();
        IHealthChecksBuilder health = services.AddHealthChecks();
        // A store that is missing for a known reason still gets its check, with a null store and
        // that reason. With neither, health says nothing of a store.
        if (store is not null || options.StoreUnavailable is not null)
            health.AddCheck(StoreHealthCheck.Name, new StoreHealthCheck(measured, options.StoreUnavailable, options.Clock));
        if (options.Content is not null)
            health.AddCheck(ContentHealthCheck.Name, new ContentHealthCheck(options.Content));
        services.Configure<ForwardedHeadersOptions>(forwarded => TrustProxies(forwarded, options));
    }

    /// <summary>The program's version, as --version prints it.</summary>
    private static string Version => typeof(ServiceApplication).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>
    /// A store of another type, OpeningStore included, is described by its type name alone.
    /// </summary>
    private static string Describe(IServiceStore store) => store is SqliteServiceStore sqlite ? $"SQLite, {sqlite.DatabaseFile}" : store.GetType().Name;

    private static void TrustProxies(ForwardedHeadersOptions forwarded, ServerOptions options)
    {
        forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto | ForwardedHeaders.XForwardedHost;
        if (options.KnownProxies is null && options.KnownNetworks is null)
            return;
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (System.Net.IPAddress proxy in options.KnownProxies ?? [])
            forwarded.KnownProxies.Add(proxy);
        foreach (System.Net.IPNetwork network in options.KnownNetworks ?? [])
            forwarded.KnownIPNetworks.Add(network);
    }

    /// <summary>Hosted inside another program, the server leaves Ctrl+C and SIGTERM to that program.</summary>
    private sealed class HostedLifetime : IHostLifetime
    {
        /// <summary>
        /// Completes at once, so the host starts without hooking any signal, and stopping has
        /// nothing to undo.
        /// </summary>
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
