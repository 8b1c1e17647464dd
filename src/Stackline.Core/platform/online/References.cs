/*
 * Binds a database to a document path, so that callers need not carry both. A collection turns an
 * id into a path and hands out a handle; the handle holds no document data and forwards writes,
 * reads, watches and deletes to the database with its own path. Outcomes arrive through the
 * callbacks, not as return values.
 */
namespace Stackline.Platform.Online;

/// <summary>A collection of a database; hands out references to its documents.</summary>
public sealed class CollectionReference(IDocumentDatabase db, string name)
{
    public string Name { get; } = name;

    public DocumentReference Document(string id) => new(db, new DocumentPath(Name, id));
}

/// <summary>One document of a database: the handle game code writes, reads, watches and deletes through.</summary>
public sealed class DocumentReference(IDocumentDatabase db, DocumentPath path)
{
    public DocumentPath Path { get; } = path;

    public string Id => Path.Id;

    public IDocumentDatabase Database { get; } = db;

    public void Set(IReadOnlyDictionary<string, FieldValue> fields, WriteMode mode, Action<WriteResult>? done = null) =>
        Database.Write(Path, new DocumentWrite(fields, mode), done);

    /// <summary>
    /// The precondition travels inside the write itself, so the caller learns that it did not hold
    /// from the result's Conflict status.
    /// </summary>
    public void Set(IReadOnlyDictionary<string, FieldValue> fields, WriteMode mode, Precondition precondition, Action<WriteResult>? done = null) =>
        Database.Write(Path, new DocumentWrite(fields, mode, precondition), done);

    public void Get(Action<ReadResult> done) => Database.Read(Path, done);

    public void Delete(Action<WriteResult>? done = null) => Database.Delete(Path, done);

    public IWatchRegistration Watch(Action<DocumentSnapshot> onSnapshot, Action<string>? onError = null) =>
        Database.Watch(Path, onSnapshot, onError);

    public override string ToString() => Path.ToString();
}
