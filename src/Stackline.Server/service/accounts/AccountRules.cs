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
    public const int MaxEmailLength = 254;

    /// <summary>The form under which an e-mail is unique and looked up: trimmed, lower case.</summary>
    public static string EmailKey(string email) => email.Trim().ToLowerInvariant();

    /// <summary>A display name as stored and compared: trimmed, composed (NFC).</summary>
    public static string NormalizeDisplayName(string name) => name.Trim().Normalize(NormalizationForm.FormC);

    public static List<string> Problems(string? email, string? password, string? displayName)
    {
        var problems = new List<string>();
        var trimmedEmail = email?.Trim() ?? "";
        var at = trimmedEmail.IndexOf('@', StringComparison.Ordinal);
        if (trimmedEmail.Length == 0 || trimmedEmail.Length > MaxEmailLength || at <= 0 || at != trimmedEmail.LastIndexOf('@')
            || at == trimmedEmail.Length - 1 || trimmedEmail.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            problems.Add("email: not an e-mail address");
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
        if (name.Length == 0 || new StringInfo(name).LengthInTextElements > MaxDisplayNameLength)
        {
            problems.Add($"display_name: 1 to {MaxDisplayNameLength} characters");
        }
        else if (name.Any(c => char.IsControl(c) || c is '#' or '@' or '/' or '\\')
            || name.Any(c => CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned))
        {
            problems.Add("display_name: no control characters, '#', '@', '/' or '\\'");
        }

        return problems;
    }
}
