/*
 * Builds a repeatable set of test positions by playing whole matches without a window, one match
 * per seed. Generate pulls turns from OrangeTurns, which drives the controller and hands out a
 * copy made by Snapshot before each ORANGE move, and sorts them into buckets by phase and by
 * whether a bomb lies on the board. It stops starting matches once Full finds the buckets filled.
 * Deck, first turn and moves draw on one random source per match, so changing the order of the
 * draws changes the positions.
 */
using Models;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Simulator;

public sealed record BenchmarkPosition(string Name, string Phase, bool Bombs, GameState State, int LastCell = 0);

/// <summary>
/// Positions with ORANGE to move, taken from seeded Medium-against-Medium matches played through the real
/// controller: early, middle and late, a third of each with a bomb on the board. Same every run.
/// </summary>
public static class BenchmarkPositions
{
    private const int PerPhase = 12;
    private const int WithBombsPerPhase = 4;

    public static List<BenchmarkPosition> Generate()
    {
        var phases = new[] { "early", "middle", "late" };
        var plain = phases.ToDictionary(p => p, _ => new List<BenchmarkPosition>());
        var bombs = phases.ToDictionary(p => p, _ => new List<BenchmarkPosition>());
        // Fullness is tested only between matches: the match that fills the last bucket is still
        // played out, and its further turns are dropped. Should the seeds run out first, the list
        // is shorter.
        for (var seed = 123; seed < 999 && !Full(plain, bombs); seed++)
        {
            foreach (var (ply, state, lastCell) in OrangeTurns(seed))
            {
                var phase = ply <= 6 ? "early" : ply <= 20 ? "middle" : "late";
                var hasBomb = state.board.Cast<List<Card>>().Any(s => s.Any(c => c.type == TYPE.BOMB));
                var bucket = hasBomb ? bombs[phase] : plain[phase];
                // Per phase that is 8 positions without a bomb and 4 with one, 36 in all once the
                // buckets are full.
                var limit = hasBomb ? WithBombsPerPhase : PerPhase - WithBombsPerPhase;
                if (bucket.Count < limit)
                {
                    bucket.Add(new BenchmarkPosition($"s{seed}-p{ply}", phase, hasBomb, state, lastCell));
                }
            }
        }

        return phases.SelectMany(p => plain[p].Concat(bombs[p])).ToList();
    }

    private static bool Full(Dictionary<string, List<BenchmarkPosition>> plain, Dictionary<string, List<BenchmarkPosition>> bombs) =>
        plain.Values.All(l => l.Count >= PerPhase - WithBombsPerPhase) && bombs.Values.All(l => l.Count >= WithBombsPerPhase);

    private static IEnumerable<(int Ply, GameState State, int LastCell)> OrangeTurns(int seed)
    {
        var random = new SystemRandomSource(seed);
        var services = new GameServices(new MemoryKeyValueStore(), random, new StopwatchFactory(), new SilentLog());
        var screen = new HeadlessMatchScreen();
        var controller = new Controller(seed, screen, services);
        screen.controller = controller;
        controller.ShuffleDecks();
        controller.SetHands();
        if (random.Range(0, 2) == 1)
        {
            controller.ChangeTurn();
        }
        else
        {
            controller.CheckFirstTurn();
        }

        var state = controller.gameState;
        for (var ply = 1; !state.winner && ply <= 60; ply++)
        {
            var orange = state.turn == PlayerTurn.PlayerTwo;
            if (orange)
            {
                // The position is copied before the move, because the loop goes on changing the
                // same state object. A last card at lastY 2, lastX 0 gives cell 6.
                yield return (ply, Snapshot(state), controller.lastY * 3 + controller.lastX);
            }

            var move = CPULogic.MeduimMode(orange ? state : StateMirror.ForBlue(state), state.lastPlayedIsUndo, random);
            if (!controller.CanPlayCard(move.handIndex, move.posX, move.posY))
            {
                // If the controller refuses the searched move, its first accepted placement is
                // played; the refused move is kept only when there is none.
                move = controller.FirstAcceptedPlacement() ?? move;
            }

            screen.ChooseCardToPlay(move.handIndex);
            screen.PlaceCardInBoard(move.posX + 3 * move.posY);
            if (!state.winner)
            {
                controller.ChangeTurn();
            }
        }
    }

    /// <summary>
    /// The winner fields are not carried over; OrangeTurns asks for a copy only while nobody has
    /// won.
    /// </summary>
    private static GameState Snapshot(GameState state)
    {
        // The decks are copied too (DeepCopy shares them), so the position keeps the cards left at that turn.
        var copy = new GameState(
            state.blueDeck.Select(c => new Card(c.color, c.type)).ToList(),
            state.orangeDeck.Select(c => new Card(c.color, c.type)).ToList(),
            1);
        for (var cell = 0; cell < 9; cell++)
        {
            copy.board[cell / 3, cell % 3].AddRange(state.board[cell / 3, cell % 3].Select(c => new Card(c.color, c.type)));
        }

        copy.turn = state.turn;
        copy.lastPlayedIsUndo = state.lastPlayedIsUndo;
        for (var i = 0; i < 2; i++)
        {
            copy.players[i].hand.AddRange(state.players[i].hand.Select(c => new Card(c.color, c.type)));
        }

        return copy;
    }

    private sealed class SilentLog : ILog
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
