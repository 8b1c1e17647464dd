using Stackline.Engine;
using Stackline.Game.App;

namespace Stackline.Game.Shell;

/// <summary>Stateless adapter that controls of any scene call; every operation acts on the live <see cref="LevelLoader"/>.</summary>
public sealed class callLevelLoader : Component, ISceneNavigation
{
    public void sceneChange(string newScene) => Navigation.sceneChange(newScene);

    public void ReloadCurrentScene() => Navigation.ReloadCurrentScene();

    public void justChangeScene(string newScene) => Navigation.justChangeScene(newScene);

    public void SetCpuMatch(bool isCpu) => Navigation.SetCpuMatch(isCpu);

    public void SetOnlineMatch(bool isOnline) => Navigation.SetOnlineMatch(isOnline);

    public void SetCpuDifficulty(int diff) => Navigation.SetCpuDifficulty(diff);

    private LoaderNavigation Navigation => new(Engine);
}
