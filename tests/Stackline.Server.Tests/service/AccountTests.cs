/*
 * Checks accounts from the outside: each test starts its own server, talks to it over HTTP and
 * compares status codes and the status text in the JSON answer. The usual path is to register, log
 * in, then call endpoints with the token that the login left in the client. Refusals are covered
 * as well: bad registration data, wrong credentials, missing or unknown tokens, and too many
 * attempts. Tests that take a store name run against the store each attribute supplies; the others
 * use SQLite.
 */
using System.Net;
using Models;
using Models.Login;

namespace Stackline.Server.Tests.Service;

[Collection(ServiceServer.Collection)]
public sealed class AccountTests
{
    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Register_login_and_the_current_user_with_unicode_names(string store)
    {
        // Declared before the client, so it is disposed after it and the server outlives its last
        // request.
        await using var server = await ServiceServer.StartAsync(store);
        using var client = server.Client();

        // Asked before any account exists, so this endpoint has to answer without a token.
        Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Get, "/api/test/")).Code);
        var created = await client.RegisterAsync("  Ana.Maria@Example.TEST ", "correct horse 1", "  Ana María 🂡 ");
        Assert.Equal("USER_CREATED_SUCCESSFULLY", created.status);

        // The e-mail is one account whatever its case.
        var again = await client.RegisterAsync("ana.maria@example.test", "another password", "Other");
        // Password and name differ from the first registration, so the address alone decides the
        // clash.
        Assert.Equal("EMAIL_ALREADY_REGISTERED", again.status);

        Assert.Equal(HttpStatusCode.OK, (await client.LoginAsync("ANA.MARIA@example.test", "correct horse 1")).Code);
        Assert.Equal(64, client.Token!.Length);
        var me = await client.CallAsync<UserInfoPrivate>("/api/login/get-current-user/");
        Assert.Equal("Ana.Maria@Example.TEST", me.email);
        // The profile has no separate user name or surname: username repeats the e-mail, and
        // last_name carries the numeric id as text.
        Assert.Equal(me.email, me.username);
        Assert.Equal("Ana María 🂡", me.first_name);
        Assert.Equal(me.id.ToString(System.Globalization.CultureInfo.InvariantCulture), me.last_name);
        Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Get, "/api/test-token/")).Code);

        var external = await client.CallAsync<ExternalID>("/api/login/get-external-id/");
        Assert.True(Guid.TryParse(external.external_user_id, out _));
        // Asking twice must give the same id, so it cannot be generated anew per request.
        Assert.Equal(external.external_user_id, (await client.CallAsync<ExternalID>("/api/login/get-external-id/")).external_user_id);

        // A second login is a second token; the first stays valid.
        var first = client.Token;
        // Logging in replaces client.Token, which is why the earlier token was copied out first
        // and is passed explicitly below.
        await client.LoginAsync("ana.maria@example.test", "correct horse 1");
        Assert.NotEqual(first, client.Token);
        Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Get, "/api/test-token/", token: first)).Code);
    }

    /// <summary>
    /// Each row breaks one field and keeps the other two acceptable; the last column is the field
    /// the answer must name. The last name has 41 characters against a limit of 32.
    /// </summary>
    [Theory]
    [InlineData("not-an-address", "long enough pw", "Ana", "email")]
    [InlineData("a@b@c", "long enough pw", "Ana", "email")]
    [InlineData("a b@c.d", "long enough pw", "Ana", "email")]
    [InlineData("a@c.d", "short", "Ana", "password")]
    [InlineData("a@c.d", "long enough pw", "   ", "display_name")]
    [InlineData("a@c.d", "long enough pw", "Ana#12", "display_name")]
    [InlineData("a@c.d", "long enough pw", "ana@home", "display_name")]
    [InlineData("a@c.d", "long enough pw", "Ana\u0007", "display_name")]
    [InlineData("a@c.d", "long enough pw", "A name far longer than thirty-two letters", "display_name")]
    public async Task Registration_names_what_is_wrong_and_creates_nothing(string email, string password, string name, string field)
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var client = server.Client();

        var answer = await client.RegisterAsync(email, password, name);
        Assert.Equal("INVALID_USER_DATA", answer.status);
        // One matching entry is enough, so the answer may list further details beside it.
        Assert.Contains(answer.status_detail!, d => d.StartsWith(field + ":", StringComparison.Ordinal));
        // Logging in with the refused data is how the test sees that no account was left behind.
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.LoginAsync(email, password)).Code);
    }

    [Fact]
    public async Task Wrong_credentials_are_http_401_without_a_token()
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var client = server.Client();
        await client.RegisterAsync("bea@example.test", "the right one", "Bea");

        // A known address with a wrong password, an unknown address with a password that is right
        // for Bea, and two empty strings must all get the same answer, so the reply does not tell
        // which addresses have accounts.
        foreach (var (email, password) in new[] { ("bea@example.test", "the wrong one"), ("nobody@example.test", "the right one"), ("", "") })
        {
            var (code, text) = await client.LoginAsync(email, password);
            Assert.Equal(HttpStatusCode.Unauthorized, code);
            Assert.Equal("WRONG_CREDENTIALS", RecordJson.Read<Status>(text).status);
            Assert.DoesNotContain("token", text, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Match 1, request 1 and "someone" do not exist on the fresh server. A 401 therefore also
    /// shows that the token is checked before anything is looked up. An endpoint that needs a token
    /// belongs in this list to be covered.
    /// </summary>
    public static TheoryData<string, string> TokenEndpoints => new()
    {
        { "GET", "/api/test-token/" },
        { "GET", "/api/login/get-current-user/" },
        { "GET", "/api/login/get-external-id/" },
        { "GET", "/api/match/list-available/300/" },
        { "GET", "/api/match/list-joined/300/" },
        { "POST", "/api/match/join/" },
        { "POST", "/api/match/create/" },
        { "GET", "/api/match/1/" },
        { "POST", "/api/match/1/send-action/" },
        { "GET", "/api/match/1/finish/" },
        { "POST", "/api/match/1/finish/" },
        { "GET", "/api/match/1/remove/" },
        { "GET", "/api/match/1/get-player-names/" },
        { "POST", "/api/match/create-with-friends/" },
        { "GET", "/api/friends/send-invite/someone/" },
        { "GET", "/api/friends/requests/" },
        { "GET", "/api/friends/set-request/1/accept/" },
        { "GET", "/api/friends/list-friends/" },
    };

    [Theory]
    [MemberData(nameof(TokenEndpoints))]
    public async Task Every_token_endpoint_answers_401_without_a_valid_token(string method, string path)
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var client = server.Client();
        // In order: no header, the scheme with nothing after it, a token of the right length that
        // was never issued, one that is too short, and a different scheme.
        foreach (var header in new[] { null, "", new string('a', 64), "0123", "Bearer x" })
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            if (header is not null)
            {
                // Added without validation so that the client passes odd values on instead of
                // parsing them first.
                request.Headers.TryAddWithoutValidation("Authorization", header.StartsWith("Bearer", StringComparison.Ordinal) ? header : "Token " + header);
            }

            if (method == "POST")
            {
                request.Content = new StringContent("{}");
            }

            // A plain HttpClient is used so that the header under test is the only credential
            // sent.
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var response = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Equal("INVALID_TOKEN", RecordJson.Read<Status>(await response.Content.ReadAsStringAsync()).status);
        }
    }

    [Fact]
    public async Task Attempts_are_limited_per_account_and_per_address()
    {
        // The window never ends during the test, so a slow run cannot reset the count.
        await using (var server = await ServiceServer.StartSqliteAsync(("GameService:AttemptsPerAccount", "3"), ("GameService:AttemptWindowSeconds", ServiceServer.EndlessWindow)))
        {
            using var client = server.Client();
            await client.RegisterAsync("cleo@example.test", "cleo's password", "Cleo");
            // Only two guesses, because the registration counts too: 1 + 2 uses up the limit of 3.
            for (var i = 0; i < 2; i++)
            {
                Assert.Equal(HttpStatusCode.Unauthorized, (await client.LoginAsync("cleo@example.test", "guess " + i)).Code);
            }

            // The account's fourth attempt is refused even with the right password; another account still logs in.
            var (code, text) = await client.LoginAsync("CLEO@example.test", "cleo's password");
            // The address is in capitals here, so the count has to follow the account and not the
            // spelling.
            Assert.Equal(HttpStatusCode.TooManyRequests, code);
            Assert.Equal("TOO_MANY_REQUESTS", RecordJson.Read<Status>(text).status);
            await client.SignUpAsync("Dan");
        }

        // A new server starts with fresh counts. Each login below names a different account, so
        // only the shared address can reach its limit of 4.
        await using (var server = await ServiceServer.StartSqliteAsync(("GameService:AttemptsPerAddress", "4"), ("GameService:AttemptWindowSeconds", ServiceServer.EndlessWindow)))
        {
            using var client = server.Client();
            for (var i = 0; i < 4; i++)
            {
                await client.LoginAsync($"user{i}@example.test", "whatever pw");
            }

            // Registration is refused after nothing but logins, which shows that both draw on the
            // same count per address. It is sent by hand because the HTTP code is needed.
            var (code, _) = await client.SendAsync(HttpMethod.Post, "/api/login/register-new-user/",
                new RegisterNewUserRequest { email = "new@example.test", password = "long enough pw", display_name = "New" }.ToString());
            Assert.Equal(HttpStatusCode.TooManyRequests, code);
        }
    }
}
