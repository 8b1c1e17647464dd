/*
 * Stands in for the match screen by turning the controller's requests into text lines in Calls, in
 * the order they arrive. It also plays the screen's active part: ChooseCardToPlay holds a
 * selection and PlaceCardInBoard passes it to the controller, which must be assigned first.
 * Coroutines are only stored, so nothing runs until a test steps them with RunToEnd.
 */
using System.Collections;
using Models;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Core.Tests.Match;

/// <summary>A screen that records what the controller asks of it; routines are kept for the test to step.</summary>
public sealed class RecordingScreen : IMatchScreen
{
    /// <summary>
    /// Index of the chosen hand card, or -1 for none.
    /// </summary>
    private int _selected = -1;

    public Controller? controller { get; set; }

    public bool onlineMode { get; set; }

    public int matchtCount { get; set; }

    public bool cpumatch { get; set; }

    public int cpuDifficulty { get; set; }

    public VictoryCondition victoryCondition { get; set; }

    public List<string> Calls { get; } = new();

    public List<IEnumerator> Routines { get; } = new();

    public (VictoryOrientation Type, int Pos)? Victory { get; private set; }

    public void StopBombTick(int cellIndex) => Calls.Add($"StopBombTick {cellIndex}");

    public void TempMethod(int ran) => Calls.Add($"TempMethod {ran}");

    public void ShowTurnPanel(bool showPanel) => Calls.Add($"ShowTurnPanel {showPanel}");

    public void manualConsoleMessage(string message) => Calls.Add("log " + message);

    public void UpdateHandView() => Calls.Add("UpdateHandView");

    public void UpdateBoardView() => Calls.Add("UpdateBoardView");

    public void TurnUndoCardDeny(bool value) => Calls.Add($"TurnUndoCardDeny {value}");

    /// <summary>
    /// The top card is turned into text at once, so later changes to the cell cannot alter the
    /// record.
    /// </summary>
    public void triggerUndoAnim(List<Card> cell) => Calls.Add("triggerUndoAnim " + (cell.Count == 0 ? "empty" : cell[^1].ToString()));

    public void TriggerBombAnim(int boardIndex) => Calls.Add($"TriggerBombAnim {boardIndex}");

    public void victorySelection(VictoryOrientation type, int pos)
    {
        Victory = (type, pos);
        Calls.Add($"victorySelection {type} {pos}");
    }

    public void ShowThinkIcon(bool value) => Calls.Add($"ShowThinkIcon {value}");

    public object WaitSeconds(float seconds) => new WaitForSeconds(seconds);

    public void ChooseCardToPlay(int handIndex)
    {
        // A second choice cancels the first even when it names another card: choosing 0 and then 2
        // leaves -1.
        _selected = _selected >= 0 ? -1 : handIndex;
        Calls.Add($"ChooseCardToPlay {handIndex}");
    }

    public bool PlaceCardInBoard(int boardIndex)
    {
        controller!.lastIndex = boardIndex;
        // With nothing selected the controller is not asked and the placement counts as refused.
        var accepted = _selected >= 0 && controller.PlayCardIfPossible(_selected, boardIndex % 3, boardIndex / 3);
        // Added after the play, so calls the controller makes while placing come before this line.
        Calls.Add($"PlaceCardInBoard {boardIndex} {accepted}");
        _selected = -1;
        return accepted;
    }

    public void StartCoroutine(IEnumerator routine) => Routines.Add(routine);

    /// <summary>Steps a routine to its end and returns the waits it yielded.</summary>
    public static List<object?> RunToEnd(IEnumerator routine)
    {
        var waits = new List<object?>();
        // Waits are collected, not slept through, so a one-second pause costs no time.
        while (routine.MoveNext())
        {
            waits.Add(routine.Current);
        }

        return waits;
    }
}
