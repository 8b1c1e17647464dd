using Stackline.Engine;
using Stackline.Engine.Tweening;

namespace Stackline.Game.Screen;

/// <summary>Shakes its own object (the board) when a bomb goes off.</summary>
public sealed class ScreenShakeAnimation : Component
{
    public const float Duration = 0.5f;
    public const float Strength = 200f;
    public const int Vibrato = 30;
    public const float Randomness = 90f;

    /// <summary>The last shake.</summary>
    public Tween? shakeTween;

    public void ShakeScreen()
    {
        // A shake takes its rest position from where the object stands when it is built: finish the last one
        // first so that back-to-back shakes cannot leave the board displaced.
        shakeTween?.Complete();
        shakeTween?.Kill();
        shakeTween = Rect.TweenShake(Duration, Strength, Vibrato, Randomness, snapping: false, fadeOut: true)
            .SetAutoKill(false);
        shakeTween.Rewind();
        shakeTween.PlayForward();
    }
}
