using Microsoft.Extensions.Options;

namespace Stackline.Server.Hosting;

/// <summary>Stops the process once no connection has been open for the configured time (the game's embedded
/// server lives only while some window uses it).</summary>
public sealed class IdleShutdownService(
    ConnectionTracker connections,
    IOptions<ServerOptions> options,
    IHostApplicationLifetime lifetime,
    TimeProvider clock,
    ILogger<IdleShutdownService> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var limit = TimeSpan.FromMinutes(options.Value.IdleShutdownMinutes);
        if (limit <= TimeSpan.Zero)
        {
            return;
        }
        // Idle time counts from the moment the server listens, not from a slow start-up.
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using (lifetime.ApplicationStarted.Register(() => started.TrySetResult()))
        {
            await started.Task.WaitAsync(stoppingToken);
        }
        var listeningSince = clock.GetUtcNow();
        var step = TimeSpan.FromMilliseconds(Math.Clamp(limit.TotalMilliseconds / 10, 50, 5000));
        using var timer = new PeriodicTimer(step, clock);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            var idleSince = connections.IdleSince > listeningSince ? connections.IdleSince : listeningSince;
            if (connections.Open == 0 && clock.GetUtcNow() - idleSince >= limit)
            {
                log.LogInformation("No connection for {Minutes} minutes: stopping", options.Value.IdleShutdownMinutes);
                lifetime.StopApplication();
                return;
            }
        }
    }
}
