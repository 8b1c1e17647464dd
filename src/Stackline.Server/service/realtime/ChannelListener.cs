using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Stackline.Server.Service.Realtime;

/// <summary>One open WebSocket listening to one channel. Notices wait in a short queue and go out one at a time;
/// when a slow client lets the queue fill, the oldest notice is dropped (each only says "reload").</summary>
public sealed class ChannelListener
{
    private readonly WebSocket _socket;
    private readonly Channel<string> _queue;

    public ChannelListener(WebSocket socket, int queueLength)
    {
        _socket = socket;
        _queue = Channel.CreateBounded<string>(new BoundedChannelOptions(Math.Max(queueLength, 1))
        {
            FullMode = BoundedChannelFullMode.DropOldest,
            SingleReader = true,
        });
    }

    public void Enqueue(string message) => _queue.Writer.TryWrite(message);

    /// <summary>Sends queued notices and reads (and drops) what the client sends, until either side closes.</summary>
    public async Task RunAsync(CancellationToken stopping)
    {
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        var sending = SendAsync(ended.Token);
        var receiving = ReceiveUntilClosedAsync(ended.Token);
        // Whichever ends first (the client closed, a send failed, the server stops) ends the other.
        await Task.WhenAny(sending, receiving);
        await ended.CancelAsync();
        _queue.Writer.TryComplete();
        foreach (var task in (Task[])[sending, receiving])
        {
            try
            {
                await task;
            }
            catch (Exception error) when (error is OperationCanceledException or WebSocketException or ObjectDisposedException)
            {
                // The connection is over either way.
            }
        }

        if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            try
            {
                await _socket.CloseAsync(stopping.IsCancellationRequested ? WebSocketCloseStatus.EndpointUnavailable
                    : WebSocketCloseStatus.NormalClosure, null, limit.Token);
            }
            catch (Exception error) when (error is OperationCanceledException or WebSocketException)
            {
                // A peer that does not answer the close is simply dropped.
            }
        }
    }

    private async Task SendAsync(CancellationToken cancellation)
    {
        await foreach (var message in _queue.Reader.ReadAllAsync(cancellation))
        {
            await _socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, cancellation);
        }
    }

    private async Task ReceiveUntilClosedAsync(CancellationToken cancellation)
    {
        var buffer = new byte[1024];
        while (_socket.State == WebSocketState.Open)
        {
            var received = await _socket.ReceiveAsync(buffer, cancellation);
            if (received.MessageType == WebSocketMessageType.Close)
            {
                return;
            }
        }
    }
}
