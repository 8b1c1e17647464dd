/*
 * Runs the join screen's component on a headless host against an in-memory room database and
 * key-value store. The constructor sets the services, then opens a scene holding little more than
 * a code field and a join button. Each test seeds a room, types a code and runs frames so that the
 * answers can arrive, then reads the button, the log, the database and the store.
 */
using Stackline.Engine;
using Stackline.Game.Online;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;

namespace Stackline.Game.Tests.Online;

public class JoinMatchSystemTests
{
    private readonly MemoryDocumentDatabase _db = new(new ManualDispatcher());
    private readonly HeadlessHost _host = new();
    private readonly MemoryKeyValueStore _store = new();
    private readonly joinMatchSystem _screen;
    private readonly TextInput _field;
    private readonly Button _join;

    public JoinMatchSystemTests()
    {
        _host.Engine.Services.Set<IKeyValueStore>(_store);
        _host.Engine.Services.Set(new OnlineServices(new MemorySignIn(_host.Engine.MainThread, "uid-j"), _db.ForDevice(_host.Engine.MainThread)));
        _host.Register("Join", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            var field = canvas.CreateObject("Field", new(0, 200), new(600, 150));
            _fieldRef = field.AddComponent<TextInput>();
            _joinRef = canvas.CreateButton("Join", "Join", new(0, -200), new(400, 150));
            _screenRef = canvas.AddComponent<joinMatchSystem>();
            _screenRef.joinMatchField = _fieldRef;
            _screenRef.joinButton = _joinRef;
        });
        _host.Open("Join");
        _host.RunFrames(2);
        (_screen, _field, _join) = (_screenRef!, _fieldRef!, _joinRef!);
    }

    /// <summary>
    /// A lambda may not assign readonly fields, even inside a constructor, so the scene callback
    /// fills these three and the constructor copies them once the scene has opened.
    /// </summary>
    private joinMatchSystem? _screenRef;
    private TextInput? _fieldRef;
    private Button? _joinRef;

    private IEnumerable<string> Lines => ((RecordingLog)_host.Log).Lines.Select(l => l.Message);

    [Theory]
    [InlineData(new[] { "p0" }, "KLMN", true)]
    [InlineData(new string[0], "KLMN", false)]
    [InlineData(new[] { "p0" }, "KLM", false)]
    public void The_join_button_follows_the_typed_rooms_players(string[] players, string typed, bool joinable)
    {
        _db.Seed(RoomFields.TestCollection, "KLMN", Room(players));
        _field.Value = typed;
        _host.RunFrames(5);
        Assert.Equal(joinable, _join.Interactable);
        // Only a four-letter code starts a search, so KLM logs neither line. KLMN without players
        // logs both the search and the shortage, and the button stays off.
        Assert.Equal(typed.Length == 4 ? 1 : 0, Lines.Count(l => l == "SEARCHING FOR MATCH"));
        Assert.Equal(typed.Length == 4 && players.Length == 0, Lines.Contains("NOT ENOUGH PLAYERS"));
    }

    [Fact]
    public void Joining_appends_this_player_to_the_whole_document_and_starts_nothing()
    {
        _db.Seed(RoomFields.TestCollection, "KLMN", Room("p0"));
        _field.Value = "KLMN";
        _host.RunFrames(5);
        _screen.joinMatch();
        _host.RunFrames(10);
        var room = new RoomView(_db.Peek(RoomFields.TestCollection, "KLMN"));
        Assert.Equal(["p0", "uid-j"], room.Players);
        Assert.Equal("p0", room.Creator);
        // A replace writes the whole document, so a field left out of it would be lost; that is
        // why the creator is checked as well as the players.
        Assert.Contains(_db.Writes, w => w.Write.Mode == WriteMode.Replace);
        Assert.Equal("KLMN", _store.GetString("MatchCode"));
        // Joining here stores the match code but no colour, and the scene stays the same.
        Assert.False(_store.HasKey("playerColor"));
        Assert.Equal("Join", _host.Engine.Scenes.ActiveSceneName);

        // A second watch of another code replaces the first.
        _field.Value = "KLMP";
        // No room KLMP was seeded: typing its code is enough to end the watch on KLMN.
        _host.RunFrames(3);
        Assert.Equal(0, _db.WatchCount(RoomFields.TestCollection, "KLMN"));
    }

    private static Fields Room(params string[] players) => new()
    {
        [RoomFields.Creator] = players.Length > 0 ? players[0] : "gone",
        [RoomFields.HasStarted] = false,
        [RoomFields.Players] = players,
        [RoomFields.Actions] = Array.Empty<string>(),
    };
}
