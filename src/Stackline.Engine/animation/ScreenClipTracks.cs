using System.Numerics;

namespace Stackline.Engine.Animation;

/// <summary>Clip tracks on screen objects: the alpha, colour and sprite of an image or text, a group's alpha, a rectangle's scale and position.</summary>
public static class ScreenClipTracks
{
    public static AnimationClip Alpha(this AnimationClip clip, Graphic graphic, params (float Time, float Value)[] keys) =>
        clip.Float(a => graphic.Alpha = a, keys);

    public static AnimationClip Alpha(this AnimationClip clip, CanvasGroup group, params (float Time, float Value)[] keys) =>
        clip.Float(a => group.Alpha = a, keys);

    public static AnimationClip Color(this AnimationClip clip, Graphic graphic, params (float Time, Color Value)[] keys) =>
        clip.Color(c => graphic.Color = c, keys);

    public static AnimationClip Scale(this AnimationClip clip, RectTransform rect, params (float Time, Vector3 Value)[] keys) =>
        clip.Vector3(s => rect.LocalScale = s, keys);

    public static AnimationClip Position(this AnimationClip clip, RectTransform rect, params (float Time, Vector3 Value)[] keys) =>
        clip.Vector3(p => rect.LocalPosition = p, keys);

    /// <summary>The image shows <paramref name="frames"/> one after another at <paramref name="framesPerSecond"/>.</summary>
    public static AnimationClip Sprites(this AnimationClip clip, Image image, float framesPerSecond, IReadOnlyList<Sprite?> frames) =>
        clip.Frames<Sprite?>(s => image.Sprite = s, framesPerSecond, frames);
}
