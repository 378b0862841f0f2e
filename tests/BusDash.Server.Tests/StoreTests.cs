/*
 * Drives SqliteServiceStore directly, with no server between, on a database file in a temporary
 * folder. One test starts many writes without awaiting them, two of them bound to fail, and then
 * reads the outcome through a second store on the same file. The other shows that a cancelled
 * write leaves no row. Dispose empties the connection pools before it deletes the folder.
 */
using BusDash.Service.Store;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests;

/// <summary>The SQLite store's writes: many committed together, each answered alone.</summary>
public sealed class StoreTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);
    private readonly string folder = Directory.CreateTempSubdirectory("busdash-store-").FullName;

    private string DatabasePath => Path.Combine(folder, "services.db");

    [Fact]
    public async Task A_write_that_fails_among_many_at_once_fails_alone_and_the_others_are_kept()
    {
        var store = new SqliteServiceStore(DatabasePath);
        // Ids are the index as 32 hex digits: player 10 ends in 0a.
        string[] players = [.. Enumerable.Range(0, 40).Select(i => $"{i:x32}")];
        await Task.WhenAll(players.Select((p, i) => store.CreatePlayerAsync(p, $"P{i}", [(byte)i], Now, CancellationToken.None)));

        Task<ScoreSubmission>[] scores = [.. players.Select((p, i) => store.SubmitScoreAsync(p, 100 + i, ScoreLimits.None, Now, CancellationToken.None))];
        // The id is taken but the token, 200, is new, so the lookup by that token at the end tells
        // whether any of this row was kept. None of these writes is awaited until all have been
        // started.
        Task duplicate = store.CreatePlayerAsync(players[0], "Again", [200], Now, CancellationToken.None);
        Task unknownScorer = store.SubmitScoreAsync(new string('f', 32), 5, ScoreLimits.None, Now, CancellationToken.None);
        Task renamed = store.RenamePlayerAsync(players[1], "Renamed", CancellationToken.None);

        await Task.WhenAll(scores);
        await renamed;
        await Assert.ThrowsAsync<SqliteException>(() => duplicate);
        await Assert.ThrowsAsync<SqliteException>(() => unknownScorer);
        // Closed and opened again, as by a new process: what was answered as saved is there.
        await store.DisposeAsync();
        SqliteConnection.ClearAllPools();

        await using var reopened = new SqliteServiceStore(DatabasePath);
        Leaderboard board = await reopened.LeaderboardAsync(players[1], 100, CancellationToken.None);
        Assert.Equal(40, board.Players);
        // Player i scored 100 + i, so the board runs from 139 down to 100, and the renamed player
        // 1 has 101.
        Assert.Equal(Enumerable.Range(100, 40).Reverse(), board.Top.Select(e => e.Score));
        Assert.Equal(("Renamed", 101), (board.Own?.Name, board.Own?.Score));
        Assert.Equal("P0", (await reopened.FindPlayerByTokenAsync([0], CancellationToken.None))?.Name);
        Assert.Null(await reopened.FindPlayerByTokenAsync([200], CancellationToken.None));
    }

    [Fact]
    public async Task A_write_given_up_before_it_runs_is_not_made()
    {
        const string player = "0123456789abcdef0123456789abcdef";
        await using var store = new SqliteServiceStore(DatabasePath);
        await store.CreatePlayerAsync(player, "Ann", [1], Now, CancellationToken.None);
        using var given = new CancellationTokenSource();
        // Cancelled before the call, so the outcome does not depend on timing.
        await given.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => store.SubmitScoreAsync(player, 50, ScoreLimits.None, Now, given.Token));

        // One player and no score: the refused post left nothing behind.
        Assert.Equal(new StoreCounts(1, 0), await store.CountsAsync(CancellationToken.None));
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
