/*
 * Builds a repeatable game position from a seed: first stacks, then at most one bomb per colour,
 * then hands and the undo flag. One Random feeds all of it, so adding, removing or reordering a
 * draw changes the position that a given seed yields.
 */
using Models;
using UseCases;

namespace Stackline.Core.Tests.Cpu;

/// <summary>Seeded random positions: legal-looking stacks with both bombs sometimes on the board, and real hands.</summary>
public static class PositionFactory
{
    public static GameState Make(int seed)
    {
        var random = new Random(seed);
        var state = new GameState(new List<Card>(), new List<Card>(), 1);
        var filled = random.Next(0, 9);
        for (var n = 0; n < filled; n++)
        {
            // Cells can repeat, so 8 rounds may fill fewer than 8 cells and a stack can grow past
            // two cards.
            var cell = state.board[random.Next(3), random.Next(3)];
            var depth = random.Next(1, 3);
            for (var d = 0; d < depth; d++)
            {
                cell.Add(new Card((COLOR)random.Next(2), (TYPE)random.Next(2, 5)));
            }
        }

        foreach (var color in new[] { COLOR.BLUE, COLOR.ORANGE })
        {
            if (random.Next(4) == 0)
            {
                state.board[random.Next(3), random.Next(3)].Add(new Card(color, TYPE.BOMB));
            }
        }

        var handSize = random.Next(1, 4);
        for (var i = 0; i < handSize; i++)
        {
            // Draws 2 to 9 fold onto types 2 to 4, for example 5 gives 2 + 2 = 4.
            state.players[1].hand.Add(new Card(COLOR.ORANGE, (TYPE)(random.Next(10) switch { 0 => 0, 1 => 1, var x => 2 + (x % 3) })));
            state.players[0].hand.Add(new Card(COLOR.BLUE, (TYPE)random.Next(0, 5)));
        }

        state.lastPlayedIsUndo = random.Next(5) == 0;
        return state;
    }
}
