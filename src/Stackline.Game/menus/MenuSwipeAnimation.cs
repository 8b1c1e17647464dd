using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Tweening;
using Stackline.Platform;

namespace Stackline.Game.Menus;

/// <summary>
/// The two sideways slides of a menu panel: out to (or back in from) x = -1152 and x = +1152 in 0.35 s.
/// The tweens are built once, kept, and replayed for every transition.
/// </summary>
public sealed class MenuSwipeAnimation : Component
{
    public const float SlideDistance = 1152f;
    public const float SlideSeconds = 0.35f;

    public RectTransform? rt;
    public Tween<float>? swipeLeftTween;
    public Tween<float>? swipeRightTween;
    public Vector2 orgPosition;

    public void PlayLeft(bool playForward, Action? onComplete) => Play(playForward, onComplete, left: true);

    public void PlayRight(bool playForward, Action? onComplete) => Play(playForward, onComplete, left: false);

    protected override void Awake()
    {
        if (rt == null)
        {
            SetUp();
        }
    }

    protected override void OnDestroy()
    {
        swipeLeftTween?.Kill();
        swipeRightTween?.Kill();
    }

    private void Play(bool playForward, Action? onComplete, bool left)
    {
        if (rt == null)
        {
            SetUp();
        }

        var tween = left ? swipeLeftTween! : swipeRightTween!;
        var other = left ? swipeRightTween! : swipeLeftTween!;

        // A slide to the other side still running jumps to its end (and runs its completion).
        other.Complete();
        if (playForward)
        {
            tween.SetEase(Ease.OutExpo).OnRewind(null).OnComplete(onComplete);
            tween.Restart();
        }
        else
        {
            tween.SetEase(Ease.InExpo).OnComplete(null).OnRewind(onComplete);
            // Seek rather than Complete: a tween already at its end would not move the panel there again.
            tween.Goto(tween.TotalDuration);
            tween.PlayBackwards();
        }
    }

    private void SetUp()
    {
        rt = Rect;
        orgPosition = rt.AnchoredPosition;
        swipeLeftTween = BuildSlide(-SlideDistance);
        swipeRightTween = BuildSlide(SlideDistance);
        rt.AnchoredPosition = orgPosition;
        Engine.Log.Info(Owner.Name);
    }

    private Tween<float> BuildSlide(float end)
    {
        var rect = rt!;
        var runner = Engine.Tweens();
        var tween = runner
            .To(() => rect.LocalPosition.X, x => rect.LocalPosition = rect.LocalPosition with { X = x }, end, SlideSeconds)
            .SetAutoKill(false)
            .OnStart(() => Owner.SetActive(true));
        // Both slides start from the resting place, even though the first one built has just moved the panel.
        tween.From(orgPosition.X);
        tween.Pause();
        tween.Complete();
        return tween;
    }
}
