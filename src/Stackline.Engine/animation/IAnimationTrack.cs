namespace Stackline.Engine.Animation;

/// <summary>One property of a clip: writes the property's value for a time in the clip.</summary>
public interface IAnimationTrack
{
    /// <summary>Time of the last keyframe.</summary>
    float Length { get; }

    void Sample(float time);
}
