namespace Stackline.Engine.Animation;

/// <summary>A named state playing one clip; when a clip that does not loop ends, the state moves on to <see cref="Next"/> if it has one.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, string? next, float speed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(speed);
        Name = name;
        Clip = clip;
        Next = next;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public string? Next { get; }

    /// <summary>Clip seconds per second of game time.</summary>
    public float Speed { get; }

    /// <summary>How long the state plays, in game seconds.</summary>
    public float Length => Clip.Length / Speed;
}
