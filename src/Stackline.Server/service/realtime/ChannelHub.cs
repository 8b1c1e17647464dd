using Models;
using Stackline.Service;

namespace Stackline.Server.Service.Realtime;

/// <summary>Who listens to which channel on this instance, and the one door every notice goes out through.
/// With several instances, <see cref="IChannelRelay"/> carries each notice to the others.</summary>
public sealed class ChannelHub(IChannelRelay relay)
{
    private readonly Dictionary<string, HashSet<ChannelListener>> _listeners = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public static string MatchUpdated { get; } = new Message { message = ServiceStatus.MATCH_UPDATED }.ToString();

    public static string LobbyUpdated { get; } = new Message { message = ServiceStatus.LOBBY_UPDATED }.ToString();

    public IDisposable Subscribe(string channel, ChannelListener listener)
    {
        lock (_lock)
        {
            if (!_listeners.TryGetValue(channel, out var set))
            {
                _listeners[channel] = set = [];
            }

            set.Add(listener);
        }

        return new Subscription(this, channel, listener);
    }

    /// <summary>Sends <paramref name="message"/> to the channel's listeners here and on every other instance.</summary>
    public void Publish(string channel, string message)
    {
        DeliverHere(channel, message);
        relay.Forward(channel, message);
    }

    public void DeliverHere(string channel, string message)
    {
        ChannelListener[] targets;
        lock (_lock)
        {
            if (!_listeners.TryGetValue(channel, out var set))
            {
                return;
            }

            targets = [.. set];
        }

        foreach (var listener in targets)
        {
            listener.Enqueue(message);
        }
    }

    /// <summary>After notices from other instances may have been missed, every listener is told to reload.</summary>
    public void DeliverCatchUpHere()
    {
        string[] channels;
        lock (_lock)
        {
            channels = [.. _listeners.Keys];
        }

        foreach (var channel in channels)
        {
            DeliverHere(channel, channel.StartsWith(ChannelNames.LobbyPrefix, StringComparison.Ordinal) ? LobbyUpdated : MatchUpdated);
        }
    }

    public int ListenerCount
    {
        get
        {
            lock (_lock)
            {
                return _listeners.Values.Sum(s => s.Count);
            }
        }
    }

    private void Unsubscribe(string channel, ChannelListener listener)
    {
        lock (_lock)
        {
            if (_listeners.TryGetValue(channel, out var set) && set.Remove(listener) && set.Count == 0)
            {
                _listeners.Remove(channel);
            }
        }
    }

    private sealed class Subscription(ChannelHub hub, string channel, ChannelListener listener) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 0)
            {
                hub.Unsubscribe(channel, listener);
            }
        }
    }
}
