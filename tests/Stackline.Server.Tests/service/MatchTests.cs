/*
 * Follows matches over HTTP from creation through joining, moves and finishing to removal, and
 * checks who may do what at each stage. A match waits until its last seat is taken, is then in
 * progress, and accepts moves only from the player whose turn it is, or from the creator when it
 * is a bot's turn. Each test runs its own server with a client per player, and after a refusal
 * several of them read the match again to show it is unchanged. Game rules are answered with HTTP
 * 200 and a status text, so most checks compare that text.
 */
using System.Net;
using Models;
using Models.Collections;
using Models.Match;

namespace Stackline.Server.Tests.Service;

[Collection(ServiceServer.Collection)]
public sealed class MatchTests
{
    /// <summary>
    /// Builds the log as JSON text, because a request carries its actions as a string inside the
    /// record. Each move becomes one PlayCard action, and without moves the list is empty but still
    /// valid.
    /// </summary>
    private static string ActionsText(int startingPlayer, params string[] moves) => new Actions
    {
        starting_player = startingPlayer,
        game_actions = [.. moves.Select(m => new GameAction { action_id = GameAction.Action.PlayCard, parameter = m })],
    }.ToString();

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_match_is_created_joined_played_and_finished(string store)
    {
        await using var server = await ServiceServer.StartAsync(store);
        using var ana = await server.PlayerAsync("Ana");
        using var bea = await server.PlayerAsync("Bea");

        var created = await ana.CreateMatchAsync();
        Assert.Equal("OK", created.status);
        var waiting = (await ana.GetMatchAsync(created.match_id)).match_detail!;
        Assert.Equal(MatchDetail.Status.WaitingForPlayers, waiting.status);
        Assert.Equal((ana.Info.id, MatchDetail.PlayerKind.Human), (waiting.player_1_id, waiting.player_1_kind));
        // Seat 1 has the turn from the start, even while the match is still waiting. The match has
        // a password because the helper sets one unless told otherwise, and JoinAsync sends the
        // matching one by default.
        Assert.Equal((1, 1, 2, true), (waiting.current_player, waiting.current_players_num, waiting.room_size, waiting.has_password));
        Assert.Equal("Ana", waiting.creator_display_name);
        Assert.Equal(DateTimeKind.Utc, waiting.created_on.Kind);
        // Allows a minute either way, since the time is set by the server during the call and
        // cannot be known exactly.
        Assert.InRange(waiting.created_on, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));

        Assert.Equal("OK", (await bea.JoinAsync(created.match_id)).status);
        var playing = (await bea.GetMatchAsync(created.match_id)).match_detail!;
        Assert.Equal(MatchDetail.Status.InProgress, playing.status);
        Assert.Equal((bea.Info.id, 2), (playing.player_2_id, playing.current_players_num));
        // The seed must survive the join, so that both players work from the same one.
        Assert.Equal(waiting.seed, playing.seed);

        // Only the current player moves; the log, the turn and the activity time follow each action.
        var first = new SendActionRequest { actions = ActionsText(1, "0,1,1"), current_gamestate_hashed = "h1", current_player = 2 };
        // Bea sends the very request that Ana sends next. Only the sender differs, so the refusal
        // can come only from whose turn it is.
        Assert.Equal("YOU_ARE_NOT_THE_CURRENT_PLAYER", (await bea.CallAsync<Status>($"/api/match/{created.match_id}/send-action/", first)).status);
        Assert.Equal("ACTION_RECEIVED", (await ana.CallAsync<Status>($"/api/match/{created.match_id}/send-action/", first)).status);
        var afterFirst = (await ana.GetMatchAsync(created.match_id)).match_detail!;
        // The log is stored as the exact text that was sent, and the turn has moved to seat 2.
        Assert.Equal((first.actions, 2), (afterFirst.actions, afterFirst.current_player));
        // Equality is allowed because both steps may fall on the same clock reading.
        Assert.True(afterFirst.last_activity_time >= playing.last_activity_time);

        // Ana's move left the hash h1, so a request that claims to follow h0 was built on another
        // state and must not be applied.
        var stale = new SendActionRequest { previous_gamestate_hashed = "h0", actions = ActionsText(1, "0,1,1", "1,0,0"), current_player = 1 };
        Assert.Equal("PREVIOUS_GAMESTATE_DOES_NOT_MATCH", (await bea.CallAsync<Status>($"/api/match/{created.match_id}/send-action/", stale)).status);
        // Each of these carries the right hash and comes from the right player, leaving the
        // actions text as the only fault: no JSON, an array at the top, an object where a list
        // belongs, and an unknown action id.
        foreach (var notActions in new[] { "not json", "[1,2]", "{\"game_actions\":{}}", "{\"game_actions\":[{\"action_id\":7}]}" })
        {
            var bad = new SendActionRequest { previous_gamestate_hashed = "h1", actions = notActions, current_player = 1 };
            Assert.Equal("ACTIONS_NOT_FORMATTED_AS_JSON", (await bea.CallAsync<Status>($"/api/match/{created.match_id}/send-action/", bad)).status);
        }

        // The room has 2 seats, so handing the turn to seat 3 would leave nobody able to move.
        Assert.Equal("INVALID_CURRENT_PLAYER", (await bea.CallAsync<Status>($"/api/match/{created.match_id}/send-action/",
            new SendActionRequest { actions = ActionsText(1), current_player = 3 })).status);
        // Compares the whole record, so none of the refusals since Ana's move may have touched the
        // log, the hash, the turn or the activity time.
        Assert.Equal(afterFirst.ToString(), (await ana.GetMatchAsync(created.match_id)).match_detail!.ToString());

        // The move refused as stale is accepted once it names h1, which shows that the hash was
        // its only fault.
        var second = stale;
        second.previous_gamestate_hashed = "h1";
        Assert.Equal("ACTION_RECEIVED", (await bea.CallAsync<Status>($"/api/match/{created.match_id}/send-action/", second)).status);

        var names = DictionaryIntStringArray.FromJson((await ana.SendAsync(HttpMethod.Get, $"/api/match/{created.match_id}/get-player-names/")).Text);
        Assert.Equal(new Dictionary<int, string> { [1] = "Ana", [2] = "Bea" }, names);

        Assert.Equal("MATCH_FINISHED", (await bea.CallAsync<Status>($"/api/match/{created.match_id}/finish/", new MatchResults { results = [2, 1] })).status);
        Assert.Equal(MatchDetail.Status.Finished, (await ana.GetMatchAsync(created.match_id)).match_detail!.status);
        // Finishing ends the match for both players: a second finish and a further move get the
        // same refusal.
        Assert.Equal("MATCH_NOT_IN_PROGRESS", (await ana.CallAsync<Status>($"/api/match/{created.match_id}/finish/")).status);
        Assert.Equal("MATCH_NOT_IN_PROGRESS", (await ana.CallAsync<Status>($"/api/match/{created.match_id}/send-action/", second)).status);
    }

    [Fact]
    public async Task Bots_fill_the_last_seats_and_the_creator_moves_for_them()
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync("Ana");
        using var bea = await server.PlayerAsync("Bea");

        // The two bots take the last seats, 3 and 4, which leaves seat 2 for a human. They count
        // as players, so the number is 3 right after creation, but they have no user id and show
        // 0.
        var created = await ana.CreateMatchAsync(roomSize: 4, bots: [1, 2]);
        var match = (await ana.GetMatchAsync(created.match_id)).match_detail!;
        Assert.Equal((MatchDetail.PlayerKind.Bot, MatchDetail.PlayerKind.AI), (match.player_3_kind, match.player_4_kind));
        Assert.Equal((0, 0, 3), (match.player_3_id, match.player_4_id, match.current_players_num));

        // Bea gets seat 2, the only free one, and this fills the room of 4 and starts the match.
        Assert.Equal("OK", (await bea.JoinAsync(created.match_id)).status);
        match = (await ana.GetMatchAsync(created.match_id)).match_detail!;
        Assert.Equal((bea.Info.id, MatchDetail.Status.InProgress), (match.player_2_id, match.status));

        // Ana moves from seat 1 and passes the turn straight to the bot in seat 3. Empty actions
        // text is accepted, unlike text that is not JSON.
        var toBot = new SendActionRequest { actions = "", current_player = 3 };
        Assert.Equal("ACTION_RECEIVED", (await ana.CallAsync<Status>($"/api/match/{created.match_id}/send-action/", toBot)).status);
        toBot.current_player = 4;
        // It is now the turn of seat 3. Bea is a player but not the creator, so she may not move
        // for the bot, while the same request from Ana goes through.
        Assert.Equal("YOU_ARE_NOT_THE_CURRENT_PLAYER", (await bea.CallAsync<Status>($"/api/match/{created.match_id}/send-action/", toBot)).status);
        Assert.Equal("ACTION_RECEIVED", (await ana.CallAsync<Status>($"/api/match/{created.match_id}/send-action/", toBot)).status);

        var names = DictionaryIntStringArray.FromJson((await bea.SendAsync(HttpMethod.Get, $"/api/match/{created.match_id}/get-player-names/")).Text);
        Assert.Equal(new Dictionary<int, string> { [1] = "Ana", [2] = "Bea", [3] = "Bot", [4] = "AI" }, names);

        // A match whose bots fill every seat but the creator's starts at once.
        var full = await ana.CreateMatchAsync(roomSize: 2, bots: [1]);
        Assert.Equal(MatchDetail.Status.InProgress, (await ana.GetMatchAsync(full.match_id)).match_detail!.status);
    }

    /// <summary>
    /// Each row pairs a body that parses as the record with the status it must get, so the values
    /// are at fault and not the JSON. Room sizes 1 and 10 are outside the allowed range. Two bots
    /// plus the creator make 3 in a room of 2. In the room of 3 there is space for the bot, so its
    /// kind 0 is what is refused. A match marked as having a password must also bring one.
    /// </summary>
    public static TheoryData<string, string> BadCreations => new()
    {
        { "{\"game_id\":300,\"room_size\":1}", "INVALID_MATCH_DATA" },
        { "{\"game_id\":300,\"room_size\":10}", "INVALID_MATCH_DATA" },
        { "{\"game_id\":300,\"room_size\":2,\"bots\":[1,1]}", "INVALID_MATCH_DATA" },
        { "{\"game_id\":300,\"room_size\":3,\"bots\":[0]}", "INVALID_MATCH_DATA" },
        { "{\"game_id\":300,\"room_size\":2,\"has_password\":true}", "INVALID_MATCH_DATA" },
        { "{\"game_id\":300,\"room_size\":2,\"game_mode\":5}", "INVALID_MATCH_DATA" },
        { "{\"game_id\":301,\"room_size\":2}", "UNKNOWN_GAME" },
        { "{\"game_id\":300,\"room_size\":2,\"actions\":\"{oops\"}", "ACTIONS_NOT_FORMATTED_AS_JSON" },
    };

    [Theory]
    [MemberData(nameof(BadCreations))]
    public async Task A_refused_creation_names_why_and_lists_nothing(string body, string status)
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync();
        using var bea = await server.PlayerAsync();

        var (code, text) = await ana.SendAsync(HttpMethod.Post, "/api/match/create/", body);
        // The body could be read, so the answer is HTTP 200 and the refusal lies in the status,
        // with 0 as the match id.
        Assert.Equal(HttpStatusCode.OK, code);
        var answer = RecordJson.Read<MatchCreatedResponse>(text);
        Assert.Equal((status, 0), (answer.status, answer.match_id));
        Assert.NotEmpty(answer.status_detail!);
        // Bea has to ask, because a player's own matches are left out of the available list and
        // Ana's would be empty even if the match had been created.
        Assert.Empty((await bea.CallAsync<Matches>("/api/match/list-available/300/")).matches!);
    }

    [Fact]
    public async Task Lists_hold_joinable_and_joined_matches_in_ascending_ids()
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync("Ana");
        using var bea = await server.PlayerAsync();
        using var cleo = await server.PlayerAsync();

        // Creates five matches that differ in one way each: no password, filled by Cleo below, a
        // third seat, started at once by a bot, and made by another player.
        var open1 = (await ana.CreateMatchAsync(password: null)).match_id;
        var filled = (await ana.CreateMatchAsync()).match_id;
        var open2 = (await ana.CreateMatchAsync(roomSize: 3)).match_id;
        var bots = (await ana.CreateMatchAsync(roomSize: 2, bots: [1])).match_id;
        var byBea = (await bea.CreateMatchAsync()).match_id;
        await cleo.JoinAsync(filled);

        var available = (await cleo.CallAsync<Matches>("/api/match/list-available/300/")).matches!;
        // The filled match and the bot match are already in progress, so they cannot be joined and
        // are left out.
        Assert.Equal([open1, open2, byBea], available.Select(m => m.id));
        // Index 1 is open2, the room of 3 with only its creator in it.
        var summary = available[1];
        Assert.Equal(("WaitingForPlayers", "Ana", true, 3, 1), (summary.status, summary.creator_display_name, summary.has_password,
            summary.room_size, summary.current_players_num));
        Assert.False(available[0].has_password);

        // The joined list keeps matches whatever their state, so the two in progress appear among
        // the waiting ones, in order of id.
        Assert.Equal([open1, filled, open2, bots], (await ana.CallAsync<Matches>("/api/match/list-joined/300/")).matches!.Select(m => m.id));
        Assert.Equal([filled], (await cleo.CallAsync<Matches>("/api/match/list-joined/300/")).matches!.Select(m => m.id));
        Assert.Equal("InProgress", (await cleo.CallAsync<Matches>("/api/match/list-joined/300/")).matches![0].status);
        Assert.Empty((await cleo.CallAsync<Matches>("/api/match/list-available/301/")).matches!);
        // Ana's own open matches are not offered to her; only Bea's is left.
        Assert.Equal([byBea], (await ana.CallAsync<Matches>("/api/match/list-available/300/")).matches!.Select(m => m.id));
    }

    [Fact]
    public async Task Joining_is_refused_with_a_status_and_changes_nothing()
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync();
        using var bea = await server.PlayerAsync();
        using var cleo = await server.PlayerAsync();
        var id = (await ana.CreateMatchAsync()).match_id;
        var before = (await ana.GetMatchAsync(id)).match_detail!.ToString();

        // Bea fails with a wrong password, with none, and with another game version, then gets in
        // below with the defaults. So failed attempts do not shut a player out.
        Assert.Equal("WRONG_MATCH_PASSWORD", (await bea.JoinAsync(id, password: "124")).status);
        Assert.Equal("WRONG_MATCH_PASSWORD", (await bea.JoinAsync(id, password: null)).status);
        Assert.Equal("GAME_VERSION_MISMATCH", (await bea.JoinAsync(id, version: 2)).status);
        Assert.Equal("ALREADY_IN_THIS_MATCH", (await ana.JoinAsync(id)).status);
        Assert.Equal("MATCH_DOES_NOT_EXIST", (await bea.JoinAsync(id + 100)).status);
        Assert.Equal("MATCH_DOES_NOT_EXIST", (await bea.JoinAsync(-1)).status);
        // Neither a seat nor the activity time may change through a refused join.
        Assert.Equal(before, (await ana.GetMatchAsync(id)).match_detail!.ToString());

        Assert.Equal("OK", (await bea.JoinAsync(id)).status);
        // Cleo sends the right password and version, but the second seat is gone and the match has
        // started.
        Assert.Equal("MATCH_NOT_WAITING_FOR_PLAYERS", (await cleo.JoinAsync(id)).status);
    }

    /// <summary>
    /// Six players compete for the two seats left beside the creator, so exactly two may succeed.
    /// Seats handed out without a guard against simultaneous joins would show up as extra OKs or as
    /// one seat overwritten by another player.
    /// </summary>
    [Fact]
    public async Task Two_players_racing_for_the_last_seat_get_one_seat_between_them()
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync();
        var joiners = new List<ServiceClient>();
        for (var i = 0; i < 6; i++)
        {
            joiners.Add(await server.PlayerAsync());
        }

        var id = (await ana.CreateMatchAsync(roomSize: 3)).match_id;
        // WhenAll starts all six joins before waiting for any, so the requests can overlap on the
        // server.
        var answers = await Task.WhenAll(joiners.Select(j => j.JoinAsync(id)));
        Assert.Equal(2, answers.Count(a => a.status == "OK"));
        // Which refusal a loser gets may depend on the moment its request is handled, so both are
        // accepted.
        Assert.All(answers.Where(a => a.status != "OK"), a => Assert.Contains(a.status, new[] { "MATCH_NOT_WAITING_FOR_PLAYERS", "MATCH_IS_FULL" }));
        var match = (await ana.GetMatchAsync(id)).match_detail!;
        Assert.Equal((3, MatchDetail.Status.InProgress), (match.current_players_num, match.status));
        // Three different ids prove that no winner was overwritten and no player holds two seats.
        Assert.Equal(3, new[] { match.player_1_id, match.player_2_id, match.player_3_id }.Distinct().Count());
        // The clients are kept in a list, where no using declaration covers them, so they are
        // disposed here.
        joiners.ForEach(j => j.Dispose());
    }

    /// <summary>
    /// Uses three roles: Ana the creator, Bea a player, and Cleo an outsider who is logged in but
    /// not in the match.
    /// </summary>
    [Fact]
    public async Task Only_players_read_and_only_the_creator_removes()
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync();
        using var bea = await server.PlayerAsync();
        using var cleo = await server.PlayerAsync();
        var id = (await ana.CreateMatchAsync()).match_id;
        await bea.JoinAsync(id);

        var foreign = await cleo.GetMatchAsync(id);
        Assert.Equal("USER_DOES_NOT_BELONG_TO_THIS_MATCH", foreign.status);
        // The refusal must not carry the match along; a status on its own would not prove that.
        Assert.Null(foreign.match_detail);
        Assert.Equal("MATCH_DOES_NOT_EXIST", (await cleo.GetMatchAsync(id + 1)).status);
        Assert.Equal("MATCH_DOES_NOT_EXIST", (await cleo.GetMatchAsync(-1)).status);
        Assert.Equal("USER_DOES_NOT_BELONG_TO_THIS_MATCH", (await cleo.CallAsync<Status>($"/api/match/{id}/finish/")).status);
        Assert.Equal("USER_DOES_NOT_BELONG_TO_THIS_MATCH", (await cleo.CallAsync<Status>($"/api/match/{id}/send-action/",
            new SendActionRequest { actions = "", current_player = 1 })).status);
        // On success this endpoint returns a bare map from seat to name, which has no status
        // member, so refusals show in the HTTP code: 403 for an outsider and 404 for an unknown
        // match.
        var names = await cleo.SendAsync(HttpMethod.Get, $"/api/match/{id}/get-player-names/");
        Assert.Equal(HttpStatusCode.Forbidden, names.Code);
        Assert.Equal(HttpStatusCode.NotFound, (await cleo.SendAsync(HttpMethod.Get, $"/api/match/{id + 1}/get-player-names/")).Code);

        // The order matters here: both refused removals come first, and Bea's read shows the match
        // survived them before Ana removes it.
        Assert.Equal("USER_DOES_NOT_BELONG_TO_THIS_MATCH", (await cleo.CallAsync<Status>($"/api/match/{id}/remove/")).status);
        Assert.Equal("USER_IS_NOT_THE_CREATOR", (await bea.CallAsync<Status>($"/api/match/{id}/remove/")).status);
        Assert.Equal("OK", (await bea.GetMatchAsync(id)).status);
        Assert.Equal("MATCH_REMOVED", (await ana.CallAsync<Status>($"/api/match/{id}/remove/")).status);
        Assert.Equal("MATCH_DOES_NOT_EXIST", (await bea.GetMatchAsync(id)).status);
        // A removed match is gone for its creator as well, so a second removal finds nothing, and
        // it also leaves Bea's joined list.
        Assert.Equal("MATCH_DOES_NOT_EXIST", (await ana.CallAsync<Status>($"/api/match/{id}/remove/")).status);
        Assert.Empty((await bea.CallAsync<Matches>("/api/match/list-joined/300/")).matches!);
    }
}
