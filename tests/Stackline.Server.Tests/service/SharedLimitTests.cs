using System.Net;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Service;

/// <summary>Behind a balancer one client's attempts are spread over the instances: the limits that protect accounts
/// must count them together, or two instances let twice the guesses through.</summary>
public sealed class SharedLimitTests
{
    [PostgresFact]
    public async Task Login_attempts_per_account_and_per_address_count_across_two_instances()
    {
        (string, string)[] limits = [
            ("GameService:AttemptsPerAccount", "4"), ("GameService:AttemptsPerAddress", "7"),
            ("GameService:AttemptWindowSeconds", ServiceServer.EndlessWindow),
        ];
        await using var first = await ServiceServer.StartPostgresAsync(null, limits);
        await using var second = await ServiceServer.StartPostgresAsync(first.Schema, limits);
        using var one = first.Client();
        using var two = second.Client();
        Assert.Equal("USER_CREATED_SUCCESSFULLY", (await one.RegisterAsync("ana@example.test", "ana's password", "Ana")).status);

        // Attempts 2 to 4 of the account, spread over both instances; the fifth is refused on either, with the right password.
        Assert.Equal(HttpStatusCode.Unauthorized, (await two.LoginAsync("ana@example.test", "guess 1")).Code);
        Assert.Equal(HttpStatusCode.Unauthorized, (await one.LoginAsync("ana@example.test", "guess 2")).Code);
        Assert.Equal(HttpStatusCode.OK, (await two.LoginAsync("ana@example.test", "ana's password")).Code);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await one.LoginAsync("ana@example.test", "ana's password")).Code);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await two.LoginAsync("ANA@example.test", "ana's password")).Code);

        // The address has made 6 attempts so far: one more passes (another account), the next is refused on both.
        Assert.Equal(HttpStatusCode.Unauthorized, (await two.LoginAsync("nobody@example.test", "a guess")).Code);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await one.LoginAsync("someone@example.test", "a guess")).Code);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await two.LoginAsync("someone@example.test", "a guess")).Code);
    }
}
