/*
 * Checks how coroutines and posted work move forward with the frames of a headless host. The
 * constructor opens scene "S", whose builder fills _probe, and runs one frame, so the tests start
 * their routines on a component that is already live. Small iterator methods act as the routines
 * and report through the shared _journal or a callback. Time passes only when a test calls
 * RunFrames or AdvanceBy, which makes the resume times exact.
 */
using System.Collections;
using Stackline.Platform;

namespace Stackline.Engine.Tests;

public class RoutineTests
{
    private readonly List<string> _journal = [];
    private readonly HeadlessHost _host = new();
    private Probe _probe = null!;

    public RoutineTests()
    {
        _host.Register("S", scene => _probe = scene.CreateObject("a").AddComponent<Probe>());
        _host.Register("Other", _ => { });
        _host.Open("S");
        _host.RunFrames(1);
    }

    [Theory]
    [InlineData(0.6, 1.0 / 60.0)]
    [InlineData(1.0, 1.0 / 60.0)]
    [InlineData(3.5, 1.0 / 30.0)]
    [InlineData(0.25, 0.1)]
    public void AWaitEndsOnTheFirstFrameAtOrPastItsTime(double seconds, double step)
    {
        // With a step of 0.1 and a wait of 0.25, frames fall at 0.1, 0.2 and 0.3, so the routine
        // resumes at 0.3, inside the allowed 0.25 to 0.35.
        _host.FrameStep = step;
        var start = _host.Time;
        double? resumedAt = null;
        _probe.StartCoroutine(Wait(seconds, () => resumedAt = _host.Time));

        // Stopping 1e-6 short keeps out a frame that lands exactly on the due time, such as the
        // 60th of 1/60 s for a wait of 1 s. The 1e-9 below absorbs rounding in the summed time.
        _host.AdvanceBy(seconds - 1e-6);
        Assert.Null(resumedAt);
        _host.AdvanceBy(step);
        Assert.NotNull(resumedAt);
        Assert.InRange(resumedAt!.Value - start, seconds - 1e-9, seconds + step);
    }

    [Fact]
    public void NullAndNextFrameWaitOneFrameEachAndTheFirstStepRunsAtOnce()
    {
        _probe.StartCoroutine(Steps());
        Assert.Equal(["0"], _journal);
        _host.RunFrames(1);
        Assert.Equal(["0", "1"], _journal);
        _host.RunFrames(1);
        Assert.Equal(["0", "1", "2"], _journal);
    }

    [Fact]
    public void ManyRoutinesRunAtOnceAndNestedOnesAreAwaited()
    {
        for (var i = 0; i < 50; i++)
        {
            // The callback runs after the loop has moved on, so it needs its own copy; capturing i
            // would give the entries the loop's last value.
            var n = i;
            _probe.StartCoroutine(Wait(0.01 * n, () => _journal.Add($"w{n}")));
        }

        _probe.StartCoroutine(Outer());
        // The longest of the 50 waits is 0.49 s, while the inner routine needs 0.6 s. The further
        // 0.2 s brings the total to 0.69 s, enough for the inner routine to end and then let the
        // outer one go on.
        _host.AdvanceBy(0.49);
        Assert.Equal(50, _journal.Count(j => j.StartsWith('w')));
        Assert.DoesNotContain("outer done", _journal);
        _host.AdvanceBy(0.2);
        Assert.Equal(["inner done", "outer done"], _journal.Where(j => j.Contains("done")));
    }

    [Fact]
    public void RoutinesEndWithTheirSceneAndWithTheirComponent()
    {
        var ended = false;
        _probe.StartCoroutine(Wait(1, () => ended = true));
        _host.Engine.Scenes.LoadScene("Other");
        // Two seconds is well past the one second wait, so a routine that had outlived its scene
        // would have set the flag by now.
        _host.AdvanceBy(2);
        Assert.False(ended);
        Assert.Equal(0, _host.Engine.Routines.RunningCount);
    }

    [Fact]
    public void StoppedRoutineNeverResumes()
    {
        var resumed = false;
        var r = _probe.StartCoroutine(Wait(0.1, () => resumed = true));
        _probe.StopCoroutine(r);
        _host.AdvanceBy(1);
        Assert.False(resumed);
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheNextFrame()
    {
        var thread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var poster = new Thread(() => _host.Engine.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Joining first makes sure the work is already queued, so the null check shows that Post
        // did not run it on the posting thread.
        poster.Join();
        Assert.Null(ranOn);
        _host.RunFrames(1);
        Assert.Equal(thread, ranOn);
    }

    private IEnumerator Wait(double seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    private IEnumerator Steps()
    {
        _journal.Add("0");
        yield return null;
        _journal.Add("1");
        yield return WaitForNextFrame.Instance;
        _journal.Add("2");
    }

    private IEnumerator Outer()
    {
        yield return Inner();
        _journal.Add("outer done");
    }

    private IEnumerator Inner()
    {
        yield return new WaitForSeconds(0.6);
        _journal.Add("inner done");
    }
}
