using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Tweening;
using Stackline.Platform;

namespace Stackline.Game.Menus;

/// <summary>
/// The two sideways slides of a menu panel: out to (or back in from) x = -1152 and x = +1152 in 0.35 s, or
/// further when the canvas is wider than that, so the panel always leaves the screen whole.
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
        swipeLeftTween = BuildSlide(-1f);
        swipeRightTween = BuildSlide(1f);
        rt.AnchoredPosition = orgPosition;
        Engine.Log.Info(Owner.Name);
    }

    /// <summary>How far a slide goes: the canvas's width when that is more than the usual distance.</summary>
    public float Distance => MathF.Max(SlideDistance, Owner.Parent?.Rect.Size.X ?? 0f);

    // The tween runs over the fraction of the distance (0 to -1 or +1), so a window resized between two
    // transitions still slides the panel clear of its edges.
    private Tween<float> BuildSlide(float side)
    {
        var rect = rt!;
        var runner = Engine.Tweens();
        var tween = runner
            .To(
                () => (rect.LocalPosition.X - orgPosition.X) / Distance,
                f => rect.LocalPosition = rect.LocalPosition with { X = orgPosition.X + (f * Distance) },
                side,
                SlideSeconds)
            .SetAutoKill(false)
            .OnStart(() => Owner.SetActive(true));
        // Both slides start from the resting place, even though the first one built has just moved the panel.
        tween.From(0f);
        tween.Pause();
        tween.Complete();
        return tween;
    }
}
