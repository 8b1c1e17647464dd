using System.Collections;
using Models;
using UseCases;

namespace Stackline.Match;

/// <summary>
/// What the match controller needs of the game screen. The match screen implements it; tests and the simulator
/// implement it headless. Names follow the screen's own members.
/// </summary>
public interface IMatchScreen
{
    Controller? controller { get; set; }

    bool onlineMode { get; }

    int matchtCount { get; }

    bool cpumatch { get; }

    /// <summary>0 Easy, 1 Medium, 2 Hard.</summary>
    int cpuDifficulty { get; }

    VictoryCondition victoryCondition { get; set; }

    /// <summary>Stops the bomb-tick animation of board cell <paramref name="cellIndex"/>.</summary>
    void StopBombTick(int cellIndex);

    void TempMethod(int ran);

    void ShowTurnPanel(bool showPanel);

    void manualConsoleMessage(string message);

    void UpdateHandView();

    void UpdateBoardView();

    void TurnUndoCardDeny(bool value);

    /// <summary>Animates the top card of <paramref name="cell"/> being taken away, before it is removed.</summary>
    void triggerUndoAnim(List<Card> cell);

    void TriggerBombAnim(int boardIndex);

    void victorySelection(VictoryOrientation type, int pos);

    void ShowThinkIcon(bool value);

    /// <summary>A wait object (see Waits.cs) for a timed sequence.</summary>
    object WaitSeconds(float seconds);

    void ChooseCardToPlay(int handIndex);

    /// <summary>Plays the selected card on the cell as a person's drop would, with the screen's follow-up.</summary>
    bool PlaceCardInBoard(int boardIndex);

    /// <summary>Runs a timed sequence on the screen.</summary>
    void StartCoroutine(IEnumerator routine);
}
