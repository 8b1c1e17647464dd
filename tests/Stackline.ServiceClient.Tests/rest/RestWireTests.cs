using Models.Match;
using Stackline.Platform;

namespace Stackline.ServiceClient.Tests;

/// <summary>What each operation puts on the wire and how it settles, seen by a listener inside the test.</summary>
public sealed class RestWireTests
{
    /// <summary>
    /// The tests search the whole log for this text, so it must be one that no ordinary log line
    /// contains.
    /// </summary>
    private const string Token = "tok-7Hq2-SECRET";

    /// <summary>
    /// MemberData looks the name up in this class, so the table is forwarded from here.
    /// </summary>
    public static TheoryData<Endpoint> Endpoints() => Endpoint.Rows();

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void Each_operation_sends_its_verb_path_header_and_body(Endpoint endpoint)
    {
        using var listener = new LoopbackListener();
        using var host = new SdkHost(listener.Origin);
        // The token is stored for the rows that must not send it too; otherwise a missing
        // Authorization header would prove nothing.
        host.Sdk.SetToken(Token);

        // No Answer is set, so this relies on the listener's default answer being one that every
        // row accepts as a success.
        Assert.True(host.Settle(endpoint.Invoke(host.Sdk)));

        // Single also fails if an operation sends a second request, such as a retry.
        var seen = Assert.Single(listener.Seen);
        Assert.Equal(endpoint.Verb, seen.Method);
        Assert.Equal(endpoint.Path, seen.RawPath);
        Assert.Equal(endpoint.Token ? "Token " + Token : null, seen.Header("Authorization"));
        if (endpoint.Body != null)
        {
            Assert.Equal(endpoint.Body, seen.Body);
            // Only the start is compared, which leaves room for a charset after the media type.
            Assert.StartsWith("application/json", seen.Header("Content-Type"));
        }
        else
        {
            Assert.Equal(string.Empty, seen.Body);
        }

        Assert.DoesNotContain(Token, host.WholeLog);
    }

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void Each_operation_settles_empty_and_logs_its_line_on_an_error_status_an_unreadable_answer_and_no_server(Endpoint endpoint)
    {
        // The 500 carries a body that says OK, so an operation that looked at the body alone would
        // wrongly succeed. Disposing the listener leaves the host with an address where nothing
        // listens. The using below disposes that listener a second time, so its Dispose has to
        // allow two calls.
        var failures = new List<(string Kind, Action<LoopbackListener> Arrange)>
        {
            ("error status", l => l.Answer = (500, "{\"status\":\"OK\"}")),
            ("unreadable answer", l => l.Answer = (200, "<html>busy</html>")),
            ("no server", l => l.Dispose()),
        };
        foreach (var (kind, arrange) in failures)
        {
            // The raw-text answers of the two connection tests are never read, so only they succeed on any 200.
            if (kind == "unreadable answer" && endpoint.FailureLog == null)
            {
                continue;
            }

            // A new listener and host for each kind of failure keep the log to one failure, which
            // the count of error lines below depends on.
            using var listener = new LoopbackListener();
            using var host = new SdkHost(listener.Origin);
            host.Sdk.SetToken(Token);
            arrange(listener);

            Assert.False(host.Settle(endpoint.Invoke(host.Sdk)), kind);

            var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            if (endpoint.FailureLog == null)
            {
                // The connection tests report failure through their result alone.
                Assert.Empty(errors);
            }
            else
            {
                var line = Assert.Single(errors);
                Assert.StartsWith(endpoint.FailureLog, line);
                Assert.True(line.Length > endpoint.FailureLog.Length, kind + ": the line names the error");
            }

            Assert.DoesNotContain(Token, host.WholeLog);
        }
    }

    /// <summary>
    /// Unlike the table's operations, CreateMatch hands its caller an exception, so callers need a
    /// Catch as well as a Then.
    /// </summary>
    [Fact]
    public void CreateMatch_alone_rejects_on_failure_and_resolves_after_its_log_line_on_success()
    {
        using var listener = new LoopbackListener();
        using var host = new SdkHost(listener.Origin);
        listener.Answer = (200, "{\"status\":\"OK\",\"status_detail\":\"made\",\"match_id\":41}");
        var made = host.Settle(host.Sdk.CreateMatch(Endpoint.Create));
        Assert.Equal(41, made.match_id);
        Assert.Equal("made", made.status_detail);
        Assert.Contains("Creating a new Match", host.Log.Lines.Select(l => l.Message));
        Assert.Equal("/api/match/create/", listener.Last.RawPath);
        Assert.Equal(Endpoint.Create.ToString(), listener.Last.Body);

        // The host keeps the old origin, so the next call finds no server.
        listener.Dispose();
        var failed = host.Sdk.CreateMatch(Endpoint.Create);
        Exception? caught = null;
        // Attached before any frame runs, so the handler is in place when the rejection arrives.
        // RunUntil is used because there is no value for Settle to return.
        failed.Catch(e => caught = e);
        host.RunUntil(() => !failed.IsPending, "the rejection");
        Assert.True(failed.IsRejected);
        Assert.NotNull(caught);
        // The logged line is the prefix plus the message of the very exception the caller
        // receives.
        Assert.Contains("Error: " + caught!.Message, host.Log.Lines.Select(l => l.Message));

        // In the same situation the friends variant resolves with no value.
        Assert.Null(host.Settle(host.Sdk.CreateMatchWithFriends(Endpoint.WithFriends)));
    }

    [Fact]
    public void The_header_table_stays_in_force_between_calls_until_an_operation_empties_it()
    {
        using var listener = new LoopbackListener();
        using var host = new SdkHost(listener.Origin);
        var sdk = host.Sdk;
        sdk.DeleteToken();

        // No token stored: the word and one blank, nothing after it.
        host.Settle(sdk.GetFriendsList());
        Assert.Equal("Token ", listener.Last.Header("Authorization"));

        // Storing a token does not put it into the header table: TestConnection, which comes next,
        // goes out without it, and GetMatch is the call that adds it.
        sdk.SetToken(Token);
        host.Settle(sdk.TestConnection());
        Assert.Null(listener.Last.Header("Authorization"));
        Assert.False(sdk.HasAuthorizationHeader);

        host.Settle(sdk.GetMatch(3));
        Assert.Equal("Token " + Token, listener.Last.Header("Authorization"));
        Assert.True(sdk.HasAuthorizationHeader);

        // A failing token test leaves the header; a succeeding one empties the table.
        listener.Answer = (401, "{}");
        Assert.False(host.Settle(sdk.TestConnectionWithToken()));
        Assert.True(sdk.HasAuthorizationHeader);
        listener.Answer = (200, "ok");
        Assert.True(host.Settle(sdk.TestConnectionWithToken()));
        Assert.False(sdk.HasAuthorizationHeader);
        Assert.Contains(listener.Origin + "/api/test-token/", host.Log.Lines.Select(l => l.Message));

        // Fills the table again, so that Logout has a header to remove.
        host.Settle(sdk.GetMatch(3));
        sdk.Logout();
        Assert.False(sdk.HasAuthorizationHeader);
        Assert.Equal(string.Empty, sdk.GetToken());
        // Six requests: GetFriendsList, TestConnection, GetMatch, TestConnectionWithToken twice
        // and GetMatch again. Logout works locally and adds none.
        Assert.Equal(6, listener.Seen.Count);
    }

    [Fact]
    public void Requests_in_flight_carry_the_headers_in_force_when_each_was_issued()
    {
        using var listener = new LoopbackListener();
        using var host = new SdkHost(listener.Origin);
        host.Sdk.SetToken(Token);
        // Both calls start before either is settled, and the second empties the header table. The
        // first must therefore have taken its own headers when it was issued.
        var withToken = host.Sdk.GetMatch(1);
        var without = host.Sdk.TestConnection();
        host.Settle(withToken);
        host.Settle(without);
        // The two requests may arrive in either order, so they are looked up by path.
        var byPath = listener.Seen.ToDictionary(r => r.RawPath);
        Assert.Equal("Token " + Token, byPath["/api/match/1/"].Header("Authorization"));
        Assert.Null(byPath["/api/test/"].Header("Authorization"));
    }

    [Fact]
    public void Login_stores_the_token_only_when_it_succeeds_and_never_logs_it()
    {
        using var listener = new LoopbackListener();
        using var host = new SdkHost(listener.Origin);
        // An earlier token lets the test tell a failed login that keeps the token from one that
        // clears it.
        host.Sdk.SetToken("earlier-token-Zz9");

        listener.Answer = (401, "{\"status\":\"WRONG_CREDENTIALS\"}");
        Assert.False(host.Settle(host.Sdk.Login("a@b.c", "pw")));
        Assert.Equal("earlier-token-Zz9", host.Sdk.GetToken());

        listener.Answer = (200, "{\"token\":\"" + Token + "\"}");
        Assert.True(host.Settle(host.Sdk.Login("a@b.c", "pw")));
        Assert.Equal(Token, host.Sdk.GetToken());
        // This is a match on the whole message, so nothing may follow the prefix, the token least
        // of all.
        Assert.Contains("Success: ", host.Log.Lines.Select(l => l.Message));
        Assert.DoesNotContain(Token, host.WholeLog);
        Assert.DoesNotContain("earlier-token-Zz9", host.WholeLog);
    }

    [Fact]
    public void A_success_that_cannot_read_the_player_names_reaches_the_failure_line()
    {
        using var listener = new LoopbackListener();
        using var host = new SdkHost(listener.Origin);
        listener.Answer = (200, "{\"items\":[{\"key\":1,\"value\":\"Ann\"},{\"key\":2,\"value\":\"Bo\"}]}");
        Assert.Equal(new Dictionary<int, string> { [1] = "Ann", [2] = "Bo" }, host.Settle(host.Sdk.GetPlayerNamesForMatch(7)));

        // The JSON is readable and the status is 200, but key 1 occurs twice. The result is null,
        // so trouble while building the dictionary counts as a failure of the call.
        listener.Answer = (200, "{\"items\":[{\"key\":1,\"value\":\"Ann\"},{\"key\":1,\"value\":\"Bo\"}]}");
        Assert.Null(host.Settle(host.Sdk.GetPlayerNamesForMatch(7)));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Error getting player names: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Invite_names_are_trimmed_and_escaped_form_style_and_a_dot_segment_is_never_sent()
    {
        // The blank inside a name becomes a plus, and é becomes its two UTF-8 bytes, C3 and A9.
        // Left unescaped, a slash would add a path segment, while # and ? would end the path
        // early.
        var cases = new (string Name, string Segment)[]
        {
            ("  Ann Lee \t", "Ann+Lee"),
            ("ann@example.org", "ann%40example.org"),
            ("José", "Jos%C3%A9"),
            ("a/b#c?d", "a%2Fb%23c%3Fd"),
            ("Ann#Lee", "Ann%23Lee"),
        };
        using var listener = new LoopbackListener();
        using var host = new SdkHost(listener.Origin);
        foreach (var (name, segment) in cases)
        {
            host.Settle(host.Sdk.SendFriendshipRequest(name));
            Assert.Equal("/api/friends/send-invite/" + segment + "/", listener.Last.RawPath);
        }

        // ".." would fold the path onto another endpoint: refused before anything is sent.
        var count = listener.Seen.Count;
        Assert.Null(host.Settle(host.Sdk.SendFriendshipRequest(" .. ")));
        Assert.Equal(count, listener.Seen.Count);
        Assert.Contains(host.Log.Lines, l => l.Message.StartsWith("Error sending friendship request: address refused", StringComparison.Ordinal));
    }

    [Fact]
    public void SetMode_picks_a_pair_and_a_plain_address_to_another_host_is_refused_unsent()
    {
        using var listener = new LoopbackListener();
        using var host = new SdkHost(listener.Origin);
        // Both modes log the listener's origin, so the host has set the same address for each and
        // only the label differs.
        host.Sdk.SetMode(false);
        Assert.Contains("Using Debug server: " + listener.Origin, host.Log.Lines.Select(l => l.Message));
        host.Sdk.SetMode(true);
        Assert.Contains("Using Production server: " + listener.Origin, host.Log.Lines.Select(l => l.Message));

        // Never contacted: the refusal comes before any connection.
        host.Sdk.httpBasePath = "http://service.invalid";
        // The .invalid domain is reserved and does not resolve. An attempt to connect would fail
        // too, but with another message, so the log line below is what proves the refusal.
        Assert.False(host.Settle(host.Sdk.Login("a@b.c", "pw")));
        Assert.Contains(host.Log.Lines, l => l.Message.StartsWith("Error: address refused: http is only allowed to a loopback address", StringComparison.Ordinal));
    }

    [Fact]
    public void An_answer_settles_on_the_main_thread_during_a_frame_never_before_the_call_returns()
    {
        using var listener = new LoopbackListener();
        using var host = new SdkHost(listener.Origin);
        var promise = host.Sdk.GetMatch(1);
        // Proves that the call itself does not settle the promise, which gives callers time to
        // attach their handlers.
        Assert.True(promise.IsPending);
        // No managed thread has the id -1, so the last assertion also fails if the handler does
        // not run.
        var thread = -1;
        promise.Then(_ => thread = Environment.CurrentManagedThreadId);
        host.Settle(promise);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }
}
