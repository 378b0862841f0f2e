using System.Net.Sockets;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;

namespace BusDash.Service;

/// <summary>
/// The game's service on Kestrel: the configuration documents and pictures, and under /v1 the
/// players, the leaderboard, the achievements and the scheduled notifications.
/// </summary>
public static class ServiceServer
{
    /// <summary>Opens the database, starts listening and answers once the addresses are bound.</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancel = default)
    {
        if (options.PublicUrl is Uri url && PublicUrl.Parse(url.OriginalString).Problem is string problem)
            throw new ArgumentException($"PublicUrl '{url}' {problem}", nameof(options));
        SqliteServiceStore? ownStore = options.Store is null && options.DatabasePath is string path ? new SqliteServiceStore(path) : null;
        bool started = false;
        WebApplication? app = null;
        try
        {
            app = ServiceApplication.Build(options, options.Store ?? ownStore, () => started);
            ServicePipeline.Map(app, options);
            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            // A socket handed over stays its owner's to close; the server lets go of everything else.
            if (app is not null && options.Listener is null)
                await app.DisposeAsync().ConfigureAwait(false);
            if (ownStore is not null)
                await ownStore.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        started = true;
        string address;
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
        return new RunningServer(app, address, ownStore);
    }
}
