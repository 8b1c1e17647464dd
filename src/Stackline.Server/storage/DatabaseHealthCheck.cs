/*
 * Reports the database as healthy when a connection opens and a trivial query runs.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Stackline.Server.Storage;

public sealed class DatabaseHealthCheck(ServerDatabase database) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await database.OpenAsync(cancellationToken);
            await using var command = ServerDatabase.Command(connection, null, "SELECT 1");
            await command.ExecuteScalarAsync(cancellationToken);
            // Reaching this line is the whole test; the query's value is ignored.
            return HealthCheckResult.Healthy();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // The exception is left out of the result, while cancellation passes the filter and
            // reaches the caller.
            return HealthCheckResult.Unhealthy("database unreachable");
        }
    }
}
