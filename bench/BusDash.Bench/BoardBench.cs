using System.Globalization;
using BusDash.Service.Store;

namespace BusDash.Bench;

/// <summary>
/// The leaderboard as it grows: the board filled through the store (its writes many to a commit, the
/// scores in rising order, each post then the best so far) to each size in turn, then 200 players on
/// one copy of the server posting scores (each answered with its rank), and then reading the board
/// (the top and their own rank). SQLite and PostgreSQL, each on a fresh database.
/// </summary>
internal static class BoardBench
{
    private const int Players = 200;
    private const int Chunk = 4096;

    public static async Task<int> RunAsync(string server, double seconds, int[] sizes)
    {
        var rows = new List<string>();
        foreach (bool postgres in (bool[])[false, true])
            rows.AddRange(await GrowAsync(postgres ? server : null, seconds, sizes));
        Console.WriteLine();
        Console.WriteLine("| store | scores | posts/s | p50 | p99 | reads/s | p50 | p99 |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (string row in rows)
            Console.WriteLine(row);
        return rows.Count == 2 * sizes.Length ? 0 : 1;
    }

    /// <summary>One store's rows of the table; a size whose requests failed has none.</summary>
    private static async Task<List<string>> GrowAsync(string? postgresServer, double seconds, int[] sizes)
    {
        string name = postgresServer is null ? "SQLite" : "PostgreSQL";
        await using BenchDatabase database = postgresServer is null ? BenchDatabase.Sqlite() : await BenchDatabase.PostgresAsync(postgresServer);
        var rows = new List<string>();
        int filled = 0;
        foreach (int size in sizes)
        {
            await FillAsync(database, filled, size);
            filled = size;
            (ServiceLoad.Result posts, ServiceLoad.Result reads) = await MeasureAsync(database, seconds);
            Console.WriteLine($"services board: {name}, {size} scores: posts {posts}");
            Console.WriteLine($"services board: {name}, {size} scores: reads {reads}");
            if (posts.Failed + reads.Failed == 0)
            {
                rows.Add(string.Create(CultureInfo.InvariantCulture,
                    $"| {name} | {size:N0} | {posts.PerSecond:0} | {posts.P50:0.0} ms | {posts.P99:0} ms | {reads.PerSecond:0} | {reads.P50:0.0} ms | {reads.P99:0} ms |"));
            }
        }
        return rows;
    }

    private static async Task<(ServiceLoad.Result Posts, ServiceLoad.Result Reads)> MeasureAsync(BenchDatabase database, double seconds)
    {
        await using ServerCopies copy = await ServerCopies.StartAsync(database.Setting, 1, Players);
        ServiceLoad.Player[] players = await ServiceLoad.SignInAsync(copy.Clients, Players);
        ServiceLoad.Result posts = await ServiceLoad.RunAsync(players, seconds, ServiceLoad.PostScore);
        ServiceLoad.Result reads = await ServiceLoad.RunAsync(players, seconds, ServiceLoad.ReadBoard);
        return (posts, reads);
    }

    /// <summary>Adds players <paramref name="from"/> to <paramref name="to"/>, each with a score, the scores rising.</summary>
    private static async Task FillAsync(BenchDatabase database, int from, int to)
    {
        if (database.IsPostgres)
        {
            await using PostgresServiceStore postgres = await PostgresServiceStore.OpenAsync(database.Setting);
            await FillAsync(postgres, "PostgreSQL", from, to);
        }
        else
        {
            await using var sqlite = new SqliteServiceStore(database.Setting);
            await FillAsync(sqlite, "SQLite", from, to);
        }
    }

    private static async Task FillAsync(IServiceStore store, string name, int from, int to)
    {
        DateTimeOffset now = DateTimeOffset.UtcNow;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int start = from; start < to; start += Chunk)
        {
            int[] chunk = [.. Enumerable.Range(start, Math.Min(Chunk, to - start))];
            await Task.WhenAll(chunk.Select(i => store.CreatePlayerAsync($"{i:x32}", $"Filled {i}", BitConverter.GetBytes((long)i), now, default)));
            // Rising scores, one apart: a million of them span the scores the bench's players post.
            await Task.WhenAll(chunk.Select(i => store.SubmitScoreAsync($"{i:x32}", i, ScoreLimits.None, now, default)));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"services board: {name} filled to {to} scores in {clock.Elapsed.TotalSeconds:0.0} s"));
    }
}
