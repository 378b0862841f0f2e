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
                    "ALTER TABLE players DROP COLUMN token_renewed_at;", "ALTER TABLE players DROP COLUMN token_revoked_at;",
                    "DROP TRIGGER score_counted;", "DROP TRIGGER score_uncounted;", "DROP TRIGGER score_recounted;", "DROP TABLE score_counts;",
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
    /// <summary>
    /// A database of the schema before the counts of score bands and the tokens' lifetimes: its ranks are
    /// counted once as it is brought up to date, and its tokens, which have no renewal yet, still serve
    /// and are renewed at their first use.
    /// </summary>
    [Fact]
    public async Task A_database_from_before_the_score_counts_and_token_lifetimes_keeps_its_ranks_and_its_tokens()
    {
        string folder = Directory.CreateTempSubdirectory("busdash-schema-").FullName;
        string path = Path.Combine(folder, "services.db");
        DateTimeOffset now = new(2026, 3, 27, 9, 0, 0, TimeSpan.Zero);
        string[] players = [.. Enumerable.Range(0, 6).Select(i => $"{i:x32}")];
        int[] scores = [300, 70000, 300, 0, 16777216];
        try
        {
            await using (var store = new SqliteServiceStore(path))
            {
                for (int i = 0; i < players.Length; i++)
                    await store.CreatePlayerAsync(players[i], $"P{i}", Tokens(i), now, CancellationToken.None);
                for (int i = 0; i < scores.Length; i++)
                    await store.SubmitScoreAsync(players[i], scores[i], ScoreLimits.None, now, CancellationToken.None);
            }
            using (var db = new SqliteConnection($"Data Source={path}"))
            {
                await db.OpenAsync();
                string[] later =
                [
                    "DROP TRIGGER score_counted;", "DROP TRIGGER score_uncounted;", "DROP TRIGGER score_recounted;", "DROP TABLE score_counts;",
                    "ALTER TABLE players DROP COLUMN token_renewed_at;", "ALTER TABLE players DROP COLUMN token_revoked_at;",
                    "PRAGMA user_version=4;",
                ];
                foreach (string undo in later)
                {
                    using SqliteCommand step = db.CreateCommand();
                    step.CommandText = undo;
                    await step.ExecuteNonQueryAsync();
                }
            }
            SqliteConnection.ClearAllPools();

            await using var reopened = new SqliteServiceStore(path);
            Leaderboard board = await reopened.LeaderboardAsync(players[0], 100, CancellationToken.None);
            Assert.Equal(5, board.Players);
            Assert.Equal([1L, 2, 3, 3, 5], board.Top.Select(e => e.Rank));
            Assert.Equal(3, board.Own?.Rank);
            Assert.Null((await reopened.FindPlayerByTokenAsync(Tokens(0), CancellationToken.None))!.TokenRenewedAt);
            Assert.Equal(5, (await reopened.SubmitScoreAsync(players[5], 1, ScoreLimits.None, now, CancellationToken.None)).Rank);
            Assert.Equal(6, (await reopened.LeaderboardAsync(players[3], 100, CancellationToken.None)).Own?.Rank);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] Tokens(int player) => [(byte)player, 1, 2];
}
