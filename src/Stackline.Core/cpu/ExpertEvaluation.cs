using Models;

namespace UseCases;

/// <summary>
/// The Expert's judgement of a quiet position, for the side to move. Unlike Hard's it reads rows as well as
/// columns and diagonals, tells an open pair (the third cell takes the card) from a blocked one, and weighs the
/// count of top cards more as the cards run out, since the match may end by that count.
/// </summary>
internal static class ExpertEvaluation
{
    public const int Win = 10000;

    /// <summary>Scores at or beyond this are a win or loss the search has seen through.</summary>
    public const int Decided = Win - 200;

    public static readonly int[][] Lines =
    [
        [0, 1, 2], [3, 4, 5], [6, 7, 8],
        [0, 3, 6], [1, 4, 7], [2, 5, 8],
        [0, 4, 8], [2, 4, 6],
    ];

    private const int OpenPair = 14;
    private const int BlockedPair = 3;
    private const int OpenSingle = 1;
    private const int ForkAgainst = 260;
    private const int ThreatAgainst = 25;

    // Per line index (three cell codes, four bits each) and colour: 1 + position * 5 + type of the cell that would
    // complete an open pair, or 0; and the line's value for that colour.
    private static readonly byte[] Completion = new byte[4096 * 2];
    private static readonly sbyte[] Potential = new sbyte[4096 * 2];

    static ExpertEvaluation()
    {
        Span<int> codes = stackalloc int[3];
        for (var index = 0; index < 4096; index++)
        {
            if (!PackedBoard.TryLineCodes(index, codes))
            {
                continue;
            }

            for (var color = 0; color < 2; color++)
            {
                var value = 0;
                for (var type = (int)TYPE.ROCK; type <= (int)TYPE.PAPER; type++)
                {
                    var own = PackedBoard.Code((COLOR)color, (TYPE)type);
                    var count = 0;
                    var open = 0;
                    var openAt = -1;
                    for (var i = 0; i < 3; i++)
                    {
                        if (codes[i] == own)
                        {
                            count++;
                        }
                        else if (codes[i] == 0 || PackedBoard.TypeOf(codes[i]) == ExpertPosition.Beaten(type))
                        {
                            open++;
                            openAt = i;
                        }
                    }

                    if (count == 2 && open == 1)
                    {
                        Completion[index * 2 + color] = (byte)(1 + openAt * 5 + type);
                        value += OpenPair;
                    }
                    else if (count == 2)
                    {
                        value += BlockedPair;
                    }
                    else if (count == 1 && open == 2)
                    {
                        value += OpenSingle;
                    }
                }

                Potential[index * 2 + color] = (sbyte)value;
            }
        }
    }

    public static int LineIndex(ulong tops, int[] line) =>
        PackedBoard.CellAt(tops, line[0]) | (PackedBoard.CellAt(tops, line[1]) << 4) | (PackedBoard.CellAt(tops, line[2]) << 8);

    /// <summary>
    /// The cells where <paramref name="color"/> would complete a line with a card it still has (bit per cell).
    /// </summary>
    public static int Threats(in ExpertPosition position, int color)
    {
        var cells = 0;
        foreach (var line in Lines)
        {
            var completion = Completion[LineIndex(position.Tops, line) * 2 + color];
            if (completion != 0)
            {
                var at = (completion - 1) / 5;
                var type = (completion - 1) % 5;
                if (position.Count(color, type) > 0)
                {
                    cells |= 1 << line[at];
                }
            }
        }

        return cells;
    }

    /// <summary>The type with which <paramref name="color"/> completes a line on <paramref name="cell"/>, or -1.</summary>
    public static int CompletingType(in ExpertPosition position, int color, int cell)
    {
        foreach (var line in Lines)
        {
            var completion = Completion[LineIndex(position.Tops, line) * 2 + color];
            if (completion != 0 && line[(completion - 1) / 5] == cell && position.Count(color, (completion - 1) % 5) > 0)
            {
                return (completion - 1) % 5;
            }
        }

        return -1;
    }

    public static int Evaluate(in ExpertPosition position, int ply)
    {
        var mover = position.ToMove;
        var other = 1 - mover;
        if (Threats(position, mover) != 0)
        {
            // The mover completes a line on its move.
            return Win - (ply + 1);
        }

        var score = 0;
        foreach (var line in Lines)
        {
            var index = LineIndex(position.Tops, line) * 2;
            score += Potential[index + mover] - Potential[index + other];
        }

        var against = System.Numerics.BitOperations.PopCount((uint)Threats(position, other));
        score -= against >= 2 ? ForkAgainst : against * ThreatAgainst;

        var left = position.PoolSize(0) + position.PoolSize(1);
        var countWeight = left <= 24 ? 2 + (24 - left) / 2 : 1;
        score += countWeight * (position.TopsOf(mover) - position.TopsOf(other));
        return score;
    }
}
