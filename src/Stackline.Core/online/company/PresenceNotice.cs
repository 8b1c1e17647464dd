using Stackline.Platform.Online;

namespace Stackline.Online;

/// <summary>What the match screen says about the opponent's connection.</summary>
public enum OpponentLink
{
    /// <summary>Nothing to say: connected, or not yet seen.</summary>
    Quiet,

    /// <summary>He was connected and the server reports him gone.</summary>
    Lost,

    /// <summary>He came back after a loss (shown for a moment).</summary>
    Back,
}

/// <summary>
/// Follows the server's presence reports for one player of the room: a loss is told only once he has been seen
/// connected (at the start his device may not be watching yet), and his return after a loss is told as "back".
/// </summary>
public sealed class PresenceNotice(string uid)
{
    /// <summary>How long "is back" stays up.</summary>
    public const double BackSeconds = 3;

    private bool _seen;
    private double _backLeft;

    public OpponentLink State { get; private set; }

    public void Report(RoomPresence presence)
    {
        var connected = presence.IsConnected(uid);
        if (connected)
        {
            if (State == OpponentLink.Lost)
            {
                State = OpponentLink.Back;
                _backLeft = BackSeconds;
            }

            _seen = true;
        }
        else if (_seen)
        {
            State = OpponentLink.Lost;
        }
    }

    public void Step(double seconds)
    {
        if (State == OpponentLink.Back && (_backLeft -= seconds) <= 0)
        {
            State = OpponentLink.Quiet;
        }
    }
}
