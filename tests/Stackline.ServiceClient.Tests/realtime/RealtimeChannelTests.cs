/*
 * Tests how VestraOnlineSDK opens, reads, reports and closes its realtime channel. A
 * ScriptedSocketServer plays the peer, SdkHost runs frames and collects the log, and Poll stands
 * in for a screen by gathering the state changes and notices that PollRealtime hands out. Socket
 * events arrive apart from the polls, so the tests wait with RunUntil for a condition before they
 * assert. The last test uses RealtimeConnection directly, without the SDK.
 */
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;
using OnlineSDK;

namespace Stackline.ServiceClient.Tests;

/// <summary>The realtime channel over a real WebSocket, against a scripted server inside the test.</summary>
public sealed class RealtimeChannelTests
{
    /// <summary>
    /// Distinctive enough that finding it in a log can only mean the token was written there.
    /// </summary>
    private const string Token = "ws-tok-Q81-SECRET";

    [Fact]
    public async Task The_url_carries_the_token_segment_the_log_line_does_not_and_no_token_leaves_it_empty()
    {
        await using var server = await ScriptedSocketServer.StartAsync((socket, _) => socket.CloseAsync(WebSocketCloseStatus.NormalClosure, string.Empty, CancellationToken.None));
        using var host = new SdkHost(server.Origin);
        var sdk = host.Sdk;

        sdk.SetToken(Token);
        sdk.ConnectToWebSocket("match_5");
        var poll = new Poll(sdk);
        // The first connection must have opened and ended before the token is deleted, so that the
        // two recorded paths differ in the token alone.
        host.RunUntil(() => poll.Run().States.Contains(false), "the close");
        sdk.DeleteToken();
        sdk.ConnectToWebSocket("lobby_300");
        // States gathers over all polls, so two false entries mean that both connections were seen
        // to end.
        host.RunUntil(() => server.Paths.Count == 2 && poll.Run().States.Count(s => !s) == 2, "the second close");

        Assert.Equal(["/ws/room/match_5/" + Token + "/", "/ws/room/lobby_300//"], server.Paths);
        var ws = server.Origin.Replace("http://", "ws://", StringComparison.Ordinal);
        // Compares whole log lines: the URL stops after the channel's slash, where the real
        // address goes on with the token.
        Assert.Contains("WebSocket URL: " + ws + "/ws/room/match_5/", host.Log.Lines.Select(l => l.Message));
        Assert.Contains("WebSocket URL: " + ws + "/ws/room/lobby_300/", host.Log.Lines.Select(l => l.Message));
        Assert.DoesNotContain(Token, host.WholeLog);
    }

    [Fact]
    public async Task Notices_arrive_in_order_two_between_polls_are_both_handled_and_an_unreadable_one_is_dropped()
    {
        // Holds the server's script at two points: the first release lets the three texts go, the
        // second lets the close go. In between, the test can check the queue undisturbed.
        var go = new SemaphoreSlim(0);
        await using var server = await ScriptedSocketServer.StartAsync(async (socket, _) =>
        {
            await go.WaitAsync();
            await ScriptedSocketServer.SendText(socket, "{\"message\":\"MATCH_UPDATED\"}");
            await ScriptedSocketServer.SendText(socket, "not a message");
            // The unknown extra field must not keep the notice from being read.
            await ScriptedSocketServer.SendText(socket, "{\"message\":\"LOBBY_UPDATED\",\"extra\":1}");
            await go.WaitAsync();
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
        });
        using var host = new SdkHost(server.Origin);
        var sdk = host.Sdk;
        sdk.ConnectToWebSocket("match_1");
        var poll = new Poll(sdk);
        host.RunUntil(() => poll.Run().States.Contains(true), "the open");
        Assert.True(sdk.webSocketIsConnected);

        go.Release();
        // Both readable notices are queued before a single poll takes them.
        host.RunUntil(() => sdk.QueuedMessageCount == 2, "two notices queued");
        poll.Run();
        // Three texts were sent and two queued: the unreadable one reaches the log but not the
        // handler.
        Assert.Equal([VestraOnlineSDK.WS_MATCH_UPDATED, VestraOnlineSDK.WS_LOBBY_UPDATED], poll.Notices);
        Assert.Contains("WS Message Received: not a message", host.Log.Lines.Select(l => l.Message));
        Assert.Contains("WS Message Received: {\"message\":\"MATCH_UPDATED\"}", host.Log.Lines.Select(l => l.Message));

        go.Release();
        host.RunUntil(() => poll.Run().States.Contains(false), "the close");
        // The channel was polled many times, yet a state is reported when it changes and not on
        // each poll.
        Assert.Equal([true, false], poll.States);
        // The line joins "WS Closed", the server's reason, a space, the code's name and a newline.
        // Reason "done" with code 1000 therefore gives "WS Closeddone Normal", with no space
        // before the reason.
        Assert.Contains("WS Closeddone Normal\n", host.Log.Lines.Select(l => l.Message));
    }

    /// <summary>
    /// Pairs a code the server can send with the name expected in the log. 4001 has no name, so its
    /// digits are expected.
    /// </summary>
    public static TheoryData<int, string> CloseCodes => new()
    {
        { 1000, "Normal" }, { 1001, "Away" }, { 1002, "ProtocolError" }, { 1003, "UnsupportedData" }, { 1007, "InvalidData" },
        { 1008, "PolicyViolation" }, { 1009, "TooBig" }, { 1010, "MandatoryExtension" }, { 1011, "ServerError" }, { 4001, "4001" },
    };

    [Theory]
    [MemberData(nameof(CloseCodes))]
    public async Task The_close_line_names_the_servers_close_code(int code, string name)
    {
        // The cast lets 4001 through, which is no member of the WebSocketCloseStatus enum.
        await using var server = await ScriptedSocketServer.StartAsync((socket, _) => socket.CloseAsync((WebSocketCloseStatus)code, "why", CancellationToken.None));
        using var host = new SdkHost(server.Origin);
        host.Sdk.ConnectToWebSocket("match_2");
        var poll = new Poll(host.Sdk);
        host.RunUntil(() => poll.Run().States.Contains(false), "the close");
        Assert.Contains("WS Closedwhy " + name + "\n", host.Log.Lines.Select(l => l.Message));
        Assert.False(host.Sdk.webSocketIsConnected);
    }

    [Fact]
    public void Codes_a_peer_cannot_send_have_names_too()
    {
        // 1005 and 1006 never travel in a close frame: they stand for "no status given" and "connection lost".
        Assert.Equal("NoStatus", VestraOnlineSDK.CloseCodeName(1005));
        Assert.Equal("Abnormal", VestraOnlineSDK.CloseCodeName(1006));
        // A code without a name comes back as its digits.
        Assert.Equal("999", VestraOnlineSDK.CloseCodeName(999));
    }

    [Fact]
    public async Task A_cut_connection_is_an_error_then_Abnormal()
    {
        await using var cut = await ScriptedSocketServer.StartAsync((socket, context) =>
        {
            // Aborting both the socket and its HTTP request drops the connection without a close
            // frame, so the client gets neither code nor reason.
            socket.Abort();
            context.Abort();
            return Task.CompletedTask;
        });
        using var host = new SdkHost(cut.Origin);
        host.Sdk.ConnectToWebSocket("match_3");
        var poll = new Poll(host.Sdk);
        host.RunUntil(() => poll.Run().States.Contains(false), "the close");
        var messages = host.Log.Lines.Select(l => l.Message).ToList();
        var error = messages.FindIndex(m => m.StartsWith("WS Error: ", StringComparison.Ordinal));
        Assert.True(error >= 0, host.WholeLog);
        // A missing close line gives -1, which is not above error either, so this checks both that
        // the line exists and that it comes after the error.
        Assert.True(messages.IndexOf("WS Closed Abnormal\n") > error, host.WholeLog);
    }

    [Fact]
    public void A_failed_open_reports_an_error_then_Abnormal_and_leaves_the_channel_disconnected()
    {
        using var nothing = new LoopbackListener();
        var origin = nothing.Origin;
        // The listener served to obtain a free port; once it is disposed, nothing answers there
        // and the connection attempt fails.
        nothing.Dispose();
        using var host = new SdkHost(origin);
        host.Sdk.SetToken(Token);
        host.Sdk.ConnectToWebSocket("match_4");
        var poll = new Poll(host.Sdk);
        host.RunUntil(() => poll.Run().States.Count > 0, "the close");

        // The channel never opened, so false comes without a true before it.
        Assert.Equal([false], poll.States);
        Assert.False(host.Sdk.webSocketIsConnected);
        Assert.Contains(host.Log.Lines, l => l.Message.StartsWith("WS Error: ", StringComparison.Ordinal));
        Assert.Contains("WS Closed Abnormal\n", host.Log.Lines.Select(l => l.Message));
        Assert.DoesNotContain(Token, host.WholeLog);
    }

    [Fact]
    public void A_plain_realtime_address_to_another_host_is_refused_unopened_and_reads_as_a_failed_open()
    {
        using var host = new SdkHost("http://127.0.0.1:9");
        host.Sdk.SetToken(Token);
        // The host was built on a loopback origin; this points the realtime address alone at
        // another machine.
        host.Sdk.websocketsPath = "ws://service.invalid/ws/room";
        host.Sdk.ConnectToWebSocket("match_4");
        // One poll is enough and no frames are run, because the refusal is decided within
        // ConnectToWebSocket.
        var poll = new Poll(host.Sdk).Run();

        Assert.Equal([false], poll.States);
        // No connection object was made, so nothing was sent to that host.
        Assert.Null(host.Sdk.currentWebsocket);
        Assert.Contains(host.Log.Lines, l => l.Message.StartsWith("WS Error: address refused: ws is only allowed to a loopback address", StringComparison.Ordinal));
        Assert.Contains("WS Closed Abnormal\n", host.Log.Lines.Select(l => l.Message));
        Assert.DoesNotContain(Token, host.WholeLog);
    }

    [Fact]
    public async Task An_open_then_a_close_before_the_next_poll_shows_disconnected_once()
    {
        await using var server = await ScriptedSocketServer.StartAsync((socket, _) => socket.CloseAsync(WebSocketCloseStatus.NormalClosure, string.Empty, CancellationToken.None));
        using var host = new SdkHost(server.Origin);
        host.Sdk.ConnectToWebSocket("match_6");
        // No poll until both events have run.
        host.RunUntil(() => host.Sdk.currentWebsocket!.Ended.IsCompleted, "the close event");
        var poll = new Poll(host.Sdk);
        poll.Run();
        poll.Run();
        // The first poll finds the channel already closed and reports false without the true it
        // missed; the second finds no change and adds nothing.
        Assert.Equal([false], poll.States);
    }

    [Fact]
    public async Task Send_goes_out_only_while_open_and_close_ends_the_channel_normally()
    {
        // Declared before it is assigned because the script itself calls the server. The script
        // runs when a client connects, which happens after StartAsync has returned, so server is
        // set by then.
        ScriptedSocketServer? server = null;
        server = await ScriptedSocketServer.StartAsync(async (socket, _) => await server!.ReadUntilClosed(socket));
        await using var _ = server;
        using var host = new SdkHost(server.Origin);
        var sdk = host.Sdk;

        // Before any connection both do nothing.
        sdk.WebSocketSend("early");
        sdk.WebSocketsClose();

        sdk.ConnectToWebSocket("match_7");
        // Must be dropped, not kept for the open: the server's list further down starts with
        // "one".
        sdk.WebSocketSend("while connecting");
        var poll = new Poll(sdk);
        host.RunUntil(() => poll.Run().States.Contains(true), "the open");
        sdk.WebSocketSend("one");
        sdk.WebSocketSend("two");
        host.RunUntil(() => server.Received.Count == 2, "two sends");
        sdk.WebSocketsClose();
        host.RunUntil(() => poll.Run().States.Contains(false), "the close");

        Assert.Equal(["one", "two"], server.Received);
        Assert.Contains("WS Closed Normal\n", host.Log.Lines.Select(l => l.Message));
        sdk.WebSocketSend("after close");
        sdk.WebSocketsClose();
        // Gives a stray send time to arrive before the count is checked again.
        host.Host.RunFrames(3);
        Assert.Equal(2, server.Received.Count);
    }

    [Fact]
    public async Task A_new_connection_replaces_the_old_one_whose_late_close_never_marks_it_disconnected()
    {
        ScriptedSocketServer? server = null;
        server = await ScriptedSocketServer.StartAsync(async (socket, _) => await server!.ReadUntilClosed(socket));
        await using var _ = server;
        using var host = new SdkHost(server.Origin);
        var sdk = host.Sdk;
        var poll = new Poll(sdk);
        sdk.ConnectToWebSocket("match_8");
        host.RunUntil(() => poll.Run().States.Contains(true), "the first open");
        // Kept because currentWebsocket points to the new connection after the next call, while
        // the old one's end still has to be watched.
        var first = sdk.currentWebsocket!;

        sdk.ConnectToWebSocket("match_9");
        // The second entry comes from the new connection's open; the replaced one must not put a
        // false in between.
        host.RunUntil(() => poll.Run().States.Count == 2, "the second open");
        host.RunUntil(() => first.State == Stackline.Service.RealtimeState.Closed, "the first to close");
        // The old connection is closed by now; further frames and one more poll would bring out a
        // false if its close were taken for the current channel's.
        host.Host.RunFrames(3);
        poll.Run();

        Assert.Equal([true, true], poll.States);
        Assert.True(sdk.webSocketIsConnected);
        Assert.NotSame(first, sdk.currentWebsocket);
    }

    [Fact]
    public async Task A_notice_arriving_on_the_worker_thread_while_the_main_thread_drains_is_never_lost()
    {
        // Guards against a poll that clears the flag after draining, or a handler that raises it before queueing:
        // a notice queued in between would wait unseen. The server sends the next notice only once the last one was
        // handled, so a lost notice stalls the exchange instead of being rescued by a later one.
        const int count = 4000;
        ScriptedSocketServer? server = null;
        server = await ScriptedSocketServer.StartAsync(async (socket, _) =>
        {
            var buffer = new byte[64];
            for (var i = 0; i < count; i++)
            {
                await ScriptedSocketServer.SendText(socket, "{\"message\":\"n" + i + "\"}");
                // Waits for the client's "ack", so at most one notice is on its way at a time.
                var answer = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (answer.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
            }

            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, string.Empty, CancellationToken.None);
        });
        await using var _ = server;
        using var host = new SdkHost(server.Origin);
        var sdk = host.Sdk;
        sdk.ConnectToWebSocket("match_10");
        var notices = new List<string>();
        var drainsWithNothing = 0;

        // The screen's poll in a tight loop on this (the main) thread, so drains overlap the worker's arrivals.
        var sinceProgress = System.Diagnostics.Stopwatch.StartNew();
        // The 30 seconds count from the last progress and not from the start, so a slow machine
        // may take longer as long as notices keep coming.
        while (notices.Count < count && sinceProgress.Elapsed < TimeSpan.FromSeconds(30))
        {
            var before = notices.Count;
            sdk.PollRealtime(_ => { }, notice =>
            {
                notices.Add(notice);
                // Sent from inside the handler, so the server's next notice can arrive while this
                // same drain is still running, which is the overlap under test.
                sdk.WebSocketSend("ack");
            });
            if (notices.Count == before)
            {
                drainsWithNothing++;
            }
            else
            {
                sinceProgress.Restart();
            }
        }

        Assert.True(notices.Count == count, $"stalled after {notices.Count} of {count} notices");
        // Compares the full sequence n0 to n3999, so a duplicate or a swapped pair fails as well
        // as a loss.
        Assert.Equal(Enumerable.Range(0, count).Select(i => "n" + i), notices);
        // At least one poll must have come up empty, which shows that the loop really ran ahead of
        // the arrivals.
        Assert.True(drainsWithNothing > 0);
    }

    [Fact]
    public async Task A_connection_whose_message_subscriber_throws_still_ends_with_an_error_and_its_close_event()
    {
        // Guards against a receive loop that dies with the subscriber's exception, so no close event ever comes.
        await using var server = await ScriptedSocketServer.StartAsync(async (socket, _) =>
        {
            await ScriptedSocketServer.SendText(socket, "{\"message\":\"x\"}");
            try
            {
                // Held open until the client cuts the connection.
                await socket.ReceiveAsync(new byte[16], CancellationToken.None);
            }
            catch (WebSocketException)
            {
            }
        });
        using var connection = new Stackline.Service.RealtimeConnection(new Uri(server.Origin.Replace("http://", "ws://", StringComparison.Ordinal) + "/ws/room/match_1//"));
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Closed completes this with TrySetResult, which would ignore a repeated event instead of
        // throwing.
        var closed = new TaskCompletionSource<int>();
        connection.MessageReceived += _ => throw new InvalidOperationException("subscriber fault");
        connection.Error += errors.Enqueue;
        connection.Closed += (code, _) => closed.TrySetResult(code);
        // Opened after the handlers are attached, so that no event can come before them.
        connection.Open();

        // 1006 is the code that CloseCodeName calls Abnormal. The time limit turns a close event
        // that never comes into a failure instead of a hang.
        Assert.Equal(1006, await closed.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        // Exactly one error, carrying the message of the subscriber's exception.
        Assert.Equal(["subscriber fault"], errors);
        Assert.Equal(Stackline.Service.RealtimeState.Closed, connection.State);
    }

    /// <summary>What a screen's per-frame poll showed: each state change, each notice.</summary>
    private sealed class Poll(VestraOnlineSDK sdk)
    {
        public List<bool> States { get; } = [];

        public List<string> Notices { get; } = [];

        public Poll Run()
        {
            // Passes the lists' own Add methods as handlers, so results pile up over polls and a
            // condition can look at the whole history.
            sdk.PollRealtime(States.Add, Notices.Add);
            return this;
        }
    }
}
