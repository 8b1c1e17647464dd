using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>The pulsing overlay of a cell whose top card is a bomb.</summary>
public sealed class BombTickAnimation : Component
{
    public void PlayFade()
    {
    }

    public void StopFade()
    {
    }
}
