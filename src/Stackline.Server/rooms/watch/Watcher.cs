using Stackline.Server.Rooms.Documents;

namespace Stackline.Server.Rooms.Watch;

/// <summary>One watch of one connection: the last version it was sent, so that every later version goes out once,
/// in order. Only its feed calls it, one call at a time.</summary>
public sealed class Watcher(string watchId, DocumentKey key, WatchSender sender)
{
    private volatile bool _stopped;

    public string WatchId => watchId;

    public DocumentKey Key => key;

    public long LastVersion { get; private set; }

    public void Stop() => _stopped = true;

    /// <summary>A new watch (fromVersion 0): the current state at once, whatever its version.</summary>
    public void Start(StoredDocument current)
    {
        Send(current, fresh: false);
    }

    /// <summary>A resumed watch: what it missed since <paramref name="fromVersion"/>, or the current state marked
    /// fresh when the history no longer holds that.</summary>
    public void Resume(long fromVersion, CatchUp missed)
    {
        if (missed.Fresh)
        {
            Send(missed.Versions[0], fresh: true);
            return;
        }
        LastVersion = fromVersion;
        Offer(missed);
    }

    /// <summary>Sends each version newer than the last one sent.</summary>
    public void Offer(CatchUp versions)
    {
        foreach (var document in versions.Versions)
        {
            if (document.Version > LastVersion)
            {
                Send(document, versions.Fresh);
            }
        }
    }

    private void Send(StoredDocument document, bool fresh)
    {
        if (!_stopped)
        {
            sender.Send(WatchMessages.Snapshot(watchId, document, fresh));
        }
        LastVersion = document.Version;
    }
}
