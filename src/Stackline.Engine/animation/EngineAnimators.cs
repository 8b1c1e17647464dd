namespace Stackline.Engine.Animation;

public static class EngineAnimators
{
    /// <summary>The engine's animator runner, registered as a frame system the first time it is asked for.</summary>
    public static AnimatorRunner Animators(this GameEngine engine)
    {
        var runner = engine.GetFrameSystem<AnimatorRunner>();
        if (runner is null)
        {
            runner = new AnimatorRunner();
            engine.AddFrameSystem(runner);
        }

        return runner;
    }
}
