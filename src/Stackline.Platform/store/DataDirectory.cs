/*
 * Picks the data folder path by trying the command line, then the environment value, then the
 * per-user folder, and returns the first usable one.
 */
namespace Stackline.Platform;

/// <summary>Where the player's data lives: --data-dir, else STACKLINE_DATA_DIR, else the per-user data folder.</summary>
public static class DataDirectory
{
    public const string Option = "--data-dir";
    public const string EnvironmentVariable = "STACKLINE_DATA_DIR";

    public static string Resolve(IReadOnlyList<string> args) =>
        Resolve(args, Environment.GetEnvironmentVariable(EnvironmentVariable));

    public static string Resolve(IReadOnlyList<string> args, string? environmentValue)
    {
        for (var i = 0; i < args.Count; i++)
        {
            // An option with no value or an empty one is skipped and the scan goes on; the first
            // usable one wins.
            if (args[i] == Option && i + 1 < args.Count && args[i + 1].Length > 0)
            {
                return Path.GetFullPath(args[i + 1]);
            }

            if (args[i].StartsWith(Option + "=", StringComparison.Ordinal) && args[i].Length > Option.Length + 1)
            {
                // The value starts at index 11, so "--data-dir=/x" gives "/x".
                return Path.GetFullPath(args[i][(Option.Length + 1)..]);
            }
        }

        if (!string.IsNullOrWhiteSpace(environmentValue))
        {
            return Path.GetFullPath(environmentValue);
        }

        // Create makes a missing system folder; an empty result leads to the home-based path
        // below.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "Stackline");
    }
}
