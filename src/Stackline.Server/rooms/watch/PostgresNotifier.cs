using Npgsql;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms.Watch;

/// <summary>Sends the committed changes' notices on a connection of its own: all that are waiting in one round
/// trip (one statement, as few payloads as fit). Payloads that could not be sent are sent again once the database
/// answers; the other instances' sweeps cover any that never arrive.</summary>
public sealed class PostgresNotifier(ServerDatabase database, PostgresChanges changes, ILogger<PostgresNotifier> log) : BackgroundService
{
    private const string NotifySql = "SELECT pg_notify(@channel, payload) FROM unnest(@payloads) AS payload";

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var postgres = (PostgresDatabase)database;
        var unsent = new List<string>();
        var outage = new Outage(log, "Change notices to other instances interrupted; sending again as soon as the database answers");
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = await postgres.OpenDedicatedAsync(stoppingToken);
                var channel = await changes.ChannelAsync(connection, stoppingToken);
                outage.Ended();
                while (unsent.Count > 0 || await changes.Pending.WaitToReadAsync(stoppingToken))
                {
                    unsent.AddRange(changes.TakePayloads());
                    await using var notify = new NpgsqlCommand(NotifySql, connection);
                    notify.Parameters.AddWithValue("channel", channel);
                    notify.Parameters.AddWithValue("payloads", unsent.ToArray());
                    await notify.ExecuteNonQueryAsync(stoppingToken);
                    unsent.Clear();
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
