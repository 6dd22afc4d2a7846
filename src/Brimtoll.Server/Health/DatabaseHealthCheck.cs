/*
 * Sends SELECT 1 through the same read path the rest of the server uses and turns the outcome into
 * the result behind /health.
 */
using Brimtoll.Server.Storage;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Brimtoll.Server.Health;

/// <summary>Healthy while the database answers a trivial query.</summary>
public sealed class DatabaseHealthCheck(Database database) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await database.ReadAsync(async session => await session.Command("SELECT 1").ExecuteScalarAsync(cancellationToken), cancellationToken);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Reports a fixed text without the exception's details; cancellation is not caught and
            // reaches the caller.
            return HealthCheckResult.Unhealthy("database unreachable");
        }
    }
}
