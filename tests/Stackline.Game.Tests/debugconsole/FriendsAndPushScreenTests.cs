/*
 * Runs the friends and push screens against a real server in the same process. Accounts are signed
 * up and logged in through the matchmaking screen, and the screen opened next works with the token
 * saved there. Each test starts its own server on an empty folder, so user ids count from 1 in the
 * order of registration. Some tests then stop the server while the screen is open, to see how its
 * calls report the failure.
 */
using Stackline.Game.DebugConsole;
using static Stackline.Game.DebugConsole.DebugColors;

namespace Stackline.Game.Tests.DebugConsole;

public class FriendsAndPushScreenTests
{
    /// <summary>
    /// The order of the steps matters: Bea can accept only after Ana has asked, and Ana is listed
    /// as her friend only after that. Cid, who took no part, gives the empty answers at the end.
    /// </summary>
    [Fact]
    public async Task FriendsAreAskedAcceptedListedAndInvitedToAMatch()
    {
        await using var server = await ConsoleServer.StartAsync();
        var console = new ConsoleHost(server.Origin);
        var tokens = SignUpAll(console, "Ana", "Bea", "Cid").ToList();

        // Ana (1) asks Bea (2), by e-mail; the token line shows only the token's last four characters.
        LogIn(console, "Ana");
        console.Open(ConsoleScenes.Friends);
        var s = console.Screen<OnlineDebugFriends>();
        Assert.Equal(Gray, s.lblStatus.Color);
        var token = s.vestra.GetToken();
        // The token of this login is kept beside those from signing up, so the last check covers
        // whichever of them the screens have used.
        tokens.Add(token);
        Assert.Equal(" \nToken: ****" + token[^4..], s.lblStatus.Value);
        foreach (var empty in new[] { "", "   " })
        {
            // The label is overwritten first, so the message left by the empty field cannot pass
            // for the answer to the field with only spaces.
            ConsolePage.Show(s.lblStatus, "before", White);
            console.Type("txtNameOrEmail", empty);
            console.Press("SendFriendshipRequest");
            Assert.Equal(("Input some display name or email", Red), (s.lblStatus.Value, s.lblStatus.Color));
        }

        console.Type("txtNameOrEmail", "bea@example.org");
        console.Press("SendFriendshipRequest");
        console.Expect(s.lblStatus, "Friendship request sent: Response received INVITATION_SENT", Green);
        console.Type("txtNameOrEmail", "nobody at all");
        console.Press("SendFriendshipRequest");
        // An unknown name keeps the words "request sent"; only the status code and the red colour
        // tell it from a success.
        console.Expect(s.lblStatus, "Friendship request sent: Response received USER_NOT_FOUND", Red);

        LogIn(console, "Bea");
        console.Open(ConsoleScenes.Friends);
        s = console.Screen<OnlineDebugFriends>();
        console.Press("GetFriendshipRequests");
        // The service assigns the request's id, so the wait goes by the text's start and the id is
        // read from the label afterwards.
        console.RunUntil(() => s.lblStatus.Value.StartsWith("Available requests: ", StringComparison.Ordinal), "the requests");
        Assert.Equal(Cyan, s.lblStatus.Color);
        // In "Available requests: \nID: 5 (Ana#1)" the part after "ID: " is "5 (Ana#1)", and its
        // first word is "5". Comparing the whole text next shows that this is the only request
        // listed.
        var requestId = s.lblStatus.Value.Split("ID: ")[1].Split(' ')[0];
        Assert.Equal($"Available requests: \nID: {requestId} (Ana#1)", s.lblStatus.Value);

        console.Press("AcceptFriendshipRequest");
        console.Expect(s.lblStatus, "Input a Request ID", Red);
        console.Type("txtFriendshipRequestId", "twelve");
        console.Press("RejectFriendshipRequest");
        console.Expect(s.lblStatus, "Input a Valid Request ID", Red);
        console.Type("txtFriendshipRequestId", $" {requestId} ");
        // The count of log lines before the press marks where the search for the new line begins.
        // The id was typed with spaces around it, yet it is expected in the log without them.
        var lines = console.Log.Lines.Count;
        console.Press("AcceptFriendshipRequest");
        console.Expect(s.lblStatus, "Request accepted", Green);
        console.ExpectLog("Request ID: " + requestId, lines);
        // An accepted request cannot be rejected later; the service's refusal shows that the
        // acceptance was stored.
        console.Press("RejectFriendshipRequest");
        console.Expect(s.lblStatus, "Request with error: REQUEST_ALREADY_ANSWERED", Red);
        console.Press("GetFriendsList");
        console.Expect(s.lblStatus, "Your friends: \nUser ID: 1 (Ana#1)", Cyan);

        // Only numbers count as invited ids, 0 and words dropped, in the order typed.
        console.Type("txtFriendsToInviteToMatch", " 1, word ,0 ");
        lines = console.Log.Lines.Count;
        console.Press("CreateMatchWithFriends");
        // The label still shows the friends list at this point, so text starting with "Status: "
        // can only come from this press. The match id is not known beforehand; the pattern below
        // asks only for a positive number.
        console.RunUntil(() => s.lblStatus.Value.StartsWith("Status: ", StringComparison.Ordinal), "the match with friends");
        Assert.Matches(@"^Status: OK Match ID: [1-9][0-9]*$", s.lblStatus.Value);
        Assert.Equal(Green, s.lblStatus.Color);
        console.ExpectLog("Received friends: 1", lines);

        // Cid has neither requests nor friends.
        LogIn(console, "Cid");
        console.Open(ConsoleScenes.Friends);
        s = console.Screen<OnlineDebugFriends>();
        console.Press("GetFriendshipRequests");
        console.Expect(s.lblStatus, "Available requests: None", Cyan);
        console.Press("GetFriendsList");
        console.Expect(s.lblStatus, "Your friends: \nYou have no friends", Cyan);
        console.Type("txtFriendsToInviteToMatch", "");
        lines = console.Log.Lines.Count;
        console.Press("CreateMatchWithFriends");
        console.RunUntil(() => s.lblStatus.Value.StartsWith("Status: ", StringComparison.Ordinal), "the match with nobody");
        // The message must be equal, not just start alike, since "Received friends: 1" begins the
        // same way. An empty field still creates a match, with nobody invited.
        Assert.Single(console.Log.Lines.Skip(lines), l => l.Message == "Received friends: ");

        tokens.Add(s.vestra.GetToken());
        console.Host.RunFrames(1);
        Assert.All(tokens, t => Assert.DoesNotContain(console.Host.Renderer.TextsDrawn, drawn => drawn.Contains(t, StringComparison.Ordinal)));
    }

    [Fact]
    public async Task WithTheServerStoppedEveryFriendsCallShowsAConnectionError()
    {
        await using var server = await ConsoleServer.StartAsync();
        var console = new ConsoleHost(server.Origin);
        SignUpAll(console, "Ana");
        LogIn(console, "Ana");
        console.Open(ConsoleScenes.Friends);
        var s = console.Screen<OnlineDebugFriends>();
        // Signing up and logging in need the server, so it is stopped only once the screen is open
        // with a saved token.
        await server.StopAsync();

        // An empty name or request id is answered by the screen itself with an "Input ..."
        // message, so both fields are filled to let the buttons reach the connection.
        console.Type("txtNameOrEmail", "bea@example.org");
        console.Type("txtFriendshipRequestId", "1");
        foreach (var button in new[] { "SendFriendshipRequest", "GetFriendshipRequests", "AcceptFriendshipRequest", "RejectFriendshipRequest", "GetFriendsList", "CreateMatchWithFriends" })
        {
            // All six buttons end in the same text, so the label is reset each time; otherwise the
            // previous button's error would satisfy the wait.
            ConsolePage.Show(s.lblStatus, "before", White);
            console.Press(button);
            console.Expect(s.lblStatus, "Connection error", Red);
        }
    }

    [Fact]
    public async Task ThePushScreenShowsTheExternalIdOrThatThereIsNone()
    {
        await using var server = await ConsoleServer.StartAsync();
        var console = new ConsoleHost(server.Origin, new ConsoleSettings { PushAppId = "app-under-test", RequiresUserPrivacyConsent = true });
        SignUpAll(console, "Ana");
        LogIn(console, "Ana");
        console.Open(ConsoleScenes.PushNotifications);
        var s = console.Screen<OnlineDebugPushNotifications>();
        Assert.Equal(("app-under-test", true), (s.appId, s.requiresUserPrivacyConsent));

        console.Host.Click(s.tglProductionMode.Owner);
        Assert.Equal("URL: " + server.Origin, s.lblStatus.Value);
        // Taken after the toggle has written its own text, so the comparisons below show that
        // SetExternalID changes the words and leaves the colour alone, whether it succeeds or not.
        var before = s.lblStatus.Color;
        console.Press("SetExternalID");
        console.RunUntil(() => s.lblStatus.Value.StartsWith("Registered", StringComparison.Ordinal), "the external id");
        Assert.Matches("^Registered this device with the External User ID [0-9a-zA-Z-]{8,}$", s.lblStatus.Value);
        Assert.Equal(before, s.lblStatus.Color);

        await server.StopAsync();
        console.Press("SetExternalID");
        console.Expect(s.lblStatus, "No external ID found", before);
    }

    /// <summary>Registers the accounts (users 1, 2, … in order) on the matchmaking screen; returns their login tokens.</summary>
    private static string[] SignUpAll(ConsoleHost console, params string[] names)
    {
        console.Open(ConsoleScenes.LoginMatchmaking);
        var m = console.Screen<OnlineDebugMatchmaking>();
        // ToArray runs the sign-ups one after another, and each token is read before the next
        // account replaces it on the screen.
        return names.Select(name =>
        {
            MatchmakingScreenTests.SignUp(console, m, name.ToLowerInvariant() + "@example.org", name);
            return m.vestra.GetToken();
        }).ToArray();
    }

    /// <summary>
    /// Waits for the green confirmation before returning, because the caller opens another screen
    /// at once and that screen needs the saved token. The password must follow the pattern used by
    /// SignUp, "pass Ana" for Ana.
    /// </summary>
    private static void LogIn(ConsoleHost console, string name)
    {
        console.Open(ConsoleScenes.LoginMatchmaking);
        var m = console.Screen<OnlineDebugMatchmaking>();
        console.Type("txtLoginEmail", name.ToLowerInvariant() + "@example.org");
        console.Type("txtLoginPassword", "pass " + name);
        console.Press("LoginAsUser");
        console.Expect(m.lblLoginStatus, "Status: Valid login, token saved", Green);
    }
}
