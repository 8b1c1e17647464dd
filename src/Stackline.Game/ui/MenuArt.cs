/*
 * Loads menu sprites and audio clips by name through a ResourceLibrary and holds the colours the
 * menu code shares. The slice table is read once, in the constructor, so an existing instance does
 * not see later edits to that file. Ui and SlicesOf take the same name, which is how
 * MenuKit.Sliced pairs a picture with its borders.
 */
using System.Text.Json;
using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Ui;

/// <summary>The menus' pictures and sounds from the game's resources; a missing picture leaves a plain rectangle.</summary>
public sealed class MenuArt
{
    public const string SlicesPath = "Sprites/UI/slices.json";

    private readonly ResourceLibrary _resources;
    private readonly Dictionary<string, SliceInsets> _slices;

    public MenuArt(ResourceLibrary resources, ILog log)
    {
        _resources = resources;
        _slices = LoadSlices(Path.Combine(resources.Root, SlicesPath), log);
    }

    public static readonly Color Backdrop = Color.FromRgb(0x121829);
    public static readonly Color Ink = Color.FromRgb(0xF4F1EA);
    public static readonly Color Muted = Color.FromRgb(0xAEB8D0);
    public static readonly Color Accent = Color.FromRgb(0xFFC94D);
    public static readonly Color ButtonBlue = Color.FromRgb(0x3A76D8);

    public Sprite? Ui(string name) => _resources.Load("Sprites/UI/" + name);

    public Sprite? Load(string path) => _resources.Load(path);

    /// <summary>
    /// A name not in the table gives the default struct, whose PixelsPerUnit is 0 rather than the
    /// declared 1. UnitsPerPixel reads that as 1, and the zero insets leave SlicedImage only its
    /// middle piece to draw.
    /// </summary>
    public SliceInsets SlicesOf(string name) => _slices.GetValueOrDefault(name);

    public AudioClip? Song(string name) => _resources.LoadClip("Audio/Songs/" + name);

    public AudioClip? Sound(string name) => _resources.LoadClip("Audio/Sounds/" + name);

    private static Dictionary<string, SliceInsets> LoadSlices(string file, ILog log)
    {
        var result = new Dictionary<string, SliceInsets>(StringComparer.Ordinal);
        if (!File.Exists(file))
        {
            return result;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var e = entry.Value;
                // A missing edge throws KeyNotFoundException and ends the loop, while a missing
                // pixelsPerUnit just reads as 1. Entries already stored are kept: if the third is
                // bad, the first two still apply.
                result[entry.Name] = new SliceInsets(
                    e.GetProperty("left").GetSingle(),
                    e.GetProperty("top").GetSingle(),
                    e.GetProperty("right").GetSingle(),
                    e.GetProperty("bottom").GetSingle(),
                    e.TryGetProperty("pixelsPerUnit", out var density) ? density.GetSingle() : 1f);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            log.Error($"Slice insets unreadable: {file}: {e.Message}");
        }

        return result;
    }
}
