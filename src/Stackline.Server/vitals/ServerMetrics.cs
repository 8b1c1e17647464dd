/*
 * Creates its instruments once from a single meter, and callers then push measurements into them
 * as room writes finish and notices arrive. Values that already live elsewhere are instead pulled
 * through a callback registered with Observe, so nothing has to report their changes.
 */
using System.Diagnostics.Metrics;

namespace Stackline.Server.Vitals;

/// <summary>The server's own instruments (meter "Stackline.Server"), beside ASP.NET Core's and Npgsql's: what the
/// rooms carry and how fast their writes and notices go.</summary>
public sealed class ServerMetrics
{
    public const string MeterName = "Stackline.Server";

    private readonly Meter _meter;
    private readonly Counter<long> _writes;
    private readonly Histogram<double> _writeDuration;
    private readonly Histogram<double> _noticeLag;

    public ServerMetrics(IMeterFactory meters)
    {
        _meter = meters.Create(MeterName);
        _writes = _meter.CreateCounter<long>("stackline.rooms.writes", "{write}",
            "Room writes answered, by outcome (stored, unchanged, refused, failed)");
        // Boundaries are in seconds, matching the unit: a 30 ms write counts between 0.02 and
        // 0.05, and one above 5 s lands in the overflow bucket.
        _writeDuration = _meter.CreateHistogram<double>("stackline.rooms.write.duration", "s",
            "From a room write's arrival at the store to its commit",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.2, 0.5, 1, 2, 5] });
        _noticeLag = _meter.CreateHistogram<double>("stackline.rooms.notice.lag", "s",
            "From another instance sending a change notice to this one receiving it",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.2, 0.5, 1, 2, 5] });
    }

    /// <summary>
    /// Each distinct outcome becomes its own time series, so pass one of the few fixed words, never
    /// an id or error text.
    /// </summary>
    public void Write(string outcome, TimeSpan duration)
    {
        var tag = new KeyValuePair<string, object?>("outcome", outcome);
        _writes.Add(1, tag);
        _writeDuration.Record(duration.TotalSeconds, tag);
    }

    /// <summary>
    /// Clocks of two instances can disagree, so a lag of -0.003 s is recorded as 0.
    /// </summary>
    public void NoticeLag(TimeSpan lag) => _noticeLag.Record(Math.Max(0, lag.TotalSeconds));

    /// <summary>A value read when the metrics are collected (rooms watched, watches open).</summary>
    public void Observe(string name, string unit, string description, Func<long> read) =>
        _meter.CreateObservableUpDownCounter(name, read, unit, description);
}
