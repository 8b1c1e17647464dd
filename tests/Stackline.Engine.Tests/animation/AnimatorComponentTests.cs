using System.Collections;
using System.Numerics;
using Stackline.Engine.Animation;
using Stackline.Platform;

namespace Stackline.Engine.Tests.Animation;

public class AnimatorComponentTests
{
    private readonly HeadlessHost _host = new();
    private Image _panel = null!;
    private Animator _animator = null!;

    public AnimatorComponentTests()
    {
        _host.Register("Duel", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            _panel = canvas.CreateImage("Panel", Vector2.Zero, new Vector2(800f, 600f), Color.White);
            _animator = _panel.Owner.AddComponent<Animator>();
            _animator.Machine
                .AddState("Generic_PopUp", new AnimationClip("Generic_PopUp")
                    .Scale(_panel.Rect, (0f, new Vector3(0.5f)), (0.25f, Vector3.One))
                    .Alpha(_panel, (0f, 0f), (0.25f, 1f)))
                .AddState("Generic_PopUpReverse", new AnimationClip("Generic_PopUpReverse")
                    .Scale(_panel.Rect, (0f, Vector3.One), (0.4f, new Vector3(0.5f)))
                    .Alpha(_panel, (0f, 1f), (0.4f, 0f)))
                .AddState("Unavailable", new AnimationClip("Unavailable")
                    .Color(_panel, (0f, Color.White), (0.15f, new Color(1f, 0.3f, 0.3f)), (0.3f, Color.White)), next: "Generic_PopUp")
                .AddTransition("Unavailable", "Unavailable");
        });
        _host.Open("Duel");
    }

    [Fact]
    public void The_component_plays_its_states_on_the_engine_clock()
    {
        _host.AdvanceBy(0.125);
        Assert.Equal(0.75f, _panel.Rect.LocalScale.X, 4);
        Assert.Equal(0.5f, _panel.Alpha, 4);

        Assert.True(_animator.SetTrigger("Unavailable"));
        Assert.Equal("Unavailable", _animator.CurrentStateName);
        _host.AdvanceBy(0.15);
        Assert.Equal(new Color(1f, 0.3f, 0.3f), _panel.Color);

        _host.AdvanceBy(0.15);
        Assert.True(_animator.IsInState("Generic_PopUp"));
    }

    // A panel closed by its reverse pop-up came back still at the reverse's last frame, invisible.
    [Fact]
    public void An_animator_shown_again_starts_over_in_its_first_state_unless_told_to_keep_its_state()
    {
        _animator.Play("Generic_PopUpReverse");
        _host.AdvanceBy(0.5);
        _panel.Owner.SetActive(false);
        _host.AdvanceBy(0.5);
        Assert.Equal(0f, _panel.Alpha);

        _panel.Owner.SetActive(true);
        Assert.Equal("Generic_PopUp", _animator.CurrentStateName);
        _host.AdvanceBy(0.25);
        Assert.Equal(1f, _panel.Alpha, 4);

        _animator.KeepStateOnDisable = true;
        _animator.Play("Generic_PopUpReverse");
        _host.AdvanceBy(0.1);
        _animator.Enabled = false;
        _host.AdvanceBy(0.5);
        _animator.Enabled = true;
        _host.AdvanceBy(0.05);
        Assert.Equal("Generic_PopUpReverse", _animator.CurrentStateName);
        Assert.Equal(0.15f, _animator.Machine.CurrentStateTime, 4);
    }

    [Fact]
    public void A_routine_can_wait_out_the_state_just_played_and_hide_the_panel_as_it_ends()
    {
        var runner = _panel.Owner.AddComponent<RoutineHost>();
        runner.StartCoroutine(HideAfterReverse());

        _host.AdvanceBy(0.39);
        Assert.True(_panel.Owner.ActiveSelf);
        _host.AdvanceBy(0.02);

        Assert.False(_panel.Owner.ActiveSelf);
    }

    [Fact]
    public void A_throwing_clip_event_is_logged_and_the_other_animators_play_on()
    {
        var other = _panel.Owner.CreateChild("Other").AddComponent<Animator>();
        other.Machine.AddState("Idle", 1f);
        _animator.Machine.AddState("Broken", new AnimationClip("Broken", length: 1f).Event(0.1f, () => throw new InvalidOperationException("bad event")));
        _animator.Play("Broken");

        _host.AdvanceBy(0.5);

        Assert.Contains(((RecordingLog)_host.Log).Lines, l => l.Message.Contains("bad event") && l.Message.Contains("Broken"));
        Assert.Equal(0.5f, other.Machine.CurrentStateTime, 4);
    }

    private IEnumerator HideAfterReverse()
    {
        _animator.Play("Generic_PopUpReverse");
        yield return new WaitForSeconds(_animator.GetCurrentStateLength(0));
        _panel.Owner.SetActive(false);
    }

    private sealed class RoutineHost : Component
    {
    }
}
