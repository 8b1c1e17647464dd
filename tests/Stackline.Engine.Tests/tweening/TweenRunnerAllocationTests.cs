/*
 * Guards the per-frame step of the tween runner against heap allocation. It fills a runner with
 * endless tweens of mixed eases, loop types and snapping, plus one shake, and compares the
 * thread's allocated bytes before and after many steps.
 */
using Stackline.Engine.Tweening;

namespace Stackline.Engine.Tests.Tweening;

public class TweenRunnerAllocationTests
{
    // A closure, boxing or list growth inside the step would allocate every frame and feed the collector.
    [Fact]
    public void Stepping_two_hundred_running_tweens_allocates_nothing()
    {
        var runner = new TweenRunner();
        var values = new float[200];
        for (var i = 0; i < values.Length; i++)
        {
            // Each closure needs its own copy, because the for variable is shared by all
            // iterations.
            var index = i;
            var type = i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart;
            runner.To(() => values[index], v => values[index] = v, 100f, 0.5f + (i % 7 * 0.1f))
                .SetEase((Ease)(i % 10)).SetLoops(-1, type).SetSnapping(i % 3 == 0).OnUpdate(() => { });
        }

        var shaken = System.Numerics.Vector3.Zero;
        runner.Shake(() => shaken, p => shaken = p, 0.5f, 200f, 30, seed: 1).SetLoops(-1);

        // The first step stays outside the measurement, so one-time setup work is not counted.
        runner.Step(1.0 / 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 10_000; frame++)
        {
            runner.Step(1.0 / 60);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(201, runner.Count);
    }
}
