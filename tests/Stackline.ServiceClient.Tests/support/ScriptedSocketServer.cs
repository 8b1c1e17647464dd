/*
 * Hosts one WebSocket route on a free loopback port and hands each accepted socket to the script
 * passed to StartAsync. The route handler records the path, accepts the socket and awaits the
 * script. A script can answer with SendText and call ReadUntilClosed to fill Received, which
 * nothing else fills. The instance is created only after the app has started, because its Origin
 * comes from the bound address.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Stackline.ServiceClient.Tests;

/// <summary>
/// A tiny Kestrel app on 127.0.0.1 inside the test that accepts WebSockets under "/ws/room/" and runs the test's
/// script on each; the paths it was asked for and the texts it received are kept in memory only.
/// </summary>
public sealed class ScriptedSocketServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ScriptedSocketServer(WebApplication app)
    {
        _app = app;
        // The server replaces port 0 with the real port during startup, so this must run after
        // StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Origin = address.TrimEnd('/');
    }

    public string Origin { get; }

    public ConcurrentQueue<string> Paths { get; } = new();

    public ConcurrentQueue<string> Received { get; } = new();

    public static async Task<ScriptedSocketServer> StartAsync(Func<WebSocket, HttpContext, Task> script)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // The handler captures the variable, not its present null, so it sees the instance
        // assigned after startup.
        ScriptedSocketServer? server = null;
        // Without this middleware IsWebSocketRequest stays false and the route answers 400.
        app.UseWebSockets();
        app.Map("/ws/room/{**rest}", async context =>
        {
            // Recorded before the upgrade check, so plain HTTP requests to the route appear in
            // Paths too.
            server!.Paths.Enqueue(context.Request.Path.Value ?? string.Empty);
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = 400;
                return;
            }

            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            // The socket lives only as long as the script's task: once that completes, the socket
            // is disposed and the request ends.
            await script(socket, context);
        });
        await app.StartAsync();
        server = new ScriptedSocketServer(app);
        return server;
    }

    public static Task SendText(WebSocket socket, string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>Reads text messages into <see cref="Received"/> until the client closes; answers the close.</summary>
    public async Task ReadUntilClosed(WebSocket socket)
    {
        var buffer = new byte[4096];
        while (true)
        {
            var part = await socket.ReceiveAsync(buffer, CancellationToken.None);
            if (part.MessageType == WebSocketMessageType.Close)
            {
                // The client's close frame has already arrived, so only the outgoing half remains;
                // it echoes the client's status and description.
                await socket.CloseOutputAsync(socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure, socket.CloseStatusDescription, CancellationToken.None);
                return;
            }

            // Only the first Count bytes belong to this receive; the rest of the reused buffer may
            // hold older text.
            Received.Enqueue(Encoding.UTF8.GetString(buffer, 0, part.Count));
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Scripts still running get five seconds to end before the stop is forced.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(limit.Token);
        await _app.DisposeAsync();
    }
}
