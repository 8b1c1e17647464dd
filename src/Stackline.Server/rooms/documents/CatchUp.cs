namespace Stackline.Server.Rooms.Documents;

/// <summary>What a watcher that has seen some version is missing: every later version in order, or, when the
/// history no longer reaches back that far, the current state alone marked fresh.</summary>
public sealed record CatchUp(IReadOnlyList<StoredDocument> Versions, bool Fresh)
{
    public static readonly CatchUp Nothing = new([], false);
}
