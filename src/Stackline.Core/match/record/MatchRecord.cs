using Models;

namespace Stackline.Match;

/// <summary>
/// The kind of a match: where its decisions come from. A record (the replay and the saved files keep it) is always
/// of a played kind, the first three; the match screen also shows a kept match played back. A watched online match
/// (spectating) would be one more kind here, with its features attached as the others' are.
/// </summary>
public enum MatchMode
{
    Computer = 0,
    PassAndPlay = 1,
    Online = 2,
    Replay = 3,

    /// <summary>An online match watched by a spectator: its moves come from the room, and nothing is written.</summary>
    Spectate = 4,
}

public static class MatchModes
{
    /// <summary>A kind of match someone plays (and so one a record can be of).</summary>
    public static bool IsPlayed(this MatchMode mode) => mode is MatchMode.Computer or MatchMode.PassAndPlay or MatchMode.Online;

    /// <summary>A start duel decides who moves first (against the computer, online); pass-and-play has none.</summary>
    public static bool HasDuel(this MatchMode mode) => mode is MatchMode.Computer or MatchMode.Online;

    /// <summary>The turn passes without the pass-and-play cover: every kind but pass-and-play.</summary>
    public static bool PassesWithoutCover(this MatchMode mode) => mode != MatchMode.PassAndPlay;
}

/// <summary>One placement: the hand index of the card and the board cell (row × 3 + column) it went to.</summary>
public readonly record struct RecordedMove(int HandIndex, int Cell);

/// <summary>One bout of the start duel: BLUE's pick and ORANGE's, as they were taken (random ones included).</summary>
public readonly record struct RecordedBout(PlayerChoice One, PlayerChoice Two);

/// <summary>
/// A match kept as its seed and every decision taken in it: the duel's bouts and every accepted placement,
/// whoever made it. Replaying these decisions rebuilds the match exactly without the search or the random source.
/// </summary>
public sealed class MatchRecord
{
    public MatchRecord(MatchMode mode, int level, int seed)
    {
        Mode = mode;
        Level = level;
        Seed = seed;
    }

    public MatchMode Mode { get; }

    /// <summary>The computer's level (0 Easy, 1 Medium, 2 Hard, 3 Expert); 0 in other modes.</summary>
    public int Level { get; }

    public int Seed { get; }

    public List<RecordedBout> Bouts { get; } = [];

    public List<RecordedMove> Moves { get; } = [];

    /// <summary>The player on turn asked for the Expert's hint at least once in this match.</summary>
    public bool Hinted { get; set; }

    /// <summary>Who moves first: BLUE unless the last decided bout went to the duel's second player.</summary>
    public PlayerTurn FirstMover => DuelOutcome() == TurnWinner.PlayerTwo ? PlayerTurn.PlayerTwo : PlayerTurn.PlayerOne;

    /// <summary>Whether the duel (where the mode has one) has been decided.</summary>
    public bool DuelDecided => Mode == MatchMode.PassAndPlay || DuelOutcome() != TurnWinner.Tie;

    private TurnWinner DuelOutcome()
    {
        var duel = new DuelChoices();
        foreach (var bout in Bouts)
        {
            duel.SetPlayerDecision(0, bout.One);
            duel.SetPlayerDecision(1, bout.Two);
            duel.ReturnWinningPlayer();
        }

        return duel.turnWinner;
    }

    /// <summary>A copy holding the first <paramref name="moves"/> placements (a match interrupted there).</summary>
    public MatchRecord Prefix(int moves)
    {
        var copy = new MatchRecord(Mode, Level, Seed) { Hinted = Hinted };
        copy.Bouts.AddRange(Bouts);
        copy.Moves.AddRange(Moves.Take(moves));
        return copy;
    }
}
