using System.Net;
using System.Text.Json;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms;

public sealed class DrainTests
{
    public static IEnumerable<object[]> Kinds() => Backend.Kinds();

    // Guards against a stopping server cutting the writes it has taken (a 500, or a 200 that is not kept) and
    // against watchers that wait out a backoff instead of moving to an instance that stays.
    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Sigterm_under_writes_answers_or_refuses_each_write_whole_keeps_the_acknowledged_and_tells_watchers_to_reconnect_now(string kind)
    {
        var dataDir = TempFolder.Create("stackline-drain");
        await using var schema = kind == "postgres" ? await TestPostgres.CreateSchemaAsync() : null;
        string[] args = [.. Backend.Settings().Select(s => $"--{s.Item1}={s.Item2}"),
            .. schema is null ? Array.Empty<string>() : ["--postgres", schema.ConnectionString]];
        try
        {
            await using var server = await ServerProcess.StartAsync(dataDir, 0, args);
            var port = server.BaseAddress.Port;
            using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(90) };
            var device = await RoomsClient.SignInAsync(http);
            var rooms = Enumerable.Range(0, 16).Select(i => $"RoomIDs/DRN{(char)('A' + i)}").ToList();
            foreach (var room in rooms)
            {
                await device.WriteOkAsync(room, device.NewRoomFields());
            }
            var watch = await WatchClient.ConnectAsync(server.BaseAddress, device.Token);
            await watch.WatchAsync("w", "RoomIDs", "DRNA");
            await watch.SnapshotAsync();

            var writing = rooms.Select(async room =>
            {
                var answered = new List<(string Room, int Move)>();
                for (var move = 0; ; move++)
                {
                    try
                    {
                        var (status, _) = await device.WriteAsync(room, $"{{\"actions\":{JsonSerializer.Serialize(new[] { $"B0_{move % 9}", move.ToString(System.Globalization.CultureInfo.InvariantCulture) })}}}");
                        if (status != HttpStatusCode.OK)
                        {
                            Assert.True(status == HttpStatusCode.ServiceUnavailable, $"a write during the stop answered {status}");
                            return answered;
                        }
                        answered.Add((room, move));
                    }
                    catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
                    {
                        // Refused before it was taken: the connection was closed or never accepted.
                        return answered;
                    }
                }
            }).ToList();
            await watch.SnapshotAsync();

            server.Terminate();
            var acknowledged = (await Task.WhenAll(writing)).SelectMany(a => a).ToList();

            Assert.Equal(0, await server.WaitForExitAsync(TimeSpan.FromSeconds(90)));
            // Snapshots of writes taken before the stop may still be on their way (more of them on a loaded machine),
            // then the close: nothing else.
            var tail = await watch.UntilClosedAsync();
            Assert.All(tail, m => Assert.Equal("snapshot", m.GetProperty("op").GetString()));
            Assert.Equal(tail.Select(m => m.GetProperty("version").GetInt64()).Order(), tail.Select(m => m.GetProperty("version").GetInt64()));
            Assert.Equal(1012, (int?)watch.CloseStatus);
            await watch.DisposeAsync();
            await server.DisposeAsync();

            await using var restarted = await ServerProcess.StartAsync(dataDir, port, args);
            foreach (var room in rooms)
            {
                var last = acknowledged.Where(a => a.Room == room).Select(a => a.Move).DefaultIfEmpty(-1).Max();
                var (_, _, fields) = await device.ReadOkAsync(room);
                var stored = fields.GetProperty("actions").EnumerateArray().Select(e => e.GetString()).ToList();
                // The last acknowledged move is kept (a write answered by nobody may be kept too: never one older).
                var kept = stored.Count == 2 ? int.Parse(stored[1]!, System.Globalization.CultureInfo.InvariantCulture) : -1;
                Assert.True(kept >= last, $"{room}: move {last} was acknowledged, {kept} is stored");
            }
        }
        finally
        {
            TempFolder.Delete(dataDir);
        }
    }
}
