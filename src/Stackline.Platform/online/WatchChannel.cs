/*
 * Keeps one WebSocket to the room server while something is being watched. Register stores a
 * WatchState and starts the background loop in RunAsync, which sleeps while no watch is live and
 * otherwise calls ConnectAndServeAsync, then waits and connects again. Every connection gets a new
 * generation number, by which SendWatchAsync asks for a watch once per connection. ReceiveAsync
 * joins frames into messages, and Handle finds the watch by its id and posts the callbacks to the
 * main thread. Stopping the last live watch closes the socket; DisposeAsync cancels the loop and
 * waits for it.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stackline.Platform.Online;

/// <summary>
/// The device's one watch socket. Every live watch is registered on it; when the connection drops, it reconnects
/// with backoff and asks for each watch again from the last version it delivered, so the server replays what was
/// missed. A snapshot is delivered only when it is newer than the last one delivered for its watch: nothing twice,
/// nothing out of order. Snapshots go to the main thread; the socket is closed while no watch is live.
/// </summary>
internal sealed class WatchChannel : IAsyncDisposable
{
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes, counted over all frames of one message; a message of
    /// exactly that size still passes.
    /// </summary>
    private const int MaxMessageBytes = 1 << 20;

    private readonly RoomsSession _session;
    private readonly IMainThreadDispatcher _main;
    private readonly ILog _log;
    /// <summary>
    /// Guards _watches, _socket, _generation, _nextId, _loop and the SentOn of the watches, which
    /// callers and the loop share. Sends happen after it is released, so a slow socket does not
    /// hold up callers.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, WatchState> _watches = new(StringComparer.Ordinal);
    /// <summary>
    /// Held by SendAsync and CloseOutputQuietlyAsync, because a WebSocket takes one outstanding
    /// send at a time and callers send from their own threads.
    /// </summary>
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    /// <summary>
    /// Gets a permit from every Register and Remove. Permits pile up while a connection is served,
    /// so an idle loop may go round a few times before it blocks; that does no harm, as it checks
    /// for live watches each time.
    /// </summary>
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private ClientWebSocket? _socket;
    /// <summary>
    /// Starts at 0 and is raised before use, so the first connection is 1 and a watch whose SentOn
    /// is still 0 counts as not yet sent.
    /// </summary>
    private int _generation;

    /// <summary>The WebSocket close code of a server that stops: reconnect at once (another instance takes it).</summary>
    private const int ServiceRestart = 1012;
    /// <summary>
    /// Set in ReceiveAsync and read in RunAsync, both part of the one loop, so it needs no lock.
    /// </summary>
    private bool _serverRestarting;
    private long _lastReconnectNow;
    private int _nextId;
    /// <summary>
    /// Null until the first Register, so disposing a channel that was never used has nothing to
    /// wait for.
    /// </summary>
    private Task? _loop;

    public WatchChannel(RoomsSession session, IMainThreadDispatcher main, ILog log)
    {
        _session = session;
        _main = main;
        _log = log;
    }

    /// <summary>How many times a watch connection has been opened (the first one included).</summary>
    public int Connections { get; private set; }

    /// <summary>The socket is open and its watches were asked again; false while it is away or reconnecting.</summary>
    public bool Connected => Volatile.Read(ref _connected) == 1;

    /// <summary>
    /// Starts at 1, so Connected reads true before the first connection is made. It falls to 0 when
    /// a served connection ends with watches still live, and returns to 1 once the next one has
    /// sent its watches; a failed connect leaves it as it is.
    /// </summary>
    private int _connected = 1;

    // Set when this side lets the socket go because nothing is left to watch: that end is not a lost connection.
    private volatile bool _lettingGo;

    public IWatchRegistration Add(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<string>? onError) =>
        Register(path, onSnapshot, onError, null);

    /// <summary>A watch that asks for the room's company too; its snapshots are not passed on.</summary>
    public ICompanyRegistration Follow(DocumentPath path, CompanyHandlers company, Action<string>? onRefused) =>
        Register(path, _ => { }, onRefused, company);

    /// <summary>
    /// Adds the watch and takes the current socket under one lock. Either a socket is there and the
    /// watch is sent on it from here, or there is none and the next ConnectAndServeAsync finds the
    /// watch in _watches.
    /// </summary>
    private WatchState Register(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<string>? onError, CompanyHandlers? company)
    {
        WatchState state;
        ClientWebSocket? socket;
        int generation;
        lock (_gate)
        {
            // Checked under the lock in which DisposeAsync cancels, so no loop can start after
            // disposal has read _loop.
            ObjectDisposedException.ThrowIf(_stop.IsCancellationRequested, this);
            // Ids run w1, w2, w3 and are not reused, so a late message for a stopped watch finds
            // no state instead of reaching another watch.
            state = new WatchState(this, "w" + (++_nextId), path, onSnapshot, onError, company);
            _watches.Add(state.Id, state);
            _loop ??= Task.Run(RunAsync);
            socket = _socket;
            generation = _generation;
        }

        // Comes after the watch is stored: a loop woken earlier could find nothing live and go
        // back to sleep.
        _wake.Release();
        if (socket != null)
        {
            _ = SendWatchAsync(socket, generation, state);
        }

        return state;
    }

    /// <summary>
    /// Ends the loop and waits until it has left its connection. A second call returns at once,
    /// without waiting for the first to finish.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Task? loop;
        lock (_gate)
        {
            if (_stop.IsCancellationRequested)
            {
                return;
            }

            _stop.Cancel();
            loop = _loop;
        }

        if (loop != null)
        {
            await loop.ConfigureAwait(false);
        }

        // Must follow the wait, since the loop keeps reading _stop.Token, which throws once the
        // source is disposed. IsCancellationRequested still answers afterwards, so later calls to
        // Register and DisposeAsync see the channel as stopped.
        _stop.Dispose();
    }

    /// <summary>
    /// The one place that opens connections. A pass sleeps when idle, or else serves one connection
    /// to its end and then picks between an immediate reconnect and a wait that grows.
    /// </summary>
    private async Task RunAsync()
    {
        var retry = _session.Retry;
        var delay = retry.ReconnectFirstDelay;
        while (!_stop.IsCancellationRequested)
        {
            if (!HasLiveWatches())
            {
                try
                {
                    await _wake.WaitAsync(_stop.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                continue;
            }

            // Stays false when ConnectAndServeAsync throws, so a connection that broke while
            // serving takes the same path as one that never opened: the server is prepared again
            // and the delay is not reset.
            var connected = false;
            try
            {
                connected = await ConnectAndServeAsync();
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is WebSocketException or IOException or HttpRequestException or JsonException or OperationCanceledException)
            {
                // A cancellation that arrives here is not from _stop, which the catch above takes;
                // the connect timeout running out is one such case.
                _log.Warning($"Room watch connection to {_session.Address} lost: {e.Message}");
            }

            // Allows one immediate reconnect per 2,000 ms. If the last one was at tick 10,000, a
            // restart close at 11,500 gets the usual wait, while one at 12,500 reconnects now.
            if (connected && _serverRestarting && Environment.TickCount64 - _lastReconnectNow > 2000)
            {
                // The server is stopping (a restart, a drain): another instance takes the connection at once. Once:
                // a server that keeps saying so gets the usual backoff.
                _serverRestarting = false;
                _lastReconnectNow = Environment.TickCount64;
                _log.Info($"Room watch server {_session.Address} is stopping; reconnecting now");
                continue;
            }

            if (connected)
            {
                delay = retry.ReconnectFirstDelay;
            }
            else
            {
                try
                {
                    // Gives an embedded server that stopped the chance to start before the next
                    // attempt. Its failure is swallowed in PrepareServerAsync, so the cancellation
                    // of _stop is what ends the loop here.
                    await _session.PrepareServerAsync(again: true, _stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }

            // Going back to the top lets the loop end or fall asleep without a needless wait.
            if (_stop.IsCancellationRequested || !HasLiveWatches())
            {
                continue;
            }

            // Spreads the wait over 75% to 125% of the delay, so that devices cut off together do
            // not all return together: a delay of 1,000 ms gives 750 to 1,250 ms.
            var wait = TimeSpan.FromMilliseconds(delay.TotalMilliseconds * (0.75 + (Random.Shared.NextDouble() * 0.5)));
            _log.Info($"Room watch reconnecting to {_session.Address} in {wait.TotalMilliseconds:0} ms");
            try
            {
                await Task.Delay(wait, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            // Doubles the delay itself, not the randomised wait, up to the maximum: 1,000 ms
            // becomes 2,000, then 4,000, until ReconnectMaxDelay caps it.
            delay = TimeSpan.FromMilliseconds(Math.Min(delay.TotalMilliseconds * 2, retry.ReconnectMaxDelay.TotalMilliseconds));
        }
    }

    /// <summary>One connection's life; true when it was established (so the backoff starts over).</summary>
    private async Task<bool> ConnectAndServeAsync()
    {
        var (token, reason) = await _session.TokenAsync(_stop.Token);
        if (token == null)
        {
            _log.Warning($"Room watch cannot connect: {reason}");
            return false;
        }

        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
        // The same span sets how often a ping goes out and how long its answer may take. A peer
        // that has silently gone then fails the pending receive, which lets the loop reconnect.
        socket.Options.KeepAliveInterval = _session.Retry.KeepAlive;
        socket.Options.KeepAliveTimeout = _session.Retry.KeepAlive;
        // Without this, HttpStatusCode is not filled in and the catch below could not recognise a
        // refused token.
        socket.Options.CollectHttpResponseDetails = true;
        using (var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
        {
            connectTimeout.CancelAfter(_session.Retry.RequestTimeout);
            try
            {
                await socket.ConnectAsync(_session.Address.WatchSocket, connectTimeout.Token);
            }
            catch (WebSocketException) when (socket.HttpStatusCode == HttpStatusCode.Unauthorized)
            {
                // Drops the cached token, so the TokenAsync call of the next pass signs in again
                // instead of offering the same one.
                _session.Rejected(token);
                _log.Warning($"Room watch connection to {_session.Address} refused the token; signing in again");
                return false;
            }
        }

        int generation;
        WatchState[] live;
        // The socket is published and the live watches listed in one step. A watch registered
        // before it is in the list; one registered after it sees _socket and sends itself, so none
        // falls between.
        lock (_gate)
        {
            _socket = socket;
            _lettingGo = false;
            generation = ++_generation;
            live = _watches.Values.Where(w => !w.Refused).ToArray();
            Connections++;
        }

        try
        {
            foreach (var state in live)
            {
                await SendWatchAsync(socket, generation, state);
            }

            Volatile.Write(ref _connected, 1);
            await ReceiveAsync(socket);
            return true;
        }
        finally
        {
            // From here on Register, Say and Remove see no socket and leave the rest to the next
            // connection.
            lock (_gate)
            {
                _socket = null;
            }

            // A socket let go while idle is not lost: a watch asked meanwhile (the next screen's) connects as the
            // first one did, without the room reading as cut off in between.
            if (!_lettingGo && HasLiveWatches())
            {
                Volatile.Write(ref _connected, 0);
            }

            await CloseQuietlyAsync(socket);
        }
    }

    /// <summary>
    /// Returns when nothing is live or the server closes; a broken connection, an oversized message
    /// or unreadable JSON throws and is handled in RunAsync.
    /// </summary>
    private async Task ReceiveAsync(ClientWebSocket socket)
    {
        var buffer = new byte[16 * 1024];
        using var message = new MemoryStream();
        while (!_stop.IsCancellationRequested)
        {
            if (!HasLiveWatches())
            {
                return;
            }

            var read = await socket.ReceiveAsync(buffer, _stop.Token);
            if (read.MessageType == WebSocketMessageType.Close)
            {
                // _lettingGo matters when a new watch was added after the close had begun: watches
                // are live again, yet this close is the answer to our own.
                if (!HasLiveWatches() || _lettingGo)
                {
                    return;
                }

                _serverRestarting = (int?)socket.CloseStatus == ServiceRestart;
                if (!_serverRestarting)
                {
                    _log.Warning($"Room watch connection to {_session.Address} closed by the server: {socket.CloseStatusDescription}");
                }

                return;
            }

            message.Write(buffer, 0, read.Count);
            if (message.Length > MaxMessageBytes)
            {
                // Ends the connection instead of skipping the message; RunAsync catches this type
                // and reconnects.
                throw new WebSocketException("a watch message from the server is too large");
            }

            if (read.EndOfMessage)
            {
                // GetBuffer returns the whole backing array, which may be longer than the message,
                // hence the slice to Length.
                Handle(message.GetBuffer().AsSpan(0, (int)message.Length));
                // Also moves the write position back to 0 and keeps the allocated buffer for the
                // next message.
                message.SetLength(0);
            }
        }
    }

    private void Handle(ReadOnlySpan<byte> json)
    {
        using var doc = JsonDocument.Parse(json.ToArray());
        var root = doc.RootElement;
        var op = Text(root, "op");
        var id = Text(root, "watchId");
        WatchState? state;
        lock (_gate)
        {
            state = _watches.GetValueOrDefault(id);
        }

        if (op == "snapshot" && state != null)
        {
            // A missing version reads as -1. Once a snapshot with a version of 0 or more was
            // taken, such a message is dropped unless it is marked fresh.
            var version = root.TryGetProperty("version", out var v) && v.TryGetInt64(out var n) ? n : -1;
            var exists = root.TryGetProperty("exists", out var e) && e.ValueKind == JsonValueKind.True;
            var fresh = root.TryGetProperty("fresh", out var f) && f.ValueKind == JsonValueKind.True;
            if (!state.Take(version, fresh))
            {
                return;
            }

            var skipped = new List<string>();
            var fields = root.TryGetProperty("fields", out var fs) ? FieldJson.Read(fs, skipped) : new Fields();
            if (skipped.Count > 0)
            {
                _log.Warning($"Room watch of {state.Path}: fields of an unknown kind left out: {string.Join(", ", skipped)}");
            }

            var snapshot = new DocumentSnapshot(state.Path, exists, version, fields, fresh);
            // Take has already recorded the version on the receiving side; Deliver looks again on
            // the main thread whether the watch was stopped in the meantime.
            _main.Post(() => state.Deliver(snapshot));
        }
        else if (op is "presence" or "phrase" or "phraseRefused" && state?.Company is { } company)
        {
            HandleCompany(op, root, state, company);
        }
        else if (op == "error" && state != null)
        {
            var reason = Text(root, "reason");
            // A refused watch stays in _watches until it is stopped, but no longer counts as live:
            // it is not asked again and does not keep the connection open.
            state.Refused = true;
            _log.Error($"Room watch of {state.Path} refused ({Text(root, "error")}): {reason}");
            if (state.OnError is { } onError)
            {
                _main.Post(() =>
                {
                    if (!state.IsStopped)
                    {
                        onError(reason);
                    }
                });
            }
        }
    }

    private void HandleCompany(string op, JsonElement root, WatchState state, CompanyHandlers company)
    {
        switch (op)
        {
            case "presence":
                var players = root.TryGetProperty("players", out var list) && list.ValueKind == JsonValueKind.Array
                    ? list.EnumerateArray().Select(p => new PlayerPresence(Text(p, "uid"), p.TryGetProperty("connected", out var c) && c.ValueKind == JsonValueKind.True)).ToList()
                    : [];
                var watching = root.TryGetProperty("watching", out var w) && w.TryGetInt32(out var n) ? n : 0;
                var presence = new RoomPresence(players, watching);
                _main.Post(() => state.IfLive(() => company.OnPresence(presence)));
                break;
            case "phrase":
                var phrase = new RoomPhrase(Text(root, "from"), Text(root, "phrase"));
                // The server's echo of this user's own phrase confirms the oldest one waiting. It
                // is taken off here, not in the posted callback, so the queue follows the order of
                // the received messages.
                if (phrase.From == _session.UserId)
                {
                    company.Passed();
                }

                _main.Post(() => state.IfLive(() => company.OnPhrase(phrase)));
                break;
            default:
                var reason = Text(root, "reason");
                _log.Warning($"Phrase to {state.Path} not passed on ({Text(root, "error")}): {reason}");
                if (company.Refused() is { } refused)
                {
                    _main.Post(() => state.IfLive(() => refused(reason)));
                }

                break;
        }
    }

    /// <summary>
    /// Sends a phrase when the watch was asked for on the current connection; otherwise the server
    /// would not know its watchId, and refused is told so on the main thread.
    /// </summary>
    private void Say(WatchState state, string phrase, Action<string>? refused)
    {
        ClientWebSocket? socket;
        lock (_gate)
        {
            socket = state.SentOn == _generation ? _socket : null;
        }

        if (socket == null)
        {
            if (refused != null)
            {
                _main.Post(() => refused("not connected to the room server"));
            }

            return;
        }

        // Queued before sending, so the answer cannot arrive ahead of its entry. Company is null
        // for watches made by Add and set for those made by Follow.
        state.Company!.Sent(refused);
        _ = SendAsync(socket, new JsonObject { ["op"] = "phrase", ["watchId"] = state.Id, ["phrase"] = phrase });
    }

    /// <summary>
    /// Called by both Register and ConnectAndServeAsync. The check and the marking of SentOn share
    /// one lock, so whichever comes second, or still holds an older generation, sends nothing.
    /// </summary>
    private async Task SendWatchAsync(ClientWebSocket socket, int generation, WatchState state)
    {
        JsonObject message;
        lock (_gate)
        {
            // Registered once per connection, from the last version delivered (0: "the current state").
            if (state.IsStopped || state.Refused || state.SentOn == generation || generation != _generation)
            {
                return;
            }

            // Marked before the send: if that fails the connection is broken, and the next
            // generation no longer matches, so the watch is asked again.
            state.SentOn = generation;
            message = new JsonObject
            {
                ["op"] = "watch",
                ["watchId"] = state.Id,
                ["collection"] = state.Path.Collection,
                ["id"] = state.Path.Id,
                ["fromVersion"] = state.ResumeFrom,
            };
            if (state.Company is { } company)
            {
                message["presence"] = true;
                message["spectator"] = company.Spectator;
            }
        }

        await SendAsync(socket, message);
    }

    /// <summary>
    /// Takes a stopped watch off the connection: closes the socket if it was the last live one,
    /// otherwise sends an unwatch if the server had been asked for it on this connection.
    /// </summary>
    private void Remove(WatchState state)
    {
        ClientWebSocket? socket;
        bool wasSent;
        bool last;
        lock (_gate)
        {
            _watches.Remove(state.Id);
            socket = _socket;
            wasSent = state.SentOn == _generation;
            last = !_watches.Values.Any(w => !w.Refused);
            // Uses |= so that a later Remove with other watches live cannot clear the flag while
            // the close is under way; the next connection resets it.
            _lettingGo |= last && socket != null;
        }

        _wake.Release();
        if (socket == null)
        {
            return;
        }

        if (last)
        {
            // Nothing left to watch: let the connection go (an idle embedded server may then stop).
            _ = CloseOutputQuietlyAsync(socket);
        }
        else if (wasSent)
        {
            _ = SendAsync(socket, new JsonObject { ["op"] = "unwatch", ["watchId"] = state.Id });
        }
    }

    /// <summary>
    /// Sends our close frame without waiting for the server's. ReceiveAsync is still reading, gets
    /// that answer and ends the connection; if the frame cannot be sent within 2 s, Abort makes
    /// that read fail instead.
    /// </summary>
    private async Task CloseOutputQuietlyAsync(ClientWebSocket socket)
    {
        await _sendGate.WaitAsync();
        try
        {
            if (socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "nothing to watch", timeout.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            socket.Abort();
        }
        finally
        {
            _sendGate.Release();
        }
    }

    private async Task SendAsync(ClientWebSocket socket, JsonObject message)
    {
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        try
        {
            // Stands outside the try below because a cancelled wait holds no permit; releasing one
            // then would let two sends run at once.
            await _sendGate.WaitAsync(_stop.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        try
        {
            // A message for a socket that is already closing is dropped without an error.
            if (socket.State == WebSocketState.Open)
            {
                await socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, _stop.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The receive side sees the broken connection and reconnects; the watch is sent again then.
        }
        finally
        {
            _sendGate.Release();
        }
    }

    private bool HasLiveWatches()
    {
        lock (_gate)
        {
            return _watches.Values.Any(w => !w.Refused);
        }
    }

    private static async Task CloseQuietlyAsync(ClientWebSocket socket)
    {
        // CloseReceived means the server closed first and still awaits our close frame. The 2 s
        // limit is separate from _stop, which may already be cancelled, and bounds how long this
        // step can delay DisposeAsync.
        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            try
            {
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token);
            }
            catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
            {
                socket.Abort();
            }
        }
    }

    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty;

    private sealed class WatchState(WatchChannel channel, string id, DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<string>? onError,
        CompanyHandlers? company)
        : ICompanyRegistration
    {
        public CompanyHandlers? Company { get; } = company;

        /// <summary>
        /// Meant to run inside a posted callback: the check is made when the callback runs, so one
        /// queued before Stop does nothing after it.
        /// </summary>
        public void IfLive(Action action)
        {
            if (!_stopped)
            {
                action();
            }
        }

        public void Say(string phrase, Action<string>? refused = null) => channel.Say(this, phrase, refused);

        private bool _delivered;
        private long _lastVersion;
        /// <summary>
        /// Volatile because Stop may be called on one thread while the loop and the main thread
        /// read it without a lock.
        /// </summary>
        private volatile bool _stopped;

        public string Id { get; } = id;

        public DocumentPath Path { get; } = path;

        public Action<string>? OnError { get; } = onError;

        public bool IsStopped => _stopped;

        public volatile bool Refused;

        /// <summary>The connection generation this watch was last registered on.</summary>
        public int SentOn { get; set; }

        /// <summary>
        /// Counts snapshots taken, even if the main thread has not delivered them yet, so a
        /// reconnect does not ask for those again.
        /// </summary>
        public long ResumeFrom => _delivered ? _lastVersion : 0;

        /// <summary>
        /// Whether a snapshot of this version is new to the watch; if so it becomes the last seen. A fresh one (the
        /// present, where the server's history does not reach the last version seen) is new whatever its version:
        /// below the last one seen, the server's data was replaced, and what it holds now is news.
        /// </summary>
        public bool Take(long version, bool fresh)
        {
            lock (this)
            {
                // With 7 as the last version, another 7 is dropped and 8 is taken. A fresh 3 is
                // taken too and becomes the last version, so 4 passes next.
                if (_stopped || (_delivered && version <= _lastVersion && !fresh))
                {
                    return false;
                }

                _delivered = true;
                _lastVersion = version;
                return true;
            }
        }

        public void Deliver(DocumentSnapshot snapshot)
        {
            if (!_stopped)
            {
                onSnapshot(snapshot);
            }
        }

        public void Stop()
        {
            if (_stopped)
            {
                return;
            }

            // Set before Remove, so callbacks already posted are silenced even while the server is
            // still being told.
            _stopped = true;
            channel.Remove(this);
        }
    }
}

/// <summary>What a follow of a room's company does with the server's messages; a phrase sent waits for its echo
/// (passed on) or for a refusal, in order.</summary>
internal sealed class CompanyHandlers(bool spectator, Action<RoomPresence> onPresence, Action<RoomPhrase> onPhrase)
{
    /// <summary>
    /// Answers carry no phrase id, so they are matched by position. Also serves as the lock, as
    /// phrases are queued by callers and taken off by the receive loop.
    /// </summary>
    private readonly Queue<Action<string>?> _sent = new();

    public bool Spectator { get; } = spectator;

    public Action<RoomPresence> OnPresence { get; } = onPresence;

    public Action<RoomPhrase> OnPhrase { get; } = onPhrase;

    public void Sent(Action<string>? refused)
    {
        lock (_sent)
        {
            // A null handler is queued as well, to hold its place. After a, null, c, an echo
            // removes a, a refusal then takes the null, and the next refusal gets c.
            _sent.Enqueue(refused);
        }
    }

    public void Passed()
    {
        lock (_sent)
        {
            _sent.TryDequeue(out _);
        }
    }

    /// <summary>
    /// Takes off the oldest phrase and returns its handler; null means that it had none or that
    /// nothing was waiting.
    /// </summary>
    public Action<string>? Refused()
    {
        lock (_sent)
        {
            return _sent.TryDequeue(out var refused) ? refused : null;
        }
    }
}
