/*
 * Checks how repeated tweens map elapsed time to a value, when they complete and which loop counts
 * are accepted. A loop count of -1 runs without end, Restart begins again from the start value,
 * and Yoyo plays alternate cycles backwards.
 */
using Stackline.Engine.Tweening;

namespace Stackline.Engine.Tests.Tweening;

public class LoopTests
{
    // A linear 0 → 10 tween of 1 s per cycle, stepped in 0.05 s frames, so cycle changes fall inside a step.
    [Theory]
    [InlineData(3, LoopType.Restart, 0.5, 5f, false)]
    [InlineData(3, LoopType.Restart, 1.25, 2.5f, false)]
    [InlineData(3, LoopType.Restart, 2.75, 7.5f, false)]
    [InlineData(3, LoopType.Restart, 3.5, 10f, true)]
    [InlineData(2, LoopType.Yoyo, 0.5, 5f, false)]
    [InlineData(2, LoopType.Yoyo, 1.25, 7.5f, false)]
    [InlineData(2, LoopType.Yoyo, 1.95, 0.5f, false)]
    [InlineData(2, LoopType.Yoyo, 2.5, 0f, true)]
    [InlineData(3, LoopType.Yoyo, 3.5, 10f, true)]
    [InlineData(-1, LoopType.Yoyo, 4.25, 2.5f, false)]
    [InlineData(-1, LoopType.Yoyo, 5.5, 5f, false)]
    [InlineData(-1, LoopType.Restart, 7.8, 8f, false)]
    public void Loops_give_exact_values_and_finish_only_after_the_last_cycle(int loops, LoopType type, double time, float expected, bool complete)
    {
        // For Yoyo at 1.25 s the second cycle is 0.25 s into its way back, giving 10 - 2.5 = 7.5.
        // Two Yoyo cycles therefore finish at 0 and three at 10.
        var fixture = new TweenFixture();
        var completions = 0;
        var tween = fixture.ValueTo(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        fixture.Advance(time, frame: 0.05);

        Assert.Equal(expected, fixture.Value, 3);
        Assert.Equal(complete, tween.IsComplete);
        // The finished cases are stepped 0.5 s past their end, so a completion raised again on a
        // later frame would show here.
        Assert.Equal(complete ? 1 : 0, completions);
    }

    [Fact]
    public void Yoyo_plays_the_ease_in_reverse_on_the_way_back()
    {
        var fixture = new TweenFixture();
        var tween = fixture.ValueTo(100f, 1f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);

        tween.Goto(0.25);
        var out025 = fixture.Value;
        // 1.75 s is 0.75 s into the way back and mirrors 0.25 s on the way out, so both give
        // 43.75. An ease started afresh for the return would give 100 - 93.75 = 6.25.
        tween.Goto(1.75);

        Assert.Equal(out025, fixture.Value, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_loop_count_of_zero_or_below_minus_one_is_refused(int loops)
    {
        var fixture = new TweenFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.ValueTo(1f, 1f).SetLoops(loops));
    }
}
