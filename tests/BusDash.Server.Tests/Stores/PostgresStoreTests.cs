/*
 * Runs the shared store contract against PostgreSQL, on a database that InitializeAsync gets from
 * the cluster before a test opens its store.
 */
using BusDash.Server.Tests.Postgres;
using BusDash.Service.Store;

namespace BusDash.Server.Tests.Stores;

[Collection(PostgresCollection.Name)]
public sealed class PostgresStoreTests(PostgresCluster cluster) : StoreContract
{
    private string database = "";

    public override async Task InitializeAsync() => database = await cluster.NewDatabaseAsync();

    protected override async Task<IServiceStore> OpenStoreAsync() => await PostgresServiceStore.OpenAsync(database);
}
