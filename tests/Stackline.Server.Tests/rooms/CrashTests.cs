/*
 * Kills a real server process during a stream of writes, restarts it on the same data and checks
 * that nothing acknowledged was lost. A background loop writes an ever longer move list and
 * records each confirmed version, while the test polls that record and kills the process once 40
 * are in. After the restart the stored list is compared with the record, and a new watcher resumes
 * from the last version the old one saw. The record is shared between the two tasks and locked
 * until the loop has ended.
 */
using System.Net;
using System.Text.Json;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms;

public sealed class CrashTests
{
    public static IEnumerable<object[]> Kinds() => Backend.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_server_killed_in_a_write_loop_keeps_every_acknowledged_write_and_its_watchers_resume(string kind)
    {
        var dataDir = TempFolder.Create("stackline-crash");
        // Declared outside the try, so the schema outlives both server processes, which are
        // disposed before the folder is deleted. For the other kinds it is null, which await using
        // accepts.
        await using var schema = kind == "postgres" ? await TestPostgres.CreateSchemaAsync() : null;
        string[] args = [.. Backend.Settings().Select(s => $"--{s.Item1}={s.Item2}"),
            .. schema is null ? Array.Empty<string>() : ["--postgres", schema.ConnectionString]];
        try
        {
            await using var server = await ServerProcess.StartAsync(dataDir, 0, args);
            // The first start asks for port 0 and gets a free one. The restart reuses that number
            // because the device's HttpClient keeps its base address.
            var port = server.BaseAddress.Port;
            // A write that outlasted a short timeout on a loaded machine ended the writing before the kill.
            using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
            var device = await RoomsClient.SignInAsync(http);
            const string room = "RoomIDs/KILL";
            await device.WriteOkAsync(room, device.NewRoomFields());
            var watch = await WatchClient.ConnectAsync(server.BaseAddress, device.Token);
            await watch.WatchAsync("room", "RoomIDs", "KILL");

            var acknowledged = new List<(long Version, string Move)>();
            var moves = new List<string>();
            var loop = Task.Run(async () =>
            {
                for (var i = 0; ; i++)
                {
                    // The whole list is sent each time, so the stored actions should begin with
                    // the confirmed moves. Move i = 10 is "B1_1", the same as i = 1, so order and
                    // length count, not just presence.
                    moves.Add($"B{i % 3}_{i % 9}");
                    try
                    {
                        var (status, body) = await device.WriteAsync(room, $"{{\"actions\":{JsonSerializer.Serialize(moves)}}}");
                        if (status != HttpStatusCode.OK)
                        {
                            return;
                        }
                        lock (acknowledged)
                        {
                            acknowledged.Add((body.RootElement.GetProperty("version").GetInt64(), moves[^1]));
                        }
                    }
                    catch (Exception error) when (error is HttpRequestException or TaskCanceledException or JsonException)
                    {
                        return;
                    }
                }
            });
            while (true)
            {
                lock (acknowledged)
                {
                    if (acknowledged.Count >= 40)
                    {
                        break;
                    }
                }
                // Without this check a loop that ended early would leave the test polling forever.
                // Awaiting it first surfaces an unexpected exception in place of the generic
                // failure.
                if (loop.IsCompleted)
                {
                    await loop;
                    Assert.Fail($"the writes stopped after {acknowledged.Count} of 40, before the kill");
                }
                await Task.Delay(5);
            }
            server.Kill();
            // The kill breaks the request in flight, which ends the loop; from here the record no
            // longer changes and is read without the lock.
            await loop;
            await server.DisposeAsync();
            var seen = new List<long>();
            // Drains snapshots delivered before the kill until the watcher times out or finds its
            // connection gone.
            while (true)
            {
                try
                {
                    seen.Add((await watch.SnapshotAsync(2)).GetProperty("version").GetInt64());
                }
                catch (Exception error) when (error is TimeoutException or InvalidOperationException)
                {
                    break;
                }
            }
            await watch.DisposeAsync();

            await using var restarted = await ServerProcess.StartAsync(dataDir, port, args);
            var (exists, version, fields) = await device.ReadOkAsync(room);
            var stored = fields.GetProperty("actions").EnumerateArray().Select(e => e.GetString()).ToList();
            Assert.True(exists);
            // The stored version may be higher than the last confirmed one: a write can be
            // committed while its answer is lost with the process. Hence >= here, and Take below.
            Assert.True(version >= acknowledged[^1].Version, $"acknowledged version {acknowledged[^1].Version}, stored {version}");
            Assert.Equal(acknowledged.Select(a => a.Move), stored.Take(acknowledged.Count));

            // The watcher comes back where it stopped and gets every later version once, in order.
            var last = seen.Count > 0 ? seen[^1] : 0;
            await using var resumed = await WatchClient.ConnectAsync(restarted.BaseAddress, device.Token);
            await resumed.WatchAsync("room", "RoomIDs", "KILL", fromVersion: last);
            var replayed = await WatchTests.Versions(resumed, (int)(version - last));
            // If the watcher last saw 38 and 41 is stored, exactly 39, 40, 41 must arrive; with
            // nothing seen, replay starts at version 1.
            Assert.Equal(Enumerable.Range((int)last + 1, (int)(version - last)).Select(v => (long)v), replayed.Select(s => s.Version));
            await resumed.QuietAsync();
        }
        finally
        {
            TempFolder.Delete(dataDir);
        }
    }
}
