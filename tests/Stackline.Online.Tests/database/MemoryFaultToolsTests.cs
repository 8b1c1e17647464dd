/*
 * Tests the tools that hold back, merge, repeat, invent or refuse what MemoryDocumentDatabase
 * sends to a watch. Callbacks wait in a ManualDispatcher until RunAll, so the tests decide when
 * snapshots arrive and need no waiting. The constructor seeds one room and watches it, and _seen
 * collects what that watch delivers.
 */
using Stackline.Platform.Online;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;

namespace Stackline.Online.Tests.Database;

/// <summary>The in-memory database's fault tools, which the synchroniser's tests use to stage what a network can do.</summary>
public sealed class MemoryFaultToolsTests
{
    private static readonly DocumentPath Room = new("RoomIDs", "KLMN");

    private readonly ManualDispatcher _main = new();
    private readonly MemoryDocumentDatabase _db;
    private readonly List<DocumentSnapshot> _seen = [];

    public MemoryFaultToolsTests()
    {
        _db = new MemoryDocumentDatabase(_main);
        _db.Seed(Room.Collection, Room.Id, new Fields { ["actions"] = Array.Empty<string>() });
        _db.Watch(Room, _seen.Add);
        // Delivers the watch's first snapshot and then forgets it, so that each test finds in
        // _seen just what it caused itself.
        _main.RunAll();
        _seen.Clear();
    }

    [Fact]
    public void HeldSnapshotsArriveLaterOneByOneOrOnlyTheNewest()
    {
        foreach (var coalesce in new[] { false, true })
        {
            _seen.Clear();
            _db.HoldDeliveries();
            // The flag makes the text RockFalse in the first pass and RockTrue in the second, so a
            // leftover from the first pass would show.
            _db.Write(Room, new DocumentWrite(new Fields { ["blueChoice"] = "Rock" + coalesce }, WriteMode.Merge));
            _db.Write(Room, new DocumentWrite(new Fields { ["blueChoice"] = "None" }, WriteMode.Merge));
            _main.RunAll();
            Assert.Empty(_seen);

            _db.ReleaseDeliveries(coalesce);
            _main.RunAll();
            // Without coalescing both snapshots arrive, RockFalse and then None; with it only the
            // last, None.
            Assert.Equal(coalesce ? ["None"] : new[] { "Rock" + coalesce, "None" }, _seen.Select(s => s.GetText("blueChoice")));
        }
    }

    [Fact]
    public void RepeatedAndInjectedSnapshotsReachTheWatchWithoutChangingTheDocument()
    {
        _db.Write(Room, new DocumentWrite(new Fields { ["actions"] = new[] { "B0_4" } }, WriteMode.Merge));
        _db.RepeatLatest(Room.Collection, Room.Id);
        _db.Inject(new DocumentSnapshot(Room, true, 99, new Fields { ["orangeChoice"] = FieldValue.Boolean(true) }));
        _main.RunAll();

        // The write takes the seeded room to version 2, the repeat brings 2 again, and 99 is the
        // injected snapshot's own number.
        Assert.Equal([2L, 2L, 99L], _seen.Select(s => s.Version));
        // The injected field holds a boolean, so reading it as text gives null.
        Assert.Null(_seen[2].GetText("orangeChoice"));
        Assert.False(_db.Peek(Room.Collection, Room.Id).ContainsField("orangeChoice"));
    }

    [Fact]
    public void AnInterceptedWriteIsAnsweredAsToldAndStoresNothing()
    {
        WriteResult? result = null;
        // The result given here goes to the caller in place of a real write, so no snapshot
        // follows and the stored room lacks hasStarted.
        _db.Intercept = (_, _) => new WriteResult(WriteStatus.Refused, 0, "not a player of this room");
        _db.Write(Room, new DocumentWrite(new Fields { ["hasStarted"] = true }, WriteMode.Merge), r => result = r);
        _main.RunAll();

        Assert.Equal(WriteStatus.Refused, result!.Status);
        Assert.Empty(_seen);
        Assert.False(_db.Peek(Room.Collection, Room.Id).ContainsField("hasStarted"));
    }
}
