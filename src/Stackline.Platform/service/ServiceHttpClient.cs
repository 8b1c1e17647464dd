/*
 * Turns each GET or POST into a promise. Send checks the address and builds the request on the
 * caller's thread, then starts Exchange without waiting for it. Exchange sends it, converts the
 * body through ReadAnswer and posts one action that resolves or rejects the promise. Failures
 * reach the caller as ServiceRequestException rejections, and default headers must be set before
 * the request they are meant for.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Stackline.Service;

/// <summary>
/// The service's HTTP client: one <see cref="HttpClient"/>, a table of default headers added to every request
/// (as the table stood when the request was issued), and promises settled on the main thread through
/// <c>postToMainThread</c>. Each request is sent once; nothing here retries.
/// </summary>
public sealed class ServiceHttpClient : IDisposable
{
    /// <summary>
    /// 4,194,304 bytes. Bodies are buffered whole, so a larger one makes the send throw and the
    /// promise reject with status 0.
    /// </summary>
    private const int MaxAnswerBytes = 4 * 1024 * 1024;

    private readonly HttpClient _http;
    private readonly Action<Action> _postToMainThread;
    private readonly Dictionary<string, string> _defaultHeaders = new(StringComparer.OrdinalIgnoreCase);

    public ServiceHttpClient(Action<Action> postToMainThread, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        _postToMainThread = postToMainThread;
        // A handler passed in is owned from here on: disposing the HttpClient disposes it too.
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = timeout;
        _http.MaxResponseContentBufferSize = MaxAnswerBytes;
    }

    /// <summary>
    /// A live view of the table, so later header changes show through it.
    /// </summary>
    public IReadOnlyDictionary<string, string> DefaultHeaders => _defaultHeaders;

    public void SetDefaultHeader(string name, string value) => _defaultHeaders[name] = value;

    public void ClearDefaultHeaders() => _defaultHeaders.Clear();

    public Promise<string> GetText(string url) => Send(HttpMethod.Get, url, null, text => text);

    public Promise<T> Get<T>(string url, Func<string, T> read) => Send(HttpMethod.Get, url, null, read);

    /// <summary>POST of a JSON body; the answer is read with <paramref name="read"/>.</summary>
    public Promise<T> Post<T>(string url, string jsonBody, Func<string, T> read) => Send(HttpMethod.Post, url, jsonBody, read);

    public void Dispose() => _http.Dispose();

    private Promise<T> Send<T>(HttpMethod method, string url, string? jsonBody, Func<string, T> read)
    {
        var promise = new Promise<T>();
        HttpRequestMessage request;
        try
        {
            // Runs before Send returns, so the headers are copied into the request here and later
            // table changes do not touch it.
            request = Build(method, url, jsonBody);
        }
        catch (Exception e) when (e is ServiceRequestException or FormatException or InvalidOperationException)
        {
            // Even a request that cannot be built settles later, like every other.
            _postToMainThread(() => promise.Reject(e as ServiceRequestException ?? new ServiceRequestException(e.Message, 0, e)));
            return promise;
        }

        // The task can be dropped because Exchange catches request and reading failures itself and
        // reports them through the promise.
        _ = Exchange(request, read, promise);
        return promise;
    }

    private HttpRequestMessage Build(HttpMethod method, string url, string? jsonBody)
    {
        if (ServiceAddress.Refusal(url, websocket: false) is { } refusal)
        {
            throw new ServiceRequestException($"address refused: {refusal}");
        }

        // Tests the raw string, since creating the Uri would already have folded the dot segments
        // away.
        if (HasDotSegment(url))
        {
            throw new ServiceRequestException("address refused: a path segment of \".\" or \"..\" would change the path");
        }

        var request = new HttpRequestMessage(method, url);
        foreach (var (name, value) in _defaultHeaders)
        {
            // Values are added unparsed, so an unusual format does not throw.
            request.Headers.TryAddWithoutValidation(name, value);
        }

        if (jsonBody != null)
        {
            request.Content = new StringContent(jsonBody, Encoding.UTF8);
            // Replaces the text/plain type, and its charset, that StringContent sets by default.
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }

        return request;
    }

    // A segment such as ".." (also escaped, "%2E%2E") is folded away before sending, which would send a request
    // built from outside text (a friend's name, say) to another endpoint.
    private static bool HasDotSegment(string url)
    {
        var start = url.IndexOf("://", StringComparison.Ordinal);
        var path = start < 0 ? url : url[(start + 3)..];
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            return false;
        }

        path = path[slash..];
        var end = path.IndexOfAny(['?', '#']);
        if (end >= 0)
        {
            path = path[..end];
        }

        return path.Split('/').Any(segment => Uri.UnescapeDataString(segment) is "." or "..");
    }

    private async Task Exchange<T>(HttpRequestMessage request, Func<string, T> read, Promise<T> promise)
    {
        T value;
        try
        {
            // The send completes only once the body is buffered, so the timeout covers the
            // download as well.
            using (request)
            using (var answer = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false))
            {
                var text = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
                var status = (int)answer.StatusCode;
                // Anything below 400 goes on to the reader. TrimEnd drops the trailing space when
                // there is no reason phrase.
                if (status >= 400)
                {
                    throw new ServiceRequestException($"HTTP {status} {answer.ReasonPhrase}".TrimEnd(), status);
                }

                value = ReadAnswer(text, read);
            }
        }
        catch (Exception e)
        {
            // An error status keeps its code because that exception passes through unchanged; the
            // other failures get 0.
            var error = e switch
            {
                ServiceRequestException s => s,
                TaskCanceledException => new ServiceRequestException("the request timed out or was cancelled", 0, e),
                _ => new ServiceRequestException(e.Message, 0, e),
            };
            _postToMainThread(() => promise.Reject(error));
            return;
        }

        // Outside the try, so a failure to post is not turned into a second settlement.
        _postToMainThread(() => promise.Resolve(value));
    }

    private static T ReadAnswer<T>(string text, Func<string, T> read)
    {
        try
        {
            // May run on a pool thread, so the reader must not rely on main-thread state. A null
            // result throws here, and the filter below lets that exception through unwrapped.
            return read(text) ?? throw new ServiceRequestException("unreadable answer: empty");
        }
        catch (Exception e) when (e is not ServiceRequestException)
        {
            throw new ServiceRequestException($"unreadable answer: {e.Message}", 0, e);
        }
    }
}
