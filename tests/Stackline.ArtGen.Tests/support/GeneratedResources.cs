/*
 * Runs the generator once in the fixture's constructor and deletes its folder when xUnit disposes
 * the fixture. Test classes that carry the collection's name share that one instance, so they must
 * treat the folder as read-only. The GUID keeps simultaneous runs apart.
 */
using Stackline.ArtGen;

namespace Stackline.ArtGen.Tests.Support;

/// <summary>One full generator run into a temporary folder, shared by the tests that read its output.</summary>
public sealed class GeneratedResources : IDisposable
{
    public GeneratedResources()
    {
        Folder = Path.Combine(Path.GetTempPath(), "stackline-artgen-" + Guid.NewGuid().ToString("N"));
        Report = ArtGenerator.Run(Folder, Path.Combine(Folder, "contact-sheet.png"));
    }

    public string Folder { get; }

    public GenerationReport Report { get; }

    public string PathOf(string relative) => Path.Combine(Folder, relative.Replace('/', Path.DirectorySeparatorChar));

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

[CollectionDefinition(Name)]
public sealed class GeneratedCollection : ICollectionFixture<GeneratedResources>
{
    public const string Name = "generated resources";
}
