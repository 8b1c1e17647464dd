/*
 * Each method builds a tween around a getter and setter and hands it to TweenRunner.Add, which
 * marks it as playing and returns it. A tween added while the runner is stepping waits in its
 * joining list and first advances in the next step. OnStart fires on that first advance, so
 * callbacks chained right after building are still in time.
 */
using System.Numerics;

namespace Stackline.Engine.Tweening;

/// <summary>Building tweens on a runner; the new tween plays from the next step unless paused.</summary>
public static class TweenFactory
{
    public static Tween<float> To(this TweenRunner runner, Func<float> getter, Action<float> setter, float end, float duration) =>
        runner.Add(new ValueTween<float, FloatMath>(getter, setter, end, duration));

    public static Tween<Vector2> To(this TweenRunner runner, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        runner.Add(new ValueTween<Vector2, Vector2Math>(getter, setter, end, duration));

    public static Tween<Vector3> To(this TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        runner.Add(new ValueTween<Vector3, Vector3Math>(getter, setter, end, duration));

    public static Tween<Color> To(this TweenRunner runner, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        runner.Add(new ValueTween<Color, ColorMath>(getter, setter, end, duration));

    /// <summary>A shake of a position; see <see cref="ShakeTween"/>. Without a seed the path differs each time.</summary>
    public static ShakeTween Shake(
        this TweenRunner runner,
        Func<Vector3> getter,
        Action<Vector3> setter,
        float duration,
        float strength,
        int vibrato = 10,
        float randomness = 90f,
        bool snapping = false,
        bool fadeOut = true,
        int? seed = null)
    {
        // The constructor calls the getter at once, fixing the origin; 0.5 seconds at vibrato 10
        // gives 5 segments.
        var shake = new ShakeTween(getter, setter, duration, strength, vibrato, randomness, fadeOut, seed ?? Random.Shared.Next());
        // Setting this after construction is early enough, because the constructor writes no value
        // and Apply reads Snapping each time.
        shake.Snapping = snapping;
        return runner.Add(shake);
    }
}
