using System.Net.Sockets;
using System.Text.Json;

namespace Stackline.Platform.Online;

/// <summary>Two looks at a room server from outside: does it answer its health check, and does anything hold its port.</summary>
public static class RoomServerProbe
{
    /// <summary>How long either look waits.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(2);

    /// <summary>True when GET /health answers {"status":"ok"} (or "degraded": a full disk, reads still served) within
    /// <see cref="Limit"/>: such a server runs, and a second one must not be started.</summary>
    public static async Task<bool> AnswersAsync(RoomServerAddress address, CancellationToken ct = default)
    {
        using var http = new HttpClient { BaseAddress = address.Http, Timeout = Limit };
        try
        {
            using var response = await http.GetAsync("health", ct);
            if (!response.IsSuccessStatusCode)
            {
                return false;
            }

            using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync(ct));
            return doc.RootElement.TryGetProperty("status", out var s) && s.GetString() is "ok" or "degraded";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or IOException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The line a server's /health carries about its start (a damaged database set aside), or null.</summary>
    public static async Task<string?> NoticeAsync(RoomServerAddress address, CancellationToken ct = default)
    {
        using var http = new HttpClient { BaseAddress = address.Http, Timeout = Limit };
        try
        {
            using var doc = JsonDocument.Parse(await http.GetStringAsync("health", ct));
            return doc.RootElement.TryGetProperty("notice", out var notice) && notice.ValueKind == JsonValueKind.String ? notice.GetString() : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// True unless the connection is refused: a port that takes the connection, or lets it wait (a full queue of a
    /// stalled server), is held by someone.
    /// </summary>
    public static async Task<bool> PortHeldAsync(RoomServerAddress address, CancellationToken ct = default)
    {
        using var client = new TcpClient();
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(Limit);
        try
        {
            await client.ConnectAsync(address.Http.DnsSafeHost, address.Http.Port, limit.Token);
            return true;
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionRefused)
        {
            return false;
        }
        catch (SocketException)
        {
            // Anything else (no such address here) is no server we could reach either.
            return false;
        }
    }
}
