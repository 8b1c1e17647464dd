using Models;

namespace UseCases;

/// <summary>
/// A position as the Expert sees it, small enough to copy per move: the top cards (<see cref="PackedBoard"/>), the
/// card under the last one put down (all an UNDO can uncover, since an UNDO never follows an UNDO), and per colour
/// the cards not yet played (hand and deck together, four bits a type). The pools are what a player who watched
/// every card knows: how many of each type each side has left, not which are in hand or in what order.
/// </summary>
internal struct ExpertPosition
{
    public const int NoWinner = -1;

    public ulong Tops;
    public ulong Pools;
    public int Under;
    public int LastCell;
    public bool LastWasUndo;
    public int ToMove;

    public static ExpertPosition From(GameState state, COLOR toMove, int lastCell)
    {
        var position = new ExpertPosition
        {
            Tops = PackedBoard.Pack(state.board),
            LastCell = lastCell,
            LastWasUndo = state.lastPlayedIsUndo,
            ToMove = (int)toMove,
        };
        if (lastCell is >= 0 and < 9)
        {
            var stack = state.board[lastCell / 3, lastCell % 3];
            position.Under = stack.Count >= 2 ? PackedBoard.Code(stack[^2].color, stack[^2].type) : 0;
        }

        foreach (var player in state.players)
        {
            var deck = player.playerColor == COLOR.BLUE ? state.blueDeck : state.orangeDeck;
            foreach (var card in player.hand.Concat(deck))
            {
                position.AddToPool((int)player.playerColor, (int)card.type, 1);
            }
        }

        return position;
    }

    public readonly int Count(int color, int type) => (int)((Pools >> Shift(color, type)) & 0xF);

    public readonly int PoolSize(int color)
    {
        var size = 0;
        for (var type = 0; type < 5; type++)
        {
            size += Count(color, type);
        }

        return size;
    }

    public void AddToPool(int color, int type, int amount) =>
        Pools = (Pools & ~(0xFUL << Shift(color, type))) | ((ulong)Math.Clamp(Count(color, type) + amount, 0, 15) << Shift(color, type));

    public readonly ulong Key()
    {
        var aux = (uint)Under | ((ulong)(LastCell + 1) << 4) | ((LastWasUndo ? 1UL : 0UL) << 8) | ((ulong)ToMove << 9) | (Pools << 10);
        return Mix(Tops ^ Mix(aux));
    }

    /// <summary>Whether the mover may play this type on this cell, as the match allows it.</summary>
    public readonly bool CanPlace(int type, int cell)
    {
        var top = PackedBoard.CellAt(Tops, cell);
        return type switch
        {
            (int)TYPE.UNDO => !LastWasUndo && Tops != 0,
            (int)TYPE.BOMB => top != 0,
            _ => top == 0 || PackedBoard.TypeOf(top) == Beaten(type),
        };
    }

    /// <summary>
    /// Plays the mover's card and passes the turn as the match does (the mover's line; then the new mover's bombs,
    /// both pools spent, no placement, a line the new mover already shows, a hand of barred cards only).
    /// Returns the winner's colour, or <see cref="NoWinner"/>.
    /// </summary>
    public int Play(int type, int cell)
    {
        var mover = ToMove;
        AddToPool(mover, type, -1);
        if (type == (int)TYPE.UNDO)
        {
            if (LastCell >= 0 && PackedBoard.CellAt(Tops, LastCell) != 0)
            {
                Tops = PackedBoard.WithCell(Tops, LastCell, Under);
            }

            Under = 0;
            LastWasUndo = true;
        }
        else
        {
            Under = PackedBoard.CellAt(Tops, cell);
            Tops = PackedBoard.WithCell(Tops, cell, PackedBoard.Code((COLOR)mover, (TYPE)type));
            LastCell = cell;
            LastWasUndo = false;
        }

        var owners = PackedBoard.LineOwnersOf(Tops);
        if ((owners & (1 << mover)) != 0)
        {
            return mover;
        }

        var next = 1 - mover;
        ToMove = next;
        Tops = PackedBoard.ResolveBombs(Tops, (COLOR)next);
        if (PoolSize(0) == 0 && PoolSize(1) == 0)
        {
            return TopsOf((int)COLOR.BLUE) <= TopsOf((int)COLOR.ORANGE) ? (int)COLOR.ORANGE : (int)COLOR.BLUE;
        }

        if (!HasAnyPlacement(next, strict: false))
        {
            return mover;
        }

        if ((PackedBoard.LineOwnersOf(Tops) & (1 << next)) != 0)
        {
            return next;
        }

        return HasAnyPlacement(next, strict: true) ? NoWinner : mover;
    }

    // Not strict: the possible-placement test of the rules, where an UNDO always counts. Strict: what the match accepts.
    private readonly bool HasAnyPlacement(int color, bool strict)
    {
        for (var type = 0; type < 5; type++)
        {
            if (Count(color, type) == 0)
            {
                continue;
            }

            if (type == (int)TYPE.UNDO)
            {
                if (!strict || CanPlace(type, 0))
                {
                    return true;
                }

                continue;
            }

            for (var cell = 0; cell < 9; cell++)
            {
                if (CanPlace(type, cell))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Top cards of this colour; at the end by count the BLUE count must exceed ORANGE's.</summary>
    public readonly int TopsOf(int color)
    {
        var count = 0;
        for (var cell = 0; cell < 9; cell++)
        {
            var top = PackedBoard.CellAt(Tops, cell);
            if (top != 0 && PackedBoard.ColorOf(top) == color)
            {
                count++;
            }
        }

        return count;
    }

    public static int Beaten(int type) => type switch
    {
        (int)TYPE.ROCK => (int)TYPE.SCISSORS,
        (int)TYPE.SCISSORS => (int)TYPE.PAPER,
        _ => (int)TYPE.ROCK,
    };

    private static int Shift(int color, int type) => (color * 5 + type) * 4;

    private static ulong Mix(ulong x)
    {
        x ^= x >> 30;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        x *= 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }
}
