namespace Stackline.Engine.Tweening;

public static class EngineTweens
{
    /// <summary>The engine's tween runner, registered as a frame system the first time it is asked for.</summary>
    public static TweenRunner Tweens(this GameEngine engine)
    {
        var runner = engine.GetFrameSystem<TweenRunner>();
        if (runner is null)
        {
            runner = new TweenRunner();
            engine.AddFrameSystem(runner);
        }

        return runner;
    }
}
