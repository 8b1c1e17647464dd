using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>Shakes its own object (the board) when a bomb goes off.</summary>
public sealed class ScreenShakeAnimation : Component
{
    public void ShakeScreen()
    {
    }
}
