namespace Stackline.Engine.RaylibHost;

/// <summary>
/// Counts frames that took longer than the display's refresh and writes one summary line at most every
/// <see cref="SummarySeconds"/>: how many, the worst, and where their time went. A line per slow frame only when
/// asked for (a debugging run): at 60 frames per second a busy machine would otherwise write thousands.
/// </summary>
public sealed class SlowFrameLog(ILog log, bool eachFrame, double limitMs = SlowFrameLog.DefaultLimitMs)
{
    /// <summary>Past one refresh at 60 Hz, with a little room for the timer's jitter.</summary>
    public const double DefaultLimitMs = 17.0;

    public const double SummarySeconds = 10.0;

    private double? _since;
    private int _count;
    private double _worstMs;
    private FrameParts _worstParts;
    private FrameParts _total;

    /// <summary>Notes one frame ending at <paramref name="nowSeconds"/> (any steady clock).</summary>
    public void Note(double nowSeconds, double frameMs, FrameParts parts)
    {
        if (_since is { } since && nowSeconds - since >= SummarySeconds)
        {
            Flush(nowSeconds);
        }

        if (frameMs > limitMs)
        {
            if (eachFrame)
            {
                log.Info($"Slow frame: {frameMs:F0} ms ({parts.Describe()})");
            }

            _since ??= nowSeconds;
            _count++;
            _total = _total.Plus(parts);
            if (frameMs > _worstMs)
            {
                (_worstMs, _worstParts) = (frameMs, parts);
            }
        }

    }

    /// <summary>Writes what is counted and not yet written (at the end of a run).</summary>
    public void Flush(double nowSeconds)
    {
        if (_since is not { } since || _count == 0)
        {
            return;
        }

        log.Warning($"Slow frames: {_count} in {Math.Max(nowSeconds - since, 0):F0} s, worst {_worstMs:F0} ms ({_worstParts.Describe()}); all of them: {_total.Describe()} ms");
        (_since, _count, _worstMs, _worstParts, _total) = (null, 0, 0, default, default);
    }
}
