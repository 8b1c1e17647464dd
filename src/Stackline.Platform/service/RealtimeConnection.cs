using System.Net.WebSockets;
using System.Text;

namespace Stackline.Service;

public enum RealtimeState
{
    Connecting,
    Open,
    Closing,
    Closed,
}

/// <summary>
/// One WebSocket connection over <see cref="ClientWebSocket"/>. Nothing blocks the caller: <see cref="Open"/>,
/// <see cref="Send"/> and <see cref="Close"/> start work on the thread pool, and the events are raised there.
/// Every connection that was asked to open ends with exactly one <see cref="Closed"/>, also after a failed open
/// (then with 1006, after <see cref="Error"/>).
/// </summary>
public sealed class RealtimeConnection : IDisposable
{
    public const int AbnormalClosure = 1006;
    private const int MaxMessageBytes = 1024 * 1024;

    private readonly Uri _url;
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _gate = new();
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _sending = Task.CompletedTask;
    private int _state = (int)RealtimeState.Connecting;
    private int _opened;
    private int _closedRaised;

    public RealtimeConnection(Uri url)
    {
        _url = url;
    }

    public event Action? Opened;

    public event Action<string>? MessageReceived;

    /// <summary>The close status code (RFC 6455) and the reason text.</summary>
    public event Action<int, string>? Closed;

    public event Action<string>? Error;

    public RealtimeState State => (RealtimeState)Volatile.Read(ref _state);

    /// <summary>Completes once the close event has been raised and its handlers have returned.</summary>
    public Task Ended => _ended.Task;

    /// <summary>Starts opening; a second call does nothing.</summary>
    public void Open()
    {
        if (Interlocked.Exchange(ref _opened, 1) == 0)
        {
            _ = Task.Run(Run);
        }
    }

    /// <summary>Sends one text message when open; otherwise drops it. Messages go out in the order given.</summary>
    public void Send(string text)
    {
        if (State != RealtimeState.Open)
        {
            return;
        }

        var bytes = Encoding.UTF8.GetBytes(text);
        lock (_gate)
        {
            _sending = _sending.ContinueWith(_ => SendNow(bytes), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Starts closing a connecting or open connection (1000); otherwise does nothing.</summary>
    public void Close()
    {
        var before = (RealtimeState)Interlocked.CompareExchange(ref _state, (int)RealtimeState.Closing, (int)RealtimeState.Open);
        if (before == RealtimeState.Open)
        {
            _ = Task.Run(CloseNow);
            return;
        }

        if (before == RealtimeState.Connecting
            && Interlocked.CompareExchange(ref _state, (int)RealtimeState.Closing, (int)RealtimeState.Connecting) == (int)RealtimeState.Connecting)
        {
            // Opening is cut short; the run ends with the close event.
            _stop.Cancel();
        }
    }

    /// <summary>Drops every event subscriber: a connection that is let go reports nothing more.</summary>
    public void Detach()
    {
        Opened = null;
        MessageReceived = null;
        Closed = null;
        Error = null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _socket.Dispose();
    }

    private async Task Run()
    {
        try
        {
            await _socket.ConnectAsync(_url, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            if (!_stop.IsCancellationRequested)
            {
                Error?.Invoke(e.Message);
            }

            RaiseClosed(AbnormalClosure, string.Empty);
            return;
        }

        if (Interlocked.CompareExchange(ref _state, (int)RealtimeState.Open, (int)RealtimeState.Connecting) != (int)RealtimeState.Connecting)
        {
            // Closed while the handshake finished: it never counts as open.
            await CloseNow().ConfigureAwait(false);
            RaiseClosed((int)WebSocketCloseStatus.NormalClosure, string.Empty);
            return;
        }

        try
        {
            Opened?.Invoke();
        }
        catch (Exception e)
        {
            // A subscriber's fault must not leave a connection that never reports its end.
            _socket.Abort();
            Error?.Invoke(e.Message);
            RaiseClosed(AbnormalClosure, string.Empty);
            return;
        }

        await Receive().ConfigureAwait(false);
    }

    private async Task Receive()
    {
        var buffer = new byte[8192];
        using var message = new MemoryStream();
        try
        {
            while (true)
            {
                var part = await _socket.ReceiveAsync(buffer, CancellationToken.None).ConfigureAwait(false);
                if (part.MessageType == WebSocketMessageType.Close)
                {
                    await AnswerClose().ConfigureAwait(false);
                    RaiseClosed((int?)_socket.CloseStatus ?? 1005, _socket.CloseStatusDescription ?? string.Empty);
                    return;
                }

                message.Write(buffer, 0, part.Count);
                if (message.Length > MaxMessageBytes)
                {
                    await CloseWith(WebSocketCloseStatus.MessageTooBig).ConfigureAwait(false);
                    RaiseClosed((int)WebSocketCloseStatus.MessageTooBig, string.Empty);
                    return;
                }

                if (part.EndOfMessage)
                {
                    var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                    message.SetLength(0);
                    MessageReceived?.Invoke(text);
                }
            }
        }
        catch (Exception e)
        {
            // Also a fault of a message subscriber: the connection is cut and still ends with its close event.
            if (_socket.CloseStatus is { } status && e is WebSocketException or IOException or ObjectDisposedException or OperationCanceledException)
            {
                // Our own close finished while a receive was pending.
                RaiseClosed((int)status, _socket.CloseStatusDescription ?? string.Empty);
                return;
            }

            _socket.Abort();
            Error?.Invoke(e.Message);
            RaiseClosed(AbnormalClosure, string.Empty);
        }
    }

    private async Task AnswerClose()
    {
        if (_socket.State == WebSocketState.CloseReceived)
        {
            try
            {
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
            {
                // The peer is gone already; its close status has been read.
            }
        }
    }

    private async Task CloseNow() => await CloseWith(WebSocketCloseStatus.NormalClosure).ConfigureAwait(false);

    private async Task CloseWith(WebSocketCloseStatus status)
    {
        Volatile.Write(ref _state, (int)RealtimeState.Closing);
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await _socket.CloseOutputAsync(status, string.Empty, limit.Token).ConfigureAwait(false);
            // A peer that never answers the close must not keep the connection (and its receive) alive.
            _ = Task.Delay(TimeSpan.FromSeconds(5)).ContinueWith(_ => AbortIfOpen(), TaskScheduler.Default);
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException or OperationCanceledException)
        {
            _socket.Abort();
        }
    }

    private void AbortIfOpen()
    {
        if (State != RealtimeState.Closed)
        {
            _socket.Abort();
        }
    }

    private async Task SendNow(byte[] bytes)
    {
        if (State != RealtimeState.Open)
        {
            return;
        }

        try
        {
            await _socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
        {
            Error?.Invoke(e.Message);
        }
    }

    private void RaiseClosed(int code, string reason)
    {
        Volatile.Write(ref _state, (int)RealtimeState.Closed);
        if (Interlocked.Exchange(ref _closedRaised, 1) == 0)
        {
            try
            {
                Closed?.Invoke(code, reason);
            }
            finally
            {
                _socket.Dispose();
                _ended.TrySetResult();
            }
        }
    }
}
