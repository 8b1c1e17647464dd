/*
 * Plays seeded matches between two computer levels and adds up their results. PlayBatch derives a
 * seed for each match, runs PlayOne for them in parallel and counts the results afterwards on the
 * calling thread. PlayOne joins controller, screen and clock, deals the cards, lets Duel settle
 * who starts, and then has the clock run the timed turns until no routine is left or the step
 * limit is reached.
 */
using Models;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Simulator;

/// <summary>
/// Seed is the number drawn for the controller, not the one passed to PlayOne. Winner and Condition
/// count only when Finished is true.
/// </summary>
public sealed record MatchResult(
    bool Finished, PlayerTurn Winner, VictoryCondition Condition, int CardsPlayed, int Seed, int UndosPlayed = 0, int BombsExploded = 0);

public sealed record BatchResult(
    int Games,
    int BlueWins,
    int OrangeWins,
    int Unfinished,
    IReadOnlyDictionary<VictoryCondition, int> ByCondition,
    long CardsPlayed,
    IReadOnlyDictionary<(PlayerTurn Winner, VictoryCondition Condition), int> ByWinnerAndCondition,
    long UndosPlayed,
    long BombsExploded)
{
    /// <summary>
    /// Unfinished matches are in both CardsPlayed and Games, so they weigh on the average. An empty
    /// batch gives 0 instead of NaN.
    /// </summary>
    public double AverageCards => Games == 0 ? 0 : (double)CardsPlayed / Games;
}

/// <summary>Plays whole computer-against-computer matches through the real controller. Same seed, same batch.</summary>
public static class MatchRunner
{
    // A match is at most 54 placements; this many routine steps means it no longer progresses.
    private const long MaxSteps = 10_000;

    public static MatchResult PlayOne(int seed, int blueLevel, int orangeLevel) =>
        PlayOne(seed, blueLevel, orangeLevel, ExpertBudget.Standard);

    public static MatchResult PlayOne(int seed, int blueLevel, int orangeLevel, ExpertBudget expertBudget)
    {
        var picks = new SystemRandomSource(seed);
        var orange = new GameServices(new MemoryKeyValueStore(), new SystemRandomSource(unchecked(seed * 31 + 1)), FrozenStopwatchFactory.Instance, NullLog.Instance);
        // BLUE gets a random source of its own but shares the store, stopwatch and log with
        // ORANGE. For seed 5 the two sources start from 156 (ORANGE) and 157 (BLUE).
        var blue = orange with { Random = new SystemRandomSource(unchecked(seed * 31 + 2)) };
        var clock = new RoutineClock();
        var screen = new HeadlessScreen(clock, orangeLevel, blueLevel, blue, expertBudget);
        // Drawn before Duel uses the same source; swapping the two would change the matches a seed
        // gives.
        var matchSeed = picks.Range(123, 999);
        var controller = new Controller(matchSeed, screen, orange) { expertThinker = new ExpertThinker(expertBudget, false) };
        screen.controller = controller;
        controller.ShuffleDecks();
        controller.SetHands();

        if (Duel(picks) == TurnWinner.PlayerTwo)
        {
            controller.ChangeTurn();
        }
        else if (!controller.CheckFirstTurn())
        {
            screen.StartBlueTurn();
        }

        // An idle clock alone is not enough: if the routines run out without a winner, the match
        // counts as unfinished too.
        var finished = clock.RunUntilIdle(MaxSteps) && controller.gameState.winner;
        return new MatchResult(
            finished, controller.gameState.winnerPlayer, screen.victoryCondition, screen.CardsPlayed, matchSeed, screen.UndosPlayed, screen.BombsExploded);
    }

    /// <summary>Rock-paper-scissors with seeded picks, again on a tie.</summary>
    public static TurnWinner Duel(IRandomSource picks)
    {
        while (true)
        {
            TurnManager.ResetDecision();
            TurnManager.SetPlayerDecision(0, (PlayerChoice)picks.Range(0, 3));
            TurnManager.SetPlayerDecision(1, (PlayerChoice)picks.Range(0, 3));
            var winner = TurnManager.ReturnWinningPlayer();
            TurnManager.ResetDecision();
            if (winner != TurnWinner.Tie)
            {
                return winner;
            }
        }
    }

    public static BatchResult PlayBatch(int games, int seed, int blueLevel, int orangeLevel, int parallelism = 0) =>
        PlayBatch(games, seed, blueLevel, orangeLevel, ExpertBudget.Standard, parallelism);

    public static BatchResult PlayBatch(int games, int seed, int blueLevel, int orangeLevel, ExpertBudget expertBudget, int parallelism = 0)
    {
        var results = new MatchResult[games];
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism > 0 ? parallelism : Environment.ProcessorCount };
        // Each match writes only to its own slot, so the totals do not depend on which thread ends
        // first.
        Parallel.For(0, games, options, i => results[i] = PlayOne(MatchSeed(seed, i), blueLevel, orangeLevel, expertBudget));

        var byCondition = Enum.GetValues<VictoryCondition>().ToDictionary(c => c, _ => 0);
        var byWinner = new Dictionary<(PlayerTurn, VictoryCondition), int>();
        // Every pair starts at 0, so the increments below and a caller's lookup find a key even
        // for an outcome that never came up.
        foreach (var winner in Enum.GetValues<PlayerTurn>())
        {
            foreach (var condition in Enum.GetValues<VictoryCondition>())
            {
                byWinner[(winner, condition)] = 0;
            }
        }

        int blueWins = 0, orangeWins = 0, unfinished = 0;
        long cards = 0, undos = 0, bombs = 0;
        foreach (var r in results)
        {
            cards += r.CardsPlayed;
            undos += r.UndosPlayed;
            bombs += r.BombsExploded;
            if (!r.Finished)
            {
                unfinished++;
                continue;
            }

            byCondition[r.Condition]++;
            byWinner[(r.Winner, r.Condition)]++;
            if (r.Winner == PlayerTurn.PlayerOne)
            {
                blueWins++;
            }
            else
            {
                orangeWins++;
            }
        }

        return new BatchResult(games, blueWins, orangeWins, unfinished, byCondition, cards, byWinner, undos, bombs);
    }

    /// <summary>
    /// Spreads neighbouring indexes over distant seeds, wrapping on overflow. With seed 1, match 0
    /// gets 1000003 ^ 17 = 1000018 and match 1 gets 1000003 ^ 7936 = 1006915. The levels play no
    /// part, so two batches with one seed get the same deals.
    /// </summary>
    private static int MatchSeed(int seed, int index) => unchecked((seed * 1_000_003) ^ (index * 7919 + 17));
}
