using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>The device services the match controller needs: the ones the composition root gave the engine's device.</summary>
public static class MatchServices
{
    public static GameServices For(GameEngine engine) =>
        engine.Device.Services ?? throw new InvalidOperationException("This engine's device has no rules services: a device is composed through CompositionRoot.");
}
