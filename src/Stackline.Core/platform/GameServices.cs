namespace Stackline.Platform;

/// <summary>
/// The device services the rules need: store, general random source, stopwatch and log. Passed explicitly where
/// it matters; <see cref="Current"/> is the program-wide name for the services of the current device
/// (<see cref="DeviceContext.Current"/>), set by the composition root.
/// </summary>
public sealed record GameServices(IKeyValueStore Store, IRandomSource Random, IStopwatchFactory Stopwatches, ILog Log)
{
    public static GameServices Current
    {
        get => DeviceContext.Current.Services ?? throw new InvalidOperationException("GameServices.Current is not set for this device; its composition root sets it.");
        set => DeviceContext.Current.Services = value;
    }
}
