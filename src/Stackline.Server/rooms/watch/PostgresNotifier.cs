/*
 * Publishes committed changes to other instances over one database connection held open while
 * things go well. The inner loop sleeps until PostgresChanges has something queued, takes all of
 * it as finished payloads and sends them one by one; the outer loop opens a new connection after a
 * database failure. The queue is created for a single reader, so no second loop may take from it.
 */
using Npgsql;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms.Watch;

/// <summary>Sends the committed changes' notices, all that are waiting in as few NOTIFYs as fit.</summary>
public sealed class PostgresNotifier(ServerDatabase database, PostgresChanges changes, ILogger<PostgresNotifier> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = await database.OpenAsync(stoppingToken);
                var channel = await changes.ChannelAsync(connection, stoppingToken);
                while (await changes.Pending.WaitToReadAsync(stoppingToken))
                {
                    foreach (var payload in changes.TakePayloads())
                    {
                        // The pg_notify function takes channel and payload as parameters, which
                        // the NOTIFY statement does not accept.
                        await using var notify = ServerDatabase.Command(connection, null, "SELECT pg_notify(@channel, @payload)",
                            ("channel", channel), ("payload", payload));
                        await notify.ExecuteNonQueryAsync(stoppingToken);
                    }
                }
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception error) when (error is NpgsqlException or InvalidOperationException or IOException)
            {
                // The notices taken are lost; the other instances' sweeps catch up.
                log.LogWarning(error, "Change notices to other instances interrupted; sending again");
                // The pause keeps an unreachable database from turning the outer loop into a busy
                // spin.
                await Task.Delay(TimeSpan.FromSeconds(1), stoppingToken);
            }
        }
    }
}
