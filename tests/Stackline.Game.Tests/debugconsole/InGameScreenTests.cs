/*
 * Plays matches on the in-game debug screen against a real server in the same process.
 * TwoPlayersInAMatch prepares the accounts and the match through the matchmaking screen; the tests
 * then open the in-game screen, type the match id and press its buttons. The screen keeps the
 * loaded match, and most buttons depend on it, so loading comes first. Answers arrive while frames
 * run, which is why results are awaited with Expect or RunUntil and read directly only when the
 * screen answers by itself. Two static helpers for seats and turns are tested without a console.
 */
using Models;
using Models.Match;
using Stackline.Engine;
using Stackline.Game.DebugConsole;
using static Stackline.Game.DebugConsole.DebugColors;

namespace Stackline.Game.Tests.DebugConsole;

public class InGameScreenTests
{
    /// <summary>
    /// One long walk in which each step needs the state left by the one before: tokens kept, match
    /// loaded, a card played, the turn changed, the match finished and then removed. Ana is user 1
    /// and created the match, Bea is user 2 and joined it, and Cid is the stranger.
    /// </summary>
    [Fact]
    public async Task TwoTestAccountsLoadPlayFinishAndRemoveAMatch()
    {
        await using var server = await ConsoleServer.StartAsync();
        var console = new ConsoleHost(server.Origin);
        var (tokens, matchId) = TwoPlayersInAMatch(console, "Cid");
        console.Open(ConsoleScenes.InGame);
        var s = console.Screen<OnlineDebugIngame>();
        Assert.Equal(("Load a match first", "Load a match first"), (s.lblStatus.Value, s.lblWebSocketStatus.Value));

        // Slots 1 to 3 receive the tokens of Ana, Bea and Cid. Slot 4 is left empty on purpose, so
        // that its button's caption can be checked as "(no token)".
        KeepToken(console, s, 1, tokens[0]);
        KeepToken(console, s, 2, tokens[1]);
        KeepToken(console, s, 3, tokens[2]);
        Assert.Equal(tokens[1], console.Credentials.Get(TestAccountTokens.KeyFor(2)));
        Assert.Equal("Player 2 ****" + tokens[1][^4..], Caption(console, "SwitchToPlayer2andLoadMatch"));
        Assert.Equal("Player 4 (no token)", Caption(console, "SwitchToPlayer4andLoadMatch"));

        console.Type("txtMatchId", $" {matchId} ");
        // The button changes to the account kept in that slot and loads the match typed in the
        // field, whose surrounding spaces are ignored. The last two lines of the answer give the
        // current seat and the user id sitting there.
        console.Press("SwitchToPlayer1andLoadMatch");
        console.Expect(s.lblStatus, $"Match {matchId} loaded\nCurrent turn for player: 1\nPlayer with User ID: 1", Green);
        console.Press("GetLoggedInPlayerInfo");
        console.Expect(s.lblStatus, "Hi Ana\nYour User ID is: 1", Green);
        console.Press("GetJoinedMatches");
        console.Expect(s.lblStatus, $"Joined matches:\n {matchId}", Green);
        console.Press("GetPlayersForMatch");
        console.Expect(s.lblStatus, "Names:\n1 => Ana\n2 => Bea\n", Cyan);

        // Recording starts before the press because "Trying to connect to WS" may be replaced
        // before a later read could see it. The first entry is what the label showed earlier, so
        // it is skipped below.
        var channel = console.Record(s.lblWebSocketStatus);
        console.Press("ConnectToWebSockets");
        console.Expect(s.lblWebSocketStatus, "WS - Connected", Green);
        Assert.Equal([("Trying to connect to WS", Gray), ("WS - Connected", Green)], channel.Shown.Skip(1));

        // Player 1 plays a card: the service takes it, tells the channel, and the screen reloads the match.
        console.Type("txtActionParameters", "0,1,1");
        console.Press("PlayMyTurn");
        console.Expect(s.lblWebSocketStatus, "WS #1 / Received a Match Update", Cyan);
        console.Expect(s.lblStatus, $"Match {matchId} loaded\nCurrent turn for player: 2\nPlayer with User ID: 2", Green);
        // The screen still acts as Ana although the reloaded match now waits for seat 2, so the
        // service refuses the action.
        console.Press("PlayMyTurn");
        console.Expect(s.lblStatus, "Action: YOU_ARE_NOT_THE_CURRENT_PLAYER", Red);

        // Leaving the screen closes its channel; from here no notice reloads the match over the answers looked at.
        console.Open(ConsoleScenes.InGame);
        // Opening the scene again builds a new screen, so the old reference is stale and the match
        // id has to be typed again.
        s = console.Screen<OnlineDebugIngame>();
        console.Type("txtMatchId", matchId.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Player 2 changes the turn; the log keeps both actions, oldest first.
        console.Press("SwitchToPlayer2andLoadMatch");
        console.Expect(s.lblStatus, $"Match {matchId} loaded\nCurrent turn for player: 2\nPlayer with User ID: 2", Green);
        // Option 1 is the change of turn, as the action log below confirms. The card was played
        // with the drop-down left as it was.
        Choose(console, "dwnActions", 1);
        console.Type("txtActionParameters", "");
        console.Press("PlayMyTurn");
        console.Expect(s.lblStatus, "Action: ACTION_RECEIVED", Green);
        // The match held by the screen must already contain the new action when "ACTION_RECEIVED"
        // appears, since it is read here without another load. Its actions are stored as JSON
        // text.
        var log = RecordJson.Read<Actions>(s.match!.actions!);
        Assert.Equal(
            [(GameAction.Action.PlayCard, "0,1,1"), (GameAction.Action.ChangeTurn, "")],
            log.game_actions.Select(a => (a.action_id, a.parameter ?? "")).ToArray());
        Assert.Equal(1, log.starting_player);
        // Bea held seat 2 in a room of two, so changing the turn wraps round to seat 1.
        Assert.Equal(1, s.match.current_player);

        console.Type("txtActionParameters", "1, 0");
        console.Press("FinishMatchWithResults");
        console.Expect(s.lblStatus, "Finish: MATCH_FINISHED", Green);

        // A stranger may neither read nor remove it; a player who did not create it is answered with a status the
        // screen has no text for, so the label stays.
        console.Press("SwitchToPlayer3andLoadMatch");
        console.Expect(s.lblStatus, $"Your user doesn't belong to this match {matchId}", Orange);
        console.Press("RemoveMatch");
        console.Expect(s.lblStatus, "You don't belong to this match", Red);
        console.Press("SwitchToPlayer2andLoadMatch");
        console.Expect(s.lblStatus, $"Match {matchId} loaded\nCurrent turn for player: 1\nPlayer with User ID: 1", Green);
        // The label does not change for this refusal, so the log line is the only sign that the
        // answer has arrived. Checking the label before that line would prove nothing.
        var lines = console.Log.Lines.Count;
        console.Press("RemoveMatch");
        console.ExpectLog("USER_IS_NOT_THE_CREATOR", lines);
        Assert.StartsWith($"Match {matchId} loaded", s.lblStatus.Value);

        console.Press("SwitchToPlayer1andLoadMatch");
        console.Expect(s.lblStatus, $"Match {matchId} loaded\nCurrent turn for player: 1\nPlayer with User ID: 1", Green);
        console.Press("RemoveMatch");
        console.Expect(s.lblStatus, "Match removed succesfully!", Green);
        // Removing it a second time shows that the service no longer has the match, while the
        // screen still holds its copy.
        console.Press("RemoveMatch");
        console.Expect(s.lblStatus, "Match doesn't exist", Red);
        console.Press("GetMatch");
        console.Expect(s.lblStatus, $"Match {matchId} doesn't exist", Orange);
        // An answer that the match does not exist clears the copy on the screen, so the next two
        // buttons ask for a match to be loaded. A failed connection, by contrast, leaves the copy
        // in place.
        Assert.Null(s.match);
        console.Press("GetPlayersForMatch");
        console.Expect(s.lblStatus, "Load a match first", Red);
        console.Press("ConnectToWebSockets");
        console.Expect(s.lblWebSocketStatus, "Load a match first", Red);

        console.Host.RunFrames(1);
        Assert.All(tokens, t => Assert.DoesNotContain(console.Host.Renderer.TextsDrawn, drawn => drawn.Contains(t, StringComparison.Ordinal)));
        // The tokens were typed, stored and used for calls during this test, so neither the drawn
        // texts nor the whole log may contain any of them.
        Assert.All(tokens, t => Assert.DoesNotContain(t, console.WholeLog));
    }

    [Fact]
    public async Task ThreeNoticesOfWhichOnlyTheLastIsAMatchUpdateCountThreeAndReloadTheMatchOnce()
    {
        await using var server = await ConsoleServer.StartAsync();
        // A separate notice server takes the place of the live channel, so the number, kinds and
        // order of the notices are fixed by the test and not by play.
        await using var notices = await NoticeServer.StartAsync("LOBBY_UPDATED", "SOMETHING_ELSE", "MATCH_UPDATED");
        var console = new ConsoleHost(server.Origin, realtimeOrigin: notices.Origin);
        var (_, matchId) = TwoPlayersInAMatch(console);
        console.Open(ConsoleScenes.InGame);
        var s = console.Screen<OnlineDebugIngame>();
        console.Type("txtMatchId", matchId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        console.Press("GetMatch");
        console.Expect(s.lblStatus, $"Match {matchId} loaded\nCurrent turn for player: 1\nPlayer with User ID: 1", Green);
        // Counts the logged answers that carry a match: they start with a status, and the detail
        // must open an object, so an answer with a null detail is not counted.
        int Loads() => console.Log.Lines.Count(l => l.Message.StartsWith("{\"status\":", StringComparison.Ordinal) && l.Message.Contains("\"match_detail\":{", StringComparison.Ordinal));
        Assert.Equal(1, Loads());

        console.Press("ConnectToWebSockets");
        // Each notice raises the counter, but only the match update writes this text. The two
        // others therefore show up solely in the number, which is 3 here and not 1.
        console.Expect(s.lblWebSocketStatus, "WS #3 / Received a Match Update", Cyan);
        console.RunUntil(() => Loads() == 2, "the match to be reloaded");
        // Waiting for the second load would not reveal a third, so ten more frames give a surplus
        // reload time to appear before the exact count is checked.
        console.Host.RunFrames(10);
        Assert.Equal((3, 2), (s.webSocketMessageCounter, Loads()));
        // Leaving the screen closes its channel before the two servers are taken down at the end
        // of the test.
        console.Open(ConsoleScenes.Main);
    }

    /// <summary>
    /// The match is loaded while the server still answers, because without one several buttons
    /// would only say "Load a match first" and never try the connection.
    /// </summary>
    [Fact]
    public async Task WithTheServerStoppedEveryCallShowsItsFailure()
    {
        await using var server = await ConsoleServer.StartAsync();
        var console = new ConsoleHost(server.Origin);
        var (_, matchId) = TwoPlayersInAMatch(console);
        console.Open(ConsoleScenes.InGame);
        var s = console.Screen<OnlineDebugIngame>();
        console.Type("txtMatchId", matchId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        console.Press("GetMatch");
        console.Expect(s.lblStatus, $"Match {matchId} loaded\nCurrent turn for player: 1\nPlayer with User ID: 1", Green);
        await server.StopAsync();

        var lines = console.Log.Lines.Count;
        console.Press("GetMatch");
        console.Expect(s.lblStatus, "Connection error", Red);
        console.ExpectLog("There was some error getting the Match", lines);
        // The failed load must keep the earlier match; the buttons tried next rely on it to get as
        // far as their own calls.
        Assert.NotNull(s.match);
        foreach (var (button, text) in new[]
        {
            ("GetLoggedInPlayerInfo", "Connection error - Call ancient wizards for help"),
            ("GetJoinedMatches", "Connection error"),
            ("GetPlayersForMatch", "Error getting the player names!"),
            ("RemoveMatch", "Error with the request"),
            ("PlayMyTurn", "Action: Connection error"),
            ("FinishMatchWithResults", "Finish: Connection error"),
        })
        {
            // Resetting the label makes sure that each text was written by the button just
            // pressed.
            ConsolePage.Show(s.lblStatus, "before", White);
            console.Press(button);
            console.Expect(s.lblStatus, text, Red);
        }

        console.Press("ConnectToWebSockets");
        console.Expect(s.lblWebSocketStatus, "WS - Disconnected", Red);
    }

    [Fact]
    public void SwitchingToAnAccountWithNoKeptTokenSaysSoAndCallsNothing()
    {
        var console = new ConsoleHost();
        console.Open(ConsoleScenes.InGame);
        var s = console.Screen<OnlineDebugIngame>();
        console.Press("SwitchToPlayer3andLoadMatch");
        Assert.Equal(Red, s.lblStatus.Color);
        Assert.StartsWith("No token kept for player 3", s.lblStatus.Value);
        // The refusal is shown at once; the extra frames give a load started by mistake time to
        // log its error.
        console.Host.RunFrames(5);
        Assert.DoesNotContain(console.Log.Lines, l => l.Message.StartsWith("Error getting match", StringComparison.Ordinal));
    }

    /// <summary>
    /// Seats run from 1 to 9 and -1 stands for no user. The rows test both ends and the numbers
    /// just outside them, 0 and 10.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 11)]
    [InlineData(9, 99)]
    [InlineData(10, -1)]
    [InlineData(-1, -1)]
    public void SeatsOneToNineHaveUserIdsAndNoOtherNumberHasOne(int seat, int expected)
    {
        var match = new MatchDetail { player_1_id = 11, player_2_id = 22, player_9_id = 99 };
        Assert.Equal(expected, OnlineDebugIngame.GetUserIdForPlayerNum(match, seat));
    }

    /// <summary>
    /// The next seat is the current one plus 1, going back to 1 after room_size: in a room of four,
    /// 3 gives 4 and 4 gives 1.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 2)]
    [InlineData(2, 2, 1)]
    [InlineData(4, 3, 4)]
    [InlineData(4, 4, 1)]
    public void TheNextPlayerFollowsTheCurrentOneAndWrapsAfterTheLastSeat(int roomSize, int current, int next) =>
        Assert.Equal(next, OnlineDebugIngame.GetNextPlayer(new MatchDetail { room_size = roomSize, current_player = current }));

    /// <summary>
    /// Ana (user 1) creates a two-player match and Bea (user 2) joins it, through the matchmaking screen; more
    /// accounts are only registered. Returns the accounts' login tokens, in order, and the match's id.
    /// </summary>
    internal static (string[] Tokens, int MatchId) TwoPlayersInAMatch(ConsoleHost console, params string[] more)
    {
        console.Open(ConsoleScenes.LoginMatchmaking);
        var m = console.Screen<OnlineDebugMatchmaking>();
        var tokens = new List<string>();
        MatchmakingScreenTests.SignUp(console, m, "ana@example.org", "Ana");
        tokens.Add(m.vestra.GetToken());
        // Ana must create the match before Bea signs up, because signing up makes the new account
        // the one that the screen acts for. This also makes Ana the creator, the only one of the
        // two whose removal succeeds later.
        console.Press("Create2PlayersMatch");
        console.Expect(m.lblMatchmakingStatus, "2P New Match created", Green);
        MatchmakingScreenTests.SignUp(console, m, "bea@example.org", "Bea");
        tokens.Add(m.vestra.GetToken());
        console.Press("JoinMatch");
        console.RunUntil(() => m.lblMatchmakingStatus.Value.StartsWith("Match ID ", StringComparison.Ordinal), "the join");
        Assert.EndsWith(" Status: OK", m.lblMatchmakingStatus.Value);
        // The label reads like "Match ID 7 Status: OK", so splitting at spaces puts the id at
        // index 2.
        var matchId = int.Parse(m.lblMatchmakingStatus.Value.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        foreach (var name in more)
        {
            // The last account signed up stays logged in. With no extra names that is Bea, who
            // belongs to the match, so callers can load it without switching accounts.
            MatchmakingScreenTests.SignUp(console, m, name.ToLowerInvariant() + "@example.org", name);
            tokens.Add(m.vestra.GetToken());
        }

        return ([.. tokens], matchId);
    }

    private static void KeepToken(ConsoleHost console, OnlineDebugIngame s, int slot, string token)
    {
        console.Type("txtTestToken", token);
        Assert.Equal(new string('*', token.Length), s.txtTestToken.TextComponent!.Value);
        // Slots count from 1 and the drop-down's options from 0, so slot 3 is option 2.
        Choose(console, "dwnTokenSlot", slot - 1);
        console.Press("SaveTestToken");
        Assert.Equal(($"Player {slot} token kept: ****{token[^4..]}", White), (s.lblStatus.Value, s.lblStatus.Color));
        // Saving must also empty the field, so the token does not stay behind in the input.
        Assert.Empty(s.txtTestToken.Value);
    }

    // Opens a drop-down and presses one of its options, as a person would.
    private static void Choose(ConsoleHost console, string dropdown, int option)
    {
        // The list has to be opened first, since the option is looked up by name only after the
        // click. The final check confirms that the choice was taken.
        var o = console.Find(dropdown);
        console.Host.Click(o);
        console.Host.Click(console.Find($"Option{option}"));
        Assert.Equal(option, o.GetComponent<Dropdown>()!.Value);
    }

    /// <summary>
    /// The caption is the text of the button's child object named "Label", not of the button
    /// itself.
    /// </summary>
    private static string Caption(ConsoleHost console, string button) =>
        console.Find(button).FindChild("Label")!.GetComponent<Text>()!.Value;
}
