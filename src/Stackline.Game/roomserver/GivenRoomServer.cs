using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.RoomServer;

/// <summary>
/// A room server the player named (--online-server or its setting): it is someone else's to run, so the game never
/// starts one in its place, not even on this machine. Requests keep retrying with backoff while it does not
/// answer; this says so in the log, once a minute at most.
/// </summary>
public sealed class GivenRoomServer(RoomServerAddress address, ILog log, TimeProvider? clock = null, Func<Task<bool>>? answers = null)
{
    public static readonly TimeSpan SayAgainAfter = TimeSpan.FromMinutes(1);

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly object _gate = new();
    private DateTimeOffset? _saidAt;

    public RoomServerAddress Address { get; } = address;

    /// <summary>Runs before the first request and after each one that found no server: looks, and says so if none answers.</summary>
    public async Task CheckAsync()
    {
        if (await (answers ?? (() => RoomServerProbe.AnswersAsync(Address)))())
        {
            lock (_gate)
            {
                _saidAt = null;
            }

            return;
        }

        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            if (_saidAt is { } said && now - said < SayAgainAfter)
            {
                return;
            }

            _saidAt = now;
        }

        log.Warning($"The server at {Address} does not answer; retrying");
    }
}
