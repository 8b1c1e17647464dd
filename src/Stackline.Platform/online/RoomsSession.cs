using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Polly;
using Polly.Retry;

namespace Stackline.Platform.Online;

/// <summary>
/// One device's standing with the room server: the HTTP client, the anonymous sign-in and its token, and the
/// retried sending of requests. The refresh credential lives in the protected credential store, one per server,
/// so the device keeps its user identifier across runs. Tokens and refresh credentials never reach a log line.
/// </summary>
internal sealed class RoomsSession : IDisposable
{
    private static readonly TimeSpan RenewBeforeExpiry = TimeSpan.FromSeconds(60);

    private readonly ICredentialStore _credentials;
    private readonly ILog _log;
    private readonly HttpClient _http;
    private readonly ResiliencePipeline<ServerReply> _retry;
    private readonly SemaphoreSlim _signInGate = new(1, 1);
    private readonly Func<Task>? _prepareServer;
    private readonly object _prepareGate = new();
    private Task? _preparing;
    private volatile Credentials? _current;

    /// <param name="prepareServer">Run once, before the first request (starting the embedded server); requests wait for it.</param>
    public RoomsSession(RoomServerAddress address, ICredentialStore credentials, ILog log, RetrySettings retry, HttpMessageHandler? handler = null, Func<Task>? prepareServer = null)
    {
        _prepareServer = prepareServer;
        Address = address;
        Retry = retry;
        _credentials = credentials;
        _log = log;
        _http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = address.Http;
        _http.Timeout = Timeout.InfiniteTimeSpan;
        _retry = new ResiliencePipelineBuilder<ServerReply>()
            .AddRetry(new RetryStrategyOptions<ServerReply>
            {
                MaxRetryAttempts = Math.Max(1, retry.Attempts),
                Delay = retry.FirstDelay,
                MaxDelay = retry.MaxDelay,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                ShouldHandle = args => ValueTask.FromResult(args.Outcome.Result is { Transient: true }),
                DelayGenerator = args => ValueTask.FromResult(args.Outcome.Result?.RetryAfter is { } after && after <= retry.MaxDelay ? after : (TimeSpan?)null),
            })
            .Build();
    }

    public RoomServerAddress Address { get; }

    public RetrySettings Retry { get; }

    public string? UserId => _current?.Uid;

    private string RefreshName => "rooms_refresh " + Address.Origin;

    /// <summary>Signs in (or renews a token that is near its end); answers how it went, never throws for the server's sake.</summary>
    public async Task<SignInResult> SignInAsync(CancellationToken ct)
    {
        var have = _current;
        if (have != null && have.ExpiresAt - RenewBeforeExpiry > DateTimeOffset.UtcNow)
        {
            return SignInResult.Success(have.Uid);
        }

        await _signInGate.WaitAsync(ct);
        try
        {
            have = _current;
            if (have != null && have.ExpiresAt - RenewBeforeExpiry > DateTimeOffset.UtcNow)
            {
                return SignInResult.Success(have.Uid);
            }

            var refresh = _credentials.Get(RefreshName);
            var reply = await SignInOnceAsync(refresh, ct);
            if (reply.Status == HttpStatusCode.Unauthorized && refresh != null)
            {
                // The server no longer knows this device (its data was reset): become a new user rather than none.
                _log.Warning($"The room server {Address} no longer knows this device ({reply.Reason}); signing in as a new user");
                reply = await SignInOnceAsync(null, ct);
            }

            if (!reply.Ok)
            {
                return SignInResult.Failure($"sign-in at {Address} failed: {reply.Describe()}");
            }

            var uid = Text(reply.Body, "uid");
            var token = Text(reply.Body, "token");
            var newRefresh = Text(reply.Body, "refresh");
            if (uid.Length == 0 || token.Length == 0)
            {
                return SignInResult.Failure($"sign-in at {Address} failed: the answer has no user identifier or token");
            }

            if (newRefresh.Length > 0 && newRefresh != refresh && !_credentials.Set(RefreshName, newRefresh))
            {
                _log.Error("The room sign-in could not be kept on this device; the next run signs in as a new user");
            }

            var expires = DateTimeOffset.TryParse(Text(reply.Body, "expiresAt"), System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AssumeUniversal, out var at) ? at : DateTimeOffset.UtcNow.AddMinutes(5);
            _current = new Credentials(uid, token, expires);
            return SignInResult.Success(uid);
        }
        finally
        {
            _signInGate.Release();
        }
    }

    /// <summary>A token that is good now, signing in first when needed; null (with the reason) when none can be had.</summary>
    public async Task<(string? Token, string Reason)> TokenAsync(CancellationToken ct)
    {
        var result = await SignInAsync(ct);
        return result.Succeeded && _current is { } c ? (c.Token, string.Empty) : (null, result.Error);
    }

    /// <summary>Forgets a token the server refused, so the next request signs in again.</summary>
    public void Rejected(string token)
    {
        var have = _current;
        if (have != null && have.Token == token)
        {
            _current = null;
        }
    }

    /// <summary>
    /// Sends one request with the device's token, retrying what is transient with backoff; a refused token is
    /// renewed once. <paramref name="body"/> is JSON or null.
    /// </summary>
    public async Task<ServerReply> SendAsync(HttpMethod method, string path, JsonNode? body, CancellationToken ct)
    {
        for (var renewals = 0; ; renewals++)
        {
            var (token, reason) = await TokenAsync(ct);
            if (token == null)
            {
                return ServerReply.NoAnswer(reason);
            }

            var reply = await SendRetriedAsync(method, path, body, token, ct);
            if (reply.Status != HttpStatusCode.Unauthorized || renewals > 0)
            {
                return reply;
            }

            Rejected(token);
        }
    }

    public void Dispose()
    {
        _http.Dispose();
        _signInGate.Dispose();
    }

    private Task<ServerReply> SignInOnceAsync(string? refresh, CancellationToken ct)
    {
        var body = refresh == null ? new JsonObject() : new JsonObject { ["refresh"] = refresh };
        return SendRetriedAsync(HttpMethod.Post, "v1/auth/anonymous", body, null, ct);
    }

    private async Task<ServerReply> SendRetriedAsync(HttpMethod method, string path, JsonNode? body, string? token, CancellationToken ct)
    {
        await PrepareServerAsync(again: false, ct);
        var payload = body?.ToJsonString();
        var attempt = 0;
        var final = await _retry.ExecuteAsync(
            async token2 =>
            {
                if (attempt++ > 0)
                {
                    _log.Warning($"Room server {Address}: trying {method} /{path} again (try {attempt})");
                }

                var reply = await SendOnceAsync(method, path, payload, token, token2);
                if (reply.Unreachable)
                {
                    // The server on this machine may have stopped when idle: start it again before the next try.
                    await PrepareServerAsync(again: true, token2);
                }

                return reply;
            },
            ct);
        return final with { Tries = attempt };
    }

    /// <summary>
    /// Runs the server preparation (starting the embedded server when it does not answer) once, or once more when
    /// <paramref name="again"/> and the last one has finished; waits for it, whatever its outcome.
    /// </summary>
    public async Task PrepareServerAsync(bool again, CancellationToken ct)
    {
        if (_prepareServer == null)
        {
            return;
        }

        Task preparing;
        lock (_prepareGate)
        {
            if (_preparing == null || (again && _preparing.IsCompleted))
            {
                _preparing = Task.Run(_prepareServer, CancellationToken.None);
            }

            preparing = _preparing;
        }

        try
        {
            await preparing.WaitAsync(ct);
        }
        catch (Exception) when (!ct.IsCancellationRequested)
        {
            // Whether the start worked is logged where it ran; the request finds out for itself.
        }
    }

    private async Task<ServerReply> SendOnceAsync(HttpMethod method, string path, string? payload, string? token, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(method, path);
        if (payload != null)
        {
            request.Content = new StringContent(payload, Encoding.UTF8, "application/json");
        }

        if (token != null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(Retry.RequestTimeout);
        try
        {
            using var response = await _http.SendAsync(request, timeout.Token);
            return await ServerReply.ReadAsync(response, timeout.Token);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return ServerReply.NoAnswer($"no answer from {Address} within {Retry.RequestTimeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return ServerReply.NoAnswer($"could not reach {Address}: {e.Message}");
        }
        catch (IOException e)
        {
            return ServerReply.NoAnswer($"the connection to {Address} broke: {e.Message}");
        }
    }

    private static string Text(JsonElement body, string name) =>
        body.ValueKind == JsonValueKind.Object && body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty;

    private sealed record Credentials(string Uid, string Token, DateTimeOffset ExpiresAt);
}
