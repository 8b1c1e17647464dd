/*
 * Exercises friendships over HTTP: sending an invitation, finding the invited user, answering the
 * request, and creating matches that only invited friends may join. A friendship takes two calls
 * in order, an invitation by one player and an accept by the other, who learns the request id from
 * the pending list. The tests play both sides with separate clients on a fresh server, and check
 * that refused steps leave the request pending and that both players see the result.
 */
using System.Net;
using Models;
using Models.Friends;
using Models.Match;

namespace Stackline.Server.Tests.Service;

[Collection(ServiceServer.Collection)]
public sealed class FriendTests
{
    /// <summary>
    /// The segment goes into the path unescaped, so callers write the percent escapes themselves.
    /// That lets a test send bytes which a normal escaping call would never produce.
    /// </summary>
    private static Task<Status> InviteAsync(ServiceClient client, string rawSegment) =>
        client.CallAsync<Status>("/api/friends/send-invite/" + rawSegment + "/");

    /// <summary>
    /// The store attributes supply the argument, so the same steps have to hold on SQLite and on
    /// PostgreSQL.
    /// </summary>
    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task An_invitation_accepted_makes_friends_both_ways(string store)
    {
        await using var server = await ServiceServer.StartAsync(store);
        using var ana = await server.PlayerAsync("Ana");
        using var bea = await server.PlayerAsync("Bea Ñ Lopez");

        // In this segment a plus stands for a space and %C3%91 is the UTF-8 form of Ñ, so it must
        // be read as "Bea Ñ Lopez".
        Assert.Equal("INVITATION_SENT", (await InviteAsync(ana, "Bea+%C3%91+Lopez")).status);
        Assert.Equal("INVITATION_ALREADY_SENT", (await InviteAsync(ana, "Bea+%C3%91+Lopez")).status);
        // A pending request blocks the opposite direction too, so two players cannot end up with
        // crossing requests.
        Assert.Equal("INVITATION_ALREADY_RECEIVED", (await InviteAsync(bea, "Ana")).status);
        // The pending list shows incoming requests only; Ana, who sent this one, sees nothing.
        Assert.Empty((await ana.CallAsync<FriendshipRequests>("/api/friends/requests/")).unrejected_requests!);

        var request = Assert.Single((await bea.CallAsync<FriendshipRequests>("/api/friends/requests/")).unrejected_requests!);
        Assert.Equal((ana.Info.id, "Ana", ana.Info.last_name), (request.from_user!.id, request.from_user.first_name, request.from_user.last_name));

        // These three refusals come before the real accept on purpose: the sender may not answer,
        // the action word is case-sensitive, and the id must exist. The accept that follows proves
        // the request was still open.
        Assert.Equal("REQUEST_NOT_ADDRESSED_TO_YOU", (await ana.CallAsync<Status>($"/api/friends/set-request/{request.id}/accept/")).status);
        Assert.Equal("INVALID_REQUEST_ACTION", (await bea.CallAsync<Status>($"/api/friends/set-request/{request.id}/Accept/")).status);
        Assert.Equal("REQUEST_DOES_NOT_EXIST", (await bea.CallAsync<Status>($"/api/friends/set-request/{request.id + 50}/accept/")).status);
        Assert.Equal("REQUEST_ACCEPTED", (await bea.CallAsync<Status>($"/api/friends/set-request/{request.id}/accept/")).status);
        // An answer is final, so a later reject cannot undo the friendship, as the lists below
        // confirm.
        Assert.Equal("REQUEST_ALREADY_ANSWERED", (await bea.CallAsync<Status>($"/api/friends/set-request/{request.id}/reject/")).status);

        Assert.Equal([bea.Info.id], (await ana.CallAsync<FriendsList>("/api/friends/list-friends/")).friends!.Select(f => f.id));
        var friend = Assert.Single((await bea.CallAsync<FriendsList>("/api/friends/list-friends/")).friends!);
        Assert.Equal(("Ana", ana.Info.last_name), (friend.first_name, friend.last_name));
        Assert.Empty((await bea.CallAsync<FriendshipRequests>("/api/friends/requests/")).unrejected_requests!);
        Assert.Equal("ALREADY_FRIENDS", (await InviteAsync(bea, "Ana")).status);
    }

    [Fact]
    public async Task The_invited_user_is_found_by_email_by_public_name_or_by_a_unique_display_name()
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync("Ana");
        using var twin1 = await server.PlayerAsync("Twin");
        using var twin2 = await server.PlayerAsync("Twin");
        using var cleo = await server.PlayerAsync("Cleo");
        // %23 is an escaped #, which unescaped would start a URL fragment. In Twin#id the name and
        // the id must belong to the same user, so Cleo's id behind Twin finds nobody. The email
        // matches in upper case, and spaces around a name are ignored. %FF%FE is not valid UTF-8
        // and %E2%80 is a cut-off sequence; both count as unknown users.
        var cases = new (string Segment, string Status)[]
        {
            ("Twin", "DISPLAY_NAME_IS_AMBIGUOUS"),
            ($"Twin%23{twin2.Info.id}", "INVITATION_SENT"),
            ($"Twin%23{cleo.Info.id}", "USER_NOT_FOUND"),
            (Uri.EscapeDataString(twin1.Info.email!.ToUpperInvariant()), "INVITATION_SENT"),
            ("+++Cleo++", "INVITATION_SENT"),
            ("Nobody", "USER_NOT_FOUND"),
            ("nobody%40example.test", "USER_NOT_FOUND"),
            ("Ana", "CANNOT_INVITE_YOURSELF"),
            ("%FF%FE", "USER_NOT_FOUND"),
            ("%E2%80", "USER_NOT_FOUND"),
        };
        foreach (var (segment, status) in cases)
        {
            Assert.True(status == (await InviteAsync(ana, segment)).status, segment);
        }

        // One request for each of the three shows that the id and the email picked different
        // twins, and that the failed lookups sent nothing.
        Assert.Single((await twin2.CallAsync<FriendshipRequests>("/api/friends/requests/")).unrejected_requests!);
        Assert.Single((await twin1.CallAsync<FriendshipRequests>("/api/friends/requests/")).unrejected_requests!);
        Assert.Single((await cleo.CallAsync<FriendshipRequests>("/api/friends/requests/")).unrejected_requests!);
    }

    [Fact]
    public async Task A_rejected_request_disappears_and_makes_no_friends()
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync("Ana");
        using var bea = await server.PlayerAsync("Bea");
        await InviteAsync(ana, "Bea");
        var request = Assert.Single((await bea.CallAsync<FriendshipRequests>("/api/friends/requests/")).unrejected_requests!);

        Assert.Equal("REQUEST_REJECTED", (await bea.CallAsync<Status>($"/api/friends/set-request/{request.id}/reject/")).status);
        Assert.Empty((await bea.CallAsync<FriendshipRequests>("/api/friends/requests/")).unrejected_requests!);
        // Ana sent the invitation, so her empty list shows that a rejection leaves no one-sided
        // friendship behind.
        Assert.Empty((await ana.CallAsync<FriendsList>("/api/friends/list-friends/")).friends!);
        Assert.Equal(HttpStatusCode.BadRequest, (await bea.SendAsync(HttpMethod.Get, "/api/friends/set-request/abc/accept/")).Code);
    }

    [Fact]
    public async Task A_match_with_friends_is_open_to_the_invited_friends_only()
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var ana = await server.PlayerAsync("Ana");
        using var bea = await server.PlayerAsync("Bea");
        using var cleo = await server.PlayerAsync("Cleo");
        await InviteAsync(ana, "Bea");
        var request = Assert.Single((await bea.CallAsync<FriendshipRequests>("/api/friends/requests/")).unrejected_requests!);
        await bea.CallAsync<Status>($"/api/friends/set-request/{request.id}/accept/");

        // The room has one seat for the creator and one per invited id. Invite() therefore asks
        // for a room of 1, and Invite(ana.Info.id) for a room of 2 whose only guest is the
        // creator; both are refused below.
        MatchWithFriendsRequest Invite(params int[] ids) => new()
        {
            game_id = 300, game_version = 1, room_size = ids.Length + 1, current_gamestate_hashed = "", actions = "", friends_to_invite = ids,
        };

        // Bea is a friend but Cleo is not. One stranger is enough to refuse the whole match, and
        // the detail must name that id so the caller knows whom to drop.
        var strangers = await ana.CallAsync<MatchCreatedResponse>("/api/match/create-with-friends/", Invite(bea.Info.id, cleo.Info.id));
        Assert.Equal(("NOT_FRIENDS", 0), (strangers.status, strangers.match_id));
        Assert.Contains(cleo.Info.id.ToString(System.Globalization.CultureInfo.InvariantCulture), strangers.status_detail, StringComparison.Ordinal);
        Assert.Equal("INVALID_MATCH_DATA", (await ana.CallAsync<MatchCreatedResponse>("/api/match/create-with-friends/", Invite())).status);
        Assert.Equal("INVALID_MATCH_DATA", (await ana.CallAsync<MatchCreatedResponse>("/api/match/create-with-friends/", Invite(ana.Info.id))).status);

        var created = await ana.CallAsync<MatchCreatedResponse>("/api/match/create-with-friends/", Invite(bea.Info.id));
        Assert.Equal("OK", created.status);
        // Cleo neither sees the match nor gets in by using its id directly, so hiding it from the
        // list is not the only barrier.
        Assert.Empty((await cleo.CallAsync<Matches>("/api/match/list-available/300/")).matches!);
        Assert.Equal("NOT_INVITED_TO_THIS_MATCH", (await cleo.JoinAsync(created.match_id, password: null)).status);
        Assert.Equal([created.match_id], (await bea.CallAsync<Matches>("/api/match/list-available/300/")).matches!.Select(m => m.id));
        Assert.Equal("OK", (await bea.JoinAsync(created.match_id, password: null)).status);
        // Bea takes the second of two seats, which starts the match.
        Assert.Equal(MatchDetail.Status.InProgress, (await bea.GetMatchAsync(created.match_id)).match_detail!.status);
    }
}
