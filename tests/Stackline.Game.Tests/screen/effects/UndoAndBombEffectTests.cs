/*
 * Follows the undo card, the bomb flash, the board shake, the bomb's pulse and the explosion
 * through time. Each test builds one effect with EffectsBuilder in an FxHost scene, runs a frame
 * so that the layout is ready, triggers the effect and checks it at set moments. StartClock marks
 * the zero point and At moves on to a time counted from it, so the times in a test must rise until
 * StartClock is called again. Several effects are triggered twice, because their objects are kept
 * and used again.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Screen;

public class UndoAndBombEffectTests
{
    private readonly FxHost _fx = new();
    private double _t0;

    /// <summary>
    /// Call it right before the trigger; At measures from here, so the figures in a test are the
    /// effect's own times.
    /// </summary>
    private void StartClock() => _t0 = _fx.Host.Time;

    /// <summary>Advances to a time measured from <see cref="StartClock"/>.</summary>
    private void At(double seconds) => _fx.Host.AdvanceBy(_t0 + seconds - _fx.Host.Time);

    [Fact]
    public void TheUndoCardGrowsAndFadesInThenShrinksAndFadesOutAndHides()
    {
        UndoParts undo = null!;
        _fx.Build(canvas => undo = EffectsBuilder.BuildUndoPanel(canvas));
        _fx.Host.RunFrames(1);
        var trigger = undo.Trigger;
        var card = trigger.card!;
        var text = trigger.textPrompt!.GetComponent<Text>()!;

        // The second run starts from what the first left behind and must give the same values,
        // which proves that the card is fully reset.
        for (var run = 0; run < 2; run++)
        {
            StartClock();
            trigger.TriggerUndoAnimation();
            Assert.True(card.ActiveSelf);
            Assert.True(text.Owner.ActiveSelf);
            Assert.Equal(0.35f, card.Rect.LocalScale.X, 1e-4f);
            Assert.Equal(0f, undo.CardImage.Alpha, 1e-4f);
            Assert.Equal("FadeIn", trigger.panelAnimator!.CurrentStateName);

            At(0.125);
            // Halfway through the 0.25 s fade an even fade would read 0.5. The lower range
            // requires a slow start.
            Assert.InRange(undo.CardImage.Alpha, 0.05f, 0.25f);
            At(0.25);
            Assert.Equal(1f, undo.CardImage.Alpha, 1e-4f);
            // The fade is over at 0.25 s but the growth lasts until 0.35 s, so the card is opaque
            // before it is full size.
            Assert.True(card.Rect.LocalScale.X < 1f);
            At(0.35);
            Assert.Equal(1f, card.Rect.LocalScale.X, 1e-4f);
            Assert.Equal(1f, text.Alpha, 1e-4f);

            // The panel's state changes at 0.8 s, and the way out is timed from there: still
            // shrinking 0.3 s later, finished at 0.35 s.
            At(0.79);
            Assert.Equal("FadeIn", trigger.panelAnimator.CurrentStateName);
            At(0.8);
            Assert.Equal("FadeOut", trigger.panelAnimator.CurrentStateName);
            At(0.8 + 0.3);
            Assert.True(card.Rect.LocalScale.X > 0.35f);
            At(0.8 + 0.35);
            Assert.Equal(0.35f, card.Rect.LocalScale.X, 1e-4f);
            Assert.Equal(0f, undo.CardImage.Alpha, 1e-4f);
            Assert.Equal(0f, text.Alpha, 1e-4f);

            // The card is already invisible from 1.15 s, but its object is switched off later,
            // between these two moments.
            At(1.29);
            Assert.True(card.ActiveSelf);
            At(1.31);
            Assert.False(card.ActiveSelf);
            Assert.False(text.Owner.ActiveSelf);
        }
    }

    [Fact]
    public void TheUndoTweensAreBuiltOnceAndReplayed()
    {
        UndoParts undo = null!;
        _fx.Build(canvas => undo = EffectsBuilder.BuildUndoPanel(canvas));
        _fx.Host.RunFrames(1);
        undo.Trigger.TriggerUndoAnimation();
        var scale = undo.Trigger.cardTweenScale;
        var fade = undo.Trigger.cardTweenFade;
        // Long enough for the first run to end and hide the card, so the second call is a true
        // replay.
        _fx.Host.AdvanceBy(1.5);
        undo.Trigger.TriggerUndoAnimation();

        // Two nulls would also count as the same object, so the tween must first be shown to
        // exist.
        Assert.NotNull(scale);
        Assert.Same(scale, undo.Trigger.cardTweenScale);
        Assert.Same(fade, undo.Trigger.cardTweenFade);
    }

    [Fact]
    public void TheFlashFadesFromSevenTenthsToNothingInHalfASecondThenSwitchesOff()
    {
        BombFlashAnim flash = null!;
        _fx.Build(canvas => flash = EffectsBuilder.BuildFlash(canvas));
        _fx.Host.RunFrames(1);
        var image = flash.img!;
        Assert.False(image.Enabled);

        StartClock();
        flash.PlayFade();
        Assert.True(image.Enabled);
        Assert.Equal(0.7f, image.Alpha, 1e-4f);
        At(0.25);
        Assert.InRange(image.Alpha, 0.05f, 0.65f);
        // The image stays enabled until the fade ends; at 0.5 s it must be both clear and switched
        // off.
        At(0.49);
        Assert.True(image.Enabled);
        At(0.5);
        Assert.Equal(0f, image.Alpha, 1e-4f);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void TheBoardShakesForHalfASecondAndComesBackToRest()
    {
        ScreenShakeAnimation shake = null!;
        _fx.Build(canvas =>
        {
            // Placed off centre, so that coming back to rest differs from jumping to the origin.
            var board = canvas.CreateObject("Board", new Vector2(10, -40), new Vector2(900, 900));
            shake = EffectsBuilder.AddBoardShake(board);
        });
        _fx.Host.RunFrames(1);
        // Read after the first frame and before any shake, as the position to which the board must
        // return.
        var rest = shake.Rect.LocalPosition;

        StartClock();
        shake.ShakeScreen();
        At(0.2);
        Assert.NotEqual(rest, shake.Rect.LocalPosition);
        At(0.49);
        Assert.False(shake.shakeTween!.IsComplete);
        At(0.5);
        Assert.True(shake.shakeTween.IsComplete);
        Assert.Equal(rest, shake.Rect.LocalPosition);
    }

    [Fact]
    public void ASecondShakeDuringTheFirstStillEndsAtRest()
    {
        // A shake built mid-shake took the displaced position as its rest, leaving the board off centre.
        ScreenShakeAnimation shake = null!;
        _fx.Build(canvas => shake = EffectsBuilder.AddBoardShake(canvas.CreateObject("Board", Vector2.Zero, new Vector2(900, 900))));
        _fx.Host.RunFrames(1);
        var rest = shake.Rect.LocalPosition;

        shake.ShakeScreen();
        // The second shake starts 0.2 s into the first, while the board is displaced. The 0.6 s
        // that follow outlast its half second.
        _fx.Host.AdvanceBy(0.2);
        shake.ShakeScreen();
        _fx.Host.AdvanceBy(0.6);

        Assert.Equal(rest, shake.Rect.LocalPosition);
    }

    [Fact]
    public void ABombPulsesUntilItGoesOffAndALaterBombPulsesAgain()
    {
        BombTickAnimation tick = null!;
        _fx.Build(canvas =>
        {
            var cell = canvas.CreateObject("Cell4", Vector2.Zero, new Vector2(280, 280));
            cell.CreateChild("ExplosionAnchor");
            tick = EffectsBuilder.AddBombOverlay(cell);
        });
        _fx.Host.RunFrames(1);
        var overlay = tick.image!;

        StartClock();
        tick.PlayFade();
        Assert.Equal(0f, overlay.Alpha, 1e-4f);
        At(0.25);
        // The board redraws each turn and asks again: the running pulse must not start over.
        tick.PlayFade();
        At(0.5);
        Assert.Equal(1f, overlay.Alpha, 1e-4f);
        // One pulse lasts a second: clear at 0, full at 0.5 and clear again at 1. Had the second
        // PlayFade restarted it at 0.25, the peak would have come at 0.75 and the check at 0.5
        // would fail.
        At(1.0);
        Assert.Equal(0f, overlay.Alpha, 1e-4f);
        // A quarter into the next second the overlay shows again, so the pulse repeats by itself.
        At(1.25);
        Assert.True(overlay.Alpha > 0.1f);

        tick.StopFade();
        Assert.False(tick.IsPulsing);
        Assert.Equal(0f, overlay.Alpha);
        // Time goes on after the stop to show that no leftover tween brings the overlay back.
        At(2.0);
        Assert.Equal(0f, overlay.Alpha);

        StartClock();
        tick.PlayFade();
        At(0.5);
        Assert.Equal(1f, overlay.Alpha, 1e-4f);
    }

    [Fact]
    public void TheExplosionMovesOntoTheCellAndPlaysItsClip()
    {
        BombAnim_Trigger explosion = null!;
        ScreenObject anchor = null!;
        _fx.Build(canvas =>
        {
            var board = canvas.CreateObject("Board", new Vector2(0, -200), new Vector2(900, 900));
            var cell = board.CreateObject("Cell4", new Vector2(0, 0), new Vector2(280, 280));
            // Set away from the cell's middle, so an explosion that aimed at the cell's centre
            // would miss the expected point.
            anchor = cell.CreateObject("ExplosionAnchor", new Vector2(30, 20), new Vector2(10, 10));
            explosion = EffectsBuilder.BuildExplosion(canvas);
        });
        _fx.Host.RunFrames(1);
        var image = explosion.GetComponent<Image>()!;
        Assert.Equal(0f, image.Alpha);

        var where = ScreenPoints.PivotOf(anchor.Rect);
        explosion.TriggerBombAnimation(where);
        Assert.Equal(where.X, ScreenPoints.PivotOf(explosion.Rect).X, 0.01f);
        Assert.Equal(where.Y, ScreenPoints.PivotOf(explosion.Rect).Y, 0.01f);
        Assert.Equal(BombAnim_Trigger.BombTrigger, explosion.anim!.CurrentStateName);

        _fx.Host.AdvanceBy(EffectClips.ExplosionSeconds / 2);
        Assert.True(image.Alpha > 0.5f);
        // Together with the half before, this runs one and a half clip lengths, well past the end,
        // where the picture must be clear again.
        _fx.Host.AdvanceBy(EffectClips.ExplosionSeconds);
        Assert.Equal(0f, image.Alpha);
    }
}
