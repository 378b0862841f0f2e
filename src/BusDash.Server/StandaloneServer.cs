using BusDash.Service;
using BusDash.Service.Store;

namespace BusDash.Server;

/// <summary>The standalone program's running service: the server and the database it serves, closed in that order.</summary>
public sealed class StandaloneServer : IAsyncDisposable
{
    private readonly IServiceStore store;

    internal StandaloneServer(RunningServer server, IServiceStore store, string database)
    {
        Server = server;
        this.store = store;
        Database = database;
    }

    public RunningServer Server { get; }

    /// <summary>The database: the SQLite file's full path, or the PostgreSQL database's connection string or address as given.</summary>
    public string Database { get; }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync().ConfigureAwait(false);
        if (store is IAsyncDisposable closing)
            await closing.DisposeAsync().ConfigureAwait(false);
    }
}
