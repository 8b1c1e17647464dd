using System.Diagnostics;
using Stackline.ArtGen.Contact;
using Stackline.ArtGen.Output;
using Stackline.ArtGen.Sprites;

namespace Stackline.ArtGen;

/// <summary>Draws every picture and synthesises every sound of the game into one resource folder.</summary>
public static class ArtGenerator
{
    public static string Run(string resources, string? contactSheet)
    {
        var clock = Stopwatch.StartNew();
        var sink = new AssetSink(resources);
        SkinSheets.Write(sink, Skins.All);
        CardSprites.Write(sink);
        DuelArt.Write(sink);
        EffectArt.Write(sink);
        UiArt.Write(sink, Skins.All);
        if (contactSheet != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(contactSheet))!);
            File.WriteAllBytes(contactSheet, ContactSheet.Render(resources, sink.Pictures));
        }
        return $"wrote {sink.Pictures.Count} pictures to {resources} in {clock.ElapsedMilliseconds} ms";
    }
}
