using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Platform;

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
    public const string MenuScene = SceneNames.Main;

    /// <summary>The live component of the current device (<see cref="DeviceContext.Current"/>).</summary>
    public static MobileAdsManager? instance
    {
        get => DeviceContext.Current.Live<MobileAdsManager>();
        set => DeviceContext.Current.SetLive(value);
    }

    public gameMode mode = gameMode.vsCPU;

    public Shell.callLevelLoader? sceneLoader;

    public void isPassAndPlay() => mode = gameMode.PassAndPlay;

    public void isOnline() => mode = gameMode.Online;

    /// <summary>Play again: the match scene starts over with the same settings; online only a rematch does that.</summary>
    public void victoryOrLoss()
    {
        Engine.Log.Warning("GameMode: " + mode);
        switch (mode)
        {
            case gameMode.vsCPU:
                Engine.Log.Info("PlayAgain");
                sceneLoader?.ReloadCurrentScene();
                break;
            case gameMode.PassAndPlay:
                sceneLoader?.ReloadCurrentScene();
                break;
        }
    }

    public void leaveGameManager()
    {
        Engine.Log.Info(mode == gameMode.PassAndPlay ? "Heads up!!!" : "leave match");
        sceneLoader?.sceneChange(MenuScene);
    }

    // Set on waking rather than starting: the View, which starts first, tells it the mode.
    protected override void Awake() => Engine.Device.SetLive(this);

    protected override void OnDestroy()
    {
        if (Engine.Device.Live<MobileAdsManager>() == this)
        {
            Engine.Device.SetLive<MobileAdsManager>(null);
        }
    }
}
