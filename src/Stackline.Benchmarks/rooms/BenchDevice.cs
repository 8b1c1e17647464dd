using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Stackline.Benchmarks.Rooms;

/// <summary>One device of the load: signed in, one WebSocket watching its room, and what it has received.</summary>
public sealed class BenchDevice
{
    private readonly ClientWebSocket _socket = new();
    private readonly SocketsHttpHandler _handler;

    private BenchDevice(SocketsHttpHandler handler, HttpClient http, Uri server, string uid, string token)
    {
        _handler = handler;
        Http = http;
        Server = server;
        Uid = uid;
        Token = token;
    }

    public HttpClient Http { get; }

    public Uri Server { get; }

    public string Uid { get; }

    public string Token { get; }

    public BenchRoom? Room { get; set; }

    public long LastSeen { get; set; } = -1;

    /// <summary>Signs in as a new device whose connections come from <paramref name="local"/>, an address of its
    /// own in 127.0.0.0/8, as every real device has its own: the server's per-address limits count it alone.</summary>
    public static async Task<BenchDevice> SignInAsync(IPAddress local, Uri server)
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            ConnectCallback = async (context, cancellation) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var http = new HttpClient(handler, disposeHandler: false) { Timeout = TimeSpan.FromSeconds(30) };
        try
        {
            using var response = await http.PostAsync(new Uri(server, "/v1/auth/anonymous"), new StringContent("{}", Encoding.UTF8, "application/json"));
            var text = await response.Content.ReadAsStringAsync();
            if (!response.IsSuccessStatusCode)
            {
                throw new InvalidOperationException($"sign-in refused: {(int)response.StatusCode} {text}");
            }
            using var body = JsonDocument.Parse(text);
            return new BenchDevice(handler, http, server, body.RootElement.GetProperty("uid").GetString()!, body.RootElement.GetProperty("token").GetString()!);
        }
        catch
        {
            http.Dispose();
            handler.Dispose();
            throw;
        }
    }

    /// <summary>Device number <paramref name="index"/>'s own loopback address, 127.10.0.1 onwards.</summary>
    public static IPAddress LoopbackAddress(int index) =>
        new([127, (byte)(10 + (index + 1) / 65536), (byte)((index + 1) / 256 % 256), (byte)((index + 1) % 256)]);

    public async Task<long> WriteAsync(string code, string fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Server, "/v1/docs/RoomIDs/" + code))
        {
            Content = new StringContent("{\"merge\":true,\"fields\":" + fields + "}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"write refused: {(int)response.StatusCode} {text}");
        }
        using var body = JsonDocument.Parse(text);
        return body.RootElement.GetProperty("version").GetInt64();
    }

    public async Task WatchAsync(string code, CancellationToken stop)
    {
        _socket.Options.SetRequestHeader("Authorization", "Bearer " + Token);
        _socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await _socket.ConnectAsync(new UriBuilder(Server) { Scheme = "ws", Path = "/v1/watch" }.Uri, new HttpMessageInvoker(_handler, disposeHandler: false), stop);
        var watch = Encoding.UTF8.GetBytes($"{{\"op\":\"watch\",\"watchId\":\"r\",\"collection\":\"RoomIDs\",\"id\":\"{code}\",\"fromVersion\":0}}");
        await _socket.SendAsync(watch, WebSocketMessageType.Text, true, stop);
        _ = ReceiveAsync(stop);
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
                    result = await _socket.ReceiveAsync(buffer.AsMemory(filled), stop);
                    filled += result.Count;
                }
                while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
                var received = System.Diagnostics.Stopwatch.GetTimestamp();
                var version = ReadVersion(buffer.AsSpan(0, filled));
                Room?.Received(this, version, received);
            }
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException)
        {
        }
    }

    private static long ReadVersion(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1 && reader.ValueTextEquals("version"))
            {
                reader.Read();
                return reader.GetInt64();
            }
        }
        return -1;
    }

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
        Http.Dispose();
        _handler.Dispose();
    }
}
