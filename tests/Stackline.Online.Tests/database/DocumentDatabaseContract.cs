/*
 * Holds the tests that a room database has to pass, whatever stands behind it. A derived class
 * supplies an IRoomBackend through CreateBackendAsync; InitializeAsync then takes two signed-in
 * devices from it, A and B, and the inherited tests run on those. A mostly writes while B reads or
 * watches, so results are checked from the other device's side too. Reads, writes and watches go
 * through the extension methods in Await, which turn callbacks into tasks with a time limit.
 * Versions carry much of the proof: they show order, repeats, conflicts and rooms made anew.
 */
using Stackline.Online.Tests.Support;
using Stackline.Platform.Online;

namespace Stackline.Online.Tests.Database;

/// <summary>
/// What the lobby and the match synchroniser rely on from the room database, run against every implementation:
/// the in-memory double and the real client on a real server. Every write keeps to the server's access rules
/// (the creator names itself, only players change the match fields).
/// </summary>
public abstract class DocumentDatabaseContract : IAsyncLifetime
{
    protected const string Rooms = "RoomIDs";

    /// <summary>
    /// Null until InitializeAsync has created it, so DisposeAsync copes with a backend that failed
    /// to start.
    /// </summary>
    private IRoomBackend? _backend;

    protected Device A { get; private set; } = null!;

    protected Device B { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        // xUnit makes a new instance of the class for each test, so no test sees another's backend
        // or devices.
        _backend = await CreateBackendAsync();
        A = await _backend.NewDeviceAsync();
        B = await _backend.NewDeviceAsync();
    }

    public async Task DisposeAsync()
    {
        if (_backend != null)
        {
            await _backend.DisposeAsync();
        }
    }

    protected abstract Task<IRoomBackend> CreateBackendAsync();

    /// <summary>
    /// The creator names itself and is the first player, as the access rules ask. The 123
    /// milliseconds in DateTime let the merge test notice a time that is rounded on its way through
    /// the database.
    /// </summary>
    protected static Fields NewRoom(Device creator) => new()
    {
        ["creator"] = creator.Uid,
        ["hasStarted"] = false,
        ["Players"] = new[] { creator.Uid },
        ["actions"] = Array.Empty<string>(),
        ["hostIsBlue"] = true,
        ["DateTime"] = new DateTimeOffset(2026, 12, 25, 2, 0, 0, 123, TimeSpan.Zero),
    };

    [Fact]
    public async Task MergeChangesOnlyTheNamedFieldsAndReplacesEachWhole()
    {
        var id = RoomIds.New();
        // Kept because the first step compares the stored DateTime with the one written here.
        var created = NewRoom(A);
        Assert.True((await A.WriteAsync(Rooms, id, created)).Succeeded);

        // Each step: the write, then the fields the document must hold (name → value; null = absent).
        var steps = new (Fields Write, WriteMode Mode, Fields Present, string[] Absent)[]
        {
            (new() { ["actions"] = new[] { "B0_4" } }, WriteMode.Merge,
                new() { ["actions"] = new[] { "B0_4" }, ["hostIsBlue"] = true, ["creator"] = A.Uid, ["DateTime"] = created["DateTime"] }, []),
            (new() { ["actions"] = new[] { "O1_2" } }, WriteMode.Merge, new() { ["actions"] = new[] { "O1_2" } }, []),
            (new() { ["BlueRematch"] = true, ["blueChoice"] = "Rock" }, WriteMode.Merge,
                new() { ["BlueRematch"] = true, ["blueChoice"] = "Rock", ["Players"] = new[] { A.Uid } }, []),
            (new() { ["BlueRematch"] = FieldValue.Delete, ["OrangeRematch"] = FieldValue.Delete }, WriteMode.Merge,
                new() { ["blueChoice"] = "Rock" }, ["BlueRematch", "OrangeRematch"]),
            (new() { ["creator"] = A.Uid, ["hasStarted"] = true, ["Players"] = new[] { A.Uid }, ["actions"] = Array.Empty<string>() }, WriteMode.Replace,
                new() { ["hasStarted"] = true, ["actions"] = Array.Empty<string>() }, ["hostIsBlue", "DateTime", "blueChoice"]),
        };

        // The steps build on each other in one document, so their order matters. The first two set
        // actions to B0_4 and then O1_2, which must replace the list and not extend it. The fourth
        // deletes OrangeRematch, which was never set, and must still succeed. The last replaces
        // the whole document, so fields it does not name disappear.
        foreach (var (write, mode, present, absent) in steps)
        {
            var result = await A.WriteAsync(Rooms, id, write, mode);
            Assert.True(result.Succeeded, result.Reason);
            // B reads what A wrote, so the check covers what was stored and not what the writer
            // remembers.
            var snap = await B.ReadAsync(Rooms, id);
            Assert.True(snap.Exists);
            foreach (var (name, value) in present)
            {
                Assert.Equal(value, snap.Get(name));
            }

            Assert.All(absent, name => Assert.False(snap.ContainsField(name), $"{name} should be gone: {snap}"));
        }
    }

    [Fact]
    public async Task AMissingDocumentReadsAsNotExistingAndDeletingItSucceeds()
    {
        var id = RoomIds.New();
        var snap = await A.ReadAsync(Rooms, id);
        // ReadAsync has already asserted success, so a missing document is a normal answer and not
        // an error.
        Assert.False(snap.Exists);
        Assert.Empty(snap.Fields);
        Assert.True((await A.DeleteAsync(Rooms, id)).Succeeded);

        Assert.True((await A.WriteAsync(Rooms, id, NewRoom(A))).Succeeded);
        // Taken before the deletion, to compare with the version of the room made again below.
        var before = (await A.ReadAsync(Rooms, id)).Version;
        Assert.True((await A.DeleteAsync(Rooms, id)).Succeeded);
        var gone = await B.ReadAsync(Rooms, id);
        Assert.False(gone.Exists);
        Assert.Empty(gone.Fields);

        // A room made again under the same code never reuses a version a watcher may have seen.
        var again = await A.WriteAsync(Rooms, id, NewRoom(A));
        Assert.True(again.Version > before, $"{again.Version} after {before}");
    }

    [Fact]
    public async Task AWatchGetsTheCurrentSnapshotThenEachChangeOnceInOrderWithItsOwnWrites()
    {
        var id = RoomIds.New();
        var mine = A.Watch(Rooms, id);
        var theirs = B.Watch(Rooms, id);
        // Both watches must have their first snapshot, of a room that does not exist yet, before
        // the room is written; otherwise the count of 11 below would not hold.
        var first = (await mine.WaitForAsync(1))[0];
        Assert.False(first.Exists);
        await theirs.WaitForAsync(1);

        Assert.True((await A.WriteAsync(Rooms, id, NewRoom(A))).Succeeded);

        // Moves written back to back without waiting: they must land, and be seen, in the order they were made.
        var moves = new List<string>();
        var completions = new List<Task<WriteResult>>();
        for (var i = 0; i < 8; i++)
        {
            moves.Add($"B{i % 3}_{i}");
            // Not awaited, so up to eight writes are under way at once. Each takes its own copy of
            // the list, which grows on the next pass.
            completions.Add(A.WriteAsync(Rooms, id, new Fields { ["actions"] = moves.ToList() }));
        }

        var results = await Task.WhenAll(completions);
        Assert.All(results, r => Assert.True(r.Succeeded, r.Reason));
        // WhenAll keeps the order of the tasks, so sorted versions mean the writes landed in the
        // order they were made.
        Assert.Equal(results.Select(r => r.Version).Order(), results.Select(r => r.Version));

        // A write that repeats the stored values is no change: no snapshot.
        Assert.True((await A.WriteAsync(Rooms, id, new Fields { ["actions"] = moves.ToList(), ["hostIsBlue"] = true })).Succeeded);
        Assert.True((await A.DeleteAsync(Rooms, id)).Succeeded);

        foreach (var watch in new[] { mine, theirs })
        {
            // Eleven snapshots: the missing room, its creation, eight moves and the deletion. The
            // write that repeated stored values adds none.
            var seen = await watch.WaitForAsync(11);
            seen = await watch.SettleAsync();
            Assert.False(watch.OffMainThread);
            Assert.Equal(11, seen.Count);
            Assert.Equal(seen.Select(s => s.Version).Order(), seen.Select(s => s.Version));
            // With the sorted order above, distinct versions mean that they strictly rise, the
            // missing room and the deletion included.
            Assert.Equal(seen.Count, seen.Select(s => s.Version).Distinct().Count());
            // Skipping the missing room leaves the creation with 0 moves and the eight writes with
            // 1 to 8; the deletion falls outside the nine taken.
            Assert.Equal(Enumerable.Range(0, 9), seen.Skip(1).Take(9).Select(s => s.GetTexts("actions")!.Count));
            Assert.False(seen[^1].Exists);
        }

        // After Stop nothing more arrives.
        theirs.Registration!.Stop();
        Assert.True((await A.WriteAsync(Rooms, id, NewRoom(A))).Succeeded);
        // The twelfth snapshot on the watch still running proves that the write was delivered, so
        // silence on the stopped one means something.
        await mine.WaitForAsync(12);
        Assert.Equal(11, (await theirs.SettleAsync()).Count);
    }

    [Fact]
    public async Task APreconditionThatNoLongerHoldsIsAConflictAndChangesNothing()
    {
        var id = RoomIds.New();
        Assert.True((await A.WriteAsync(Rooms, id, NewRoom(A), precondition: Precondition.DoesNotExist)).Succeeded);
        var v = (await A.ReadAsync(Rooms, id)).Version;

        // The order matters: the first two cases leave the room at v, the third matches v and
        // moves the version on, so the same precondition fails in the fourth.
        var cases = new (Precondition Pre, WriteStatus Expected)[]
        {
            (Precondition.DoesNotExist, WriteStatus.Conflict),
            (Precondition.VersionIs(v + 5), WriteStatus.Conflict),
            (Precondition.VersionIs(v), WriteStatus.Done),
            (Precondition.VersionIs(v), WriteStatus.Conflict),
        };
        foreach (var (pre, expected) in cases)
        {
            var before = await A.ReadAsync(Rooms, id);
            // The value is flipped each time so that a write that gets through is a real change;
            // repeating the stored value might leave the version as it was.
            var result = await A.WriteAsync(Rooms, id, new Fields { ["hasStarted"] = !before.GetBoolean("hasStarted")!.Value }, precondition: pre);
            Assert.Equal(expected, result.Status);
            var after = await A.ReadAsync(Rooms, id);
            if (expected == WriteStatus.Conflict)
            {
                Assert.Equal(before.Version, after.Version);
                Assert.Equal(before.GetBoolean("hasStarted"), after.GetBoolean("hasStarted"));
            }
        }
    }

    [Fact]
    public async Task OfTwoReadModifyWritesFromTheSameVersionOnlyOneLands()
    {
        var id = RoomIds.New();
        Assert.True((await A.WriteAsync(Rooms, id, NewRoom(A))).Succeeded);
        var readByA = await A.ReadAsync(Rooms, id);
        var readByB = await B.ReadAsync(Rooms, id);
        // Both writes must start from the same version, or one conflict would be certain before
        // the race began.
        Assert.Equal(readByA.Version, readByB.Version);

        var joined = readByB.GetTexts("Players")!.Append(B.Uid).ToList();
        var results = await Task.WhenAll(
            B.WriteAsync(Rooms, id, new Fields { ["Players"] = joined }, precondition: Precondition.VersionIs(readByB.Version)),
            A.WriteAsync(Rooms, id, new Fields { ["hasStarted"] = true }, precondition: Precondition.VersionIs(readByA.Version)));

        // Either device may win, so the test counts outcomes and does not name the winner.
        Assert.Equal(1, results.Count(r => r.Succeeded));
        Assert.Equal(1, results.Count(r => r.Status == WriteStatus.Conflict));
        // One step up from the version read shows that the losing write left no trace in the
        // count.
        Assert.Equal(readByA.Version + 1, (await A.ReadAsync(Rooms, id)).Version);
    }
}

/// <summary>
/// xUnit runs the inherited tests for each concrete class, so this one needs nothing but its
/// backend.
/// </summary>
public sealed class MemoryDatabaseContractTests : DocumentDatabaseContract
{
    protected override Task<IRoomBackend> CreateBackendAsync() => Task.FromResult<IRoomBackend>(new MemoryBackend());
}
