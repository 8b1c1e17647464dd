/*
 * Builds all the pictures and sounds into one resource folder through a shared sink, then reads
 * them back to make the review sheets and the report. The writers run one after another on that
 * sink, whose lists of files and pictures feed the later steps. A null contact sheet path skips
 * both review images.
 */
using System.Diagnostics;
using Stackline.ArtGen.Audio;
using Stackline.ArtGen.Contact;
using Stackline.ArtGen.Output;
using Stackline.ArtGen.Sprites;

namespace Stackline.ArtGen;

/// <summary>What one run wrote: resource-relative file paths, and how long it took.</summary>
public sealed record GenerationReport(string Root, IReadOnlyList<string> Files, int PictureCount, long Bytes, TimeSpan Elapsed)
{
    public override string ToString() =>
        $"wrote {Files.Count} files ({PictureCount} pictures, {Bytes / 1024.0 / 1024.0:F2} MB) to {Root} in {Elapsed.TotalSeconds:F1} s";
}

/// <summary>Draws every picture and synthesises every sound of the game into one resource folder.</summary>
public static class ArtGenerator
{
    public static GenerationReport Run(string resources, string? contactSheet)
    {
        var clock = Stopwatch.StartNew();
        var sink = new AssetSink(resources);
        SkinSheets.Write(sink, Skins.All);
        CardSprites.Write(sink);
        DuelArt.Write(sink);
        EffectArt.Write(sink);
        UiArt.Write(sink, Skins.All);
        AudioWriter.Write(sink);
        // The steps below open the pictures and measure the files on disk, so they come after the
        // flush.
        sink.Flush();
        if (contactSheet != null)
        {
            // GetFullPath comes first because a bare name such as "sheet.png" has an empty
            // directory part, which CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(contactSheet))!);
            File.WriteAllBytes(contactSheet, ContactSheet.Render(resources, sink.Pictures));
            File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contactSheet))!, "mockups.png"), MockupSheet.Render(resources, Skins.All));
        }
        var bytes = sink.Files.Sum(f => new FileInfo(Path.Combine(resources, f)).Length);
        return new GenerationReport(resources, sink.Files, sink.Pictures.Count, bytes, clock.Elapsed);
    }
}
