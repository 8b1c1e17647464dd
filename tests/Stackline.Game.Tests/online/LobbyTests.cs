/*
 * Plays the online lobby on in-memory devices that share one document database: creating a room,
 * joining by typed code, racing for the last place, cancelling, a failed sign-in and the server's
 * notice. A test presses the lobby's controls, steps frames until the expected state shows, then
 * compares the controls, the status, the stored keys or log lines and the room document. Devices
 * take in answers as their frames run, so it matters which of them a Devices.RunUntil call steps.
 * Rooms with no device behind them are seeded through Room.
 */
using Stackline.Game.Online;
using Stackline.Game.Tests.Menus;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;

namespace Stackline.Game.Tests.Online;

public class LobbyTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with an
    /// empty database.
    /// </summary>
    private readonly MemoryDocumentDatabase _db = new(new ManualDispatcher());

    // The code stood as the one to tell the opponent while "Signing in..." hung for 150 s against a silent server.
    [Fact]
    public void The_code_shows_only_once_the_room_exists_and_a_silent_server_is_given_up_on_with_a_retry()
    {
        var a = new LobbyDevice(_db, "uid-a");
        a.OpenLobby();
        // Set before Create, so the sign-in hangs until Answer is called further down.
        a.SignIn.Silent = true;
        a.Create();
        a.Run(30);
        Assert.False(a.Lobby.Code.Owner.ActiveInHierarchy, "no code to tell while the room is being set up");
        Assert.Equal(LobbyStatus.SigningIn, a.Creator.status);
        // The code is already drawn and logged at this point; only the screen holds it back.
        Assert.Contains("match to launch is: " + a.Creator.matchCode, a.LogLines);

        // Half a second beyond the limit, so the check does not sit on the boundary itself.
        a.Host.AdvanceBy(MatchCreator.GiveUpSeconds + 0.5);
        Assert.Equal(LobbyStatus.NoAnswer, a.Creator.status);
        Assert.True(a.Lobby.RetryCreate!.Owner.ActiveInHierarchy, "a retry button");
        Assert.False(a.Lobby.Start.Owner.ActiveInHierarchy);
        Assert.Equal("The room server does not answer. Check the connection and try again.", a.Lobby.Status.Value);
        // The heading went on saying "Setting up your room..." beside the retry button.
        Assert.Equal("Your room could not be set up", a.Lobby.Heading!.Value);

        // The late answer to the sign-in given up on makes no room; the retry does.
        a.SignIn.Answer();
        // These frames give a wrongly made room time to appear before its absence is checked.
        a.Run(5);
        Assert.False(_db.Peek(RoomFields.Collection, a.Creator.matchCode).Exists);
        a.Menu.Press(a.Lobby.RetryCreate);
        Assert.True(Devices.RunUntil(() => a.Creator.RoomReady, 30, a));
        a.Run(2);
        Assert.True(a.Lobby.Code.Owner.ActiveInHierarchy);
        Assert.Equal("Your room code: tell it to your opponent", a.Lobby.Heading!.Value);
        Assert.Equal(LobbyStatus.ShareCode, a.Creator.status);
        Assert.Contains("Match Code: " + a.Creator.matchCode, a.LogLines);
        Assert.False(a.Lobby.RetryCreate.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_room_is_created_joined_by_its_typed_code_and_started_by_the_controls()
    {
        var a = new LobbyDevice(_db, "uid-a");
        var b = new LobbyDevice(_db, "uid-b");
        a.OpenLobby();
        a.Create();
        var code = a.Lobby.Code.Value;
        // Four letters out of sixteen make 65,536 possible codes, which is why a draw can hit an
        // existing room.
        Assert.Matches("^[CDFGHJKLMNPRSTXY]{4}$", code);
        Assert.Equal(code, a.Store.GetString("MatchCode"));
        Assert.Equal(code, a.Store.GetString("previousID"));
        Assert.Equal(0, a.Store.GetInt("MatchCount"));
        Assert.True(a.Lobby.Code.Owner.ActiveInHierarchy, "the code shows at once");
        Assert.False(a.Lobby.Start.Interactable);
        Assert.Contains("match to launch is: " + code, a.LogLines);
        Assert.True(Devices.RunUntil(() => _db.Peek(RoomFields.Collection, code).Exists, 30, a));
        var room = new RoomView(_db.Peek(RoomFields.Collection, code));
        Assert.Equal(["uid-a"], room.Players);
        Assert.Equal("uid-a", room.Creator);
        Assert.False(room.HasStarted);
        Assert.Equal(LobbyStatus.ShareCode, a.Creator.status);

        b.OpenLobby();
        b.OpenJoin();
        // The space, the lower case and the exclamation mark must all be cleaned by the field: for
        // a code CDFG, " cdfg!" has to end up as CDFG.
        b.TypeCode(" " + code.ToLowerInvariant() + "!");
        Assert.Equal(code, b.Lobby.CodeField.Value);
        Assert.True(Devices.RunUntil(() => b.Lobby.JoinRoom.Interactable, 30, b));
        Assert.Equal(LobbyStatus.RoomFound, b.Creator.status);
        b.Menu.Press(b.Lobby.JoinRoom);
        Assert.True(Devices.RunUntil(() => b.Creator.status == LobbyStatus.WaitingForCreator, 30, a, b));
        Assert.Equal(MatchCreator.screen.JoinInProgress, b.Creator.current);
        Assert.True(b.Lobby.CancelWait.Owner.ActiveInHierarchy, "the waiting screen shows");
        Assert.Equal("orange", b.Store.GetString("playerColor"));

        // The joiner's screen showed the creator's spectators' switch beside the code, where it did nothing.
        Assert.True(a.Lobby.Extras!.Spectators.Owner.ActiveInHierarchy);
        Assert.False(b.Lobby.Extras!.Spectators.Owner.ActiveInHierarchy, "the spectators' switch is the creator's");

        // The start was disabled while the creator was alone. It opens once the joiner's entry has
        // reached the creator's device, so both devices are stepped.
        Assert.True(Devices.RunUntil(() => a.Lobby.Start.Interactable, 30, a, b));
        Assert.True(a.Creator.player2Representation!.ActiveInHierarchy);
        Assert.Contains("All players are in the match", a.LogLines);
        a.Host.Click(a.Lobby.Start.Owner);
        Assert.Equal("GameScreenLocal", a.Menu.ActiveScene);
        Assert.Equal((false, true, 0), a.Menu.Opened.Single());
        Assert.Equal("blue", a.Store.GetString("playerColor"));

        // Device b presses nothing here: it enters the match because it follows the room that a
        // has just started.
        Assert.True(Devices.RunUntil(() => b.Menu.ActiveScene == "GameScreenLocal", 60, a, b));
        Assert.Equal((false, true, 0), b.Menu.Opened.Single());
        Assert.Equal(code, b.Store.GetString("MatchCode"));
        // Read again, since the earlier view was made from a snapshot taken before the join and
        // the start.
        room = new RoomView(_db.Peek(RoomFields.Collection, code));
        Assert.Equal(["uid-a", "uid-b"], room.Players);
        Assert.True(room.HasStarted);
    }

    /// <summary>
    /// In the first case the digit is dropped and the fifth key completes BCDF, which causes one
    /// read. In the second A and E are dropped, so BCD stays one letter short and nothing is read.
    /// B passes the field's filter although it is not among the sixteen letters a created code is
    /// matched against.
    /// </summary>
    [Theory]
    [InlineData("bcd1f", "BCDF", 1)]
    [InlineData("ABCDE", "BCD", 0)]
    public void A_typed_code_is_filtered_and_looked_up_only_at_four_letters(string typed, string shown, int reads)
    {
        var b = new LobbyDevice(_db, "uid-b");
        b.OpenLobby();
        b.OpenJoin();
        foreach (var c in typed)
        {
            // One character per call, each followed by a frame, so the lobby also handles every
            // shorter text on the way.
            b.TypeCode(c.ToString());
        }

        b.Run(10);
        Assert.Equal(shown, b.Lobby.CodeField.Value);
        // Matched by prefix, so the zero expected for BCD also rules out reads of longer codes
        // that begin with it.
        Assert.Equal(reads, _db.Operations.Count(o => o.StartsWith("read RoomIDs/" + shown, StringComparison.Ordinal)));
        Assert.False(b.Lobby.JoinRoom.Interactable, "no room has that code");
    }

    /// <summary>
    /// The document exists in both cases. Without players it is still reported as not found, so the
    /// lobby judges a room by its player list and not just by its presence.
    /// </summary>
    [Theory]
    [InlineData(0, LobbyStatus.RoomNotFound)]
    [InlineData(2, LobbyStatus.RoomFull)]
    public void A_room_without_players_or_with_two_cannot_be_joined(int players, string status)
    {
        // For two players this seeds p0 and p1 with p0 as creator; uid-b is neither, so it would
        // be a third.
        _db.Seed(RoomFields.Collection, "KLMN", Room(Enumerable.Range(0, players).Select(i => "p" + i).ToArray()));
        var b = new LobbyDevice(_db, "uid-b");
        b.OpenLobby();
        b.OpenJoin();
        b.TypeCode("klmn");
        b.Run(10);
        Assert.False(b.Lobby.JoinRoom.Interactable);
        Assert.Equal(status, b.Creator.status);
    }

    // Two joins read the room before either writes: without the version precondition the later write dropped the other's name.
    [Fact]
    public void Two_players_joining_at_once_never_lose_one_and_the_third_is_sent_back()
    {
        _db.Seed(RoomFields.Collection, "KLMN", Room("uid-a"));
        var b = new LobbyDevice(_db, "uid-b");
        var c = new LobbyDevice(_db, "uid-c");
        // Both devices find the room while it holds only uid-a, so each is allowed to press join
        // before the race begins.
        foreach (var d in new[] { b, c })
        {
            d.OpenLobby();
            d.OpenJoin();
            d.TypeCode("KLMN");
            d.Run(5);
            Assert.True(d.Lobby.JoinRoom.Interactable);
        }

        // Both press in the same frame; their reads are answered before either write lands.
        b.Creator.joinMatch();
        b.Creator.JoinInProgressMode();
        c.Creator.joinMatch();
        c.Creator.JoinInProgressMode();
        // The result is not asserted: a device still joining would fail the status checks below.
        Devices.RunUntil(() => b.Creator.status != LobbyStatus.Joining && c.Creator.status != LobbyStatus.Joining, 60, b, c);

        var players = new RoomView(_db.Peek(RoomFields.Collection, "KLMN")).Players;
        Assert.Equal(2, players.Count);
        Assert.Equal("uid-a", players[0]);
        // Either device may win, so the winner is taken from the stored list: with uid-a and uid-c
        // stored, c has joined and b is the refused one.
        var (joined, refused) = players[1] == "uid-b" ? (b, c) : (c, b);
        Assert.Equal(LobbyStatus.WaitingForCreator, joined.Creator.status);
        Assert.Equal(MatchCreator.screen.JoinMatch, refused.Creator.current);
        Assert.Equal(LobbyStatus.RoomFull, refused.Creator.status);

        // One lobby screen at a time: the refused player saw "Your opponent is in the room" above "This room is full".
        refused.Run(1);
        Assert.False(refused.Creator.player2Representation!.ActiveInHierarchy, "the second player's sign is hidden");
        Assert.False(refused.Lobby.CancelWait.Owner.ActiveInHierarchy, "the waiting screen is gone");
        Assert.True(refused.Lobby.CodeField.Owner.ActiveInHierarchy, "the code field is back");

        // The refused player follows nothing of that room: its start does not take him into the match.
        Assert.Equal(1, _db.WatchCount(RoomFields.Collection, "KLMN"));
        var started = new Fields { [RoomFields.HasStarted] = true };
        // The test writes the start itself in place of the absent creator, merging so that the
        // players stay in the document.
        _db.Write(new DocumentPath(RoomFields.Collection, "KLMN"), new DocumentWrite(started, WriteMode.Merge));
        Devices.RunUntil(() => joined.Menu.ActiveScene == "GameScreenLocal", 60, b, c);
        Assert.Equal("GameScreenLocal", joined.Menu.ActiveScene);
        // The joined device is already in the match; the extra frames give the refused one time to
        // follow wrongly before its scene is checked.
        refused.Run(30);
        Assert.Equal("MainScene", refused.Menu.ActiveScene);
    }

    // A new code that named an existing room wrote this device's room over it: two matches in one document.
    [Fact]
    public void A_code_that_names_an_existing_room_is_drawn_again()
    {
        // Letters are drawn from 16: CCCC first, then DDDD.
        var scripted = new ScriptedCodes([0, 0, 0, 0, 1, 1, 1, 1]);
        _db.Seed(RoomFields.Collection, "CCCC", Room("someone"));
        var a = new LobbyDevice(_db, "uid-a", scripted);
        a.OpenLobby();
        a.Create();
        Assert.True(Devices.RunUntil(() => _db.Peek(RoomFields.Collection, "DDDD").Exists, 30, a));
        // The screen and both stored keys must move on to the second draw; one left at CCCC would
        // point at someone else's room.
        Assert.Equal("DDDD", a.Lobby.Code.Value);
        Assert.Equal("DDDD", a.Store.GetString("MatchCode"));
        Assert.Equal("DDDD", a.Store.GetString("previousID"));
        Assert.Equal(["someone"], new RoomView(_db.Peek(RoomFields.Collection, "CCCC")).Players);
        Assert.Equal(["uid-a"], new RoomView(_db.Peek(RoomFields.Collection, "DDDD")).Players);
        Assert.Contains("match to launch is: CCCC", a.LogLines);
        Assert.Contains("match to launch is: DDDD", a.LogLines);
    }

    /// <summary>
    /// The two cancels differ: the joiner's takes one name off the list and keeps the room, the
    /// creator's deletes the document. The joiner goes first, so the shortened list can be checked
    /// while the room still exists.
    /// </summary>
    [Fact]
    public void Cancelling_deletes_the_creators_room_or_takes_the_joiner_out_of_it()
    {
        var a = new LobbyDevice(_db, "uid-a");
        var b = new LobbyDevice(_db, "uid-b");
        a.OpenLobby();
        a.Create();
        var code = a.Lobby.Code.Value;
        b.OpenLobby();
        b.OpenJoin();
        b.TypeCode(code);
        Devices.RunUntil(() => b.Lobby.JoinRoom.Interactable, 30, a, b);
        b.Menu.Press(b.Lobby.JoinRoom);
        Assert.True(Devices.RunUntil(() => a.Lobby.Start.Interactable, 60, a, b));

        b.Menu.Press(b.Lobby.CancelWait);
        Assert.True(Devices.RunUntil(() => !a.Lobby.Start.Interactable, 60, a, b), "the start switches off again");
        Assert.Equal(["uid-a"], new RoomView(_db.Peek(RoomFields.Collection, code)).Players);
        Assert.Contains("Player leaves the match", b.LogLines);
        Assert.Equal(MatchCreator.screen.none, b.Creator.current);

        a.Menu.Press(a.Lobby.CancelCreate);
        a.Run(5);
        Assert.False(_db.Peek(RoomFields.Collection, code).Exists);
        Assert.Contains("match not made!!!", a.LogLines);
    }

    [Fact]
    public void A_failed_sign_in_is_logged_and_told_and_creates_nothing()
    {
        var a = new LobbyDevice(_db, "uid-a");
        a.SignIn.FailWith = "no network";
        a.OpenLobby();
        a.Create();
        a.Run(10);
        Assert.Equal(LobbyStatus.SignInFailed, a.Creator.status);
        Assert.Contains(((Stackline.Engine.RecordingLog)a.Host.Log).Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no network", StringComparison.Ordinal));
        // Searches the whole operation log, so a write under any code would fail the test.
        Assert.DoesNotContain(_db.Operations, o => o.StartsWith("write", StringComparison.Ordinal));
    }

    // The game's own room server set a damaged database aside and began empty: its log said so, the lobby did not,
    // and the player's rooms were gone without a word.
    [Fact]
    public void A_room_server_that_began_afresh_is_told_on_the_lobbys_message_line()
    {
        string? notice = null;
        // The lambda reads the local variable at each call, so assigning it later changes what a
        // running device is told.
        var a = new LobbyDevice(_db, "uid-a", serverNotice: () => notice);
        a.OpenLobby();
        a.Create();
        a.Run(5);
        // The baseline: without a notice the line shows the screen's own message, which must
        // return later.
        Assert.Equal(LobbyStatus.ShareCode, StatusKey(a));

        notice = "The database in /tmp/x was damaged: its files are set aside";
        a.Run(1);
        Assert.True(a.Lobby.Status.Owner.ActiveInHierarchy);
        // The line shows a fixed text; the notice's own words, with their path, are not passed on
        // to the player.
        Assert.Equal("The local room server's data was damaged: it was set aside and the server started afresh", a.Lobby.Status.Value);

        // On a screen with a message of its own the notice gives the line back after a while; on the first screen it stays.
        a.Host.AdvanceBy(LobbyPanelView.NoticeSeconds + 0.5);
        Assert.Equal(LobbyStatus.ShareCode, StatusKey(a));
        // Cancelling leads back to the first screen, where the notice must show again although its
        // time on the previous screen had run out.
        a.Menu.Press(a.Lobby.CancelCreate);
        a.Run(5);
        Assert.Equal(MatchCreator.screen.none, a.Creator.current);
        Assert.True(a.Lobby.Status.Owner.ActiveInHierarchy);
        Assert.Equal(LobbyStatus.ServerStartedAfresh, StatusKey(a));
    }

    /// <summary>
    /// Compares the localization key and not the shown text, so these checks do not depend on the
    /// wording. The label must carry a LocalizedText, otherwise this throws.
    /// </summary>
    private static string StatusKey(LobbyDevice d) => d.Lobby.Status.Owner.GetComponent<Stackline.Engine.LocalizedText>()!.Key;

    /// <summary>
    /// Builds a room that has not started, with the first name as its creator. An empty list has no
    /// first name, so "gone" fills the field.
    /// </summary>
    private static Fields Room(params string[] players) => new()
    {
        [RoomFields.Creator] = players.Length > 0 ? players[0] : "gone",
        [RoomFields.HasStarted] = false,
        [RoomFields.Players] = players,
        [RoomFields.Actions] = Array.Empty<string>(),
        [RoomFields.HostIsBlue] = true,
    };

    /// <summary>Answers the code's letter draws from a script and every other draw with its lowest value.</summary>
    private sealed class ScriptedCodes(int[] letters) : IRandomSource
    {
        /// <summary>
        /// Index of the next scripted letter; it moves only when a letter is handed out.
        /// </summary>
        private int _next;

        /// <summary>
        /// A draw counts as a letter when its upper bound equals the alphabet's length. Eight
        /// scripted values thus cover two codes: four zeros give CCCC and four ones give DDDD. Once
        /// they are spent, letter draws fall back to the lower bound as well.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) =>
            maxExclusive == RoomCode.Alphabet.Length && _next < letters.Length ? letters[_next++] : minInclusive;
    }
}
