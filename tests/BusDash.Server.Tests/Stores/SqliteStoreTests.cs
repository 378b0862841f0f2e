/*
 * Runs the shared store contract against SQLite, on a file in a folder of the test's own.
 */
using BusDash.Service.Store;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests.Stores;

public sealed class SqliteStoreTests : StoreContract
{
    private readonly string folder = Directory.CreateTempSubdirectory("busdash-store-").FullName;

    public override async Task DisposeAsync()
    {
        // The stores close first, then the pooled connections, and only then can the folder go.
        await base.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    protected override Task<IServiceStore> OpenStoreAsync() => Task.FromResult<IServiceStore>(new SqliteServiceStore(Path.Combine(folder, "services.db")));

    protected override void ForgetPooled() => SqliteConnection.ClearAllPools();
}
