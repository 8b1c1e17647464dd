using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>The skins the game ships, in skin-number order, as listed by the art's skins.txt.</summary>
public static class SkinCatalog
{
    public const string ListPath = "Sprites/CardSets/skins.txt";

    public static List<string> Names(ResourceLibrary resources)
    {
        var file = Path.Combine(resources.Root, ListPath);
        return File.Exists(file)
            ? File.ReadAllLines(file).Select(l => l.Trim()).Where(l => l.Length > 0).ToList()
            : [];
    }

    /// <summary>The background of each skin, in the same order (null where a picture is missing).</summary>
    public static List<Sprite?> Backgrounds(ResourceLibrary resources, IEnumerable<string> names) =>
        names.Select(n => resources.Load("Sprites/Backgrounds/" + n)).ToList();
}
