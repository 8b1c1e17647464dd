namespace Stackline.Platform.Online;

public enum WriteStatus
{
    Done,

    /// <summary>The write's precondition did not hold; nothing changed.</summary>
    Conflict,

    /// <summary>The server refused it (access rule, bad input, too large); nothing changed. The reason says why.</summary>
    Refused,

    /// <summary>No answer could be had (the server unreachable after the retries); it may or may not have landed.</summary>
    Failed,
}

/// <summary>How a write or delete ended; <see cref="Version"/> is the document's version after it, when known.</summary>
public sealed record WriteResult(WriteStatus Status, long Version, string Reason)
{
    public bool Succeeded => Status == WriteStatus.Done;

    public static WriteResult Done(long version) => new(WriteStatus.Done, version, string.Empty);
}

/// <summary>How a read once ended: <see cref="Snapshot"/> when it succeeded, otherwise the error text.</summary>
public sealed record ReadResult(DocumentSnapshot? Snapshot, string Error)
{
    public bool Succeeded => Snapshot != null;

    public static ReadResult Of(DocumentSnapshot snapshot) => new(snapshot, string.Empty);

    public static ReadResult Failure(string error) => new(null, error);
}
