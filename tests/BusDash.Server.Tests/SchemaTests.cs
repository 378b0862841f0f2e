using BusDash.Service.Store;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests;

public sealed class SchemaTests
{
    [Fact]
    public async Task The_schema_is_made_once_kept_on_reopening_and_a_newer_database_is_refused()
    {
        string folder = Directory.CreateTempSubdirectory("busdash-schema-").FullName;
        string path = Path.Combine(folder, "services.db");
        try
        {
            await using (var store = new SqliteServiceStore(path))
                await store.CreatePlayerAsync("0123456789abcdef0123456789abcdef", "Ann", [1, 2, 3], DateTimeOffset.UnixEpoch, CancellationToken.None);
            await using (var reopened = new SqliteServiceStore(path))
                Assert.Equal("Ann", (await reopened.FindPlayerByTokenAsync([1, 2, 3], CancellationToken.None))?.Name);

            using (var db = new SqliteConnection($"Data Source={path}"))
            {
                await db.OpenAsync();
                using SqliteCommand read = db.CreateCommand();
                read.CommandText = "PRAGMA user_version; ";
                Assert.Equal((long)SqliteServiceStore.SchemaVersion, await read.ExecuteScalarAsync());
                read.CommandText = "PRAGMA journal_mode;";
                Assert.Equal("wal", await read.ExecuteScalarAsync());
                read.CommandText = $"PRAGMA user_version={SqliteServiceStore.SchemaVersion + 1};";
                await read.ExecuteNonQueryAsync();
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
    public async Task A_database_of_the_first_schema_keeps_its_notifications_and_offers_the_delivered_ones_again()
    {
        string folder = Directory.CreateTempSubdirectory("busdash-schema-").FullName;
        string path = Path.Combine(folder, "services.db");
        const string player = "0123456789abcdef0123456789abcdef";
        DateTimeOffset now = new(2026, 3, 27, 9, 0, 0, TimeSpan.Zero);
        try
        {
            long id;
            await using (var store = new SqliteServiceStore(path))
            {
                await store.CreatePlayerAsync(player, "Ann", [1, 2, 3], now, CancellationToken.None);
                id = (await store.AddNotificationsAsync(new NewNotification(new Dictionary<string, string> { ["en"] = "Hi" }, null, [player], now, player), now, 50, CancellationToken.None))![0].Id;
                await store.MarkAsync(player, id, opened: false, now, CancellationToken.None);
            }
            using (var db = new SqliteConnection($"Data Source={path}"))
            {
                await db.OpenAsync();
                string[] later =
                [
                    "ALTER TABLE notifications DROP COLUMN from_operator;", "DROP TABLE score_rises;", "DROP TABLE withheld_scores;", "ALTER TABLE players DROP COLUMN banned_at;",
                    "DROP INDEX notifications_on_offer;", "DROP TABLE probe;", "PRAGMA user_version=1;",
                ];
                foreach (string undo in later)
                {
                    using SqliteCommand first = db.CreateCommand();
                    first.CommandText = undo;
                    await first.ExecuteNonQueryAsync();
                }
            }
            // The new server is a new process: nothing of the old one's connections is left.
            SqliteConnection.ClearAllPools();

            await using (var reopened = new SqliteServiceStore(path))
            {
                Assert.Equal([id], (await reopened.UnopenedAsync(player, now, CancellationToken.None)).Select(n => n.Id));
                Assert.Empty(await reopened.UndeliveredAsync(player, CancellationToken.None));
            }
            using var check = new SqliteConnection($"Data Source={path}");
            await check.OpenAsync();
            using SqliteCommand read = check.CreateCommand();
            read.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'index' AND name = 'notifications_on_offer';";
            Assert.Equal(1L, await read.ExecuteScalarAsync());
            read.CommandText = "PRAGMA user_version;";
            Assert.Equal((long)SqliteServiceStore.SchemaVersion, await read.ExecuteScalarAsync());
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
