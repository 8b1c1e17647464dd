/*
 * Checks the value of the easing curves at a quarter of a tween, and which curve applies when none
 * is set. The same tween is played in two fixtures, one jumping with Goto and one advancing in
 * frames, and both must reach the same number.
 */
using Stackline.Engine.Tweening;

namespace Stackline.Engine.Tests.Tweening;

public class EaseTests
{
    // Values of a 0 → 100 tween over 1 s at 0.25 s, worked out by hand from each curve's formula.
    [Theory]
    [InlineData(Ease.Linear, 25f)]
    [InlineData(Ease.InQuad, 6.25f)]
    [InlineData(Ease.OutQuad, 43.75f)]
    [InlineData(Ease.InOutQuad, 12.5f)]
    [InlineData(Ease.InExpo, 0.552427f)]
    [InlineData(Ease.OutExpo, 82.32233f)]
    [InlineData(Ease.InCirc, 3.175416f)]
    [InlineData(Ease.OutCirc, 66.14378f)]
    [InlineData(Ease.InOutSine, 14.64466f)]
    [InlineData(Ease.OutBack, 81.74097f)]
    public void Each_ease_gives_its_value_at_an_exact_time_by_seek_and_by_stepping(Ease ease, float expected)
    {
        var seeked = new TweenFixture();
        var tween = seeked.ValueTo(100f, 1f).SetEase(ease);
        tween.Goto(0.25);
        Assert.Equal(expected, seeked.Value, 3);

        var stepped = new TweenFixture();
        stepped.ValueTo(100f, 1f).SetEase(ease);
        // Five frames of 0.05 s make up the 0.25 s, so rounding in the summed time is covered by
        // the three decimals.
        stepped.Advance(0.25, frame: 0.05);
        Assert.Equal(expected, stepped.Value, 3);

        // The ends are compared without tolerance. The plain InExpo formula gives 2^-10 at time 0,
        // about 0.098 of 100, so the ends must be met exactly whatever the curve yields.
        tween.Goto(0);
        Assert.Equal(0f, seeked.Value);
        tween.Goto(1);
        Assert.Equal(100f, seeked.Value);
    }

    [Fact]
    public void A_tween_without_an_ease_uses_out_quad()
    {
        var fixture = new TweenFixture();
        var tween = fixture.ValueTo(100f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        fixture.Advance(0.5);
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75, where a linear tween would give 50.
        Assert.Equal(75f, fixture.Value, 3);
    }
}
