using System.Text;
using Stackline.Platform;

namespace Stackline.Online;

/// <summary>Room codes: four letters drawn from an alphabet without vowels, and the filter applied to a typed code.</summary>
public static class RoomCode
{
    public const string Alphabet = "CDFGHJKLMNPRSTXY";
    public const int Length = 4;

    public static string Draw(IRandomSource random)
    {
        var code = new StringBuilder(Length);
        for (var i = 0; i < Length; i++)
        {
            code.Append(Alphabet[random.Range(0, Alphabet.Length)]);
        }

        return code.ToString();
    }

    /// <summary>
    /// What a typed code becomes: letters B to Z without E, I, O and U, in upper case, in the order typed; everything
    /// else (A, vowels, digits, spaces, signs, letters outside A-Z) is dropped.
    /// </summary>
    public static string Filter(string? typed)
    {
        if (string.IsNullOrEmpty(typed))
        {
            return string.Empty;
        }

        var kept = new StringBuilder(typed.Length);
        foreach (var c in typed)
        {
            var upper = c is >= 'a' and <= 'z' ? (char)(c - 'a' + 'A') : c;
            if (upper is >= 'B' and <= 'Z' && upper is not ('E' or 'I' or 'O' or 'U'))
            {
                kept.Append(upper);
            }
        }

        return kept.ToString();
    }

    /// <summary>A code the room server accepts as a document id: exactly four upper-case letters.</summary>
    public static bool IsWellFormed(string? code) => code is { Length: Length } && code.All(c => c is >= 'A' and <= 'Z');
}
