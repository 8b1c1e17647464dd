/*
 * Issues and verifies bearer tokens that carry their own user and expiry, so checking one needs
 * the key and the clock but no database. UseKey has to run first, because Issue and Verify both go
 * through Sign, which throws without a key. Tokens signed under one key fail verification under
 * another.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;

namespace Stackline.Server.Rooms.Auth;

/// <summary>Signed, expiring bearer tokens: "v1.{uid}.{expiry unix seconds}.{HMAC-SHA256 of what precedes}".</summary>
public sealed class TokenSigner(TimeProvider clock)
{
    public const int MinKeyBytes = 32;
    private const string Prefix = "v1";
    private byte[]? _key;

    public void UseKey(byte[] key)
    {
        if (key.Length < MinKeyBytes)
        {
            throw new InvalidOperationException("The signing key must be at least 32 bytes.");
        }
        _key = key;
    }

    public (string Token, DateTimeOffset ExpiresAt) Issue(string uid, TimeSpan lifetime)
    {
        // Cut to whole seconds, so the reported expiry equals the one in the token: 1000.7 plus 60
        // seconds gives 1060, not 1060.7.
        var expiresAt = DateTimeOffset.FromUnixTimeSeconds(clock.GetUtcNow().Add(lifetime).ToUnixTimeSeconds());
        var body = $"{Prefix}.{uid}.{expiresAt.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)}";
        return ($"{body}.{Sign(body)}", expiresAt);
    }

    public abstract record Check;

    public sealed record Valid(string Uid, DateTimeOffset ExpiresAt) : Check;

    public sealed record Invalid(string Reason) : Check;

    public Check Verify(string token)
    {
        var parts = token.Split('.');
        // NumberStyles.None admits digits alone, so signs and spaces are refused, and a number too
        // large for a long fails to parse.
        if (parts.Length != 4 || parts[0] != Prefix || parts[1].Length == 0
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var expiry))
        {
            return new Invalid("the token is not one this server issues");
        }
        // The signature is recomputed over the text as received, and compared in constant time
        // before the expiry is looked at.
        var body = token[..token.LastIndexOf('.')];
        var expected = Encoding.ASCII.GetBytes(Sign(body));
        var given = Encoding.ASCII.GetBytes(parts[3]);
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
        {
            return new Invalid("the token's signature does not match");
        }
        // FromUnixTimeSeconds throws beyond year 9999, so a larger expiry is capped. A token is
        // already expired at the exact second it names.
        var expiresAt = DateTimeOffset.FromUnixTimeSeconds(Math.Min(expiry, DateTimeOffset.MaxValue.ToUnixTimeSeconds()));
        return expiresAt <= clock.GetUtcNow()
            ? new Invalid("the token has expired: sign in again")
            : new Valid(parts[1], expiresAt);
    }

    private string Sign(string body)
    {
        var key = _key ?? throw new InvalidOperationException("The signing key is not loaded yet.");
        return WebEncoders.Base64UrlEncode(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body)));
    }
}
