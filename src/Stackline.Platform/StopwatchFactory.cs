/*
 * Hands out stopwatches that are already running, each wrapping its own Stopwatch and reporting
 * elapsed time with fractions of a millisecond.
 */
using System.Diagnostics;

namespace Stackline.Platform;

public sealed class StopwatchFactory : IStopwatchFactory
{
    public IStopwatch StartNew() => new SystemStopwatch(Stopwatch.StartNew());

    private sealed class SystemStopwatch(Stopwatch stopwatch) : IStopwatch
    {
        public double ElapsedMilliseconds => stopwatch.Elapsed.TotalMilliseconds;

        public void Stop() => stopwatch.Stop();
    }
}
