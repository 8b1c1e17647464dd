using Stackline.Platform;

namespace Stackline.Engine.Tweening;

public static class EngineTweens
{
    /// <summary>The engine's tween runner, registered as a frame system the first time it is asked for.</summary>
    public static TweenRunner Tweens(this GameEngine engine) => engine.FrameSystem(static log => new TweenRunner(log));

    /// <summary>The engine's frame system of type <typeparamref name="T"/>, made and registered on first use.</summary>
    internal static T FrameSystem<T>(this GameEngine engine, Func<ILog, T> make)
        where T : class, IFrameSystem
    {
        var system = engine.GetFrameSystem<T>();
        if (system is null)
        {
            system = make(engine.Log);
            engine.AddFrameSystem(system);
        }

        return system;
    }
}
