using System.Text;
using System.Text.Json;

namespace Stackline.ArtGen.Output;

/// <summary>Border insets of a stretchable picture: the margins that keep their size when it is stretched.</summary>
public readonly record struct Insets(int Left, int Top, int Right, int Bottom);

/// <summary>Collects the nine-slice pictures and writes their insets as "Sprites/UI/slices.json".</summary>
public sealed class NineSlices
{
    public const string FilePath = "Sprites/UI/slices.json";

    private readonly List<(string Name, Insets Insets)> _entries = [];

    public void Add(string name, Insets insets) => _entries.Add((name, insets));

    public IReadOnlyList<(string Name, Insets Insets)> Entries => _entries;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (name, insets) in _entries)
            {
                json.WriteStartObject(name);
                json.WriteNumber("left", insets.Left);
                json.WriteNumber("top", insets.Top);
                json.WriteNumber("right", insets.Right);
                json.WriteNumber("bottom", insets.Bottom);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }
}
