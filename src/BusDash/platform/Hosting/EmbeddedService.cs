using System.Net;
using System.Net.Sockets;
using BusDash.Server;

namespace BusDash.Platform;

/// <summary>
/// The game's own service in its process: the shipped configuration documents and, when the
/// deployment keeps its services embedded, the players, leaderboard, achievements and notifications
/// in a database in the data folder. Its loopback port is bound at once, so its address is known
/// straight away; the server itself starts on a worker, off the path to the first frame, and the
/// requests made before it is up wait in the port's backlog.
/// </summary>
internal sealed class EmbeddedService : IDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly HostedContent? content;
    private readonly string? database;
    private readonly DebugLog log;
    private Task<RunningServer?>? starting;

    private EmbeddedService(HostedContent? content, string? database, DebugLog log)
    {
        (this.content, this.database, this.log) = (content, database, log);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(128);
        Address = $"http://{listener.LocalEndPoint}";
    }

    /// <summary>Scheme, host and port, without a trailing slash.</summary>
    public string Address { get; }

    /// <summary>The service, or null (logged) when no loopback port can be had.</summary>
    public static EmbeddedService? Start(HostedContent? content, string? database, DebugLog log)
    {
        try
        {
            return new EmbeddedService(content, database, log);
        }
        catch (SocketException e)
        {
            log.Warning($"the embedded service has no loopback port ({e.Message}); running without it.");
            return null;
        }
    }

    /// <summary>
    /// Starts the server on a worker; once is enough. Until it listens, requests wait in the port's
    /// queue, so the port can be handed out before: a window starts it once its first picture is shown,
    /// since starting it takes processor time the first frame would otherwise share.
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
            return await ServiceServer.StartAsync(new ServerOptions { Content = content, DatabasePath = database, Listener = listener }).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever stops the server (a locked or damaged database) costs this run its embedded
            // service, never its start: the port closes, and calls to it fail at once.
            log.Warning($"the embedded service cannot start ({e.GetType().Name}: {e.Message}); running without it.");
            listener.Dispose();
            return null;
        }
    }
}
