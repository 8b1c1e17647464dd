/*
 * Answers the watch route by refusing what can't be served, then handing an upgraded socket to a
 * WatchConnection. The checks run in order: shutdown, request kind, token. They come before the
 * upgrade because an HTTP status and error body can only be sent while the response hasn't
 * switched protocols.
 */
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Stackline.Server.Hosting;
using Stackline.Server.Rooms.Auth;

namespace Stackline.Server.Rooms.Watch;

/// <summary>GET /v1/watch, upgraded to the device's one WebSocket.</summary>
public static class WatchEndpoint
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/watch", RunAsync).RequireRateLimiting(RoomsModule.RateLimitPolicy);
    }

    private static async Task RunAsync(HttpContext context, WatchHub hub, Presence.PresenceBoard presence, TokenSigner signer, TimeProvider clock,
        IOptions<RoomsOptions> options, ILoggerFactory logs, IHostApplicationLifetime lifetime)
    {
        if (lifetime.ApplicationStopping.IsCancellationRequested)
        {
            // Draining: the client's next try lands on an instance that stays.
            context.Response.Headers.RetryAfter = "1";
            await ErrorReply.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "unavailable", "the server is stopping");
            return;
        }
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await ErrorReply.WriteAsync(context, StatusCodes.Status400BadRequest, "bad_request", "/v1/watch is a WebSocket endpoint");
            return;
        }
        var authentication = await context.AuthenticateAsync(BearerTokenHandler.SchemeName);
        // A request without a token normally yields no result rather than a failure, so it passes
        // here and continues with signedIn null; a token the handler rejects ends in 401.
        if (authentication.Failure is not null)
        {
            await ErrorReply.WriteAsync(context, StatusCodes.Status401Unauthorized, "unauthorized", authentication.Failure.Message);
            return;
        }
        TokenSigner.Valid? signedIn = null;
        // Both the uid and the expiry must be present; if either is missing, the connection still
        // opens, but not as signed in.
        if (authentication.Succeeded && authentication.Principal.Uid() is { } uid && authentication.Principal.TokenExpiry() is { } expiry)
        {
            signedIn = new TokenSigner.Valid(uid, expiry);
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var connection = new WatchConnection(socket, hub, presence, signer, clock, options, logs.CreateLogger<WatchConnection>());
        // Awaiting keeps the request, and so the socket, alive until the connection ends;
        // returning disposes the socket.
        await connection.RunAsync(signedIn, lifetime.ApplicationStopping);
    }
}
