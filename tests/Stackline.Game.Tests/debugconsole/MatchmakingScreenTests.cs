/*
 * Drives the online debug matchmaking screen the way a user does: a ConsoleHost opens the scene,
 * types into named fields and presses named buttons, and the tests read the labels and log that
 * result. Four tests start their own ConsoleServer; the last works without one, since its presses
 * must be turned down before a request is made. A label's text and colour are checked together,
 * because the colour tells success from failure. Answers arrive some time after a press, so most
 * checks wait with Expect, RunUntil or ExpectLog before the next step. SignUp gives a test a
 * logged-in account to start from.
 */
using Stackline.Game.DebugConsole;
using static Stackline.Game.DebugConsole.DebugColors;

namespace Stackline.Game.Tests.DebugConsole;

public class MatchmakingScreenTests
{
    [Fact]
    public async Task EveryHandlerShowsItsAnswerAgainstTheRealServer()
    {
        // The server is told that the current version is 10001 while the client reports 10000,
        // which is what brings up the outdated-version text further down.
        await using var server = await ConsoleServer.StartAsync(("GameService:CurrentVersions:300", "10001"));
        var console = new ConsoleHost(server.Origin, new ConsoleSettings { RoomPassword = "123", StoreLinkWeb = "https://example.org/stackline" });
        console.Open(ConsoleScenes.LoginMatchmaking);
        var s = console.Screen<OnlineDebugMatchmaking>();
        // The login label is written when the scene opens, so any kept token is dropped first and
        // the scene opened again to get the no-token text. The screen is then fetched anew, so
        // that the labels read belong to the open scene.
        s.vestra.Logout();
        console.Open(ConsoleScenes.LoginMatchmaking);
        s = console.Screen<OnlineDebugMatchmaking>();

        Assert.Equal(("Status: NOT logged in \nNo token, please login", Gray), (s.lblLoginStatus.Value, s.lblLoginStatus.Color));
        Assert.Equal((string.Empty, Gray), (s.lblMatchmakingStatus.Value, s.lblMatchmakingStatus.Color));
        Assert.Equal(("Status: NOT Connected", Gray), (s.lblWebSocketStatus.Value, s.lblWebSocketStatus.Color));

        console.Host.Click(s.tglProductionMode.Owner);
        Assert.Equal("URL: " + server.Origin, s.lblLoginStatus.Value);

        console.Press("TestConnection");
        console.Expect(s.lblLoginStatus, "Status: Connection OK", Green);

        console.Type("txtNewUserEmail", "ana@example.org");
        console.Type("txtNewUserPassword", "correct horse 1");
        console.Type("txtNewUserDisplayName", "Ana");
        console.Press("CreateUser");
        console.Expect(s.lblLoginStatus, "Status: User created", Green);
        // The fields still hold the same email. The label is green from the first registration, so
        // waiting for red cannot be met by the old text; only the code at the start is compared,
        // because more text follows it.
        console.Press("CreateUser");
        console.RunUntil(() => s.lblLoginStatus.Color == Red, "the second registration to be refused");
        Assert.StartsWith("Status: EMAIL_ALREADY_REGISTERED ", s.lblLoginStatus.Value);

        console.Type("txtLoginEmail", "ana@example.org");
        console.Type("txtLoginPassword", "wrong");
        // Taken before the first login and used for both log checks. The two answers differ in
        // text, so the second check can search from the same position.
        var lines = console.Log.Lines.Count;
        console.Press("LoginAsUser");
        console.Expect(s.lblLoginStatus, "Status: Wrong credentials or No Internet", Red);
        console.ExpectLog("Response: False", lines);
        console.Type("txtLoginPassword", "correct horse 1");
        console.Press("LoginAsUser");
        console.Expect(s.lblLoginStatus, "Status: Valid login, token saved", Green);
        console.ExpectLog("Response: True", lines);
        // Read while logged in, because Logout empties it and the last assertion needs it to
        // search the whole log.
        var token = s.vestra.GetToken();
        Assert.NotEmpty(token);

        console.Press("TestConnectionWithToken");
        console.Expect(s.lblLoginStatus, "Status: Connection with token OK", Green);

        console.Press("btnGetVersion");
        console.Expect(s.lblLoginStatus, "Your version: 10000 Version from Server: 10001\nYou don't have the must current version. Update it!", Green);

        console.Press("GetJoinedMatches");
        console.Expect(s.lblMatchmakingStatus, "No joined matches", Gray);

        // Recording starts before the press because the "Trying to connect" text is soon replaced,
        // and a wait for the final text alone would miss it. Skip(1) drops the entry recorded
        // ahead of the two the press causes.
        var channel = console.Record(s.lblWebSocketStatus);
        console.Press("ConnectToWebSocket");
        console.Expect(s.lblWebSocketStatus, "WS - Connected", Green);
        Assert.Equal([("Trying to connect to WS", Gray), ("WS - Connected", Green)], channel.Shown.Skip(1));

        // A three-player match still reads "2P"; its creation changes the lobby, whose notice is the first one.
        console.Press("Create3PlayersMatch");
        console.Expect(s.lblMatchmakingStatus, "2P New Match created", Green);
        console.Expect(s.lblWebSocketStatus, "WS #1 / Received a Lobby Update", Cyan);
        Assert.Equal(1, s.webSocketMessageCounter);
        // The text says "already started" although the creator is the only account in this
        // three-player match.
        console.Press("GetJoinedMatches");
        console.Expect(s.lblMatchmakingStatus, "You have 1 match(es) already started", Cyan);

        // The creator is in the match already: nothing is left for him to join.
        console.Press("JoinMatch");
        console.Expect(s.lblMatchmakingStatus, "No available matches", Cyan);

        console.Press("btnGoToStore");
        Assert.Equal(["https://example.org/stackline"], console.Links.Opened);

        console.Press("Logout");
        // Asserted without waiting: the label and the token must have changed by the time the
        // press returns.
        Assert.Equal(("Status: Token forgotten", Gray), (s.lblLoginStatus.Value, s.lblLoginStatus.Color));
        Assert.Empty(s.vestra.GetToken());
        Assert.DoesNotContain(token, console.WholeLog);
    }

    [Fact]
    public async Task JoiningTakesTheLastAvailableMatchWithTheRoomPassword()
    {
        await using var server = await ConsoleServer.StartAsync();
        // No settings are passed, so the room password that creating and joining need comes from
        // the host's own defaults.
        var console = new ConsoleHost(server.Origin);
        console.Open(ConsoleScenes.LoginMatchmaking);
        var s = console.Screen<OnlineDebugMatchmaking>();
        SignUp(console, s, "ana@example.org", "Ana");
        console.Press("Create2PlayersMatch");
        console.Expect(s.lblMatchmakingStatus, "2P New Match created", Green);
        console.Press("Create2Players2BotsMatch");
        // The label already shows a created match from the first press, so the log is counted
        // instead. The opening brace keeps the login's "Response: True" out of the count.
        console.RunUntil(() => console.Log.Lines.Count(l => l.Message.StartsWith("Response: {", StringComparison.Ordinal)) == 2, "the second creation");
        var last = console.Log.Lines.Last(l => l.Message.StartsWith("Response: {", StringComparison.Ordinal)).Message;
        var lastId = Models.RecordJson.Read<Models.Match.MatchCreatedResponse>(last["Response: ".Length..]).match_id;

        // Logging in as Bea replaces Ana's token. Ana, being in both matches, would find nothing
        // to join.
        SignUp(console, s, "bea@example.org", "Bea");
        console.Press("JoinMatch");
        console.Expect(s.lblMatchmakingStatus, $"Match ID {lastId} Status: OK", White);
        console.Press("GetJoinedMatches");
        console.Expect(s.lblMatchmakingStatus, "You have 1 match(es) already started", Cyan);
    }

    [Fact]
    public async Task WithTheServerStoppedEveryHandlerShowsItsFailureOrLeavesTheLabels()
    {
        await using var server = await ConsoleServer.StartAsync();
        var console = new ConsoleHost(server.Origin);
        console.Open(ConsoleScenes.LoginMatchmaking);
        var s = console.Screen<OnlineDebugMatchmaking>();
        SignUp(console, s, "ana@example.org", "Ana");
        // Stopped only after the login, so a token and filled login fields exist and the failures
        // below come from the missing server.
        await server.StopAsync();

        console.Press("TestConnection");
        console.Expect(s.lblLoginStatus, "Status: No connection, check your Internet", Red);
        console.Press("TestConnectionWithToken");
        console.Expect(s.lblLoginStatus, "Status: No connection or wrong token", Red);
        // A refused connection read "Wrong credentials or No Internet", and a failed version check showed nothing.
        console.Press("LoginAsUser");
        console.RunUntil(() => s.lblLoginStatus.Value.StartsWith("Status: No answer from the server: ", StringComparison.Ordinal),
            "the refused connection to be named");
        Assert.Equal(Red, s.lblLoginStatus.Color);
        console.ExpectLog("Response: False");
        console.Press("btnGetVersion");
        console.RunUntil(() => s.lblLoginStatus.Value.StartsWith("Status: Version check failed: no answer from the server", StringComparison.Ordinal),
            "the failed version check to be shown");
        Assert.Equal(Red, s.lblLoginStatus.Color);
        // The failure text ends in a part the test does not fix, so the whole of it is kept here
        // to compare against in the loop.
        var shown = s.lblLoginStatus.Value;

        // No failure text of their own: the labels stay as they were once the client has logged the failure.
        ConsolePage.Show(s.lblMatchmakingStatus, "before", White);
        foreach (var (button, failure) in new[] { ("CreateUser", "Error: "), ("GetJoinedMatches", "Error: "), ("JoinMatch", "Error: "), ("Create2PlayersMatch", "Error: ") })
        {
            // Counted anew for each button, so that an "Error: " line left by the previous one
            // cannot satisfy the wait.
            var lines = console.Log.Lines.Count;
            console.Press(button);
            console.ExpectLog(failure, lines);
            // Gives a handler that would still write to a label after the logged failure the
            // frames to do so; otherwise the check could pass too early.
            console.Host.RunFrames(3);
            Assert.Equal((shown, Red), (s.lblLoginStatus.Value, s.lblLoginStatus.Color));
            Assert.Equal(("before", White), (s.lblMatchmakingStatus.Value, s.lblMatchmakingStatus.Color));
        }

        console.Press("ConnectToWebSocket");
        console.Expect(s.lblWebSocketStatus, "WS - Disconnected", Red);
    }

    [Fact]
    public async Task AKeptTokenIsShownMaskedAndLeavingTheScreenClosesTheLobbyChannel()
    {
        await using var server = await ConsoleServer.StartAsync();
        var console = new ConsoleHost(server.Origin);
        console.Open(ConsoleScenes.LoginMatchmaking);
        var s = console.Screen<OnlineDebugMatchmaking>();
        SignUp(console, s, "ana@example.org", "Ana");
        var token = s.vestra.GetToken();

        console.Open(ConsoleScenes.LoginMatchmaking);
        s = console.Screen<OnlineDebugMatchmaking>();
        // Only the last four characters are shown: a token ending in "wxyz" reads "Token:
        // ****wxyz".
        Assert.Equal(("Status: NOT logged in \nToken: ****" + token[^4..], Gray), (s.lblLoginStatus.Value, s.lblLoginStatus.Color));
        // A frame has to be drawn before the renderer's texts can be searched for the full token.
        console.Host.RunFrames(1);
        Assert.DoesNotContain(console.Host.Renderer.TextsDrawn, t => t.Contains(token, StringComparison.Ordinal));

        console.Press("ConnectToWebSocket");
        console.Expect(s.lblWebSocketStatus, "WS - Connected", Green);
        // Held here because the screen is left on the next press, while the channel's state must
        // still be watched afterwards.
        var channel = s.vestra.currentWebsocket!;
        console.Press("GoToMainMenu");
        console.RunUntil(() => channel.State == Stackline.Service.RealtimeState.Closed, "the lobby channel to close");
        Assert.Equal(ConsoleScenes.Main, console.ActiveScene);
    }

    [Fact]
    public void WithoutARoomPasswordSettingNothingIsCreatedOrJoinedAndTheScreenSaysWhy()
    {
        var console = new ConsoleHost(settings: new ConsoleSettings());
        console.Open(ConsoleScenes.LoginMatchmaking);
        var s = console.Screen<OnlineDebugMatchmaking>();
        foreach (var button in new[] { "Create2PlayersMatch", "JoinMatch" })
        {
            console.Press(button);
            Assert.Equal(Red, s.lblMatchmakingStatus.Color);
            Assert.Contains("roomPassword", s.lblMatchmakingStatus.Value);
        }

        // A request that failed would have logged "Error: ", so its absence shows that the presses
        // stopped at the missing setting.
        Assert.DoesNotContain(console.Log.Lines, l => l.Message.StartsWith("Error: ", StringComparison.Ordinal));
    }

    /// <summary>Registers an account and logs in with it, through the screen's fields and buttons.</summary>
    internal static void SignUp(ConsoleHost console, OnlineDebugMatchmaking s, string email, string name)
    {
        console.Type("txtNewUserEmail", email);
        console.Type("txtNewUserPassword", "pass " + name);
        console.Type("txtNewUserDisplayName", name);
        // Each step waits for its success text: the account must exist before the login, and the
        // token must be saved before the caller goes on.
        console.Press("CreateUser");
        console.Expect(s.lblLoginStatus, "Status: User created", Green);
        console.Type("txtLoginEmail", email);
        console.Type("txtLoginPassword", "pass " + name);
        console.Press("LoginAsUser");
        console.Expect(s.lblLoginStatus, "Status: Valid login, token saved", Green);
    }
}
