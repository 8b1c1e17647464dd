using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Shell;

/// <summary>Stateless adapter that controls of any scene call; every operation acts on the live <see cref="LevelLoader"/>.</summary>
public sealed class callLevelLoader : Component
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

    // The first scene always carries a loader; without one this is a wiring fault, reported rather than thrown.
    private LevelLoader? Live()
    {
        if (LevelLoader.For(Engine) is { } loader)
        {
            return loader;
        }

        Engine.Log.Error("callLevelLoader: no live LevelLoader");
        return null;
    }
}
