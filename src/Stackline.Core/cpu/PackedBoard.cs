using Models;

namespace UseCases;

/// <summary>
/// The top cards of a board in one ulong, four bits a cell (cell i at bits 4i..4i+3): 0 empty, else
/// 1 + colour * 5 + type. The search only ever reads top cards and clears whole cells, so this is all it needs,
/// and copying a board is copying a number.
/// </summary>
internal static class PackedBoard
{
    public const ulong CellMask = 0xF;

    private const ulong LowBits = 0x111111111UL;

    // Per three-cell line (low nibble first, rows in order for columns): line owners and evaluation terms.
    private static readonly byte[] LineOwners = new byte[4096];
    private static readonly short[] ColumnScore = new short[4096];
    private static readonly short[] DiagonalScore = new short[4096];

    /// <summary>
    /// The three cell codes (four bits each) of a line index; false for an index that holds a code no cell has.
    /// The line tables are built over every index this accepts.
    /// </summary>
    internal static bool TryLineCodes(int index, Span<int> codes)
    {
        codes[0] = index & 0xF;
        codes[1] = (index >> 4) & 0xF;
        codes[2] = (index >> 8) & 0xF;
        return codes[0] <= 10 && codes[1] <= 10 && codes[2] <= 10;
    }

    static PackedBoard()
    {
        Span<int> codes = stackalloc int[3];
        for (var index = 0; index < 4096; index++)
        {
            if (!PackedBoard.TryLineCodes(index, codes))
            {
                continue;
            }

            if (codes[0] != 0 && codes[0] == codes[1] && codes[1] == codes[2])
            {
                LineOwners[index] = (byte)(1 << ColorOf(codes[0]));
            }

            var column = 0;
            var diagonal = 0;
            for (var t = 0; t < 5; t++)
            {
                for (var color = 0; color < 2; color++)
                {
                    var sign = color == (int)COLOR.ORANGE ? 1 : -1;
                    var running = 0;
                    var count = 0;
                    for (var i = 0; i < 3; i++)
                    {
                        if (codes[i] == 0 || ColorOf(codes[i]) != color)
                        {
                            continue;
                        }

                        if (TypeOf(codes[i]) == t)
                        {
                            running++;
                            count++;
                        }

                        // The running term scores at every own-colour card once two of the type have been seen.
                        if (running == 2)
                        {
                            column += 3 * sign;
                        }
                    }

                    if (count == 2)
                    {
                        column += 3 * sign;
                        diagonal += 3 * sign;
                    }
                }
            }

            ColumnScore[index] = (short)column;
            DiagonalScore[index] = (short)diagonal;
        }
    }

    public static int Code(COLOR color, TYPE type) => 1 + (int)color * 5 + (int)type;

    public static int ColorOf(int code) => (code - 1) / 5;

    public static int TypeOf(int code) => (code - 1) % 5;

    public static int CellAt(ulong board, int cell) => (int)((board >> (cell * 4)) & CellMask);

    public static ulong WithCell(ulong board, int cell, int code) =>
        (board & ~(CellMask << (cell * 4))) | ((ulong)code << (cell * 4));

    public static ulong Pack(List<Card>[,] board)
    {
        ulong packed = 0;
        for (var cell = 0; cell < 9; cell++)
        {
            var stack = board[cell / 3, cell % 3];
            if (stack.Count > 0)
            {
                var top = stack[stack.Count - 1];
                packed |= (ulong)Code(top.color, top.type) << (cell * 4);
            }
        }

        return packed;
    }

    /// <summary>Clears every cell whose top card is this colour's bomb.</summary>
    public static ulong ResolveBombs(ulong board, COLOR color)
    {
        var x = board ^ ((ulong)Code(color, TYPE.BOMB) * LowBits);
        var nonZero = (x | (x >> 1) | (x >> 2) | (x >> 3)) & LowBits;
        var matches = ~nonZero & LowBits;
        return board & ~(matches * CellMask);
    }

    /// <summary>Bit 0: BLUE has a line of three like top cards; bit 1: ORANGE has one.</summary>
    public static int LineOwnersOf(ulong board)
    {
        var owners = LineOwners[(int)(board & 0xFFF)]
            | LineOwners[(int)((board >> 12) & 0xFFF)]
            | LineOwners[(int)((board >> 24) & 0xFFF)]
            | LineOwners[Column(board, 0)]
            | LineOwners[Column(board, 1)]
            | LineOwners[Column(board, 2)]
            | LineOwners[Diagonal(board, 0, 4, 8)]
            | LineOwners[Diagonal(board, 2, 4, 6)];
        return owners;
    }

    /// <summary>The position's value for ORANGE: pairs of like cards in columns (two terms) and diagonals.</summary>
    public static int Evaluate(ulong board) =>
        ColumnScore[Column(board, 0)] + ColumnScore[Column(board, 1)] + ColumnScore[Column(board, 2)]
        + DiagonalScore[Diagonal(board, 0, 4, 8)] + DiagonalScore[Diagonal(board, 2, 4, 6)];

    private static int Column(ulong board, int column)
    {
        var shifted = board >> (column * 4);
        return (int)((shifted & 0xF) | ((shifted >> 8) & 0xF0) | ((shifted >> 16) & 0xF00));
    }

    private static int Diagonal(ulong board, int a, int b, int c) =>
        (int)(((board >> (a * 4)) & 0xF) | (((board >> (b * 4)) & 0xF) << 4) | (((board >> (c * 4)) & 0xF) << 8));
}
