using Models.Match;
using OnlineSDK;
using Stackline.Match;
using Stackline.Platform;

namespace Stackline.ServiceClient.Tests;

/// <summary>Every operation and the realtime channel against the real server, from two devices.</summary>
public sealed class RealServerTests
{
    /// <summary>
    /// Constants, because the end of the test searches the logs for the same text that was sent.
    /// </summary>
    private const string AnnPassword = "ann-pass-Secret-1";
    private const string BoPassword = "bo-pass-Secret-2";

    [Fact]
    public async Task Two_players_sign_up_meet_in_a_match_play_a_card_and_hear_of_it_on_the_channel()
    {
        // The hosts are declared after the server and are therefore disposed before it.
        await using var server = await RealServer.StartAsync();
        using var ann = new SdkHost(server.Origin);
        using var bo = new SdkHost(server.Origin);

        Assert.True(ann.Settle(ann.Sdk.TestConnection()));
        // Nobody has logged in yet, so the server is reachable but the token check fails.
        Assert.False(ann.Settle(ann.Sdk.TestConnectionWithToken()));
        Assert.Equal(VestraOnlineSDK.USER_CREATED_SUCCESSFULLY, ann.Settle(ann.Sdk.RegisterNewUser("ann@example.org", AnnPassword, "Ann"))!.status);
        Assert.Equal(VestraOnlineSDK.USER_CREATED_SUCCESSFULLY, bo.Settle(bo.Sdk.RegisterNewUser("bo@example.org", BoPassword, "Bo Lee"))!.status);

        // A wrong password must leave the token empty; the correct login after it then stores one.
        Assert.False(ann.Settle(ann.Sdk.Login("ann@example.org", "wrong password")));
        Assert.Equal(string.Empty, ann.Sdk.GetToken());
        Assert.True(ann.Settle(ann.Sdk.Login("ann@example.org", AnnPassword)));
        Assert.True(bo.Settle(bo.Sdk.Login("bo@example.org", BoPassword)));
        var annToken = ann.Sdk.GetToken();
        var boToken = bo.Sdk.GetToken();
        // The tokens are searched for in the logs at the end, and a very short one could turn up
        // there by chance.
        Assert.True(annToken.Length >= 16);
        Assert.NotEqual(annToken, boToken);

        Assert.True(ann.Settle(ann.Sdk.TestConnectionWithToken()));
        Assert.Equal("ann@example.org", ann.Settle(ann.Sdk.GetLoggedInPlayerInfo())!.email);
        Assert.NotNull(ann.Settle(ann.Sdk.GetExternalID())!.external_user_id);
        // The requests below send this same number as their game_version.
        Assert.Equal(10000, ann.Settle(ann.Sdk.GetCurrentVersion())!.current_version);

        // The lobby hears of a new match; the match channel of the one who joins hears of the card played.
        var lobby = new Channel(bo);
        // Bo's channel must be open before Ann creates the match, or the notice could be sent
        // while nobody listens and WaitFor would run out of time.
        bo.Sdk.ConnectToWebSocket("lobby_" + VestraOnlineSDK.GAME_ID);
        lobby.WaitOpen();
        var created = ann.Settle(ann.Sdk.CreateMatch(new MatchCreationRequest { game_id = VestraOnlineSDK.GAME_ID, game_version = 10000, room_size = 2, actions = string.Empty }));
        var matchId = created.match_id;
        Assert.True(matchId > 0);
        lobby.WaitFor(VestraOnlineSDK.WS_LOBBY_UPDATED);

        Assert.Contains(bo.Settle(bo.Sdk.GetAvailableMatches())!.matches!, m => m.id == matchId);
        Assert.Equal(VestraOnlineSDK.OK, bo.Settle(bo.Sdk.JoinMatch(new MatchJoinRequest { match_id = matchId, game_version = 10000 }))!.status);
        Assert.Contains(bo.Settle(bo.Sdk.GetJoinedMatches())!.matches!, m => m.id == matchId);

        // A new Channel starts with empty lists, so the open state seen by the lobby cannot
        // satisfy the next WaitOpen.
        var channel = new Channel(bo);
        bo.Sdk.ConnectToWebSocket("match_" + matchId);
        channel.WaitOpen();

        var got = ann.Settle(ann.Sdk.GetMatch(matchId))!;
        Assert.Equal(VestraOnlineSDK.OK, got.status);
        var detail = got.match_detail!;
        // Ann created the match and is player 1, so she may send the first action.
        Assert.Equal(1, detail.current_player);

        // The match controller of a service match plays a card; its log builds the request that is sent.
        var controller = new Controller(detail, new GameServices(new MemoryKeyValueStore(), new Stackline.Platform.SystemRandomSource(), new StopwatchFactory(), ann.Host.Log));
        // The order matters: the decks are shuffled and the hands set before a placement is looked
        // for, since a move names a card by its index in the hand.
        controller.ShuffleDecks();
        controller.SetHands();
        var move = controller.FirstAcceptedPlacement()!;
        Assert.True(controller.PlayCardIfPossible(move.handIndex, move.posX, move.posY));
        // Read only after the card is played, because playing it is what builds the request.
        var request = controller.serverController!.LastRequest!;
        // current_player names who moves next. Setting it to 2 passes the turn to Bo, which the
        // checks below depend on.
        request.current_player = 2;
        Assert.Equal(VestraOnlineSDK.ACTION_RECEIVED, ann.Settle(ann.Sdk.SendAction(matchId, request))!.status);
        channel.WaitFor(VestraOnlineSDK.WS_MATCH_UPDATED);

        var seen = bo.Settle(bo.Sdk.GetMatch(matchId))!.match_detail!;
        Assert.Equal(request.actions, seen.actions);
        Assert.Equal(2, seen.current_player);
        // The same request is refused now that the turn is Bo's. A refusal by the rules of the
        // game arrives as a normal answer with a status, not as the null of a failed call.
        Assert.Equal(VestraOnlineSDK.YOU_ARE_NOT_THE_CURRENT_PLAYER, ann.Settle(ann.Sdk.SendAction(matchId, request))!.status);
        Assert.Equal(VestraOnlineSDK.MATCH_DOES_NOT_EXIST, ann.Settle(ann.Sdk.GetMatch(-1))!.status);

        var names = ann.Settle(ann.Sdk.GetPlayerNamesForMatch(matchId))!;
        // The keys are the player numbers; they are sorted because a dictionary promises no order.
        Assert.Equal([1, 2], names.Keys.Order());

        // Friends: an invite by a display name with blanks around and inside it travels form-escaped.
        Assert.Equal(VestraOnlineSDK.INVITATION_SENT, ann.Settle(ann.Sdk.SendFriendshipRequest("  Bo Lee  "))!.status);
        // Bo must see exactly one invite, whose id he needs to accept it.
        var invite = Assert.Single(bo.Settle(bo.Sdk.GetFriendshipRequests())!.unrejected_requests!);
        Assert.Equal(VestraOnlineSDK.REQUEST_ACCEPTED, bo.Settle(bo.Sdk.SetFriendshipRequestStatus(invite.id, "accept"))!.status);
        var friend = Assert.Single(ann.Settle(ann.Sdk.GetFriendsList())!.friends!);
        // The invite has to name Ann as its sender, so its user id is compared with her own.
        Assert.Equal(invite.from_user!.id, ann.Settle(ann.Sdk.GetLoggedInPlayerInfo())!.id);
        var withFriends = ann.Settle(ann.Sdk.CreateMatchWithFriends(new MatchWithFriendsRequest
        {
            game_id = VestraOnlineSDK.GAME_ID, game_version = 10000, room_size = 2, friends_to_invite = [friend.id], actions = string.Empty,
        }))!;
        Assert.True(withFriends.match_id > matchId);

        Assert.Equal(VestraOnlineSDK.MATCH_FINISHED, ann.Settle(ann.Sdk.FinishMatchWithResults(matchId, new MatchResults { results = [1, 2] }))!.status);
        // Only an answer is required here, whatever its status; this match was created by
        // invitation and Bo has not joined it.
        Assert.NotNull(ann.Settle(ann.Sdk.FinishMatch(withFriends.match_id)));
        Assert.Equal(VestraOnlineSDK.MATCH_REMOVED, ann.Settle(ann.Sdk.RemoveMatch(withFriends.match_id))!.status);

        // The close is reported through later polls, so the test has to wait for it.
        bo.Sdk.WebSocketsClose();
        channel.WaitClosed();

        // Neither device's log, nor the server's, ever holds a token or a password.
        foreach (var secret in new[] { annToken, boToken, AnnPassword, BoPassword })
        {
            Assert.DoesNotContain(secret, ann.WholeLog);
            Assert.DoesNotContain(secret, bo.WholeLog);
            Assert.DoesNotContain(secret, server.Log.Text);
        }
    }

    [Fact]
    public async Task Without_a_token_every_token_operation_fails_on_the_real_server_and_with_it_stopped_every_operation_does()
    {
        await using var server = await RealServer.StartAsync();
        using var device = new SdkHost(server.Origin);

        // The server answers 401 to a missing token: an error status, settled as each operation's failure.
        foreach (var endpoint in Endpoint.All.Where(e => e.Token))
        {
            // This device has not logged in, so the token operations go out with no token, and
            // each must resolve to false rather than reject.
            Assert.False(device.Settle(endpoint.Invoke(device.Sdk)), endpoint.Name);
        }

        // The table has 17 token rows. TestConnectionWithToken logs no error line, which leaves 16
        // lines expected, one for each remaining row.
        Assert.Equal(
            Endpoint.All.Count(e => e.Token && e.FailureLog != null),
            device.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("HTTP 401", StringComparison.Ordinal)));

        // The server is disposed again when the test ends, so disposal must accept one that is
        // already stopped.
        await server.StopAsync();
        foreach (var endpoint in Endpoint.All)
        {
            Assert.False(device.Settle(endpoint.Invoke(device.Sdk)), endpoint.Name + " with the server down");
        }

        // CreateMatch is not in the table because it rejects, so it is checked here by its state.
        var down = device.Sdk.CreateMatch(Endpoint.Create);
        device.RunUntil(() => !down.IsPending, "the rejection");
        Assert.True(down.IsRejected);
    }

    [Fact]
    public async Task The_channel_of_a_match_on_the_real_server_brings_every_notice_in_order_and_refuses_who_may_not_listen()
    {
        await using var server = await RealServer.StartAsync();
        using var ann = new SdkHost(server.Origin);
        using var bo = new SdkHost(server.Origin);
        var matchId = MeetInAMatch(ann, bo);
        var channel = new Channel(bo);
        bo.Sdk.ConnectToWebSocket("match_" + matchId);
        channel.WaitOpen();

        // Two changes between two polls: both notices are handled in the next poll.
        Send(ann, matchId, 1, nextPlayer: 2);
        Send(bo, matchId, 2, nextPlayer: 1);
        bo.RunUntil(() => bo.Sdk.QueuedMessageCount == 2, "two notices queued");
        var notices = new List<string>();
        bo.Sdk.PollRealtime(_ => { }, notices.Add);
        Assert.Equal([VestraOnlineSDK.WS_MATCH_UPDATED, VestraOnlineSDK.WS_MATCH_UPDATED], notices);

        // A worker thread plays one action after another while this (main) thread polls without pause.
        const int actions = 60;
        var tokens = new[] { ann.Sdk.GetToken(), bo.Sdk.GetToken() };
        var worker = Task.Run(async () =>
        {
            using var http = new HttpClient { BaseAddress = new Uri(server.Origin), Timeout = TimeSpan.FromSeconds(60) };
            for (var i = 0; i < actions; i++)
            {
                using var send = new HttpRequestMessage(HttpMethod.Post, $"/api/match/{matchId}/send-action/")
                {
                    Content = new StringContent(ActionRequest(3 + i, nextPlayer: i % 2 == 0 ? 2 : 1).ToString(), System.Text.Encoding.UTF8, "application/json"),
                };
                send.Headers.TryAddWithoutValidation("Authorization", "Token " + tokens[i % 2]);
                using var answer = await http.SendAsync(send);
                Assert.Contains(VestraOnlineSDK.ACTION_RECEIVED, await answer.Content.ReadAsStringAsync());
            }
        });
        var handled = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (handled < actions && clock.Elapsed < TimeSpan.FromSeconds(240))
        {
            bo.Sdk.PollRealtime(_ => { }, notice => handled += notice == VestraOnlineSDK.WS_MATCH_UPDATED ? 1 : 0);
        }

        await worker;
        Assert.Equal(actions, handled);

        // Someone who is not a player of the match is refused at the handshake: an error, then the closed state.
        using var eve = new SdkHost(server.Origin);
        Assert.Equal(VestraOnlineSDK.USER_CREATED_SUCCESSFULLY, eve.Settle(eve.Sdk.RegisterNewUser("eve@example.org", "eve-pass-Secret-3", "Eve"))!.status);
        Assert.True(eve.Settle(eve.Sdk.Login("eve@example.org", "eve-pass-Secret-3")));
        foreach (var (who, room) in new[] { (eve, "match_" + matchId), (eve, "match_999999"), (eve, "room_1") })
        {
            var refused = new Channel(who);
            who.Sdk.ConnectToWebSocket(room);
            refused.WaitClosed();
            Assert.False(who.Sdk.webSocketIsConnected);
        }

        Assert.Equal(3, eve.Log.Lines.Count(l => l.Message.StartsWith("WS Error: ", StringComparison.Ordinal)));
        Assert.Equal(3, eve.Log.Lines.Count(l => l.Message == "WS Closed Abnormal\n"));

        // A token the server does not know is refused the same way, and the channel stays disconnected.
        bo.Sdk.SetToken("not-a-token-of-this-server");
        var stale = new Channel(bo);
        bo.Sdk.ConnectToWebSocket("match_" + matchId);
        stale.WaitClosed();
        Assert.DoesNotContain("not-a-token-of-this-server", bo.WholeLog);
        Assert.DoesNotContain(tokens[1], server.Log.Text);
    }

    /// <summary>
    /// Registers and logs in both devices, then lets Ann create the match as player 1 and Bo join
    /// as player 2. Callers rely on that order, because Ann has to move first.
    /// </summary>
    private static int MeetInAMatch(SdkHost ann, SdkHost bo)
    {
        foreach (var (device, name) in new[] { (ann, "ann"), (bo, "bo") })
        {
            Assert.Equal(VestraOnlineSDK.USER_CREATED_SUCCESSFULLY, device.Settle(device.Sdk.RegisterNewUser(name + "@example.org", name + "-pass-Secret", name))!.status);
            Assert.True(device.Settle(device.Sdk.Login(name + "@example.org", name + "-pass-Secret")));
        }

        var matchId = ann.Settle(ann.Sdk.CreateMatch(new MatchCreationRequest { game_id = VestraOnlineSDK.GAME_ID, game_version = 10000, room_size = 2 })).match_id;
        Assert.Equal(VestraOnlineSDK.OK, bo.Settle(bo.Sdk.JoinMatch(new MatchJoinRequest { match_id = matchId, game_version = 10000 }))!.status);
        return matchId;
    }

    /// <summary>
    /// Builds a request that carries the whole log so far, not only the newest move.
    /// ActionRequest(3, 2) holds three identical actions and passes the turn to player 2.
    /// </summary>
    private static SendActionRequest ActionRequest(int count, int nextPlayer)
    {
        var log = new Actions { starting_player = 1 };
        for (var i = 0; i < count; i++)
        {
            log.game_actions.Add(new GameAction { action_id = GameAction.Action.PlayCard, parameter = "0,0,0" });
        }

        return new SendActionRequest { actions = log.ToString(), current_player = nextPlayer };
    }

    /// <summary>
    /// The device must hold the turn; otherwise the server answers with another status and the
    /// assertion fails.
    /// </summary>
    private static void Send(SdkHost device, int matchId, int count, int nextPlayer) =>
        Assert.Equal(VestraOnlineSDK.ACTION_RECEIVED, device.Settle(device.Sdk.SendAction(matchId, ActionRequest(count, nextPlayer)))!.status);

    /// <summary>One device's view of its realtime channel, polled as a screen polls it.</summary>
    private sealed class Channel(SdkHost device)
    {
        /// <summary>
        /// Both lists grow with every poll and are not cleared, so a wait also succeeds on
        /// something that arrived during an earlier one.
        /// </summary>
        private readonly List<bool> _states = [];
        private readonly List<string> _notices = [];

        /// <summary>
        /// It is enough that the channel was open at some poll, even if it has closed since.
        /// </summary>
        public void WaitOpen() => device.RunUntil(() => Poll()._states.Contains(true), "the channel to open");

        /// <summary>
        /// Judges by the last state: [true, false] and [false] count as closed, while an empty list
        /// keeps waiting. The count check also keeps the index from failing on an empty list.
        /// </summary>
        public void WaitClosed() => device.RunUntil(() => Poll()._states.Count > 0 && !_states[^1], "the channel to close");

        /// <summary>
        /// A second wait for the same notice on this object returns at once, so waiting for a
        /// repeat needs a new Channel.
        /// </summary>
        public void WaitFor(string notice) => device.RunUntil(() => Poll()._notices.Contains(notice), notice);

        /// <summary>
        /// Returns the object itself so that a wait condition can poll and then test the lists in
        /// one expression.
        /// </summary>
        private Channel Poll()
        {
            device.Sdk.PollRealtime(_states.Add, _notices.Add);
            return this;
        }
    }
}
