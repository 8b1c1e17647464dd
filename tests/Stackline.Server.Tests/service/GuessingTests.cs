using System.Net;
using Models;
using Models.Match;

namespace Stackline.Server.Tests.Service;

/// <summary>Limits on what can be guessed: match passwords and which e-mails have an account.</summary>
[Collection(ServiceServer.Collection)]
public sealed class GuessingTests
{
    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Wrong_match_passwords_are_limited_per_account_and_per_match(string store)
    {
        // A three-digit match password fell in 685 joins: wrong joins had no limit.
        await using var server = await ServiceServer.StartAsync(store,
            ("GameService:WrongJoinsPerAccount", "3"), ("GameService:WrongJoinAccountWindowSeconds", ServiceServer.EndlessWindow),
            ("GameService:WrongJoinsPerMatch", "5"), ("GameService:WrongJoinMatchWindowSeconds", ServiceServer.EndlessWindow));
        using var ana = await server.PlayerAsync("Ana");
        using var guesser = await server.PlayerAsync("Guesser");
        using var second = await server.PlayerAsync("Second");
        using var bea = await server.PlayerAsync("Bea");
        var first = (await ana.CreateMatchAsync(password: "123")).match_id;
        var other = (await ana.CreateMatchAsync(password: "456")).match_id;

        foreach (var guess in new[] { "000", "001", "002" })
        {
            Assert.Equal("WRONG_MATCH_PASSWORD", (await guesser.JoinAsync(first, guess)).status);
        }

        // The account has used its wrong joins: refused before the password is looked at, the right one too, at any match.
        var (code, status) = await JoinAsync(guesser, first, "123");
        Assert.Equal((HttpStatusCode.TooManyRequests, "TOO_MANY_REQUESTS"), (code, status.status));
        Assert.Contains("this account", status.status_detail![0]);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await JoinAsync(guesser, other, "456")).Code);

        // A second account brings the match to its own limit: then every join of that match waits, the right one too.
        Assert.Equal("WRONG_MATCH_PASSWORD", (await second.JoinAsync(first, "003")).status);
        Assert.Equal("WRONG_MATCH_PASSWORD", (await second.JoinAsync(first, "004")).status);
        (code, status) = await JoinAsync(bea, first, "123");
        Assert.Equal((HttpStatusCode.TooManyRequests, "TOO_MANY_REQUESTS"), (code, status.status));
        Assert.Matches("too many wrong passwords for this match; try again in [0-9]+ s", status.status_detail![0]);
        Assert.Equal(1, (await ana.GetMatchAsync(first)).match_detail!.current_players_num);

        // Other matches, and matches without a password, are untouched by it.
        Assert.Equal("OK", (await bea.JoinAsync(other, "456")).status);
        var open = (await ana.CreateMatchAsync(password: null)).match_id;
        Assert.Equal("OK", (await guesser.JoinAsync(open, null)).status);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Invitations_are_limited_per_account_and_per_address_and_the_log_never_holds_the_e_mail(string store)
    {
        // 1,000 invitations in 1.7 s told every real account from USER_NOT_FOUND, and the log held each e-mail.
        await using var server = await ServiceServer.StartAsync(store,
            ("GameService:InvitesPerAccount", "4"), ("GameService:InvitesPerAddress", "7"), ("GameService:InviteWindowSeconds", ServiceServer.EndlessWindow));
        using var ana = await server.PlayerAsync("Ana");
        using var bea = await server.PlayerAsync("Bea");
        var probes = Enumerable.Range(0, 4).Select(i => $"probe{i}-secret-mailbox@example.test").ToArray();
        foreach (var probe in probes)
        {
            Assert.Equal("USER_NOT_FOUND", (await ana.CallAsync<Status>($"/api/friends/send-invite/{probe}/")).status);
        }

        var (code, status) = await ana.StatusOfAsync(HttpMethod.Get, $"/api/friends/send-invite/{bea.Info.email}/");
        Assert.Equal((HttpStatusCode.TooManyRequests, "TOO_MANY_REQUESTS"), (code, status.status));
        Assert.Contains("this account", status.status_detail![0]);

        // Bea's own invitations count against the address both share.
        Assert.Equal("INVITATION_SENT", (await bea.CallAsync<Status>($"/api/friends/send-invite/{ana.Info.email}/")).status);
        Assert.Equal("CANNOT_INVITE_YOURSELF", (await bea.CallAsync<Status>($"/api/friends/send-invite/{bea.Info.email}/")).status);
        (code, status) = await bea.StatusOfAsync(HttpMethod.Get, "/api/friends/send-invite/someone%40example.test/");
        Assert.Equal((HttpStatusCode.TooManyRequests, "TOO_MANY_REQUESTS"), (code, status.status));

        var log = server.Log.Text;
        foreach (var email in probes.Append(bea.Info.email!).Append(ana.Info.email!))
        {
            Assert.DoesNotContain(email, log, StringComparison.OrdinalIgnoreCase);
        }
    }

    private static async Task<(HttpStatusCode Code, Status Status)> JoinAsync(ServiceClient client, int matchId, string password) =>
        await client.StatusOfAsync(HttpMethod.Post, "/api/match/join/",
            new MatchJoinRequest { match_id = matchId, password = password, game_version = 1 }.ToString());
}
