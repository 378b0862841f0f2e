using System.Threading.RateLimiting;

namespace BusDash.Service.Limits;

/// <summary>
/// A fixed window of so many permits on the server's clock (the rate limiters of the framework read
/// the system's clock alone): the window opens at the first request after the last one ended, and a
/// request beyond its permits is refused with the time until it ends. Nothing waits in a queue.
/// </summary>
internal sealed class ClockedWindowLimiter(WindowLimit limit, TimeProvider clock) : RateLimiter
{
    private readonly Lock gate = new();
    private DateTimeOffset opened = DateTimeOffset.MinValue;
    private DateTimeOffset lastUsed;
    private int used;
    private long granted;
    private long refused;

    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (gate)
            {
                DateTimeOffset now = clock.GetUtcNow();
                // Idle once the window has ended: a new one would start afresh.
                return now >= opened + limit.Window ? now - lastUsed : null;
            }
        }
    }

    public override RateLimiterStatistics? GetStatistics()
    {
        lock (gate)
        {
            return new RateLimiterStatistics
            {
                CurrentAvailablePermits = clock.GetUtcNow() >= opened + limit.Window ? limit.Permits : limit.Permits - used,
                TotalSuccessfulLeases = granted,
                TotalFailedLeases = refused,
            };
        }
    }

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        lock (gate)
        {
            DateTimeOffset now = clock.GetUtcNow();
            if (now >= opened + limit.Window)
                (opened, used) = (now, 0);
            if (permitCount == 0)
                return used < limit.Permits ? Lease.Granted : new Lease(opened + limit.Window - now);
            if (used + permitCount > limit.Permits)
            {
                refused++;
                return new Lease(opened + limit.Window - now);
            }
            used += permitCount;
            granted++;
            lastUsed = now;
            return Lease.Granted;
        }
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount));

    /// <summary>A permit given, or refused with the time to wait.</summary>
    private sealed class Lease(TimeSpan? retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(null);

        public override bool IsAcquired => retryAfter is null;

        public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = retryAfter;
            return retryAfter is not null && metadataName == MetadataName.RetryAfter.Name;
        }
    }
}
