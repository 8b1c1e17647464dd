using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>The device services the match controller needs, taken from the engine's services.</summary>
public static class MatchServices
{
    public static GameServices For(GameEngine engine)
    {
        if (engine.Services.Find<GameServices>() is { } set)
        {
            return set;
        }

        var services = new GameServices(
            engine.Services.Get<IKeyValueStore>(),
            engine.Services.Get<IRandomSource>(),
            engine.Services.Find<IStopwatchFactory>() ?? new StopwatchFactory(),
            engine.Services.Get<ILog>());
        engine.Services.Set(services);
        return services;
    }
}
