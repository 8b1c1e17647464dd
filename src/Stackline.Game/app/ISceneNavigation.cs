namespace Stackline.Game.App;

/// <summary>
/// Scene changes and the next match's settings, as a device service: a feature asks for a scene by name instead of
/// finding the scene loader (the shell's loader of the run does the work behind it).
/// </summary>
public interface ISceneNavigation
{
    /// <summary>Loads the scene behind the loading overlay.</summary>
    void sceneChange(string newScene);

    /// <summary>Loads the scene at once, with no overlay.</summary>
    void justChangeScene(string newScene);

    void ReloadCurrentScene();

    void SetCpuMatch(bool isCpu);

    void SetOnlineMatch(bool isOnline);

    void SetCpuDifficulty(int diff);
}
