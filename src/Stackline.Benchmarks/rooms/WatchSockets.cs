/*
 * Carries room snapshots from a server to the devices of one side, packing a set number of watches
 * on each WebSocket. WatchAsync picks or opens a socket under a gate, then has it send the watch
 * request. From its connection on, each socket runs a receive loop that stamps a message's
 * arrival, reads its watch id and version, and hands them to the device's room. CloseAsync is
 * meant for the end of the load, when no more watches are being added.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Stackline.Benchmarks.Rooms;

/// <summary>The watch WebSockets of one side of the load on one server, each from a loopback address of its own.
/// With one watch a socket every device has its socket, as on real devices; a process may hold only so many files,
/// so the largest loads put several devices' watches on one socket (the server sends each watch the same).</summary>
public sealed class WatchSockets(Uri server, int watchesPerSocket, Func<System.Net.IPAddress> nextAddress)
{
    /// <summary>
    /// Grows only under the gate. Sockets fill in order, so only the last can have a place left.
    /// </summary>
    private readonly List<Socket> _sockets = [];
    private readonly SemaphoreSlim _gate = new(1, 1);

    public int Count => _sockets.Count;

    /// <summary>
    /// A shared socket is authorised with the token of the device that opened it; devices added
    /// later send their watches under that token.
    /// </summary>
    public async Task WatchAsync(BenchDevice device, string code, CancellationToken stop)
    {
        Socket socket;
        await _gate.WaitAsync(stop);
        try
        {
            // With 3 watches a socket, devices one to three share the first and the fourth opens a
            // second.
            if (_sockets.Count == 0 || _sockets[^1].Watches >= watchesPerSocket)
            {
                var opened = new Socket(nextAddress(), device.Token);
                await opened.ConnectAsync(server, stop);
                // Added only once connected, so a failed connection leaves no dead socket for the
                // next device to pick.
                _sockets.Add(opened);
            }
            socket = _sockets[^1];
            // Taken inside the gate, so devices arriving together cannot overfill the socket.
            socket.Watches++;
        }
        finally
        {
            _gate.Release();
        }
        // Sent outside the gate, so a slow send does not hold up devices bound for other sockets.
        await socket.WatchAsync(device, code, stop);
    }

    public async Task CloseAsync()
    {
        foreach (var socket in _sockets)
        {
            await socket.CloseAsync();
        }
    }

    private sealed class Socket(System.Net.IPAddress local, string token)
    {
        private readonly ClientWebSocket _socket = new();
        private readonly SocketsHttpHandler _handler = BenchDevice.FromAddress(local);
        /// <summary>
        /// Keyed by room code, which doubles as the watch id. One side has one device per room, so
        /// a code finds exactly one.
        /// </summary>
        private readonly ConcurrentDictionary<string, BenchDevice> _devices = new(StringComparer.Ordinal);
        /// <summary>
        /// A ClientWebSocket allows one send at a time, and several devices may share this one.
        /// </summary>
        private readonly SemaphoreSlim _send = new(1, 1);

        public int Watches { get; set; }

        public async Task ConnectAsync(Uri server, CancellationToken stop)
        {
            _socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
            // Zero turns off the client's own keep-alive frames.
            _socket.Options.KeepAliveInterval = TimeSpan.Zero;
            // Keeps the server's host and port and swaps scheme and path. The handler stays owned
            // by this class, which disposes it in CloseAsync.
            await _socket.ConnectAsync(new UriBuilder(server) { Scheme = "ws", Path = "/v1/watch" }.Uri, new HttpMessageInvoker(_handler, disposeHandler: false), stop);
            // Not awaited: the loop runs beside the sends until the token is cancelled, the server
            // closes or the socket fails.
            _ = ReceiveAsync(stop);
        }

        public async Task WatchAsync(BenchDevice device, string code, CancellationToken stop)
        {
            // Registered before the request goes out, or the first snapshot could arrive with no
            // device to match it.
            _devices[code] = device;
            var watch = Encoding.UTF8.GetBytes($"{{\"op\":\"watch\",\"watchId\":\"{code}\",\"collection\":\"RoomIDs\",\"id\":\"{code}\",\"fromVersion\":0}}");
            await _send.WaitAsync(stop);
            try
            {
                await _socket.SendAsync(watch, WebSocketMessageType.Text, true, stop);
            }
            finally
            {
                _send.Release();
            }
        }

        private async Task ReceiveAsync(CancellationToken stop)
        {
            var buffer = new byte[64 * 1024];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var filled = 0;
                    ValueWebSocketReceiveResult result;
                    do
                    {
                        // A message may come in pieces; each lands after the last until the end is
                        // flagged.
                        result = await _socket.ReceiveAsync(buffer.AsMemory(filled), stop);
                        filled += result.Count;
                    }
                    while (!result.EndOfMessage);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        return;
                    }
                    // Taken before parsing, so the latency leaves that work out. The send time
                    // comes from the same Stopwatch clock.
                    var received = System.Diagnostics.Stopwatch.GetTimestamp();
                    var (watchId, version) = Read(buffer.AsSpan(0, filled));
                    if (watchId is not null && _devices.TryGetValue(watchId, out var device))
                    {
                        device.Room?.Received(device, version, received);
                    }
                }
            }
            catch (Exception error) when (error is WebSocketException or OperationCanceledException)
            {
            }
        }

        /// <summary>
        /// Looks at the properties of the outermost object only:
        /// {"watchId":"AAAB","version":7,"x":{"version":3}} gives AAAB and 7. An absent id gives
        /// null and an absent version -1.
        /// </summary>
        private static (string? WatchId, long Version) Read(ReadOnlySpan<byte> json)
        {
            var reader = new Utf8JsonReader(json);
            string? watchId = null;
            long version = -1;
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1)
                {
                    continue;
                }
                if (reader.ValueTextEquals("watchId"))
                {
                    reader.Read();
                    watchId = reader.GetString();
                }
                else if (reader.ValueTextEquals("version"))
                {
                    reader.Read();
                    version = reader.GetInt64();
                }
            }
            return (watchId, version);
        }

        /// <summary>
        /// Sends the close frame without waiting for the server's answer, for two seconds at most;
        /// a socket already broken is simply disposed.
        /// </summary>
        public async Task CloseAsync()
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token);
            }
            catch (Exception error) when (error is WebSocketException or OperationCanceledException)
            {
            }
            _socket.Dispose();
            _handler.Dispose();
        }
    }
}
