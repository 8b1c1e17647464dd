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
            .Where(f => !File.Exists(Path.Combine(committed, f))
                || !File.ReadAllBytes(Path.Combine(committed, f)).AsSpan().SequenceEqual(File.ReadAllBytes(first.PathOf(f))))
            .ToList();

        Assert.True(stale.Count == 0, "regenerate with `dotnet run --project tools/Stackline.ArtGen`; stale: " + string.Join(", ", stale));
    }

    [Fact]
    public void Resources_stay_small()
    {
        Assert.InRange(first.Report.Bytes, 1, 25L * 1024 * 1024);
    }
}
