using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;
using Stackline.Platform;
using UseCases;

namespace Stackline.Game.Screen;

/// <summary>Draws the line over a winning row, column or diagonal (a diagonal one is a turned bar).</summary>
public sealed class VictoryAnim : Component
{
    public const string VerticalTrigger = "Vertical";
    public const string HorizontalTrigger = "Horizontal";
    public const string DiagonalUpTrigger = "DiagonalUp";
    public const string DiagonalDownTrigger = "DiagonalDown";

    /// <summary>One point per board cell in cell-index order: a column's line runs at its x, a row's at its y.</summary>
    public ScreenObject[] positions = new ScreenObject[9];

    /// <summary>The line's screen object.</summary>
    public ScreenObject? lineObject;

    public Animator? lineAnimator;

    protected override void Start() => lineObject?.SetActive(false);

    public void Victory(VictoryOrientation orientation, int pos)
    {
        if (lineObject == null)
        {
            return;
        }

        lineObject.SetActive(true);
        var line = lineObject.Rect;
        switch (orientation)
        {
            case VictoryOrientation.vertical:
                Engine.Log.Info("VERTICAL WIN");
                ScreenPoints.MoveTo(line, new Vector2(PointOf(pos).X, ScreenPoints.PivotOf(line).Y));
                lineAnimator?.SetTrigger(VerticalTrigger);
                break;
            case VictoryOrientation.horizontal:
                Engine.Log.Info("HORIZONTAL WIN");
                ScreenPoints.MoveTo(line, new Vector2(ScreenPoints.PivotOf(line).X, PointOf(pos).Y));
                lineAnimator?.SetTrigger(HorizontalTrigger);
                break;
            // A diagonal runs corner to corner, so the line goes back over the board's centre.
            case VictoryOrientation.diagonalUP:
                Engine.Log.Info("DIAGONAL UP WIN");
                line.AnchoredPosition = Vector2.Zero;
                lineAnimator?.SetTrigger(DiagonalUpTrigger);
                break;
            case VictoryOrientation.diagonalDOWN:
                Engine.Log.Info("DIAGONAL DOWN WIN");
                line.AnchoredPosition = Vector2.Zero;
                lineAnimator?.SetTrigger(DiagonalDownTrigger);
                break;
        }
    }

    private Vector2 PointOf(int pos) => ScreenPoints.PivotOf(positions[pos].Rect);
}
