using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>The explosion: moved onto the cell that went off, then played.</summary>
public sealed class BombAnim_Trigger : Component
{
    public void TriggerBombAnimation(Vector2 position)
    {
    }
}
