/*
 * Covers how deployment settings text becomes sandbox ad network settings, and how AdEventQueue
 * hands events from worker threads to the thread that drains it. The settings test writes a real
 * file through Read and collects the log's warnings, which name the line of each rejected key. The
 * queue tests pass times in by hand and compare thread ids, so no real waiting for due times is
 * involved.
 */
using BusDash.Engine.Ads;
using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>The sandbox ad networks' deployment keys, and the queue through which their events reach the main thread.</summary>
public sealed class AdNetworkLayerTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly List<string> warnings = [];
    private readonly DebugLog log;

    public AdNetworkLayerTests()
    {
        log = new DebugLog(null, false, () => 0);
        // Subscribed before a test loads anything, so warnings raised during the load are
        // collected; other levels are dropped.
        log.Written += (level, line) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(line);
        };
    }

    private DeploymentSettings Read(string text)
    {
        string path = Path.Combine(dir.Path, DeploymentSettings.FileName);
        File.WriteAllText(path, text);
        // Loading starts from a new DeploymentSettings, so a key that is absent or rejected shows
        // up as its default value.
        return DeploymentSettings.Load(path, new DeploymentSettings(), log);
    }

    [Fact]
    public void The_ads_keys_set_each_networks_identifiers_and_behaviour_and_bad_ones_are_skipped()
    {
        // Rows 7 to 10 are the bad ones: a rate of 1.5, an unknown network, an unknown property
        // and an empty value. The warnings quote these row numbers, so inserting a row above them
        // changes the expected texts.
        AdSandboxSettings ads = Read("""
            ads-admob-unit = unit-7
            ads-ironsource-key = 0a1b2c3d
            ads-admob-fill = 0.25
            ads-ironsource-latency = 2.5
            ads-vendor-fail-load = 0.5
            ads-vendor-fail-show = 1
            ads-vendor-fill = 1.5
            ads-other-fill = 1
            ads-admob-speed = 1
            ads-vendor-game-id =
            """).Ads;

        Assert.Equal(("unit-7", "0a1b2c3d", "sandbox-admob-rewarded"), (ads.AdmobAdUnitId, ads.IronSourceAppKey, ads.AdmobRewardId));
        // Whole values are compared, so this also proves that the unnamed properties kept their
        // defaults; for Vendor it shows that the rejected fill of 1.5 left no trace.
        Assert.Equal(new AdNetworkSettings { FillRate = 0.25 }, ads.Admob);
        Assert.Equal(new AdNetworkSettings { LoadSeconds = 2.5 }, ads.IronSource);
        Assert.Equal(new AdNetworkSettings { LoadFailureRate = 0.5, ShowFailureRate = 1 }, ads.Vendor);
        // Row 9, the unknown speed key, has no text check of its own; only this count covers it.
        Assert.Equal(4, warnings.Count);
        Assert.Contains(warnings, w => w.Contains(":7: ads-vendor-fill must be a number between 0 and 1", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains(":8: unknown key 'ads-other-fill'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains(":10: ads-vendor-game-id is empty", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_posted_from_workers_run_on_the_thread_that_drains_them_in_the_order_they_fell_due()
    {
        var queue = new AdEventQueue();
        var ran = new List<(string Name, int Thread)>();
        // The later event is queued first, so the expected order cannot come from the order of the
        // calls. Nothing runs at 0.5, the two events given 1 run at 1.5, and the one given 2 waits
        // for the drain at 2.
        queue.RunOnWorker(2, () => queue.Post(2, () => ran.Add(("late", Environment.CurrentManagedThreadId))));
        queue.RunOnWorker(1, () => queue.Post(1, () => ran.Add(("early", Environment.CurrentManagedThreadId))));
        queue.Post(1, () => ran.Add(("posted here", Environment.CurrentManagedThreadId)));

        queue.Drain(0.5);
        Assert.Empty(ran);
        queue.Drain(1.5);
        Assert.Equal(["posted here", "early"], ran.Select(r => r.Name));
        queue.Drain(2);

        Assert.Equal(["posted here", "early", "late"], ran.Select(r => r.Name));
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void Draining_off_the_thread_that_made_the_queue_is_refused()
    {
        var queue = new AdEventQueue();
        queue.Post(0, () => { });
        Exception? refused = null;
        // The exception is caught inside the thread, since one left unhandled there would end the
        // test process; Join makes sure it is recorded before it is read.
        var other = new Thread(() => refused = Record.Exception(() => queue.Drain(1)));
        other.Start();
        other.Join();

        Assert.IsType<InvalidOperationException>(refused);
        // The refused drain must leave the event in the queue, neither run nor lost.
        Assert.Equal(1, queue.Pending);
    }

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }
}
