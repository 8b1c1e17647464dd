using Microsoft.Extensions.Options;
using Models;
using Models.Login;
using Stackline.Server.Service.Storage;
using Stackline.Service;

namespace Stackline.Server.Service.Accounts;

/// <summary>Registration and login. Both are counted per account and per address before any password work.</summary>
public sealed class AccountService(
    IGameServiceStore store, ServiceLimits limits, IOptions<GameServiceOptions> options, TimeProvider clock,
    ILogger<AccountService> log)
{
    // Verified against when no account matches, so an unknown e-mail costs the same time as a wrong password.
    private readonly Lazy<string> _decoyHash = new(() => PasswordHasher.Hash("decoy password", options.Value.PasswordIterations));

    /// <param name="Limited">Set when the account used up its attempts: how long until it may try again, when known.</param>
    public sealed record Outcome(Status? Status, Token? Token = null, TimeSpan? Limited = null);

    private static Outcome TooMany(TimeSpan? wait) => new(null, null, wait ?? TimeSpan.Zero);

    public async Task<Outcome> RegisterAsync(RegisterNewUserRequest request, CancellationToken cancellation)
    {
        var emailKey = AccountRules.EmailKey(request.email ?? "");
        var (taken, wait) = await limits.TakeAsync(ServiceLimits.AttemptsByAccount, emailKey, cancellation);
        if (!taken)
        {
            return TooMany(wait);
        }

        var problems = AccountRules.Problems(request.email, request.password, request.display_name);
        if (problems.Count > 0)
        {
            return new Outcome(Answer(ServiceStatus.INVALID_USER_DATA, [.. problems]));
        }

        foreach (var earlier in AccountRules.EarlierEmailKeys(request.email!))
        {
            if (await store.FindUserByEmailAsync(earlier, cancellation) is not null)
            {
                return new Outcome(Answer(ServiceStatus.EMAIL_ALREADY_REGISTERED, "email: an account with this address exists"));
            }
        }

        var user = new NewUser(emailKey, request.email!.Trim(), AccountRules.NormalizeDisplayName(request.display_name!),
            PasswordHasher.Hash(request.password!, options.Value.PasswordIterations), Guid.NewGuid().ToString(),
            clock.GetUtcNow().ToUnixTimeMilliseconds());
        var id = await store.CreateUserAsync(user, cancellation);
        if (id is null)
        {
            return new Outcome(Answer(ServiceStatus.EMAIL_ALREADY_REGISTERED, "email: an account with this address exists"));
        }

        log.LogInformation("Account {UserId} registered", id);
        return new Outcome(Answer(ServiceStatus.USER_CREATED_SUCCESSFULLY));
    }

    public async Task<Outcome> LoginAsync(UserCredentials credentials, CancellationToken cancellation)
    {
        var emailKey = AccountRules.EmailKey(credentials.username ?? "");
        var (taken, wait) = await limits.TakeAsync(ServiceLimits.AttemptsByAccount, emailKey, cancellation);
        if (!taken)
        {
            return TooMany(wait);
        }

        var user = emailKey.Length == 0 ? null : await FindByEmailAsync(credentials.username!, store, cancellation);
        var password = credentials.password ?? "";
        var valid = PasswordHasher.Verify(password, user?.PasswordHash ?? _decoyHash.Value) && user is not null;
        if (!valid)
        {
            return new Outcome(Answer(ServiceStatus.WRONG_CREDENTIALS, "the e-mail or the password is wrong"));
        }

        var token = LoginTokens.NewToken();
        await store.AddTokenAsync(LoginTokens.HashOf(token), user!.Id, clock.GetUtcNow().ToUnixTimeMilliseconds(), cancellation);
        log.LogInformation("Account {UserId} logged in", user.Id);
        return new Outcome(null, new Token { token = token });
    }

    /// <summary>The account of an e-mail: under the key it was typed with first, as it was looked up before keys
    /// were composed (so an earlier account, even one of a pair that reads the same, logs in as it did), then under
    /// its composed and its decomposed key.</summary>
    public static async Task<UserRow?> FindByEmailAsync(string email, IGameServiceStore store, CancellationToken cancellation)
    {
        foreach (var key in new[] { email.Trim().ToLowerInvariant(), AccountRules.EmailKey(email) }.Concat(AccountRules.EarlierEmailKeys(email)).Distinct())
        {
            if (await store.FindUserByEmailAsync(key, cancellation) is { } user)
            {
                return user;
            }
        }

        return null;
    }

    private static Status Answer(string status, params string[] details) => new() { status = status, status_detail = details };
}
