using Stackline.ArtGen.Tests.Support;

namespace Stackline.ArtGen.Tests.Output;

[Collection(GeneratedCollection.Name)]
public class DeterminismTests(GeneratedResources first)
{
    [Fact]
    public void A_second_run_writes_the_same_files_byte_for_byte()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stackline-artgen-again-" + Guid.NewGuid().ToString("N"));
        try
        {
            var second = ArtGenerator.Run(folder, Path.Combine(folder, "contact-sheet.png"));

            Assert.Equal(first.Report.Files, second.Files);
            foreach (var file in first.Report.Files.Append("contact-sheet.png").Append("mockups.png"))
            {
                var a = File.ReadAllBytes(first.PathOf(file));
                var b = File.ReadAllBytes(Path.Combine(folder, file));
                Assert.True(a.AsSpan().SequenceEqual(b), $"{file} differs between two runs");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Guards against art changed in the generator but not regenerated into the committed resources.
    [Fact]
    public void The_committed_resources_are_what_the_generator_writes()
    {
        var committed = RepoPaths.DefaultResources();
        var stale = first.Report.Files
            .Where(f => !File.Exists(Path.Combine(committed, f)) || !SameContent(Path.Combine(committed, f), first.PathOf(f)))
            .ToList();

        Assert.True(stale.Count == 0, "regenerate with `dotnet run --project tools/Stackline.ArtGen`; stale: " + string.Join(", ", stale));
    }

    // Equal bytes on one machine (the test above), but not across machines: Skia's rasteriser picks its code path by
    // instruction set at run time (SSE2, AVX2, AVX-512, NEON), and those round anti-aliased coverage, blurs and
    // gradients differently by a level or two. A picture drawn on another machine therefore counts as the same when
    // its size matches and every channel agrees within 3; a real change of the art moves far more than that.
    private static bool SameContent(string committedPath, string generatedPath)
    {
        var a = File.ReadAllBytes(committedPath);
        var b = File.ReadAllBytes(generatedPath);
        if (a.AsSpan().SequenceEqual(b))
        {
            return true;
        }

        if (!committedPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        using var left = SkiaSharp.SKBitmap.Decode(a);
        using var right = SkiaSharp.SKBitmap.Decode(b);
        if (left == null || right == null || left.Width != right.Width || left.Height != right.Height)
        {
            return false;
        }

        var pa = left.Pixels;
        var pb = right.Pixels;
        for (var i = 0; i < pa.Length; i++)
        {
            var x = pa[i];
            var y = pb[i];
            if (Math.Abs(x.Red - y.Red) > 3 || Math.Abs(x.Green - y.Green) > 3 || Math.Abs(x.Blue - y.Blue) > 3 || Math.Abs(x.Alpha - y.Alpha) > 3)
            {
                return false;
            }
        }

        return true;
    }

    [Fact]
    public void Resources_stay_small()
    {
        Assert.InRange(first.Report.Bytes, 1, 25L * 1024 * 1024);
    }
}
