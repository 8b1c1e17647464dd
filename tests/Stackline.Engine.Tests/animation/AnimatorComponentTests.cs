/*
 * Runs an Animator component inside a headless scene, to check that the engine clock drives its
 * state machine. The constructor registers and opens a scene with one panel and three states; each
 * test then advances the host's time and reads the panel or the machine. One test also ties a
 * coroutine's wait to the length of the state being played.
 */
using System.Collections;
using System.Numerics;
using Stackline.Engine.Animation;
using Stackline.Platform;

namespace Stackline.Engine.Tests.Animation;

public class AnimatorComponentTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Assigned by the scene's build callback, not by the constructor directly, hence the
    /// null-forgiving start value.
    /// </summary>
    private Image _panel = null!;
    private Animator _animator = null!;

    public AnimatorComponentTests()
    {
        _host.Register("Duel", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            _panel = canvas.CreateImage("Panel", Vector2.Zero, new Vector2(800f, 600f), Color.White);
            _animator = _panel.Owner.AddComponent<Animator>();
            // Generic_PopUp is added first and starts by itself, so the tests find it running
            // without a call to Play.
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
        // 0.125 s is half of the 0.25 s clip: scale 0.5 + 0.5 × 0.5 = 0.75, and alpha 0.5.
        Assert.Equal(0.75f, _panel.Rect.LocalScale.X, 4);
        Assert.Equal(0.5f, _panel.Alpha, 4);

        Assert.True(_animator.SetTrigger("Unavailable"));
        Assert.Equal("Unavailable", _animator.CurrentStateName);
        _host.AdvanceBy(0.15);
        Assert.Equal(new Color(1f, 0.3f, 0.3f), _panel.Color);

        // Together the two advances make 0.3 s, the full length of Unavailable, so the machine
        // moves on to its next state.
        _host.AdvanceBy(0.15);
        Assert.True(_animator.IsInState("Generic_PopUp"));
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_plays_on_once_enabled()
    {
        _host.AdvanceBy(0.1);
        _animator.Enabled = false;
        _host.AdvanceBy(0.5);
        // The 0.5 s spent disabled is not counted, nor made up later: 0.1 s before and 0.05 s
        // after give 0.15 s.
        Assert.Equal(0.1f, _animator.Machine.CurrentStateTime, 4);

        _animator.Enabled = true;
        _host.AdvanceBy(0.05);
        Assert.Equal(0.15f, _animator.Machine.CurrentStateTime, 4);
    }

    [Fact]
    public void A_routine_can_wait_out_the_state_just_played_and_hide_the_panel_as_it_ends()
    {
        var runner = _panel.Owner.AddComponent<RoutineHost>();
        runner.StartCoroutine(HideAfterReverse());

        // 0.39 s falls just short of the 0.4 s clip, and the next 0.02 s passes its end.
        _host.AdvanceBy(0.39);
        Assert.True(_panel.Owner.ActiveSelf);
        _host.AdvanceBy(0.02);

        Assert.False(_panel.Owner.ActiveSelf);
    }

    private IEnumerator HideAfterReverse()
    {
        _animator.Play("Generic_PopUpReverse");
        // The length is read after Play, so it must already be that of the reverse clip, 0.4 s,
        // and not the 0.25 s of the state before.
        yield return new WaitForSeconds(_animator.GetCurrentStateLength(0));
        _panel.Owner.SetActive(false);
    }

    /// <summary>
    /// Adds nothing of its own; it only gives the test a component on which to start a coroutine.
    /// </summary>
    private sealed class RoutineHost : Component
    {
    }
}
