/*
 * Checks the runner's Shake tween: repeatable by seed, bounded by its strength, and back at its
 * origin when it ends. Most of the checks look at a whole recorded path, which Path produces by
 * stepping a fresh fixture through the shake's full duration. The others keep the tween itself, to
 * read its segment count or to rewind and replay it.
 */
using System.Numerics;
using Stackline.Engine.Tweening;

namespace Stackline.Engine.Tests.Tweening;

public class ShakeTests
{
    private static readonly Vector3 Home = new(100f, 50f, 3f);

    /// <summary>
    /// Records the position after each of 30 steps of 1/60 s. Together they last the 0.5 s of the
    /// shake, so the last entry is its final position.
    /// </summary>
    private static List<Vector3> Path(int seed, float randomness = 90f, bool fadeOut = true, bool snapping = false)
    {
        var fixture = new TweenFixture { Position = Home };
        fixture.Runner.Shake(() => fixture.Position, p => fixture.Position = p, 0.5f, 200f, 30, randomness, snapping, fadeOut, seed);
        var path = new List<Vector3>();
        for (var i = 0; i < 30; i++)
        {
            fixture.Runner.Step(1.0 / 60);
            path.Add(fixture.Position);
        }

        return path;
    }

    [Fact]
    public void The_same_seed_gives_the_same_shake_and_another_seed_another()
    {
        Assert.Equal(Path(7), Path(7));
        Assert.NotEqual(Path(7), Path(8));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_stays_within_its_strength_in_the_plane_and_ends_at_home(bool fadeOut)
    {
        var path = Path(3, fadeOut: fadeOut);

        Assert.All(path, p => Assert.True(Vector2.Distance(new(p.X, p.Y), new(Home.X, Home.Y)) <= 200.01f, $"{p} is too far"));
        Assert.All(path, p => Assert.Equal(Home.Z, p.Z));
        // Without this check a shake that never left home would pass the bounds above.
        Assert.Contains(path, p => Vector3.Distance(p, Home) > 50f);
        Assert.Equal(Home, path[^1]);
    }

    [Fact]
    public void Fading_out_shrinks_the_offsets_towards_the_end()
    {
        var path = Path(11, fadeOut: true);

        // Compares the furthest reach in the first 10 frames with that in the last 8 of 30.
        var early = path.Take(10).Max(p => Vector3.Distance(p, Home));
        var late = path.Skip(22).Max(p => Vector3.Distance(p, Home));

        Assert.True(late < early * 0.5f, $"late reach {late} against early {early}");
    }

    [Fact]
    public void Without_randomness_the_shake_runs_back_and_forth_on_one_line()
    {
        var path = Path(5, randomness: 0f);
        // The first position more than one unit from home supplies the direction, since
        // normalizing a zero offset would give NaN.
        var first = Vector3.Normalize(path.First(p => Vector3.Distance(p, Home) > 1f) - Home);

        Assert.All(path, p =>
        {
            var offset = p - Home;
            // With a unit direction, this 2D cross product is the offset's distance from the line,
            // and it is zero for offsets on either side of home.
            Assert.True(MathF.Abs((offset.X * first.Y) - (offset.Y * first.X)) < 0.05f, $"{offset} leaves the line");
        });
    }

    [Fact]
    public void Snapping_and_vibrato_shape_the_path()
    {
        Assert.All(Path(9, snapping: true), p => Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p));

        var fixture = new TweenFixture();
        var shake = fixture.Runner.Shake(() => fixture.Position, p => fixture.Position = p, 0.5f, 200f, vibrato: 30, seed: 1);
        // 30 vibrations per second over 0.5 s make 15 segments.
        Assert.Equal(15, shake.Segments);
    }

    [Fact]
    public void A_kept_shake_rewinds_to_its_origin_and_replays_the_same_path()
    {
        var fixture = new TweenFixture { Position = Home };
        var shake = fixture.Runner.Shake(() => fixture.Position, p => fixture.Position = p, 0.5f, 200f, 30, seed: 4).SetAutoKill(false);
        // Both runs reach 0.2 s in one step of equal size, so the positions can be compared
        // exactly.
        fixture.Runner.Step(0.2);
        var at02 = fixture.Position;

        shake.Rewind();
        Assert.Equal(Home, fixture.Position);
        shake.Play();
        fixture.Runner.Step(0.2);

        Assert.Equal(at02, fixture.Position);
    }
}
