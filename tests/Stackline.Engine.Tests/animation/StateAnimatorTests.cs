/*
 * Drives a StateAnimator by hand through SetTrigger, Play and Step, with no engine host, and
 * checks which state it is in, how far in, and what its clips wrote or fired. Step takes seconds,
 * so time passes only when a test asks for it. Some tests use a CardPreviewFixture, whose Scale,
 * Alpha, Tint and Log are the clips' visible output; the others chain AddState and AddTransition
 * on a bare animator and capture values in lambdas. In those, the first state added is the one the
 * animator starts in.
 */
using System.Numerics;
using Stackline.Engine.Animation;

namespace Stackline.Engine.Tests.Animation;

public class StateAnimatorTests
{
    /// <summary>
    /// No Step follows the trigger, so the new state, its length and a time of zero must all be
    /// there when SetTrigger returns.
    /// </summary>
    [Theory]
    [InlineData("FadeIn", "FadeIn", 0.25f)]
    [InlineData("FadeOut", "FadeOut", 0.25f)]
    [InlineData("PlaceCard", "PlaceCard", 0.5f)]
    [InlineData("Unavailable", "Unavailable", 0.4f)]
    public void A_trigger_moves_to_its_state_at_once_with_that_state_s_length(string trigger, string state, float length)
    {
        var preview = new CardPreviewFixture();
        Assert.Equal("Hidden", preview.Animator.CurrentStateName);

        Assert.True(preview.Animator.SetTrigger(trigger));

        Assert.Equal(state, preview.Animator.CurrentStateName);
        Assert.Equal(length, preview.Animator.GetCurrentStateLength(0), 5);
        Assert.Equal(0f, preview.Animator.CurrentStateTime);
    }

    /// <summary>
    /// FadeIn is entered first so that a refused trigger has something to disturb. SetTrigger
    /// returns false, and the Step after it shows that the trigger was not queued for a later frame
    /// either.
    /// </summary>
    [Fact]
    public void A_trigger_without_a_transition_is_dropped()
    {
        var preview = new CardPreviewFixture();
        preview.Animator.SetTrigger("FadeIn");

        Assert.False(preview.Animator.SetTrigger("Bomb"));
        preview.Animator.Step(0.1);

        Assert.Equal("FadeIn", preview.Animator.CurrentStateName);
    }

    [Fact]
    public void Tracks_give_exact_values_at_exact_times_and_the_first_frame_applies_on_entry()
    {
        var preview = new CardPreviewFixture();

        // These two checks run before any Step, so the values can only come from the clip's first
        // frame being applied on entry. Without that, an object would show its old look for one
        // frame.
        preview.Animator.SetTrigger("PlaceCard");
        Assert.Equal(new Vector3(1.4f), preview.Scale);
        Assert.Equal(1f, preview.Alpha);

        preview.Animator.Step(0.15);
        Assert.Equal(1.2f, preview.Scale.X, 5);
        // Steps add up: 0.15 and then 0.3 put the clip at 0.45 s, inside its 0.5 s length. Scale
        // is compared without a tolerance here, so a finished track must give its last key and not
        // an almost equal blend.
        preview.Animator.Step(0.3);
        Assert.Equal(Vector3.One, preview.Scale);
        Assert.Equal(0.5f, preview.Alpha, 5);

        preview.Animator.SetTrigger("Unavailable");
        preview.Animator.Step(0.1);
        Assert.Equal(new Color(1f, 0.5f, 0.5f), preview.Tint);
    }

    [Fact]
    public void A_state_that_ends_moves_on_to_its_next_state_carrying_the_time_left_over()
    {
        var preview = new CardPreviewFixture();
        preview.Animator.SetTrigger("FadeOut");

        preview.Animator.Step(0.2);
        Assert.Equal("FadeOut", preview.Animator.CurrentStateName);
        // FadeOut lasts 0.25 s. The steps make 0.35 s, so 0.1 s is left over and Hidden must
        // already be 0.1 s old. Dropping the remainder would make chained states lag by up to a
        // frame at each change.
        preview.Animator.Step(0.15);

        Assert.Equal("Hidden", preview.Animator.CurrentStateName);
        Assert.Equal(0.1f, preview.Animator.CurrentStateTime, 5);
        Assert.Equal(0f, preview.Alpha);
    }

    [Fact]
    public void A_state_without_a_next_state_holds_its_last_frame()
    {
        var preview = new CardPreviewFixture();
        preview.Animator.SetTrigger("FadeIn");

        // Three seconds is far past FadeIn's 0.25 s. With nowhere to go, the state stays current,
        // its normalized time stops at 1 and the track keeps its last value.
        preview.Animator.Step(3);

        Assert.Equal("FadeIn", preview.Animator.CurrentStateName);
        Assert.Equal(0.6f, preview.Alpha, 5);
        Assert.Equal(1f, preview.Animator.NormalizedTime);
    }

    [Fact]
    public void Clip_events_fire_once_when_playback_reaches_them()
    {
        var preview = new CardPreviewFixture();
        preview.Animator.SetTrigger("PlaceCard");

        // The log is still empty at 0.29 s. The later steps go to 0.80 s, past the end of the 0.5
        // s clip, so an event fired again on a later step or at the end would show up as a second
        // entry.
        preview.Animator.Step(0.29);
        Assert.Empty(preview.Log);
        preview.Animator.Step(0.01);
        preview.Animator.Step(0.5);

        Assert.Equal(["landed"], preview.Log);
    }

    // An event time kept as a float (0.05f) sat a hair past the clip's end in clock seconds and never fired.
    [Fact]
    public void An_event_at_the_very_end_of_a_clip_fires_before_the_next_state()
    {
        var log = new List<string>();
        // The animator is declared apart from its states because the event lambda reads it.
        var animator = new StateAnimator();
        // The clip gets no length, so it ends at its last event, 0.05 s. The callback logs the
        // state that is current while it runs: "Pop" proves the event came before the move to
        // Idle, although one 0.1 s step covers both.
        animator.AddState("Pop", new AnimationClip("Pop").Event(0.05f, () => log.Add(animator.CurrentStateName!)), next: "Idle")
            .AddState("Idle", 1f);

        animator.Step(0.1);

        Assert.Equal(["Pop"], log);
    }

    [Fact]
    public void An_event_that_changes_the_state_stops_the_old_clip_there()
    {
        var log = new List<string>();
        var animator = new StateAnimator();
        animator
            .AddState("Shown", 1f)
            .AddState("Pop", new AnimationClip("Pop")
                .Event(0.1f, () => { log.Add("first"); animator.Play("Shown"); })
                .Event(0.2f, () => log.Add("second")), next: "Shown");
        animator.Play("Pop");

        // This one step passes both event times. The event at 0.1 s calls Play, so the one at 0.2
        // s must not run, and the remaining 0.4 s is discarded: Shown starts at 0, unlike a state
        // reached because the previous one ended.
        animator.Step(0.5);

        Assert.Equal(["first"], log);
        Assert.Equal("Shown", animator.CurrentStateName);
        Assert.Equal(0f, animator.CurrentStateTime);
    }

    [Fact]
    public void A_looping_clip_starts_over_and_fires_its_events_every_cycle()
    {
        var angle = 0f;
        var cycles = 0;
        var animator = new StateAnimator()
            .AddState("Idle", 0f)
            .AddState("Confetti", new AnimationClip("Confetti", length: 1f, loop: true)
                .Float(a => angle = a, (0f, 0f), (1f, 360f))
                .Event(0.5f, () => cycles++))
            .AddTransition("PlayAnim", "Confetti");
        animator.SetTrigger("PlayAnim");

        // 25 steps of 0.05 s make 1.25 s, a quarter into the second cycle, hence 90 degrees and
        // one event, at 0.5 s. The next 40 steps reach 3.25 s: the same angle, with further events
        // at 1.5 and 2.5 s.
        for (var i = 0; i < 25; i++)
        {
            animator.Step(0.05);
        }

        Assert.Equal(90f, angle, 3);
        Assert.Equal(1, cycles);
        for (var i = 0; i < 40; i++)
        {
            animator.Step(0.05);
        }

        Assert.Equal(90f, angle, 3);
        Assert.Equal(3, cycles);
    }

    // A 0.1f length compared with 0.1 s of clock time left the state a hair short of its end after one frame.
    [Fact]
    public void A_state_ends_on_the_frame_its_length_is_reached()
    {
        var animator = new StateAnimator().AddState("Click", 0.1f, next: "Idle").AddState("Idle", 0f);
        animator.Play("Click");

        // Widened to double, 0.1f is about 0.1000000015, slightly more than the 0.1 passed here,
        // so a bare comparison would keep Click for another frame.
        animator.Step(0.1);

        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Play_starts_a_state_over_and_its_length_can_be_read_right_after()
    {
        var animator = new StateAnimator()
            .AddState("Generic_PopUp", 0.3f)
            .AddState("Generic_PopUpReverse", 0.45f);
        animator.Step(0.2);

        // The length is read with no Step in between, so Play must switch at once. The second Play
        // names the state already running, 0.3 s in, and must reset its time instead of being
        // ignored.
        animator.Play("Generic_PopUpReverse");
        Assert.Equal(0.45f, animator.GetCurrentStateLength(0));
        animator.Step(0.3);
        animator.Play("Generic_PopUpReverse");

        Assert.Equal(0f, animator.CurrentStateTime);
        // An unknown state name throws, whereas a trigger that leads nowhere only returns false.
        Assert.Throws<KeyNotFoundException>(() => animator.Play("Click"));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentStateLength(1));
    }

    /// <summary>
    /// A transition added without "from" applies in any state. On the second trigger both
    /// transitions match; the any-state one was added first and would leave the animator in Open,
    /// so reaching Bounce shows that the specific one wins regardless of order.
    /// </summary>
    [Fact]
    public void A_transition_from_the_current_state_wins_over_one_from_any_state()
    {
        var animator = new StateAnimator()
            .AddState("Hidden", 0f).AddState("Open", 1f).AddState("Close", 1f).AddState("Bounce", 1f)
            .AddTransition("Fade In", "Open")
            .AddTransition("Fade In", "Bounce", from: "Open");

        animator.SetTrigger("Fade In");
        Assert.Equal("Open", animator.CurrentStateName);
        animator.SetTrigger("Fade In");
        Assert.Equal("Bounce", animator.CurrentStateName);
    }

    [Fact]
    public void Speed_stretches_a_state_s_length_in_game_seconds()
    {
        var value = 0f;
        var animator = new StateAnimator()
            .AddState("Slow", new AnimationClip("Slow").Float(v => value = v, (0f, 0f), (1f, 1f)), speed: 0.5f);

        // The clip is 1 s long by its last key. At speed 0.5 it takes 1 / 0.5 = 2 s to play, and
        // one second of stepping moves it to 0.5 s, where the track gives 0.5.
        animator.Step(1);

        Assert.Equal(2f, animator.GetCurrentStateLength());
        Assert.Equal(0.5f, value, 5);
    }

    [Fact]
    public void Sprite_frames_follow_each_other_at_the_frame_rate_and_hold_the_last()
    {
        var shown = string.Empty;
        var animator = new StateAnimator()
            .AddState("Bomb", new AnimationClip("Bomb").Frames<string>(s => shown = s, 10f, ["spark", "flash", "smoke", "gone"]));

        // At 10 frames a second the four frames start at 0, 0.1, 0.2 and 0.3 s, so 0.25 s shows
        // the third. The length is 0.3 s, not 0.4, because the clip ends when its last frame
        // appears and that frame is then held.
        animator.Step(0.25);
        Assert.Equal("smoke", shown);
        animator.Step(1);
        Assert.Equal("gone", shown);
        Assert.Equal(0.3f, animator.GetCurrentStateLength(), 5);
    }

    /// <summary>
    /// The rows are a repeated time, a falling time, a negative time and no keys at all. Float
    /// itself must throw, before the clip reaches an animator.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.5f })]
    [InlineData(new[] { 0.5f, 0.2f })]
    [InlineData(new[] { -0.1f, 0.2f })]
    [InlineData(new float[0])]
    public void Keyframes_must_rise_from_zero(float[] times)
    {
        var keys = times.Select(t => (t, 1f)).ToArray();
        Assert.Throws<ArgumentException>(() => new AnimationClip("Bad").Float(_ => { }, keys));
    }

    /// <summary>
    /// The second call differs in length, so the name alone makes it a duplicate; replacing the
    /// first state silently would break this.
    /// </summary>
    [Fact]
    public void Adding_a_state_name_twice_is_refused()
    {
        var animator = new StateAnimator().AddState("Idle", 0f);
        Assert.Throws<ArgumentException>(() => animator.AddState("Idle", 1f));
    }
}
