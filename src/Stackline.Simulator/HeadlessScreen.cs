using System.Collections;
using Models;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Simulator;

/// <summary>
/// A match screen without a window: the same follow-up after a placement as the game screen (0.6 s, then the
/// hand-over 1 s later), the computer playing ORANGE through the controller and BLUE through the mirrored search.
/// </summary>
public sealed class HeadlessScreen(RoutineClock clock, int orangeLevel, int blueLevel, GameServices blueServices) : IMatchScreen
{
    private int _cardToPlayIndex = -1;
    private bool _cardSelected;

    public Controller? controller { get; set; }

    public bool onlineMode => false;

    public int matchtCount => 0;

    public bool cpumatch => true;

    public int cpuDifficulty => orangeLevel;

    public VictoryCondition victoryCondition { get; set; }

    public int CardsPlayed { get; private set; }

    public int RefusedComputerMoves { get; private set; }

    public void StopBombTick(int cellIndex)
    {
    }

    public void TempMethod(int ran)
    {
    }

    public void ShowTurnPanel(bool showPanel)
    {
    }

    public void manualConsoleMessage(string message)
    {
    }

    public void UpdateHandView()
    {
    }

    public void UpdateBoardView()
    {
    }

    public void TurnUndoCardDeny(bool value)
    {
    }

    public void triggerUndoAnim(List<Card> cell)
    {
    }

    public void TriggerBombAnim(int boardIndex)
    {
    }

    public void victorySelection(VictoryOrientation type, int pos)
    {
    }

    public void ShowThinkIcon(bool value)
    {
    }

    public object WaitSeconds(float seconds) => new WaitForSeconds(seconds);

    public void ChooseCardToPlay(int handIndex)
    {
        if (_cardSelected)
        {
            _cardToPlayIndex = -1;
            _cardSelected = false;
            return;
        }

        _cardToPlayIndex = handIndex;
        _cardSelected = true;
    }

    public bool PlaceCardInBoard(int boardIndex)
    {
        var match = Match;
        match.lastIndex = boardIndex;
        if (!_cardSelected)
        {
            return false;
        }

        var accepted = match.PlayCardIfPossible(_cardToPlayIndex, boardIndex % 3, boardIndex / 3);
        if (accepted)
        {
            CardsPlayed++;
            StartCoroutine(AfterPlacement());
        }
        else
        {
            RefusedComputerMoves++;
        }

        _cardToPlayIndex = -1;
        _cardSelected = false;
        return accepted;
    }

    public void StartCoroutine(IEnumerator routine) => clock.Start(routine);

    /// <summary>BLUE begins (after the duel, or when the duel went to BLUE).</summary>
    public void StartBlueTurn() => StartCoroutine(BlueTurn());

    private Controller Match => controller ?? throw new InvalidOperationException("the screen has no controller");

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
        var move = CPULogic.AnalyzeGameState(StateMirror.ForBlue(state), state.lastPlayedIsUndo, blueLevel, blueServices);
        if (!Match.CanPlayCard(move.handIndex, move.posX, move.posY))
        {
            move = Match.FirstAcceptedPlacement() ?? move;
        }

        ChooseCardToPlay(move.handIndex);
        PlaceCardInBoard(move.posX + 3 * move.posY);
    }
}
