/*
 * Tests the migrate command, which copies the service's SQLite database into an empty PostgreSQL
 * one. The main test fills a SQLite file through SqliteServiceStore, runs the command through
 * Migrate, then reads and goes on writing through PostgresServiceStore, so both the copied rows
 * and the rules that depend on them are checked. A second run must be refused, because the target
 * is no longer empty. Each test has its own temporary folder, which Dispose removes.
 */
using BusDash.Service.Store;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests.Postgres;

/// <summary>
/// Tests in one xUnit collection do not run side by side.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class MigrateTests(PostgresCluster cluster) : IDisposable
{
    /// <summary>
    /// The 123 milliseconds make the comparisons below fail if the copy cuts times to whole
    /// seconds.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 24, 8, 0, 0, 123, TimeSpan.Zero);
    private readonly string folder = Directory.CreateTempSubdirectory("busdash-migrate-").FullName;

    /// <summary>
    /// Inside this class the name File means this path and hides System.IO.File.
    /// </summary>
    private string File => Path.Combine(folder, "services.db");

    [Fact]
    public async Task A_sqlite_file_is_copied_whole_into_an_empty_database_and_a_second_copy_is_refused()
    {
        string[] ids = [.. Enumerable.Range(0, 6).Select(i => $"{i:x32}")];
        long opened;
        await using (var sqlite = new SqliteServiceStore(File))
        {
            // The token hash is two bytes, the player's number and 7, so the lookup of [2, 7]
            // below must find P2.
            for (int i = 0; i < ids.Length; i++)
                await sqlite.CreatePlayerAsync(ids[i], $"P{i}", [(byte)i, 7], Now.AddSeconds(i), default);
            // Players 0 and 2 tie on 90, player 3 has 1048576, and player 4 posts nothing.
            foreach ((int player, int score) in new[] { (0, 90), (1, 100), (2, 90), (3, 1 << 20), (5, 70) })
                await sqlite.SubmitScoreAsync(ids[player], score, ScoreLimits.None, Now.AddMinutes(player), default);
            // Banned after posting, so the 70 must arrive among the withheld scores and not on the
            // board.
            await sqlite.SetBannedAsync(ids[5], banned: true, Now, default);
            await sqlite.UnlockAsync(ids[1], "busdash-achieve-03", Now, default);
            var note = new NewNotification(new Dictionary<string, string> { ["en"] = "Race!" }, new Dictionary<string, string> { ["coins"] = "50" }, [ids[0], ids[4]], Now.AddHours(1), ids[0]);
            IReadOnlyList<NotificationRecord> sent = (await sqlite.AddNotificationsAsync(note, Now, 50, default))!;
            opened = sent[0].Id;
            // Only player 0 opens the message; player 4's must still be waiting after the
            // migration.
            await sqlite.MarkAsync(ids[0], opened, opened: true, Now.AddHours(2), default);
        }
        SqliteConnection.ClearAllPools();
        string database = await cluster.NewDatabaseAsync();

        (int status, string output, string errors) = await Migrate(database);

        Assert.True(status == ServerProgram.Stopped, errors);
        // The five posted scores split into four on the board and one withheld, with one rise for
        // each post. The two notifications are one message to two players.
        Assert.Contains("6 players, 4 scores, 1 withheld_scores, 5 score_rises, 1 achievements, 2 notifications; the counts match", output, StringComparison.Ordinal);
        // The connection string given as the target must not be echoed with its password.
        Assert.DoesNotContain("Password", output, StringComparison.OrdinalIgnoreCase);
        await using (PostgresServiceStore store = await PostgresServiceStore.OpenAsync(database))
        {
            Assert.Equal("P2", (await store.FindPlayerByTokenAsync([2, 7], default))?.Name);
            Leaderboard board = await store.LeaderboardAsync(ids[2], 100, default);
            Assert.Equal([new(1, "P3", 1 << 20), new(2, "P1", 100), new(3, "P0", 90), new(3, "P2", 90)], board.Top);
            // P4 has no score and P5 is banned, which leaves four on the board.
            Assert.Equal((4L, 3L), (board.Players, board.Own?.Rank));
            // P4 now equals P3's score and shares rank 1 with it.
            Assert.Equal(new ScoreSubmission(1 << 20, true, 1), await store.SubmitScoreAsync(ids[4], 1 << 20, ScoreLimits.None, Now, default));
            Assert.Equal(new PlayerDetails(ids[5], "P5", Now.AddSeconds(5), 70, Now), await store.PlayerAsync(ids[5], default));
            await store.SetBannedAsync(ids[5], banned: false, Now, default);
            // P3, P4, P1, P0 and P2 are ahead, so 70 ranks sixth.
            Assert.Equal(new LeaderboardEntry(6, "P5", 70), (await store.LeaderboardAsync(ids[5], 100, default)).Own);
            // The rises came along: the hour's base is the best posted an hour before.
            var limits = new ScoreLimits(int.MaxValue, int.MaxValue, MaxRisePerHour: 100);
            // Player 1 posted 100 exactly an hour before. 250 would be a rise of 150 and is
            // refused; 200 rises by just the allowed 100.
            Assert.NotNull((await store.SubmitScoreAsync(ids[1], 250, limits, Now.AddMinutes(61), default)).Refused);
            Assert.Null((await store.SubmitScoreAsync(ids[1], 200, limits, Now.AddMinutes(61), default)).Refused);
            Assert.Equal(Now, (await store.AchievementsAsync(ids[1], ["busdash-achieve-03"], default))[0].UnlockedAt);
            NotificationRecord kept = Assert.Single(await store.UnopenedAsync(ids[4], Now.AddDays(1), default));
            Assert.Equal(("Race!", "50", Now.AddHours(1)), (kept.Contents["en"], kept.Data?["coins"], kept.SendAfter));
            // Empty because the opened mark was copied along with the notification.
            Assert.Empty(await store.UnopenedAsync(ids[0], Now.AddDays(1), default));
            var next = new NewNotification(new Dictionary<string, string> { ["en"] = "Again" }, null, [ids[0]], Now, ids[0]);
            // New ids must go on after the copied ones; a counter starting afresh could give out
            // one already taken.
            Assert.True((await store.AddNotificationsAsync(next, Now, 50, default))![0].Id > kept.Id);
        }

        (int again, _, string refusal) = await Migrate(database);
        Assert.Equal(ServerProgram.CannotStart, again);
        Assert.Contains("is not empty", refusal, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one rule: both options present, a PostgreSQL target, no option twice, no
    /// option without its value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--from", "services.db" }, "both --from and --to")]
    [InlineData(new[] { "--from", "services.db", "--to", "other.db" }, "--to must name a PostgreSQL database")]
    [InlineData(new[] { "--from", "a.db", "--from", "b.db", "--to", "Host=x" }, "--from is given twice")]
    [InlineData(new[] { "--to" }, "--to needs a value")]
    public async Task A_bad_migrate_line_is_refused_with_the_reason(string[] args, string reason)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();

        int status = await ServerProgram.RunAsync(["migrate", .. args], output, errors);

        Assert.Equal((ServerProgram.BadCommandLine, true), (status, errors.ToString().Contains(reason, StringComparison.Ordinal)));
    }

    public void Dispose()
    {
        // Pooled connections keep the file open, and on Windows an open file would stop the folder
        // from being deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Goes through the program's own entry point, so the reading of the options and the exit
    /// status are tested along with the copy.
    /// </summary>
    private async Task<(int, string, string)> Migrate(string database)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int status = await ServerProgram.RunAsync(["migrate", "--from", File, "--to", database], output, errors);
        return (status, output.ToString(), errors.ToString());
    }
}
