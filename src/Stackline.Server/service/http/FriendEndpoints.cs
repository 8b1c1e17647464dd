/*
 * Maps the friendship routes onto FriendService, each behind Authorized so that the caller is
 * known. Answering a request takes its id and action from the route values, while an invitation
 * takes its target from the raw request text and passes it through InviteTarget.Decode. The
 * service's Status or list is sent as a record.
 */
using Microsoft.AspNetCore.Http.Features;
using Stackline.Server.Service.Friends;
using Stackline.Service;

namespace Stackline.Server.Service.Http;

public static class FriendEndpoints
{
    /// <summary>
    /// Must spell the invite route's full path as it appears in the URL; otherwise RawSegmentAfter
    /// returns an empty text and invitations end as USER_NOT_FOUND.
    /// </summary>
    private const string InvitePrefix = "/api/friends/send-invite/";

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/friends/send-invite/{target}/", Authorized.Run(async (context, caller) =>
        {
            // The routed value is already percent-decoded but keeps "+": the raw text is decoded form-style instead.
            var target = InviteTarget.Decode(RawSegmentAfter(context, InvitePrefix));
            // Null stands for broken escaping, empty for a blank segment such as "+".
            if (string.IsNullOrEmpty(target))
            {
                return ServiceReplies.Status(ServiceStatus.USER_NOT_FOUND, "the name or e-mail is empty or not valid escaped UTF-8");
            }

            return ServiceReplies.Record(await Friends(context).InviteAsync(target, caller, context.RequestAborted));
        }));

        api.MapGet("/friends/requests/", Authorized.Run(async (context, caller) =>
            ServiceReplies.Record(await Friends(context).RequestsAsync(caller, context.RequestAborted))));

        api.MapGet("/friends/set-request/{id}/{action}/", Authorized.Run(async (context, caller) =>
        {
            if (!ServiceRequest.TryId(context.Request.RouteValues["id"] as string ?? "", out var id))
            {
                return ServiceRequest.BadId("the request id");
            }

            // Not checked here: AnswerAsync refuses anything but its two actions.
            var action = context.Request.RouteValues["action"] as string ?? "";
            return ServiceReplies.Record(await Friends(context).AnswerAsync(id, action, caller, context.RequestAborted));
        }));

        api.MapGet("/friends/list-friends/", Authorized.Run(async (context, caller) =>
            ServiceReplies.Record(await Friends(context).FriendsAsync(caller, context.RequestAborted))));
    }

    private static FriendService Friends(HttpContext context) => context.RequestServices.GetRequiredService<FriendService>();

    /// <summary>
    /// Returns the still-escaped text between the prefix and the next slash:
    /// "/api/friends/send-invite/Ana%2317/?x=1" loses its query, then the prefix and the closing
    /// slash, leaving "Ana%2317", which Decode reads as "Ana#17".
    /// </summary>
    private static string RawSegmentAfter(HttpContext context, string prefix)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        var query = raw.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0)
        {
            raw = raw[..query];
        }

        // Case is ignored because routing also matches literal segments regardless of case.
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
