/*
 * Checks how menu panels slide in and out, on a bare scene with two panels instead of the real
 * menu. The constructor builds the scene; a test then attaches an MMObjectChanger to a button,
 * clicks it and steps the host's clock to read positions, active states and button states. Both
 * panels start active, so a test that slides one in calls CloseSecond first. Some tests call
 * ChangeMenu or the swipe component directly to check one rule without a click.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;
using Stackline.Engine.Tweening;
using Stackline.Game.Menus;
using Stackline.Game.Ui;

namespace Stackline.Game.Tests.Menus;

/// <summary>
/// xUnit creates a new instance for each test case, so the host, the scene and these fields are not
/// shared between tests.
/// </summary>
public class MenuTransitionTests
{
    /// <summary>
    /// The fields below are filled by the scene's builder, which runs when the constructor opens
    /// "S".
    /// </summary>
    private readonly HeadlessHost _host = new();
    private ScreenObject _first = null!;
    private ScreenObject _second = null!;
    private Button _forward = null!;
    private Button _back = null!;
    private Button _inner = null!;

    public MenuTransitionTests()
    {
        // The slides are tweens and need a runner among the frame systems to advance with the
        // clock.
        _host.Engine.AddFrameSystem(new TweenRunner());
        _host.Register("S", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            _first = Panel(canvas, "First");
            _second = Panel(canvas, "Second");
            _forward = _first.CreateButton("Forward", "go", new(0, 0), new(400, 200));
            _back = _second.CreateButton("Back", "back", new(0, 300), new(400, 200));
            _inner = _second.CreateButton("Inner", "inner", new(0, -300), new(400, 200));
        });
        _host.Open("S");
    }

    private static ScreenObject Panel(ScreenObject canvas, string name)
    {
        var panel = canvas.CreateStretched(name);
        panel.AddComponent<MenuSwipeAnimation>();
        return panel;
    }

    /// <summary>
    /// The options and both lists are set before the changer is attached, so it is complete when it
    /// becomes a component of the button.
    /// </summary>
    private MMObjectChanger Changer(Button on, ScreenObject from, ScreenObject to, bool leftToRight, Action<MMObjectChanger>? configure = null)
    {
        var changer = new MMObjectChanger { leftToRightSwipe = leftToRight };
        configure?.Invoke(changer);
        changer.menusToDeactivate.Add(from);
        changer.menusToActivate.Add(to);
        on.Owner.AddComponent(changer);
        return changer;
    }

    private void CloseSecond()
    {
        _second.SetActive(false);
        _host.RunFrames(1);
    }

    /// <summary>
    /// 0 is a panel's place at rest; negative is to the left of it and positive to the right.
    /// </summary>
    private static float X(ScreenObject o) => o.Rect.LocalPosition.X;

    // A landscape panel stopped at x = -1152 while its canvas was 1920 wide: most of it stayed on screen. The
    // window is resized between two transitions, so the distance is read when the panels move.
    [Theory]
    [InlineData(1080, 1920, 1152f)]
    [InlineData(1920, 1080, 1920f)]
    public void APanelSlidesClearOfTheCanvasWhateverItsWidth(int width, int height, float distance)
    {
        CloseSecond();
        Changer(_forward, _first, _second, leftToRight: false);
        Changer(_back, _second, _first, leftToRight: true);
        _host.Click(_forward.Owner);
        // Half a second outlasts the 0.35 second slide, so the resize below happens with both
        // panels at rest.
        _host.AdvanceBy(0.5);
        _host.SetWindowSize(width, height);
        _host.RunFrames(1);
        _host.Click(_back.Owner);
        _host.AdvanceBy(0.5);
        // The second panel leaves to the right in the resized window, so its end position shows
        // the new distance: 1152 in portrait, 1920 in landscape.
        Assert.Equal(distance, X(_second));
        Assert.Equal(0f, X(_first));
    }

    [Fact]
    public void RightToLeftSlidesTheOldPanelOutLeftAndTheNewOneInFromTheRightIn035Seconds()
    {
        CloseSecond();
        Changer(_forward, _first, _second, leftToRight: false);
        _host.Click(_forward.Owner);

        // The press frame already moved both panels by one step; the new panel is active at once.
        Assert.True(_second.ActiveSelf);
        Assert.InRange(X(_first), -1152f, -1f);
        Assert.InRange(X(_second), 1f, 1152f);
        Assert.False(_inner.Enabled);

        // The click has already used one step, so this stops one step short of 0.35 seconds. The
        // panels must be close to their ends but not there, and the buttons still off.
        _host.AdvanceBy(0.35 - (2 * _host.FrameStep));
        Assert.InRange(X(_first), -1152f, -1100f);
        Assert.NotEqual(-1152f, X(_first));
        Assert.InRange(X(_second), 0.001f, 60f);
        Assert.False(_inner.Enabled);

        _host.AdvanceBy(2 * _host.FrameStep);
        Assert.Equal(-1152f, X(_first));
        Assert.Equal(0f, X(_second));
        Assert.False(_first.ActiveSelf);
        Assert.True(_inner.Enabled);
        Assert.True(_back.Enabled);

        // A counted click shows that the button really responds again, beyond its Enabled flag.
        var clicked = 0;
        _inner.OnClick.AddListener(() => clicked++);
        _host.Click(_inner.Owner);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void LeftToRightSlidesTheOldPanelOutRightAndTheNewOneInFromTheLeft()
    {
        CloseSecond();
        Changer(_forward, _first, _second, leftToRight: true);
        _host.Click(_forward.Owner);
        Assert.True(X(_first) > 0f);
        Assert.True(X(_second) < 0f);

        _host.AdvanceBy(0.4);
        Assert.Equal(1152f, X(_first));
        Assert.Equal(0f, X(_second));
        Assert.False(_first.ActiveSelf);
        Assert.True(_second.ActiveSelf);
        Assert.True(_inner.Enabled);
    }

    [Fact]
    public void ButtonsOfAMovingPanelCannotStartASecondTransition()
    {
        CloseSecond();
        Changer(_forward, _first, _second, leftToRight: false);
        // If the click during the slide were accepted, this changer would bring the first panel
        // back, and the assertions on both panels would fail.
        Changer(_back, _second, _first, leftToRight: true);
        _host.Click(_forward.Owner);

        // Pressing the incoming panel's back button mid-slide does nothing.
        _host.Click(_back.Owner);
        _host.AdvanceBy(0.4);
        Assert.True(_second.ActiveSelf);
        Assert.False(_first.ActiveSelf);
        Assert.Equal(0f, X(_second));
    }

    [Fact]
    public void ATransitionStartedDuringASlideMakesTheOtherSlideJumpToItsEnd()
    {
        CloseSecond();
        var swipe = _first.GetComponent<MenuSwipeAnimation>()!;
        // As the positions show, true slides the panel out of view and false slides it in to 0.
        swipe.PlayLeft(true, () => _first.SetActive(false));
        _host.AdvanceBy(0.1);
        Assert.InRange(X(_first), -1151f, -1f);

        // Sliding back in from the right first completes the slide to the left (and its completion runs).
        var back = false;
        swipe.PlayRight(false, () => back = true);
        // The completed slide's callback has switched the panel off, so the new slide must switch
        // it on after that. In the opposite order the panel would slide in unseen.
        Assert.True(_first.ActiveSelf);
        Assert.True(swipe.swipeLeftTween!.IsComplete);
        Assert.Equal(1152f, X(_first));

        _host.AdvanceBy(0.4);
        Assert.Equal(0f, X(_first));
        Assert.True(back);
        Assert.True(_first.ActiveSelf);
    }

    [Fact]
    public void AnEmptyCloseListSwitchesTheButtonsUnderTheParentBackOn()
    {
        _inner.Enabled = false;
        _back.Enabled = false;
        var changer = new MMObjectChanger();
        _inner.Owner.AddComponent(changer);
        // With both lists empty there is nothing to slide. The changer sits on _inner, and its
        // sibling _back under the same parent is switched on as well.
        changer.ChangeMenu();
        Assert.True(_inner.Enabled);
        Assert.True(_back.Enabled);
    }

    [Fact]
    public void SecondsChangeMenuWaitsTwiceSecondsToWait()
    {
        CloseSecond();
        Changer(_forward, _first, _second, leftToRight: false, c =>
        {
            c.waitForSeconds = true;
            // A quarter of a second here means the panel opens after half a second.
            c.secondsToWait = 0.25f;
        });
        _host.MoveTo(_forward.Owner);
        _host.Press();
        _host.Release();
        var pressedAt = _host.Time;
        Assert.False(_forward.Enabled);
        Assert.Equal(ButtonClickAnimator.ClickState, _forward.GetComponent<Animator>()!.CurrentStateName);

        // Stops one frame before the half second is up, so the next frame alone must open the
        // panel.
        _host.AdvanceBy(0.5 - (_host.Time - pressedAt) - _host.FrameStep);
        Assert.False(_second.ActiveSelf);
        _host.AdvanceBy(_host.FrameStep);
        Assert.True(_second.ActiveSelf);
        Assert.Equal(0.5, _host.Time - pressedAt, 3);
    }

    [Fact]
    public void AnimationChangeMenuWaitsTheLengthOfTheClickAnimation()
    {
        CloseSecond();
        // Gives the button a click animation of a known length before the changer is added; the
        // wait is then measured against these 0.8 seconds.
        ButtonClickAnimator.AddTo(_forward.Owner, clickLength: 0.8f);
        Changer(_forward, _first, _second, leftToRight: false, c => c.waitForAnimation = true);
        _host.Click(_forward.Owner);
        var pressedAt = _host.Time;

        _host.AdvanceBy(0.8 - _host.FrameStep);
        Assert.False(_second.ActiveSelf);
        _host.AdvanceBy(_host.FrameStep + 0.001);
        Assert.True(_second.ActiveSelf);
        // Compared to one decimal, which leaves room for the frame steps around the click.
        Assert.Equal(0.8, _host.Time - pressedAt, 1);
    }

    [Fact]
    public void APanelWithoutSlideClosesAtOnceAndItsButtonsComeBackOnlyForRightToLeft()
    {
        // Created without the Panel helper, so it has no MenuSwipeAnimation and nothing to slide.
        var plain = _host.Engine.Scenes.Active!.Roots[0].CreateStretched("Plain");
        var button = plain.CreateButton("B", "b", Vector2.Zero, new(100, 100));
        _host.RunFrames(1);

        var rightToLeft = new MMObjectChanger();
        rightToLeft.menusToDeactivate.Add(plain);
        _forward.Owner.AddComponent(rightToLeft);
        // No frame runs between this call and the checks, so the panel must close within the call
        // itself.
        rightToLeft.ChangeMenu();
        Assert.False(plain.ActiveSelf);
        Assert.True(button.Enabled);

        // Opened again so that the second changer has something to close. This time its button
        // must end up disabled.
        plain.SetActive(true);
        var leftToRight = new MMObjectChanger { leftToRightSwipe = true };
        leftToRight.menusToDeactivate.Add(plain);
        _back.Owner.AddComponent(leftToRight);
        leftToRight.ChangeMenu();
        Assert.False(plain.ActiveSelf);
        Assert.False(button.Enabled);
    }
}
