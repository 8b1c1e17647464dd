using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>A full-screen flash when a bomb goes off.</summary>
public sealed class BombFlashAnim : Component
{
    public void PlayFade()
    {
    }
}
