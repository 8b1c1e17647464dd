using System.Globalization;

namespace Stackline.Game.DebugConsole;

/// <summary>What the console reads out of its fields and how it writes versions and tokens.</summary>
public static class ConsoleText
{
    /// <summary>
    /// A dotted version as one integer: three parts give first × 10000 + second × 100 + third (a part that is no
    /// number counts 0); any other shape is read with the dots removed, 0 when that is no number either.
    /// </summary>
    /// <summary>A failed login as what happened: the label of wrong credentials for a 401, and what went wrong
    /// otherwise (the console is there to show developers what failed).</summary>
    public static string LoginFailure(Stackline.Service.ServiceRequestException? failure) => failure?.StatusCode switch
    {
        401 or null => "Status: Wrong credentials or No Internet",
        429 => "Status: Too many login attempts, wait a minute",
        0 => "Status: No answer from the server: " + failure.Message,
        _ => "Status: Login failed: " + failure.Message,
    };

    public static string VersionCheckFailure(Stackline.Service.ServiceRequestException? failure) =>
        "Status: Version check failed: " + (failure is null ? "no answer" : failure.StatusCode == 0 ? "no answer from the server: " + failure.Message : failure.Message);

    public static int VersionNumber(string version)
    {
        var parts = version.Split('.');
        if (parts.Length == 3)
        {
            return (Part(parts[0]) * 10000) + (Part(parts[1]) * 100) + Part(parts[2]);
        }

        return int.TryParse(version.Replace(".", string.Empty, StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private static int Part(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The user ids of an invite field: blanks removed, split at commas, pieces that are no number or 0 dropped.</summary>
    public static List<int> InvitedIds(string field)
    {
        var compact = string.Concat(field.Where(c => !char.IsWhiteSpace(c)));
        var ids = new List<int>();
        foreach (var piece in compact.Split(','))
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id != 0)
            {
                ids.Add(id);
            }
        }

        return ids;
    }

    /// <summary>A match id typed in a field, trimmed; -1 when it is no decimal integer (sent as it is, the server answers).</summary>
    public static int MatchId(string field) =>
        int.TryParse(field.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) ? id : -1;

    /// <summary>
    /// A token with at most its last four characters showing, behind a mask of fixed width (the length stays
    /// hidden too). Short tokens show fewer, so that no token is ever shown whole: four characters or less show none.
    /// </summary>
    public static string Masked(string token)
    {
        var visible = Math.Min(4, Math.Max(0, token.Length - 4));
        return "****" + token[^visible..];
    }

    /// <summary>The comma-separated numbers of a results field; pieces that are no number are left out.</summary>
    public static int[] Results(string field)
    {
        var compact = string.Concat(field.Where(c => !char.IsWhiteSpace(c)));
        return compact.Split(',')
            .Select(p => int.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? (int?)n : null)
            .Where(n => n.HasValue)
            .Select(n => n!.Value)
            .ToArray();
    }
}
