using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace BusDash.Bench;

/// <summary>
/// Simulated players against the service: each on one copy of it (player i on copy i mod N, as a
/// load balancer keeping a client's connection would), every player sending its next request as soon as
/// its last is answered. Bounded in time and in the number of requests.
/// </summary>
internal static class ServiceLoad
{
    private const int MaxRequests = 2_000_000;

    public sealed record Player(HttpClient Http, string Id, string Token);

    /// <summary>What one run measured; a failed request is counted apart from the latencies.</summary>
    public sealed record Result(int Requests, int Failed, double Seconds, double P50, double P99, double Max)
    {
        public double PerSecond => Requests / Seconds;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Requests} requests in {Seconds:0.0} s = {PerSecond:0} requests/s; latency p50 {P50:0.00} ms, p99 {P99:0.00} ms, max {Max:0.00} ms; {Failed} failed");
    }

    public static async Task<Player[]> SignInAsync(IReadOnlyList<HttpClient> copies, int players)
    {
        var signedIn = new Player[players];
        for (int from = 0; from < players; from += 100)
        {
            await Task.WhenAll(Enumerable.Range(from, Math.Min(100, players - from)).Select(async p =>
            {
                HttpClient http = copies[p % copies.Count];
                using HttpResponseMessage response = await http.PostAsJsonAsync("/v1/players", new { name = $"Bench {p}" });
                response.EnsureSuccessStatusCode();
                JsonElement body = await response.Content.ReadFromJsonAsync<JsonElement>();
                signedIn[p] = new Player(http, body.GetProperty("player_id").GetString()!, body.GetProperty("token").GetString()!);
            }));
        }
        return signedIn;
    }

    /// <summary>A score post of a random score up to a million.</summary>
    public static HttpRequestMessage PostScore(Player player, Random random) =>
        new(HttpMethod.Post, $"/v1/players/{player.Id}/scores") { Content = JsonContent.Create(new { score = random.Next(0, 1_000_000) }) };

    /// <summary>A read of the leaderboard: the top and the player's own rank.</summary>
    public static HttpRequestMessage ReadBoard(Player player, Random random) => new(HttpMethod.Get, "/v1/leaderboard");

    /// <summary>Every player sends <paramref name="request"/> after request for <paramref name="seconds"/>.</summary>
    public static async Task<Result> RunAsync(Player[] players, double seconds, Func<Player, Random, HttpRequestMessage> request)
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        int budget = MaxRequests;
        var clock = Stopwatch.StartNew();
        List<double>[] latencies = await Task.WhenAll(players.Select((p, i) => Loop(p, i, request, stop.Token, () => Interlocked.Decrement(ref budget) >= 0)));
        double elapsed = clock.Elapsed.TotalSeconds;
        double[] ok = [.. latencies.SelectMany(l => l).Where(ms => ms >= 0).Order()];
        int failed = latencies.Sum(l => l.Count(ms => ms < 0));
        return new Result(ok.Length, failed, elapsed, Percentile(ok, 0.50), Percentile(ok, 0.99), ok.LastOrDefault());
    }

    /// <summary>One player's loop; a failed request counts as a negative latency.</summary>
    private static async Task<List<double>> Loop(Player player, int seed, Func<Player, Random, HttpRequestMessage> make, CancellationToken stop, Func<bool> mayGo)
    {
        var random = new Random(seed);
        var latencies = new List<double>();
        while (!stop.IsCancellationRequested && mayGo())
        {
            using HttpRequestMessage request = make(player, random);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
            long start = Stopwatch.GetTimestamp();
            try
            {
                using HttpResponseMessage response = await player.Http.SendAsync(request, CancellationToken.None);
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
