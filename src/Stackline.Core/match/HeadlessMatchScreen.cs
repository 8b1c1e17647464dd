using System.Collections;
using Models;
using Stackline.Platform;
using UseCases;

namespace Stackline.Match;

/// <summary>
/// A match screen without a window, for the simulator and the benchmark: card selection and placement work as on
/// the game screen, presentation calls do nothing, and routines go to <see cref="StartCoroutine"/>.
/// </summary>
public class HeadlessMatchScreen : IMatchScreen
{
    private int _cardToPlayIndex = -1;
    private bool _cardSelected;

    public Controller? controller { get; set; }

    public bool onlineMode { get; init; }

    public int matchtCount { get; init; }

    public bool cpumatch { get; init; }

    public int cpuDifficulty { get; init; }

    public VictoryCondition victoryCondition { get; set; }

    /// <summary>Cards the controller accepted through <see cref="PlaceCardInBoard"/>.</summary>
    public int CardsPlayed { get; private set; }

    protected Controller Match => controller ?? throw new InvalidOperationException("the screen has no controller yet");

    public virtual void StopBombTick(int cellIndex)
    {
    }

    public virtual void TempMethod(int ran)
    {
    }

    public virtual void ShowTurnPanel(bool showPanel)
    {
    }

    public virtual void manualConsoleMessage(string message)
    {
    }

    public virtual void UpdateHandView()
    {
    }

    public virtual void UpdateBoardView()
    {
    }

    public virtual void TurnUndoCardDeny(bool value)
    {
    }

    public virtual void triggerUndoAnim(List<Card> cell)
    {
    }

    public virtual void TriggerBombAnim(int boardIndex)
    {
    }

    public virtual void victorySelection(VictoryOrientation type, int pos)
    {
    }

    public virtual void ShowThinkIcon(bool value)
    {
    }

    public object WaitSeconds(float seconds) => new WaitForSeconds(seconds);

    /// <summary>Selects a hand card; a call while one is selected deselects instead.</summary>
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

        var handIndex = _cardToPlayIndex;
        _cardToPlayIndex = -1;
        _cardSelected = false;
        var accepted = match.PlayCardIfPossible(handIndex, boardIndex % 3, boardIndex / 3);
        if (accepted)
        {
            CardsPlayed++;
            OnPlaced(handIndex);
        }

        return accepted;
    }

    public virtual void StartCoroutine(IEnumerator routine)
    {
    }

    /// <summary>What follows an accepted placement (the game screen's hand scroll and hand-over).</summary>
    protected virtual void OnPlaced(int handIndex)
    {
    }
}
