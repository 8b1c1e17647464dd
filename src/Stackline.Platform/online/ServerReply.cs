using System.Net;
using System.Text.Json;

namespace Stackline.Platform.Online;

/// <summary>
/// One answer of the room server, or the reason none came. <see cref="Status"/> is 0 when the server could not be
/// reached. Errors carry the server's code and reason ({"error":…,"reason":…}).
/// </summary>
internal sealed record ServerReply(HttpStatusCode Status, JsonElement Body, string Error, string Reason, TimeSpan? RetryAfter = null)
{
    public bool Ok => (int)Status is >= 200 and < 300;

    /// <summary>How many times the request was sent before this answer (more than 1: an earlier try may have landed).</summary>
    public int Tries { get; init; } = 1;

    public bool Unreachable => Status == 0;

    /// <summary>Worth trying again: no answer, a rate limit, or the server (or a proxy before it) in trouble.</summary>
    public bool Transient => Unreachable || Status is HttpStatusCode.TooManyRequests or HttpStatusCode.RequestTimeout
        || (int)Status >= 500;

    public static ServerReply NoAnswer(string reason) => new(0, default, "unreachable", reason);

    /// <summary>"403 forbidden: the reason", for log lines.</summary>
    public string Describe() => Unreachable ? Reason : $"{(int)Status} {Error}: {Reason}";

    public static async Task<ServerReply> ReadAsync(HttpResponseMessage response, CancellationToken ct)
    {
        var text = await response.Content.ReadAsStringAsync(ct);
        JsonElement body = default;
        try
        {
            body = text.Length > 0 ? JsonDocument.Parse(text).RootElement.Clone() : default;
        }
        catch (JsonException)
        {
            // A proxy's HTML error page, say: the status still tells what happened.
        }

        var error = body.ValueKind == JsonValueKind.Object && body.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
        var reason = body.ValueKind == JsonValueKind.Object && body.TryGetProperty("reason", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : string.Empty;
        if (!response.IsSuccessStatusCode && reason.Length == 0)
        {
            reason = response.ReasonPhrase ?? "no reason given";
        }

        return new ServerReply(response.StatusCode, body, error.Length > 0 ? error : response.IsSuccessStatusCode ? string.Empty : "http_" + (int)response.StatusCode, reason,
            response.Headers.RetryAfter?.Delta);
    }
}
