/*
 * Serves the WebSocket address on which clients listen for match and lobby notices. The handler
 * asks RefusalAsync for a reason to decline; if there is none it accepts the socket, subscribes a
 * listener to the hub and stays in the listener's loop until that ends. Leaving the loop
 * unsubscribes first and disposes the socket afterwards.
 */
using Microsoft.Extensions.Options;
using Stackline.Server.Service.Http;
using Stackline.Server.Service.Storage;
using Stackline.Service;

namespace Stackline.Server.Service.Realtime;

/// <summary>"/ws/room/{channel}/{token}/": the client names the channel and carries its login token in the path.
/// The handshake is refused (401 no such token, 400 no such channel, 403 not a player of that match) before any
/// WebSocket exists. The request log masks the token segment (see RequestPathRedactor).</summary>
public static class ChannelEndpoint
{
    public const string PathPrefix = "/ws/room/";

    public static IEndpointConventionBuilder Map(IEndpointRouteBuilder app) =>
        app.Map(PathPrefix + "{channel}/{token}/", async (HttpContext context, IGameServiceStore store, ChannelHub hub,
            IOptions<GameServiceOptions> options, IHostApplicationLifetime lifetime) =>
        {
            var channel = context.Request.RouteValues["channel"] as string ?? "";
            var token = context.Request.RouteValues["token"] as string ?? "";
            var refusal = await RefusalAsync(context, store, options.Value, channel, token);
            if (refusal is not null)
            {
                return refusal;
            }

            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var listener = new ChannelListener(socket, options.Value.ChannelQueueLength);
            // Subscribed before the loop starts, so a notice published in between is handed to the
            // listener. The using block removes the subscription even when RunAsync throws.
            using (hub.Subscribe(channel, listener))
            {
                // Ends the loop when the client's request is aborted or the server shuts down,
                // whichever comes first; an open socket would otherwise outlast the stop signal.
                using var stopping = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
                await listener.RunAsync(stopping.Token);
            }

            return Results.Empty;
        });

    /// <summary>
    /// Returns null when the caller may listen. The token is checked before the channel, so a
    /// caller without a valid one learns nothing about which games or matches exist.
    /// </summary>
    private static async Task<IResult?> RefusalAsync(HttpContext context, IGameServiceStore store, GameServiceOptions options,
        string channel, string token)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            return ServiceReplies.Error(StatusCodes.Status400BadRequest, ServiceStatus.INVALID_CHANNEL, "a WebSocket upgrade is expected");
        }

        var caller = await ServiceTokenHandler.FindCallerAsync(token, store, context.RequestAborted);
        if (caller is null)
        {
            return ServiceReplies.Error(StatusCodes.Status401Unauthorized, ServiceStatus.INVALID_TOKEN, "the path carries no valid token");
        }

        if (!ChannelNames.TryParse(channel, out var isMatch, out var id))
        {
            return ServiceReplies.Error(StatusCodes.Status400BadRequest, ServiceStatus.INVALID_CHANNEL, "channels are match_{id} and lobby_{game id}");
        }

        // The id is a game id for a lobby and a match id otherwise. A lobby asks for a known game
        // and a valid login, with no membership.
        if (!isMatch)
        {
            return options.TryGetCurrentVersion(id, out _)
                ? null
                : ServiceReplies.Error(StatusCodes.Status404NotFound, ServiceStatus.UNKNOWN_GAME);
        }

        var match = await store.GetMatchAsync(id, context.RequestAborted);
        return match is null ? ServiceReplies.Error(StatusCodes.Status404NotFound, ServiceStatus.MATCH_DOES_NOT_EXIST)
            : !match.HasPlayer(caller.Id) ? ServiceReplies.Error(StatusCodes.Status403Forbidden, ServiceStatus.USER_DOES_NOT_BELONG_TO_THIS_MATCH)
            : null;
    }
}
