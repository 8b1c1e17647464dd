/*
 * Accepts TCP connections on a free loopback port, parses each HTTP request by hand and replies
 * with whatever Answer holds at that moment. The constructor starts AcceptLoop, which gives each
 * client its own Serve task; Serve alternates between ReadRequest and a reply until the client
 * closes or a token fires. A request is queued before its reply is written, so a client that has
 * its response can already find the request in Seen. Connections run concurrently and share the
 * queue and Answer.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Stackline.ServiceClient.Tests;

/// <summary>One request as the listener saw it, kept in memory only.</summary>
public sealed record SeenRequest(string Method, string RawPath, IReadOnlyDictionary<string, string> Headers, string Body)
{
    /// <summary>
    /// ReadRequest stores names in lower case, so the lookup lowers its argument too:
    /// "Content-Type" finds "content-type".
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;
}

/// <summary>
/// A plain HTTP/1.1 listener on 127.0.0.1 inside the test: it records every request exactly as it came over the
/// socket (raw path, header values untrimmed, body) and answers with <see cref="Answer"/> (status and body).
/// </summary>
public sealed class LoopbackListener : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<SeenRequest> _seen = new();

    public LoopbackListener()
    {
        // Port 0 lets the system choose, and the chosen port can be read from LocalEndpoint only
        // after Start has bound the socket.
        _listener.Start();
        Origin = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public string Origin { get; }

    /// <summary>What every request is answered with: status code and body text.</summary>
    public (int Status, string Body) Answer { get; set; } = (200, "{}");

    public IReadOnlyList<SeenRequest> Seen => _seen.ToArray();

    /// <summary>
    /// Throws InvalidOperationException when no request has arrived yet.
    /// </summary>
    public SeenRequest Last => _seen.Last();

    public void Dispose()
    {
        // Ends the pending accept and, through the linked tokens, the reads and writes of open
        // connections; Dispose does not wait for those tasks to finish.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                // One limit spans the whole connection, not each request, so a kept-alive
                // connection is dropped after ten seconds even while in use.
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                limit.CancelAfter(TimeSpan.FromSeconds(10));
                while (await ReadRequest(stream, limit.Token) is { } request)
                {
                    _seen.Enqueue(request);
                    var (status, body) = Answer;
                    var bytes = Encoding.UTF8.GetBytes(body);
                    // The length counts UTF-8 bytes, not characters ("é" counts as 2); the
                    // connection stays open, so the client relies on it to find the end of the
                    // body.
                    var head = $"HTTP/1.1 {status} {(status < 400 ? "OK" : "Failed")}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), limit.Token);
                    await stream.WriteAsync(bytes, limit.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client went away or the test ended.
            }
        }
    }

    private static async Task<SeenRequest?> ReadRequest(NetworkStream stream, CancellationToken stop)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reading single bytes stops exactly after the blank line, so no body byte is swallowed
        // with the head.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, stop) == 0)
            {
                return null;
            }

            head.Add(one[0]);
        }

        var lines = Encoding.UTF8.GetString(head.ToArray()).Split("\r\n");
        // "POST /a HTTP/1.1" gives "POST" and "/a" as the method and raw path.
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>();
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            // Only the one blank after the colon is dropped: a value's own trailing blank is kept.
            var value = line[(colon + 1)..];
            // A repeated header keeps only its last value.
            headers[line[..colon].ToLowerInvariant()] = value.StartsWith(' ') ? value[1..] : value;
        }

        var length = headers.TryGetValue("content-length", out var l) ? int.Parse(l.Trim(), System.Globalization.CultureInfo.InvariantCulture) : 0;
        var body = new byte[length];
        var read = 0;
        // A read may return fewer bytes than asked for, so it repeats until the declared length is
        // filled; a client that closes early yields null and the partial request is not recorded.
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read), stop);
            if (n == 0)
            {
                return null;
            }

            read += n;
        }

        return new SeenRequest(start[0], start[1], headers, Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
