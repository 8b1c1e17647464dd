using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.TestSupport.Online;

/// <summary>
/// The room database in memory, for tests only. It keeps the semantics of the real one (merge, replace, delete
/// marker, versions that never repeat, preconditions, a write that changes nothing makes no version and no
/// snapshot, watches that see their own writes) and delivers every completion through the dispatcher.
/// Fault tools: <see cref="HoldDeliveries"/>/<see cref="ReleaseDeliveries"/> (delay snapshots, or merge several
/// into one), <see cref="RepeatLatest"/> and <see cref="Inject"/> (deliver a snapshot again, or one that was never
/// stored), <see cref="Intercept"/> (refuse or fail chosen writes). Callable from any thread.
/// The database itself delivers through the dispatcher it was made with; <see cref="ForDevice"/> gives another
/// device (another engine, another main thread) its own handle on the same documents.
/// </summary>
public sealed class MemoryDocumentDatabase(IMainThreadDispatcher dispatcher) : IDocumentDatabase
{
    private readonly object _gate = new();
    private readonly Dictionary<DocumentPath, StoredDocument> _documents = new();
    private readonly List<MemoryWatch> _watches = [];
    private readonly List<(MemoryWatch Watch, DocumentSnapshot Snapshot)> _held = [];
    private readonly List<string> _operations = [];
    private readonly List<(DocumentPath, DocumentWrite)> _writes = [];
    private bool _holding;

    /// <summary>
    /// Decides the outcome of a write or delete before it is applied (null: apply it as usual). The write is
    /// null for a delete. A returned result is delivered as is and nothing is stored.
    /// </summary>
    public Func<DocumentPath, DocumentWrite?, WriteResult?>? Intercept { get; set; }

    /// <summary>Every operation in the order it arrived: "write RoomIDs/ABCD merge {...}", "read ...", "watch ...", "delete ...".</summary>
    public IReadOnlyList<string> Operations
    {
        get
        {
            lock (_gate)
            {
                return _operations.ToArray();
            }
        }
    }

    public IReadOnlyList<(DocumentPath Path, DocumentWrite Write)> Writes
    {
        get
        {
            lock (_gate)
            {
                return _writes.ToArray();
            }
        }
    }

    /// <summary>The stored state of a document right now (no dispatching).</summary>
    public DocumentSnapshot Peek(string collection, string id)
    {
        lock (_gate)
        {
            return SnapshotOf(new DocumentPath(collection, id));
        }
    }

    /// <summary>Number of live watches of a document.</summary>
    public int WatchCount(string collection, string id)
    {
        lock (_gate)
        {
            var path = new DocumentPath(collection, id);
            return _watches.Count(w => w.Path == path && !w.IsStopped);
        }
    }

    /// <summary>Stores a document as it stands, without a snapshot to anyone (a room another device made earlier).</summary>
    public void Seed(string collection, string id, IReadOnlyDictionary<string, FieldValue> fields)
    {
        lock (_gate)
        {
            var path = new DocumentPath(collection, id);
            var doc = Stored(path);
            doc.Exists = true;
            doc.Version++;
            doc.Fields = new Fields(fields);
        }
    }

    /// <summary>While set, watch snapshots are kept back instead of delivered.</summary>
    public void HoldDeliveries()
    {
        lock (_gate)
        {
            _holding = true;
        }
    }

    /// <summary>Delivers the held snapshots in order; with <paramref name="coalesce"/>, only each watch's newest one.</summary>
    public void ReleaseDeliveries(bool coalesce = false)
    {
        List<(MemoryWatch, DocumentSnapshot)> held;
        lock (_gate)
        {
            _holding = false;
            held = coalesce
                ? _held.GroupBy(h => h.Watch).Select(g => g.Last()).OrderBy(h => _held.IndexOf(h)).ToList()
                : [.. _held];
            _held.Clear();
        }

        foreach (var (watch, snapshot) in held)
        {
            Post(watch, snapshot);
        }
    }

    /// <summary>Delivers the document's current snapshot once more to every watch of it (a repeated snapshot).</summary>
    public void RepeatLatest(string collection, string id)
    {
        lock (_gate)
        {
            var path = new DocumentPath(collection, id);
            Notify(path, SnapshotOf(path));
        }
    }

    /// <summary>Delivers this snapshot to every watch of its document without storing anything.</summary>
    public void Inject(DocumentSnapshot snapshot)
    {
        lock (_gate)
        {
            Notify(snapshot.Path, snapshot);
        }
    }

    /// <summary>A handle on the same documents whose completions and snapshots go through another dispatcher.</summary>
    public IDocumentDatabase ForDevice(IMainThreadDispatcher deviceDispatcher) => new DeviceHandle(this, deviceDispatcher);

    public void Write(DocumentPath path, DocumentWrite write, Action<WriteResult>? done = null) => Write(dispatcher, path, write, done);

    public void Read(DocumentPath path, Action<ReadResult> done) => Read(dispatcher, path, done);

    public void Delete(DocumentPath path, Action<WriteResult>? done = null) => Delete(dispatcher, path, done);

    public IWatchRegistration Watch(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<string>? onError = null) =>
        Watch(dispatcher, path, onSnapshot);

    private void Write(IMainThreadDispatcher to, DocumentPath path, DocumentWrite write, Action<WriteResult>? done)
    {
        WriteResult result;
        lock (_gate)
        {
            _operations.Add($"write {path} {write.Mode.ToString().ToLowerInvariant()} {{{string.Join(", ", write.Fields.Select(f => f.Key + ": " + f.Value))}}}");
            _writes.Add((path, write));
            result = Intercept?.Invoke(path, write) ?? Apply(path, write);
        }

        Complete(to, done, result);
    }

    private void Read(IMainThreadDispatcher to, DocumentPath path, Action<ReadResult> done)
    {
        DocumentSnapshot snapshot;
        lock (_gate)
        {
            _operations.Add($"read {path}");
            snapshot = SnapshotOf(path);
        }

        to.Post(() => done(ReadResult.Of(snapshot)));
    }

    private void Delete(IMainThreadDispatcher to, DocumentPath path, Action<WriteResult>? done)
    {
        WriteResult result;
        lock (_gate)
        {
            _operations.Add($"delete {path}");
            result = Intercept?.Invoke(path, null) ?? ApplyDelete(path);
        }

        Complete(to, done, result);
    }

    private MemoryWatch Watch(IMainThreadDispatcher to, DocumentPath path, Action<DocumentSnapshot> onSnapshot)
    {
        var watch = new MemoryWatch(this, to, path, onSnapshot);
        lock (_gate)
        {
            _operations.Add($"watch {path}");
            _watches.Add(watch);
            Deliver(watch, SnapshotOf(path));
        }

        return watch;
    }

    private WriteResult Apply(DocumentPath path, DocumentWrite write)
    {
        var doc = Stored(path);
        if (Refuse(doc, write.Precondition) is { } conflict)
        {
            return conflict;
        }

        var next = write.Mode == WriteMode.Merge && doc.Exists ? new Fields(doc.Fields) : new Fields();
        foreach (var (name, value) in write.Fields)
        {
            if (value.Kind == FieldKind.Delete)
            {
                next.Remove(name);
            }
            else
            {
                next[name] = value;
            }
        }

        if (doc.Exists && SameFields(doc.Fields, next))
        {
            return WriteResult.Done(doc.Version);
        }

        doc.Exists = true;
        doc.Version++;
        doc.Fields = next;
        Notify(path, SnapshotOf(path));
        return WriteResult.Done(doc.Version);
    }

    private WriteResult ApplyDelete(DocumentPath path)
    {
        var doc = Stored(path);
        if (!doc.Exists)
        {
            return WriteResult.Done(doc.Version);
        }

        doc.Exists = false;
        doc.Version++;
        doc.Fields = new Fields();
        Notify(path, SnapshotOf(path));
        return WriteResult.Done(doc.Version);
    }

    private static WriteResult? Refuse(StoredDocument doc, Precondition? precondition) => precondition switch
    {
        null => null,
        { MustNotExist: true } when doc.Exists => new WriteResult(WriteStatus.Conflict, doc.Version, "the document exists"),
        { MustNotExist: false } when !doc.Exists || doc.Version != precondition.Version =>
            new WriteResult(WriteStatus.Conflict, doc.Version, $"the document is at version {doc.Version}, not {precondition.Version}"),
        _ => null,
    };

    private static bool SameFields(Fields a, Fields b) =>
        a.Count == b.Count && a.All(f => b.TryGetValue(f.Key, out var v) && v == f.Value);

    private StoredDocument Stored(DocumentPath path)
    {
        if (!_documents.TryGetValue(path, out var doc))
        {
            doc = new StoredDocument();
            _documents[path] = doc;
        }

        return doc;
    }

    private DocumentSnapshot SnapshotOf(DocumentPath path) =>
        _documents.TryGetValue(path, out var doc) && doc.Exists
            ? new DocumentSnapshot(path, true, doc.Version, new Fields(doc.Fields))
            : new DocumentSnapshot(path, false, doc?.Version ?? 0, null);

    private void Notify(DocumentPath path, DocumentSnapshot snapshot)
    {
        foreach (var watch in _watches.Where(w => w.Path == path && !w.IsStopped))
        {
            Deliver(watch, snapshot);
        }
    }

    private void Deliver(MemoryWatch watch, DocumentSnapshot snapshot)
    {
        if (_holding)
        {
            _held.Add((watch, snapshot));
        }
        else
        {
            Post(watch, snapshot);
        }
    }

    private static void Post(MemoryWatch watch, DocumentSnapshot snapshot) => watch.Dispatcher.Post(() =>
    {
        if (!watch.IsStopped)
        {
            watch.OnSnapshot(snapshot);
        }
    });

    private static void Complete(IMainThreadDispatcher to, Action<WriteResult>? done, WriteResult result)
    {
        if (done != null)
        {
            to.Post(() => done(result));
        }
    }

    private void Remove(MemoryWatch watch)
    {
        lock (_gate)
        {
            _watches.Remove(watch);
        }
    }

    private sealed class StoredDocument
    {
        public bool Exists { get; set; }

        public long Version { get; set; }

        public Fields Fields { get; set; } = new();
    }

    private sealed class DeviceHandle(MemoryDocumentDatabase db, IMainThreadDispatcher to) : IDocumentDatabase
    {
        public void Write(DocumentPath path, DocumentWrite write, Action<WriteResult>? done = null) => db.Write(to, path, write, done);

        public void Read(DocumentPath path, Action<ReadResult> done) => db.Read(to, path, done);

        public void Delete(DocumentPath path, Action<WriteResult>? done = null) => db.Delete(to, path, done);

        public IWatchRegistration Watch(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<string>? onError = null) =>
            db.Watch(to, path, onSnapshot);
    }

    private sealed class MemoryWatch(MemoryDocumentDatabase db, IMainThreadDispatcher dispatcher, DocumentPath path, Action<DocumentSnapshot> onSnapshot) : IWatchRegistration
    {
        private volatile bool _stopped;

        public IMainThreadDispatcher Dispatcher { get; } = dispatcher;

        public DocumentPath Path { get; } = path;

        public Action<DocumentSnapshot> OnSnapshot { get; } = onSnapshot;

        public bool IsStopped => _stopped;

        public void Stop()
        {
            _stopped = true;
            db.Remove(this);
        }
    }
}
