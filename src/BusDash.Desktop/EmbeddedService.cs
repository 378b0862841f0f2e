using System.Net;
using System.Net.Sockets;
using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;
using BusDash.Engine.Net;
using BusDash.Service;
using BusDash.Service.Store;

namespace BusDash.Desktop;

/// <summary>
/// The game's own service in its process: the shipped configuration documents and, when the
/// deployment keeps its services embedded, the players, leaderboard, achievements and notifications
/// in a database in the data folder. Its loopback port is bound at once, so its address is known
/// straight away; the server itself starts on a worker, off the path to the first frame, and the
/// requests made before it is up wait in the port's backlog. Its operator console answers this machine
/// alone, to the token kept in the data folder.
/// </summary>
internal sealed class EmbeddedService : IEmbeddedService
{
    private const string StoreUnavailable = "the service's database cannot be opened";

    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly IContentSource? content;
    private readonly string? database;
    private readonly TimeProvider clock;
    private readonly DebugLog log;
    private Task<RunningServer?>? starting;

    private EmbeddedService(HostedContent? content, string? database, TimeProvider clock, DebugLog log)
    {
        (this.content, this.database, this.clock, this.log) = (content is null ? null : new HostedContentSource(content), database, clock, log);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(128);
        Address = $"http://{listener.LocalEndPoint}";
    }

    public string Address { get; }

    /// <summary>Makes this program's embedded services.</summary>
    public static IEmbeddedServiceFactory Factory { get; } = new EmbeddedServiceFactory();

    /// <summary>The service on <paramref name="clock"/>'s time (the system's when none is given), or null (logged) when no loopback port can be had.</summary>
    public static EmbeddedService? Start(HostedContent? content, string? database, DebugLog log, TimeProvider? clock = null)
    {
        try
        {
            return new EmbeddedService(content, database, clock ?? TimeProvider.System, log);
        }
        catch (SocketException e)
        {
            log.Warning($"the embedded service has no loopback port ({e.Message}); running without it.");
            return null;
        }
    }

    /// <summary>
    /// Starts the server on a worker. The port can be handed out before: a window starts it once its
    /// first picture is shown, since starting it takes processor time the first frame would otherwise share.
    /// </summary>
    public void Begin() => starting ??= Task.Run(StartServer);

    /// <summary>Stops the server, which closes the port it took over; a server that failed to start closed it already.</summary>
    public void Dispose()
    {
        if (starting is null)
            listener.Dispose();
        else
            starting.GetAwaiter().GetResult()?.Dispose();
    }

    private async Task<RunningServer?> StartServer()
    {
        try
        {
            IServiceStore? store = database is null ? null : OpenStore(database);
            string? unavailable = database is not null && store is null ? StoreUnavailable : null;
            string? operatorToken = store is null ? null : ConsoleToken(Path.GetDirectoryName(Path.GetFullPath(database!))!);
            return await ServiceServer.StartAsync(new ServerOptions
            {
                Content = content,
                Store = store,
                StoreUnavailable = unavailable,
                Listener = listener,
                Clock = clock,
                OperatorToken = operatorToken,
                ConsoleOnLoopbackOnly = true,
            }).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever else stops the server costs this run its embedded service, never its start:
            // the port closes, and calls to it fail at once.
            log.Warning($"the embedded service cannot start ({e.GetType().Name}: {e.Message}); running without it.");
            listener.Dispose();
            return null;
        }
    }

    /// <summary>The operator console's token, from the data folder; none (logged) when it can be neither read nor made there, and then no console.</summary>
    private string? ConsoleToken(string folder)
    {
        try
        {
            string token = OperatorTokenFile.ReadOrMake(folder);
            log.Info($"the operator console: {Address}/console, on this machine only; its token is in {Path.Combine(folder, OperatorTokenFile.Name)}");
            return token;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the operator console's token cannot be kept in {folder} ({e.Message}); running without the console.");
            return null;
        }
    }

    /// <summary>
    /// The store, or null (logged) when its database cannot be opened (locked, out of reach, made by a
    /// newer version): the configuration documents are served all the same.
    /// </summary>
    private SqliteServiceStore? OpenStore(string path)
    {
        try
        {
            return OpenOrReplaceDamaged(path);
        }
        catch (Exception e)
        {
            log.Warning($"the embedded service's database {path} cannot be opened ({e.GetType().Name}: {e.Message}); serving without players, leaderboard, achievements and notifications.");
            return null;
        }
    }

    /// <summary>A file that is no database would fail every launch: it is kept aside, one copy at most, and a fresh database started.</summary>
    private SqliteServiceStore OpenOrReplaceDamaged(string path)
    {
        try
        {
            return new SqliteServiceStore(path);
        }
        catch (Exception e) when (SqliteServiceStore.IsDamaged(e))
        {
            string aside = path + ".damaged";
            SqliteServiceStore.MoveAside(path, aside);
            log.Warning($"the embedded service's database {path} is damaged ({e.Message}); it is kept as {aside} and a fresh one is started.");
            return new SqliteServiceStore(path);
        }
    }

    private sealed class EmbeddedServiceFactory : IEmbeddedServiceFactory
    {
        public IEmbeddedService? Start(HostedContent? content, string? database, TimeProvider clock, DebugLog log) => EmbeddedService.Start(content, database, log, clock);
    }
}
