using System.Collections;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Match;
using Stackline.Platform;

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

    /// <summary>The kind of the next match, from the two flags: online, against the computer, else pass-and-play.</summary>
    public MatchMode NextMatchMode => onlineMatch ? MatchMode.Online : cpuMatch ? MatchMode.Computer : MatchMode.PassAndPlay;

    /// <summary>The loading overlay, a child of the loader's own object (so it survives with it).</summary>
    public ScreenObject? _loadingScreen;

    /// <summary>The live loader of the current device (<see cref="DeviceContext.Current"/>): each engine has its own.</summary>
    public static LevelLoader? Instance => DeviceContext.Current.Live<LevelLoader>() is { } loader && IsLive(loader) ? loader : null;

    public static bool IsLive(LevelLoader? loader) => loader != null && loader.Stage != ComponentStage.Destroyed;

    /// <summary>The live loader of <paramref name="engine"/>, if it has one.</summary>
    public static LevelLoader? For(GameEngine engine) =>
        engine.Device.Live<LevelLoader>() is { } loader && IsLive(loader) ? loader : null;

    public void loadScene(string newScene)
    {
        if (Known(newScene))
        {
            StartCoroutine(waitThenLoad(newScene));
        }
    }

    public IEnumerator waitThenLoad(string newScene)
    {
        _loadingScreen?.SetActive(true);

        // The new scene is built at the end of a frame that is not drawn, and the window keeps the picture before
        // it until the new one is ready: that picture must be one with the overlay.
        var drawn = Engine.DrawnFrames;
        while (Engine.DrawnFrames == drawn)
        {
            yield return null;
        }

        var load = Engine.Scenes.LoadSceneAsync(newScene);
        while (!load.IsDone)
        {
            yield return null;
        }

        _loadingScreen?.SetActive(false);
    }

    public void justLoadScene(string newScene)
    {
        if (Known(newScene))
        {
            Engine.Scenes.LoadScene(newScene);
        }
    }

    // A name no scene has leaves the player where he is, with a line in the log.
    private bool Known(string scene)
    {
        if (Engine.Scenes.IsRegistered(scene))
        {
            return true;
        }

        Engine.Log.Error($"Scene not found: {scene}");
        return false;
    }

    public void reloadCurrentScene() => justLoadScene(Engine.Scenes.ActiveSceneName);

    protected override void Awake()
    {
        if (For(Engine) != null)
        {
            Owner.Destroy();
            return;
        }

        Engine.Device.SetLive(this);
        Engine.Scenes.KeepAcrossScenes(Owner);
    }

    protected override void OnDestroy()
    {
        if (Engine.Device.Live<LevelLoader>() == this)
        {
            Engine.Device.SetLive<LevelLoader>(null);
        }
    }
}
