namespace Stackline.Platform;

/// <summary>The general, unseeded random source of the device (not the seeded deck shuffle).</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in the half-open range [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
}
