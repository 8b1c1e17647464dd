using Stackline.Engine;
using Stackline.Engine.Tweening;

namespace Stackline.Game.Screen;

/// <summary>The pulsing overlay of a cell whose top card is a bomb.</summary>
public sealed class BombTickAnimation : Component
{
    public const float HalfPulseSeconds = 0.5f;

    /// <summary>The overlay image on this component's own object.</summary>
    public Image? image;

    /// <summary>The running pulse, or none.</summary>
    public Tween? tween;

    public bool IsPulsing => tween != null;

    protected override void Awake() => image ??= GetComponent<Image>();

    /// <summary>Starts the pulse; a pulse already running goes on undisturbed (the board redraws every turn).</summary>
    public void PlayFade()
    {
        image ??= GetComponent<Image>();
        if (tween != null || image is not { } overlay)
        {
            return;
        }

        tween = overlay.TweenAlpha(1f, HalfPulseSeconds)
            .From(0f)
            .SetLoops(-1, LoopType.Yoyo)
            .SetAutoKill(false);
    }

    /// <summary>Ends the pulse and clears the overlay, so a later bomb on this cell pulses anew.</summary>
    public void StopFade()
    {
        if (tween != null)
        {
            tween.Complete();
            tween.Kill();
            tween = null;
        }

        if (image != null)
        {
            image.Alpha = 0f;
        }
    }
}
