/*
 * Turns a registration or login request into an Outcome, which the HTTP endpoints translate into
 * an answer. Both paths reduce the e-mail to its key, spend one attempt in the limiter, and only
 * then validate, hash or query the store. Registration yields a status record and no token; the
 * client obtains one through a separate login. Accounts and token hashes live in the store, so the
 * only state kept here is the decoy hash.
 */
using Microsoft.Extensions.Options;
using Models;
using Models.Login;
using Stackline.Server.Service.Storage;
using Stackline.Service;

namespace Stackline.Server.Service.Accounts;

/// <summary>Registration and login. Both are counted per account and per address before any password work.</summary>
public sealed class AccountService(
    IGameServiceStore store, AttemptLimiter limiter, IOptions<GameServiceOptions> options, TimeProvider clock,
    ILogger<AccountService> log)
{
    // Verified against when no account matches, so an unknown e-mail costs the same time as a wrong password.
    private readonly Lazy<string> _decoyHash = new(() => PasswordHasher.Hash("decoy password", options.Value.PasswordIterations));

    /// <summary>
    /// When Limited is true the other two are null; otherwise exactly one of Status and Token is
    /// set, which lets the endpoints dereference Status once Limited and Token are ruled out.
    /// </summary>
    public sealed record Outcome(Status? Status, Token? Token, bool Limited);

    public async Task<Outcome> RegisterAsync(RegisterNewUserRequest request, string address, CancellationToken cancellation)
    {
        var emailKey = AccountRules.EmailKey(request.email ?? "");
        // A missing e-mail becomes the empty key, so requests without one share a single account
        // counter.
        if (!limiter.TryAttempt(emailKey, address))
        {
            return new Outcome(null, null, Limited: true);
        }

        var problems = AccountRules.Problems(request.email, request.password, request.display_name);
        if (problems.Count > 0)
        {
            return new Outcome(Answer(ServiceStatus.INVALID_USER_DATA, [.. problems]), null, false);
        }

        // The null-forgiving marks hold because Problems reports a null e-mail, password or name,
        // and the method has then already returned.
        var user = new NewUser(emailKey, request.email!.Trim(), AccountRules.NormalizeDisplayName(request.display_name!),
            PasswordHasher.Hash(request.password!, options.Value.PasswordIterations), Guid.NewGuid().ToString(),
            clock.GetUtcNow().ToUnixTimeMilliseconds());
        // There is no lookup beforehand: a null id from the insertion itself is what reports the
        // e-mail as taken.
        var id = await store.CreateUserAsync(user, cancellation);
        if (id is null)
        {
            return new Outcome(Answer(ServiceStatus.EMAIL_ALREADY_REGISTERED, "email: an account with this address exists"), null, false);
        }

        log.LogInformation("Account {UserId} registered", id);
        return new Outcome(Answer(ServiceStatus.USER_CREATED_SUCCESSFULLY), null, false);
    }

    public async Task<Outcome> LoginAsync(UserCredentials credentials, string address, CancellationToken cancellation)
    {
        var emailKey = AccountRules.EmailKey(credentials.username ?? "");
        if (!limiter.TryAttempt(emailKey, address))
        {
            return new Outcome(null, null, Limited: true);
        }

        // An empty key skips the query but still goes through the password check below.
        var user = emailKey.Length == 0 ? null : await store.FindUserByEmailAsync(emailKey, cancellation);
        var password = credentials.password ?? "";
        // Verify stands first so that the derivation runs even without a user; testing the user
        // first would short-circuit and answer unknown e-mails faster.
        var valid = PasswordHasher.Verify(password, user?.PasswordHash ?? _decoyHash.Value) && user is not null;
        if (!valid)
        {
            return new Outcome(Answer(ServiceStatus.WRONG_CREDENTIALS, "the e-mail or the password is wrong"), null, false);
        }

        var token = LoginTokens.NewToken();
        await store.AddTokenAsync(LoginTokens.HashOf(token), user!.Id, clock.GetUtcNow().ToUnixTimeMilliseconds(), cancellation);
        log.LogInformation("Account {UserId} logged in", user.Id);
        return new Outcome(null, new Token { token = token }, false);
    }

    private static Status Answer(string status, params string[] details) => new() { status = status, status_detail = details };
}
