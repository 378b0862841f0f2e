using BusDash.Service.Store;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests;

public sealed class SchemaTests
{
    [Fact]
    public void The_schema_is_made_once_kept_on_reopening_and_a_newer_database_is_refused()
    {
        string folder = Directory.CreateTempSubdirectory("busdash-schema-").FullName;
        string path = Path.Combine(folder, "services.db");
        try
        {
            var store = new SqliteServiceStore(path);
            store.CreatePlayer("0123456789abcdef0123456789abcdef", "Ann", [1, 2, 3], DateTimeOffset.UnixEpoch);
            var reopened = new SqliteServiceStore(path);
            Assert.Equal("Ann", reopened.FindPlayerByToken([1, 2, 3])?.Name);

            using (var db = new SqliteConnection($"Data Source={path}"))
            {
                db.Open();
                using SqliteCommand read = db.CreateCommand();
                read.CommandText = "PRAGMA user_version; ";
                Assert.Equal((long)SqliteServiceStore.SchemaVersion, read.ExecuteScalar());
                read.CommandText = "PRAGMA journal_mode;";
                Assert.Equal("wal", read.ExecuteScalar());
                read.CommandText = $"PRAGMA user_version={SqliteServiceStore.SchemaVersion + 1};";
                read.ExecuteNonQuery();
            }
            InvalidOperationException refused = Assert.Throws<InvalidOperationException>(() => new SqliteServiceStore(path));
            Assert.Contains($"schema version {SqliteServiceStore.SchemaVersion + 1}", refused.Message, StringComparison.Ordinal);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
