using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using BusDash.Service;
using BusDash.Service.Store;

namespace BusDash.Bench;

/// <summary>
/// Many simulated players at once on the game's service, started in this process on a loopback port
/// as the game starts it: first each posts its rising total score again and again, then each reads
/// the leaderboard again and again; requests a second and latency percentiles of both. The database
/// is fresh, or first filled through the store with players who each have a score (--fill), so that
/// a board of that size can be compared with an empty one. Traffic goes to 127.0.0.1 only, bounded
/// in players, time and request count.
/// </summary>
internal static class ServicesBench
{
    private const int MaxPlayers = 2000;
    private const double MaxSeconds = 60;
    private const int MaxRequests = 2_000_000;
    private const int MaxFill = 2_000_000;

    /// <summary>The scores of the filled players and the bench's players' first scores lie below this.</summary>
    private const int ScoreRange = 1_000_000;

    /// <summary>The store's calls the filling keeps on their way at once: enough for the store's writer to commit many together.</summary>
    private const int FillWindow = 4096;

    private const string Usage = "usage: BusDash.Bench services [--players N (1-2000, default 200)] [--seconds S (each load, up to 60, default 10)] [--fill N (0-2000000 players with a score made first, default 0)]";

    public static int Run(string[] args)
    {
        int players = 200;
        double seconds = 10;
        int fill = 0;
        for (int i = 0; i < args.Length; i += 2)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--players" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out players) && players is > 0 and <= MaxPlayers,
                "--seconds" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds is > 0 and <= MaxSeconds,
                "--fill" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out fill) && fill is >= 0 and <= MaxFill,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        // The bench's commands are synchronous; this one has nothing else to do while it measures.
        return Measure(players, seconds, fill).GetAwaiter().GetResult();
    }

    private static async Task<int> Measure(int players, double seconds, int fill)
    {
        string folder = Directory.CreateTempSubdirectory("busdash-services-bench-").FullName;
        string database = Path.Combine(folder, "services.db");
        try
        {
            if (fill > 0)
                await Fill(database, fill);
            await using RunningServer server = await ServiceServer.StartAsync(new ServerOptions { DatabasePath = database });
#pragma warning disable CA2000 // the client disposes its handler
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = players }) { BaseAddress = new Uri(server.Address) };
#pragma warning restore CA2000
            (string Id, string Token)[] signedIn = await Task.WhenAll(Enumerable.Range(0, players).Select(p => SignIn(http, p)));
            Console.WriteLine($"services: {players} players signed in at {server.Address} beside {fill} on the board; each posts scores for {seconds:0.#} s, all at once, then reads the board as long");

            int failed = await Load("scores", signedIn, seconds, (player, random) => PostScores(http, player, random));
            failed += await Load("boards", signedIn, seconds, (player, random) => ReadBoard(http, player));
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// <paramref name="count"/> players, each with one score, written through the store as the
    /// service writes them, in rising order of score (so a store that counts the better scores at
    /// each post has none to count); the scores spread evenly below <see cref="ScoreRange"/>.
    /// </summary>
    private static async Task Fill(string database, int count)
    {
        var clock = Stopwatch.StartNew();
        var now = DateTimeOffset.UtcNow;
        await using (var store = new SqliteServiceStore(database))
        {
            for (int first = 0; first < count; first += FillWindow)
            {
                int[] window = [.. Enumerable.Range(first, Math.Min(FillWindow, count - first))];
                await Task.WhenAll(window.Select(i => store.CreatePlayerAsync(FilledId(i), $"Filled {i}", RandomNumberGenerator.GetBytes(32), now, CancellationToken.None)));
                await Task.WhenAll(window.Select(i => store.SubmitScoreAsync(FilledId(i), (int)((long)i * ScoreRange / count), now, CancellationToken.None)));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"services: {count} players with a score written through the store in {clock.Elapsed.TotalSeconds:0.0} s"));
    }

    private static string FilledId(int i) => i.ToString("x32", CultureInfo.InvariantCulture);

    /// <summary>Runs <paramref name="request"/> for every player at once for <paramref name="seconds"/>, prints its figures and gives the failed requests.</summary>
    private static async Task<int> Load(string name, (string Id, string Token)[] players, double seconds, Func<(string Id, string Token), Random, Func<Task<bool>>> request)
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        int budget = MaxRequests;
        var clock = Stopwatch.StartNew();
        List<double>[] latencies = await Task.WhenAll(players.Select((p, i) => Repeat(request(p, new Random(i)), stop.Token, () => Interlocked.Decrement(ref budget) >= 0)));
        double elapsed = clock.Elapsed.TotalSeconds;

        int failed = latencies.Sum(l => l.Count(ms => ms < 0));
        double[] ok = [.. latencies.SelectMany(l => l).Where(ms => ms >= 0).Order()];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"services: {ok.Length} {name} in {elapsed:0.0} s = {ok.Length / elapsed:0} requests/s; latency p50 {Percentile(ok, 0.50):0.00} ms, p99 {Percentile(ok, 0.99):0.00} ms, max {ok.LastOrDefault():0.00} ms; {failed} failed"));
        return failed;
    }

    private static async Task<(string, string)> SignIn(HttpClient http, int player)
    {
        using HttpResponseMessage response = await http.PostAsJsonAsync("/v1/players", new { name = $"Bench {player}" });
        response.EnsureSuccessStatusCode();
        JsonElement body = await response.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("player_id").GetString()!, body.GetProperty("token").GetString()!);
    }

    /// <summary>A player's posts: its running total, from a place on the board drawn at random, raised a little by each race.</summary>
    private static Func<Task<bool>> PostScores(HttpClient http, (string Id, string Token) player, Random random)
    {
        int total = random.Next(0, ScoreRange);
        return async () =>
        {
            total += random.Next(1, 100);
            using var request = Authorized(HttpMethod.Post, $"/v1/players/{player.Id}/scores", player.Token);
            request.Content = JsonContent.Create(new { score = total });
            using HttpResponseMessage response = await http.SendAsync(request, CancellationToken.None);
            return response.IsSuccessStatusCode;
        };
    }

    private static Func<Task<bool>> ReadBoard(HttpClient http, (string Id, string Token) player) => async () =>
    {
        using var request = Authorized(HttpMethod.Get, "/v1/leaderboard", player.Token);
        using HttpResponseMessage response = await http.SendAsync(request, CancellationToken.None);
        if (!response.IsSuccessStatusCode)
            return false;
        await response.Content.ReadAsByteArrayAsync();
        return true;
    };

    private static HttpRequestMessage Authorized(HttpMethod method, string path, string token)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    /// <summary>One player's loop; a failed request counts as a negative latency.</summary>
    private static async Task<List<double>> Repeat(Func<Task<bool>> request, CancellationToken stop, Func<bool> mayRequest)
    {
        var latencies = new List<double>();
        while (!stop.IsCancellationRequested && mayRequest())
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                bool ok = await request();
                latencies.Add(ok ? Stopwatch.GetElapsedTime(start).TotalMilliseconds : -1);
            }
            catch (HttpRequestException)
            {
                latencies.Add(-1);
            }
        }
        return latencies;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
