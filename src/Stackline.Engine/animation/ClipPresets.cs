using System.Numerics;

namespace Stackline.Engine.Animation;

/// <summary>
/// Ready clips for the common interface animations (fades, pop-ups, a press, a refusal, a pulse, a line
/// drawn out). They animate scale, alpha and tint only, never the position, so they do not fight the
/// tweens that move the same objects.
/// </summary>
public static class ClipPresets
{
    public static readonly Color RefusedTint = new(1f, 0.35f, 0.35f);

    public static AnimationClip Fade(string name, Graphic graphic, float from, float to, float duration) =>
        new AnimationClip(name, duration).Alpha(graphic, (0f, from), (duration, to));

    public static AnimationClip Fade(string name, CanvasGroup group, float from, float to, float duration) =>
        new AnimationClip(name, duration).Alpha(group, (0f, from), (duration, to));

    /// <summary>Grows in from 60 % with a small overshoot while the group fades in.</summary>
    public static AnimationClip PopUp(string name, RectTransform rect, CanvasGroup? group, float duration = 0.3f)
    {
        var clip = new AnimationClip(name, duration)
            .Scale(rect, (0f, new Vector3(0.6f)), (duration * 0.7f, new Vector3(1.08f)), (duration, Vector3.One));
        return group is null ? clip : clip.Alpha(group, (0f, 0f), (duration * 0.5f, 1f));
    }

    /// <summary>The pop-up backwards: a small swell, then shrinking away while the group fades out.</summary>
    public static AnimationClip PopUpReverse(string name, RectTransform rect, CanvasGroup? group, float duration = 0.3f)
    {
        var clip = new AnimationClip(name, duration)
            .Scale(rect, (0f, Vector3.One), (duration * 0.3f, new Vector3(1.08f)), (duration, new Vector3(0.6f)));
        return group is null ? clip : clip.Alpha(group, (0f, 1f), (duration * 0.5f, 1f), (duration, 0f));
    }

    /// <summary>A button press: in to 90 % and back.</summary>
    public static AnimationClip Press(string name, RectTransform rect, float duration = 0.2f) =>
        new AnimationClip(name, duration)
            .Scale(rect, (0f, Vector3.One), (duration * 0.4f, new Vector3(0.9f)), (duration, Vector3.One));

    /// <summary>A refused move: a shudder of the scale and a red flash of the tint.</summary>
    public static AnimationClip Refuse(string name, RectTransform rect, Graphic? tint, float duration = 0.4f)
    {
        var clip = new AnimationClip(name, duration).Scale(
            rect,
            (0f, Vector3.One),
            (duration * 0.25f, new Vector3(0.92f)),
            (duration * 0.5f, new Vector3(1.04f)),
            (duration * 0.75f, new Vector3(0.97f)),
            (duration, Vector3.One));
        return tint is null ? clip : clip.Color(tint, (0f, Color.White), (duration * 0.25f, RefusedTint), (duration, Color.White));
    }

    /// <summary>Breathes between full size and <paramref name="scale"/>, without end.</summary>
    public static AnimationClip Pulse(string name, RectTransform rect, float scale = 1.1f, float period = 1f) =>
        new AnimationClip(name, period, loop: true)
            .Scale(rect, (0f, Vector3.One), (period * 0.5f, new Vector3(scale)), (period, Vector3.One));

    /// <summary>Draws a line out along its length: the x scale (or y for an upright line) from 0 to 1, fading in.</summary>
    public static AnimationClip DrawLine(string name, RectTransform rect, Graphic graphic, bool upright, float duration = 0.4f) =>
        new AnimationClip(name, duration)
            .Scale(rect, (0f, upright ? new Vector3(1f, 0f, 1f) : new Vector3(0f, 1f, 1f)), (duration, Vector3.One))
            .Alpha(graphic, (0f, 0f), (duration * 0.25f, 1f));
}
