/*
 * Checks how ServerController turns a played action into a request, and how Controller feeds it
 * during a match. A report reads the action log text held by the MatchDetail, appends one action,
 * and leaves the result in LastRequest along with the next current_player and a new state hash. In
 * normal mode the match is not changed, while runningInUnitTest writes log and player back so that
 * reports accumulate. The later tests build whole Controllers from a match record and compare them
 * with the one the game screen uses.
 */
using Models;
using Models.Match;
using OnlineSDK;
using Stackline.Core.Tests.Support;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Core.Tests.Service;

public sealed class ServerControllerTests
{
    /// <summary>
    /// The middle entry has another action id and an empty parameter, so a rewrite that lost either
    /// would show in the expected text.
    /// </summary>
    private const string ThreeActions =
        "{\"starting_player\":1,\"game_actions\":[{\"action_id\":1,\"parameter\":\"0,0,0\"},{\"action_id\":2,\"parameter\":\"\"},{\"action_id\":1,\"parameter\":\"2,1,1\"}]}";

    private readonly ListLog _log = new();

    public static TheoryData<string?, int, string> FirstReports => new()
    {
        // The match's log text, its current_player, the log the request carries after reporting "1,2,0".
        { null, 2, "{\"starting_player\":2,\"game_actions\":[{\"action_id\":1,\"parameter\":\"1,2,0\"}]}" },
        { string.Empty, 1, "{\"starting_player\":1,\"game_actions\":[{\"action_id\":1,\"parameter\":\"1,2,0\"}]}" },
        {
            ThreeActions, 2,
            "{\"starting_player\":1,\"game_actions\":[{\"action_id\":1,\"parameter\":\"0,0,0\"},{\"action_id\":2,\"parameter\":\"\"},{\"action_id\":1,\"parameter\":\"2,1,1\"},{\"action_id\":1,\"parameter\":\"1,2,0\"}]}"
        },
        // Not an Actions record: logged, and the log starts anew instead of failing the move.
        { "not json", 2, "{\"starting_player\":2,\"game_actions\":[{\"action_id\":1,\"parameter\":\"1,2,0\"}]}" },
        { "[1,2,3]", 2, "{\"starting_player\":2,\"game_actions\":[{\"action_id\":1,\"parameter\":\"1,2,0\"}]}" },
        { "{\"starting_player\":\"one\"}", 1, "{\"starting_player\":1,\"game_actions\":[{\"action_id\":1,\"parameter\":\"1,2,0\"}]}" },
        { "{\"starting_player\":2}", 1, "{\"starting_player\":2,\"game_actions\":[{\"action_id\":1,\"parameter\":\"1,2,0\"}]}" },
    };

    [Theory]
    [MemberData(nameof(FirstReports))]
    public void A_report_appends_one_action_to_the_log_it_was_given(string? given, int currentPlayer, string expected)
    {
        var match = new MatchDetail { id = 9, actions = given, current_player = currentPlayer };
        var server = new ServerController(match, _log);

        server.SendActionToServer(GameAction.Action.PlayCard, "1,2,0", 1, NewState());

        // The starting player comes from a readable log and otherwise from current_player: with
        // starting_player 1 in the log and current_player 2 the result keeps 1, while a null log
        // takes the 2.
        Assert.Equal(expected, server.LastRequest!.actions);
        // The turn is passed counting from 0 and sent counting from 1, so turn 1 becomes
        // current_player 2 whatever the match held before.
        Assert.Equal(2, server.LastRequest.current_player);
        Assert.Equal(given, match.actions);
        // Null, empty text and an object without game_actions also begin an empty list, but
        // without a warning; only these three texts cannot be read as a log.
        var unreadable = given is "not json" or "[1,2,3]" or "{\"starting_player\":\"one\"}";
        Assert.Equal(unreadable, _log.Lines.Any(l => l.StartsWith("Warning: ", StringComparison.Ordinal) && l.Contains("the log starts anew", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_report_logs_the_hashes_and_the_request_and_keeps_the_new_hash()
    {
        var match = new MatchDetail { actions = string.Empty, current_player = 1 };
        var server = new ServerController(match, _log);
        var state = NewState();

        server.SendActionToServer(GameAction.Action.PlayCard, "0,1,2", 0, state);

        var hash = state.GetSHA256Hash();
        // SHA-256 gives 32 bytes, hence 64 lowercase hex digits.
        Assert.Matches("^[0-9a-f]{64}$", server.PreviousGameStateHash);
        Assert.Equal(hash, server.PreviousGameStateHash);
        var request = server.LastRequest!;
        Assert.Equal(1, request.current_player);
        // Both hash fields of the request stay empty; the computed hash shows only in the log
        // lines and in PreviousGameStateHash.
        Assert.Equal(string.Empty, request.previous_gamestate_hashed);
        Assert.Equal(string.Empty, request.current_gamestate_hashed);
        // The action log travels as JSON text inside the JSON request, so its quotes appear
        // escaped.
        Assert.Equal(
            "{\"previous_gamestate_hashed\":\"\",\"actions\":\"{\\\"starting_player\\\":1,\\\"game_actions\\\":[{\\\"action_id\\\":1,\\\"parameter\\\":\\\"0,1,2\\\"}]}\",\"current_gamestate_hashed\":\"\",\"current_player\":1}",
            request.ToString());
        // The order matters: the first line shows the hash held before the report, empty on a new
        // controller, and the second, under the same label, shows the one just stored.
        Assert.Equal(
            [
                "Info: Previous GS Hash: ",
                "Info: Previous GS Hash: " + hash,
                "Info: ServerInGame - SendActionToServer - Actions JSON: " + request,
                "Info: ",
            ],
            _log.Lines);
        // The flag stays set after a normal report, and the second report below still goes through
        // while it is set.
        Assert.True(server.IsSendingAction);

        // The next report names this hash as the previous one.
        server.SendActionToServer(GameAction.Action.PlayCard, "0,0,0", 1, state);
        Assert.Equal("Info: Previous GS Hash: " + hash, _log.Lines[4]);
    }

    // Test mode once dropped its copy of current_player: it must differ from the match's own value to be seen.
    [Fact]
    public void Test_mode_builds_the_log_up_in_the_match_while_normal_mode_leaves_the_match_alone()
    {
        var testMatch = new MatchDetail { actions = ThreeActions, current_player = 2 };
        var inTest = new ServerController(testMatch, _log) { runningInUnitTest = true };
        inTest.SendActionToServer(GameAction.Action.PlayCard, "0,0,1", 1, NewState());
        inTest.SendActionToServer(GameAction.Action.ChangeTurn, "x", 0, NewState());
        // The match text now holds the three given actions plus both reports, because the second
        // report read what the first had written back.
        var built = RecordJson.Read<Actions>(testMatch.actions!);
        Assert.Equal(["0,0,0", "", "2,1,1", "0,0,1", "x"], built.game_actions.Select(a => a.parameter));
        Assert.Equal(GameAction.Action.ChangeTurn, built.game_actions[^1].action_id);
        // The last report passed turn 0, so the match moved from 2 to 1.
        Assert.Equal(1, testMatch.current_player);
        Assert.False(inTest.IsSendingAction);

        var match = new MatchDetail { actions = ThreeActions, current_player = 1 };
        var normal = new ServerController(match, _log);
        normal.SendActionToServer(GameAction.Action.PlayCard, "0,0,1", 1, NewState());
        normal.SendActionToServer(GameAction.Action.PlayCard, "1,1,1", 0, NewState());
        var second = RecordJson.Read<Actions>(normal.LastRequest!.actions!);
        // The first report, "0,0,1", is absent: each normal report starts again from the unchanged
        // match text, so LastRequest carries the three given actions plus its own.
        Assert.Equal(["0,0,0", "", "2,1,1", "1,1,1"], second.game_actions.Select(a => a.parameter));
        Assert.Equal(ThreeActions, match.actions);
        Assert.Equal(1, match.current_player);
        Assert.True(normal.IsSendingAction);
    }

    [Fact]
    public void Without_a_match_a_report_only_says_so()
    {
        var server = new ServerController(null, _log);
        server.SendActionToServer(GameAction.Action.PlayCard, "0,0,0", 0, NewState());
        Assert.Equal(["Info: ServerInGame - SendActionToServer - Load a match first"], _log.Lines);
        Assert.Null(server.LastRequest);
        // With no match the report stops before hashing, so the stored hash keeps its initial
        // empty value.
        Assert.Equal(string.Empty, server.PreviousGameStateHash);

        var md = new MatchDetail { id = 3 };
        server.SyncMatchDetailInUnitTest(md);
        // The controller holds the very object it was handed, so later writes to the match are
        // seen through both references.
        Assert.Same(md, server.matchDetail);
        Assert.True(server.isMatchUpdatedinLocal && server.matchDetailHasChangedFlag);
    }

    /// <summary>
    /// A current_player of 0 counts as the first player, the same as 1.
    /// </summary>
    [Theory]
    [InlineData(0, PlayerTurn.PlayerOne)]
    [InlineData(1, PlayerTurn.PlayerOne)]
    [InlineData(2, PlayerTurn.PlayerTwo)]
    public void A_controller_from_a_match_record_takes_its_first_turn_and_seed(int currentPlayer, PlayerTurn turn)
    {
        var services = Services();
        var fromRecord = new Controller(new MatchDetail { seed = 444, current_player = currentPlayer, actions = string.Empty }, services);
        Assert.Equal(turn, fromRecord.gameState.turn);
        Assert.True(fromRecord.online);
        Assert.NotNull(fromRecord.serverController);
        // Building from a record deals nothing; hands stay empty until ShuffleDecks and SetHands
        // run.
        Assert.Empty(fromRecord.gameState.players[0].hand);

        // The same seed deals what the game screen's controller deals.
        var screen = new HeadlessMatchScreen();
        var onScreen = new Controller(444, screen, services);
        // Both controllers must make the same calls in the same order, since the deal follows from
        // the seed and the steps that use it.
        foreach (var c in new[] { fromRecord, onScreen })
        {
            c.ShuffleDecks();
            c.SetHands();
        }

        Assert.Equal(Codes(onScreen.gameState.players[0].hand), Codes(fromRecord.gameState.players[0].hand));
        Assert.Equal(Codes(onScreen.gameState.orangeDeck), Codes(fromRecord.gameState.orangeDeck));
        Assert.False(onScreen.online);
        Assert.Null(onScreen.serverController);
    }

    [Fact]
    public void Every_card_played_in_a_service_match_is_reported_with_the_movers_turn_also_after_a_win()
    {
        var services = Services();
        var match = new MatchDetail { seed = 123, current_player = 2, actions = string.Empty };
        var controller = new Controller(match, services);
        // Set before the first card, so that the reports pile up in match.actions; otherwise the
        // match text would stay empty.
        controller.serverController!.runningInUnitTest = true;
        var state = controller.gameState;
        var orange = state.players[1];
        // The hand is filled directly because nothing was dealt. Three equal cards make it
        // irrelevant which of them is played first.
        orange.hand.AddRange([new Card(COLOR.ORANGE, TYPE.ROCK), new Card(COLOR.ORANGE, TYPE.ROCK), new Card(COLOR.ORANGE, TYPE.ROCK)]);

        Assert.True(controller.PlayCardIfPossible(0, 0, 0));
        Assert.True(controller.PlayCardIfPossible(0, 1, 0));
        Assert.True(controller.PlayCardIfPossible(0, 2, 0));

        Assert.True(state.winner);
        var log = RecordJson.Read<Actions>(match.actions!);
        Assert.Equal(2, log.starting_player);
        Assert.Equal(["0,0,0", "0,1,0", "0,2,0"], log.game_actions.Select(a => a.parameter));
        Assert.All(log.game_actions, a => Assert.Equal(GameAction.Action.PlayCard, a.action_id));
        // The value is still 2 after the winning card, the mover's own number, not the opponent's.
        Assert.Equal(2, match.current_player);
        // Equality with the final state shows that the last report hashed the board after its card
        // was placed.
        Assert.Equal(state.GetSHA256Hash(), controller.serverController.PreviousGameStateHash);
    }

    private GameServices Services() => new(new MemoryKeyValueStore(), new ScriptedRandom(0), new ManualStopwatchFactory(), _log);

    /// <summary>
    /// Each call builds a separate state, so a test that compares hashes must keep the one it
    /// reported.
    /// </summary>
    private static GameState NewState() =>
        new(DeckManager.GenerateNewDeck(COLOR.BLUE), DeckManager.GenerateNewDeck(COLOR.ORANGE), 1);

    /// <summary>
    /// Cards become text such as "ORANGE:ROCK", so two controllers' cards compare by colour, type
    /// and order rather than as objects.
    /// </summary>
    private static IEnumerable<string> Codes(IEnumerable<Card> cards) => cards.Select(c => c.color + ":" + c.type);
}
