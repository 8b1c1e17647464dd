using System.Numerics;

namespace Stackline.Engine.Tweening;

/// <summary>
/// Tweens of screen objects, built on their engine's runner and linked to their object (they die with it).
/// Moves work on the local position; a move of x or y leaves the other coordinates alone as they change.
/// </summary>
public static class ScreenTweens
{
    public static Tween<float> TweenLocalX(this RectTransform rect, float end, float duration) =>
        Runner(rect.Owner).To(() => rect.LocalPosition.X, x => rect.LocalPosition = rect.LocalPosition with { X = x }, end, duration).SetLink(rect.Owner);

    public static Tween<float> TweenLocalY(this RectTransform rect, float end, float duration) =>
        Runner(rect.Owner).To(() => rect.LocalPosition.Y, y => rect.LocalPosition = rect.LocalPosition with { Y = y }, end, duration).SetLink(rect.Owner);

    public static Tween<Vector3> TweenLocalPosition(this RectTransform rect, Vector3 end, float duration) =>
        Runner(rect.Owner).To(() => rect.LocalPosition, p => rect.LocalPosition = p, end, duration).SetLink(rect.Owner);

    public static Tween<Vector3> TweenScale(this RectTransform rect, Vector3 end, float duration) =>
        Runner(rect.Owner).To(() => rect.LocalScale, s => rect.LocalScale = s, end, duration).SetLink(rect.Owner);

    /// <summary>A fade of an image or a text: only the alpha changes, the colour stays.</summary>
    public static Tween<float> TweenAlpha(this Graphic graphic, float end, float duration) =>
        Runner(graphic.Owner).To(() => graphic.Alpha, a => graphic.Alpha = a, end, duration).SetLink(graphic.Owner);

    public static Tween<float> TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Runner(group.Owner).To(() => group.Alpha, a => group.Alpha = a, end, duration).SetLink(group.Owner);

    public static Tween<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Runner(graphic.Owner).To(() => graphic.Color, c => graphic.Color = c, end, duration).SetLink(graphic.Owner);

    /// <summary>Shakes the local position around where it stands now; see <see cref="ShakeTween"/>.</summary>
    public static ShakeTween TweenShake(
        this RectTransform rect,
        float duration,
        float strength,
        int vibrato = 10,
        float randomness = 90f,
        bool snapping = false,
        bool fadeOut = true,
        int? seed = null) =>
        Runner(rect.Owner).Shake(() => rect.LocalPosition, p => rect.LocalPosition = p, duration, strength, vibrato, randomness, snapping, fadeOut, seed)
            .SetLink(rect.Owner);

    private static TweenRunner Runner(ScreenObject owner) => owner.Engine.Tweens();
}
