using System.Collections;
using System.Runtime.CompilerServices;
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

    // The live loader of each engine: the game runs one, but tests run several engines side by side, and one
    // engine's loader must never stand in for another's.
    private static readonly ConditionalWeakTable<GameEngine, LevelLoader> LiveByEngine = [];

    /// <summary>The run's live loader (the most recent one to start, in a process with several engines).</summary>
    public static LevelLoader? Instance { get; private set; }

    public static bool IsLive(LevelLoader? loader) => loader != null && loader.Stage != ComponentStage.Destroyed;

    /// <summary>The live loader of <paramref name="engine"/>, if it has one.</summary>
    public static LevelLoader? For(GameEngine engine) =>
        LiveByEngine.TryGetValue(engine, out var loader) && IsLive(loader) ? loader : null;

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
        if (For(Engine) != null)
        {
            Owner.Destroy();
            return;
        }

        LiveByEngine.AddOrUpdate(Engine, this);
        Instance = this;
        Engine.Scenes.KeepAcrossScenes(Owner);
    }

    protected override void OnDestroy()
    {
        if (LiveByEngine.TryGetValue(Engine, out var live) && live == this)
        {
            LiveByEngine.Remove(Engine);
        }

        if (Instance == this)
        {
            Instance = null;
        }
    }
}
