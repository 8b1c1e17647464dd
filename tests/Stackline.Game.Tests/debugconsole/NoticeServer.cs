/*
 * Runs a small local web application that plays the realtime channel for a test. StartAsync builds
 * and starts it before creating the object, because Origin can only be read once the system has
 * given out a port. Each connection gets the notices passed to StartAsync and is then kept open
 * until the client closes, the request or server ends, or a time limit passes. DisposeAsync stops
 * the application before releasing it.
 */
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Stackline.Game.Tests.DebugConsole;

/// <summary>
/// A realtime channel on a free loopback port that sends the given notices, in order, to every connection as soon as
/// it opens, then holds it until the client closes it: notices the real service has no reason to send.
/// </summary>
public sealed class NoticeServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private NoticeServer(WebApplication app)
    {
        _app = app;
        // Gives the real address with its port, where the requested one had port 0. The trailing
        // slash is cut so that a path can be appended.
        Origin = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public string Origin { get; }

    public static async Task<NoticeServer> StartAsync(params string[] notices)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // Must come before the route, or the handler would not recognise WebSocket requests and
        // would answer 400.
        app.UseWebSockets();
        app.Map("/ws/room/{**rest}", async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }

            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            foreach (var notice in notices)
            {
                // The text is put into the JSON unescaped, so notices must be plain names without
                // quotes or backslashes.
                var bytes = Encoding.UTF8.GetBytes("{\"message\":\"" + notice + "\"}");
                await socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
            }

            var buffer = new byte[256];
            var stopping = context.RequestServices.GetRequiredService<Microsoft.Extensions.Hosting.IHostApplicationLifetime>().ApplicationStopping;
            // Ends the wait below when the server stops, the request is aborted or 30 seconds have
            // passed, so a client that never closes can't hold up a test.
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(stopping, context.RequestAborted);
            stop.CancelAfter(TimeSpan.FromSeconds(30));
            try
            {
                // Whatever the client sends is read and dropped; only its close message ends the
                // loop.
                while ((await socket.ReceiveAsync(buffer, stop.Token)).MessageType != WebSocketMessageType.Close)
                {
                }

                // Answers the client's close, which completes the closing handshake.
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, CancellationToken.None);
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException)
            {
                // The client went away or the test is over.
            }
        });
        await app.StartAsync();
        return new NoticeServer(app);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
