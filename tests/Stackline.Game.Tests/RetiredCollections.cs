namespace Stackline.Game.Tests;

// The game's tests run in parallel: these collections once kept screen tests apart for a process-wide scene loader
// and one login token, both gone. A branch that still names one gets this message instead of a missing name.
public static class MatchScreenCollection
{
    [Obsolete("Game tests run in parallel now: drop the [Collection] attribute.", error: true)]
    public const string Name = "match screen";
}

public static class MainSceneCollection
{
    [Obsolete("Game tests run in parallel now: drop the [Collection] attribute.", error: true)]
    public const string Name = "MainScene";
}
