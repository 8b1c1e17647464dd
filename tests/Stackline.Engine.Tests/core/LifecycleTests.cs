/*
 * Pins down the order in which a component's callbacks run as scenes open, frames pass, and
 * objects are hidden, disabled, added or destroyed. Probe components write "tag.Callback" entries
 * into one journal shared by the test, so the order across several objects can be compared as a
 * single list. A test builds a host with HostWith, opens the scene "S", runs frames and reads the
 * journal, often clearing it first so that only the step under test remains.
 */
namespace Stackline.Engine.Tests;

public class LifecycleTests
{
    private readonly List<string> _journal = [];

    /// <summary>
    /// Returns a host whose scene is registered but not yet open, so a test can tell what opening
    /// does from what the first frame does.
    /// </summary>
    private HeadlessHost HostWith(Action<Scene> build) => new HeadlessHost().Register("S", build);

    private Probe AddProbe(ScreenObject o, string tag) => o.AddComponent(new Probe { Journal = _journal, Tag = tag });

    [Fact]
    public void EveryComponentOfASceneWakesBeforeAnyStartsAndStartsBeforeItsFirstFrame()
    {
        var host = HostWith(scene =>
        {
            AddProbe(scene.CreateObject("a"), "a");
            // This probe sits one level down, which shows that waking covers the whole tree and
            // not just root objects.
            AddProbe(scene.CreateObject("b").CreateChild("c"), "c");
        });

        host.Open("S");
        // The callbacks go in passes: all Awake calls, then all OnEnable calls. A component can
        // therefore count on its neighbours being awake by the time it is enabled.
        Assert.Equal(["a.Awake", "c.Awake", "a.OnEnable", "c.OnEnable"], _journal);

        _journal.Clear();
        // Start belongs to the first frame, ahead of the updates; the second frame brings only
        // updates.
        host.RunFrames(2);
        Assert.Equal(["a.Start", "c.Start", "a.Update", "c.Update", "a.Update", "c.Update"], _journal);
    }

    [Fact]
    public void DisablingStopsThePerFrameStepAndReEnablingResumesWithoutASecondStart()
    {
        Probe probe = null!;
        var host = HostWith(scene => probe = AddProbe(scene.CreateObject("a"), "a"));
        host.Open("S");
        host.RunFrames(1);

        probe.Enabled = false;
        // Frames stays at 1 through these three frames, so the count of 2 later comes from the
        // single frame after enabling.
        host.RunFrames(3);
        Assert.Equal(1, probe.Frames);

        probe.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(2, probe.Frames);
        Assert.Single(_journal, "a.Start");
        // "able" matches both OnEnable and OnDisable. Skip(1) drops the OnEnable from opening the
        // scene.
        Assert.Equal(["a.OnDisable", "a.OnEnable"], _journal.Where(e => e.Contains("able")).Skip(1));
    }

    [Fact]
    public void AnObjectCreatedHiddenWakesWhenFirstShown()
    {
        ScreenObject hidden = null!;
        var host = HostWith(scene =>
        {
            hidden = scene.CreateObject("hidden");
            // The probe goes on a child of the hidden object, so it is kept asleep by an ancestor
            // and not by its own state.
            hidden.SetActive(false);
            AddProbe(hidden.CreateChild("inner"), "inner");
        });
        host.Open("S");
        host.RunFrames(2);
        Assert.Empty(_journal);

        // Waking happens inside SetActive, before any frame, while Start still waits for the next
        // one. Hiding it again later gives only OnDisable, with no further updates.
        hidden.SetActive(true);
        Assert.Equal(["inner.Awake", "inner.OnEnable"], _journal);
        host.RunFrames(1);
        Assert.Equal(["inner.Awake", "inner.OnEnable", "inner.Start", "inner.Update"], _journal);

        _journal.Clear();
        hidden.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(["inner.OnDisable"], _journal);
    }

    [Fact]
    public void ADisabledComponentWakesWithItsSceneButStartsOnlyOnceEnabled()
    {
        Probe probe = null!;
        var host = HostWith(scene =>
        {
            probe = AddProbe(scene.CreateObject("a"), "a");
            // Disabling the component is not the same as hiding its object: it still gets Awake
            // when the scene opens, but OnEnable, Start and Update wait until it is enabled.
            probe.Enabled = false;
        });
        host.Open("S");
        host.RunFrames(2);
        Assert.Equal(["a.Awake"], _journal);

        probe.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update"], _journal);
    }

    [Fact]
    public void DestroyDisablesThenDestroysChildrenAndStopsTheirSteps()
    {
        ScreenObject parent = null!;
        var host = HostWith(scene =>
        {
            parent = scene.CreateObject("p");
            AddProbe(parent, "p");
            AddProbe(parent.CreateChild("c"), "c");
        });
        host.Open("S");
        host.RunFrames(1);
        _journal.Clear();

        // The child is taken down completely before its parent, so a parent's OnDestroy runs after
        // its children are gone. The two frames that follow show that no Update reaches either of
        // them.
        parent.Destroy();
        host.RunFrames(2);
        Assert.Equal(["c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"], _journal);
        Assert.True(parent.IsDestroyed);
        Assert.Empty(host.Engine.Scenes.Active!.Roots);
    }

    [Fact]
    public void ComponentAddedWhileRunningWakesAtOnceAndStartsBeforeItsFirstStep()
    {
        ScreenObject o = null!;
        var host = HostWith(scene => o = scene.CreateObject("a"));
        host.Open("S");
        host.RunFrames(1);

        // With the scene already running, Awake and OnEnable come from within AddComponent; Start
        // is left to the next frame, just before the first Update.
        AddProbe(o, "late");
        Assert.Equal(["late.Awake", "late.OnEnable"], _journal);
        host.RunFrames(1);
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update"], _journal);
    }

    [Fact]
    public void ApplicationQuitReachesEveryLiveComponent()
    {
        var host = HostWith(scene =>
        {
            AddProbe(scene.CreateObject("a"), "a");
            var hidden = scene.CreateObject("b");
            hidden.SetActive(false);
        });
        host.Open("S");
        // The test runs no frame between Open and Quit, so the notice does not depend on the
        // component having been updated.
        host.Quit();
        Assert.Contains("a.Quit", _journal);
    }

    [Fact]
    public void ComponentsAreFoundOnObjectsAndInTheOpenScenes()
    {
        var host = HostWith(scene =>
        {
            var hidden = scene.CreateObject("hidden");
            hidden.SetActive(false);
            hidden.AddComponent<Probe>().Tag = "hidden";
            var shown = scene.CreateObject("shown").CreateChild("deep");
            shown.AddComponent<Probe>().Tag = "shown";
        });
        var scene = host.Open("S");

        // The hidden probe was created first, so finding "shown" proves that inactive objects are
        // passed over and not merely found later.
        Assert.Equal("shown", host.Engine.Scenes.FindObjectOfType<Probe>()!.Tag);
        Assert.Equal(2, host.Engine.Scenes.FindObjectsOfType<Probe>(includeInactive: true).Count);
        Assert.NotNull(scene.Find("deep")!.GetComponent<Probe>());
        // Scene.Find does return the hidden object; it is the component search that skips it by
        // default. The probe sits on that object itself, so the search starts there and not at its
        // children.
        Assert.Null(scene.Find("hidden")!.GetComponentInChildren<Probe>());
        Assert.NotNull(scene.Find("hidden")!.GetComponentInChildren<Probe>(includeInactive: true));
    }
}
