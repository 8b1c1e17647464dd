namespace Stackline.Game.Tests.Screen;

/// <summary>
/// Tests that need the one live scene loader (a process-wide static) run alone, so that a loader built by a
/// test running in parallel cannot take its place half-way.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LiveSceneLoaderCollection
{
    public const string Name = "Live scene loader";
}
