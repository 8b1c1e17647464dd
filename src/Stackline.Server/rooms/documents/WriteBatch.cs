namespace Stackline.Server.Rooms.Documents;

/// <summary>One queued write: its document, how it decides on the document as it finds it, and where its outcome
/// goes once the batch holding it has committed.</summary>
public sealed class PendingWrite(DocumentKey key, Func<StoredDocument, WriteDecision> decide)
{
    public DocumentKey Key => key;

    public Func<StoredDocument, WriteDecision> Decide => decide;

    public TaskCompletionSource<(WriteDecision Decision, StoredDocument Document)> Done { get; } =
        new(TaskCreationOptions.RunContinuationsAsynchronously);
}

/// <summary>The writes of one batch decided in memory, on the documents as read under their locks: each write
/// decides on its document as the writes before it in the batch left it, so a document written twice gets two
/// versions. A write whose decision throws fails alone. What is left to store: the newest state of each document,
/// every new version for the history, and the history to cut.</summary>
public sealed class WriteBatch
{
    private WriteBatch(List<Outcome> outcomes, List<StoredDocument> versions, List<StoredDocument> latest,
        List<(DocumentKey Key, long Oldest)> trims)
    {
        Outcomes = outcomes;
        Versions = versions;
        Latest = latest;
        Trims = trims;
    }

    /// <summary>Per write, in the order given: its decision and the document after it, or the error it threw.</summary>
    public IReadOnlyList<Outcome> Outcomes { get; }

    /// <summary>Every new version, in the order decided (ascending per document).</summary>
    public IReadOnlyList<StoredDocument> Versions { get; }

    /// <summary>The last new version of each document written.</summary>
    public IReadOnlyList<StoredDocument> Latest { get; }

    /// <summary>Documents whose history is cut: versions up to Oldest go.</summary>
    public IReadOnlyList<(DocumentKey Key, long Oldest)> Trims { get; }

    public sealed record Outcome(WriteDecision? Decision, StoredDocument? Document, Exception? Error);

    /// <param name="stored">The documents as read (a missing key is a document never written).</param>
    /// <param name="keep">Versions of history each document keeps at least.</param>
    /// <param name="trimEvery">The history is cut when a version is a multiple of this, so a document holds at
    /// most <paramref name="keep"/> + <paramref name="trimEvery"/> - 1 versions and most writes delete nothing.</param>
    public static WriteBatch Decide(IReadOnlyList<PendingWrite> writes, IReadOnlyDictionary<DocumentKey, StoredDocument> stored,
        int keep, int trimEvery)
    {
        var current = new Dictionary<DocumentKey, StoredDocument>(stored);
        var outcomes = new List<Outcome>(writes.Count);
        var versions = new List<StoredDocument>();
        var trims = new Dictionary<DocumentKey, long>();
        foreach (var write in writes)
        {
            var before = current.GetValueOrDefault(write.Key) ?? StoredDocument.Missing(write.Key);
            WriteDecision decision;
            try
            {
                decision = write.Decide(before);
            }
            catch (Exception error)
            {
                outcomes.Add(new Outcome(null, null, error));
                continue;
            }
            if (decision is not WriteDecision.Store store)
            {
                outcomes.Add(new Outcome(decision, before, null));
                continue;
            }
            var next = new StoredDocument(write.Key, before.Version + 1, store.Fields is not null, store.Fields ?? DocumentFields.Empty);
            current[write.Key] = next;
            versions.Add(next);
            if (next.Version % trimEvery == 0 && next.Version > keep)
            {
                trims[write.Key] = next.Version - keep;
            }
            outcomes.Add(new Outcome(decision, next, null));
        }
        var latest = versions.GroupBy(v => v.Key).Select(g => g.Last()).ToList();
        return new WriteBatch(outcomes, versions, latest, trims.Select(t => (t.Key, t.Value)).ToList());
    }
}
