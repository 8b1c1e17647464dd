/*
 * Checks that the engine's TimeScale governs game time: coroutine waits, tweens and the delta
 * given to Update stop at zero and continue from where they were, while frames and unscaled time
 * go on. The constructor opens a scene holding a Clocked component and an object to tween, and
 * runs one frame so that both are live before a test starts. Tests then move the host's clock with
 * RunFrames and AdvanceBy, where a frame is 1/60 s, and compare values from before and after.
 */
using System.Collections;
using Stackline.Engine.Tweening;
using Stackline.Platform;

namespace Stackline.Engine.Tests;

public class TimeScaleTests
{
    private readonly HeadlessHost _host = new();
    private Clocked _clocked = null!;
    private ScreenObject _moving = null!;

    public TimeScaleTests()
    {
        _host.Register("S", scene =>
        {
            var root = scene.CreateCanvas("Canvas");
            _moving = root.CreateObject("Moving", System.Numerics.Vector2.Zero, new(10, 10));
            _clocked = root.AddComponent<Clocked>();
        });
        _host.Open("S");
        _host.RunFrames(1);
    }

    [Fact]
    public void AtZeroWaitsTweensAndFrameStepsStandStillAndResumeWhereTheyStopped()
    {
        var waited = false;
        var frameWaits = 0;
        _clocked.StartCoroutine(Wait(1.0, () => waited = true));
        _clocked.StartCoroutine(EveryFrame(() => frameWaits++));
        _moving.Rect.TweenLocalX(100f, 1f).SetEase(Ease.Linear);
        _host.RunFrames(1);
        // Together with the frame above, this makes 0.5 s: the wait and the tween, both 1 s long,
        // are halfway when the values are recorded.
        _host.AdvanceBy(0.5 - (1.0 / 60));
        var gameTime = _host.Engine.Time.Time;
        var x = _moving.Rect.AnchoredPosition.X;
        var counted = _clocked.GameSeconds;
        var frames = frameWaits;
        var updates = _clocked.Updates;

        _host.Engine.TimeScale = 0;
        _host.AdvanceBy(5);

        Assert.False(waited);
        Assert.Equal(x, _moving.Rect.AnchoredPosition.X);
        Assert.Equal(counted, _clocked.GameSeconds);
        Assert.Equal(frames, frameWaits);
        Assert.Equal(gameTime, _host.Engine.Time.Time);
        // Update gets a delta of zero, so GameSeconds holds still while Updates keeps rising.
        Assert.Equal(0f, _host.Engine.Time.DeltaTime);
        // Five seconds are 300 frames; 299 leaves room for rounding in AdvanceBy.
        Assert.True(_clocked.Updates >= updates + 299, "components still run each frame, so a pause can be lifted");
        // Scaled and unscaled time ran level until the pause, so their difference is the length of
        // the pause.
        Assert.InRange(_host.Engine.Time.UnscaledTime - gameTime, 4.999, 5.001);

        _host.Engine.TimeScale = 1;
        // Stops two frames short of the full second. The wait must still be pending here and
        // finish within the next two frames, so time counted during the pause would show up as an
        // early finish.
        _host.AdvanceBy(0.5 - (2.0 / 60));
        Assert.False(waited);
        _host.RunFrames(2);
        Assert.True(waited);
        Assert.Equal(100f, _moving.Rect.AnchoredPosition.X, 3);
        Assert.True(frameWaits > frames);
    }

    /// <summary>
    /// Negative, NaN and infinite scales are stored as 0 and do not throw. One second on the host's
    /// clock then adds exactly the stored scale to game time, such as 0.5 s at a scale of 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void GameTimeRunsAtTheScaleAndANonsenseScaleStandsStill(float scale, float expected)
    {
        _host.Engine.TimeScale = scale;
        Assert.Equal(expected, _host.Engine.TimeScale);
        var before = _host.Engine.Time.Time;
        _host.AdvanceBy(1);
        Assert.Equal(expected, _host.Engine.Time.Time - before, 6);
    }

    private static IEnumerator Wait(double seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>
    /// Never ends by itself. It yields before its first tick, so a tick means that the coroutine
    /// was resumed for a frame.
    /// </summary>
    private static IEnumerator EveryFrame(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    /// <summary>
    /// Counts calls and summed deltas separately, so a test can tell a component that is not run
    /// from one that is run with no time passing.
    /// </summary>
    private sealed class Clocked : Component
    {
        public double GameSeconds { get; private set; }

        public int Updates { get; private set; }

        protected override void Update(float deltaTime)
        {
            Updates++;
            GameSeconds += deltaTime;
        }
    }
}
