using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Platform;

namespace Stackline.Game.Shell;

/// <summary>The device's navigation: every operation acts on the engine's live <see cref="LevelLoader"/>.</summary>
public sealed class LoaderNavigation(GameEngine engine) : ISceneNavigation
{
    public void sceneChange(string newScene) => Live()?.loadScene(newScene);

    public void ReloadCurrentScene() => Live()?.reloadCurrentScene();

    public void justChangeScene(string newScene) => Live()?.justLoadScene(newScene);

    public void SetCpuMatch(bool isCpu)
    {
        if (Live() is { } loader)
        {
            loader.cpuMatch = isCpu;
        }
    }

    public void SetOnlineMatch(bool isOnline)
    {
        if (Live() is { } loader)
        {
            loader.onlineMatch = isOnline;
        }
    }

    public void SetCpuDifficulty(int diff)
    {
        if (Live() is { } loader)
        {
            loader.cpuDifficulty = diff;
        }
    }

    /// <summary>Both mode flags back to false (leaving a match).</summary>
    public void ResetMatchFlags()
    {
        if (LevelLoader.For(engine) is { } loader)
        {
            loader.onlineMatch = false;
            loader.cpuMatch = false;
        }
    }

    // The first scene always carries a loader; without one this is a wiring fault, reported rather than thrown.
    private LevelLoader? Live()
    {
        if (LevelLoader.For(engine) is { } loader)
        {
            return loader;
        }

        engine.Log.Error("callLevelLoader: no live LevelLoader");
        return null;
    }
}
