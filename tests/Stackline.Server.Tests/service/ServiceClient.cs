/*
 * Gives the service tests an HTTP and WebSocket client for one account. SendAsync makes the HTTP
 * requests, and CallAsync and StatusOfAsync read its answers as records. SignUpAsync registers,
 * logs in and loads the account; the login stores Token, which later requests and ListenAsync use
 * unless they are given another. Passwords and tokens seen on the way go into one static bag that
 * servers search for in their logs on disposal. NextAsync reads whole text messages from the
 * sockets that ListenAsync returns.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Models;
using Models.Login;
using Models.Match;

namespace Stackline.Server.Tests.Service;

/// <summary>A client of the game service as the game speaks it: record JSON in, record JSON out, "Authorization:
/// Token …". Every token and password it handles is remembered, so the servers can check their logs for them.</summary>
public sealed class ServiceClient(Uri baseAddress) : IDisposable
{
    /// <summary>
    /// Static, so a server being disposed also looks for secrets used with other servers of the
    /// same test run. Clients may add at the same time, hence the concurrent bag; duplicates do no
    /// harm to the search.
    /// </summary>
    public static readonly ConcurrentBag<string> Secrets = [];

    // Texts this short would match ordinary log words; every real secret of the tests is longer.
    private static void Remember(string? secret)
    {
        // The pattern fails on null as well: a text of 6 characters is kept, one of 5 or a null is
        // dropped.
        if (secret is { Length: >= 6 })
        {
            Secrets.Add(secret);
        }
    }

    private static int _accounts;

    private readonly HttpClient _http = new() { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(60) };

    public Uri BaseAddress => baseAddress;

    /// <summary>
    /// Set by a successful LoginAsync, or by hand to act as an account that another client
    /// registered.
    /// </summary>
    public string? Token { get; set; }

    /// <summary>The account of <see cref="SignUpAsync"/>.</summary>
    public UserInfoPrivate Info { get; private set; } = new();

    /// <summary>
    /// Returns the answer whatever its status code. A null token falls back to Token, so a request
    /// goes out without the header only when both are null.
    /// </summary>
    public async Task<(HttpStatusCode Code, string Text)> SendAsync(HttpMethod method, string path, string? body = null,
        string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        var useToken = token ?? Token;
        if (useToken is not null)
        {
            // Added without validation so that a malformed token still goes out, instead of
            // failing in the client's own header parser.
            request.Headers.TryAddWithoutValidation("Authorization", "Token " + useToken);
        }

        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        using var response = await _http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>GET or POST whose answer must be HTTP 200 and read as <typeparamref name="T"/>.</summary>
    public async Task<T> CallAsync<T>(string path, BaseModel? body = null)
        where T : new()
    {
        // The body picks the method: null makes a GET, a record makes a POST with its ToString as
        // the JSON text.
        var (code, text) = await SendAsync(body is null ? HttpMethod.Get : HttpMethod.Post, path, body?.ToString());
        Assert.True(code == HttpStatusCode.OK, $"{path}: HTTP {(int)code} {text}");
        return RecordJson.Read<T>(text);
    }

    /// <summary>
    /// For answers that may be refusals: the code is handed back beside the record, not asserted as
    /// in CallAsync.
    /// </summary>
    public async Task<(HttpStatusCode Code, Status Status)> StatusOfAsync(HttpMethod method, string path, string? body = null, string? token = null)
    {
        var (code, text) = await SendAsync(method, path, body, token);
        return (code, RecordJson.Read<Status>(text));
    }

    public async Task<Status> RegisterAsync(string email, string password, string displayName)
    {
        // Remembered before the request, so the password is searched for even when the call fails.
        Remember(password);
        return await CallAsync<Status>("/api/login/register-new-user/",
            new RegisterNewUserRequest { email = email, password = password, display_name = displayName });
    }

    public async Task<(HttpStatusCode Code, string Text)> LoginAsync(string email, string password)
    {
        Remember(password);
        var answer = await SendAsync(HttpMethod.Post, "/api/login/get-token/",
            new UserCredentials { username = email, password = password }.ToString(), token: null);
        // A refused login leaves Token as it was, so the client keeps acting under its former
        // login.
        if (answer.Code == HttpStatusCode.OK)
        {
            Token = RecordJson.Read<Models.Login.Token>(answer.Text).token;
            Remember(Token);
        }

        return answer;
    }

    /// <summary>Registers a fresh account and logs in as it.</summary>
    public async Task<UserInfoPrivate> SignUpAsync(string displayName = "Player")
    {
        // Clients may sign up at the same time, so the shared counter is raised atomically. The
        // Guid in the address keeps it unique even in a database that outlives this process.
        var n = Interlocked.Increment(ref _accounts);
        var email = $"player{n}-{Guid.NewGuid():N}@example.test";
        var password = "pw-" + Guid.NewGuid().ToString("N");
        Assert.Equal("USER_CREATED_SUCCESSFULLY", (await RegisterAsync(email, password, displayName)).status);
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(email, password)).Code);
        Info = await CallAsync<UserInfoPrivate>("/api/login/get-current-user/");
        return Info;
    }

    /// <summary>
    /// The password decides has_password: "123" gives a protected match, null an open one.
    /// </summary>
    public Task<MatchCreatedResponse> CreateMatchAsync(int roomSize = 2, int[]? bots = null, string? password = "123", int version = 1) =>
        CallAsync<MatchCreatedResponse>("/api/match/create/", new MatchCreationRequest
        {
            game_id = 300, game_version = version, has_password = password is not null, password = password, room_size = roomSize,
            current_gamestate_hashed = "", actions = "", bots = bots ?? [],
        });

    /// <summary>
    /// The defaults equal those of CreateMatchAsync, so JoinAsync(id) fits a match made without
    /// arguments. A refusal sent with HTTP 200 shows in the returned status alone.
    /// </summary>
    public Task<Status> JoinAsync(int matchId, string? password = "123", int version = 1) =>
        CallAsync<Status>("/api/match/join/", new MatchJoinRequest { match_id = matchId, password = password, game_version = version });

    public Task<GetMatchResponse> GetMatchAsync(int matchId) => CallAsync<GetMatchResponse>($"/api/match/{matchId}/");

    /// <summary>
    /// Returns once the handshake is done, and the caller then owns the socket. A refused handshake
    /// throws WebSocketException.
    /// </summary>
    public async Task<ClientWebSocket> ListenAsync(string channel, string? token = null)
    {
        var socket = new ClientWebSocket();
        // Keeps the server's host and port and swaps the scheme and path. With no token at all the
        // last segment is empty, as in /ws/room/lobby_300//.
        var ws = new UriBuilder(baseAddress) { Scheme = "ws", Path = $"/ws/room/{channel}/{token ?? Token}/" }.Uri;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await socket.ConnectAsync(ws, limit.Token);
        return socket;
    }

    public void Dispose() => _http.Dispose();
}

public static class SocketReading
{
    /// <summary>The next text message, or null when none comes within <paramref name="seconds"/>.</summary>
    public static async Task<string?> NextAsync(this ClientWebSocket socket, double seconds = 30)
    {
        var buffer = new byte[4096];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            var text = new StringBuilder();
            while (true)
            {
                // One message may come in several pieces, which are joined until EndOfMessage. The
                // limit covers the whole message, and a receive it cancels aborts the socket, so
                // nothing more can be read after a timeout.
                var received = await socket.ReceiveAsync(buffer, limit.Token);
                // A close gives null just as a timeout does, so callers cannot tell the two apart.
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    return null;
                }

                text.Append(Encoding.UTF8.GetString(buffer, 0, received.Count));
                if (received.EndOfMessage)
                {
                    return text.ToString();
                }
            }
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }
}
