using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using BusDash.Service;

namespace BusDash.Bench;

/// <summary>
/// Scores posted by many simulated players at once to the game's service, started in this process
/// on a loopback port with a fresh database, as the game starts it: requests a second and latency
/// percentiles. Traffic goes to 127.0.0.1 only, bounded in players, time and request count.
/// </summary>
internal static class ServicesBench
{
    private const int MaxPlayers = 2000;
    private const double MaxSeconds = 60;
    private const int MaxRequests = 2_000_000;

    public static int Run(string[] args)
    {
        int players = 200;
        double seconds = 10;
        for (int i = 0; i < args.Length; i += 2)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--players" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out players) && players is > 0 and <= MaxPlayers,
                "--seconds" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds is > 0 and <= MaxSeconds,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"usage: BusDash.Bench services [--players N (1-{MaxPlayers}, default 200)] [--seconds S (up to {MaxSeconds:0}, default 10)]");
                return 2;
            }
        }
        // The bench's commands are synchronous; this one has nothing else to do while it measures.
        return Measure(players, seconds).GetAwaiter().GetResult();
    }

    private static async Task<int> Measure(int players, double seconds)
    {
        string folder = Directory.CreateTempSubdirectory("busdash-services-bench-").FullName;
        try
        {
            await using RunningServer server = await ServiceServer.StartAsync(new ServerOptions { DatabasePath = Path.Combine(folder, "services.db") });
#pragma warning disable CA2000 // the client disposes its handler
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = players }) { BaseAddress = new Uri(server.Address) };
#pragma warning restore CA2000
            (string Id, string Token)[] signedIn = await Task.WhenAll(Enumerable.Range(0, players).Select(p => SignIn(http, p)));
            Console.WriteLine($"services: {players} players signed in at {server.Address}; each posts scores for {seconds:0.#} s, all at once");

            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            int budget = MaxRequests;
            var clock = Stopwatch.StartNew();
            List<double>[] latencies = await Task.WhenAll(signedIn.Select((p, i) => Post(http, p, i, stop.Token, () => Interlocked.Decrement(ref budget) >= 0)));
            double elapsed = clock.Elapsed.TotalSeconds;

            double[] all = [.. latencies.SelectMany(l => l).Order()];
            int failed = latencies.Sum(l => l.Count(ms => ms < 0));
            double[] ok = [.. all.Where(ms => ms >= 0)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"services: {ok.Length} scores in {elapsed:0.0} s = {ok.Length / elapsed:0} requests/s; latency p50 {Percentile(ok, 0.50):0.00} ms, p99 {Percentile(ok, 0.99):0.00} ms, max {ok.LastOrDefault():0.00} ms; {failed} failed"));
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<(string, string)> SignIn(HttpClient http, int player)
    {
        using HttpResponseMessage response = await http.PostAsJsonAsync("/v1/players", new { name = $"Bench {player}" });
        response.EnsureSuccessStatusCode();
        JsonElement body = await response.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("player_id").GetString()!, body.GetProperty("token").GetString()!);
    }

    /// <summary>One player's loop; a failed request counts as a negative latency.</summary>
    private static async Task<List<double>> Post(HttpClient http, (string Id, string Token) player, int seed, CancellationToken stop, Func<bool> mayPost)
    {
        var random = new Random(seed);
        var latencies = new List<double>();
        while (!stop.IsCancellationRequested && mayPost())
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/players/{player.Id}/scores")
            {
                Content = JsonContent.Create(new { score = random.Next(0, 1_000_000) }),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
            long start = Stopwatch.GetTimestamp();
            try
            {
                using HttpResponseMessage response = await http.SendAsync(request, CancellationToken.None);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                latencies.Add(response.IsSuccessStatusCode ? ms : -1);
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
