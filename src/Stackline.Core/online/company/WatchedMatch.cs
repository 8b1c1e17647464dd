using Models;
using Stackline.Match;

namespace Stackline.Online;

/// <summary>
/// What a spectator needs of a room to show its match: the seed (the code and the room's match counter), and the
/// match so far as a record to replay off screen. The room keeps no duel result (the players clear their picks),
/// but its first move names its mover by the colour letter, which the players write though none of them reads it.
/// </summary>
public static class WatchedMatch
{
    /// <summary>The match seed of a room's match: the code's UTF-16 units summed, plus the counter.</summary>
    public static int Seed(string code, int counter)
    {
        var sum = 0;
        foreach (var c in code)
        {
            sum = unchecked(sum + c);
        }

        return unchecked(sum + counter);
    }

    /// <summary>Who moved first in the room's match, when it has a move.</summary>
    public static COLOR? FirstMover(RoomView room) =>
        room.Actions.FirstOrDefault(a => MoveString.TryDecode(a, out _, out _)) is { } first ? first[0] == 'O' ? COLOR.ORANGE : COLOR.BLUE : null;

    /// <summary>
    /// The room's match as a record: a duel bout that hands the first turn to the first mover, then every move
    /// (entries that are not moves are passed over, as the players' devices pass over them). Null before the first move.
    /// </summary>
    public static MatchRecord? SoFar(RoomView room, string code)
    {
        if (FirstMover(room) is not { } first)
        {
            return null;
        }

        var record = new MatchRecord(MatchMode.Online, 0, Seed(code, room.Counter()));
        record.Bouts.Add(first == COLOR.ORANGE
            ? new RecordedBout(PlayerChoice.Scissors, PlayerChoice.Rock)
            : new RecordedBout(PlayerChoice.Rock, PlayerChoice.Scissors));
        foreach (var entry in room.Actions)
        {
            if (MoveString.TryDecode(entry, out var hand, out var cell))
            {
                record.Moves.Add(new RecordedMove(hand, cell));
            }
        }

        return record;
    }
}
