/*
 * Runs three loops side by side until the host stops: one drains the relay's queue into pg_notify,
 * one listens and hands incoming payloads to the relay, which updates the board, and one queues a
 * beat each second and drops silent instances. The loops meet only in the relay's queue, the board
 * and the set of instances heard. Sending and listening each reconnect on their own after a
 * database failure, and the listener then exchanges rooms anew.
 */
using Npgsql;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms.Presence;

/// <summary>Sends this instance's presence notices, listens for the others', beats every second and forgets an
/// instance that fell silent (a crashed one cannot say goodbye), so its users show as gone. Sender and listener
/// keep connections of their own (never two of the requests' pool), and are back as soon as the database answers.</summary>
public sealed class PostgresPresenceService(ServerDatabase database, PostgresPresence relay, PresenceBoard board,
    TimeProvider clock, ILogger<PostgresPresenceService> log) : BackgroundService
{
    /// <summary>
    /// Instances whose beat has been seen and which have not since fallen silent. The listener adds
    /// and the beat loop removes, concurrently, so access goes through a lock on the set.
    /// </summary>
    private readonly HashSet<string> _heard = new(StringComparer.Ordinal);

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        Task.WhenAll(SendAsync(stoppingToken), ListenAsync(stoppingToken), BeatAsync(stoppingToken));

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        // Must be queued before base.StopAsync, which cancels the token the send loop runs on. If
        // it does not get out in time, the others still drop this instance once it has been silent
        // too long.
        relay.Bye();
        // The goodbye goes out with what is queued before the loops stop.
        await Task.Delay(TimeSpan.FromMilliseconds(100), CancellationToken.None);
        await base.StopAsync(cancellationToken);
    }

    private async Task<string> ChannelAsync(NpgsqlConnection connection, CancellationToken cancellation)
    {
        await using var command = ServerDatabase.Command(connection, null, "SELECT current_schema()");
        var schema = (string?)await command.ExecuteScalarAsync(cancellation) ?? "public";
        // Sender and listener each derive this name and must arrive at the same one. Dropping all
        // but ASCII letters, digits and underscores lets it stand inside the quoted LISTEN, which
        // takes no parameters: schema "my-app" gives "stackline_presence_myapp".
        var channel = "stackline_presence_" + new string(schema.Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').ToArray());
        // PostgreSQL identifiers hold 63 bytes, which here equals 63 characters as all are ASCII;
        // the prefix takes 19, leaving 44 for the schema.
        return channel.Length > 63 ? channel[..63] : channel;
    }

    private async Task SendAsync(CancellationToken stoppingToken)
    {
        // Lost notices are made good by the next change and by the "hello" after the listener reconnects.
        var outage = new Outage(log, "Presence notices to other instances interrupted; sending again as soon as the database answers");
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = await ((PostgresDatabase)database).OpenDedicatedAsync(stoppingToken);
                var channel = await ChannelAsync(connection, stoppingToken);
                outage.Ended();
                while (await relay.Pending.WaitToReadAsync(stoppingToken))
                {
                    // Payloads queued during an outage wait in the channel and go out in order
                    // afterwards. The one in hand when a send fails has already been taken out and
                    // is not retried.
                    while (relay.Pending.TryRead(out var payload))
                    {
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
                outage.Began(error);
                await Task.Delay(Outage.RetryStep, stoppingToken);
            }
        }
    }

    private async Task ListenAsync(CancellationToken stoppingToken)
    {
        var outage = new Outage(log, "Presence notices from other instances interrupted; listening again as soon as the database answers");
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = await ((PostgresDatabase)database).OpenDedicatedAsync(stoppingToken);
                var channel = await ChannelAsync(connection, stoppingToken);
                // Attached before LISTEN so that no notice arrives without a handler. This
                // instance's own notices come back here too, and Receive skips them by their
                // sender.
                connection.Notification += (_, notice) => relay.Receive(notice.Payload, board, Known);
                // The quotes keep upper case letters as they are; unquoted, the name would be
                // folded to lower case and differ from the one pg_notify is given.
                await using (var listen = ServerDatabase.Command(connection, null, $"LISTEN \"{channel}\""))
                {
                    await listen.ExecuteNonQueryAsync(stoppingToken);
                }
                outage.Ended();
                // Whatever was said while nobody listened: every instance tells its rooms again.
                relay.Hello();
                // Hello only asks the others for their rooms; these notices give them ours, which
                // they may have forgotten during the outage.
                foreach (var (key, uids) in board.LocalRooms())
                {
                    relay.Present(key, uids);
                }
                while (!stoppingToken.IsCancellationRequested)
                {
                    // Returns after a notification has been handled, hence the loop; a broken
                    // connection throws instead and leads to a reconnect.
                    await connection.WaitAsync(stoppingToken);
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

    private bool Known(string instance)
    {
        // Asking also records: the first beat of an instance gets false, which makes Receive send
        // a hello, and later beats get true.
        lock (_heard)
        {
            return !_heard.Add(instance);
        }
    }

    private async Task BeatAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1), clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                relay.Beat();
                var now = clock.GetUtcNow();
                board.Forget((instance, last) =>
                {
                    // The limit is the drop time plus two seconds: with a drop time of 10 s, an
                    // instance last heard 12 s ago stays and one at 12.5 s goes. The board stamps
                    // the time on receipt, so the sender's clock plays no part.
                    var silent = now - last > board.SilenceLimit;
                    if (silent)
                    {
                        // Forget calls this while holding the board's lock, so this lock is taken
                        // second; code holding it must not call into the board.
                        lock (_heard)
                        {
                            // Should the instance beat again, it counts as new and is asked for
                            // its rooms, which the board is about to discard.
                            _heard.Remove(instance);
                        }
                    }
                    return silent;
                });
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
