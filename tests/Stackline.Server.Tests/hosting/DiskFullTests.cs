/*
 * Fills a SQLite database capped at one megabyte and checks what clients see once it is full. A
 * small room is written first, so there is something to read afterwards. Large rooms then run into
 * the cap, followed by smaller registration rows, and each module must refuse with 503 in its own
 * form. The second test checks that StorageFull.Is picks out a full disk among the exceptions of
 * both databases.
 */
using System.Net;
using System.Text.Json;
using Npgsql;
using Stackline.Server.Storage;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Hosting;

public sealed class DiskFullTests
{
    [Fact]
    public async Task A_full_database_refuses_writes_with_503_in_each_modules_form_says_degraded_and_keeps_serving_reads()
    {
        // On a full disk writes answered 500 "internal" while /health said ok.
        await using var server = await TestServer.StartAsync(null, null, Backend.Settings(("Server:SqliteMaxSizeMegabytes", "1"),
            ("GameService:AttemptsPerAddress", "100000"), ("GameService:PasswordIterations", "1000")));
        var device = await RoomsClient.SignInAsync(server.Http);
        await device.WriteOkAsync("RoomIDs/FULL", device.NewRoomFields());
        // 250 strings of 60 characters make about 15,750 characters of JSON, so some 67 rooms
        // exceed one megabyte, well within the 200 tries.
        var filler = JsonSerializer.Serialize(Enumerable.Range(0, 250).Select(i => $"{i:D4}" + new string('f', 56)));
        HttpStatusCode status = HttpStatusCode.OK;
        JsonDocument? refusal = null;
        // Stops at the first refusal. The two middle letters keep the rooms apart: 0 gives FAAY,
        // 27 gives FBBY and 199 gives FHRY.
        for (var i = 0; i < 200 && status == HttpStatusCode.OK; i++)
        {
            (status, refusal) = await device.WriteAsync($"RoomIDs/F{(char)('A' + (i / 26 % 26))}{(char)('A' + (i % 26))}Y", $"{{\"creator\":\"{device.Uid}\",\"pad\":{filler}}}");
        }

        // Also fails if all 200 writes fitted, since the status would still be OK.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Equal("storage_full", refusal!.RootElement.GetProperty("error").GetString());
        Assert.Equal("{\"status\":\"degraded\"}", await server.Http.GetStringAsync("/health"));
        Assert.True((await device.ReadOkAsync("RoomIDs/FULL")).Exists);

        // The service's writes (a row fits where a room did not, for a while) refuse in its own record form.
        var answer = (Code: HttpStatusCode.OK, Text: "");
        // Each turn registers a new address. The attempt limit was raised to 100000 above, so that
        // these registrations are not refused for their number before storage runs out.
        for (var i = 0; i < 400 && answer.Code == HttpStatusCode.OK; i++)
        {
            using var register = new StringContent(new Models.Login.RegisterNewUserRequest
            {
                email = $"full{i}@example.test", password = "long enough password", display_name = "Full " + new string('x', 20),
            }.ToString());
            using var response = await server.Http.PostAsync("/api/login/register-new-user/", register);
            answer = (response.StatusCode, await response.Content.ReadAsStringAsync());
        }
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.Code);
        Assert.Equal("STORAGE_FULL", Models.RecordJson.Read<Models.Status>(answer.Text).status);
    }

    [Fact]
    public void A_full_disk_is_told_from_a_database_that_does_not_answer()
    {
        Assert.True(StorageFull.Is(new PostgresException("could not extend file", "ERROR", "ERROR", PostgresErrorCodes.DiskFull)));
        Assert.True(StorageFull.Is(new InvalidOperationException("wrapped", new Microsoft.Data.Sqlite.SqliteException("database or disk is full", 13))));
        Assert.False(StorageFull.Is(new PostgresException("too many clients", "FATAL", "FATAL", PostgresErrorCodes.TooManyConnections)));
        Assert.False(StorageFull.Is(new Microsoft.Data.Sqlite.SqliteException("busy", 5)));
    }
}
