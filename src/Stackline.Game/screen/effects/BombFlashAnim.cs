using Stackline.Engine;
using Stackline.Engine.Tweening;

namespace Stackline.Game.Screen;

/// <summary>A full-screen flash when a bomb goes off.</summary>
public sealed class BombFlashAnim : Component
{
    public const float StartAlpha = 0.7f;
    public const float FadeSeconds = 0.5f;

    /// <summary>The image covering the screen.</summary>
    public Image? img;

    /// <summary>The last flash.</summary>
    public Tween? tween;

    public void PlayFade()
    {
        if (img is not { } image)
        {
            return;
        }

        // A flash still fading would disable the image half-way through this one when it completes.
        tween?.Kill();
        image.Enabled = true;
        tween = image.TweenAlpha(0f, FadeSeconds)
            .From(StartAlpha)
            .OnComplete(() => image.Enabled = false);
    }
}
