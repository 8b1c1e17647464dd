/*
 * Passes realtime notices between server instances over PostgreSQL's NOTIFY and LISTEN, with two
 * loops that run side by side while the service lives. Forward only puts a tagged payload into a
 * bounded queue, and SendAsync drains that queue in batches. ListenAsync holds a dedicated
 * connection, and Deliver hands what arrives on it to the hub unless this instance sent it. Until
 * Hub is set, arriving notices are discarded.
 */
using System.Threading.Channels;
using Npgsql;
using Stackline.Server.Storage;

namespace Stackline.Server.Service.Realtime;

/// <summary>Carries notices between instances that share one PostgreSQL database: each instance NOTIFYs what it
/// published and LISTENs for the others'. A notice lost while the listening connection was down is made up for by
/// telling every local listener to reload once it is back.</summary>
public sealed class PostgresChannelRelay(PostgresDatabase database, ILogger<PostgresChannelRelay> log)
    : BackgroundService, IChannelRelay
{
    public const string PgChannel = "stackline_service";

    /// <summary>
    /// Lets Deliver recognise this instance's own notices, which PostgreSQL also sends to its
    /// listening connection. The "N" format yields hex digits alone, so the tag never contains the
    /// "|" separator.
    /// </summary>
    private readonly string _instance = Guid.NewGuid().ToString("N");
    private readonly Channel<string> _outgoing = Channel.CreateBounded<string>(
        new BoundedChannelOptions(10_000) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });

    /// <summary>Set by the module once the hub exists (the hub needs the relay, the relay delivers into the hub).</summary>
    public ChannelHub? Hub { get; set; }

    /// <summary>
    /// The channel name must not contain "|", or Deliver would split it in the wrong place; the
    /// message may. TryWrite never waits: with 10,000 payloads queued, the oldest gives way.
    /// </summary>
    public void Forward(string channel, string message) => _outgoing.Writer.TryWrite(_instance + "|" + channel + "|" + message);

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        Task.WhenAll(ListenAsync(stoppingToken), SendAsync(stoppingToken));

    private async Task SendAsync(CancellationToken stopping)
    {
        var batch = new List<string>();
        while (await _outgoing.Reader.WaitToReadAsync(stopping))
        {
            batch.Clear();
            // Sends at most 100 notices per command: 250 waiting payloads go out as 100, 100 and
            // 50.
            while (batch.Count < 100 && _outgoing.Reader.TryRead(out var payload))
            {
                batch.Add(payload);
            }

            try
            {
                await using var connection = await database.DataSource.OpenConnectionAsync(stopping);
                await using var command = connection.CreateCommand();
                command.CommandText = string.Join("; ", batch.Select((_, i) => $"SELECT pg_notify('{PgChannel}', @p{i})"));
                for (var i = 0; i < batch.Count; i++)
                {
                    command.Parameters.AddWithValue("p" + i, batch[i]);
                }

                await command.ExecuteNonQueryAsync(stopping);
            }
            catch (Exception error) when (error is NpgsqlException or InvalidOperationException)
            {
                // The batch has already left the queue and is not put back, so the loop moves on
                // to newer notices.
                log.LogWarning("Realtime notices could not reach the other instances ({Count} dropped): {Reason}", batch.Count, error.Message);
            }
        }
    }

    private async Task ListenAsync(CancellationToken stopping)
    {
        var firstConnection = true;
        var outage = new Outage(log, "Realtime relay lost its connection");
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await using var connection = await database.OpenDedicatedAsync(stopping);
                connection.Notification += (_, e) => Deliver(e.Payload);
                await using (var listen = connection.CreateCommand())
                {
                    listen.CommandText = $"LISTEN {PgChannel}";
                    await listen.ExecuteNonQueryAsync(stopping);
                }

                if (outage.Ended())
                {
                    database.ClearPool();
                }
                // Must come after LISTEN: a notice sent before it is covered by this reload, a
                // later one arrives as a notification.
                if (!firstConnection)
                {
                    log.LogInformation("Realtime relay listening again; every listener is told to reload");
                    Hub?.DeliverCatchUpHere();
                }

                firstConnection = false;
                while (true)
                {
                    await connection.WaitAsync(stopping);
                }
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception error) when (error is NpgsqlException or InvalidOperationException or IOException)
            {
                // A failed first attempt counts too, since other instances may have published
                // meanwhile; the next success then triggers the catch-up.
                firstConnection = false;
                outage.Began(error);
                // Cancellation during the delay does not throw; the loop condition sees it and
                // ends the method.
                await Task.Delay(Outage.RetryStep, stopping).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            }
        }
    }

    private void Deliver(string payload)
    {
        // The limit of 3 keeps separators inside the message: "a1|room|x|y" gives "a1", "room" and
        // "x|y".
        var parts = payload.Split('|', 3);
        if (parts.Length == 3 && parts[0] != _instance)
        {
            Hub?.DeliverHere(parts[1], parts[2]);
        }
    }
}
