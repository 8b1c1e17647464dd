using System.Collections;
using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;
using Stackline.Engine.Tweening;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>Shows the card an UNDO takes back: it grows and fades in, then shrinks and fades out.</summary>
public sealed class UndoAnimation_Trigger : Component
{
    public const string FadeInTrigger = "Fade In";
    public const string FadeOutTrigger = "Fade Out";

    // Doubles: a float 0.8 is a hair over 0.8 s on the clock and would resume a frame late.
    public const double ShownSeconds = 0.8;
    public const double FadeOutSeconds = 0.5;

    public ScreenObject? animationPanel;

    /// <summary>What the panel shows over (the board, where the card is taken back); none leaves it where it was built.</summary>
    public ScreenObject? board;

    /// <summary>The card being taken back; its image is the View's <c>undoAnimPlace</c>.</summary>
    public ScreenObject? card;

    public Animator? panelAnimator;

    public ScreenObject? textPrompt;

    public Tween? cardTweenScale;

    public Tween? cardTweenFade;

    public Tween? textTweenFade;

    /// <summary>The image that shows the card being taken back (the View's <c>undoAnimPlace</c>).</summary>
    public Image? cardImage;

    protected override void Start()
    {
        panelAnimator ??= animationPanel?.GetComponent<Animator>();
        cardImage ??= card?.GetComponent<Image>();
    }

    public void TriggerUndoAnimation() => StartCoroutine(UndoAnimationWait());

    public IEnumerator UndoAnimationWait()
    {
        if (board != null && animationPanel != null)
        {
            // The card and the prompt are the panel's siblings: moving their common parent moves all three.
            var shift = board.Rect.ScreenRect.Center - animationPanel.Rect.ScreenRect.Center;
            ScreenPoints.MoveTo(Rect, ScreenPoints.PivotOf(Rect) + shift);
        }

        card?.SetActive(true);
        textPrompt?.SetActive(true);
        panelAnimator?.SetTrigger(FadeInTrigger);
        if (cardTweenScale == null)
        {
            BuildTweens();
        }

        cardTweenScale?.Rewind().PlayForward();
        cardTweenFade?.Rewind().PlayForward();
        textTweenFade?.PlayForward();
        yield return new WaitForSeconds(ShownSeconds);

        panelAnimator?.SetTrigger(FadeOutTrigger);
        cardTweenScale?.PlayBackwards();
        cardTweenFade?.PlayBackwards();
        textTweenFade?.PlayBackwards();
        yield return new WaitForSeconds(FadeOutSeconds);

        textPrompt?.SetActive(false);
        card?.SetActive(false);
    }

    // Built once and kept: every later undo rewinds and replays the same three tweens.
    private void BuildTweens()
    {
        if (card != null)
        {
            cardTweenScale = card.Rect.TweenScale(Vector3.One, 0.35f)
                .From(new Vector3(0.35f))
                .SetAutoKill(false)
                .Pause();
        }

        cardImage ??= card?.GetComponent<Image>();
        if (cardImage is { } image)
        {
            cardTweenFade = image.TweenAlpha(1f, 0.25f)
                .From(0f)
                .SetEase(Ease.InCirc)
                .SetAutoKill(false)
                .Pause();
        }

        if (textPrompt?.GetComponent<Text>() is { } text)
        {
            textTweenFade = text.TweenAlpha(1f, 0.35f)
                .From(0f)
                .SetAutoKill(false)
                .Pause();
        }
    }
}
