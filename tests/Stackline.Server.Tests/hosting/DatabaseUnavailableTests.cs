/*
 * Checks which failures DatabaseUnavailable.Is accepts as an outage, then plays one through a
 * running server. The second test gives the server's connections a name of their own, has
 * PostgreSQL terminate them by that name, and reads until a 200 comes back. Up to then each read
 * must be a 503 asking for one second's wait, and the writes at the end show that the room is
 * usable again.
 */
using System.Net;
using Npgsql;
using Stackline.Server.Storage;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Hosting;

// Guards against a database that restarts or runs out of connections answering 500 (which clients give up on)
// instead of 503 with Retry-After, and against a fault of the request passing for an outage.
public sealed class DatabaseUnavailableTests
{
    /// <summary>
    /// Each row holds a label, the failure and whether it counts as an outage. PostgresException
    /// derives from NpgsqlException and appears with both results, so the type alone cannot decide:
    /// too many connections is an outage, while a unique violation is an answer from a working
    /// database.
    /// </summary>
    public static TheoryData<string, Exception, bool> Failures() => new()
    {
        { "too many clients", new PostgresException("sorry, too many clients already", "FATAL", "FATAL", PostgresErrorCodes.TooManyConnections), true },
        { "starting up", new PostgresException("the database system is starting up", "FATAL", "FATAL", PostgresErrorCodes.CannotConnectNow), true },
        { "shut down by the administrator", new PostgresException("terminating connection", "FATAL", "FATAL", PostgresErrorCodes.AdminShutdown), true },
        { "pool exhausted", new NpgsqlException("The connection pool has been exhausted", new TimeoutException()), true },
        { "connection refused", new NpgsqlException("Failed to connect", new System.Net.Sockets.SocketException(111)), true },
        { "broken connection", new NpgsqlException("Exception while reading from stream", new EndOfStreamException()), true },
        { "bad text", new PostgresException("invalid byte sequence", "ERROR", "ERROR", PostgresErrorCodes.CharacterNotInRepertoire), false },
        { "constraint", new PostgresException("duplicate key", "ERROR", "ERROR", PostgresErrorCodes.UniqueViolation), false },
        { "our own fault", new InvalidOperationException("a bug"), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Only_a_database_that_does_not_answer_counts_as_unavailable(string what, Exception failure, bool unavailable)
    {
        Assert.True(DatabaseUnavailable.Is(failure) == unavailable, what);
        // The same verdict must hold when the failure is an inner exception, so the check has to
        // look beneath the outer one.
        Assert.True(DatabaseUnavailable.Is(new InvalidOperationException("wrapped", failure)) == unavailable, what + ", wrapped");
    }

    [PostgresFact]
    public async Task Requests_on_connections_the_database_dropped_answer_503_with_retry_after_until_it_answers_again()
    {
        await using var schema = await TestPostgres.CreateSchemaAsync();
        // Unique to this run, so the cut below hits no other test's connections. At 23 characters
        // it stays under PostgreSQL's 63-byte limit for names, past which it would be shortened
        // and no longer match.
        var name = "stackline-drop-" + Guid.NewGuid().ToString("N")[..8];
        var connection = new NpgsqlConnectionStringBuilder(schema.ConnectionString) { ApplicationName = name }.ConnectionString;
        await using var server = await TestServer.StartAsync(connection, null, Backend.Settings());
        var device = await RoomsClient.SignInAsync(server.Http);
        await device.WriteOkAsync("RoomIDs/DROP", device.NewRoomFields());
        // These reads put the server's connections to use before they are cut.
        for (var i = 0; i < 4; i++)
        {
            await device.ReadOkAsync("RoomIDs/DROP");
        }

        // As a restart does: every connection of this server is cut by the database.
        await using (var admin = new NpgsqlConnection(TestPostgres.ConnectionString))
        {
            await admin.OpenAsync();
            await using var cut = new NpgsqlCommand("SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = @name", admin);
            cut.Parameters.AddWithValue("name", name);
            // The count is of matching connections. Zero would mean nothing was cut and the rest
            // of the test proved nothing.
            Assert.True((long)(await cut.ExecuteScalarAsync())! > 0);
        }

        // The write loops' kept connections were cut too: a write either goes through on a new one or is a 503.
        var (written, _) = await device.WriteAsync("RoomIDs/DROP", "{\"hasStarted\":true}");
        Assert.True(written is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, $"the first write answered {written}");

        var answers = new List<HttpStatusCode>();
        // Each read may meet another dead connection, so several 503s are allowed. The limit of 50
        // ends the loop if the server never recovers.
        for (var tries = 0; tries < 50; tries++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/docs/RoomIDs/DROP");
            request.Headers.Authorization = new("Bearer", device.Token);
            using var response = await server.Http.SendAsync(request);
            answers.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.OK)
            {
                break;
            }
            Assert.True(response.StatusCode == HttpStatusCode.ServiceUnavailable, $"answers {string.Join(", ", answers)}");
            Assert.Equal(TimeSpan.FromSeconds(1), response.Headers.RetryAfter?.Delta);
        }
        // Fails when all 50 tries were refused, as the loop then ends without a 200.
        Assert.Equal(HttpStatusCode.OK, answers[^1]);
        // Expects 2 whether the earlier write of the same value went through or was refused, so
        // repeating it must not raise the number. The changed value then gives 3.
        Assert.Equal(2, await device.WriteOkAsync("RoomIDs/DROP", "{\"hasStarted\":true}"));
        Assert.Equal(3, await device.WriteOkAsync("RoomIDs/DROP", "{\"hasStarted\":false}"));
    }
}
