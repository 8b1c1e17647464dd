/*
 * Checks that stepping running tweens and animators allocates no managed memory. Both tests fill a
 * runner with varied endless work, take one step, read the thread's allocation counter, run 10,000
 * more steps and expect the counter unchanged. A last assertion shows that the work was still
 * going on, since an emptied runner would pass for the wrong reason.
 */
using System.Numerics;
using Stackline.Engine.Animation;
using Stackline.Engine.Tweening;

namespace Stackline.Engine.Tests.Tweening;

public class FrameStepAllocationTests
{
    // A closure, boxing or list growth inside the step would allocate every frame and feed the collector.
    [Fact]
    public void Stepping_two_hundred_running_tweens_allocates_nothing()
    {
        var runner = new TweenRunner();
        var values = new float[200];
        for (var i = 0; i < values.Length; i++)
        {
            // The getter and setter run long after the loop, when i has reached 200 and would
            // index past the array.
            var index = i;
            var type = i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart;
            // Lengths run from 0.5 to 1.1 s, so cycle ends are spread over different frames. The
            // endless loops keep the tweens alive through about 167 s of stepped time.
            runner.To(() => values[index], v => values[index] = v, 100f, 0.5f + (i % 7 * 0.1f))
                .SetEase((Ease)(i % 10)).SetLoops(-1, type).SetSnapping(i % 3 == 0).OnUpdate(() => { });
        }

        var shaken = Vector3.Zero;
        runner.Shake(() => shaken, p => shaken = p, 0.5f, 200f, 30, seed: 1).SetLoops(-1);

        // One step outside the measurement lets first-step work, such as reading start values,
        // happen before the counter is read.
        runner.Step(1.0 / 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 10_000; frame++)
        {
            runner.Step(1.0 / 60);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 200 value tweens and the shake are still there, so the zero was measured with the
        // full load.
        Assert.Equal(201, runner.Count);
    }

    [Fact]
    public void Stepping_looping_animators_with_tracks_and_events_allocates_nothing()
    {
        var runner = new AnimatorRunner();
        var alpha = 0f;
        var scale = Vector3.One;
        var events = 0;
        for (var i = 0; i < 100; i++)
        {
            var animator = new StateAnimator()
                .AddState("Pulse", new AnimationClip("Pulse", length: 0.5f + (i % 5 * 0.1f), loop: true)
                    .Float(a => alpha = a, (0f, 0f), (0.25f, 1f), (0.5f, 0f))
                    .Vector3(s => scale = s, (0f, Vector3.One), (0.3f, new Vector3(1.5f)))
                    .Event(0.2f, () => events++), next: null)
                .AddState("Pop", 0.3f, next: "Pulse")
                .AddTransition("Pop", "Pop");
            runner.Add(animator);
        }

        runner.Step(1.0 / 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 10_000; frame++)
        {
            runner.Step(1.0 / 60);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The events sit at 0.2 s, later than the single step before the measurement, so their
        // callbacks ran inside the measured loop.
        Assert.True(events > 0);
    }
}
