/*
 * Maps the friend routes onto FriendService and writes its records as replies. Sending an
 * invitation is the special case: its target is cut from the raw request line by RawSegmentAfter
 * and decoded by InviteTarget before the service sees it.
 */
using Microsoft.AspNetCore.Http.Features;
using Stackline.Server.Service.Friends;
using Stackline.Service;

namespace Stackline.Server.Service.Http;

public static class FriendEndpoints
{
    /// <summary>
    /// This must stay equal to the full public path of the route below, group prefix included. If
    /// they differ, RawSegmentAfter returns "" and invitations end in USER_NOT_FOUND.
    /// </summary>
    private const string InvitePrefix = "/api/friends/send-invite/";

    public static void Map(IEndpointRouteBuilder signedIn)
    {
        signedIn.MapGet("/friends/send-invite/{target}/", async (HttpContext context, Caller caller, FriendService friends) =>
        {
            // The routed value is already percent-decoded but keeps "+": the raw text is decoded form-style instead.
            var target = InviteTarget.Decode(RawSegmentAfter(context, InvitePrefix));
            // Null means bad escaping, while a target such as "+" decodes to a blank and is
            // trimmed to "".
            if (string.IsNullOrEmpty(target))
            {
                return ServiceReplies.Status(ServiceStatus.USER_NOT_FOUND, "the name or e-mail is empty or not valid escaped UTF-8");
            }

            return ServiceReplies.Record(await friends.InviteAsync(target, caller.User, context.RequestAborted));
        }).RequireRateLimiting(ServiceLimits.InvitesByAddress);

        signedIn.MapGet("/friends/requests/", async (Caller caller, FriendService friends, CancellationToken cancellation) =>
            ServiceReplies.Record(await friends.RequestsAsync(caller.User, cancellation)));

        signedIn.MapGet("/friends/set-request/{requestId}/{action}/", async (NumericId requestId, string action, Caller caller,
            FriendService friends, CancellationToken cancellation) =>
            ServiceReplies.Record(await friends.AnswerAsync(requestId, action, caller.User, cancellation)));

        signedIn.MapGet("/friends/list-friends/", async (Caller caller, FriendService friends, CancellationToken cancellation) =>
            ServiceReplies.Record(await friends.FriendsAsync(caller.User, cancellation)));
    }

    /// <summary>
    /// For "/api/friends/send-invite/Ana%2317/?x=1" the query goes first, then the text up to the
    /// next slash is kept: "Ana%2317", which Decode turns into "Ana#17".
    /// </summary>
    private static string RawSegmentAfter(HttpContext context, string prefix)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        var query = raw.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0)
        {
            raw = raw[..query];
        }

        // Case is ignored because routing ignores it too, and the prefix is searched for because a
        // raw target may begin with a scheme and host.
        var start = raw.IndexOf(prefix, StringComparison.OrdinalIgnoreCase);
        if (start < 0)
        {
            return "";
        }

        var rest = raw[(start + prefix.Length)..];
        var end = rest.IndexOf('/', StringComparison.Ordinal);
        return end < 0 ? rest : rest[..end];
    }
}
