using System.Text;

namespace Stackline.Server.Service.Friends;

/// <summary>Reads the invitation's path segment as the client writes it: form-style escaping, a blank as "+".</summary>
public static class InviteTarget
{
    /// <returns>The decoded, trimmed text, or null when it is not valid escaped UTF-8.</returns>
    public static string? Decode(string rawSegment)
    {
        var bytes = new List<byte>(rawSegment.Length);
        for (var i = 0; i < rawSegment.Length; i++)
        {
            var c = rawSegment[i];
            if (c == '+')
            {
                bytes.Add((byte)' ');
            }
            else if (c == '%' && i + 2 < rawSegment.Length && IsHex(rawSegment[i + 1]) && IsHex(rawSegment[i + 2]))
            {
                bytes.Add(Convert.ToByte(rawSegment.Substring(i + 1, 2), 16));
                i += 2;
            }
            else if (c == '%' || c > 0x7F)
            {
                return null;
            }
            else
            {
                bytes.Add((byte)c);
            }
        }

        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString([.. bytes]).Trim();
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static bool IsHex(char c) => char.IsAsciiHexDigit(c);

    /// <summary>Splits "first_name#last_name" at its last "#".</summary>
    public static bool TrySplitPublicName(string text, out string displayName, out string lastName)
    {
        var at = text.LastIndexOf('#');
        displayName = at > 0 ? text[..at].Trim() : "";
        lastName = at > 0 ? text[(at + 1)..].Trim() : "";
        return displayName.Length > 0 && lastName.Length > 0;
    }
}
