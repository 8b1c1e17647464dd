/*
 * Plays the undo and bomb visuals on whichever effect parts exist; an absent part is skipped by
 * its null check, so the steps after it still run.
 */
using Stackline.Platform;
using Models;
using Stackline.Match;

namespace Stackline.Game.Screen;

// Starting the undo and bomb effects for the match controller.
public sealed partial class View
{
    public void triggerUndoAnim(List<Card> cell)
    {
        if (cell.Count == 0)
        {
            return;
        }

        if (undoAnimPlace != null)
        {
            undoAnimPlace.Sprite = PictureOf(cell[^1]);
        }

        undoAnimScript?.TriggerUndoAnimation();
    }

    public void TriggerBombAnim(int boardIndex)
    {
        Log.Info("Board TriggerBoard: " + boardIndex);
        var cell = CellAt(boardIndex);
        // An index outside the board gives null, and then Match.Exploded is not called either.
        if (cell == null)
        {
            return;
        }

        // The explosion is placed on the cell's first child, or on the cell itself when it has
        // none.
        var anchor = cell.Children.Count > 0 ? cell.Children[0] : cell;
        bombAnimScript?.TriggerBombAnimation(ScreenPoints.PivotOf(anchor.Rect));
        cell.GetComponent<DropCard>()?.bombTickAnim?.StopFade();
        bombFlashAnim?.PlayFade();
        boardShake?.ShakeScreen();
        Match.Exploded(boardIndex);
    }

    /// <summary>Stops the pulse of a cell whose bomb an UNDO took back.</summary>
    void IMatchScreen.StopBombTick(int cellIndex) => CellAt(cellIndex)?.GetComponent<DropCard>()?.bombTickAnim?.StopFade();
}
