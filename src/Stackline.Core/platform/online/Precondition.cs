namespace Stackline.Platform.Online;

/// <summary>
/// A condition a write needs to hold at the server when it arrives; otherwise the write is refused with
/// <see cref="WriteStatus.Conflict"/> and nothing changes. This is what makes a read-modify-write safe:
/// read, then write with <see cref="VersionIs"/> of the snapshot read, and start over on a conflict.
/// </summary>
public sealed record Precondition
{
    private Precondition(bool mustNotExist, long version)
    {
        MustNotExist = mustNotExist;
        Version = version;
    }

    /// <summary>The document does not exist (never made, or deleted).</summary>
    public static Precondition DoesNotExist { get; } = new(true, 0);

    public bool MustNotExist { get; }

    /// <summary>The version the document must still have; 0 with <see cref="MustNotExist"/>.</summary>
    public long Version { get; }

    /// <summary>The document still has this version (the one of the snapshot the write was built from).</summary>
    public static Precondition VersionIs(long version) =>
        version > 0 ? new(false, version) : throw new ArgumentOutOfRangeException(nameof(version), "versions start at 1");
}
