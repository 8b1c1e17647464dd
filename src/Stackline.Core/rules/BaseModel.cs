using System.Security.Cryptography;
using System.Text;

namespace Models;

/// <summary>
/// Compact JSON text of a record and the SHA-256 of it. Both ends of a match hash equal records to equal text,
/// so the field rules of <see cref="RecordJson"/> are part of the wire behaviour.
/// </summary>
public abstract class BaseModel
{
    public override string ToString() => RecordJson.Write(this);

    public string GetSHA256Hash()
    {
        using var sha = SHA256.Create();
        var digest = sha.ComputeHash(Encoding.UTF8.GetBytes(ToString()));
        var text = new StringBuilder(digest.Length * 2);
        foreach (var b in digest)
        {
            text.Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }
}
