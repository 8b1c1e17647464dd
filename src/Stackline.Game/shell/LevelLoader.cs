using System.Collections;
using Stackline.Engine;

namespace Stackline.Game.Shell;

/// <summary>
/// The one live scene loader of the run: holds the match settings chosen in the menus and changes scenes,
/// with or without the loading overlay. It survives scene changes; a later copy removes itself on creation.
/// </summary>
public sealed class LevelLoader : Component
{
    public int cpuDifficulty;
    public bool cpuMatch;
    public bool onlineMatch;

    /// <summary>The loading overlay, a child of the loader's own object (so it survives with it).</summary>
    public ScreenObject? _loadingScreen;

    public static LevelLoader? Instance { get; private set; }

    public static bool IsLive(LevelLoader? loader) => loader != null && loader.Stage != ComponentStage.Destroyed;

    public void loadScene(string newScene) => StartCoroutine(waitThenLoad(newScene));

    public IEnumerator waitThenLoad(string newScene)
    {
        _loadingScreen?.SetActive(true);
        var load = Engine.Scenes.LoadSceneAsync(newScene);
        while (!load.IsDone)
        {
            yield return null;
        }

        _loadingScreen?.SetActive(false);
    }

    public void justLoadScene(string newScene) => Engine.Scenes.LoadScene(newScene);

    public void reloadCurrentScene() => justLoadScene(Engine.Scenes.ActiveSceneName);

    protected override void Awake()
    {
        if (IsLive(Instance) && Instance!.Engine == Engine)
        {
            Owner.Destroy();
            return;
        }

        Instance = this;
        Engine.Scenes.KeepAcrossScenes(Owner);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
