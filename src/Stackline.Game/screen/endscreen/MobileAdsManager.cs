using Stackline.Engine;

namespace Stackline.Game.Screen;

public enum gameMode
{
    vsCPU = 0,
    PassAndPlay = 1,
    Online = 2,
}

/// <summary>Post-game navigation: knows the match's mode and turns play-again and leave into scene changes.</summary>
public sealed class MobileAdsManager : Component
{
    public static MobileAdsManager? instance;

    public gameMode mode = gameMode.vsCPU;

    public Shell.callLevelLoader? sceneLoader;

    public void isPassAndPlay() => mode = gameMode.PassAndPlay;

    public void isOnline() => mode = gameMode.Online;

    public void victoryOrLoss()
    {
    }

    public void leaveGameManager()
    {
    }
}
