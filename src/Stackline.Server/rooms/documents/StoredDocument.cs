namespace Stackline.Server.Rooms.Documents;

/// <summary>A document as the database holds it at one version. A deleted document keeps its version (so versions
/// never repeat for one address) and has no fields.</summary>
public sealed record StoredDocument(DocumentKey Key, long Version, bool Exists, DocumentFields Fields)
{
    public static StoredDocument Missing(DocumentKey key) => new(key, 0, false, DocumentFields.Empty);
}
