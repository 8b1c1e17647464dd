/*
 * Plays tweens through the call sequences of the game's screens: rewinding before the first play,
 * completing before a backwards run, killing an endless loop. Each test builds its tweens on a
 * fresh TweenFixture, whose properties they read and write through delegates, and moves time by
 * hand with Advance. Tweens that are to be replayed switch auto-kill off, because otherwise they
 * would be dropped at their end and ignore later calls.
 */
using System.Numerics;
using Stackline.Engine.Tweening;

namespace Stackline.Engine.Tests.Tweening;

/// <summary>The tweens the match and menu screens build, driven the way those screens drive them.</summary>
public class ScreenUseTests
{
    [Fact]
    public void A_hand_slot_slides_in_from_below_wherever_it_stood_and_unlocks_on_arrival()
    {
        var fixture = new TweenFixture { Position = new Vector3(120f, 40f, 0f) };
        var locked = false;
        var show = fixture.Runner.To(() => fixture.Position.Y, y => fixture.Position = fixture.Position with { Y = y }, 40f, 0.7f)
            .From(-250f).SetEase(Ease.OutExpo).SetSnapping(true).SetAutoKill(false).Pause().OnStart(() => locked = true);
        // Y is moved between the two rewinds to show that Rewind writes the stored From value of
        // -250, wherever the property stands.
        show.Rewind();
        fixture.Position = fixture.Position with { Y = 17f };

        show.Rewind();
        Assert.Equal(-250f, fixture.Position.Y);
        // Play fires OnStart before it returns, so the slot is locked before a single frame has
        // run.
        show.OnComplete(() => locked = false).Play();
        Assert.True(locked);

        fixture.Advance(0.35);
        // Half of 0.7 s gives an OutExpo progress of 1 - 2^-5 = 0.96875, so Y is -250 + 280.9375 =
        // 30.9375, which snapping rounds to 31.
        Assert.Equal(MathF.Round(-250f + (290f * (1f - MathF.Pow(2f, -5f)))), fixture.Position.Y);
        Assert.True(locked);
        fixture.Advance(0.35);
        Assert.Equal(40f, fixture.Position.Y);
        Assert.False(locked);
        Assert.Equal(120f, fixture.Position.X);
    }

    [Fact]
    public void A_menu_panel_completed_at_once_slides_back_in_and_reports_when_it_is_home()
    {
        var fixture = new TweenFixture();
        var log = new List<string>();
        var swipe = fixture.ValueTo(-1152f, 0.35f).SetAutoKill(false).Pause().OnStart(() => log.Add("activate"));
        swipe.Complete();
        Assert.Equal(-1152f, fixture.Value);

        // The ease changes while the tween stands at its end. The way back still takes 0.35 s, so
        // nothing is logged as home after 0.3 s.
        swipe.SetEase(Ease.InExpo).OnRewind(() => log.Add("home"));
        swipe.Complete();
        swipe.PlayBackwards();
        fixture.Advance(0.3);
        Assert.Equal(["activate"], log);
        fixture.Advance(0.05);

        Assert.Equal(0f, fixture.Value);
        Assert.Equal(["activate", "home"], log);
    }

    [Fact]
    public void The_countdown_bounce_grows_and_shrinks_back_and_replays_after_a_rewind()
    {
        var fixture = new TweenFixture { Position = Vector3.One };
        // Two Yoyo loops take 0.1 s up to 1.5 and 0.1 s back, so the tween completes at its start
        // value.
        var bounce = fixture.Runner.To(() => fixture.Position, s => fixture.Position = s, new Vector3(1.5f), 0.1f)
            .SetLoops(2, LoopType.Yoyo).SetAutoKill(false);

        fixture.Advance(0.1, frame: 0.05);
        Assert.Equal(1.5f, fixture.Position.X, 5);
        fixture.Advance(0.1, frame: 0.05);
        Assert.Equal(Vector3.One, fixture.Position);
        Assert.True(bounce.IsComplete);

        bounce.Rewind();
        bounce.PlayForward();
        fixture.Advance(0.1, frame: 0.05);
        Assert.Equal(1.5f, fixture.Position.Y, 5);
    }

    [Fact]
    public void A_bomb_pulse_without_end_is_completed_and_dropped_when_the_bomb_goes()
    {
        var fixture = new TweenFixture();
        var pulse = fixture.ValueTo(1f, 0.5f).From(0f).SetLoops(-1, LoopType.Yoyo).SetAutoKill(false);
        // 2.2 s is 4.4 cycles of 0.5 s, so the kill comes in mid-cycle.
        fixture.Advance(2.2, frame: 0.1);
        Assert.True(pulse.IsPlaying);

        pulse.Kill(complete: true);
        // A pulse still in the runner would overwrite this 0 during the next second.
        fixture.Value = 0f;
        fixture.Advance(1);

        Assert.Equal(0f, fixture.Value);
        Assert.Equal(0, fixture.Runner.Count);
    }

    [Fact]
    public void The_undo_card_grows_and_fades_in_then_shrinks_and_fades_out_when_played_backwards()
    {
        var fixture = new TweenFixture { Position = Vector3.One };
        var scale = fixture.Runner.To(() => fixture.Position, s => fixture.Position = s, Vector3.One, 0.35f)
            .From(new Vector3(0.35f)).SetAutoKill(false).Pause();
        var fade = fixture.ValueTo(1f, 0.25f).From(0f).SetEase(Ease.InCirc).SetAutoKill(false).Pause();

        scale.Rewind();
        scale.PlayForward();
        fade.Rewind();
        fade.PlayForward();
        // The 0.25 s fade has ended here while the 0.35 s scale is still under way.
        fixture.Advance(0.25, frame: 0.05);
        Assert.Equal(1f, fixture.Value);
        Assert.True(fixture.Position.X < 1f);
        fixture.Advance(0.55, frame: 0.05);
        Assert.Equal(Vector3.One, fixture.Position);

        scale.PlayBackwards();
        fade.PlayBackwards();
        fixture.Advance(0.5, frame: 0.05);
        Assert.Equal(0f, fixture.Value);
        Assert.Equal(new Vector3(0.35f), fixture.Position);
    }
}
