/*
 * Steps two animators through one AnimatorRunner while the first removes itself from within its
 * own clip event.
 */
using Stackline.Engine.Animation;

namespace Stackline.Engine.Tests.Animation;

public class AnimatorRunnerTests
{
    [Fact]
    public void The_runner_steps_its_animators_and_a_removal_during_a_step_spares_the_rest()
    {
        var runner = new AnimatorRunner();
        var first = new StateAnimator();
        var second = new StateAnimator().AddState("Idle", 1f);
        // The event at 0.05 s fires inside the first 0.1 s step, while the runner is still going
        // through its animators.
        first.AddState("Pop", new AnimationClip("Pop").Event(0.05f, () => runner.Remove(first)), next: "Idle").AddState("Idle", 1f);
        runner.Add(first);
        runner.Add(second);
        // Adding the same animator again must not leave a second entry behind after the removal.
        runner.Add(first);

        runner.Step(0.1);
        runner.Step(0.1);

        Assert.Equal(1, runner.Count);
        // The first step still finishes: 0.05 s of Pop, then 0.05 s of Idle. The second step no
        // longer reaches this animator, while the other one gets both, 0.2 s.
        Assert.Equal(0.05f, first.CurrentStateTime, 5);
        Assert.Equal(0.2f, second.CurrentStateTime, 5);
    }
}
