/*
 * Gives errors one JSON shape, through Result for endpoints that return an IResult and WriteAsync
 * for code that holds only the HttpContext.
 */
using System.Text.Json;

namespace Stackline.Server.Hosting;

/// <summary>The one error body every endpoint answers with: {"error":"code","reason":"text"}.</summary>
public static class ErrorReply
{
    public static IResult Result(int status, string error, string reason) =>
        Results.Json(new ErrorBody(error, reason), ServerJson.Options, statusCode: status);

    public static async Task WriteAsync(HttpContext context, int status, string error, string reason)
    {
        // Status and content type must be set before the body, since headers are fixed once the
        // response starts.
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await JsonSerializer.SerializeAsync(context.Response.Body, new ErrorBody(error, reason), ServerJson.Options,
            context.RequestAborted);
    }

    public sealed record ErrorBody(string Error, string Reason);
}
