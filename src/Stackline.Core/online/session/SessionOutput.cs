using Models;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Online;

/// <summary>What a room write is for; a newer write of one kind supersedes an older one still being retried.</summary>
public enum RoomWriteKind
{
    Move,
    Pick,
    Rematch,
    ClearForRematch,
    ResetRematch,
    Delete,
    Claim,
    Forfeit,
    Result,
}

/// <summary>
/// A write the session asks the device to make (a merge, or the room's deletion). <see cref="Sequence"/> tells the
/// session which of its writes an answer belongs to.
/// </summary>
public sealed record RoomWrite(RoomWriteKind Kind, Fields Fields, int Sequence, Precondition? Precondition = null)
{
    public bool IsDelete => Kind == RoomWriteKind.Delete;
}

/// <summary>An opponent's move, taken from the room, to play through the same path as a local drop.</summary>
public readonly record struct ReceivedMove(string Entry, int HandIndex, int Cell);

/// <summary>Something the screen shows or does because of the room.</summary>
public abstract record SessionEvent;

/// <summary>A duel pick arrived for the bout on screen (the opponent's; for an observer, either colour's).</summary>
public sealed record PickArrived(COLOR Colour, PlayerChoice Choice) : SessionEvent;

/// <summary>
/// The room holds a move while the duel is open on this screen: the other screen decided it on a pick this one's
/// watch never saw (a pick stays in the room only until the other screen has shown the outcome). The move's colour
/// letter names the duel's winner, <see cref="FirstMover"/>: close the duel so, and the move is played next.
/// </summary>
public sealed record DuelSettled(COLOR FirstMover) : SessionEvent;

/// <summary>The opponent answered the rematch offer: true asks, false declines.</summary>
public sealed record RematchAnswered(COLOR Colour, bool Again) : SessionEvent;

/// <summary>The room is reset for the next match of the same two players: the match screen may reload.</summary>
public sealed record NextMatchReady : SessionEvent;

/// <summary>The room refused a decision for good (this device no longer a player there, the room unknown).</summary>
public sealed record WriteRefused(RoomWriteKind Kind, string Reason) : SessionEvent;

/// <summary>Why the room ended a match that the rules had not ended.</summary>
public enum VerdictReason
{
    /// <summary>A player's move timer ran out (a claim held in the room).</summary>
    MoveTimer = 0,

    /// <summary>A player did not pick within the duel bout's limit (a claim held in the room).</summary>
    DuelLimit = 1,

    /// <summary>The opponent left the match.</summary>
    Forfeit = 2,
}

/// <summary>
/// The room ended the match: <see cref="Winner"/> wins by NoActions. <see cref="TakeBack"/> of this device's last
/// moves reached the room after the verdict and are void: take them back first, so both devices keep one position.
/// </summary>
public sealed record MatchDecided(COLOR Winner, VerdictReason Reason, int TakeBack) : SessionEvent
{
    public COLOR Loser => Winner == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE;
}

/// <summary>A claim this device made lost to a decision that reached the room first: the match goes on, its clock again from the full limit.</summary>
public sealed record ClaimLost(ClaimKind Kind) : SessionEvent;

/// <summary>
/// The match can no longer be played and nobody won it: no statistics. <see cref="Why"/> is for the player and the
/// log. <see cref="TakeBack"/> of this device's last moves never reached the room: take them back, so the match
/// stands where the room last had it, as on the other screens.
/// </summary>
public sealed record MatchAbandoned(string Why, int TakeBack = 0) : SessionEvent;

/// <summary>This device stopped (or started again) reaching the room; nothing ends while it is cut off.</summary>
public sealed record ConnectionChanged(bool Lost) : SessionEvent;

/// <summary>A line for the log.</summary>
public sealed record SessionNote(LogLevel Level, string Text) : SessionEvent;

/// <summary>One step's result: the writes to make, the moves to play and the events to show, in that order.</summary>
public sealed class SessionOutput
{
    private readonly List<RoomWrite> _writes = [];
    private readonly List<ReceivedMove> _moves = [];
    private readonly List<SessionEvent> _events = [];

    public IReadOnlyList<RoomWrite> Writes => _writes;

    public IReadOnlyList<ReceivedMove> Moves => _moves;

    public IReadOnlyList<SessionEvent> Events => _events;

    public bool IsEmpty => _writes.Count == 0 && _moves.Count == 0 && _events.Count == 0;

    internal void Write(RoomWrite write) => _writes.Add(write);

    internal void Play(ReceivedMove move) => _moves.Add(move);

    internal void Show(SessionEvent e) => _events.Add(e);

    internal void Note(LogLevel level, string text) => _events.Add(new SessionNote(level, text));
}
