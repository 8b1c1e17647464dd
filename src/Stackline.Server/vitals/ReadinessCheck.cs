using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using Stackline.Server.Hosting;
using Stackline.Server.Storage;

namespace Stackline.Server.Vitals;

/// <summary>Ready to be sent work: not stopping, the database commits a write, and the data folder has room.</summary>
public sealed class ReadinessCheck(ServerDatabase database, IOptions<ServerOptions> options, IHostApplicationLifetime lifetime) : IHealthCheck
{
    /// <summary>Below this much free space in the data folder the server is not ready (SQLite grows there).</summary>
    public const long MinimumFreeBytes = 64L * 1024 * 1024;

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        if (lifetime.ApplicationStopping.IsCancellationRequested)
        {
            return HealthCheckResult.Unhealthy("stopping");
        }
        if (FreeBytes(options.Value.DataDir) is { } free && free < MinimumFreeBytes)
        {
            return HealthCheckResult.Unhealthy($"the data folder has {free / (1024 * 1024)} MiB free");
        }
        try
        {
            // A real write, committed: on PostgreSQL it waits for the WAL flush as any write does.
            await using var connection = await database.OpenAsync(cancellationToken);
            await using var write = ServerDatabase.Command(connection, null,
                "UPDATE server_schema SET version = version WHERE module = @module", ("module", "rooms"));
            await write.ExecuteNonQueryAsync(cancellationToken);
            return HealthCheckResult.Healthy();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy("the database does not take a write");
        }
    }

    private static long? FreeBytes(string folder)
    {
        try
        {
            return string.IsNullOrEmpty(folder) || !Directory.Exists(folder) ? null : new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
