using System.Globalization;
using System.Net;
using Models;
using Models.Collections;
using Models.Friends;
using Models.GameInfo;
using Models.Login;
using Models.Match;
using Stackline.Platform;
using Stackline.Service;

namespace OnlineSDK;

public sealed partial class VestraOnlineSDK
{
    public Promise<bool> TestConnection() =>
        Call(Path("/api/test/"), sendToken: false, (http, url) => http.GetText(url), failurePrefix: null, failed: false, _ => true);

    public Promise<bool> TestConnectionWithToken()
    {
        var url = Path("/api/test-token/");
        Log.Info(url);
        return Call(url, sendToken: true, (http, u) => http.GetText(u), failurePrefix: null, failed: false, _ =>
        {
            Http.ClearDefaultHeaders();
            return true;
        });
    }

    public Promise<Status?> RegisterNewUser(string email, string password, string displayName)
    {
        var body = new RegisterNewUserRequest { email = email, password = password, display_name = displayName };
        return Post<Status>("/api/login/register-new-user/", sendToken: false, body, "Error: ", status =>
        {
            Log.Info("Success: " + status);
            return status;
        });
    }

    /// <summary>Stores the token handed out on success; a failed login leaves the stored token as it was.</summary>
    public Promise<bool> Login(string email, string password)
    {
        var body = new UserCredentials { username = email, password = password };
        return Call(Path("/api/login/get-token/"), sendToken: false, (http, url) => http.Post(url, body.ToString(), RecordJson.Read<Token>), "Error: ", failed: false, answer =>
        {
            // The answer is the credential itself, so only the word goes to the log.
            Log.Info("Success: ");
            SetToken(answer.token ?? string.Empty);
            return true;
        });
    }

    public Promise<UserInfoPrivate?> GetLoggedInPlayerInfo() => Get<UserInfoPrivate>("/api/login/get-current-user/", sendToken: true, "Error: ");

    public Promise<ExternalID?> GetExternalID() => Get<ExternalID>("/api/login/get-external-id/", sendToken: true, "Error: ");

    public Promise<Matches?> GetAvailableMatches() => Get<Matches>(Invariant($"/api/match/list-available/{GAME_ID}/"), sendToken: true, "Error: ");

    public Promise<Matches?> GetJoinedMatches() => Get<Matches>(Invariant($"/api/match/list-joined/{GAME_ID}/"), sendToken: true, "Error: ");

    public Promise<Status?> JoinMatch(MatchJoinRequest matchJoinRequest) => Post<Status>("/api/match/join/", sendToken: true, matchJoinRequest, "Error: ");

    /// <summary>The one operation whose promise is rejected on failure.</summary>
    public Promise<MatchCreatedResponse> CreateMatch(MatchCreationRequest matchCreationRequest)
    {
        var promise = new Promise<MatchCreatedResponse>();
        var url = Path("/api/match/create/");
        SendToken(true);
        Http.Post(url, matchCreationRequest.ToString(), RecordJson.Read<MatchCreatedResponse>)
            .Then(answer =>
            {
                Log.Info("Creating a new Match");
                promise.Resolve(answer);
            })
            .Catch(e =>
            {
                Log.Error("Error: " + e.Message);
                promise.Reject(e);
            });
        return promise;
    }

    public Promise<GetMatchResponse?> GetMatch(int matchId) => Get<GetMatchResponse>(Invariant($"/api/match/{matchId}/"), sendToken: true, "Error getting match: ");

    public Promise<Status?> SendAction(int matchId, SendActionRequest sar) =>
        Post<Status>(Invariant($"/api/match/{matchId}/send-action/"), sendToken: true, sar, "Error sending actions: ");

    public Promise<Status?> FinishMatch(int matchId) => Get<Status>(Invariant($"/api/match/{matchId}/finish/"), sendToken: true, "Error finishing match: ");

    public Promise<Status?> FinishMatchWithResults(int matchId, MatchResults matchResults) =>
        Post<Status>(Invariant($"/api/match/{matchId}/finish/"), sendToken: true, matchResults, "Error finishing match: ");

    public Promise<Status?> RemoveMatch(int matchId) => Get<Status>(Invariant($"/api/match/{matchId}/remove/"), sendToken: true, "Error removing match: ");

    /// <summary>Seat number to display name; no value when the answer fails or cannot be read (a repeated seat, for one).</summary>
    public Promise<Dictionary<int, string>?> GetPlayerNamesForMatch(int matchId) =>
        Call<string, Dictionary<int, string>?>(Path(Invariant($"/api/match/{matchId}/get-player-names/")), sendToken: true, (http, url) => http.GetText(url), "Error getting player names: ", failed: null, DictionaryIntStringArray.FromJson);

    public Promise<MatchCreatedResponse?> CreateMatchWithFriends(MatchWithFriendsRequest matchWithFriendsRequest) =>
        Post<MatchCreatedResponse>("/api/match/create-with-friends/", sendToken: true, matchWithFriendsRequest, "Error creating match with friends: ");

    public Promise<Status?> SendFriendshipRequest(string nameOrEmail) =>
        Get<Status>("/api/friends/send-invite/" + InviteSegment(nameOrEmail) + "/", sendToken: true, "Error sending friendship request: ");

    public Promise<FriendshipRequests?> GetFriendshipRequests() => Get<FriendshipRequests>("/api/friends/requests/", sendToken: true, "Error receiving requests: ");

    /// <summary><paramref name="action"/> is "accept" or "reject", put into the path as given.</summary>
    public Promise<Status?> SetFriendshipRequestStatus(int friendshipReqId, string action) =>
        Get<Status>(Invariant($"/api/friends/set-request/{friendshipReqId}/{action}/"), sendToken: true, "Error setting request: ");

    public Promise<FriendsList?> GetFriendsList() => Get<FriendsList>("/api/friends/list-friends/", sendToken: true, "Error getting friends: ");

    public Promise<CurrentVersion?> GetCurrentVersion()
    {
        var path = Invariant($"/api/games/current-version/{GAME_ID}/");
        Log.Info("Current version URL: " + Path(path));
        return Get<CurrentVersion>(path, sendToken: false, "Error getting Current Version: ");
    }

    /// <summary>The invite's path segment: trimmed, then escaped form-style (UTF-8 percent-encoding, a blank as "+").</summary>
    public static string InviteSegment(string nameOrEmail) => WebUtility.UrlEncode(nameOrEmail.Trim());

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private string Path(string path) => httpBasePath + path;

    // The default-header table stays as left here for later requests until something empties it.
    private void SendToken(bool sendToken)
    {
        var http = Http;
        if (sendToken)
        {
            http.SetDefaultHeader("Authorization", "Token " + GetToken());
        }
        else
        {
            http.ClearDefaultHeaders();
        }
    }

    /// <summary>Why the call that settled last failed (its HTTP status, 0 when no answer came), or null when it
    /// succeeded: the developer console shows it, where the operation's empty result cannot tell.</summary>
    public ServiceRequestException? LastFailure { get; private set; }

    private Promise<T?> Get<T>(string path, bool sendToken, string failurePrefix)
        where T : class, new() =>
        Call<T, T?>(Path(path), sendToken, (http, url) => http.Get(url, RecordJson.Read<T>), failurePrefix, failed: null, record => record);

    private Promise<T?> Post<T>(string path, bool sendToken, BaseModel body, string failurePrefix, Func<T, T?>? onSuccess = null)
        where T : class, new() =>
        Call<T, T?>(Path(path), sendToken, (http, url) => http.Post(url, body.ToString(), RecordJson.Read<T>), failurePrefix, failed: null, onSuccess ?? (record => record));

    /// <summary>
    /// One endpoint call: the header rule, the request, then the success function as a then-step and the failure
    /// function as a catch-step behind it (so a throwing success function fails the call too). Failures are logged
    /// and settle the promise with <paramref name="failed"/>.
    /// </summary>
    private Promise<TResult> Call<TAnswer, TResult>(
        string url,
        bool sendToken,
        Func<ServiceHttpClient, string, Promise<TAnswer>> issue,
        string? failurePrefix,
        TResult failed,
        Func<TAnswer, TResult> onSuccess)
    {
        var promise = new Promise<TResult>();
        SendToken(sendToken);
        issue(Http, url)
            .Then(answer => onSuccess(answer))
            .Then(result =>
            {
                LastFailure = null;
                promise.Resolve(result);
            })
            .Catch(e =>
            {
                if (failurePrefix != null)
                {
                    Log.Error(failurePrefix + e.Message);
                }

                LastFailure = e as ServiceRequestException ?? new ServiceRequestException(e.Message, 0, e);
                promise.Resolve(failed);
            });
        return promise;
    }
}
