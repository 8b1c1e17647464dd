/*
 * Drives the server's watch socket from the client side and checks which snapshots arrive, in what
 * order and with what version numbers. A test starts a backend, signs devices in, opens watches,
 * changes rooms over HTTP and then reads the socket. The helper Versions turns a run of snapshots
 * into Seen records, so whole sequences can be compared at once. Snapshots queue up on a
 * connection, so a test must take the earlier ones off before it can judge a later one. The tests
 * lean on version arithmetic: the first write of a room makes version 1, and each change after it
 * adds one.
 */
using System.Text.Json;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms;

public sealed class WatchTests
{
    /// <summary>
    /// Passes on the backend's own list of storage kinds, so a kind added there runs through these
    /// theories without a change here.
    /// </summary>
    public static IEnumerable<object[]> Kinds() => Backend.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_watch_gets_the_current_snapshot_at_once_then_every_change_in_order_with_its_own_writes(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var blue = await backend.SignInAsync();
        var orange = await backend.SignInAsync();
        const string room = "RoomIDs/MNPR";
        await using var blueWatch = await backend.WatchAsync(blue);
        await using var orangeWatch = await backend.WatchAsync(orange);

        // Blue watches before the room exists. The answer is still a snapshot: version 0, exists
        // false and empty fields, which gives the client a starting point before the first write.
        await blueWatch.WatchAsync("w1", "RoomIDs", "MNPR");
        var first = await blueWatch.SnapshotAsync();
        Assert.Equal(("w1", 0L, false, "{}"), (first.GetProperty("watchId").GetString(), first.GetProperty("version").GetInt64(),
            first.GetProperty("exists").GetBoolean(), first.GetProperty("fields").GetRawText()));

        await blue.WriteOkAsync(room, blue.NewRoomFields());
        // Orange begins after the room was made, so his first snapshot is version 1. It is taken
        // off here, which is why his later run starts at 2 while blue's starts at 1.
        await orangeWatch.WatchAsync("room", "RoomIDs", "MNPR");
        Assert.Equal(1, (await orangeWatch.SnapshotAsync()).GetProperty("version").GetInt64());
        await orange.WriteOkAsync(room, $"{{\"Players\":[\"{blue.Uid}\",\"{orange.Uid}\"]}}");
        var moves = new List<string>();
        // Each write sends the whole list so far, not just the new move. Blue writes on even i and
        // orange on odd: i = 0 adds B0_0, i = 3 adds O0_3 and i = 5 adds O2_5. These six writes
        // make versions 3 to 8.
        for (var i = 0; i < 6; i++)
        {
            moves.Add($"{(i % 2 == 0 ? 'B' : 'O')}{i % 3}_{i}");
            await (i % 2 == 0 ? blue : orange).WriteOkAsync(room, $"{{\"actions\":{JsonSerializer.Serialize(moves)}}}");
        }
        // Writes the same list again, which must make no version: the sixth move is version 8 and
        // the delete below is expected as version 9, not 10.
        await blue.WriteOkAsync(room, "{\"actions\":" + JsonSerializer.Serialize(moves) + "}");
        await blue.DeleteAsync(room);

        var blueSeen = await Versions(blueWatch, 9);
        var orangeSeen = await Versions(orangeWatch, 8);
        Assert.Equal(Enumerable.Range(1, 9).Select(v => (long)v), blueSeen.Select(s => s.Version));
        Assert.Equal(Enumerable.Range(2, 8).Select(v => (long)v), orangeSeen.Select(s => s.Version));
        // Index 7 is version 8, the last one with moves in it. The delete comes after it as a
        // version of its own, with exists false and no fields.
        Assert.Equal(["B0_0", "O1_1", "B2_2", "O0_3", "B1_4", "O2_5"], blueSeen[7].Fields.GetProperty("actions").EnumerateArray().Select(e => e.GetString()));
        Assert.False(blueSeen[^1].Exists);
        Assert.Equal("{}", blueSeen[^1].Fields.GetRawText());
        await blueWatch.QuietAsync();
        await orangeWatch.QuietAsync();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_stopped_watch_gets_nothing_more_while_the_others_of_the_connection_go_on(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var device = await backend.SignInAsync();
        await using var watch = await backend.WatchAsync(device);
        await watch.WatchAsync("a", "RoomIDs", "STXY");
        await watch.WatchAsync("b", "justATest", "STXY");
        // Takes off the first snapshot of both watches, so that the next snapshot read further
        // down can only come from a later write.
        await watch.SnapshotAsync();
        await watch.SnapshotAsync();

        await watch.UnwatchAsync("a");
        // The ping goes out behind the unwatch, and waiting for its pong keeps the writes from
        // starting while the unwatch may still be on its way.
        await watch.SendAsync("{\"op\":\"ping\"}");
        Assert.Equal("pong", (await watch.NextAsync()).GetProperty("op").GetString());
        // The room of the stopped watch is written first, so a snapshot still sent for "a" would
        // be expected ahead of the one for "b" and fail the check on watchId.
        await device.WriteOkAsync("RoomIDs/STXY", device.NewRoomFields());
        await device.WriteOkAsync("justATest/STXY", device.NewRoomFields());

        var next = await watch.SnapshotAsync();
        Assert.Equal("b", next.GetProperty("watchId").GetString());
        await watch.QuietAsync();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_watch_resumed_after_a_cut_connection_gets_every_missed_version_once_in_order(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var device = await backend.SignInAsync();
        const string room = "RoomIDs/KLMN";
        await device.WriteOkAsync(room, device.NewRoomFields());
        var watch = await backend.WatchAsync(device);
        await watch.WatchAsync("room", "RoomIDs", "KLMN");
        var seen = (await Versions(watch, 1)).Select(s => s.Version).ToList();
        await device.WriteOkAsync(room, "{\"actions\":[\"B0_0\"]}");
        seen.AddRange((await Versions(watch, 1)).Select(s => s.Version));
        Assert.Equal([1L, 2L], seen);

        // The connection is cut before the five writes, so versions 3 to 7 are made while this
        // device has no watch open.
        watch.Cut();
        await watch.DisposeAsync();
        for (var i = 1; i <= 5; i++)
        {
            await device.WriteOkAsync(room, $"{{\"actions\":[\"B0_{i}\"]}}");
        }
        await using var resumed = await backend.WatchAsync(device);
        // fromVersion is the last version the client already has, here 2, so the replay must start
        // with 3 and not repeat 2.
        await resumed.WatchAsync("room", "RoomIDs", "KLMN", fromVersion: seen[^1]);
        var replayed = await Versions(resumed, 5);
        // A write after the replay must follow on the same watch as version 8, with no gap or
        // repeat where replayed versions give way to live ones.
        await device.WriteOkAsync(room, "{\"actions\":[\"B0_7\"]}");
        var live = await Versions(resumed, 1);

        Assert.Equal([3L, 4L, 5L, 6L, 7L, 8L], replayed.Concat(live).Select(s => s.Version));
        // Fresh set to false marks these as the missed versions one by one, not a single snapshot
        // standing in for them.
        Assert.All(replayed, s => Assert.False(s.Fresh));
        Assert.Equal("B0_5", replayed[^1].Fields.GetProperty("actions")[0].GetString());
        await resumed.QuietAsync();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_watch_resumed_from_past_the_kept_history_gets_one_fresh_snapshot(string kind)
    {
        await using var backend = await Backend.StartAsync(kind, ("Rooms:HistoryLength", "3"));
        var device = await backend.SignInAsync();
        const string room = "RoomIDs/FRSH";
        await device.WriteOkAsync(room, device.NewRoomFields());
        // One creating write and six changes bring the room to version 7, while the server is set
        // to a history length of 3.
        for (var i = 0; i < 6; i++)
        {
            await device.WriteOkAsync(room, $"{{\"actions\":[\"B0_{i}\"]}}");
        }

        await using var watch = await backend.WatchAsync(device);
        // Resuming from 2 would need versions 3 to 7, five of them and more than the history
        // length, so one fresh snapshot of version 7 takes their place. Resuming from 5 needs just
        // 6 and 7, which are replayed.
        await watch.WatchAsync("old", "RoomIDs", "FRSH", fromVersion: 2);
        await watch.WatchAsync("recent", "RoomIDs", "FRSH", fromVersion: 5);
        // Both watches share one connection, and Versions does not look at watchId. The reads
        // therefore count on "old" being answered first and with a single snapshot.
        var old = await watch.SnapshotAsync();
        var recent = await Versions(watch, 2);

        Assert.Equal(("old", 7L, true), (old.GetProperty("watchId").GetString(), old.GetProperty("version").GetInt64(), old.GetProperty("fresh").GetBoolean()));
        Assert.Equal([6L, 7L], recent.Select(s => s.Version));
        Assert.All(recent, s => Assert.False(s.Fresh));
        await watch.QuietAsync();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Bad_watch_messages_get_an_error_and_the_connection_keeps_serving(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var device = await backend.SignInAsync();
        await using var watch = await backend.WatchAsync(device);
        // Covers text that is not JSON, an unknown op, a missing watchId, a collection that can't
        // be watched, a lower-case id, a negative and a quoted fromVersion, and an array where an
        // object is expected. Only the collection gives not_found.
        var cases = new (string Message, string Error)[]
        {
            ("{not json", "bad_request"),
            ("{\"op\":\"subscribe\"}", "bad_request"),
            ("{\"op\":\"watch\",\"collection\":\"RoomIDs\",\"id\":\"ABCD\"}", "bad_request"),
            ("{\"op\":\"watch\",\"watchId\":\"x\",\"collection\":\"Users\",\"id\":\"ABCD\"}", "not_found"),
            ("{\"op\":\"watch\",\"watchId\":\"x\",\"collection\":\"RoomIDs\",\"id\":\"abcd\"}", "bad_request"),
            ("{\"op\":\"watch\",\"watchId\":\"x\",\"collection\":\"RoomIDs\",\"id\":\"ABCD\",\"fromVersion\":-1}", "bad_request"),
            ("{\"op\":\"watch\",\"watchId\":\"x\",\"collection\":\"RoomIDs\",\"id\":\"ABCD\",\"fromVersion\":\"3\"}", "bad_request"),
            ("[\"watch\"]", "bad_request"),
        };
        // One connection takes the whole list, so every case after the first also shows that the
        // error before it did not end the connection.
        foreach (var (message, error) in cases)
        {
            await watch.SendAsync(message);
            var reply = await watch.NextAsync();
            Assert.True(reply.GetProperty("op").GetString() == "error" && reply.GetProperty("error").GetString() == error, $"{message}: {reply}");
        }
        // Uses the watchId "x" from the refused messages, which shows that a refused watch does
        // not hold on to its id.
        await watch.WatchAsync("x", "RoomIDs", "ABCD");
        Assert.Equal("x", (await watch.SnapshotAsync()).GetProperty("watchId").GetString());
    }

    [Fact]
    public async Task A_connection_may_sign_in_with_its_first_message_and_is_closed_when_it_never_does()
    {
        await using var backend = await Backend.StartAsync("sqlite");
        var device = await backend.SignInAsync();

        // A null token opens the socket without signing in, which leaves the auth message to do
        // it. Its acknowledgement is read before the watch is sent.
        await using var late = await WatchClient.ConnectAsync(backend.Server.BaseAddress, null);
        await late.SendAsync($"{{\"op\":\"auth\",\"token\":\"{device.Token}\"}}");
        var ack = await late.NextAsync();
        Assert.Equal(("authenticated", device.Uid), (ack.GetProperty("op").GetString(), ack.GetProperty("uid").GetString()));
        await late.WatchAsync("w", "RoomIDs", "ABCD");
        await late.SnapshotAsync();

        await using var anonymous = await WatchClient.ConnectAsync(backend.Server.BaseAddress, null);
        // The first message here is a watch instead of auth, so it is answered with an error, and
        // the server then closes the connection.
        await anonymous.WatchAsync("w", "RoomIDs", "ABCD");
        var refused = await anonymous.NextAsync();
        Assert.Equal("unauthorized", refused.GetProperty("error").GetString());
        // Nothing more comes before the close, however long a loaded machine takes to send it.
        Assert.Empty(await anonymous.UntilClosedAsync(90));
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.PolicyViolation, anonymous.CloseStatus);
    }

    public sealed record Seen(long Version, bool Exists, bool Fresh, JsonElement Fields);

    /// <summary>
    /// Reads exactly count snapshots in the order they arrive, without sorting them or filtering by
    /// watch, so a swapped or repeated version shows up in the result. A snapshot lacking one of
    /// the four properties makes GetProperty throw.
    /// </summary>
    public static async Task<List<Seen>> Versions(WatchClient watch, int count)
    {
        var seen = new List<Seen>();
        for (var i = 0; i < count; i++)
        {
            var snapshot = await watch.SnapshotAsync();
            // Clone detaches the fields from the parsed message, so they can still be read after
            // its JsonDocument is gone.
            seen.Add(new Seen(snapshot.GetProperty("version").GetInt64(), snapshot.GetProperty("exists").GetBoolean(),
                snapshot.GetProperty("fresh").GetBoolean(), snapshot.GetProperty("fields").Clone()));
        }
        return seen;
    }
}
