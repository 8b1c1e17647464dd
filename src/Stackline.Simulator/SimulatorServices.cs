using Stackline.Platform;

namespace Stackline.Simulator;

/// <summary>
/// Time that never passes: the Hard budget can then never cut a search, so a seed replays the same batch on any
/// machine, however loaded.
/// </summary>
public sealed class FrozenStopwatchFactory : IStopwatchFactory
{
    public static readonly FrozenStopwatchFactory Instance = new();

    public IStopwatch StartNew() => FrozenStopwatch.Instance;

    private sealed class FrozenStopwatch : IStopwatch
    {
        public static readonly FrozenStopwatch Instance = new();

        public double ElapsedMilliseconds => 0;

        public void Stop()
        {
        }
    }
}

public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();

    public void Write(LogLevel level, string message)
    {
    }
}
