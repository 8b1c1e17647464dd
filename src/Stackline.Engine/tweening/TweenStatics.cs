/*
 * Forwards each call to the TweenFactory overload for its value type, on the runner
 * TweenRunner.Current gives at that moment. No link is set here, so a scene closing on that runner
 * kills the tween unless the caller adds SetLink.
 */
using System.Numerics;

namespace Stackline.Engine.Tweening;

/// <summary>Short forms that build on <see cref="TweenRunner.Current"/>.</summary>
public abstract partial class Tween
{
    public static Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        TweenRunner.Current.To(getter, setter, end, duration);

    public static Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        TweenRunner.Current.To(getter, setter, end, duration);

    public static Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        TweenRunner.Current.To(getter, setter, end, duration);

    public static Tween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        TweenRunner.Current.To(getter, setter, end, duration);
}
