using Stackline.Engine;
using Stackline.Engine.Tweening;

namespace Stackline.Game.Screen;

/// <summary>The tween runner the engine steps each frame; the match scene adds it on first use.</summary>
public static class SceneTweens
{
    public static TweenRunner For(GameEngine engine)
    {
        var runner = engine.GetFrameSystem<TweenRunner>();
        if (runner == null)
        {
            // The current runner, so tweens built through the short forms (Tween.To) are stepped too.
            runner = TweenRunner.Current;
            engine.AddFrameSystem(runner);
        }

        return runner;
    }
}
