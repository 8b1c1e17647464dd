using System.Security.Cryptography;
using System.Text;

namespace Stackline.Server.Service.Accounts;

/// <summary>Login tokens: 256 random bits, handed out once, kept only as their SHA-256. A plain hash is enough here:
/// unlike a password, a token cannot be guessed from a list.</summary>
public static class LoginTokens
{
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static string HashOf(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
