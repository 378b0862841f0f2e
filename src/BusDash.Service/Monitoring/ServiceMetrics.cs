using BusDash.Service.Store;
using Prometheus;

namespace BusDash.Service.Monitoring;

/// <summary>
/// The server's metrics in a registry of its own (two servers in one process count apart): the HTTP
/// requests (counted by prometheus-net's middleware), the store's call times, and the players and
/// scores the store holds, counted when the metrics are read.
/// </summary>
internal sealed class ServiceMetrics
{
    private readonly Histogram storeCalls;
    private readonly Counter scoresSubmitted;
    private readonly Gauge players;
    private readonly Gauge scores;
    private readonly Gauge storeReadable;

    public ServiceMetrics()
    {
        Registry = Metrics.NewCustomRegistry();
        Factory = Metrics.WithCustomRegistry(Registry);
        storeCalls = Factory.CreateHistogram("busdash_store_call_duration_seconds", "How long the store's calls take, by call.",
            new HistogramConfiguration { LabelNames = ["call"], Buckets = Histogram.ExponentialBuckets(0.0001, 2, 16) });
        scoresSubmitted = Factory.CreateCounter("busdash_scores_submitted_total", "Scores posted and saved.");
        players = Factory.CreateGauge("busdash_players", "Players signed in, ever.");
        scores = Factory.CreateGauge("busdash_players_with_score", "Players on the leaderboard.");
        storeReadable = Factory.CreateGauge("busdash_store_readable", "1 when the store answered the last count of players, else 0.");
    }

    public CollectorRegistry Registry { get; }

    public IMetricFactory Factory { get; }

    /// <summary>Counts the store's players and scores whenever the metrics are read.</summary>
    public void Watch(IServiceStore store) => Registry.AddBeforeCollectCallback(async cancel =>
    {
        try
        {
            StoreCounts counts = await store.CountsAsync(cancel).ConfigureAwait(false);
            players.Set(counts.Players);
            scores.Set(counts.Scores);
            storeReadable.Set(1);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The health check says why; the metrics say only that the counts are stale.
            storeReadable.Set(0);
        }
    });

    public void StoreCall(string call, TimeSpan took) => storeCalls.WithLabels(call).Observe(took.TotalSeconds);

    public void ScoreSubmitted() => scoresSubmitted.Inc();
}
