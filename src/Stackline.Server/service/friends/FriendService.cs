/*
 * Sends and answers friendship requests and lists friends, handing refusals back as Status
 * records. InviteAsync takes a rate permit, turns the text into a user through ResolveAsync and
 * checks how the two users stand before it stores a request; AnswerAsync settles a request by its
 * id. RequestsAsync and FriendsAsync read capped lists and turn user rows into public names. The
 * class keeps no state between calls: requests and friendships live in the store, whose answer to
 * a write has the last word over the checks made here.
 */
using Microsoft.Extensions.Options;
using Models;
using Models.Friends;
using Stackline.Server.Service.Accounts;
using Stackline.Server.Service.Storage;
using Stackline.Service;

namespace Stackline.Server.Service.Friends;

/// <summary>Friendship requests and the friends list. An invitation names its user by e-mail (any case), by the
/// public name "first_name#last_name", or by a display name that one user alone holds.</summary>
public sealed class FriendService(
    IGameServiceStore store, ServiceLimits limits, IOptions<GameServiceOptions> options, TimeProvider clock, ILogger<FriendService> log)
{
    public async Task<Status> InviteAsync(string target, UserRow caller, CancellationToken cancellation)
    {
        // Counted before the lookup: every answer tells whether an e-mail has an account.
        var (taken, wait) = await limits.TakeAsync(ServiceLimits.InvitesByAccount, PublicNames.LastName(caller.Id), cancellation);
        if (!taken)
        {
            return Answer(ServiceStatus.TOO_MANY_REQUESTS, ServiceLimits.RetryText("too many invitations from this account", wait));
        }

        var (invited, failure) = await ResolveAsync(target, cancellation);
        if (invited is null)
        {
            return failure!;
        }

        // Ids are compared after resolving, so the caller is recognised whichever form named them:
        // e-mail, name#number or display name.
        if (invited.Id == caller.Id)
        {
            return Answer(ServiceStatus.CANNOT_INVITE_YOURSELF);
        }

        if (await store.AreFriendsAsync(caller.Id, invited.Id, cancellation))
        {
            return Answer(ServiceStatus.ALREADY_FRIENDS);
        }

        // The ids are swapped on purpose: this looks for a request from the invited user to the
        // caller. If user 17 has already invited user 5, then 5 inviting 17 is pointed to that
        // request instead of creating a second one in the other direction.
        if (await store.FindPendingRequestAsync(invited.Id, caller.Id, cancellation) is { } theirs)
        {
            return Answer(ServiceStatus.INVITATION_ALREADY_RECEIVED, $"answer request {theirs.Id} instead");
        }

        // The cap goes to the store along with the insert. A null id means no request was added,
        // and overLimit tells the two reasons apart: the cap was reached, or an invitation is
        // already waiting.
        var max = options.Value.MaxPendingInvitesPerAccount;
        var (id, overLimit) = await store.AddFriendRequestAsync(caller.Id, invited.Id, clock.GetUtcNow().ToUnixTimeMilliseconds(), max, cancellation);
        if (id is null)
        {
            return overLimit
                ? Answer(ServiceStatus.TOO_MANY_PENDING_INVITATIONS, $"{max} of your invitations wait for an answer already")
                : Answer(ServiceStatus.INVITATION_ALREADY_SENT);
        }

        log.LogInformation("Friendship request {RequestId} from {From} to {To}", id, caller.Id, invited.Id);
        return Answer(ServiceStatus.INVITATION_SENT);
    }

    public async Task<FriendshipRequests> RequestsAsync(UserRow caller, CancellationToken cancellation)
    {
        var requests = await store.ListPendingRequestsAsync(caller.Id, options.Value.MaxListedRequests, cancellation);
        // Distinct asks for a sender once. ToDictionary throws on a repeated key, so the store
        // must return a user at most once.
        var senders = (await store.FindUsersAsync([.. requests.Select(r => r.FromUser).Distinct()], cancellation)).ToDictionary(u => u.Id);
        // A request whose sender was not found is left out; without the filter, the senders lookup
        // would throw and lose the whole list.
        return new FriendshipRequests
        {
            unrejected_requests = [.. requests.Where(r => senders.ContainsKey(r.FromUser))
                .Select(r => new FriendshipRequest { id = r.Id, from_user = PublicNames.Public(senders[r.FromUser]) })],
        };
    }

    public async Task<Status> AnswerAsync(int requestId, string action, UserRow caller, CancellationToken cancellation)
    {
        // The match is exact and case-sensitive, so "Accept" is refused, and a bad action is
        // turned away before the store is read.
        var state = action switch
        {
            "accept" => FriendRequestState.Accepted,
            "reject" => FriendRequestState.Rejected,
            _ => (FriendRequestState?)null,
        };
        if (state is null)
        {
            return Answer(ServiceStatus.INVALID_REQUEST_ACTION, "the action is \"accept\" or \"reject\"");
        }

        var request = await store.GetFriendRequestAsync(requestId, cancellation);
        if (request is null)
        {
            return Answer(ServiceStatus.REQUEST_DOES_NOT_EXIST);
        }

        // Only the addressee may answer, so a sender cannot accept their own invitation.
        if (request.ToUser != caller.Id)
        {
            return Answer(ServiceStatus.REQUEST_NOT_ADDRESSED_TO_YOU);
        }

        // The state was read earlier and may be out of date by now, so a false from the store's
        // write is also reported as already answered.
        if (request.State != FriendRequestState.Pending || !await store.AnswerFriendRequestAsync(request, state.Value, cancellation))
        {
            return Answer(ServiceStatus.REQUEST_ALREADY_ANSWERED);
        }

        log.LogInformation("Friendship request {RequestId} {Answer}", request.Id, state == FriendRequestState.Accepted ? "accepted" : "rejected");
        return Answer(state == FriendRequestState.Accepted ? ServiceStatus.REQUEST_ACCEPTED : ServiceStatus.REQUEST_REJECTED);
    }

    public async Task<FriendsList> FriendsAsync(UserRow caller, CancellationToken cancellation)
    {
        var ids = await store.ListFriendIdsAsync(caller.Id, options.Value.MaxListedFriends, cancellation);
        var users = await store.FindUsersAsync(ids, cancellation);
        return new FriendsList { friends = [.. users.Select(PublicNames.Public)] };
    }

    /// <summary>
    /// One half of the pair is set and the other null, which InviteAsync's "failure!" relies on. A
    /// form that finds nobody falls through to the next, so a display name containing "@" or "#"
    /// can still match at the end.
    /// </summary>
    private async Task<(UserRow? User, Status? Failure)> ResolveAsync(string target, CancellationToken cancellation)
    {
        if (target.Contains('@', StringComparison.Ordinal)
            && await AccountService.FindByEmailAsync(target, store, cancellation) is { } byEmail)
        {
            return (byEmail, null);
        }

        // "Ana#17" splits into "Ana" and "17"; user 17 is loaded and accepted only if the display
        // name equals the normalized "Ana". A right number with a wrong name does not match here.
        if (InviteTarget.TrySplitPublicName(target, out var name, out var lastName)
            && PublicNames.TryUserId(lastName, out var userId)
            && (await store.FindUsersAsync([userId], cancellation)) is [var byId]
            && byId.DisplayName == AccountRules.NormalizeDisplayName(name))
        {
            return (byId, null);
        }

        // Two rows are enough to tell a sole holder from an ambiguous name, however many users
        // share it.
        var holders = await store.FindUsersByDisplayNameAsync(AccountRules.NormalizeDisplayName(target), 2, cancellation);
        return holders.Count switch
        {
            1 => (holders[0], null),
            0 => (null, Answer(ServiceStatus.USER_NOT_FOUND, "no user with this e-mail, name#number or display name")),
            _ => (null, Answer(ServiceStatus.DISPLAY_NAME_IS_AMBIGUOUS, "several users hold this display name; use name#number")),
        };
    }

    private static Status Answer(string status, params string[] details) => new() { status = status, status_detail = details };
}
