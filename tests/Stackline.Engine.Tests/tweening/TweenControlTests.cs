/*
 * Pins down the life of a single tween: how it takes its start value, plays, pauses, seeks,
 * reverses, completes and is killed, and which callbacks fire on the way. The tests build tweens
 * on a TweenFixture and step its runner by hand, so nothing moves between calls. Linear easing is
 * used where a value in mid-run is checked, because the value then equals the elapsed share of the
 * distance. A tween leaves the runner at its end unless SetAutoKill(false) keeps it, and a killed
 * tween ignores further calls.
 */
using System.Numerics;
using Stackline.Engine.Tweening;

namespace Stackline.Engine.Tests.Tweening;

public class TweenControlTests
{
    [Fact]
    public void A_from_value_jumps_the_property_when_the_tween_is_built()
    {
        var fixture = new TweenFixture { Value = 40f };

        // From writes 0 to the property at once, before any step, so the old 40 is never shown
        // during the fade.
        fixture.ValueTo(1f, 0.25f).From(0f).SetEase(Ease.InCirc);

        Assert.Equal(0f, fixture.Value);
        fixture.Advance(0.25);
        Assert.Equal(1f, fixture.Value, 5);
    }

    [Fact]
    public void Without_a_from_value_the_start_is_the_property_at_build_time()
    {
        var fixture = new TweenFixture { Value = 20f };
        var tween = fixture.ValueTo(40f, 1f).SetEase(Ease.Linear);
        // The start of 20 was read when the tween was built, so this later write is ignored: half
        // way from 20 to 40 is 30.
        fixture.Value = 999f;

        fixture.Advance(0.5);

        Assert.Equal(20f, tween.StartValue);
        Assert.Equal(30f, fixture.Value, 4);
    }

    [Fact]
    public void Snapping_writes_whole_units()
    {
        var fixture = new TweenFixture();
        var position = Vector3.Zero;
        fixture.ValueTo(10f, 1f).SetEase(Ease.Linear).SetSnapping(true);
        fixture.Runner.To(() => position, p => position = p, new Vector3(10f, -10f, 0f), 1f).SetEase(Ease.Linear).SetSnapping(true);

        // Three frames of 0.11 s bring the raw values to 3.3 and -3.3, which snapping rounds to 3
        // and -3.
        fixture.Advance(0.33, frame: 0.11);

        Assert.Equal(3f, fixture.Value);
        Assert.Equal(new Vector3(3f, -3f, 0f), position);
    }

    [Fact]
    public void A_paused_tween_waits_for_play_and_fires_on_start_then()
    {
        var fixture = new TweenFixture();
        var starts = 0;
        var tween = fixture.ValueTo(10f, 1f).SetEase(Ease.Linear).Pause().OnStart(() => starts++);

        fixture.Advance(0.5);
        Assert.Equal(0f, fixture.Value);
        Assert.Equal(0, starts);

        // Play fires OnStart by itself, without waiting for a step. The 0.5 s spent paused does
        // not count, so the next 0.5 s leads to 5 and not to 10.
        tween.Play();
        Assert.Equal(1, starts);
        fixture.Advance(0.5);
        Assert.Equal(5f, fixture.Value, 4);
    }

    [Fact]
    public void A_tween_built_playing_fires_on_start_at_its_first_step()
    {
        var fixture = new TweenFixture();
        var starts = 0;
        fixture.ValueTo(10f, 1f).OnStart(() => starts++);
        Assert.Equal(0, starts);

        // Nobody calls Play on a tween that is built running, so OnStart waits for the first step.
        // The second step shows that it does not fire again.
        fixture.Advance(0.1);
        fixture.Advance(0.1);

        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_kept_tween_can_be_rewound_and_replayed_with_its_callbacks_each_time()
    {
        var fixture = new TweenFixture();
        var log = new List<string>();
        var tween = fixture.ValueTo(10f, 0.5f).From(-5f).SetAutoKill(false)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"));

        fixture.Advance(0.6);
        Assert.Equal(10f, fixture.Value);
        Assert.Equal(1, fixture.Runner.Count);

        // Rewind returns to the From value and leaves the tween paused, with its completion
        // cleared. The next Play therefore counts as a new start and fires both callbacks again.
        tween.Rewind();
        Assert.Equal(-5f, fixture.Value);
        Assert.False(tween.IsPlaying);
        Assert.False(tween.IsComplete);

        tween.Play();
        fixture.Advance(0.6);
        Assert.Equal(10f, fixture.Value);
        Assert.Equal(["start", "complete", "start", "complete"], log);
    }

    [Fact]
    public void A_tween_that_is_not_kept_is_dropped_at_its_end_and_ignores_later_calls()
    {
        var fixture = new TweenFixture();
        var tween = fixture.ValueTo(10f, 0.5f);

        fixture.Advance(0.5);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, fixture.Runner.Count);

        // A dropped tween still accepts chained calls but no longer writes: neither Rewind nor
        // PlayForward may disturb this 3.
        fixture.Value = 3f;
        tween.Rewind().PlayForward();
        fixture.Advance(0.2);
        Assert.Equal(3f, fixture.Value);
    }

    [Fact]
    public void Playing_backwards_runs_the_same_values_in_reverse_and_fires_on_rewind_at_the_start()
    {
        var fixture = new TweenFixture();
        var log = new List<string>();
        var tween = fixture.ValueTo(100f, 1f).SetEase(Ease.OutExpo).SetAutoKill(false)
            .OnComplete(() => log.Add("complete")).OnRewind(() => log.Add("rewind"));
        // Samples the curve at 0.35 s, then jumps to the end silently so that the log holds
        // nothing from the setup.
        tween.Goto(0.35);
        var at035 = fixture.Value;
        tween.Complete(withCallbacks: false);

        tween.PlayBackwards();
        // Going back 0.65 s from the end at 1 s arrives at 0.35 s again. Equal values there show
        // that time is reversed along the same OutExpo curve, not that the ease is applied afresh
        // from the end.
        fixture.Advance(0.65, frame: 0.05);
        Assert.Equal(at035, fixture.Value, 3);
        Assert.True(tween.IsPlaying);

        // Only 0.35 s is left, so the run stops at the start, and the surplus time is not carried
        // below zero.
        fixture.Advance(0.5);
        Assert.Equal(0f, fixture.Value);
        Assert.False(tween.IsPlaying);
        Assert.Equal(["rewind"], log);

        // At its start a backwards play has nowhere to go.
        tween.PlayBackwards();
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Playing_backwards_from_the_middle_turns_round_there()
    {
        var fixture = new TweenFixture();
        var tween = fixture.ValueTo(10f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        fixture.Advance(0.6, frame: 0.1);

        // The turn happens at 6: back 0.2 s gives 4, and forward 0.1 s gives 5.
        tween.PlayBackwards();
        fixture.Advance(0.2, frame: 0.1);
        Assert.Equal(4f, fixture.Value, 4);

        tween.PlayForward();
        fixture.Advance(0.1);
        Assert.Equal(5f, fixture.Value, 4);
    }

    [Fact]
    public void Complete_jumps_to_the_end_once_and_kills_a_tween_that_is_not_kept()
    {
        var fixture = new TweenFixture();
        var completions = 0;
        var kept = fixture.ValueTo(10f, 1f).SetAutoKill(false).OnComplete(() => completions++);
        kept.Complete();
        // A second Complete on a finished tween does nothing, so the callback count stays at one.
        kept.Complete();
        Assert.Equal(10f, fixture.Value);
        Assert.Equal(1, completions);
        Assert.False(kept.IsKilled);

        var other = new TweenFixture();
        var dropped = other.ValueTo(10f, 1f);
        dropped.Complete();
        Assert.Equal(10f, other.Value);
        Assert.True(dropped.IsKilled);
    }

    [Theory]
    [InlineData(0.3, 10f)]
    [InlineData(1.3, 0f)]
    [InlineData(2.0, 10f)]
    public void Complete_on_a_tween_without_end_stops_at_the_end_of_its_current_cycle(double time, float expected)
    {
        // Odd cycles run 0 to 10 and even ones 10 to 0. At 0.3 s the first cycle ends at 10, and
        // at 1.3 s the second ends at 0. At 2.0 s the third has just begun, so its end at 10 is
        // the target.
        var fixture = new TweenFixture();
        var tween = fixture.ValueTo(10f, 1f).From(0f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        fixture.Advance(time, frame: 0.1);

        tween.Complete();

        Assert.Equal(expected, fixture.Value, 4);
        Assert.True(tween.IsKilled);
    }

    // A float duration widened to double (0.1f is 0.100000001) or frames of 1/60 summed in doubles left tweens
    // a hair short of their end, so they never completed on the frame they should.
    [Theory]
    [InlineData(0.1f, 0.1, 1)]
    [InlineData(0.35f, 0.05, 7)]
    [InlineData(0.5f, 1.0 / 60, 30)]
    [InlineData(0.7f, 1.0 / 60, 42)]
    public void A_tween_completes_on_the_frame_its_duration_is_reached(float duration, double frame, int frames)
    {
        var fixture = new TweenFixture();
        var tween = fixture.ValueTo(1f, duration).SetAutoKill(false);

        // Steps the runner directly to keep the frame count exact. For 0.35 s in frames of 0.05 s,
        // six frames must leave the tween incomplete and the seventh must finish it, so completing
        // too early fails as well as too late.
        for (var i = 0; i < frames - 1; i++)
        {
            fixture.Runner.Step(frame);
        }

        Assert.False(tween.IsComplete);
        fixture.Runner.Step(frame);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, fixture.Value);
    }

    [Fact]
    public void Kill_leaves_the_value_where_it_stands_and_fires_nothing()
    {
        var fixture = new TweenFixture();
        var completions = 0;
        var tween = fixture.ValueTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        fixture.Advance(0.5, frame: 0.1);

        // Kill drops the tween at 5, half way. The two further seconds, one of them after a Play,
        // would expose a tween that still ran.
        tween.Kill();
        fixture.Advance(1);
        tween.Play();
        fixture.Advance(1);

        Assert.Equal(5f, fixture.Value, 4);
        Assert.Equal(0, completions);
        Assert.Equal(0, fixture.Runner.Count);
    }

    [Fact]
    public void Kill_with_complete_lands_on_the_end_value()
    {
        var fixture = new TweenFixture();
        var tween = fixture.ValueTo(10f, 1f).SetAutoKill(false);

        // Completing before the kill applies even to a tween that is kept, which Complete alone
        // would leave alive.
        tween.Kill(complete: true);

        Assert.Equal(10f, fixture.Value);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void Goto_seeks_without_callbacks_and_pauses_unless_asked_to_play()
    {
        var fixture = new TweenFixture();
        var calls = 0;
        var tween = fixture.ValueTo(10f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnStart(() => calls++).OnComplete(() => calls++);

        // Seeking to the end marks the tween complete but fires no callback, and seeking back to
        // 0.7 s leaves it paused there.
        tween.Goto(1.0);
        Assert.True(tween.IsComplete);
        tween.Goto(0.7);
        Assert.Equal(7f, fixture.Value, 4);
        Assert.False(tween.IsPlaying);
        fixture.Advance(0.1);
        Assert.Equal(7f, fixture.Value, 4);
        Assert.Equal(0, calls);

        // With andPlay the tween goes on from the target time: 0.2 s plus 0.1 s gives 3.
        tween.Goto(0.2, andPlay: true);
        fixture.Advance(0.1);
        Assert.Equal(3f, fixture.Value, 4);
    }

    [Fact]
    public void A_tween_built_in_a_callback_joins_after_the_step_without_being_stepped_in_it()
    {
        var fixture = new TweenFixture();
        var second = 0f;
        Tween? follower = null;
        // The follower is built while the runner is in the middle of its step, as happens when one
        // animation starts the next.
        fixture.ValueTo(1f, 0.1f).OnComplete(() =>
            follower = fixture.Runner.To(() => second, v => second = v, 10f, 1f).SetEase(Ease.Linear));

        fixture.Runner.Step(0.1);
        Assert.NotNull(follower);
        Assert.Equal(0f, second);
        // The count of one is the follower alone, since the first tween was dropped at its end.
        Assert.Equal(1, fixture.Runner.Count);

        // One 0.5 s step gives exactly 5, so none of the earlier step's time was credited to the
        // follower.
        fixture.Runner.Step(0.5);
        Assert.Equal(5f, second, 4);
    }

    [Fact]
    public void Kill_all_ends_every_tween_of_the_runner()
    {
        var fixture = new TweenFixture();
        // One tween is paused and kept, the other running, so KillAll is shown to spare neither.
        var kept = fixture.ValueTo(1f, 1f).SetAutoKill(false).Pause();
        var running = fixture.ValueTo(1f, 1f);

        fixture.Runner.KillAll();

        Assert.True(kept.IsKilled);
        Assert.True(running.IsKilled);
        Assert.Equal(0, fixture.Runner.Count);
    }
}
