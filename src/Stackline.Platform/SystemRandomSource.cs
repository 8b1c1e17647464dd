namespace Stackline.Platform;

/// <summary>The general random source; seeded for reproducible runs (the simulator), unseeded for the game.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _random;

    public SystemRandomSource()
    {
        _random = new Random();
    }

    public SystemRandomSource(int seed)
    {
        _random = new Random(seed);
    }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
