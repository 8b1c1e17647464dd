namespace Stackline.Platform;

/// <summary>A millisecond stopwatch; made through <see cref="IStopwatchFactory"/> so tests can control time budgets.</summary>
public interface IStopwatch
{
    double ElapsedMilliseconds { get; }

    void Stop();
}

public interface IStopwatchFactory
{
    /// <summary>A stopwatch that is already running.</summary>
    IStopwatch StartNew();
}
