/*
 * Runs the server side of a watch socket as two loops over one bounded queue. RunAsync starts the
 * send loop, then receives messages one at a time and dispatches them by "op", and on the way out
 * gives up the watches and presence memberships before it waits for the send loop. Replies, feed
 * deliveries and timers go through Send into the queue, so one loop writes to the socket. Close
 * lets the queue run out and then sends a close frame, while Abort cuts both loops off through the
 * shared cancellation source. Until a sign-in has set the user, messages other than "auth" end the
 * connection.
 */
using System.Net.WebSockets;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Extensions.Options;
using Stackline.Server.Rooms.Auth;
using Stackline.Server.Rooms.Documents;
using Stackline.Server.Rooms.Presence;

namespace Stackline.Server.Rooms.Watch;

/// <summary>One device's WebSocket: its watches, its outgoing queue and the sign-in that lets it stay open. The
/// token comes with the upgrade request or as the first message; when it expires without a fresh "auth" message
/// the connection is closed (the client signs in again, reconnects and resumes).</summary>
public sealed class WatchConnection : WatchSender
{
    /// <summary>
    /// Counted in messages, not bytes.
    /// </summary>
    private const int OutgoingLimit = 4096;

    /// <summary>The close code of a server that stops (WebSocket 1012, "service restart"): the client reconnects at
    /// once, with no backoff, and a balancer sends it to an instance that runs.</summary>
    public const WebSocketCloseStatus ServiceRestart = (WebSocketCloseStatus)1012;
    private static readonly TimeSpan FirstMessageTime = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan CloseHandshakeTime = TimeSpan.FromSeconds(5);

    private readonly WebSocket _socket;
    private readonly WatchHub _hub;
    private readonly TokenSigner _signer;
    private readonly TimeProvider _clock;
    private readonly RoomsOptions _options;
    private readonly ILogger _log;
    /// <summary>
    /// With a bounded channel's default mode TryWrite returns false on a full queue instead of
    /// dropping a message, and Send relies on that. The object also serves as the lock around
    /// _closing, _finished and the use of _abort.
    /// </summary>
    private readonly Channel<byte[]> _outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(OutgoingLimit) { SingleReader = true });
    /// <summary>
    /// Touched only on the receive path and in RunAsync's cleanup after it, which never overlap, so
    /// it needs no lock. _members follows the same rule and has the same watch ids as keys.
    /// </summary>
    private readonly Dictionary<string, Watcher> _watches = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PresenceBoard.Member> _members = new(StringComparer.Ordinal);
    private readonly PresenceBoard _presence;
    private readonly CancellationTokenSource _abort = new();
    /// <summary>
    /// Null until the first Close, then never changed: the send loop takes the close frame's status
    /// and reason from here.
    /// </summary>
    private (WebSocketCloseStatus Status, string Reason)? _closing;
    /// <summary>
    /// One timer with two uses: first the deadline for signing in, then the expiry of the current
    /// token.
    /// </summary>
    private ITimer? _expiry;
    private string? _uid;
    private bool _finished;

    public WatchConnection(WebSocket socket, WatchHub hub, PresenceBoard presence, TokenSigner signer, TimeProvider clock,
        IOptions<RoomsOptions> options, ILogger log)
    {
        _presence = presence;
        _socket = socket;
        _hub = hub;
        _signer = signer;
        _clock = clock;
        _options = options.Value;
        _log = log;
    }

    public void Send(byte[] message)
    {
        // TryWrite fails on a full queue and on a completed one. Once _closing is set a refused
        // message is expected and dropped quietly; otherwise the client reads too slowly, and
        // since a gap would break the order of versions, the connection is cut.
        if (!_outgoing.Writer.TryWrite(message) && _closing is null)
        {
            _log.LogWarning("A watch connection of {Uid} fell {Limit} messages behind: closing it", _uid, OutgoingLimit);
            Abort();
        }
    }

    public async Task RunAsync(TokenSigner.Valid? signedIn, CancellationToken stopping)
    {
        using var stopRegistration = stopping.Register(() => Close(ServiceRestart, "server stopping: reconnect now"));
        if (signedIn is not null)
        {
            SignIn(signedIn);
        }
        else
        {
            // SignIn disposes this timer, so a client that signs in within the 10 seconds never
            // meets it.
            _expiry = _clock.CreateTimer(_ => Close(WebSocketCloseStatus.PolicyViolation, "no sign-in"), null, FirstMessageTime, Timeout.InfiniteTimeSpan);
        }
        var sending = SendLoopAsync();
        try
        {
            await ReceiveLoopAsync();
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException)
        {
            // The client went away or the connection was aborted; its watches end below.
        }
        finally
        {
            _expiry?.Dispose();
            // The watchers leave the hub and the members leave the presence board before the queue
            // is completed.
            foreach (var watcher in _watches.Values)
            {
                _hub.Remove(watcher);
            }
            _watches.Clear();
            foreach (var member in _members.Values)
            {
                _presence.Leave(member);
            }
            _members.Clear();
            // Completing the queue lets the send loop finish what is waiting and return.
            // CancelAfter restarts any countdown Close began: if the client answers a close after
            // 3 seconds, the send loop may still take 5 more, 8 in all.
            _outgoing.Writer.TryComplete();
            _abort.CancelAfter(CloseHandshakeTime);
            await sending;
            // A timer or a delivery may still call Close or Abort after this point; setting
            // _finished under the lock that they take keeps them from using the disposed source.
            lock (_outgoing)
            {
                _finished = true;
                _abort.Dispose();
            }
        }
    }

    private async Task ReceiveLoopAsync()
    {
        // One buffer serves all messages. That works because HandleAsync is awaited, and its
        // JsonDocument, which reads from this memory, is disposed before the next receive
        // overwrites it.
        var buffer = new byte[Rooms.RoomLimits.WatchMessageBytes];
        while (true)
        {
            var filled = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // Reached with a full buffer only when the message has more to come; one that ends
                // exactly at the last byte has already left the loop.
                if (filled == buffer.Length)
                {
                    Close(WebSocketCloseStatus.MessageTooBig, $"a message is at most {buffer.Length} bytes");
                    // Reads on without keeping anything until the client's close frame arrives, so
                    // the handshake can complete; the countdown started by Close bounds the wait.
                    await DrainAsync();
                    return;
                }
                result = await _socket.ReceiveAsync(buffer.AsMemory(filled), _abort.Token);
                filled += result.Count;
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // Answers a close the client began. If the server closed first, this frame is the
                // reply and the call changes nothing.
                Close(WebSocketCloseStatus.NormalClosure, "bye");
                return;
            }
            if (result.MessageType != WebSocketMessageType.Text)
            {
                Send(WatchMessages.Error(null, "bad_request", "messages are JSON text"));
                continue;
            }
            await HandleAsync(buffer.AsMemory(0, filled));
        }
    }

    private async Task DrainAsync()
    {
        var scratch = new byte[1024];
        while ((await _socket.ReceiveAsync(scratch.AsMemory(), _abort.Token)).MessageType != WebSocketMessageType.Close)
        {
        }
    }

    private async Task HandleAsync(ReadOnlyMemory<byte> text)
    {
        JsonDocument document;
        try
        {
            // Nesting deeper than 4 throws JsonException as well, so it gets the same answer as
            // malformed text and the connection stays open.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException)
        {
            Send(WatchMessages.Error(null, "bad_request", "the message is not valid JSON"));
            return;
        }
        using (document)
        {
            try
            {
                await DispatchAsync(document.RootElement);
            }
            catch (InvalidOperationException)
            {
                // An escaped lone surrogate ("\ud800") is valid JSON but no text: the message cannot be read.
                Send(WatchMessages.Error(null, "bad_request", "the message holds a text that is not valid Unicode"));
            }
        }
    }

    private async Task DispatchAsync(JsonElement message)
    {
        // The object check comes first because TryGetProperty throws on other kinds. A message
        // such as [] gets a null op and, once signed in, ends in the default case.
        var op = message.ValueKind == JsonValueKind.Object && message.TryGetProperty("op", out var opElement)
            && opElement.ValueKind == JsonValueKind.String ? opElement.GetString() : null;
        if (op == "auth")
        {
            Authenticate(message);
            return;
        }
        if (_uid is null)
        {
            // The error has to be queued before Close, which completes the queue and would make
            // Send drop it.
            Send(WatchMessages.Error(null, "unauthorized", "sign in first: send {\"op\":\"auth\",\"token\":\"…\"}"));
            Close(WebSocketCloseStatus.PolicyViolation, "no sign-in");
            return;
        }
        switch (op)
        {
            case "watch":
                await WatchAsync(message);
                break;
            case "unwatch":
                // An unknown or missing watchId is ignored without a reply.
                if (Text(message, "watchId") is { } watchId && _watches.Remove(watchId, out var watcher))
                {
                    _hub.Remove(watcher);
                    if (_members.Remove(watchId, out var member))
                    {
                        _presence.Leave(member);
                    }
                }
                break;
            case "phrase":
                Phrase(message);
                break;
            case "ping":
                Send(WatchMessages.Pong);
                break;
            default:
                Send(WatchMessages.Error(null, "bad_request", "op is one of auth, watch, unwatch, ping, phrase"));
                break;
        }
    }

    private void Authenticate(JsonElement message)
    {
        var check = Text(message, "token") is { } token ? _signer.Verify(token) : new TokenSigner.Invalid("the auth message carries no token");
        // A signed-in connection may present a fresh token for the same user, which moves its
        // expiry; a token for another user is refused, as the watches were admitted under the
        // first.
        if (check is TokenSigner.Valid valid && (_uid is null || _uid == valid.Uid))
        {
            SignIn(valid);
            Send(WatchMessages.Authenticated(valid.Uid, valid.ExpiresAt));
            return;
        }
        var reason = check is TokenSigner.Invalid invalid ? invalid.Reason : "a connection stays with the user it signed in as";
        Send(WatchMessages.Error(null, "unauthorized", reason));
        Close(WebSocketCloseStatus.PolicyViolation, "sign-in refused");
    }

    private void SignIn(TokenSigner.Valid valid)
    {
        _uid = valid.Uid;
        // The previous timer must go first, or the old deadline would still close a connection
        // that has renewed its token.
        _expiry?.Dispose();
        var left = valid.ExpiresAt - _clock.GetUtcNow();
        _expiry = _clock.CreateTimer(_ =>
        {
            Send(WatchMessages.Error(null, "unauthorized", "the token has expired: sign in again and reconnect"));
            // A token that ran out 2 seconds ago leaves -2 seconds, which a timer does not accept
            // as a due time; raised to zero, it fires at once.
            Close(WebSocketCloseStatus.PolicyViolation, "token expired");
        }, null, left > TimeSpan.Zero ? left : TimeSpan.Zero, Timeout.InfiniteTimeSpan);
    }

    private async Task WatchAsync(JsonElement message)
    {
        var watchId = Text(message, "watchId");
        if (watchId is null || watchId.Length is 0 or > 64)
        {
            Send(WatchMessages.Error(null, "bad_request", "a watch has a \"watchId\" of 1 to 64 characters"));
            return;
        }
        var collection = Text(message, "collection") ?? string.Empty;
        var id = Text(message, "id") ?? string.Empty;
        if (DocumentKey.Check(collection, id) is { } bad)
        {
            Send(WatchMessages.Error(watchId, bad.Error, bad.Reason));
            return;
        }
        // Left out, the version stays 0, which a feed answers with the document as it stands; 7
        // resumes after version 7. The values -1, 1.5 and "7" are refused, and the kind is tested
        // first because TryGetInt64 throws on anything but a number.
        long fromVersion = 0;
        if (message.TryGetProperty("fromVersion", out var from)
            && (from.ValueKind != JsonValueKind.Number || !from.TryGetInt64(out fromVersion) || fromVersion < 0))
        {
            Send(WatchMessages.Error(watchId, "bad_request", "\"fromVersion\" is a version, 0 or more"));
            return;
        }
        // A second watcher under the same id would replace the first in the dictionary, and
        // neither unwatch nor the cleanup could then find the first.
        if (_watches.ContainsKey(watchId))
        {
            Send(WatchMessages.Error(watchId, "bad_request", "this watchId is already watching"));
            return;
        }
        if (_watches.Count >= _options.MaxWatchesPerConnection)
        {
            Send(WatchMessages.Error(watchId, "forbidden", $"a connection holds at most {_options.MaxWatchesPerConnection} watches"));
            return;
        }
        var key = new DocumentKey(collection, id);
        // Admission is settled before a watcher exists, so a refused user receives nothing of the
        // document. The room it returns is passed on to Join.
        var (room, refusal) = await _presence.AdmitAsync(_uid!, key, Flag(message, "spectator"), _abort.Token);
        if (refusal is not null)
        {
            Send(WatchMessages.Error(watchId, "forbidden", refusal));
            return;
        }
        var watcher = new Watcher(watchId, key, this);
        await _hub.AddAsync(watcher, fromVersion, _abort.Token);
        _watches[watchId] = watcher;
        _members[watchId] = _presence.Join(_uid!, watchId, key, this, Flag(message, "presence"), room);
    }

    private void Phrase(JsonElement message)
    {
        var watchId = Text(message, "watchId");
        // The lookup covers this connection's own members, so a phrase cannot go through another
        // connection's watch.
        if (watchId is null || !_members.TryGetValue(watchId, out var member))
        {
            Send(PresenceMessages.PhraseRefused(watchId, "bad_request", "a phrase goes through a live watch of the room: \"watchId\""));
            return;
        }
        if (_presence.Phrase(member, Text(message, "phrase") ?? string.Empty) is { } refused)
        {
            Send(PresenceMessages.PhraseRefused(watchId, refused.Error, refused.Reason));
        }
    }

    /// <summary>
    /// Only the literal true counts: a missing field, "true" in quotes or 1 all read as false.
    /// </summary>
    private static bool Flag(JsonElement message, string name) =>
        message.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.True;

    /// <summary>Ends the connection: what is queued goes out, then the close frame; a client that does not answer
    /// the close in time is cut off.</summary>
    private void Close(WebSocketCloseStatus status, string reason)
    {
        // The first close wins: after "token expired", the client's answering close does not
        // replace the reason.
        lock (_outgoing)
        {
            if (_closing is not null)
            {
                return;
            }
            _closing = (status, reason);
        }
        // Comes after _closing is set, because the send loop reads it as soon as the queue runs
        // dry and Send uses it to tell a close from an overflow.
        _outgoing.Writer.TryComplete();
        lock (_outgoing)
        {
            if (!_finished)
            {
                _abort.CancelAfter(CloseHandshakeTime);
            }
        }
    }

    private void Abort()
    {
        // Cancels at once, with no close frame: the pending receive and send both throw, and
        // RunAsync goes on to its cleanup.
        lock (_outgoing)
        {
            if (!_finished)
            {
                _abort.Cancel();
            }
        }
    }

    private async Task SendLoopAsync()
    {
        try
        {
            // Ends once the queue is both completed and empty, so messages queued before a close
            // still go out ahead of the close frame.
            await foreach (var message in _outgoing.Reader.ReadAllAsync(_abort.Token))
            {
                await _socket.SendAsync(message, WebSocketMessageType.Text, endOfMessage: true, _abort.Token);
            }
            // Open means the server closes first, CloseReceived that it answers the client.
            // CloseOutputAsync does not wait for the peer's frame; the receive loop reads that.
            if (_closing is { } closing && _socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await _socket.CloseOutputAsync(closing.Status, closing.Reason, _abort.Token);
            }
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException)
        {
            // The connection is going; the receive side ends it.
        }
        finally
        {
            if (_closing is null)
            {
                // The send side failed on its own: stop the receive side too.
                Abort();
            }
        }
    }

    /// <summary>
    /// Gives null for a missing field and for a value that is not a string, so callers treat both
    /// alike. GetString can throw InvalidOperationException, which HandleAsync turns into an error
    /// reply.
    /// </summary>
    private static string? Text(JsonElement message, string name) =>
        message.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.String ? element.GetString() : null;
}
