namespace Stackline.Server.Rooms.Documents;

/// <summary>What a write does to the stored document, decided inside the database transaction from its current
/// state.</summary>
public abstract record WriteDecision
{
    /// <summary>Nothing changes: no new version, no notice to watchers.</summary>
    public sealed record Unchanged : WriteDecision;

    /// <summary>A new version with these fields, or a deletion when <paramref name="Fields"/> is null.</summary>
    public sealed record Store(DocumentFields? Fields) : WriteDecision;

    public sealed record Refuse(int Status, string Error, string Reason) : WriteDecision;

    public static Refuse Forbidden(string reason) => new(StatusCodes.Status403Forbidden, "forbidden", reason);
}
