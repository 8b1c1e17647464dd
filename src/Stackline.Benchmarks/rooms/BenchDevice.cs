using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Stackline.Benchmarks.Rooms;

/// <summary>One device of the load: signed in as a user of its own, writing through its server's shared client;
/// its room's snapshots reach it through a <see cref="WatchSockets"/> socket.</summary>
public sealed class BenchDevice
{
    private readonly System.Net.IPAddress _local;

    private BenchDevice(System.Net.IPAddress local, HttpClient http, Uri server, string uid, string token)
    {
        _local = local;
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

    /// <summary>
    /// Highest version received, or -1 before the first; BenchRoom.Received updates it while
    /// holding a lock on this device.
    /// </summary>
    public long LastSeen { get; set; } = -1;

    /// <summary>Signs in as a new device from <paramref name="local"/>, an address of its own in 127.0.0.0/8, as
    /// every real device has its own: the server's per-address limits count it alone. Later requests are counted
    /// per user and go through <paramref name="http"/>.</summary>
    public static async Task<BenchDevice> SignInAsync(IPAddress local, Uri server, HttpClient http)
    {
        using var handler = FromAddress(local);
        using var signIn = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        using var response = await signIn.PostAsync(new Uri(server, "/v1/auth/anonymous"), new StringContent("{}", Encoding.UTF8, "application/json"));
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"sign-in refused: {(int)response.StatusCode} {text}");
        }
        using var body = JsonDocument.Parse(text);
        return new BenchDevice(local, http, server, body.RootElement.GetProperty("uid").GetString()!, body.RootElement.GetProperty("token").GetString()!);
    }

    /// <summary>A handler whose connections come from <paramref name="local"/>.</summary>
    public static SocketsHttpHandler FromAddress(IPAddress local) => new()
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

    /// <summary>Address number <paramref name="index"/> in 127.10.0.1 onwards.</summary>
    public static IPAddress LoopbackAddress(int index) =>
        new([127, (byte)(10 + (index + 1) / 65536), (byte)((index + 1) / 256 % 256), (byte)((index + 1) % 256)]);

    /// <summary>A write from the device's own address (a room's creation counts against the creator's address).</summary>
    public async Task<long> WriteFromOwnAddressAsync(string code, string fields)
    {
        using var handler = FromAddress(_local);
        using var own = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        return await WriteAsync(code, fields, own);
    }

    public async Task<long> WriteAsync(string code, string fields, HttpClient? via = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Server, "/v1/docs/RoomIDs/" + code))
        {
            Content = new StringContent("{\"merge\":true,\"fields\":" + fields + "}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var response = await (via ?? Http).SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"write refused: {(int)response.StatusCode} {text}");
        }
        using var body = JsonDocument.Parse(text);
        return body.RootElement.GetProperty("version").GetInt64();
    }
}
