/*
 * Checks the limits that keep answers small: how long a display name may be, how many entries a
 * list returns, and how many open matches and waiting invitations one account may hold. The name
 * test registers one account per row and reads the status. The list test lowers every limit by
 * settings, fills each one up, checks the refusal, then frees a place and checks that the next
 * request goes through.
 */
using System.Net;
using System.Text;
using Models;
using Models.Friends;
using Models.Login;
using Models.Match;

namespace Stackline.Server.Tests.Service;

/// <summary>Names, lists and per-account holdings stay bounded, so no answer grows without limit.</summary>
[Collection(ServiceServer.Collection)]
public sealed class BoundedAnswerTests
{
    /// <summary>
    /// Shared by all rows of the name test, hence the interlocked increment.
    /// </summary>
    private static int _names;

    /// <summary>
    /// The second value tells whether the name is accepted. Length is not counted in UTF-16 units:
    /// seven family emoji take 56 units and 126 bytes and still pass. Bytes are bounded as well,
    /// because "a" with 200 accents looks like one letter but takes 401 bytes and is refused.
    /// Joiners inside emoji or Devanagari are allowed, while zero-width spaces, direction marks and
    /// names with nothing visible are not.
    /// </summary>
    public static TheoryData<string, bool> DisplayNames => new()
    {
        { "Ana", true },
        { new string('x', 32), true },
        { string.Concat(Enumerable.Repeat("👩‍👩‍👧", 7)), true },
        { "क्‍ष", true },
        { "Zoë", true },
        // One letter and 120,000 combining marks passed as "one character": 240 KB on every list it showed in.
        { "a" + new string('\u0301', 120_000), false },
        { "a" + new string('\u0301', 200), false },
        { new string('x', 33), false },
        { "Ana\u202Eevil", false },
        { "Ana\u200B", false },
        { "\u2066Ana\u2069", false },
        { "\u3164", false },
        { "\u0301\u0301", false },
        { "Ana\nBea", false },
        { "Ana#1", false },
    };

    [Theory]
    [MemberData(nameof(DisplayNames))]
    public async Task Display_names_are_bounded_by_what_a_person_sees_and_by_bytes(string name, bool accepted)
    {
        await using var server = await ServiceServer.StartSqliteAsync();
        using var client = server.Client();
        var n = Interlocked.Increment(ref _names);
        var (code, text) = await client.SendAsync(HttpMethod.Post, "/api/login/register-new-user/",
            new RegisterNewUserRequest { email = $"name{n}-{Guid.NewGuid():N}@example.test", password = "long enough password", display_name = name }.ToString());
        // A refused name is also HTTP 200, so only the status tells the two outcomes apart.
        Assert.Equal(HttpStatusCode.OK, code);
        var status = RecordJson.Read<Status>(text);
        // The message gives the size and at most 300 characters of the answer, since a name here
        // can run to 240,001 bytes.
        Assert.True(accepted == (status.status == "USER_CREATED_SUCCESSFULLY"), $"{Encoding.UTF8.GetByteCount(name)} bytes: {text[..Math.Min(300, text.Length)]}");
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Lists_hold_at_most_their_setting_and_an_account_holds_a_bounded_number_of_open_matches_and_invitations(string store)
    {
        // With 200 matches of a 240 KB name, each lobby answer was 48 MB; no account's holdings had a limit.
        await using var server = await ServiceServer.StartAsync(store,
            ("GameService:MaxListedMatches", "3"), ("GameService:MaxListedFriends", "2"), ("GameService:MaxListedRequests", "2"),
            ("GameService:MaxOpenMatchesPerAccount", "4"), ("GameService:MaxPendingInvitesPerAccount", "3"));
        using var ana = await server.PlayerAsync("Ana");
        using var bea = await server.PlayerAsync("Bea");
        var players = new List<ServiceClient>();
        for (var i = 0; i < 4; i++)
        {
            players.Add(await server.PlayerAsync("P" + i));
        }

        // Four matches fill the limit of 4 exactly, so the next one must be refused, with 0 as its
        // match id.
        var created = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            created.Add((await ana.CreateMatchAsync(password: null)).match_id);
        }
        var refused = await ana.CreateMatchAsync(password: null);
        Assert.Equal(("TOO_MANY_OPEN_MATCHES", 0), (refused.status, refused.match_id));
        // Lists of matches keep the newest entries in order of creation: with ids 1, 2, 3, 4 and a
        // limit of 3, they show 2, 3, 4.
        Assert.Equal(created[^3..], (await bea.CallAsync<Matches>("/api/match/list-available/300/")).matches!.Select(m => m.id));
        Assert.Equal(created[^3..], (await ana.CallAsync<Matches>("/api/match/list-joined/300/")).matches!.Select(m => m.id));

        // A finished or removed match no longer counts.
        Assert.Equal("MATCH_REMOVED", (await ana.CallAsync<Status>($"/api/match/{created[0]}/remove/")).status);
        // Removing one match brought the count from 4 to 3, so there is room for exactly one more.
        Assert.Equal("OK", (await ana.CreateMatchAsync(password: null)).status);

        // Pending invitations: three wait, a fourth is refused; the addressee's list holds the oldest two.
        foreach (var player in players.Take(3))
        {
            Assert.Equal("INVITATION_SENT", (await bea.CallAsync<Status>($"/api/friends/send-invite/{player.Info.email}/")).status);
        }
        Assert.Equal("TOO_MANY_PENDING_INVITATIONS", (await bea.CallAsync<Status>($"/api/friends/send-invite/{players[3].Info.email}/")).status);
        // Now all four players invite Ana. The limit on waiting invitations is per sender, so hers
        // can exceed the two that her list shows.
        foreach (var player in players)
        {
            Assert.Equal("INVITATION_SENT", (await player.CallAsync<Status>($"/api/friends/send-invite/{ana.Info.email}/")).status);
        }
        var requests = (await ana.CallAsync<FriendshipRequests>("/api/friends/requests/")).unrejected_requests!;
        Assert.Equal(players.Take(2).Select(p => p.Info.id), requests.Select(r => r.from_user!.id));
        foreach (var request in requests)
        {
            Assert.Equal("REQUEST_ACCEPTED", (await ana.CallAsync<Status>($"/api/friends/set-request/{request.id}/accept/")).status);
        }
        // Accepting the first two requests brings the two hidden ones into view, so the list has
        // to be read again to reach them.
        requests = (await ana.CallAsync<FriendshipRequests>("/api/friends/requests/")).unrejected_requests!;
        foreach (var request in requests)
        {
            Assert.Equal("REQUEST_ACCEPTED", (await ana.CallAsync<Status>($"/api/friends/set-request/{request.id}/accept/")).status);
        }
        // Ana now has four friends, but the list stops at two and keeps the earliest, in order.
        Assert.Equal(players.Take(2).Select(p => p.Info.id), (await ana.CallAsync<FriendsList>("/api/friends/list-friends/")).friends!.Select(f => f.id));

        // An answered invitation no longer counts against its sender.
        Assert.Equal("REQUEST_REJECTED", (await players[0].CallAsync<Status>(
            $"/api/friends/set-request/{(await players[0].CallAsync<FriendshipRequests>("/api/friends/requests/")).unrejected_requests![0].id}/reject/")).status);
        // The rejection took Bea from three waiting invitations to two, so the one to the fourth
        // player, refused earlier, now fits.
        Assert.Equal("INVITATION_SENT", (await bea.CallAsync<Status>($"/api/friends/send-invite/{players[3].Info.email}/")).status);
        foreach (var player in players)
        {
            player.Dispose();
        }
    }
}
