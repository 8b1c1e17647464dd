namespace Stackline.Server.Storage;

/// <summary>A loop's view of the database going away and coming back: one warning when it goes, one line when it
/// is back, and the short step between tries (a database that restarts answers again within a second or two, and
/// every loop should be back at once, not a second later).</summary>
public sealed class Outage(ILogger log, string warning)
{
    public static readonly TimeSpan RetryStep = TimeSpan.FromMilliseconds(100);

    private DateTime? _since;

    public void Began(Exception error)
    {
        if (_since is null)
        {
            _since = DateTime.UtcNow;
            log.LogWarning("{Warning}: {Reason}", warning, error.Message);
        }
    }

    /// <returns>True when this ends an outage.</returns>
    public bool Ended()
    {
        if (_since is not { } since)
        {
            return false;
        }
        log.LogInformation("Database answers again after {Seconds:0.0} s", (DateTime.UtcNow - since).TotalSeconds);
        _since = null;
        return true;
    }
}
