using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;

namespace BusDash.Service;

/// <summary>A started server; disposing it stops it.</summary>
public sealed class RunningServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication app;

    internal RunningServer(WebApplication app, string address)
    {
        this.app = app;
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
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
