namespace Stackline.Platform.Online;

/// <summary>
/// The room database: documents in collections. Every completion and every watch snapshot is delivered on the
/// main thread. A device's writes and deletes reach the server one at a time, in the order they were made.
/// Game code usually goes through <see cref="DocumentReference"/>:
/// <code>
/// var docRef = db.Collection("RoomIDs").Document(code);
/// docRef.Set(new Fields { ["hasStarted"] = true }, WriteMode.Merge);
/// docRef.Get(r => { if (r.Succeeded &amp;&amp; r.Snapshot!.Exists) { ... } });
/// listener = docRef.Watch(snapshot => ...);   // later: listener.Stop();
/// </code>
/// </summary>
public interface IDocumentDatabase
{
    /// <summary>Writes fields; <paramref name="done"/> (if given) learns how it ended. Failures are also logged.</summary>
    void Write(DocumentPath path, DocumentWrite write, Action<WriteResult>? done = null);

    /// <summary>Reads the document once.</summary>
    void Read(DocumentPath path, Action<ReadResult> done);

    /// <summary>Deletes the document; deleting a missing document succeeds.</summary>
    void Delete(DocumentPath path, Action<WriteResult>? done = null);

    /// <summary>
    /// Watches the document: the current snapshot at once, then one snapshot per change, in order, including this
    /// device's own writes, each delivered once. <paramref name="onError"/> (if given) hears a refusal of the watch.
    /// </summary>
    IWatchRegistration Watch(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<string>? onError = null);
}

public static class DocumentDatabaseExtensions
{
    public static CollectionReference Collection(this IDocumentDatabase db, string name) => new(db, name);
}
