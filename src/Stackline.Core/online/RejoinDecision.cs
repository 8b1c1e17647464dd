using Models;
using Stackline.Match;
using Stackline.Platform;

namespace Stackline.Online;

/// <summary>Why a kept online match is not rejoined (None: it is).</summary>
public enum RejoinRefusal
{
    None = 0,

    /// <summary>The stored room, colour or match counter no longer belong to the kept match.</summary>
    OtherMatch = 1,

    /// <summary>Cut short before the duel was decided: there is no first mover to go on from.</summary>
    NotBegun = 2,

    /// <summary>The move timer has run out since the last decision this device saw.</summary>
    TimeRanOut = 3,

    /// <summary>The room no longer exists (the opponent left after the match).</summary>
    RoomGone = 4,

    /// <summary>The room does not hold this device's user identifier.</summary>
    NotInRoom = 5,

    /// <summary>The match is over in the room: it was won, a rematch answer, a result, a forfeit or a timeout claim is there.</summary>
    Over = 6,

    /// <summary>The room's moves are not this match's (another order, or one the rules refuse).</summary>
    DoesNotReplay = 7,

    /// <summary>The sign-in or the room's read failed.</summary>
    Unreachable = 8,
}

/// <summary>
/// What a rejoin goes on from: the kept record with the room's moves in place of its own, those moves, and when
/// the turn on hand began by this device's clock (milliseconds since 1970, UTC) at the latest.
/// </summary>
public sealed record RejoinPlan(OnlineMatchNote Note, MatchRecord Record, IReadOnlyList<string> Actions, long TurnStartedAt)
{
    public COLOR Local => Note.Colour == "orange" ? COLOR.ORANGE : COLOR.BLUE;
}

/// <summary>
/// Whether a device that comes back to an online match it was playing may rejoin it. First from what it kept (the
/// same room, colour and counter as stored, the duel decided, the move timer not run out since its last decision),
/// then from the room as it is now (still there, this player in it, not over, its moves extending the kept ones).
/// The room is the truth for the moves: a last move of this device that never reached it is not counted.
/// </summary>
public static class RejoinDecision
{
    /// <summary>
    /// The checks that need no room. The last decision this device saw is no later than the last move in the room,
    /// so the time since it is the most the move timer can have used: under the limit, the timer has not run out.
    /// </summary>
    public static RejoinRefusal BeforeRoom(OnlineMatchNote note, string storedCode, string storedColour, int expectedSeed, long nowMs, double limitSeconds)
    {
        if (note.Code != storedCode || note.Colour != storedColour || note.Record.Seed != expectedSeed)
        {
            return RejoinRefusal.OtherMatch;
        }

        if (!note.Record.DuelDecided)
        {
            return RejoinRefusal.NotBegun;
        }

        return SecondsLeft(note.At, nowMs, limitSeconds) > 0 ? RejoinRefusal.None : RejoinRefusal.TimeRanOut;
    }

    /// <summary>The checks against the room as read now; <paramref name="plan"/> is set when the match can be rejoined.</summary>
    public static RejoinRefusal WithRoom(OnlineMatchNote note, RoomView? room, string userId, GameServices services, out RejoinPlan? plan)
    {
        plan = null;
        if (room == null || !room.Has(RoomFields.Creator))
        {
            return RejoinRefusal.RoomGone;
        }

        if (!room.Players.Contains(userId))
        {
            return RejoinRefusal.NotInRoom;
        }

        if (room.Rematch(COLOR.BLUE) != null || room.Rematch(COLOR.ORANGE) != null || room.Finished)
        {
            return RejoinRefusal.Over;
        }

        var record = note.Record.Prefix(0);
        foreach (var action in room.Actions)
        {
            if (!MoveString.TryDecode(action, out var hand, out var cell))
            {
                return RejoinRefusal.DoesNotReplay;
            }

            record.Moves.Add(new RecordedMove(hand, cell));
        }

        // Only this device's own last move can be missing from the room: every earlier one was seen there.
        var kept = note.Record.Moves;
        if (record.Moves.Count < kept.Count - 1)
        {
            return RejoinRefusal.DoesNotReplay;
        }

        for (var i = 0; i < Math.Min(kept.Count, record.Moves.Count); i++)
        {
            if (kept[i] != record.Moves[i])
            {
                return RejoinRefusal.DoesNotReplay;
            }
        }

        var replayed = MatchReplay.Play(record, services);
        if (replayed == null)
        {
            return RejoinRefusal.DoesNotReplay;
        }

        if (replayed.gameState.winner)
        {
            return RejoinRefusal.Over;
        }

        // This device's last move never reached the room: the turn it is back in began with the decision before.
        var turnStartedAt = record.Moves.Count < kept.Count ? note.PreviousAt : note.At;
        plan = new RejoinPlan(note, record, room.Actions.ToArray(), turnStartedAt);
        return RejoinRefusal.None;
    }

    /// <summary>What is left of the move timer of a turn that began at <paramref name="turnStartedAt"/>.</summary>
    public static double SecondsLeft(long turnStartedAt, long nowMs, double limitSeconds) =>
        limitSeconds - (Math.Max(0, nowMs - turnStartedAt) / 1000.0);
}
