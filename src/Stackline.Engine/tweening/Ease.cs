namespace Stackline.Engine.Tweening;

/// <summary>Shapes of a tween's progress. <see cref="OutQuad"/> is the library's default ease.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InExpo,
    OutExpo,
    InCirc,
    OutCirc,
    InOutSine,
    OutBack,
}
