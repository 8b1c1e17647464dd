namespace Stackline.Platform;

/// <summary>
/// The device services the rules need: store, general random source, stopwatch and log. Passed explicitly where
/// it matters (tests, simulator); <see cref="Current"/> is the game's one ambient instance, set once at start-up.
/// </summary>
public sealed record GameServices(IKeyValueStore Store, IRandomSource Random, IStopwatchFactory Stopwatches, ILog Log)
{
    private static GameServices? _current;

    public static GameServices Current
    {
        get => _current ?? throw new InvalidOperationException("GameServices.Current is not set; the game sets it at start-up.");
        set => _current = value;
    }
}
