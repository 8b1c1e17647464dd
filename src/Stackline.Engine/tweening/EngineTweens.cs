namespace Stackline.Engine.Tweening;

public static class EngineTweens
{
    /// <summary>The engine's tween runner, registered as a frame system the first time it is asked for.</summary>
    public static TweenRunner Tweens(this GameEngine engine) => engine.FrameSystem<TweenRunner>();

    /// <summary>The engine's frame system of type <typeparamref name="T"/>, made and registered on first use.</summary>
    internal static T FrameSystem<T>(this GameEngine engine)
        where T : class, IFrameSystem, new()
    {
        var system = engine.GetFrameSystem<T>();
        if (system is null)
        {
            system = new T();
            engine.AddFrameSystem(system);
        }

        return system;
    }
}
