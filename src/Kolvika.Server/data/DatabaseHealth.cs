/*
 * Turns one ping of the database into a health result: true is healthy, false unhealthy, and an
 * exception passes to the caller.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Kolvika.Server;

/// <summary>Healthy while the database answers.</summary>
public sealed class DatabaseHealth(Database xDatabase) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext xContext, CancellationToken xCancel) =>
        await xDatabase.PingAsync(xCancel) ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("the database does not answer");
}
