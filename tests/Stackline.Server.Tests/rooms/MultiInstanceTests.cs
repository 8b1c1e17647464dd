/*
 * Runs two server instances on one PostgreSQL database and checks that they act as one service.
 * Credentials issued by the first are used on the second, then two players write through different
 * instances while each watches through its own. Both watches must deliver the same versions in the
 * same order, whichever instance took the write.
 */
using System.Net;
using System.Text.Json;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms;

public sealed class MultiInstanceTests
{
    [PostgresFact]
    public async Task Clients_on_two_instances_of_one_database_sign_in_once_and_see_each_others_writes_in_order()
    {
        // No signing key configured: the instances must share the one generated in the database.
        await using var backend = await Backend.StartAsync("postgres", ("Rooms:SigningKey", ""));
        await using var second = await TestServer.StartAsync(backend.Postgres, null, Backend.Settings(("Rooms:SigningKey", "")));
        var blue = await RoomsClient.SignInAsync(backend.Http);
        var orange = await RoomsClient.SignInAsync(second.Http);
        // Blue's token passes on the second instance only if both verify with the same key, and
        // the refresh credential must lead back to the same Uid there.
        var blueThere = new RoomsClient(second.Http, blue.Uid, blue.Token, blue.Refresh);
        Assert.Equal(HttpStatusCode.OK, (await blueThere.ReadAsync("RoomIDs/ABCD")).Status);
        Assert.Equal(blue.Uid, (await RoomsClient.SignInAsync(second.Http, blue.Refresh)).Uid);

        const string room = "RoomIDs/TWIN";
        await using var blueWatch = await WatchClient.ConnectAsync(backend.Server.BaseAddress, blue.Token);
        await using var orangeWatch = await WatchClient.ConnectAsync(second.BaseAddress, orange.Token);
        await blueWatch.WatchAsync("room", "RoomIDs", "TWIN");
        await orangeWatch.WatchAsync("room", "RoomIDs", "TWIN");
        // Taking the version 0 snapshots first makes sure both watches are in place before the
        // first write.
        Assert.Equal(0, (await blueWatch.SnapshotAsync()).GetProperty("version").GetInt64());
        Assert.Equal(0, (await orangeWatch.SnapshotAsync()).GetProperty("version").GetInt64());

        await blue.WriteOkAsync(room, blue.NewRoomFields());
        await orange.WriteOkAsync(room, $"{{\"Players\":[\"{blue.Uid}\",\"{orange.Uid}\"]}}");
        var moves = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            // For example, i = 3 gives O0_3. Each write sends the whole list because a merge
            // replaces an array whole.
            moves.Add($"{(i % 2 == 0 ? 'B' : 'O')}{i % 3}_{i}");
            await (i % 2 == 0 ? blue : orange).WriteOkAsync(room, $"{{\"actions\":{JsonSerializer.Serialize(moves)}}}");
        }

        // One create, one change of Players and eight moves make versions 1 to 10.
        var expected = Enumerable.Range(1, 10).Select(v => (long)v).ToList();
        var blueSeen = await WatchTests.Versions(blueWatch, 10);
        var orangeSeen = await WatchTests.Versions(orangeWatch, 10);
        Assert.Equal(expected, blueSeen.Select(s => s.Version));
        Assert.Equal(expected, orangeSeen.Select(s => s.Version));
        Assert.Equal(moves, orangeSeen[^1].Fields.GetProperty("actions").EnumerateArray().Select(e => e.GetString()));
        await blueWatch.QuietAsync();
        await orangeWatch.QuietAsync();
    }
}
