using System.Net.WebSockets;

namespace Stackline.Server.Tests.Service;

/// <summary>Every <see cref="ServiceServer"/> of the suite checks its whole log for the tokens and passwords that went
/// through the test clients when it is disposed; this test makes sure that log is the real one, with request lines.</summary>
[Collection(ServiceServer.Collection)]
public sealed class ServerLogTests
{
    [Fact]
    public async Task Tokens_in_channel_paths_are_masked_and_no_secret_reaches_the_log()
    {
        var server = await ServiceServer.StartSqliteAsync();
        string token;
        int id;
        await using (server)
        {
            using var ana = await server.PlayerAsync();
            using var cleo = await server.PlayerAsync();
            token = ana.Token!;
            id = (await ana.CreateMatchAsync()).match_id;
            using (var socket = await ana.ListenAsync($"match_{id}"))
            {
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
            }

            // Refused handshakes and a path that routes nowhere carry the token too.
            using var refused = new ClientWebSocket();
            await Assert.ThrowsAnyAsync<WebSocketException>(() => refused.ConnectAsync(
                new UriBuilder(server.BaseAddress) { Scheme = "ws", Path = $"/ws/room/match_{id}/{cleo.Token}/" }.Uri, CancellationToken.None));
            await ana.SendAsync(HttpMethod.Get, $"/ws/room/match_{id}/{token}/and/more");
            // Paths that route nowhere logged the token unmasked.
            await ana.SendAsync(HttpMethod.Get, $"/ws%2Froom/match_{id}/{token}/");
            await ana.SendAsync(HttpMethod.Get, $"/ws/room/match_{id};token={token}");
            await ana.LoginAsync(ana.Info.email!, "a wrong password for the log test");
        }

        var log = server.Log.Text;
        Assert.Contains($"GET /ws/room/match_{id}/[redacted]/", log, StringComparison.Ordinal);
        Assert.Contains("POST /api/login/get-token/ 401", log, StringComparison.Ordinal);
        Assert.DoesNotContain(token, log, StringComparison.Ordinal);
        Assert.DoesNotContain("a wrong password for the log test", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Each_module_runs_only_its_own_token_check()
    {
        // Every /api/ call with a Token header used to run the rooms' bearer scheme too and log that it failed.
        var server = await ServiceServer.StartSqliteAsync();
        await using (server)
        {
            using var ana = await server.PlayerAsync();
            Assert.Equal(System.Net.HttpStatusCode.OK, (await ana.SendAsync(HttpMethod.Get, "/api/test-token/")).Code);
            Assert.Equal(System.Net.HttpStatusCode.OK, (await ana.SendAsync(HttpMethod.Get, "/api/friends/list-friends/")).Code);
            var (code, text) = await ana.SendAsync(HttpMethod.Get, "/api/friends/list-friends/", token: new string('a', 64));
            Assert.Equal((System.Net.HttpStatusCode.Unauthorized, "INVALID_TOKEN"), (code, Models.RecordJson.Read<Models.Status>(text).status));
        }

        Assert.DoesNotContain("RoomsBearer", server.Log.Text, StringComparison.Ordinal);
    }
}
