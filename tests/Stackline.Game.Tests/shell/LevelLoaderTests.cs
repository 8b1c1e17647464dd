using Stackline.Engine;
using Stackline.Game.Shell;

namespace Stackline.Game.Tests.Shell;

public class LevelLoaderTests
{
    private readonly HeadlessHost _host = new();
    private callLevelLoader _adapter = null!;

    public LevelLoaderTests()
    {
        // Both scenes carry a loader object, as a scene entered again may.
        _host.Register("MainScene", scene =>
        {
            StandInScenes.AddLevelLoader(scene);
            _adapter = scene.CreateObject("controls").AddComponent<callLevelLoader>();
        });
        _host.Register("GameScreenLocal", scene =>
        {
            StandInScenes.AddLevelLoader(scene);
            _adapter = scene.CreateObject("controls").AddComponent<callLevelLoader>();
        });
        _host.Open("MainScene");
        _host.RunFrames(1);
    }

    private LevelLoader First => _host.Engine.Scenes.Persistent.Roots[0].GetComponent<LevelLoader>()!;

    [Fact]
    public void TheFirstLoaderSurvivesAndADuplicateDisappearsInTheFrameItWasCreated()
    {
        var first = First;
        _adapter.SetCpuMatch(true);
        _adapter.SetCpuDifficulty(2);

        _adapter.justChangeScene("GameScreenLocal");
        _host.RunFrames(1);
        _adapter.justChangeScene("MainScene");
        _host.RunFrames(1);

        Assert.Same(first, LevelLoader.For(_host.Engine));
        Assert.Single(_host.Engine.Scenes.FindObjectsOfType<LevelLoader>(includeInactive: true));
        Assert.Null(_host.Engine.Scenes.Active!.Find("LevelLoader"));
        Assert.True(first.cpuMatch);
        Assert.Equal(2, first.cpuDifficulty);
    }

    // Engines side by side (tests, two devices in one process) each keep their own loader: a loader started in
    // another engine used to take over as the live one, and this engine's controls then found no loader at all.
    [Fact]
    public void EachEngineKeepsItsOwnLiveLoader()
    {
        var other = new HeadlessHost();
        other.Register("MainScene", scene => StandInScenes.AddLevelLoader(scene));
        other.Register("GameScreenLocal", _ => { });
        other.Open("MainScene");
        other.RunFrames(1);

        _adapter.SetCpuDifficulty(2);
        _adapter.justChangeScene("GameScreenLocal");
        _host.RunFrames(1);

        Assert.Same(First, LevelLoader.For(_host.Engine));
        Assert.NotSame(LevelLoader.For(_host.Engine), LevelLoader.For(other.Engine));
        Assert.Equal(2, First.cpuDifficulty);
        Assert.Equal(0, LevelLoader.For(other.Engine)!.cpuDifficulty);
        Assert.Equal("GameScreenLocal", _host.Engine.Scenes.ActiveSceneName);
        Assert.Equal("MainScene", other.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0, ((RecordingLog)_host.Log).Count("callLevelLoader: no live LevelLoader"));
    }

    [Fact]
    public void SceneChangeShowsTheOverlayUntilTheNewSceneIsReady()
    {
        var overlay = First._loadingScreen!;
        _host.Engine.Scenes.BackgroundLoadFrames = 3;
        _adapter.sceneChange("GameScreenLocal");
        Assert.True(overlay.ActiveSelf);

        _host.RunFrames(2);
        Assert.Equal("MainScene", _host.Engine.Scenes.ActiveSceneName);
        Assert.True(overlay.ActiveSelf);

        // One frame more than the background load: the load starts once a frame with the overlay was drawn.
        _host.RunFrames(3);
        Assert.Equal("GameScreenLocal", _host.Engine.Scenes.ActiveSceneName);
        Assert.False(overlay.ActiveSelf);
    }

    // The overlay was never drawn: the new scene was built in the frame that is not drawn, and the overlay was
    // hidden before the next one. The window keeps the last picture drawn while a new scene is built and uploaded.
    [Fact]
    public void ThePictureLeftOnScreenWhileTheNewSceneIsBuiltIsTheOverlay()
    {
        string? lastDrawnInMenu = null;
        _adapter.sceneChange("GameScreenLocal");
        for (var i = 0; i < 4 && _host.Engine.Scenes.ActiveSceneName == "MainScene"; i++)
        {
            _host.RunFrames(1);
            if (!_host.Engine.Scenes.LoadedAtEndOfFrame)
            {
                lastDrawnInMenu = string.Join("|", _host.Renderer.TextsDrawn);
            }
        }

        Assert.Equal("GameScreenLocal", _host.Engine.Scenes.ActiveSceneName);
        Assert.Contains("^loading", lastDrawnInMenu);
        _host.RunFrames(1);
        Assert.False(First._loadingScreen!.ActiveSelf);
    }

    // A scene name that did not exist left the overlay up for good, swallowing every click.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnknownSceneIsLoggedAndThePlayerStaysWhereHeWas(bool withOverlay)
    {
        if (withOverlay)
        {
            _adapter.sceneChange("NoSuchScene");
        }
        else
        {
            _adapter.justChangeScene("NoSuchScene");
        }

        _host.RunFrames(3);
        Assert.Equal("MainScene", _host.Engine.Scenes.ActiveSceneName);
        Assert.False(First._loadingScreen!.ActiveSelf);
        Assert.Equal(1, ((RecordingLog)_host.Log).Count("Scene not found: NoSuchScene"));
    }

    [Fact]
    public void JustChangeSceneNeverShowsTheOverlay()
    {
        var overlay = First._loadingScreen!;
        var shown = false;
        _adapter.justChangeScene("GameScreenLocal");
        for (var i = 0; i < 3; i++)
        {
            _host.RunFrames(1);
            shown |= overlay.ActiveSelf;
        }

        Assert.False(shown);
        Assert.Equal("GameScreenLocal", _host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void ReloadRebuildsTheActiveSceneWithTheSameSettings()
    {
        _adapter.justChangeScene("GameScreenLocal");
        _host.RunFrames(1);
        _adapter.SetOnlineMatch(true);
        var before = _adapter;

        _adapter.ReloadCurrentScene();
        _host.RunFrames(1);

        Assert.NotSame(before, _adapter);
        Assert.Equal("GameScreenLocal", _host.Engine.Scenes.ActiveSceneName);
        Assert.True(First.onlineMatch);
    }

    [Fact]
    public void WithoutALiveLoaderTheAdapterReportsAndChangesNothing()
    {
        var log = new RecordingLog();
        var host = new HeadlessHost(log: log);
        callLevelLoader adapter = null!;
        host.Register("Bare", scene => adapter = scene.CreateObject("c").AddComponent<callLevelLoader>());
        host.Open("Bare");

        adapter.SetCpuMatch(true);
        adapter.sceneChange("Bare");
        Assert.Equal(2, log.Count("callLevelLoader: no live LevelLoader"));
    }
}
