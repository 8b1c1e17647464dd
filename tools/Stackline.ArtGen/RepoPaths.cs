namespace Stackline.ArtGen;

/// <summary>Finds the repository's resource folder from wherever the tool is started.</summary>
public static class RepoPaths
{
    public static string DefaultResources() => Path.Combine(FindRepoRoot(), "src", "Stackline.Game", "Resources");

    /// <summary>The contact sheet goes to docs/art of the repository that holds the resource folder.</summary>
    public static string DefaultContactSheet(string resources)
    {
        var root = FindRepoRoot(resources) ?? FindRepoRoot();
        return Path.Combine(root, "docs", "art", "contact-sheet.png");
    }

    private static string FindRepoRoot() =>
        FindRepoRoot(Directory.GetCurrentDirectory()) ?? FindRepoRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("Run inside the Stackline repository or pass the Resources folder.");

    private static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Stackline.slnx")))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}
