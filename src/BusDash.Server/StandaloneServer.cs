using BusDash.Service;
using BusDash.Service.Store;

namespace BusDash.Server;

/// <summary>The standalone program's running service: the server and the database it serves, closed in that order.</summary>
public sealed class StandaloneServer : IAsyncDisposable
{
    private readonly SqliteServiceStore store;

    internal StandaloneServer(RunningServer server, SqliteServiceStore store, string database)
    {
        Server = server;
        this.store = store;
        Database = database;
    }

    public RunningServer Server { get; }

    /// <summary>The database's full path.</summary>
    public string Database { get; }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync().ConfigureAwait(false);
        await store.DisposeAsync().ConfigureAwait(false);
    }
}
