/*
 * Sends the service input it must refuse and checks that it answers with a proper HTTP code and a
 * JSON status, and that stored matches stay as they were. Bodies may be malformed, of the wrong
 * kind, badly encoded or too large; paths may hold ids that are not numbers, ids that match
 * nothing, or unknown actions. Most requests go through a signed-in player, since a missing token
 * would be answered before the body is looked at. Raw HttpClient requests are used where the bytes
 * or the transfer form matter. The last test covers the version setting per game.
 */
using System.Net;
using Models;
using Models.Match;

namespace Stackline.Server.Tests.Service;

[Collection(ServiceServer.Collection)]
public sealed class BadInputTests
{
    /// <summary>
    /// "{0}" is replaced by the id of a real match at run time, so these requests fail for their
    /// body and not for a missing match.
    /// </summary>
    private static readonly string[] PostPaths =
    [
        "/api/login/register-new-user/", "/api/login/get-token/", "/api/match/create/", "/api/match/create-with-friends/",
        "/api/match/join/", "/api/match/{0}/send-action/", "/api/match/{0}/finish/",
    ];

    // Not a JSON object at all: wrong for every record.
    private static readonly string[] Malformed = ["", "not json", "{\"room_size\":", "[]", "\"text\"", "null", "{\"a\":1}}", "\u00ff"];

    // A member of the wrong kind for the record at that path.
    private static readonly (string Path, string Body)[] WrongKinds =
    [
        ("/api/login/register-new-user/", "{\"email\":5}"),
        ("/api/login/register-new-user/", "{\"password\":[\"a\"]}"),
        ("/api/login/get-token/", "{\"username\":{\"a\":1}}"),
        ("/api/match/create/", "{\"room_size\":\"2\"}"),
        ("/api/match/create/", "{\"bots\":{}}"),
        ("/api/match/create/", "{\"game_mode\":\"Normal\"}"),
        ("/api/match/create/", "{\"has_password\":1}"),
        ("/api/match/create-with-friends/", "{\"friends_to_invite\":[1,null]}"),
        ("/api/match/join/", "{\"match_id\":\"1\"}"),
        ("/api/match/join/", "{\"match_id\":1e3}"),
        ("/api/match/{0}/send-action/", "{\"current_player\":1.5}"),
        ("/api/match/{0}/send-action/", "{\"actions\":{\"starting_player\":1}}"),
        ("/api/match/{0}/finish/", "{\"results\":[\"x\"]}"),
        ("/api/match/{0}/finish/", "{\"results\":[4294967296]}"),
    ];

    /// <summary>
    /// Some wrong kinds are subtle: 1e3 equals 1000 but is refused as a match_id because of how it
    /// is written, and 4294967296 is 2^32, too large for a 32-bit integer. "[]", a bare string and
    /// null are valid JSON yet still not an object.
    /// </summary>
    [Fact]
    public async Task Bodies_that_are_not_the_record_are_http_400_with_a_status_and_change_nothing()
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync("Ana");
        using var bea = await server.PlayerAsync("Bea");
        var id = (await ana.CreateMatchAsync()).match_id;
        await bea.JoinAsync(id);
        // The match is kept as text, so one comparison at the end covers every member that the
        // record writes out.
        var before = (await ana.GetMatchAsync(id)).match_detail!.ToString();
        var idText = id.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Every malformed body goes to every path, 7 × 8 = 56 requests, and the 14 wrong kinds go
        // only to their own path, 70 in all.
        foreach (var (path, body) in PostPaths.SelectMany(p => Malformed.Select(b => (p, b))).Concat(WrongKinds))
        {
            var (code, text) = await ana.SendAsync(HttpMethod.Post, path.Replace("{0}", idText, StringComparison.Ordinal), body);
            // Assert.True with a message is used so that a failure names the path and body among
            // the many sent by this loop.
            Assert.True(code == HttpStatusCode.BadRequest, $"{path} took {body}: HTTP {(int)code} {text}");
            var status = RecordJson.Read<Status>(text);
            Assert.Equal("INVALID_JSON", status.status);
            Assert.NotEmpty(status.status_detail!);
        }

        Assert.Equal(before, (await ana.GetMatchAsync(id)).match_detail!.ToString());
        // The match made at the start must be the only one listed, so none of the refused create
        // or join bodies took effect.
        Assert.Equal([id], (await ana.CallAsync<Matches>("/api/match/list-joined/300/")).matches!.Select(m => m.id));
    }

    [Fact]
    public async Task Lone_surrogates_and_bytes_that_are_not_utf8_are_http_400_invalid_json()
    {
        // "\ud800" in any text or member name, and the bytes C3 28, used to be HTTP 500 with an ERROR line.
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync();
        var id = (await ana.CreateMatchAsync()).match_id;
        // The backslashes are doubled so that the escape itself travels in the JSON. A real lone
        // surrogate in a C# string would be turned into U+FFFD when encoded as UTF-8, and the
        // server would never see it.
        var bodies = new (string Path, string Body)[]
        {
            ("/api/login/register-new-user/", "{\"email\":\"a\\ud800@example.test\",\"password\":\"long enough\",\"display_name\":\"X\"}"),
            ("/api/login/get-token/", "{\"username\":\"\\udfff\",\"password\":\"x\"}"),
            ("/api/match/create/", "{\"game_id\":300,\"room_size\":2,\"actions\":\"\\ud800\"}"),
            ("/api/match/create/", "{\"game_id\":300,\"\\ud800\":1}"),
            ("/api/match/join/", $"{{\"match_id\":{id},\"password\":\"\\ud800\"}}"),
            ($"/api/match/{id}/send-action/", "{\"actions\":\"\\udc00\"}"),
        };
        foreach (var (path, body) in bodies)
        {
            var (code, text) = await ana.SendAsync(HttpMethod.Post, path, body);
            Assert.True(code == HttpStatusCode.BadRequest, $"{path} took {body}: HTTP {(int)code} {text}");
            Assert.Equal("INVALID_JSON", RecordJson.Read<Status>(text).status);
        }

        foreach (var path in new[] { "/api/login/register-new-user/", "/api/match/create/" })
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            // C3 opens a two-byte UTF-8 sequence, but 28 is "(" and cannot continue it. No string
            // encodes to these bytes, so they are sent raw.
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent([(byte)'{', 0xC3, 0x28, (byte)'}']) };
            // The plain client knows no token; without this header the create request would end in
            // a 401 before its body counted.
            request.Headers.TryAddWithoutValidation("Authorization", "Token " + ana.Token);
            using var response = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Equal("INVALID_JSON", RecordJson.Read<Status>(await response.Content.ReadAsStringAsync()).status);
        }

        // Read after all the requests, so a failure that was logged but still answered with 400 is
        // caught too.
        Assert.DoesNotContain("Error ", server.Log.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("Critical ", server.Log.Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_huge_body_is_refused_before_it_is_read_whole()
    {
        // The limit is 4,096 bytes and the body below holds more than 1,000,000, so it cannot pass
        // by a rounding of the limit.
        await using var server = await ServiceServer.StartSqliteAsync(("GameService:MaxBodyBytes", "4096"));
        using var ana = await server.PlayerAsync();
        var huge = new MatchCreationRequest { game_id = 300, room_size = 2, actions = new string('x', 1_000_000) }.ToString();

        var (code, text) = await ana.SendAsync(HttpMethod.Post, "/api/match/create/", huge);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, code);
        Assert.Equal("BODY_TOO_LARGE", RecordJson.Read<Status>(text).status);
        // An empty list shows that the refused request created no match.
        Assert.Empty((await ana.CallAsync<Matches>("/api/match/list-joined/300/")).matches!);

        // Without a length up front (chunked), the reading stops at the limit all the same.
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/match/create/")
        {
            Content = new StreamContent(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(huge))),
        };
        request.Headers.TryAddWithoutValidation("Authorization", "Token " + ana.Token);
        // Needed because a MemoryStream has a known length: without this flag the client would
        // send Content-Length and repeat the first case.
        request.Headers.TransferEncodingChunked = true;
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        // An ordinary request afterwards shows that the server still serves this player after
        // breaking off a body.
        Assert.Equal(HttpStatusCode.OK, (await ana.SendAsync(HttpMethod.Get, "/api/test-token/")).Code);
    }

    /// <summary>
    /// Besides plain words, the rows try a fraction, a number beyond the 32-bit range, an encoded
    /// leading space and hexadecimal. Only the plain decimal form counts as an id.
    /// </summary>
    [Theory]
    [InlineData("/api/match/abc/")]
    [InlineData("/api/match/1.5/")]
    [InlineData("/api/match/99999999999/")]
    [InlineData("/api/match/%201/finish/")]
    [InlineData("/api/match/x/remove/")]
    [InlineData("/api/match/x/get-player-names/")]
    [InlineData("/api/match/list-available/abc/")]
    [InlineData("/api/match/list-joined/0x12C/")]
    [InlineData("/api/friends/set-request/one/accept/")]
    [InlineData("/api/games/current-version/abc/")]
    public async Task Ids_that_are_not_numbers_are_http_400_with_a_status(string path)
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync();
        var (code, status) = await ana.StatusOfAsync(HttpMethod.Get, path);
        Assert.Equal((HttpStatusCode.BadRequest, "INVALID_ID"), (code, status.status));
    }

    [Fact]
    public async Task Unknown_service_paths_and_negative_ids_answer_with_a_status()
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync();
        // An unknown action is a 404 of its own, unlike a missing match, which is HTTP 200 with a
        // status.
        var (code, status) = await ana.StatusOfAsync(HttpMethod.Get, "/api/match/1/explode/");
        Assert.Equal((HttpStatusCode.NotFound, "ENDPOINT_DOES_NOT_EXIST"), (code, status.status));
        // -1 is a well-formed number, so it passes the id check and fails only at the lookup.
        foreach (var path in new[] { "/api/match/-1/", "/api/match/-1/remove/", "/api/match/-1/finish/" })
        {
            var answer = await ana.StatusOfAsync(HttpMethod.Get, path);
            Assert.Equal((HttpStatusCode.OK, "MATCH_DOES_NOT_EXIST"), (answer.Code, answer.Status.status));
        }

        Assert.Equal("REQUEST_DOES_NOT_EXIST", (await ana.CallAsync<Status>("/api/friends/set-request/-5/accept/")).status);
        // A game id that matches nothing gives an empty list, not an error.
        Assert.Empty((await ana.CallAsync<Matches>("/api/match/list-available/-300/")).matches!);
    }

    [Fact]
    public async Task The_current_version_is_a_setting_per_game()
    {
        // The last part of each setting's name is the game id, and its value is that game's
        // version.
        await using var server = await ServiceServer.StartSqliteAsync(("GameService:CurrentVersions:300", "10203"), ("GameService:CurrentVersions:7", "5"));
        // This client never logs in, so the version has to be readable without a token.
        using var anyone = server.Client();
        var version = await anyone.CallAsync<Models.GameInfo.CurrentVersion>("/api/games/current-version/300/");
        Assert.Equal((10203, "OK"), (version.current_version, version.status));
        Assert.Equal(5, (await anyone.CallAsync<Models.GameInfo.CurrentVersion>("/api/games/current-version/7/")).current_version);
        var unknown = await anyone.CallAsync<Models.GameInfo.CurrentVersion>("/api/games/current-version/301/");
        // A game without a setting gets version 0; the status is what tells it from a configured
        // one.
        Assert.Equal((0, "UNKNOWN_GAME"), (unknown.current_version, unknown.status));
    }
}
