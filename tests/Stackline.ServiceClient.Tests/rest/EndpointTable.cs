/*
 * Supplies the data that drives the wire tests: a row pairs one call on the SDK with the request
 * expected from it and the start of the error line expected when it fails. All builds the rows,
 * Rows wraps them for xunit theories, and Some reduces calls that yield an object to a bool, so
 * that one test body can settle any row. The static request objects are shared by the rows and the
 * tests, so no test may change them.
 */
using Models.Match;
using OnlineSDK;
using Stackline.Service;

namespace Stackline.ServiceClient.Tests;

/// <summary>
/// Every endpoint operation with what it must put on the wire: verb, path (after the origin), whether it sends the
/// token, and the body it posts. <see cref="Invoke"/> starts it and returns a promise of "did it give a value".
/// </summary>
public sealed record Endpoint(string Name, string Verb, string Path, bool Token, string? Body, string? FailureLog, Func<VestraOnlineSDK, Promise<bool>> Invoke)
{
    /// <summary>
    /// A record's generated ToString would print all the properties; the override leaves just the
    /// name wherever a row is shown as text.
    /// </summary>
    public override string ToString() => Name;

    public static readonly MatchJoinRequest Join = new() { match_id = 5, password = "pw", game_version = 10203 };
    /// <summary>
    /// Has no row in All: a failed CreateMatch rejects, while the rows are expected to resolve to
    /// false. The tests pass this object to CreateMatch themselves.
    /// </summary>
    public static readonly MatchCreationRequest Create = new() { game_id = 300, game_version = 1, room_size = 2, bots = [1] };
    public static readonly SendActionRequest Action = new() { actions = "{\"starting_player\":1,\"game_actions\":[]}", current_player = 2 };
    public static readonly MatchResults Results = new() { results = [1, 2] };
    public static readonly MatchWithFriendsRequest WithFriends = new() { game_id = 300, room_size = 2, friends_to_invite = [9] };

    /// <summary>
    /// The 300 in the list and version paths is not passed by the lambdas, so the SDK must add it.
    /// A null Body means an empty body is expected, and a null FailureLog means that a failure logs
    /// no error line. Where Body is a request's ToString, the row checks that the SDK posts that
    /// text unchanged.
    /// </summary>
    public static IEnumerable<Endpoint> All =>
    [
        new("TestConnection", "GET", "/api/test/", false, null, null, s => s.TestConnection()),
        new("TestConnectionWithToken", "GET", "/api/test-token/", true, null, null, s => s.TestConnectionWithToken()),
        new("RegisterNewUser", "POST", "/api/login/register-new-user/", false, "{\"email\":\"a@b.c\",\"password\":\"pw\",\"display_name\":\"Ann\"}", "Error: ", s => Some(s.RegisterNewUser("a@b.c", "pw", "Ann"))),
        new("Login", "POST", "/api/login/get-token/", false, "{\"username\":\"a@b.c\",\"password\":\"pw\"}", "Error: ", s => s.Login("a@b.c", "pw")),
        new("GetLoggedInPlayerInfo", "GET", "/api/login/get-current-user/", true, null, "Error: ", s => Some(s.GetLoggedInPlayerInfo())),
        new("GetExternalID", "GET", "/api/login/get-external-id/", true, null, "Error: ", s => Some(s.GetExternalID())),
        new("GetAvailableMatches", "GET", "/api/match/list-available/300/", true, null, "Error: ", s => Some(s.GetAvailableMatches())),
        new("GetJoinedMatches", "GET", "/api/match/list-joined/300/", true, null, "Error: ", s => Some(s.GetJoinedMatches())),
        new("JoinMatch", "POST", "/api/match/join/", true, Join.ToString(), "Error: ", s => Some(s.JoinMatch(Join))),
        new("GetMatch", "GET", "/api/match/-1/", true, null, "Error getting match: ", s => Some(s.GetMatch(-1))),
        new("SendAction", "POST", "/api/match/12/send-action/", true, Action.ToString(), "Error sending actions: ", s => Some(s.SendAction(12, Action))),
        new("FinishMatch", "GET", "/api/match/12/finish/", true, null, "Error finishing match: ", s => Some(s.FinishMatch(12))),
        new("FinishMatchWithResults", "POST", "/api/match/12/finish/", true, "{\"results\":[1,2]}", "Error finishing match: ", s => Some(s.FinishMatchWithResults(12, Results))),
        new("RemoveMatch", "GET", "/api/match/12/remove/", true, null, "Error removing match: ", s => Some(s.RemoveMatch(12))),
        new("GetPlayerNamesForMatch", "GET", "/api/match/12/get-player-names/", true, null, "Error getting player names: ", s => Some(s.GetPlayerNamesForMatch(12))),
        new("CreateMatchWithFriends", "POST", "/api/match/create-with-friends/", true, WithFriends.ToString(), "Error creating match with friends: ", s => Some(s.CreateMatchWithFriends(WithFriends))),
        new("SendFriendshipRequest", "GET", "/api/friends/send-invite/Ann+Lee/", true, null, "Error sending friendship request: ", s => Some(s.SendFriendshipRequest("  Ann Lee \t"))),
        new("GetFriendshipRequests", "GET", "/api/friends/requests/", true, null, "Error receiving requests: ", s => Some(s.GetFriendshipRequests())),
        new("SetFriendshipRequestStatus", "GET", "/api/friends/set-request/4/accept/", true, null, "Error setting request: ", s => Some(s.SetFriendshipRequestStatus(4, "accept"))),
        new("GetFriendsList", "GET", "/api/friends/list-friends/", true, null, "Error getting friends: ", s => Some(s.GetFriendsList())),
        new("GetCurrentVersion", "GET", "/api/games/current-version/300/", false, null, "Error getting Current Version: ", s => Some(s.GetCurrentVersion())),
    ];

    /// <summary>
    /// Turns one row into one theory case, so a failing operation is reported by itself.
    /// </summary>
    public static TheoryData<Endpoint> Rows()
    {
        var rows = new TheoryData<Endpoint>();
        foreach (var e in All)
        {
            rows.Add(e);
        }

        return rows;
    }

    /// <summary>
    /// Maps a null result, which is how these calls report failure, to false. T must be a reference
    /// type: an int result would compare as not null even when it is 0.
    /// </summary>
    private static Promise<bool> Some<T>(Promise<T> promise) => promise.Then(v => v != null);
}
