/*
 * Compares the game's own random generator with known values and with .NET's seeded System.Random,
 * draw by draw. Decks are dealt from this generator, so one differing number would change the
 * cards that a seed gives.
 */
using UseCases;

namespace Stackline.Core.Tests.Rules;

public class SubtractiveRandomTests
{
    /// <summary>
    /// Looks at the raw samples before they are scaled to a bound, so a fault in the seeding shows
    /// apart from one in the scaling.
    /// </summary>
    [Fact]
    public void Seed_zero_gives_the_published_first_raw_steps()
    {
        var random = new SubtractiveRandom(0);
        Assert.Equal([1559595546, 1755192844, 1649316166], new[] { random.InternalSample(), random.InternalSample(), random.InternalSample() });
    }

    // .NET's seeded System.Random runs the same published generator, so it serves as an outside oracle.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(123)]
    [InlineData(-123)]
    [InlineData(998)]
    [InlineData(161803398)]
    [InlineData(-161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(int.MinValue + 1)]
    public void Agrees_with_the_framework_generator(int seed)
    {
        // The bounds take turns on one generator. Bounds 0 and 1 can give just 0, but skipping a
        // draw for them would put later comparisons out of step.
        int[] bounds = [0, 1, 2, 3, 9, 27, 1000, 65536, int.MaxValue];
        var ours = new SubtractiveRandom(seed);
        var oracle = new Random(seed);
        for (var i = 0; i < 2000; i++)
        {
            var bound = bounds[i % bounds.Length];
            Assert.Equal(oracle.Next(bound), ours.Next(bound));
        }
    }

    [Fact]
    public void Agrees_with_the_framework_generator_over_many_seeds()
    {
        // Seeds -500 to 499 plus three near the limits of int.
        var seeds = Enumerable.Range(-500, 1000).Concat([int.MinValue, int.MaxValue, int.MinValue + 7]);
        foreach (var seed in seeds)
        {
            var ours = new SubtractiveRandom(seed);
            var oracle = new Random(seed);
            for (var i = 0; i < 60; i++)
            {
                Assert.Equal(oracle.Next(27), ours.Next(27));
            }
        }
    }

    [Fact]
    public void Negative_bound_is_an_argument_error() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SubtractiveRandom(1).Next(-1));
}
