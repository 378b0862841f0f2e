using BusDash.Service.Store;
using Npgsql;

namespace BusDash.Server.Tests.Postgres;

[Collection(PostgresCollection.Name)]
public sealed class PostgresSetupTests(PostgresCluster cluster)
{
    [Fact]
    public async Task Copies_starting_together_make_the_schema_once_and_a_newer_database_is_refused()
    {
        string database = await cluster.NewDatabaseAsync();

        PostgresServiceStore[] stores = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => PostgresServiceStore.OpenAsync(database)));
        await stores[0].CreatePlayerAsync(new string('a', 32), "Ann", [1], DateTimeOffset.UnixEpoch, default);
        Assert.Equal("Ann", (await stores[3].FindPlayerByTokenAsync([1], default))?.Name);
        foreach (PostgresServiceStore store in stores)
            await store.DisposeAsync();

        await using (var connection = new NpgsqlConnection(database))
        {
            await connection.OpenAsync();
            await using var read = new NpgsqlCommand("SELECT version, (SELECT count(*) FROM schema_version) FROM schema_version;", connection);
            await using (NpgsqlDataReader reader = await read.ExecuteReaderAsync())
            {
                Assert.True(await reader.ReadAsync());
                Assert.Equal((PostgresServiceStore.SchemaVersion, 1L), (reader.GetInt32(0), reader.GetInt64(1)));
            }
            await using var newer = new NpgsqlCommand($"UPDATE schema_version SET version = {PostgresServiceStore.SchemaVersion + 1};", connection);
            await newer.ExecuteNonQueryAsync();
        }
        InvalidOperationException refused = await Assert.ThrowsAsync<InvalidOperationException>(() => PostgresServiceStore.OpenAsync(database));
        Assert.Contains($"schema version {PostgresServiceStore.SchemaVersion + 1}", refused.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Host=db.example;Database=busdash;Username=svc;Password=secret", true, "Host=db.example;Database=busdash;Username=svc;Password=secret", "postgresql://svc@db.example:5432/busdash")]
    [InlineData(" server = db.example ; Database = busdash", true, "Host=db.example;Database=busdash", "postgresql://db.example:5432/busdash")]
    [InlineData("postgres://svc:p%40ss%3Bword@db.example:6543/busdash?sslmode=require", true, "Host=db.example;Port=6543;Username=svc;Password='p@ss;word';Database=busdash;SSL Mode=Require", "postgresql://svc@db.example:6543/busdash")]
    [InlineData("postgresql://db.example/busdash", true, "Host=db.example;Database=busdash", "postgresql://db.example:5432/busdash")]
    [InlineData("services.db", false, null, null)]
    [InlineData("/var/lib/busdash/host=1.db", false, null, null)]
    public void The_database_setting_names_a_file_or_a_postgresql_database_and_is_described_without_its_password(string setting, bool postgres, string? connection, string? described)
    {
        Assert.Equal(postgres, PostgresAddress.IsPostgres(setting));
        if (!postgres)
            return;
        Assert.Equal(new NpgsqlConnectionStringBuilder(connection), new NpgsqlConnectionStringBuilder(PostgresAddress.ConnectionString(setting)), new ConnectionStringComparer());
        Assert.Equal(described, PostgresAddress.Describe(setting));
    }

    [Theory]
    [InlineData("postgres://", "not a postgres:// address")]
    [InlineData("postgres://svc:secret@db.example/busdash?colour=blue", "option 'colour'")]
    [InlineData("Host=db.example;Colour=blue;Password=secret", "not a PostgreSQL connection string")]
    public void A_bad_database_setting_is_refused_without_its_password(string setting, string reason)
    {
        ArgumentException refused = Assert.Throws<ArgumentException>(() => PostgresAddress.ConnectionString(setting));
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", refused.Message, StringComparison.Ordinal);
    }

    private sealed class ConnectionStringComparer : IEqualityComparer<NpgsqlConnectionStringBuilder>
    {
        public bool Equals(NpgsqlConnectionStringBuilder? x, NpgsqlConnectionStringBuilder? y) => x!.EquivalentTo(y!);

        public int GetHashCode(NpgsqlConnectionStringBuilder obj) => 0;
    }
}
