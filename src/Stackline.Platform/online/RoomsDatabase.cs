/*
 * Turns document calls into work items on a channel, which one background task, started by the
 * constructor, runs one after another. Each item awaits its HTTP reply, maps it to a result and
 * posts the caller's callback to the dispatcher; an item that throws is answered through its
 * failure callback instead. Watch and Follow skip the queue and go straight to the watch channel.
 * DisposeAsync closes the queue, gives the sender a limited time to drain it, then cancels what is
 * left before disposing the watches.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Stackline.Platform.Online;

/// <summary>
/// The room database over the room server: reads, writes and deletes over HTTP, watches over the device's watch
/// socket. Requests go out one at a time in the order they were made (a retried write never lands after a later
/// one, and a read sees this device's earlier writes); completions are posted to the main thread. Refusals are
/// logged with the server's reason.
/// </summary>
internal sealed class RoomsDatabase : IDocumentDatabase, IRoomCompany, IRoomConnection, IAsyncDisposable
{
    /// <summary>
    /// Bounds only the wait for queued requests during disposal; what is unsent after it gets
    /// cancelled.
    /// </summary>
    private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(3);

    private readonly RoomsSession _session;
    private readonly IMainThreadDispatcher _main;
    private readonly ILog _log;
    private readonly WatchChannel _watches;
    /// <summary>
    /// Work runs the request and posts its own result; Failed is called only when Work throws.
    /// SingleReader is a promise to the channel that holds because SendInOrderAsync is its one
    /// consumer.
    /// </summary>
    private readonly Channel<(Func<CancellationToken, Task> Work, Action<string> Failed)> _queue =
        Channel.CreateUnbounded<(Func<CancellationToken, Task>, Action<string>)>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Cancelled only by DisposeAsync; the sender loop and each running request share its token.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _sender;
    private int _disposed;

    public RoomsDatabase(RoomsSession session, IMainThreadDispatcher main, ILog log)
    {
        _session = session;
        _main = main;
        _log = log;
        _watches = new WatchChannel(session, main, log);
        // Started last, once the fields its work items use are set.
        _sender = Task.Run(SendInOrderAsync);
    }

    public int WatchConnections => _watches.Connections;

    public bool Connected => _watches.Connected;

    public void Write(DocumentPath path, DocumentWrite write, Action<WriteResult>? done = null)
    {
        // The body is built when the call is made, not when its turn in the queue comes.
        var body = new JsonObject { ["merge"] = write.Mode == WriteMode.Merge, ["fields"] = FieldJson.Write(write.Fields) };
        if (write.Precondition is { } pre)
        {
            // Sends either {"exists":false} or, for example, {"version":4}; without a precondition
            // the key is left out entirely.
            body["precondition"] = pre.MustNotExist ? new JsonObject { ["exists"] = false } : new JsonObject { ["version"] = pre.Version };
        }

        Enqueue(async ct =>
        {
            var reply = await _session.SendAsync(HttpMethod.Post, Route(path), body, ct);
            // A conflict on the first try is real, so only a retried write is checked. Example: a
            // write that requires version 4 lands as version 5 but its answer is lost; the retry
            // conflicts, the check finds the same fields at version 5, and the caller gets Done
            // with 5.
            if (reply.Status == HttpStatusCode.Conflict && reply.Tries > 1 && await AlreadyHoldsAsync(path, write, ct) is { } landed)
            {
                // An earlier try landed and only its answer was lost: the precondition now fails on our own write.
                _log.Info($"Room write to {path} had landed before its answer was lost");
                Complete(done, WriteResult.Done(landed));
                return;
            }

            Complete(done, ToWriteResult("write to", path, reply));
        }, reason => Complete(done, new WriteResult(WriteStatus.Failed, 0, reason)));
    }

    public void Delete(DocumentPath path, Action<WriteResult>? done = null) =>
        Enqueue(
            async ct => Complete(done, ToWriteResult("delete of", path, await _session.SendAsync(HttpMethod.Delete, Route(path), null, ct))),
            reason => Complete(done, new WriteResult(WriteStatus.Failed, 0, reason)));

    public void Read(DocumentPath path, Action<ReadResult> done) =>
        Enqueue(async ct =>
        {
            var reply = await _session.SendAsync(HttpMethod.Get, Route(path), null, ct);
            ReadResult result;
            // A missing document is still a successful read, with exists false; only a failed
            // reply or a body that is not an object becomes a failure.
            if (reply.Ok && reply.Body.ValueKind == JsonValueKind.Object)
            {
                var skipped = new List<string>();
                var exists = reply.Body.TryGetProperty("exists", out var e) && e.ValueKind == JsonValueKind.True;
                // An absent version, or a number too large for a long, reads as 0. A version that
                // is not a number makes TryGetInt64 throw, and SendInOrderAsync then answers the
                // read as failed.
                var version = reply.Body.TryGetProperty("version", out var v) && v.TryGetInt64(out var n) ? n : 0;
                var fields = reply.Body.TryGetProperty("fields", out var f) ? FieldJson.Read(f, skipped) : new Fields();
                if (skipped.Count > 0)
                {
                    _log.Warning($"Room read of {path}: fields of an unknown kind left out: {string.Join(", ", skipped)}");
                }

                result = ReadResult.Of(new DocumentSnapshot(path, exists, version, fields));
            }
            else
            {
                var what = reply.Unreachable ? "failed" : "refused";
                _log.Error($"Room read of {path} {what}: {reply.Describe()}");
                result = ReadResult.Failure(reply.Describe());
            }

            _main.Post(() => done(result));
        }, reason => _main.Post(() => done(ReadResult.Failure(reason))));

    public IWatchRegistration Watch(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<string>? onError = null) =>
        _watches.Add(path, onSnapshot, onError);

    public ICompanyRegistration Follow(DocumentPath path, bool spectator, Action<RoomPresence> onPresence, Action<RoomPhrase> onPhrase,
        Action<string>? onRefused = null) =>
        _watches.Follow(path, new CompanyHandlers(spectator, onPresence, onPhrase), onRefused);

    public async ValueTask DisposeAsync()
    {
        // The exchange is atomic, so of several concurrent calls only the first shuts down; the
        // others return at once without waiting for it.
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }

        // What was asked before the end (a room deleted on leaving) still goes out, for a short while.
        _queue.Writer.TryComplete();
        // WhenAny does not stop the sender when the delay wins; the cancellation below does that.
        if (await Task.WhenAny(_sender, Task.Delay(DrainLimit)) != _sender)
        {
            _log.Warning("Room requests still unsent at shutdown were dropped");
        }

        // Has no effect on a sender that has drained its queue; otherwise it ends both the request
        // in flight and the wait for the next item.
        await _stop.CancelAsync();
        try
        {
            // Waiting here ensures that no work item still uses the token source when it is
            // disposed below, or the session, which RoomsClient disposes after this method.
            await _sender;
        }
        catch (OperationCanceledException)
        {
            // Dropped, as logged above.
        }

        await _watches.DisposeAsync();
        _stop.Dispose();
    }

    /// <summary>The document's version when it holds exactly what the write would have made of it; null otherwise.</summary>
    private async Task<long?> AlreadyHoldsAsync(DocumentPath path, DocumentWrite write, CancellationToken ct)
    {
        // Goes to the session directly because this runs inside a queued item: a queued read would
        // wait behind the very write that awaits it, and neither would finish.
        var reply = await _session.SendAsync(HttpMethod.Get, Route(path), null, ct);
        if (!reply.Ok || reply.Body.ValueKind != JsonValueKind.Object
            || !reply.Body.TryGetProperty("exists", out var e) || e.ValueKind != JsonValueKind.True)
        {
            return null;
        }

        var stored = reply.Body.TryGetProperty("fields", out var f) ? FieldJson.Read(f) : new Fields();
        // Replace needs the same number of fields and equal values; merge looks only at the fields
        // written, where a Delete must be absent. With a=1 and b=2 stored, a merge of a=1 that
        // deletes c holds, but a replace with only a=1 does not, as the counts are 2 and 1.
        var holds = write.Mode == WriteMode.Replace
            ? stored.Count == write.Fields.Count && write.Fields.All(w => stored.TryGetValue(w.Key, out var v) && v == w.Value)
            : write.Fields.All(w => w.Value.Kind == FieldKind.Delete ? !stored.ContainsKey(w.Key) : stored.TryGetValue(w.Key, out var v) && v == w.Value);
        return holds && reply.Body.TryGetProperty("version", out var ver) && ver.TryGetInt64(out var n) ? n : null;
    }

    /// <summary>
    /// Escaping keeps each part a single path segment: a "/" inside an id is sent as %2F.
    /// </summary>
    private static string Route(DocumentPath path) =>
        "v1/docs/" + Uri.EscapeDataString(path.Collection) + "/" + Uri.EscapeDataString(path.Id);

    /// <summary>
    /// The order of the checks sets the status: success, then conflict, then transient errors as
    /// Failed, and whatever remains as Refused. A successful reply without a version yields 0.
    /// </summary>
    private WriteResult ToWriteResult(string what, DocumentPath path, ServerReply reply)
    {
        if (reply.Ok)
        {
            var version = reply.Body.ValueKind == JsonValueKind.Object && reply.Body.TryGetProperty("version", out var v) && v.TryGetInt64(out var n) ? n : 0;
            return WriteResult.Done(version);
        }

        if (reply.Status == HttpStatusCode.Conflict)
        {
            _log.Info($"Room {what} {path} conflicted: {reply.Reason}");
            return new WriteResult(WriteStatus.Conflict, 0, reply.Reason);
        }

        if (reply.Transient)
        {
            _log.Error($"Room {what} {path} failed: {reply.Describe()}");
            return new WriteResult(WriteStatus.Failed, 0, reply.Describe());
        }

        _log.Error($"Room {what} {path} refused ({(int)reply.Status} {reply.Error}): {reply.Reason}");
        return new WriteResult(WriteStatus.Refused, 0, reply.Reason);
    }

    /// <summary>
    /// Runs on the sender's side, so the callback is posted rather than called here; a caller that
    /// passed none gets nothing posted.
    /// </summary>
    private void Complete(Action<WriteResult>? done, WriteResult result)
    {
        if (done != null)
        {
            _main.Post(() => done(result));
        }
    }

    /// <summary>Queues a request; <paramref name="failed"/> answers it when it ends in an error, so no caller waits forever.</summary>
    private void Enqueue(Func<CancellationToken, Task> work, Action<string> failed)
    {
        // The channel has no capacity limit, so TryWrite returns false only after DisposeAsync has
        // completed the writer.
        if (!_queue.Writer.TryWrite((work, failed)))
        {
            _log.Warning("Room request dropped: the room client is shutting down");
        }
    }

    private async Task SendInOrderAsync()
    {
        await foreach (var (work, failed) in _queue.Reader.ReadAllAsync(_stop.Token))
        {
            try
            {
                // The next item is not taken until this one ends, including its retries and any
                // follow-up read, which is what keeps requests in order.
                await work(_stop.Token);
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                // Only shutdown ends the loop here, leaving the remaining items unsent; a
                // cancellation from elsewhere falls through to the handler below.
                return;
            }
            catch (Exception e)
            {
                // One request's error (a bad answer, a timeout's cancellation) ends that request only: it is
                // answered as failed, and the requests after it still go out.
                _log.Error($"Room request failed: {e.Message}");
                failed(e.Message);
            }
        }
    }
}
