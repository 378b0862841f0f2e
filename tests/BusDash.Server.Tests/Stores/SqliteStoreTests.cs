using BusDash.Service.Store;
using Microsoft.Data.Sqlite;

namespace BusDash.Server.Tests.Stores;

public sealed class SqliteStoreTests : StoreContract
{
    private readonly string folder = Directory.CreateTempSubdirectory("busdash-store-").FullName;

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    protected override Task<IServiceStore> OpenStoreAsync() => Task.FromResult<IServiceStore>(new SqliteServiceStore(Path.Combine(folder, "services.db")));

    protected override void ForgetPooled() => SqliteConnection.ClearAllPools();

    /// <summary>
    /// Ranks kept from the counts of score bands agree with counting every better score: scores at and
    /// about the bands' edges, equal ones, improved ones, and scores removed by a write of another kind.
    /// </summary>
    [Fact]
    public async Task Ranks_and_the_count_of_players_are_those_that_counting_every_score_gives()
    {
        int[] edges = [0, 1, 255, 256, 257, 65535, 65536, 65537, 16777215, 16777216, 16777217, int.MaxValue - 1, int.MaxValue];
        var random = new Random(11);
        await using var store = new SqliteServiceStore(DatabasePath);
        string[] players = [.. Enumerable.Range(0, 120).Select(i => $"{i:x32}")];
        await Task.WhenAll(players.Select((p, i) => store.CreatePlayerAsync(p, $"P{i}", [(byte)i], Now, CancellationToken.None)));
        var best = new Dictionary<string, int>();
        for (int round = 0; round < 3; round++)
        {
            foreach (string player in players.Where(_ => random.Next(3) > 0))
            {
                int score = random.Next(3) switch
                {
                    0 => edges[random.Next(edges.Length)],
                    1 => random.Next(0, 70000),
                    _ => random.Next(),
                };
                ScoreSubmission posted = await store.SubmitScoreAsync(player, score, ScoreLimits.None, Now, CancellationToken.None);
                best[player] = Math.Max(best.GetValueOrDefault(player, -1), score);
                Assert.Equal(best[player], posted.Best);
                Assert.Equal(1 + best.Values.Count(b => b > posted.Best), posted.Rank);
            }
        }
        // A write of another kind takes scores off the board: the counts follow, whoever writes.
        using (var other = new SqliteConnection($"Data Source={DatabasePath}"))
        {
            await other.OpenAsync();
            foreach (string gone in best.Keys.Take(10).ToList())
            {
                using SqliteCommand delete = other.CreateCommand();
                delete.CommandText = $"DELETE FROM scores WHERE player_id = '{gone}';";
                await delete.ExecuteNonQueryAsync();
                best.Remove(gone);
            }
        }

        foreach (string player in players)
        {
            Leaderboard board = await store.LeaderboardAsync(player, 100, CancellationToken.None);
            Assert.Equal(best.Count, board.Players);
            Assert.Equal(best.TryGetValue(player, out int mine) ? 1 + best.Values.Count(b => b > mine) : null, board.Own?.Rank);
        }
        Leaderboard top = await store.LeaderboardAsync(players[0], 100, CancellationToken.None);
        Assert.Equal(best.Values.OrderDescending().Take(100).Select(score => 1L + best.Values.Count(b => b > score)), top.Top.Select(e => e.Rank));
    }

    private string DatabasePath => Path.Combine(folder, "ranks.db");
}
