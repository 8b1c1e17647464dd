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
}

/// <summary>
/// A write the session asks the device to make (a merge, or the room's deletion). <see cref="Sequence"/> tells the
/// session which of its writes an answer belongs to.
/// </summary>
public sealed record RoomWrite(RoomWriteKind Kind, Fields Fields, int Sequence)
{
    public bool IsDelete => Kind == RoomWriteKind.Delete;
}

/// <summary>An opponent's move, taken from the room, to play through the same path as a local drop.</summary>
public readonly record struct ReceivedMove(string Entry, int HandIndex, int Cell);

/// <summary>Something the screen shows or does because of the room.</summary>
public abstract record SessionEvent;

/// <summary>A duel pick arrived for the bout on screen (the opponent's; for an observer, either colour's).</summary>
public sealed record PickArrived(COLOR Colour, PlayerChoice Choice) : SessionEvent;

/// <summary>The opponent answered the rematch offer: true asks, false declines.</summary>
public sealed record RematchAnswered(COLOR Colour, bool Again) : SessionEvent;

/// <summary>The room is reset for the next match of the same two players: the match screen may reload.</summary>
public sealed record NextMatchReady : SessionEvent;

/// <summary>The room refused a decision for good (this device no longer a player there, the room unknown).</summary>
public sealed record WriteRefused(RoomWriteKind Kind, string Reason) : SessionEvent;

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
