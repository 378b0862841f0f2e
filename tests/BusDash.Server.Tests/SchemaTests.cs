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

    /// <summary>A database of the first schema, which took a delivered notification off offer, is brought up to date with its rows: that notification is on offer again until opened.</summary>
    [Fact]
    public void A_database_of_the_first_schema_keeps_its_notifications_and_offers_the_delivered_ones_again()
    {
        string folder = Directory.CreateTempSubdirectory("busdash-schema-").FullName;
        string path = Path.Combine(folder, "services.db");
        const string player = "0123456789abcdef0123456789abcdef";
        DateTimeOffset now = new(2026, 3, 27, 9, 0, 0, TimeSpan.Zero);
        try
        {
            var store = new SqliteServiceStore(path);
            store.CreatePlayer(player, "Ann", [1, 2, 3], now);
            long id = store.AddNotifications(new NewNotification(new Dictionary<string, string> { ["en"] = "Hi" }, null, [player], now, player), now, 50)![0].Id;
            store.Mark(player, id, opened: false, now);
            using (var db = new SqliteConnection($"Data Source={path}"))
            {
                db.Open();
                foreach (string undo in (string[])["DROP INDEX notifications_on_offer;", "PRAGMA user_version=1;"])
                {
                    using SqliteCommand first = db.CreateCommand();
                    first.CommandText = undo;
                    first.ExecuteNonQuery();
                }
            }
            // The new server is a new process: nothing of the old one's connections is left.
            SqliteConnection.ClearAllPools();

            var reopened = new SqliteServiceStore(path);

            Assert.Equal([id], reopened.Unopened(player, now).Select(n => n.Id));
            Assert.Empty(reopened.Undelivered(player));
            using var check = new SqliteConnection($"Data Source={path}");
            check.Open();
            using SqliteCommand read = check.CreateCommand();
            read.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'index' AND name = 'notifications_on_offer';";
            Assert.Equal(1L, read.ExecuteScalar());
            read.CommandText = "PRAGMA user_version;";
            Assert.Equal((long)SqliteServiceStore.SchemaVersion, read.ExecuteScalar());
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
