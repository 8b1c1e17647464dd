using System.Globalization;
using Models;
using Stackline.Platform;
using Stackline.Service;

namespace OnlineSDK;

/// <summary>
/// The realtime channel. Its events run on a worker thread: they touch only the notice queue (under one lock), the
/// three flags (atomics) and the log. A screen polls once per frame with <see cref="PollRealtime"/>, which clears
/// each flag before reading what it announces, while the events queue first and raise the flag after: a notice or a
/// state change arriving during a poll is handled in it or leaves its flag set for the next frame.
/// </summary>
public sealed partial class VestraOnlineSDK
{
    private readonly Queue<string> webSocketMessages = new();
    private readonly Lock _messagesLock = new();
    private int _statusChanged;
    private int _isConnected;
    private int _hasNewMessages;

    /// <summary>The newest connection, or none before the first <see cref="ConnectToWebSocket"/>.</summary>
    public RealtimeConnection? currentWebsocket { get; private set; }

    /// <summary>The channel opened or closed since the flag was last cleared.</summary>
    public bool webSocketStatusChanged
    {
        get => Volatile.Read(ref _statusChanged) != 0;
        set => Volatile.Write(ref _statusChanged, value ? 1 : 0);
    }

    /// <summary>The newest open or close event was an open.</summary>
    public bool webSocketIsConnected => Volatile.Read(ref _isConnected) != 0;

    /// <summary>Notices were queued since the flag was last cleared.</summary>
    public bool webSocketHasNewMessages
    {
        get => Volatile.Read(ref _hasNewMessages) != 0;
        set => Volatile.Write(ref _hasNewMessages, value ? 1 : 0);
    }

    /// <summary>The close status names of the "WS Closed" line; any other code is written as its number.</summary>
    public static string CloseCodeName(int code) => code switch
    {
        1000 => "Normal",
        1001 => "Away",
        1002 => "ProtocolError",
        1003 => "UnsupportedData",
        1005 => "NoStatus",
        1006 => "Abnormal",
        1007 => "InvalidData",
        1008 => "PolicyViolation",
        1009 => "TooBig",
        1010 => "MandatoryExtension",
        1011 => "ServerError",
        _ => code.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Opens a connection for the channel <paramref name="room"/> ("match_{id}", "lobby_300"); returns at once.</summary>
    public void ConnectToWebSocket(string room)
    {
        var token = GetToken();
        var channelPart = websocketsPath + "/" + room + "/";
        Log.Info("WebSocket URL: " + channelPart);

        // Only the newest connection reports: an older one is let go and closed, so its late close event cannot
        // overwrite the state of the new one.
        Retire(currentWebsocket);

        // Judged on the part without the token, so the reason logged can never quote it.
        var url = channelPart + token + "/";
        var refusal = ServiceAddress.Refusal(channelPart, websocket: true);
        if (refusal != null || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            currentWebsocket = null;
            Log.Error("WS Error: address refused: " + (refusal ?? "the token does not fit in an address"));
            OnWebSocketClose(RealtimeConnection.AbnormalClosure, string.Empty);
            return;
        }

        var connection = new RealtimeConnection(uri);
        currentWebsocket = connection;
        connection.Opened += OnWebSocketOpen;
        connection.MessageReceived += OnWebSocketMessage;
        connection.Closed += OnWebSocketClose;
        connection.Error += message => OnWebSocketError(message, token);
        if (connection.State is not (RealtimeState.Open or RealtimeState.Closing))
        {
            connection.Open();
        }
    }

    /// <summary>Starts closing the current connection when it is connecting or open.</summary>
    public void WebSocketsClose()
    {
        if (currentWebsocket is { State: RealtimeState.Connecting or RealtimeState.Open } connection)
        {
            connection.Close();
        }
    }

    /// <summary>Sends one text message when the connection is open; otherwise drops it.</summary>
    public void WebSocketSend(string text)
    {
        if (currentWebsocket is { State: RealtimeState.Open } connection)
        {
            connection.Send(text);
        }
    }

    /// <summary>
    /// The per-frame poll: a state change is cleared, then shown with <paramref name="showConnected"/>; then new
    /// notices are cleared and taken oldest first, each handed to <paramref name="handleNotice"/>.
    /// </summary>
    public void PollRealtime(Action<bool> showConnected, Action<string> handleNotice)
    {
        if (Interlocked.Exchange(ref _statusChanged, 0) != 0)
        {
            showConnected(webSocketIsConnected);
        }

        if (Interlocked.Exchange(ref _hasNewMessages, 0) != 0)
        {
            while (TryTakeMessage(out var notice))
            {
                handleNotice(notice);
            }
        }
    }

    /// <summary>Takes the oldest queued notice, if any (the lock is held for this one notice only).</summary>
    public bool TryTakeMessage(out string notice)
    {
        lock (_messagesLock)
        {
            return webSocketMessages.TryDequeue(out notice!);
        }
    }

    /// <summary>How many notices wait in the queue.</summary>
    public int QueuedMessageCount
    {
        get
        {
            lock (_messagesLock)
            {
                return webSocketMessages.Count;
            }
        }
    }

    // Each handler writes its log line before it publishes: whoever sees the state has its line in the log.
    private void OnWebSocketOpen()
    {
        Log.Info("WS Open");
        Volatile.Write(ref _isConnected, 1);
        Volatile.Write(ref _statusChanged, 1);
    }

    private void OnWebSocketMessage(string text)
    {
        Log.Info("WS Message Received: " + text);
        if (RecordJson.TryRead<Message>(text, out var message) && message.message != null)
        {
            lock (_messagesLock)
            {
                webSocketMessages.Enqueue(message.message);
            }

            // After the enqueue: a poller that sees the flag finds the notice.
            Volatile.Write(ref _hasNewMessages, 1);
        }
    }

    private void OnWebSocketClose(int code, string reason)
    {
        Log.Info("WS Closed" + reason + " " + CloseCodeName(code) + "\n");
        Volatile.Write(ref _isConnected, 0);
        Volatile.Write(ref _statusChanged, 1);
    }

    private void OnWebSocketError(string message, string token)
    {
        // The URL carries the token; no text that might quote it reaches the log.
        var safe = token.Length == 0 ? message : message.Replace(token, "***", StringComparison.Ordinal);
        Log.Error("WS Error: " + safe);
    }

    private void Retire(RealtimeConnection? connection)
    {
        if (connection == null)
        {
            return;
        }

        connection.Detach();
        connection.Close();
    }

    private void CloseRealtimeForGood()
    {
        var connection = currentWebsocket;
        currentWebsocket = null;
        Retire(connection);
    }
}
