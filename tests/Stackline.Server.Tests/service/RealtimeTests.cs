/*
 * Drives real servers over HTTP and checks which realtime notices come out on WebSocket channels.
 * Clients create, join and act in matches through ServiceClient, while sockets opened on match and
 * lobby channels are read with NextAsync. A socket holds its notices in order until they are read,
 * so the reads must follow the order of the events that caused them. One test also checks refused
 * handshakes, and another runs two servers on one PostgreSQL schema to see notices cross between
 * them.
 */
using System.Net;
using System.Net.WebSockets;
using Models;
using Models.Match;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Service;

[Collection(ServiceServer.Collection)]
public sealed class RealtimeTests
{
    /// <summary>
    /// Compared with the raw text of the message, so an extra field or a space in the server's JSON
    /// fails the tests.
    /// </summary>
    private const string MatchUpdated = "{\"message\":\"MATCH_UPDATED\"}";
    private const string LobbyUpdated = "{\"message\":\"LOBBY_UPDATED\"}";

    /// <summary>
    /// Posts the same one-field actions text whoever acts; what varies is the client's token and
    /// nextPlayer, the player who is to move afterwards. CallAsync insists on HTTP 200, so a
    /// refusal is told by the returned status, which the caller must check.
    /// </summary>
    private static Task<Status> SendActionAsync(ServiceClient client, int matchId, int nextPlayer) =>
        client.CallAsync<Status>($"/api/match/{matchId}/send-action/",
            new SendActionRequest { actions = new Actions { starting_player = 1 }.ToString(), current_player = nextPlayer });

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Both_players_hear_of_an_action_and_the_lobby_hears_of_creation_and_filling(string store)
    {
        await using var server = await ServiceServer.StartAsync(store);
        using var ana = await server.PlayerAsync("Ana");
        using var bea = await server.PlayerAsync("Bea");
        // Opened before the match exists, so the notice of its creation cannot be missed. The 300
        // is the game_id that CreateMatchAsync sends.
        using var lobby = await ana.ListenAsync("lobby_300");

        var id = (await ana.CreateMatchAsync()).match_id;
        Assert.Equal(LobbyUpdated, await lobby.NextAsync());
        // The name needs the new match's id, and the channel must be open before Bea joins for her
        // joining to be heard on it.
        using var anaChannel = await ana.ListenAsync($"match_{id}");
        await bea.JoinAsync(id);
        // CreateMatchAsync asks for a room of 2 by default, so Bea's join fills the match and the
        // lobby hears a second time.
        Assert.Equal(LobbyUpdated, await lobby.NextAsync());
        Assert.Equal(MatchUpdated, await anaChannel.NextAsync());

        // Opened after the join, because a match channel is refused to someone who is not a player
        // of it.
        using var beaChannel = await bea.ListenAsync($"match_{id}");
        Assert.Equal("ACTION_RECEIVED", (await SendActionAsync(ana, id, 2)).status);
        Assert.Equal(MatchUpdated, await beaChannel.NextAsync());
        Assert.Equal(MatchUpdated, await anaChannel.NextAsync());

        // A refused action changes nothing and tells nobody; the next accepted one is the next notice.
        Assert.Equal("YOU_ARE_NOT_THE_CURRENT_PLAYER", (await SendActionAsync(ana, id, 1)).status);
        // Ana's accepted action named player 2 as next, so now Bea may act, and she hands the turn
        // back to player 1.
        Assert.Equal("ACTION_RECEIVED", (await SendActionAsync(bea, id, 1)).status);
        Assert.Equal(MatchUpdated, await anaChannel.NextAsync());

        await anaChannel.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
        // Bea's notice of her own action is read after Ana's channel has closed; it must still
        // arrive, where a closed channel would give null.
        Assert.Equal(MatchUpdated, await beaChannel.NextAsync());
    }

    [Fact]
    public async Task A_channel_is_refused_to_non_players_bad_tokens_and_unknown_names()
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync();
        using var cleo = await server.PlayerAsync();
        var id = (await ana.CreateMatchAsync()).match_id;

        // Cleo's token is valid but she joined nothing, so with her token the channel name decides
        // the answer. The database is new and holds one match, which is why id + 1 is not found.
        var cases = new (string Channel, string? Token, HttpStatusCode Code)[]
        {
            ($"match_{id}", cleo.Token, HttpStatusCode.Forbidden),
            ($"match_{id + 1}", cleo.Token, HttpStatusCode.NotFound),
            ($"match_{id}", new string('0', 64), HttpStatusCode.Unauthorized),
            ($"match_{id}", "short", HttpStatusCode.Unauthorized),
            ("match_-1", cleo.Token, HttpStatusCode.BadRequest),
            ("match_abc", cleo.Token, HttpStatusCode.BadRequest),
            ("room_1", cleo.Token, HttpStatusCode.BadRequest),
            ("lobby_301", cleo.Token, HttpStatusCode.NotFound),
        };
        foreach (var (channel, token, code) in cases)
        {
            // Without CollectHttpResponseDetails the socket would not keep the status of the
            // refused handshake, and HttpStatusCode would stay 0.
            using var socket = new ClientWebSocket { Options = { CollectHttpResponseDetails = true } };
            var uri = new UriBuilder(server.BaseAddress) { Scheme = "ws", Path = $"/ws/room/{channel}/{token}/" }.Uri;
            await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(uri, CancellationToken.None));
            Assert.True(code == socket.HttpStatusCode, $"{channel}: {socket.HttpStatusCode}");
        }

        // A plain GET on the channel's path is not an upgrade.
        Assert.Equal(HttpStatusCode.BadRequest, (await cleo.SendAsync(HttpMethod.Get, $"/ws/room/lobby_300/{cleo.Token}/")).Code);
    }

    [PostgresFact]
    public async Task On_postgres_an_action_through_one_instance_reaches_listeners_on_another()
    {
        await using var first = await ServiceServer.StartPostgresAsync(null);
        // Sharing first.Schema leaves its ownership with the first server. Disposal runs in
        // reverse order, so the second server stops before the first one drops the schema.
        await using var second = await ServiceServer.StartPostgresAsync(first.Schema);
        using var ana = await first.PlayerAsync("Ana");
        using var bea = await first.PlayerAsync("Bea");
        using var beaOnSecond = second.Client();
        // Bea registered through the first instance; her token works on the second because both
        // read the same database.
        beaOnSecond.Token = bea.Token;
        using var lobbyOnSecond = await beaOnSecond.ListenAsync("lobby_300");

        var id = (await ana.CreateMatchAsync()).match_id;
        Assert.Equal(LobbyUpdated, await lobbyOnSecond.NextAsync());
        Assert.Equal("OK", (await beaOnSecond.JoinAsync(id)).status);
        using var beaChannel = await beaOnSecond.ListenAsync($"match_{id}");
        using var anaChannel = await ana.ListenAsync($"match_{id}");

        Assert.Equal("ACTION_RECEIVED", (await SendActionAsync(ana, id, 2)).status);
        Assert.Equal(MatchUpdated, await beaChannel.NextAsync());
        Assert.Equal(MatchUpdated, await anaChannel.NextAsync());
        // The other direction: this action goes in through the second instance and must reach
        // Ana's channel on the first.
        Assert.Equal("ACTION_RECEIVED", (await SendActionAsync(beaOnSecond, id, 1)).status);
        Assert.Equal(MatchUpdated, await anaChannel.NextAsync());
        Assert.Equal(MatchUpdated, await beaChannel.NextAsync());
    }
}
