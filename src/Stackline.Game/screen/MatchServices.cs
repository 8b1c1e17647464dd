using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>The device services the match controller needs: the engine's device's, made from the engine's services if unset.</summary>
public static class MatchServices
{
    public static GameServices For(GameEngine engine)
    {
        return engine.Device.Services ??= new GameServices(
            engine.Services.Get<IKeyValueStore>(),
            engine.Services.Get<IRandomSource>(),
            engine.Services.Find<IStopwatchFactory>() ?? new StopwatchFactory(),
            engine.Services.Get<ILog>());
    }
}
