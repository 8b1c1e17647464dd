/*
 * Serves the "play anyone" routes on top of WaitingList, which does the pairing. Map puts both
 * routes in one group, so sign-in, the rooms rate limit and the error form cover each. AskAsync
 * validates the body before it waits in the list; LeaveAsync takes no body. Both turn a null or a
 * Pairing into JSON.
 */
using System.Text.Json;
using Stackline.Server.Hosting;
using Stackline.Server.Rooms.Auth;

namespace Stackline.Server.Rooms.Anyone;

/// <summary>POST /v1/anyone (ask for an opponent, waiting up to "waitSeconds") and DELETE /v1/anyone (leave the list).</summary>
public static class AnyoneEndpoints
{
    private const int MaxBodyBytes = 1024;

    public static void Map(IEndpointRouteBuilder app)
    {
        var anyone = app.MapGroup("/v1/anyone")
            .RequireAuthorization(RoomsModule.AuthorizationPolicy)
            .RequireRateLimiting(RoomsModule.RateLimitPolicy)
            .WithMetadata(ErrorReply.Form);
        anyone.MapPost("", AskAsync).ReadsBoundedBody(MaxBodyBytes);
        anyone.MapDelete("", LeaveAsync);
    }

    private static async Task<IResult> AskAsync(HttpContext context, WaitingList list)
    {
        var body = BoundedBody.Of(context);
        // Holds when the body is empty or has no "waitSeconds": an empty body is parsed as {}, so
        // it waits 10 seconds.
        double seconds = 10;
        try
        {
            using var document = JsonDocument.Parse(body.Length == 0 ? "{}"u8.ToArray() : body);
            // Must come before the property lookup, because TryGetProperty throws on anything but
            // an object, such as [] or 5.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return ErrorReply.Result(StatusCodes.Status400BadRequest, "bad_request", "the body is a JSON object");
            }
            // The kind is tested first because TryGetDouble throws on a non-number. So "5" in
            // quotes and -1 are answered with 400, while 0 is accepted.
            if (document.RootElement.TryGetProperty("waitSeconds", out var wait)
                && (wait.ValueKind != JsonValueKind.Number || !wait.TryGetDouble(out seconds) || seconds < 0))
            {
                return ErrorReply.Result(StatusCodes.Status400BadRequest, "bad_request", "\"waitSeconds\" is a number of seconds, 0 or more");
            }
        }
        catch (JsonException)
        {
            return ErrorReply.Result(StatusCodes.Status400BadRequest, "bad_request", "the body is not valid JSON");
        }
        // The group's authorization policy is what lets the uid be taken as present. The request's
        // abort token is passed on, so the wait can end when the client disconnects.
        var pairing = await list.AskAsync(context.User.Uid()!, TimeSpan.FromSeconds(seconds), context.RequestAborted);
        return Answer(pairing);
    }

    private static async Task<IResult> LeaveAsync(HttpContext context, WaitingList list)
    {
        var pairing = await list.LeaveAsync(context.User.Uid()!, context.RequestAborted);
        // Null means the caller left unpaired. Otherwise a pairing came first, and the reply
        // carries its code, role and opponent with left = false, so the client learns of the game
        // it is already in.
        return pairing is null
            ? Results.Text("{\"left\":true}", "application/json")
            : Results.Json(new { left = false, paired = true, code = pairing.Code, role = pairing.Role, opponent = pairing.Opponent }, ServerJson.Options);
    }

    private static IResult Answer(Pairing? pairing) => pairing is null
        ? Results.Text("{\"paired\":false}", "application/json")
        : Results.Json(new { paired = true, code = pairing.Code, role = pairing.Role, opponent = pairing.Opponent }, ServerJson.Options);
}
