namespace Stackline.Platform.Online;

/// <summary>How hard the room client tries before it gives a request up, and how it backs off between tries.</summary>
public sealed record RetrySettings
{
    /// <summary>Retries after the first try of one request (a sign-in, read, write or delete).</summary>
    public int Attempts { get; init; } = 6;

    public TimeSpan FirstDelay { get; init; } = TimeSpan.FromMilliseconds(200);

    public TimeSpan MaxDelay { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long one HTTP request may take.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Reconnection of the watch socket: first wait, and the longest wait between tries.</summary>
    public TimeSpan ReconnectFirstDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan ReconnectMaxDelay { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Socket keep-alive: a connection that stays silent this long after a ping counts as dropped.</summary>
    public TimeSpan KeepAlive { get; init; } = TimeSpan.FromSeconds(10);
}
