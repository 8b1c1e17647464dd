/*
 * Answers the anonymous sign-in request, which both creates users and renews tokens. SignInAsync
 * reads an optional refresh credential from the body: without one it asks RoomQuotas and has
 * AnonymousAccounts create a user, with one it looks the user up. Both paths end in TokenSigner
 * issuing a short-lived token, so the signing key has to be loaded before the first request.
 */
using System.Text.Json;
using Microsoft.Extensions.Options;
using Stackline.Server.Hosting;

namespace Stackline.Server.Rooms.Auth;

/// <summary>POST /v1/auth/anonymous: {} makes a new user, {"refresh":"…"} signs the same user in again.</summary>
public static class SignInEndpoints
{
    private const int MaxBodyBytes = 4096;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/auth/anonymous", SignInAsync)
            .RequireRateLimiting(RoomsModule.RateLimitPolicy)
            .WithMetadata(ErrorReply.Form)
            .ReadsBoundedBody(MaxBodyBytes);
    }

    private static async Task<IResult> SignInAsync(HttpContext context, AnonymousAccounts accounts, TokenSigner signer,
        IOptions<RoomsOptions> options, ILoggerFactory logs)
    {
        // An empty body counts as {}, so a bare POST creates a user. An explicit null for
        // "refresh" is refused with 400, since its kind is Null and not String.
        var body = BoundedBody.Of(context);
        string? refresh = null;
        try
        {
            using var document = JsonDocument.Parse(body.Length == 0 ? "{}"u8.ToArray() : body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return ErrorReply.Result(StatusCodes.Status400BadRequest, "bad_request", "the body is a JSON object");
            }
            if (document.RootElement.TryGetProperty("refresh", out var element))
            {
                if (element.ValueKind != JsonValueKind.String)
                {
                    return ErrorReply.Result(StatusCodes.Status400BadRequest, "bad_request", "\"refresh\" is a text");
                }
                refresh = element.GetString();
            }
        }
        catch (JsonException)
        {
            return ErrorReply.Result(StatusCodes.Status400BadRequest, "bad_request", "the body is not valid JSON");
        }
        catch (InvalidOperationException)
        {
            // GetString throws this when the JSON parses but an escape such as a lone surrogate
            // has no valid text.
            return ErrorReply.Result(StatusCodes.Status400BadRequest, "bad_request", "\"refresh\" is not valid Unicode text");
        }

        string uid;
        // Only new users are charged to the quota, before any row is written. Callers without a
        // known remote address share the key "unknown".
        if (refresh is null && context.RequestServices.GetRequiredService<RoomQuotas>()
                .TakeNewUser(context.Connection.RemoteIpAddress?.ToString() ?? "unknown") is { } over)
        {
            return ErrorReply.Result(StatusCodes.Status429TooManyRequests, "quota_exceeded", over);
        }
        if (refresh is null)
        {
            (uid, refresh) = await accounts.CreateAsync(context.RequestAborted);
            logs.CreateLogger(typeof(SignInEndpoints)).LogInformation("New anonymous user {Uid}", uid);
        }
        else if (await accounts.FindAsync(refresh, context.RequestAborted) is { } known)
        {
            // An empty credential also comes this way: FindAsync answers null for it, hence 401
            // and not a new user.
            uid = known;
        }
        else
        {
            return ErrorReply.Result(StatusCodes.Status401Unauthorized, "unauthorized", "the refresh credential is not known here");
        }
        var (token, expiresAt) = signer.Issue(uid, TimeSpan.FromMinutes(options.Value.TokenLifetimeMinutes));
        // For a new user this reply is the one chance to learn the credential, as the database
        // holds its hash; a returning user gets the same one back.
        return Results.Json(new SignInReply(uid, token, expiresAt, refresh), ServerJson.Options);
    }

    private sealed record SignInReply(string Uid, string Token, DateTimeOffset ExpiresAt, string Refresh);
}
