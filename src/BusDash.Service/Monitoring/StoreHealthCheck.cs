using BusDash.Service.Store;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace BusDash.Service.Monitoring;

/// <summary>The database is read and written (one row, synced as every write is); without a store, why there is none.</summary>
internal sealed class StoreHealthCheck(IServiceStore? store, string? unavailable, TimeProvider clock) : IHealthCheck
{
    public const string Name = "database";

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        if (store is null)
            return HealthCheckResult.Unhealthy(unavailable);
        try
        {
            await store.ProbeAsync(write: true, clock.GetUtcNow(), cancellationToken).ConfigureAwait(false);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy(e.Message, e);
        }
    }
}
