/*
 * Asks the content source for its problem and reports any text it gives as unhealthy, with that
 * text as the description; null means healthy.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace BusDash.Service.Monitoring;

/// <summary>The configuration content can be read.</summary>
internal sealed class ContentHealthCheck(IContentSource content) : IHealthCheck
{
    public const string Name = "content";

    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        Task.FromResult(content.Unavailable() is string problem ? HealthCheckResult.Unhealthy(problem) : HealthCheckResult.Healthy());
}
