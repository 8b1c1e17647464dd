/*
 * Puts the room client through network faults and checks what a watcher sees and what the server
 * keeps. CuttableProxy breaks watch connections between client and server, while LossyHandler lets
 * a request through and drops its answer. The tests mostly pair a device behind the fault with
 * another on a sound connection, so that one side's writes or reads can be relied on. Room gives
 * them a common start with no moves, so the length of the actions list tells how many moves a
 * snapshot holds.
 */
using System.Net;
using Stackline.Online.Tests.Support;
using Stackline.Platform.Online;
using Stackline.TestSupport;

namespace Stackline.Online.Tests.Client;

/// <summary>What a flaky network does to the room client: cut watch connections, lost answers, refusals.</summary>
public sealed class ResumeAndFaultTests : IAsyncLifetime
{
    private const string Rooms = "RoomIDs";
    private ServerBackend _server = null!;

    /// <summary>
    /// Five versions of history divide the resume tests: three missed writes can be replayed, nine
    /// cannot. xUnit makes a new instance of the class for each test, so each starts its own
    /// server.
    /// </summary>
    public async Task InitializeAsync() => _server = await ServerBackend.StartAsync(("Rooms:HistoryLength", "5"));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_watch_cut_off_resumes_with_every_missed_version_once_in_order()
    {
        await using var proxy = new CuttableProxy(_server.Address);
        var client = _server.NewClient(new MemoryCredentialStore(), new ThreadDispatcher(), proxy.Address);
        var watcher = await _server.SignedInAsync(client);
        var writer = await _server.NewDeviceAsync();
        var id = RoomIds.New();
        Assert.True((await writer.WriteAsync(Rooms, id, Room(writer))).Succeeded);

        var watch = watcher.Watch(Rooms, id);
        // The first snapshot must be in before the cut, or there would be no version to resume
        // from.
        await watch.WaitForAsync(1);
        var moves = new List<string>();
        // The second round shows that a connection which has already resumed once can resume
        // again.
        for (var round = 0; round < 2; round++)
        {
            proxy.Cut();
            // Fewer missed versions than the server's history holds: each is replayed.
            for (var i = 0; i < 3; i++)
            {
                moves.Add($"B0_{moves.Count}");
                // Each write carries the whole list so far, so a snapshot's count is the number of
                // moves made up to its version.
                Assert.True((await writer.WriteAsync(Rooms, id, new Fields { ["actions"] = moves.ToList() })).Succeeded);
            }

            proxy.Restore();
            // One snapshot for the new room and one for each move: 4 after the first round, 7
            // after the second.
            await watch.WaitForAsync(1 + moves.Count);
        }

        // Waits for the watch to fall quiet, so that a version delivered twice would still be
        // counted.
        var seen = await watch.SettleAsync();
        // Counts 0 to 6, once each and in order: a skipped, repeated or swapped version breaks the
        // sequence.
        Assert.Equal(Enumerable.Range(0, 7), seen.Select(s => s.GetTexts("actions")!.Count));
        Assert.Equal(seen.Select(s => s.Version).Order(), seen.Select(s => s.Version));
        // Fresh marks a snapshot of the present sent in place of the missed versions; a replay has
        // none.
        Assert.All(seen, s => Assert.False(s.Fresh));
        Assert.False(watch.OffMainThread);
        // The first connection and one more after each of the two cuts.
        Assert.True(client.WatchConnections >= 3, $"{client.WatchConnections} connections");
    }

    [Fact]
    public async Task A_watch_that_follows_the_last_one_finds_the_connection_up()
    {
        // The match screen's watch follows the lobby's: the socket let go between them read as a lost connection,
        // and every online match began with "Room connection lost; reconnecting".
        var writer = await _server.NewDeviceAsync();
        var watcher = await _server.NewDeviceAsync();
        var id = RoomIds.New();
        Assert.True((await writer.WriteAsync(Rooms, id, Room(writer))).Succeeded);
        // The same object serves the watches and reports the connection, so its state is the one a
        // screen would read.
        var connection = (IRoomConnection)watcher.Db;
        for (var screen = 0; screen < 3; screen++)
        {
            var watch = watcher.Watch(Rooms, id);
            var first = watch.WaitForAsync(1);
            // Looks at the state about every millisecond until the first snapshot comes. A failed
            // wait also counts as completed, and the await after the loop then throws its error.
            while (!first.IsCompleted)
            {
                Assert.True(connection.Connected, $"the room read as cut off while screen {screen} asked for its watch");
                await Task.Delay(1);
            }

            await first;
            // Stopping before the next turn asks for its watch makes the gap between two screens
            // that the test is about.
            watch.Registration!.Stop();
        }

        Assert.DoesNotContain(_server.Log.Lines, l => l.Contains("closed by the server", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_watch_away_longer_than_the_history_gets_one_fresh_snapshot_of_the_present()
    {
        await using var proxy = new CuttableProxy(_server.Address);
        var watcher = await _server.SignedInAsync(_server.NewClient(new MemoryCredentialStore(), new ThreadDispatcher(), proxy.Address));
        var writer = await _server.NewDeviceAsync();
        var id = RoomIds.New();
        Assert.True((await writer.WriteAsync(Rooms, id, Room(writer))).Succeeded);
        var watch = watcher.Watch(Rooms, id);
        await watch.WaitForAsync(1);

        proxy.Cut();
        var moves = new List<string>();
        // Nine versions are more than the five kept, so the missed ones can no longer all be
        // replayed.
        for (var i = 0; i < 9; i++)
        {
            moves.Add($"O1_{i}");
            Assert.True((await writer.WriteAsync(Rooms, id, new Fields { ["actions"] = moves.ToList() })).Succeeded);
        }

        proxy.Restore();
        var seen = await watch.WaitForAsync(2);
        // A second look after things settle catches replayed versions that might follow the fresh
        // snapshot.
        seen = await watch.SettleAsync();

        // The snapshot from before the cut and the fresh one; the nine moves arrive together in
        // the second.
        Assert.Equal(2, seen.Count);
        Assert.True(seen[1].Fresh);
        Assert.Equal(9, seen[1].GetTexts("actions")!.Count);
    }

    // A server started again on empty data answered the returning watch with a fresh snapshot of a room it does not
    // know at version 0, which the client dropped as older than the last one seen: the match went on as if nothing
    // had happened.
    [Fact]
    public async Task A_watch_that_comes_back_to_a_server_whose_data_was_replaced_is_told_the_room_is_gone()
    {
        await using var proxy = new CuttableProxy(_server.Address);
        var watcher = await _server.SignedInAsync(_server.NewClient(new MemoryCredentialStore(), new ThreadDispatcher(), proxy.Address));
        var writer = await _server.NewDeviceAsync();
        var id = RoomIds.New();
        Assert.True((await writer.WriteAsync(Rooms, id, Room(writer))).Succeeded);
        Assert.True((await writer.WriteAsync(Rooms, id, new Fields { ["actions"] = new List<string> { "B0_4" } })).Succeeded);
        var watch = watcher.Watch(Rooms, id);
        // Creating the room makes version 1 and the move version 2, so the watch has seen a
        // version above the 0 it is later told.
        await watch.WaitForAsync(s => s.Version == 2);

        proxy.Cut();
        await using var empty = await ServerBackend.StartAsync();
        // The relay is pointed at the empty server while still cut, so the returning watch cannot
        // reach the old one first.
        proxy.Retarget(empty.Address);
        proxy.Restore();
        var gone = await watch.WaitForAsync(s => !s.Exists);
        Assert.True(gone.Fresh);
        Assert.Equal(0, gone.Version);
    }

    [Fact]
    public async Task Writes_whose_answers_are_lost_are_retried_and_still_land_in_the_order_they_were_made()
    {
        // Every third request reaches the server but its answer never comes back: the client must retry it
        // without letting a later write overtake it.
        var lossy = new LossyHandler(every: 3);
        var mover = await _server.SignedInAsync(_server.NewClient(new MemoryCredentialStore(), new ThreadDispatcher(), handler: lossy));
        // The watcher has a sound connection, so what it sees is the order in which the server
        // applied the writes.
        var watcher = await _server.NewDeviceAsync();
        var id = RoomIds.New();
        Assert.True((await mover.WriteAsync(Rooms, id, Room(mover))).Succeeded);
        var watch = watcher.Watch(Rooms, id);
        await watch.WaitForAsync(1);

        var moves = new List<string>();
        var writes = new List<Task<WriteResult>>();
        for (var i = 0; i < 12; i++)
        {
            moves.Add($"B{i % 3}_{i % 9}");
            // The writes are not awaited one by one, so later ones are waiting while an earlier
            // one is retried. The copy is needed because moves keeps growing while they wait.
            writes.Add(mover.WriteAsync(Rooms, id, new Fields { ["actions"] = moves.ToList() }));
        }

        Assert.All(await Task.WhenAll(writes), r => Assert.True(r.Succeeded, r.Reason));
        var seen = await watch.WaitForAsync(13);
        // Counts 0 to 12: a write overtaken by a later one would make the count jump and then fall
        // back, and one applied twice would repeat it.
        Assert.Equal(Enumerable.Range(0, 13), seen.Select(s => s.GetTexts("actions")!.Count));
        // Thirteen posted writes with every third answer lost give 13 / 3 = 4 losses before any
        // retry is counted.
        Assert.True(lossy.Lost >= 4, $"{lossy.Lost} answers lost");
        Assert.Contains(_server.Log.Lines, l => l.Contains("trying POST", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_read_modify_write_whose_answer_was_lost_is_not_taken_for_a_conflict()
    {
        // Regression: the retry of a landed write with "version is v" met its own change and came back as a conflict.
        var lossy = new LossyHandler(every: 2);
        // With every second answer lost, a write's retry can meet the room it has already changed,
        // which is the case the preconditions have to survive.
        var mover = await _server.SignedInAsync(_server.NewClient(new MemoryCredentialStore(), new ThreadDispatcher(), handler: lossy));
        var id = RoomIds.New();
        var version = (await mover.WriteAsync(Rooms, id, Room(mover), precondition: Precondition.DoesNotExist)).Version;

        for (var i = 0; i < 6; i++)
        {
            var before = await mover.ReadAsync(Rooms, id);
            // The stored version must be the one the last write reported. A retry applied as a
            // second change would have moved it on.
            Assert.Equal(version, before.Version);
            var moves = before.GetTexts("actions")!.Append($"B0_{i}").ToList();
            var result = await mover.WriteAsync(Rooms, id, new Fields { ["actions"] = moves }, precondition: Precondition.VersionIs(before.Version));
            Assert.True(result.Succeeded, $"{result.Status}: {result.Reason}");
            version = result.Version;
        }

        Assert.Equal(6, (await mover.ReadAsync(Rooms, id)).GetTexts("actions")!.Count);
        // Seven writes, the creation and six moves, with every second answer lost give 7 / 2 = 3
        // losses even without retries.
        Assert.True(lossy.Lost >= 3, $"{lossy.Lost} answers lost");
    }

    [Fact]
    public async Task Requests_made_just_before_the_client_closes_still_reach_the_server()
    {
        // Regression: closing the client (the window) cancelled queued requests, so a room deleted on leaving stayed.
        var client = _server.NewClient(new MemoryCredentialStore(), new ThreadDispatcher());
        var leaving = await _server.SignedInAsync(client);
        var other = await _server.NewDeviceAsync();
        var id = RoomIds.New();
        Assert.True((await leaving.WriteAsync(Rooms, id, Room(leaving))).Succeeded);

        for (var i = 0; i < 5; i++)
        {
            // Neither these writes nor the delete is awaited, so they may still be queued when the
            // client is closed.
            leaving.Db.Write(new DocumentPath(Rooms, id), new DocumentWrite(new Fields { ["actions"] = Enumerable.Range(0, i + 1).Select(n => $"B0_{n}").ToArray() }, WriteMode.Merge));
        }

        leaving.Db.Delete(new DocumentPath(Rooms, id));
        // Closing has to see the queue through: the room is read right after it. The delete must
        // also run last, behind the five merges, for the room to stay gone.
        await client.DisposeAsync();

        // Another device reads, because the client that left is closed.
        Assert.False((await other.ReadAsync(Rooms, id)).Exists);
    }

    [Fact]
    public async Task Refusals_come_back_with_the_servers_reason_and_are_logged_with_it()
    {
        var owner = await _server.NewDeviceAsync();
        var stranger = await _server.NewDeviceAsync();
        var id = RoomIds.New();
        Assert.True((await owner.WriteAsync(Rooms, id, Room(owner))).Succeeded);

        // In order: a move by someone who is not in the room, a room created in another user's
        // name, an id not made by RoomIds.New, a collection other than the rooms, and a list of
        // 400 moves sent by the owner itself.
        var cases = new (Device Who, string Collection, string Id, Fields Write)[]
        {
            (stranger, Rooms, id, new Fields { ["actions"] = new[] { "O0_0" } }),
            (stranger, Rooms, RoomIds.New(), new Fields { ["creator"] = owner.Uid, ["Players"] = new[] { owner.Uid } }),
            (owner, Rooms, "abcd", Room(owner)),
            (owner, "Elsewhere", RoomIds.New(), Room(owner)),
            (owner, Rooms, id, new Fields { ["actions"] = Enumerable.Repeat("B0_0", 400).ToArray() }),
        };
        foreach (var (who, collection, room, write) in cases)
        {
            var result = await who.WriteAsync(collection, room, write);
            Assert.Equal(WriteStatus.Refused, result.Status);
            Assert.False(string.IsNullOrWhiteSpace(result.Reason));
            // The log line must end with the very reason the caller got, so the two cannot drift
            // apart.
            Assert.Contains(_server.Log.Lines, l => l.StartsWith($"Error: Room write to {collection}/{room} refused (", StringComparison.Ordinal) && l.EndsWith(result.Reason, StringComparison.Ordinal));
        }

        // The room still has no moves, so neither the stranger's write nor the owner's oversized
        // one left anything behind.
        Assert.Empty((await owner.ReadAsync(Rooms, id)).GetTexts("actions")!);

        // A watch the server refuses reports the reason, is logged, and delivers nothing.
        var refused = owner.Watch("Elsewhere", "ABCD");
        var reason = await refused.WaitForErrorAsync();
        Assert.False(string.IsNullOrWhiteSpace(reason));
        Assert.Contains(_server.Log.Lines, l => l.StartsWith("Error: Room watch of Elsewhere/ABCD refused (", StringComparison.Ordinal) && l.EndsWith(reason, StringComparison.Ordinal));
        Assert.Empty(refused.Snapshots);
    }

    private static Fields Room(Device creator) => new()
    {
        ["creator"] = creator.Uid,
        ["hasStarted"] = false,
        ["Players"] = new[] { creator.Uid },
        ["actions"] = Array.Empty<string>(),
        ["hostIsBlue"] = false,
        ["DateTime"] = DateTimeOffset.UtcNow,
    };

    /// <summary>Passes requests on, and throws away the answer of every n-th one as a dropped connection would.</summary>
    private sealed class LossyHandler(int every) : DelegatingHandler(new SocketsHttpHandler())
    {
        private int _count;

        public int Lost { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var response = await base.SendAsync(request, cancellationToken);
            // The count comes last in the condition, so only posts to document paths advance it
            // and sign-in or reads by GET do not shift which answer is lost. With every at 3, the
            // third, sixth and ninth such posts lose theirs, retries included.
            if (request.Method == HttpMethod.Post && request.RequestUri!.AbsolutePath.Contains("/docs/", StringComparison.Ordinal) && ++_count % every == 0)
            {
                response.Dispose();
                Lost++;
                throw new HttpRequestException("the connection was reset");
            }

            return response;
        }
    }
}
