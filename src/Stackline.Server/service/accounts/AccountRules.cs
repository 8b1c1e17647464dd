using System.Globalization;
using System.Text;

namespace Stackline.Server.Service.Accounts;

/// <summary>What a new account's e-mail, password and display name must be. Display names hold neither "#" nor
/// "@", so that an invitation's "name#id" and e-mail forms never read as a name.</summary>
public static class AccountRules
{
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 256;
    public const int MaxDisplayNameLength = 32;

    /// <summary>A name of few visible characters can still be huge (a letter with thousands of combining marks).</summary>
    public const int MaxDisplayNameBytes = 128;

    public const int MaxEmailLength = 254;

    private const int ZeroWidthNonJoiner = 0x200C;
    private const int ZeroWidthJoiner = 0x200D;

    // Letters that draw nothing (Hangul fillers, the braille blank): a name of them looks empty.
    private static readonly HashSet<int> Blank = [0x115F, 0x1160, 0x3164, 0xFFA0, 0x2800];

    /// <summary>The form under which an e-mail is unique and looked up: trimmed, composed (NFC), lower case.</summary>
    public static string EmailKey(string email) => email.Trim().Normalize(NormalizationForm.FormC).ToLowerInvariant();

    /// <summary>The keys an e-mail may have been stored under before keys were composed: as typed, and decomposed.
    /// An account registered so keeps logging in, and is not registered twice.</summary>
    public static IEnumerable<string> EarlierEmailKeys(string email)
    {
        var key = EmailKey(email);
        return new[] { email.Trim().ToLowerInvariant(), key.Normalize(NormalizationForm.FormD) }.Where(k => k != key).Distinct();
    }

    /// <summary>A display name as stored and compared: trimmed, composed (NFC).</summary>
    public static string NormalizeDisplayName(string name) => name.Trim().Normalize(NormalizationForm.FormC);

    public static List<string> Problems(string? email, string? password, string? displayName)
    {
        var problems = new List<string>();
        var trimmedEmail = email?.Trim() ?? "";
        var at = trimmedEmail.IndexOf('@', StringComparison.Ordinal);
        if (trimmedEmail.Length == 0 || trimmedEmail.Length > MaxEmailLength || at <= 0 || at != trimmedEmail.LastIndexOf('@')
            || at == trimmedEmail.Length - 1 || trimmedEmail.Any(char.IsWhiteSpace))
        {
            problems.Add("email: not an e-mail address");
        }
        else if (trimmedEmail.EnumerateRunes().Any(r => IsInvisible(r, allowJoiners: false)))
        {
            // An invisible character makes a second account of an address that reads the same.
            problems.Add("email: no invisible, formatting or control characters");
        }

        if (password is null || password.Length < MinPasswordLength)
        {
            problems.Add($"password: at least {MinPasswordLength} characters");
        }
        else if (password.Length > MaxPasswordLength)
        {
            problems.Add($"password: at most {MaxPasswordLength} characters");
        }

        var name = displayName is null ? "" : NormalizeDisplayName(displayName);
        if (name.Length == 0 || new StringInfo(name).LengthInTextElements > MaxDisplayNameLength
            || Encoding.UTF8.GetByteCount(name) > MaxDisplayNameBytes)
        {
            problems.Add($"display_name: 1 to {MaxDisplayNameLength} characters and at most {MaxDisplayNameBytes} bytes of UTF-8");
        }
        else if (name.Any(c => c is '#' or '@' or '/' or '\\') || name.EnumerateRunes().Any(r => IsInvisible(r, allowJoiners: true))
            || name.EnumerateRunes().All(r => Blank.Contains(r.Value) || Rune.IsWhiteSpace(r) || Rune.GetUnicodeCategory(r) == UnicodeCategory.NonSpacingMark))
        {
            problems.Add("display_name: no control, invisible or direction characters, '#', '@', '/' or '\\'");
        }

        return problems;
    }

    /// <summary>Control and formatting characters (direction marks and overrides, zero-width spaces, the soft hyphen),
    /// line and paragraph separators, blank letters and unassigned code points. The joiners that scripts and emoji
    /// need may stay in a name.</summary>
    private static bool IsInvisible(Rune rune, bool allowJoiners)
    {
        if (allowJoiners && rune.Value is ZeroWidthJoiner or ZeroWidthNonJoiner)
        {
            return false;
        }

        return Blank.Contains(rune.Value) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate;
    }
}
