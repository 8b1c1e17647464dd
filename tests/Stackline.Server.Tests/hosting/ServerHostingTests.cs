/*
 * Checks how the server starts, answers and stops. The first three tests build or start it inside
 * this process; the last two run it as a separate process, because they need its exit code and its
 * captured output. Where a test makes its own data folder, it deletes it in a finally block, and a
 * server process declared inside the try is disposed before that.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Stackline.Server.Storage;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Hosting;

public sealed class ServerHostingTests
{
    [Fact]
    public async Task Sqlite_server_answers_health_keeps_its_file_in_write_ahead_mode_and_names_unknown_routes()
    {
        await using var server = await TestServer.StartAsync();

        var health = await server.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal("{\"status\":\"ok\"}", await health.Content.ReadAsStringAsync());

        var unknown = await server.Http.GetAsync("/v1/nothing-here");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        Assert.Contains("\"error\":\"not_found\"", await unknown.Content.ReadAsStringAsync());

        // Opens the server's file directly while it runs. Write-ahead mode is stored in the
        // database file, so a new connection reports it without having set it.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(server.DataDir, SqliteDatabase.FileName)}");
        await connection.OpenAsync();
        await using var command = new SqliteCommand("PRAGMA journal_mode", connection);
        Assert.Equal("wal", await command.ExecuteScalarAsync());
    }

    [Fact]
    public void A_connection_string_with_a_password_is_refused_without_repeating_it()
    {
        // A folder of its own: the system's temporary folder itself is shared with every other run on the machine.
        var dataDir = TempFolder.Create("stackline-password");
        try
        {
            // Building alone must throw, before anything listens. The message should point to
            // PGPASSWORD, and searching for only the first part of the password also catches one
            // repeated in shortened form.
            var error = Assert.Throws<InvalidOperationException>(() =>
                ServerApp.Build(["--urls", "http://127.0.0.1:0", "--data-dir", dataDir,
                    "--postgres", "Host=127.0.0.1;Username=u;Password=hunter2-secret"]));
            Assert.Contains("PGPASSWORD", error.Message);
            Assert.DoesNotContain("hunter2", error.Message);
        }
        finally
        {
            TempFolder.Delete(dataDir);
        }
    }

    [PostgresFact]
    public async Task Postgres_server_answers_health_and_a_second_start_on_the_same_schema_upgrades_nothing()
    {
        await using var schema = await TestPostgres.CreateSchemaAsync();
        // The inner block disposes the first server before the second starts, while the schema
        // lives on, so the second start meets tables that already exist.
        await using (var first = await TestServer.StartAsync(schema.ConnectionString))
        {
            Assert.Equal(HttpStatusCode.OK, (await first.Http.GetAsync("/health")).StatusCode);
        }
        await using var second = await TestServer.StartAsync(schema.ConnectionString);
        Assert.Equal(HttpStatusCode.OK, (await second.Http.GetAsync("/health")).StatusCode);
    }

    [Fact]
    public async Task A_server_process_logs_no_credential_and_stops_gracefully_on_sigterm_closing_its_watches()
    {
        var dataDir = TempFolder.Create("stackline-term");
        try
        {
            await using var server = await ServerProcess.StartAsync(dataDir);
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            var device = await RoomsClient.SignInAsync(http);
            // Signing in again with the refresh token sends it to the server, so the search of the
            // output below covers it as well.
            await RoomsClient.SignInAsync(http, device.Refresh);
            await device.WriteOkAsync("RoomIDs/LOGS", device.NewRoomFields());
            // The query carries the real token and the last argument one with its final four
            // characters replaced, so a credential passes through the address as well.
            await RoomsClient.SendAsync(http, HttpMethod.Get, "/v1/docs/RoomIDs/LOGS?token=" + device.Token, null, device.Token[..^4] + "AAAA");
            await using var watch = await WatchClient.ConnectAsync(server.BaseAddress, null);
            await watch.SendAsync($"{{\"op\":\"auth\",\"token\":\"{device.Token}\"}}");
            await watch.NextAsync();
            await watch.WatchAsync("w", "RoomIDs", "LOGS");
            // With the first snapshot read, whatever UntilClosedAsync returns below was sent after
            // it.
            await watch.SnapshotAsync();

            server.Terminate();

            // Nothing comes before the close, however long a loaded machine takes to stop.
            Assert.Empty(await watch.UntilClosedAsync(90));
            Assert.Equal(1012, (int?)watch.CloseStatus);
            Assert.Equal(0, await server.WaitForExitAsync(TimeSpan.FromSeconds(90)));
            var output = server.Output;
            Assert.Contains("Application is shutting down", output);
            // Shows that requests do reach the log; without this, finding no secret there would
            // prove nothing.
            Assert.Contains("/v1/docs/RoomIDs/LOGS", output);
            // Takes what follows the last dot, so the search finds the signature even if the token
            // was logged only in part.
            var signature = device.Token[(device.Token.LastIndexOf('.') + 1)..];
            // The key file is read here, before the finally block deletes its folder. Trim removes
            // a trailing line break that would keep the key from matching.
            foreach (var secret in new[] { signature, device.Refresh, File.ReadAllText(Path.Combine(dataDir, "rooms-signing.key")).Trim() })
            {
                Assert.DoesNotContain(secret, output);
            }
        }
        finally
        {
            TempFolder.Delete(dataDir);
        }
    }

    [Fact]
    public async Task An_idle_server_process_stays_while_a_connection_is_open_and_exits_once_none_is()
    {
        var dataDir = TempFolder.Create("stackline-idle");
        try
        {
            // 0.2 minutes: 12 s without an open connection. With 3 s a loaded machine let the server go idle
            // between its "listening" line and the test's connection.
            await using var server = await ServerProcess.StartAsync(dataDir, 0, "--idle-shutdown-minutes", "0.2");
            using (var held = new TcpClient())
            {
                await held.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
                // Longer than the 12 seconds of the idle limit, so a server that ignored the open
                // connection would have exited by now.
                await Task.Delay(TimeSpan.FromSeconds(15));
                Assert.False(server.HasExited, "the server stopped while a connection was open");
            }
            // Leaving the block above closed the connection, so the idle time can now run out. The
            // 90 seconds leave room for those 12 and a slow shutdown.
            Assert.Equal(0, await server.WaitForExitAsync(TimeSpan.FromSeconds(90)));
            Assert.Contains("No connection for", server.Output);
        }
        finally
        {
            TempFolder.Delete(dataDir);
        }
    }
}
