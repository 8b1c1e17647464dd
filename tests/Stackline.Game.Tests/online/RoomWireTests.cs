using Stackline.Game.Tests.Screen;
using Stackline.Platform.Online;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;
using static Stackline.Game.Tests.Online.OnlineMatchFlow;

namespace Stackline.Game.Tests.Online;

/// <summary>
/// The room document is the only wire format between two devices, and two devices built from the same code agree
/// on any misspelling of it: so what they write is checked here against the document format's own texts, spelled
/// out, never through the code's names for them.
/// </summary>
public class RoomWireTests
{
    private readonly MemoryDocumentDatabase _db = new(new ManualDispatcher());

    // Field names or choice values written differently ("OrangeChoice", "none", "blueRematch") still let two devices
    // of this build play each other, and no device that follows the document format.
    [Fact]
    public void A_room_holds_the_formats_field_names_and_values_from_creation_through_a_duel_moves_and_a_rematch()
    {
        var a = Device("a");
        var b = Device("b");
        var code = MeetInRoom(a, b);

        var creation = WritesTo(code).First();
        Assert.Equal(["DateTime", "Players", "actions", "creator", "hasStarted", "hostIsBlue"], creation.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["creator: \"uid-a\"", "hasStarted: false", "Players: [\"uid-a\"]", "actions: []"],
            new[] { "creator", "hasStarted", "Players", "actions" }.Select(f => Literal(creation, f)));
        Assert.Equal(FieldKind.Timestamp, creation["DateTime"].Kind);
        Assert.Equal(FieldKind.Boolean, creation["hostIsBlue"].Kind);
        Assert.Equal(("[\"uid-a\",\"uid-b\"]", "true"), (Stored(code, "Players"), Stored(code, "hasStarted")));

        // Rock against scissors, then each device clears its own pick once its screen has shown the outcome.
        Duel(a, b, 0, 1);
        var written = Written(code);
        Assert.Contains("blueChoice: \"Rock\"", written);
        Assert.Contains("orangeChoice: \"Scissors\"", written);
        Assert.Contains("blueChoice: \"None\"", written);
        Assert.Contains("orangeChoice: \"None\"", written);
        Assert.Equal(("\"None\"", "\"None\""), (Stored(code, "blueChoice"), Stored(code, "orangeChoice")));

        // Moves are "B" or "O", the hand index, "_", the cell; the whole list is written each time.
        PlayMoves(a, b);
        var moves = WritesTo(code).Where(w => w.ContainsKey("actions") && w["actions"].AsTexts!.Count > 0).Select(w => w["actions"].AsTexts!).ToList();
        Assert.NotEmpty(moves);
        Assert.All(moves[^1], m => Assert.Matches("^[BO][0-2]_[0-8]$", m));
        Assert.All(moves[^1].Select((m, i) => (m, i)), x => Assert.Equal(x.i % 2 == 0 ? 'B' : 'O', x.m[0]));

        // Both ask: the answers under their own names, then the room made ready for the next match.
        Assert.True((a, b).RunUntil(() => a.View.winnerPanel!.ActiveSelf && b.View.winnerPanel!.ActiveSelf, 10));
        a.Click(a.View.rematchButton!.Owner);
        b.Click(b.View.rematchButton!.Owner);
        Assert.True((a, b).RunUntil(() => a.Store.GetInt("MatchCount") == 1 && b.Store.GetInt("MatchCount") == 1 && a.InMatch && b.InMatch), "both reload for the rematch");
        written = Written(code);
        Assert.Contains("BlueRematch: true", written);
        Assert.Contains("OrangeRematch: true", written);
        Assert.Contains("BlueRematch: <delete>", written);
        Assert.Contains("OrangeRematch: <delete>", written);
        var room = _db.Peek("RoomIDs", code);
        Assert.False(room.ContainsField("BlueRematch") || room.ContainsField("OrangeRematch"));
        Assert.Equal(("[]", "false"), (Stored(code, "actions"), Stored(code, "hasStarted")));
        Assert.Equal(("\"None\"", "\"None\""), (Stored(code, "blueChoice"), Stored(code, "orangeChoice")));
        Assert.Equal(creation["DateTime"], room.Get("DateTime"));
    }

    // The same: a refusal written as "blueRematch" or with another value is no answer to a device that reads the format.
    [Fact]
    public void A_declined_rematch_is_written_false_under_the_players_colour()
    {
        var a = Device("a");
        var b = Device("b");
        var code = MeetInRoom(a, b);
        Duel(a, b, 0, 1);
        PlayMoves(a, b);
        Assert.True((a, b).RunUntil(() => a.View.winnerPanel!.ActiveSelf && b.View.winnerPanel!.ActiveSelf, 10));
        a.Click(a.Find("RematchElements/DeclineRematch"));
        b.Click(b.Find("RematchElements/DeclineRematch"));
        Assert.True((a, b).RunUntil(() => _db.Peek("RoomIDs", code).ContainsField("OrangeRematch")));
        Assert.Equal(("false", "false"), (Stored(code, "BlueRematch"), Stored(code, "OrangeRematch")));
    }

    private OnlineDevice Device(string name) =>
        new(name, engine => new OnlineServices(new MemorySignIn(engine.MainThread, "uid-" + name), _db.ForDevice(engine.MainThread)));

    private List<IReadOnlyDictionary<string, FieldValue>> WritesTo(string code) =>
        _db.Writes.Where(w => w.Path == new DocumentPath("RoomIDs", code)).Select(w => (IReadOnlyDictionary<string, FieldValue>)w.Write.Fields).ToList();

    /// <summary>Every field written to the room, as "name: value" in the document's text form.</summary>
    private HashSet<string> Written(string code) => WritesTo(code).SelectMany(w => w.Keys.Select(k => Literal(w, k))).ToHashSet();

    private string Stored(string code, string field) => _db.Peek("RoomIDs", code).Get(field)?.ToString() ?? "(absent)";

    private static string Literal(IReadOnlyDictionary<string, FieldValue> fields, string name) => name + ": " + fields[name];
}
