/*
 * Checks when a scene change takes effect and what survives it. The constructor registers three
 * builders: "A" counts its builds and holds a probe, "B" is a bare scene, and "C" pairs a text
 * with a probe so that drawing can be compared with the component's stage. Tests post a load to
 * the main thread queue to make it happen inside a frame, or call it directly to make it happen
 * between frames.
 */
namespace Stackline.Engine.Tests;

public class SceneManagerTests
{
    private readonly HeadlessHost _host = new();
    private int _builds;

    public SceneManagerTests()
    {
        _host.Register("A", scene =>
        {
            _builds++;
            scene.CreateObject("in A").AddComponent<Probe>();
        });
        _host.Register("B", scene => scene.CreateObject("in B"));
        _host.Register("C", scene =>
        {
            scene.CreateObject("label").AddText("built");
            scene.CreateObject("probe").AddComponent<Probe>();
        });
    }

    [Fact]
    public void AnImmediateLoadDuringAFrameReplacesTheOpenSceneAtTheFrameEnd()
    {
        _host.Open("A");
        var old = _host.Engine.Scenes.Active!.Find("in A")!;
        _host.Engine.MainThread.Post(() =>
        {
            // Inside a frame the load is only noted, so "A" is still the active scene right after
            // the call; the switch shows once the frame has ended.
            _host.Engine.Scenes.LoadScene("B");
            Assert.Equal("A", _host.Engine.Scenes.ActiveSceneName);
        });
        _host.RunFrames(1);
        Assert.Equal("B", _host.Engine.Scenes.ActiveSceneName);
        Assert.True(old.IsDestroyed);
    }

    [Fact]
    public void ASceneLoadedDuringAFrameIsFirstDrawnAfterItsComponentsStart()
    {
        _host.Open("A");
        _host.RunFrames(1);
        // The command count is taken after "A" has been drawn, so an equal count later means the
        // frame that switched scenes drew nothing at all.
        var before = _host.Renderer.Commands;
        _host.Engine.MainThread.Post(() => _host.Engine.Scenes.LoadScene("C"));

        _host.RunFrames(1);
        var probe = _host.Engine.Scenes.FindObjectsOfType<Probe>().Single();
        // The new probe is awake but not started at this point. Drawing the label now would show
        // it before Start had a chance to set it up.
        Assert.Equal(ComponentStage.Awake, probe.Stage);
        Assert.Equal(before, _host.Renderer.Commands);
        Assert.DoesNotContain("built", _host.Renderer.TextsDrawn);

        _host.RunFrames(1);
        Assert.Equal(ComponentStage.Started, probe.Stage);
        Assert.Contains("built", _host.Renderer.TextsDrawn);
    }

    [Fact]
    public void ABackgroundLoadIsDoneOnlyAfterALaterFrame()
    {
        _host.Open("A");
        _host.Engine.Scenes.BackgroundLoadFrames = 3;
        var load = _host.Engine.Scenes.LoadSceneAsync("B");
        // With a setting of 3, two frames leave the load pending and the third both completes it
        // and makes "B" active.
        _host.RunFrames(2);
        Assert.False(load.IsDone);
        Assert.Equal("A", _host.Engine.Scenes.ActiveSceneName);
        _host.RunFrames(1);
        Assert.True(load.IsDone);
        Assert.Equal("B", _host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void ObjectsKeptAcrossScenesSurviveAndReloadRebuildsTheActiveScene()
    {
        _host.Open("A");
        var kept = _host.Engine.Scenes.Active!.CreateObject("kept");
        var probe = kept.AddComponent<Probe>();
        _host.Engine.Scenes.KeepAcrossScenes(kept);

        _host.Engine.Scenes.LoadScene("B");
        _host.Engine.Scenes.ReloadActiveScene();
        _host.Engine.Scenes.LoadScene("A");
        _host.Engine.Scenes.ReloadActiveScene();
        _host.RunFrames(1);

        Assert.False(kept.IsDestroyed);
        Assert.Equal(ComponentStage.Started, probe.Stage);
        // Scene "A" has a probe of its own, and the kept one is expected after it in the search
        // result.
        Assert.Same(probe, _host.Engine.Scenes.FindObjectsOfType<Probe>().Last());
        // The builds of "A" are the first open, the load after "B" and the final reload; reloading
        // "B" does not touch the counter.
        Assert.Equal(3, _builds);
    }

    [Fact]
    public void LoadingAnUnknownSceneIsAClearError()
    {
        var e = Assert.Throws<ArgumentException>(() => _host.Engine.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}
