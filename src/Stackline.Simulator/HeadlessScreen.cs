using System.Collections;
using Models;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Simulator;

/// <summary>
/// The game screen's timing without a window: 0.6 s after a placement the hand leaves, 1 s later the turn passes.
/// ORANGE is moved by the controller's computer turn, BLUE by the same search on the mirrored state.
/// </summary>
public sealed class HeadlessScreen : HeadlessMatchScreen
{
    private readonly RoutineClock _clock;
    private readonly int _blueLevel;
    private readonly GameServices _blueServices;
    private readonly ExpertBudget _expertBudget;

    public HeadlessScreen(RoutineClock clock, int orangeLevel, int blueLevel, GameServices blueServices, ExpertBudget expertBudget)
    {
        _clock = clock;
        _blueLevel = blueLevel;
        _blueServices = blueServices;
        _expertBudget = expertBudget;
        cpumatch = true;
        cpuDifficulty = orangeLevel;
    }

    /// <summary>UNDO cards the controller applied (each animates the card it takes away).</summary>
    public int UndosPlayed { get; private set; }

    public int BombsExploded { get; private set; }

    public override void triggerUndoAnim(List<Card> cell) => UndosPlayed++;

    public override void TriggerBombAnim(int boardIndex) => BombsExploded++;

    public override void StartCoroutine(IEnumerator routine) => _clock.Start(routine);

    /// <summary>BLUE's timed turn: a second's pause, then its move through the same placement path.</summary>
    public void StartBlueTurn() => StartCoroutine(BlueTurn());

    protected override void OnPlaced(int handIndex) => StartCoroutine(AfterPlacement());

    private IEnumerator AfterPlacement()
    {
        yield return WaitSeconds(0.6f);
        if (Match.gameState.winner)
        {
            yield break;
        }

        yield return WaitSeconds(1f);
        Match.ChangeTurn();
        if (!Match.gameState.winner && Match.gameState.turn == PlayerTurn.PlayerOne)
        {
            StartBlueTurn();
        }
    }

    private IEnumerator BlueTurn()
    {
        yield return WaitSeconds(1f);
        var state = Match.gameState;
        var move = _blueLevel == CPULogic.ExpertLevel
            ? CPULogic.ExpertMode(state, COLOR.BLUE, Match.lastY * 3 + Match.lastX, _expertBudget, out _)
            : CPULogic.AnalyzeGameState(StateMirror.ForBlue(state), state.lastPlayedIsUndo, _blueLevel, _blueServices);
        if (!Match.CanPlayCard(move.handIndex, move.posX, move.posY))
        {
            move = Match.FirstAcceptedPlacement() ?? move;
        }

        ChooseCardToPlay(move.handIndex);
        PlaceCardInBoard(move.posX + 3 * move.posY);
    }
}
