using Microsoft.Extensions.Options;
using Npgsql;
using Stackline.Server.Storage;
using Stackline.Server.Vitals;

namespace Stackline.Server.Rooms.Watch;

/// <summary>LISTENs for other instances' notices and pokes the watched documents they name. A lost notice is made
/// up for by the next one for that document, by the sweep after every (re)connection, and by the periodic sweep,
/// since every watcher catches up from the versions in the database.</summary>
public sealed class PostgresChangeListener(ServerDatabase database, PostgresChanges changes, WatchHub hub,
    IOptions<RoomsOptions> options, ServerMetrics metrics, ILogger<PostgresChangeListener> log) : BackgroundService
{
    private void Deliver(string payload)
    {
        var named = changes.Read(payload, out var sentAt);
        if (sentAt is { } at && named.Count > 0)
        {
            metrics.NoticeLag(DateTimeOffset.UtcNow - at);
        }
        foreach (var (key, version, snapshot) in named)
        {
            hub.Poke(key, version, snapshot);
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var sweep = TimeSpan.FromSeconds(Math.Max(0.1, options.Value.SweepSeconds));
        var outage = new Outage(log, "Change notices from other instances interrupted; listening again as soon as the database answers");
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = await ((PostgresDatabase)database).OpenDedicatedAsync(stoppingToken);
                var channel = await changes.ChannelAsync(connection, stoppingToken);
                // The connection hands its notices over one at a time, on the thread that reads it: each is read and
                // delivered on the thread pool, so one instance's deliveries do not wait in line behind all the
                // others' (a feed takes its versions in order whichever comes first).
                connection.Notification += (_, notice) => ThreadPool.QueueUserWorkItem(Deliver, notice.Payload, preferLocal: false);
                await using (var listen = ServerDatabase.Command(connection, null, $"LISTEN \"{channel}\""))
                {
                    await listen.ExecuteNonQueryAsync(stoppingToken);
                }
                if (outage.Ended())
                {
                    // The pool's idle connections died with the database: the sweep below must not pick one.
                    ((PostgresDatabase)database).ClearPool();
                }
                // Anything committed while nobody listened is caught up now.
                _ = hub.SweepAllAsync(stoppingToken);
                var nextSweep = DateTime.UtcNow + sweep;
                while (!stoppingToken.IsCancellationRequested)
                {
                    var left = nextSweep - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || !await connection.WaitAsync(left, stoppingToken))
                    {
                        // Notices keep arriving meanwhile: the sweep runs beside the wait, not in its way.
                        _ = hub.SweepAllAsync(stoppingToken);
                        nextSweep = DateTime.UtcNow + sweep;
                    }
                }
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception error) when (error is NpgsqlException or InvalidOperationException or IOException)
            {
                outage.Began(error);
                await Task.Delay(Outage.RetryStep, stoppingToken);
            }
        }
    }
}
