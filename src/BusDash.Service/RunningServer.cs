using BusDash.Service.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;

namespace BusDash.Service;

/// <summary>A started server; disposing it stops it, and closes the store it opened itself.</summary>
public sealed class RunningServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication app;
    private readonly SqliteServiceStore? ownStore;

    internal RunningServer(WebApplication app, string address, SqliteServiceStore? ownStore)
    {
        this.app = app;
        this.ownStore = ownStore;
        Address = address;
    }

    /// <summary>Scheme, host and port of the first address bound, without a trailing slash.</summary>
    public string Address { get; }

    /// <summary>Completes when the server has stopped (a standalone program: on Ctrl+C or SIGTERM).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        if (ownStore is not null)
            await ownStore.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
