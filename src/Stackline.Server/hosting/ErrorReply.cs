/*
 * Builds JSON error answers by two routes: Result returns an IResult for code that hands one back,
 * while WriteAsync writes straight to the response, as the exception handler and fallback route
 * need. Both serialize an ErrorBody with ServerJson.Options, so the shape stays the same. Form
 * supplies the wording when a request's endpoint carries no IModuleReplies metadata.
 */
using System.Globalization;
using System.Text.Json;

namespace Stackline.Server.Hosting;

/// <summary>The rooms' error body, which the server's own routes (health, unknown paths) answer with too:
/// {"error":"code","reason":"text"}.</summary>
public static class ErrorReply
{
    /// <summary>
    /// Holds no state, so concurrent requests can share the one instance.
    /// </summary>
    public static readonly IModuleReplies Form = new Replies();

    public static IResult Result(int status, string error, string reason) =>
        Results.Json(new ErrorBody(error, reason), ServerJson.Options, statusCode: status);

    public static async Task WriteAsync(HttpContext context, int status, string error, string reason)
    {
        // Status and content type must precede the body: once the response starts, its headers are
        // fixed.
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await JsonSerializer.SerializeAsync(context.Response.Body, new ErrorBody(error, reason), ServerJson.Options,
            context.RequestAborted);
    }

    /// <summary>
    /// Property names become the wire's "error" and "reason" through camelCase, so renaming one
    /// changes the protocol.
    /// </summary>
    public sealed record ErrorBody(string Error, string Reason);

    private sealed class Replies : IModuleReplies
    {
        public IResult BodyTooLarge(int maxBytes) =>
            Result(StatusCodes.Status413PayloadTooLarge, "too_large", $"the body is over {maxBytes} bytes");

        public IResult BodyNotText() =>
            Result(StatusCodes.Status400BadRequest, "bad_request", "the body is not UTF-8 text");

        /// <summary>
        /// Rounds the wait up so clients are not told to return early: 1.2 seconds reads "in 2 s";
        /// null omits the ending.
        /// </summary>
        public IResult TooManyRequests(TimeSpan? retryAfter) =>
            Result(StatusCodes.Status429TooManyRequests, "rate_limited", "too many requests: slow down and retry"
                + (retryAfter is { } wait ? $" in {Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture)} s" : ""));

        public IResult DatabaseUnavailable() =>
            Result(StatusCodes.Status503ServiceUnavailable, "unavailable", "the database is not answering: try again in a moment");

        public IResult StorageFull() =>
            Result(StatusCodes.Status503ServiceUnavailable, "storage_full", "the server's disk is full: nothing was stored; reads still work");
    }
}
