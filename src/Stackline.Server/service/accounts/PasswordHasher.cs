/*
 * Derives a key from a password and a fresh random salt, and packs it with its parameters into one
 * string, which AccountService stores at registration and checks at login. Verify takes salt and
 * rounds from that string, so it feeds Derive the same inputs as Hash did. Text it cannot parse
 * counts as a mismatch, not as an exception.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Stackline.Server.Service.Accounts;

/// <summary>Salted PBKDF2-HMAC-SHA512. The stored text names its own cost ("pbkdf2-sha512$rounds$salt$hash"), so a
/// raised cost applies to new hashes while old ones still verify.</summary>
public static class PasswordHasher
{
    private const string Scheme = "pbkdf2-sha512";
    private const int SaltBytes = 16;
    /// <summary>
    /// Verify derives this many bytes whatever the stored length, and unequal lengths compare as
    /// false, so changing this makes existing hashes fail.
    /// </summary>
    private const int HashBytes = 32;

    public static string Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, iterations);
        // Base64 text contains no '$', so Verify can split the result back into exactly four
        // parts.
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        // NumberStyles.None refuses signs and blanks, and rounds below 1 would make Pbkdf2 throw.
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
        {
            return false;
        }

        try
        {
            var expected = Convert.FromBase64String(parts[3]);
            var actual = Derive(password, Convert.FromBase64String(parts[2]), iterations);
            return CryptographicOperations.FixedTimeEquals(expected, actual);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA512, HashBytes);
}
