using System.Text;
using System.Text.Json;

namespace Stackline.ArtGen.Output;

/// <summary>Border insets of a stretchable picture: the margins that keep their size when it is stretched.</summary>
public readonly record struct Insets(int Left, int Top, int Right, int Bottom);

/// <summary>
/// Collects the nine-slice pictures and writes their insets as "Sprites/UI/slices.json": in pixels of the stored
/// picture, with its pixels per design unit, so the game draws the borders at their design size whatever the
/// picture's resolution.
/// </summary>
public sealed class NineSlices
{
    public const string FilePath = "Sprites/UI/slices.json";

    private readonly List<(string Name, Insets Insets, float PixelsPerUnit)> _entries = [];

    /// <summary>Adds a picture by its insets in design units and the density it is stored at.</summary>
    public void Add(string name, Insets designInsets, float pixelsPerUnit)
    {
        Insets pixels = new(Px(designInsets.Left), Px(designInsets.Top), Px(designInsets.Right), Px(designInsets.Bottom));
        _entries.Add((name, pixels, pixelsPerUnit));

        int Px(int units) => (int)MathF.Round(units * pixelsPerUnit);
    }

    public IReadOnlyList<(string Name, Insets Insets, float PixelsPerUnit)> Entries => _entries;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (name, insets, pixelsPerUnit) in _entries)
            {
                json.WriteStartObject(name);
                json.WriteNumber("left", insets.Left);
                json.WriteNumber("top", insets.Top);
                json.WriteNumber("right", insets.Right);
                json.WriteNumber("bottom", insets.Bottom);
                json.WriteNumber("pixelsPerUnit", pixelsPerUnit);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }
}
