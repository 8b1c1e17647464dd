using Models;
using Stackline.Core.Tests.Support;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Core.Tests.Match.Record;

/// <summary>
/// Plays one seeded match on the real controller, the way the match screen sequences it: ORANGE's moves from the
/// computer at its level (in a computer match), every other move a seeded random accepted placement, and a duel
/// of seeded picks. Keeps the record and the match's fingerprint after every placement.
/// </summary>
public sealed class RecordedMatch
{
    public RecordedMatch(MatchMode mode, int level, int seed)
    {
        var picks = new SystemRandomSource(seed * 7 + level);
        var services = new GameServices(new MemoryKeyValueStore(), new SystemRandomSource(seed), new ManualStopwatchFactory(), new ListLog());
        Screen = new CountingScreen();
        Controller = new Controller(100 + seed, Screen, services);
        Screen.controller = Controller;
        Controller.record = Record = new MatchRecord(mode, level, 100 + seed);
        Controller.ShuffleDecks();
        Controller.SetHands();
        if (mode == MatchMode.PassAndPlay)
        {
            Controller.CheckFirstTurn();
        }
        else
        {
            while (!Record.DuelDecided)
            {
                Controller.RecordBout((PlayerChoice)picks.Range(0, 3), (PlayerChoice)picks.Range(0, 3));
            }

            if (Record.FirstMover == PlayerTurn.PlayerTwo)
            {
                Controller.ChangeTurn();
            }
            else
            {
                Controller.CheckFirstTurn();
            }
        }

        Fingerprints.Add(MatchFingerprint.Of(Controller.gameState));
        var state = Controller.gameState;
        while (!state.winner)
        {
            var move = mode == MatchMode.Computer && state.turn == PlayerTurn.PlayerTwo
                ? CPULogic.AnalyzeGameState(state, state.lastPlayedIsUndo, level, services)
                : RandomPlacement(picks);
            if (!Controller.CanPlayCard(move.handIndex, move.posX, move.posY))
            {
                move = Controller.FirstAcceptedPlacement()!;
            }

            Controller.lastIndex = move.posX + 3 * move.posY;
            Assert.True(Controller.PlayCardIfPossible(move.handIndex, move.posX, move.posY));
            if (!state.winner)
            {
                Controller.ChangeTurn();
            }

            Fingerprints.Add(MatchFingerprint.Of(state));
        }
    }

    public MatchRecord Record { get; }

    public Controller Controller { get; }

    public CountingScreen Screen { get; }

    /// <summary>Index k: after the first k placements.</summary>
    public List<string> Fingerprints { get; } = [];

    private MoveToPlay RandomPlacement(IRandomSource picks)
    {
        var accepted = new List<MoveToPlay>();
        for (var h = 0; h < Controller.gameState.GetCurrentPlayer().hand.Count; h++)
        {
            for (var cell = 0; cell < 9; cell++)
            {
                if (Controller.CanPlayCard(h, cell % 3, cell / 3))
                {
                    accepted.Add(new MoveToPlay(cell % 3, cell / 3, h));
                }
            }
        }

        return accepted[picks.Range(0, accepted.Count)];
    }
}

/// <summary>A screen that counts the bombs and undos a match set off.</summary>
public sealed class CountingScreen : HeadlessMatchScreen
{
    public int Undos { get; private set; }

    public int Bombs { get; private set; }

    public override void triggerUndoAnim(List<Card> cell) => Undos++;

    public override void TriggerBombAnim(int boardIndex) => Bombs++;
}

/// <summary>A random source that fails the test when anything asks it for a number.</summary>
public sealed class ForbiddenRandom : IRandomSource
{
    public int Range(int minInclusive, int maxExclusive) => throw new InvalidOperationException("a replay asked the random source");
}
