using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Brimtoll.Server.Health;

/// <summary>Unhealthy, with the cause, while writes fail or the writer is gone.</summary>
public sealed class WriteHealthCheck(WriteHealth writes) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        Task.FromResult(writes.Problem is { } problem ? HealthCheckResult.Unhealthy(problem) : HealthCheckResult.Healthy());
}
