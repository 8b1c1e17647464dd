using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>Draws the line over a winning row, column or diagonal.</summary>
public sealed class VictoryAnim : Component
{
    /// <summary>One point per board cell in cell-index order.</summary>
    public ScreenObject[] positions = new ScreenObject[9];

    public void Victory(UseCases.VictoryOrientation orientation, int pos)
    {
    }
}
