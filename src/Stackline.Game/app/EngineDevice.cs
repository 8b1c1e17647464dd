using System.Runtime.CompilerServices;
using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.App;

/// <summary>
/// Each engine's device (its rules services, its start duel, its live components), kept beside the engine rather than
/// in it: the device becomes current on the thread through the engine's neutral <see cref="GameEngine.Scope"/>
/// whenever the engine runs a frame, loads a scene or quits, so two engines stepped on one thread stay apart.
/// </summary>
public static class EngineDevice
{
    private static readonly ConditionalWeakTable<GameEngine, DeviceContext> Devices = [];

    extension(GameEngine engine)
    {
        /// <summary>The engine's device, made and tied to its scope the first time it is asked for.</summary>
        public DeviceContext Device => Devices.GetValue(engine, Attach);
    }

    private static DeviceContext Attach(GameEngine engine)
    {
        var device = new DeviceContext();
        engine.Scope = new DeviceScope(device);
        return device;
    }

    private sealed class DeviceScope(DeviceContext device) : IFrameScope
    {
        private readonly Stack<DeviceContext.Scope> _open = new();

        public void Enter() => _open.Push(device.Enter());

        public void Exit() => _open.Pop().Dispose();
    }
}
